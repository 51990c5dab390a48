/*
 * Builds in code the objects that shots are drawn with. Shell, HitSpark, Beam, Rocket, Missile,
 * Smoke and TracerMarker hand out shared templates: the first call on a host builds one and keeps
 * it in that host's Templates, and later calls return the same object, so a change made to it
 * reaches its other users. MuzzleEmitter, TraceEmitter and FlashLight make a new scene object on
 * each call. Muzzle, trace and spark particles share the private Emitter, which leaves the
 * emission shape to its caller. ShellKick, added to the shell template, throws the shell on a
 * physics step after it is enabled.
 */
using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Weapons;

namespace Cityborne.Content.Combat;

/// <summary>
/// The look of shots: muzzle flashes and sparks, the bullet traces, shells, the beams of the energy
/// guns, rockets with their smoke, and the sparks where a blow lands. Templates are made once per host.
/// </summary>
public static class CombatFx
{
    public static readonly Color FlashColour = new(1f, 0.8f, 0.45f, 1f), LaserColour = new(0.35f, 0.95f, 1f, 1f), EyeColour = new(1f, 0.45f, 0.15f, 1f);

    /// <summary>
    /// Cache of finished templates. It belongs to the host rather than to a static field, so a new
    /// host starts with an empty set instead of objects built under another one.
    /// </summary>
    private sealed class Templates
    {
        /// <summary>
        /// Null means not built yet; the getters fill these with ??=.
        /// </summary>
        public GameObject? tracer, shell, spark, rocket, missile, smoke;
        public readonly Dictionary<string, LineRenderer> beams = new();
    }

    private static Templates T => EngineHost.Current.GetService(static _ => new Templates());

    /// <summary>Stands for "this gun leaves a trace"; the scene's one trace emitter draws it.</summary>
    public static GameObject TracerMarker() => T.tracer ??= GameObject.CreateTemplate("BulletTrace");

    public static GameObject Shell() => T.shell ??= MakeShell();

    private static GameObject MakeShell()
    {
        var t = GameObject.CreateTemplate("Shell");
        t.layer = GameLayers.SmallDynamic;
        // The same size as the brass cube below, whose own collider Look removes, so this box
        // alone does the colliding.
        t.AddComponent<BoxCollider>().size = new Vector3(0.012f, 0.012f, 0.03f);
        var body = t.AddComponent<Rigidbody>();
        body.mass = 0.02f;
        Look(t.transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.012f, 0.012f, 0.03f), new Material(Shader.standard) { color = new Color(0.85f, 0.65f, 0.25f), name = "Brass" });
        t.AddComponent<ShellKick>();
        return t;
    }

    /// <summary>A shape that is only seen: the body it dresses does the colliding.</summary>
    public static GameObject Look(Transform parent, PrimitiveType type, Vector3 at, Vector3 size, Material material)
    {
        var go = GameObject.CreatePrimitive(type);
        go.name = "Look";
        // A primitive comes with a collider. It has to go before the shape is parented, or it
        // would add a second collision shape to the parent's body.
        foreach (var c in go.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        // Passing false keeps local values, so the position and size set next are relative to the
        // parent and follow its scale.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Emitter spreads these maxima downwards: 14 sparks, each living 0.15 to 0.25 s, at speeds of
    /// 2 to 4 and sizes of 0.048 to 0.08.
    /// </summary>
    public static GameObject HitSpark() => T.spark ??= Burst("HitSpark", new Color(1f, 0.9f, 0.6f), 14, 0.08f, 4f, 0.25f);

    /// <summary>A one-shot burst of additive particles, replayed each time the pool hands it out.</summary>
    public static GameObject Burst(string name, Color colour, int count, float size, float speed, float life)
    {
        var t = GameObject.CreateTemplate(name);
        var ps = Emitter(t, "Burst", colour, size, speed, life, count);
        ps.shapeType = ParticleSystemShapeType.Sphere;
        // Emitter turns playOnAwake off and does not loop, so the burst relies on this component
        // to start it.
        t.AddComponent<ReplayOnEnable>();
        return t;
    }

    /// <summary>
    /// Adds a child that emits solely through one burst at time zero, as its rate is zero. Size,
    /// speed and life are upper limits; the lower ones are 60%, 50% and 60% of them.
    /// </summary>
    private static ParticleSystem Emitter(GameObject root, string name, Color colour, float size, float speed, float life, int burst)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.playOnAwake = false;
        ps.duration = 0.05f;
        ps.rateOverTime = 0f;
        // World space leaves particles already emitted where they are when the gun or its holder
        // moves on.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        // Room for four overlapping bursts, with a floor of 8: a burst of 10 gets 40, while the
        // single muzzle puff gets 8 instead of 4.
        ps.maxParticles = Math.Max(8, burst * 4);
        ps.material = new Material(Shader.additive) { name = name };
        ps.startLifetime = new MinMaxCurve(life * 0.6f, life);
        ps.startSpeed = new MinMaxCurve(speed * 0.5f, speed);
        ps.startSize = new MinMaxCurve(size * 0.6f, size);
        ps.startColor = colour;
        // The end colour differs in alpha only, so particles fade out without changing hue.
        ps.colorOverLifetime = new Gradient(colour, colour with { a = 0f });
        ps.bursts.Add(new ParticleBurst(0f, burst));
        return ps;
    }

    /// <summary>A muzzle emitter: a bright puff and a cone of sparks along the barrel (local +Z).</summary>
    public static GunSFX MuzzleEmitter(string name, Color colour)
    {
        var go = new GameObject(name);
        var core = Emitter(go, "Flash", colour, 0.55f, 0.5f, 0.07f, 1);
        core.shapeType = ParticleSystemShapeType.Sphere;
        core.shapeRadius = 0.01f;
        var sparks = Emitter(go, "Sparks", colour, 0.06f, 9f, 0.12f, 10);
        sparks.shapeType = ParticleSystemShapeType.Cone;
        sparks.shapeAngle = 12f;
        sparks.shapeRadius = 0.01f;
        return go.AddComponent<GunSFX>();
    }

    /// <summary>The scene's trace emitter: a few fast streaks along the shot.</summary>
    public static TraceSFX TraceEmitter()
    {
        var go = new GameObject("TraceSFX");
        // The fastest streak covers 70 × 0.12 = 8.4 units before it dies, the slowest 35 × 0.072 =
        // about 2.5.
        var ps = Emitter(go, "Trace", new Color(1f, 0.9f, 0.55f, 0.9f), 0.12f, 70f, 0.12f, 6);
        ps.shapeType = ParticleSystemShapeType.Cone;
        ps.shapeAngle = 0.5f;
        ps.shapeRadius = 0.005f;
        return go.AddComponent<TraceSFX>();
    }

    /// <summary>
    /// Beams are cached by name alone. A second call with the same name returns the first beam and
    /// ignores its colour and width, so each distinct look needs its own name.
    /// </summary>
    public static LineRenderer Beam(string name, Color colour, float width)
    {
        var t = T;
        if (t.beams.TryGetValue(name, out var b)) return b;
        var go = GameObject.CreateTemplate(name);
        var l = go.AddComponent<LineRenderer>();
        l.sharedMaterial = new Material(Shader.additive) { color = colour, name = name };
        l.startWidth = width;
        l.endWidth = width * 0.6f;
        l.startColor = colour;
        l.endColor = colour;
        l.useWorldSpace = true;
        // With no points the template draws nothing; whoever uses the beam supplies them, in world
        // coordinates.
        l.positionCount = 0;
        return t.beams[name] = l;
    }

    public static GameObject Rocket() => T.rocket ??= MakeRocket("Rocket", homing: false);
    public static GameObject Missile() => T.missile ??= MakeRocket("HomingMissile", homing: true);

    /// <summary>
    /// Both kinds share body, look, flame and blast; homing decides the colour, the projectile
    /// component and whether smoke is left behind.
    /// </summary>
    private static GameObject MakeRocket(string name, bool homing)
    {
        var t = GameObject.CreateTemplate(name);
        t.layer = GameLayers.SmallDynamic;
        var body = t.AddComponent<Rigidbody>();
        body.mass = 2f;
        body.useGravity = false;
        // Guards against tunnelling: at 22 units a second and a step of, say, 0.02 s, the rocket
        // moves 0.44, well over its 0.16 diameter.
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var sphere = t.AddComponent<SphereCollider>();
        sphere.radius = 0.08f;
        // A capsule stands along Y, so the quarter turn about X at the end lays it along the
        // flight axis, Z.
        Look(t.transform, PrimitiveType.Capsule, Vector3.Zero, new Vector3(0.09f, 0.22f, 0.09f),
            new Material(Shader.standard) { color = homing ? new Color(0.8f, 0.2f, 0.15f) : new Color(0.35f, 0.4f, 0.3f), name = name }).transform.localRotation = Quat.Euler(90f, 0f, 0f);
        var flame = new GameObject("Trail");
        flame.transform.SetParent(t.transform, false);
        // Negative Z is the tail, as the rocket flies nose first along +Z.
        flame.transform.localPosition = new Vector3(0f, 0f, -0.25f);
        Look(flame.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.14f), new Material(Shader.emissive) { color = FlashColour, emissionColor = FlashColour, name = "RocketFlame" });
        Projectile p;
        if (homing)
        {
            var h = t.AddComponent<HomingProjectile>();
            h.Speed = 22f;
            h.FirstPoint = new Vector3(0f, 1.5f, 3f);
            p = h;
        }
        else
        {
            var b = t.AddComponent<BallisticProjectile>();
            // Asking for the smoke here builds its template if no one has yet. The 2.5 s is longer
            // than the 1.4 s that the longest-lived puff lasts.
            b.DetachedTrail = Smoke();
            b.DetachedTrailLifeTime = 2.5f;
            p = b;
        }
        // Set through the base type, so these values hold for both kinds of rocket.
        p.Trail = flame;
        p.ExplosionPrefab = ExplosionTemplates.Rocket();
        p.ExplosionRange = 3f;
        p.ExplosionDamage = 120f;
        p.ExplosionForce = 400f;
        p.ProjectileDamage = 60f;
        // Clears two layers from the default ray mask. Burning patches from AreaTemplates sit on
        // IgnoreRaycast, so the sweep does not count them as hits.
        p.SweepMask = Physics.DefaultRaycastLayers & ~GameLayers.Mask(GameLayers.IgnoreRaycast, GameLayers.Water);
        return t;
    }

    /// <summary>Smoke left behind a rocket: it keeps puffing while attached, then stays where the rocket ended.</summary>
    public static GameObject Smoke() => T.smoke ??= MakeSmoke();

    /// <summary>
    /// Does not go through Emitter, as smoke needs a steady looping rate instead of one burst.
    /// </summary>
    private static GameObject MakeSmoke()
    {
        var t = GameObject.CreateTemplate("RocketSmoke");
        var ps = t.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.playOnAwake = false;
        ps.rateOverTime = 40f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        // Enough for the steady state: 40 puffs a second living up to 1.4 s make about 56 at once.
        ps.maxParticles = 120;
        ps.material = new Material(Shader.unlitTransparent) { name = "RocketSmoke" };
        ps.startLifetime = new MinMaxCurve(0.8f, 1.4f);
        ps.startSpeed = new MinMaxCurve(0.1f, 0.5f);
        ps.startSize = new MinMaxCurve(0.25f, 0.45f);
        ps.startColor = new Color(0.75f, 0.74f, 0.72f, 0.55f);
        ps.colorOverLifetime = new Gradient(new Color(1f, 1f, 1f, 0.8f), new Color(1f, 1f, 1f, 0f));
        // Multiplies the start size, so a puff of 0.45 grows from 0.27 to 0.9 as it fades.
        ps.sizeOverLifetime = MinMaxCurve.Linear((0f, 0.6f), (1f, 2f));
        ps.shapeType = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.05f;
        return t;
    }

    /// <summary>The scene's muzzle flash light, dark until a shot.</summary>
    public static Light FlashLight()
    {
        var go = new GameObject("MuzzleFlash");
        var l = go.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = FlashColour;
        l.range = 6f;
        // Zero keeps the light dark; the caller raises the intensity for a shot and lowers it
        // again.
        l.intensity = 0f;
        return l;
    }
}

/// <summary>
/// A shell flies out of the ejection port the way its gun turned it: the kick waits for the first
/// physics step, as the gun turns the shell only after the pool hands it out.
/// </summary>
public sealed class ShellKick : Script
{
    /// <summary>
    /// True once this flight's kick has been given.
    /// </summary>
    [NotCopied] private bool thrown;

    /// <summary>
    /// Rearms the kick, so a shell reused from the pool is thrown again.
    /// </summary>
    protected override void OnEnable() => thrown = false;

    protected override void FixedUpdate()
    {
        // Without a body it returns before thrown is set, so the next step tries again.
        if (thrown || GetComponent<Rigidbody>() is not { } body) return;
        thrown = true;
        // Assigning the velocity, rather than adding a force, overwrites whatever the body still
        // carried and makes the throw independent of mass. A level shell leaves at 2.5 forward and
        // 1.5 up, about 2.9 in all.
        body.velocity = transform.forward * 2.5f + Vector3.UnitY * 1.5f;
        body.angularVelocity = new Vector3(9f, 4f, 0f);
    }
}
