/*
 * Fills a plaza with animated people as a load test and a showcase for their clips. Build
 * registers the people templates if needed, lays the plaza, then instantiates one template per
 * person and gives each a CrowdMember with a role and a seed. From then on each CrowdMember works
 * alone: Start prepares its Animator and Update feeds it parameters by role, using its own clock.
 * Moving roles travel by root motion while Steer only sets their heading and holds them at ground
 * level. The seed staggers timing, so neighbours do not move in step.
 */
using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Content.People;
using Cityborne.Content.People.Animations;
using Cityborne.Content.People.Models;
using Cityborne.Engine;

namespace Cityborne.Content.Demos;

/// <summary>
/// A hundred people of every model on a plaza, walking, running, idling, talking and fighting
/// through their clips, seen from above the square; logs the median frame rate as it runs.
/// </summary>
public static class Crowd
{
    public const int DefaultCount = 100;
    /// <summary>CROWD_COUNT overrides how many people walk the plaza.</summary>
    public static int Count => int.TryParse(Environment.GetEnvironmentVariable("CROWD_COUNT"), out var n) && n >= 0 ? n : DefaultCount;
    /// <summary>
    /// Shared by placement and steering: people start 3 to 20 from the centre, and Steer turns them
    /// back beyond 20, so nobody starts outside the limit.
    /// </summary>
    public const float PlazaRadius = 22f;

    [DemoScene("Crowd")]
    public static void Build(Scene scene)
    {
        var host = EngineHost.Current!;
        // The player's template stands for the whole set: if it is there, registration is skipped.
        if (!host.Templates.Contains(PeopleCatalog.Player)) PeopleContent.Register(host);
        // A target this high keeps the frame limiter from deciding the rate that the meter logs.
        Application.targetFrameRate = 1000;
        Plaza();

        var camGo = new GameObject("Main Camera") { tag = GameTags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 300f;
        camGo.transform.position = new Vector3(0f, 17f, -30f);
        camGo.transform.rotation = Quat.Euler(28f, 0f, 0f);
        camGo.AddComponent<FrameRateMeter>().label = $"Crowd ({Count} people)";

        // The fixed seed repeats the layout from run to run. Each person draws angle, radius and
        // facing in that order, so an extra draw would shift everyone after it.
        var rng = new System.Random(3);
        var recipes = PeopleCatalog.All;
        int count = Count;
        for (int i = 0; i < count; i++)
        {
            var recipe = recipes[i % recipes.Count];
            var role = (CrowdRole)(i * 7 % 6);
            // In the template choice below, "or" joins the two patterns, so the hero test covers
            // both: non-heroes who walk or talk get the pedestrian suffix, and everyone else gets
            // the plain recipe name.
            bool hero = recipe.faction == Faction.Hero;
            // Walkers and runners use the simple pedestrian controller; fighters and idlers the NPC one.
            string template = !hero && role is CrowdRole.Walk or CrowdRole.Talk ? recipe.name + PeopleContent.PedestrianSuffix : recipe.name;
            // The smallest radius of 3 clears the fountain basin, whose corners lie about 2.3 from
            // the centre.
            float a = (float)(rng.NextDouble() * MathF.PI * 2), r = 3f + (float)rng.NextDouble() * (PlazaRadius - 5f);
            var pos = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            var go = EngineObject.Instantiate(host.Templates.Get(template)!, pos, Quat.Euler(0f, (float)rng.NextDouble() * 360f, 0f));
            var w = go.AddComponent<CrowdMember>();
            // Role and seed must be set before Start runs, since it reads both. Heroes drop the
            // role from the cycle.
            w.role = hero ? CrowdRole.Hero : role;
            w.seed = i;
        }
    }

    /// <summary>The plaza: paving, a lawn ring, a fountain basin and benches, under the street demo's light.</summary>
    public static void Plaza()
    {
        RenderDemo.SetUpLook();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = LightShadows.Soft;
        sun.color = new Color(1f, 0.93f, 0.8f);
        sun.intensity = 1.15f;
        sun.transform.rotation = Quat.Euler(45f, -40f, 0f);
        RenderSettings.sun = sun;
        ContentLook.Ground(RenderDemo.Box("Lawn", new Vector3(0, -0.05f, 0), new Vector3(160, 0.1f, 160), RenderDemo.Lit(new Color(0.36f, 0.6f, 0.3f))));
        var paving = RenderDemo.Lit(new Color(0.72f, 0.68f, 0.62f));
        var darker = RenderDemo.Lit(new Color(0.6f, 0.56f, 0.52f));
        // Tiles of 3.96 on a 4 m pitch leave 4 cm joints where the lawn shows. Their tops lie at
        // 0.02, above the lawn's 0, so the surfaces do not flicker against each other.
        for (int x = -6; x < 6; x++)
            for (int z = -6; z < 6; z++)
                ContentLook.Ground(RenderDemo.Box("Paving", new Vector3(x * 4f + 2f, 0.01f, z * 4f + 2f), new Vector3(3.96f, 0.02f, 3.96f), (x + z & 1) == 0 ? paving : darker));
        var stone = RenderDemo.Lit(new Color(0.8f, 0.77f, 0.72f));
        RenderDemo.Box("Basin", new Vector3(0, 0.3f, 0), new Vector3(3.2f, 0.6f, 3.2f), stone);
        RenderDemo.Box("Water", new Vector3(0, 0.55f, 0), new Vector3(2.8f, 0.05f, 2.8f), RenderDemo.Lit(new Color(0.2f, 0.45f, 0.6f)));
        var wood = RenderDemo.Lit(new Color(0.5f, 0.33f, 0.2f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var bench = RenderDemo.Box("Bench", new Vector3(MathF.Cos(a) * 25f, 0.45f, MathF.Sin(a) * 25f), new Vector3(2.2f, 0.12f, 0.6f), wood);
            // Turns the long side along the ring. At a = 0 the bench is at (25, 0) with yaw 90, so
            // its 2.2 m length runs along Z.
            bench.transform.rotation = Quat.Euler(0f, 90f - a * Mathf.Rad2Deg, 0f);
        }
    }
}

/// <summary>
/// Build casts i * 7 % 6 to this type, which yields 0 to 5 in turn, so the order matters and Hero
/// must stay outside that range.
/// </summary>
public enum CrowdRole { Walk, Run, Idle, Fight, Talk, Shoot, Hero }

/// <summary>Walks a person round the plaza by root motion, or keeps it fighting, talking or idling in place.</summary>
public sealed class CrowdMember : Script
{
    public CrowdRole role;
    public int seed;
    private Animator? anim;
    /// <summary>
    /// heading is a yaw in degrees and may grow past 360; clock and next are in seconds.
    /// </summary>
    private float heading, clock, next;
    private int step;
    private static readonly int[] Blows = [0, 1, 2, 3, 100, 101, 102, 103, 104, 105, 6];

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        if (anim == null) return;
        anim.applyRootMotion = true;
        heading = Quat.ToEuler(transform.rotation).Y;
        // Offsets the clock by up to 3 s; seed 10 gives 3.7 % 3 = 0.7.
        clock = seed * 0.37f % 3f;
        if (role == CrowdRole.Talk) anim.CrossFade(ClipNames.Talk, 0.2f);
        if (role == CrowdRole.Shoot) { anim.SetBool(AnimatorNames.Strafe, true); anim.SetInteger(AnimatorNames.RangedWeaponType, seed % 2 == 0 ? 0 : 4); }
    }

    protected override void Update()
    {
        if (anim == null) return;
        float dt = Time.deltaTime;
        clock += dt;
        // Idle and Talk have no case: Idle is left as it is, and Talk keeps the clip begun in
        // Start.
        switch (role)
        {
            case CrowdRole.Walk:
                anim.SetBool(AnimatorNames.Walk, true);
                Steer(dt, 25f);
                break;
            case CrowdRole.Run:
                anim.SetFloat(AnimatorNames.Forward, 0.8f + 0.2f * MathF.Max(0f, MathF.Sin(clock * 0.3f)), 0.2f, dt);
                Steer(dt, 45f);
                break;
            // Forward moves between 0.6 and 1 while the slow sine is above -0.3, then aims for 0
            // during about 10 s of each 25 s cycle. The 0.3 s damping softens the change.
            case CrowdRole.Hero:
                // Run, sprint, stop: the hero shows off its grounded set.
                anim.SetFloat(AnimatorNames.Forward, MathF.Sin(clock * 0.25f) > -0.3f ? 0.8f + 0.2f * MathF.Sin(clock * 0.7f) : 0f, 0.3f, dt);
                anim.SetBool(AnimatorNames.IsMoving, true);
                Steer(dt, 50f);
                break;
            case CrowdRole.Fight:
                anim.SetFloat(AnimatorNames.Forward, 0f);
                // One blow each 0.75 s. DoMelee stays on for about 0.3 s and is then cleared,
                // which leaves a gap before the next blow sets it again. Seed plus step picks the
                // entry: seed 3 begins at Blows[3], then Blows[4].
                if (clock > next)
                {
                    anim.SetBool(AnimatorNames.DoMelee, true);
                    anim.SetInteger(AnimatorNames.Melee, Blows[(seed + step++) % Blows.Length]);
                    next = clock + 0.75f;
                }
                else if (clock > next - 0.45f) anim.SetBool(AnimatorNames.DoMelee, false);
                break;
            case CrowdRole.Shoot:
                anim.SetBool(AnimatorNames.RangedWeaponShoot, MathF.Sin(clock * 1.3f + seed) > 0.3f);
                anim.SetBool(AnimatorNames.RangedWeaponRecharge, MathF.Sin(clock * 0.4f + seed) > 0.93f);
                break;
        }
    }

    /// <summary>Wander with a slow weave; head back in near the edge of the plaza.</summary>
    private void Steer(float dt, float turnRate)
    {
        var p = transform.position;
        float wander = MathF.Sin(clock * 0.5f + seed) * turnRate * 0.5f;
        if (new Vector2(p.X, p.Z).Length() > Crowd.PlazaRadius - 2f)
        {
            // Yaw 0 faces +Z and 90 faces +X, hence X before Z. At (21, 0, 0) this gives -90,
            // straight back to the centre.
            float toCentre = MathF.Atan2(-p.X, -p.Z) * Mathf.Rad2Deg;
            // The shortest signed angle is used as a speed in degrees per second: 120 off turns at
            // the full rate, 10 off at only 10, so he eases onto the line.
            wander = Math.Clamp(Mathf.DeltaAngle(heading, toCentre), -turnRate, turnRate);
        }
        heading += wander * dt;
        transform.rotation = Quat.Euler(0f, heading, 0f);
        // Pins him to the ground if root motion has changed his height.
        if (p.Y != 0f) transform.position = new Vector3(p.X, 0f, p.Z);
    }
}
