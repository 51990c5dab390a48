/*
 * Builds the walker and spider mechs as templates with a box model, colliders, weapon mounts, data
 * record, controller and an animator made from keyed clips. Templates makes both through one
 * factory; Build assembles the parts and calls the other builders, with the spider flag choosing
 * sizes and states. The clips reach the model by path, such as Root/Hips/Upper, so the hierarchy
 * made in Build and Legs and the paths used by the clip methods must agree. Travel and yaw are
 * keyed on the Root bone alone, which the animator uses for root motion; the hips carry the height
 * and the legs only swing.
 */
using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Mech;
using Game.Vehicle;
using Game.Weapons;
using static Cityborne.Content.Vehicles.CarBody;

namespace Cityborne.Content.Vehicles;

/// <summary>
/// The two mechs: a two-legged walker and a four-legged spider. Their animators move them by root motion
/// ("Forward", "Turn", the quick turns, stand-up, sit-down, the shoot pose); their models face along the
/// body's negative forward axis, where their beam guns and launcher point.
/// </summary>
public static class MechBody
{
    public const float Mass = 4000f;
    public const float Health = 30000f;
    /// <summary>
    /// Names the node in Build, the animator's root motion bone and the start of each clip path, so
    /// these three cannot drift apart.
    /// </summary>
    public const string RootBone = "Root";
    /// <summary>
    /// Heights of the hips above y 0. The walker's foot boxes end 2.15 below the hips, so at the
    /// standing height of 2.2 the soles are 0.05 above the origin.
    /// </summary>
    public const float StandHeight = 2.2f, SitHeight = 1.3f, SpiderHeight = 1.1f;
    /// <summary>
    /// Together they set the walking speed: 1.6 metres in 1.1 s is about 1.45 m/s. StrideTime also
    /// paces the turning steps, so changing it alters the turn rate too.
    /// </summary>
    public const float StrideLength = 1.6f, StrideTime = 1.1f;

    public static readonly Color Paint = new(0.55f, 0.57f, 0.6f), Dark = new(0.16f, 0.17f, 0.19f), Visor = new(1f, 0.55f, 0.15f);

    private sealed record Made(GameObject Walker, GameObject Spider);

    /// <summary>
    /// One factory call makes both mechs, so asking for the walker first builds the spider as well.
    /// </summary>
    private static Made Templates => EngineHost.Current.GetService(static _ => new Made(Build(false), Build(true)));
    public static GameObject Walker => Templates.Walker;
    public static GameObject Spider => Templates.Spider;

    /// <summary>
    /// Both mechs get the same node names down to Hips and Upper, which lets the clip methods serve
    /// either one; only the leg names and the sizes differ.
    /// </summary>
    private static GameObject Build(bool spider)
    {
        var (root, _, mech) = ArmedBodyParts.Root<DrivableMech>(spider ? "SpiderMech" : "WalkerMech", Mass, 2f, 30f, knocksHurt: false, 2.5f);
        var anim = root.AddComponent<MechAnimationController>();
        anim.isSpider = spider;
        mech.AnimationController = anim;
        var animator = root.AddComponent<Animator>();
        // Step and Quick key travel and yaw on the Root bone, and root motion turns those keys
        // into movement of the whole mech.
        animator.applyRootMotion = true;
        animator.rootMotionBone = RootBone;
        animator.runtimeAnimatorController = Controller(spider);

        var paint = Lit(Paint, "BodyMech");
        var dark = Lit(Dark, "MechJoint");
        var bone = Child(root, RootBone, Vector3.Zero);
        // The built height equals the sit height that Controller gives the default state, 1.1 for
        // the spider and 1.3 for the walker, so the hips do not jump when the animator starts.
        float h = spider ? SpiderHeight : SitHeight;
        var hips = Child(bone, "Hips", new Vector3(0f, h, 0f));
        // Body, visor, guns and launcher hang under Upper while the legs hang under Hips, so
        // leaning or turning Upper leaves the legs where they are.
        var top = Child(hips, "Upper", Vector3.Zero);
        Box(top, "Body", new Vector3(0f, 0.7f, 0f), spider ? new Vector3(2.4f, 0.9f, 2.6f) : new Vector3(1.8f, 1.3f, 1.6f), paint);
        // Set on the −Z face, the model's front: the spider's body ends at -1.3 and the walker's
        // at -0.8, and the 0.04 thick visor stands 0.03 out from it.
        Box(top, "Visor", new Vector3(0f, spider ? 0.85f : 1.05f, spider ? -1.31f : -0.81f), new Vector3(1.2f, 0.25f, 0.04f), Glow(Visor, "MechVisor"));
        foreach (float side in new[] { -1f, 1f })
        {
            var gunMount = Child(top, side < 0 ? "LasergunPoint1" : "LasergunPoint2", new Vector3(side * (spider ? 1.4f : 1.15f), 0.6f, -0.4f));
            // The half turn points the mount's own +Z along the model's front. Offsets below it
            // are therefore reversed: the arm's z of -0.2 lies toward the back, and its tip
            // reaches 0.15 ahead of the mount.
            gunMount.transform.localRotation = Quat.Euler(0f, 180f, 0f);
            Box(gunMount, "Arm", new Vector3(0f, 0f, -0.2f), new Vector3(0.35f, 0.35f, 0.7f), dark);
            if (side < 0) mech.LasergunPoint1 = gunMount; else mech.LasergunPoint2 = gunMount;
        }
        var pod = Child(top, "LauncherMount", new Vector3(0f, spider ? 1.3f : 1.55f, 0.2f));
        pod.transform.localRotation = Quat.Euler(0f, 180f, 0f);
        Box(pod, "Pod", Vector3.Zero, new Vector3(0.9f, 0.45f, 0.8f), dark);
        // The pod is turned like the gun mounts, so +0.45 is toward the front, 0.05 past the pod's
        // face at 0.4.
        mech.LauncherPoint1 = Child(pod, "LauncherPoint1", new Vector3(0f, 0.1f, 0.45f));
        // Only the spider has a part that turns apart from the legs; for the walker the field is
        // left unset.
        if (spider) mech.rotatedPart = top;
        Legs(hips, spider, paint, dark);

        var (_, status) = ArmedBodyParts.Hull(root, mech, new Vector3(0f, spider ? 1.4f : 2.2f, 0f), spider ? new Vector3(3.2f, 1.6f, 3.4f) : new Vector3(2f, 2.6f, 1.8f),
            Health, new Vector3(0f, spider ? 2f : 3f, 0.4f));
        var feet = root.AddComponent<CapsuleCollider>();
        feet.radius = spider ? 1.4f : 0.9f;
        feet.height = spider ? 2.8f : 3.4f;
        // Half the height as centre keeps the capsule's bottom at y 0 whatever the height. The
        // spider's 2.8 is twice its radius of 1.4, so its capsule is a plain sphere.
        feet.center = new Vector3(0f, feet.height * 0.5f, 0f);
        mech.mainCollider = feet;
        // The chase camera looks past the legs as well as the hull.
        status.AdditionalColliders = [feet];
        var view = Child(root, "CameraTarget", new Vector3(0f, spider ? 1.6f : 2.6f, 0f));
        // Turned round so that the target's forward is the model's front and not the body's +Z.
        view.transform.localRotation = Quat.Euler(0f, 180f, 0f);
        mech.fixCameraTarget = view.transform;

        ArmedBodyParts.Points(root, mech, new Vector3(0f, 1f, 0f), -2.2f, -0.5f);

        mech.GunControllerPrefab = Guns();
        return ArmedBodyParts.Finish(root, mech, Record(spider), MechController(spider));
    }

    /// <summary>
    /// Order and spelling both count. Step and Quick swing even and odd indexes in opposite
    /// directions, and Legs reads the side and the end from the letters.
    /// </summary>
    private static readonly string[] WalkerLegs = ["LegL", "LegR"];
    private static readonly string[] SpiderLegs = ["LegFL", "LegFR", "LegBL", "LegBR"];

    private static void Legs(GameObject hips, bool spider, Material paint, Material dark)
    {
        foreach (var name in spider ? SpiderLegs : WalkerLegs)
        {
            // The last letter gives the side and, for the spider, the fourth gives front or back,
            // front being −Z. LegFL yields x -1 and z -1 and so stands at (-1.2, 0, -1.1); the
            // walker's legs keep z 0.
            float x = name.EndsWith('L') ? -1f : 1f, z = spider ? (name[3] == 'F' ? -1f : 1f) : 0f;
            // This node is the hip joint: the clips rotate it, and the boxes below swing with it
            // as one stiff leg.
            var leg = Child(hips, name, new Vector3(x * (spider ? 1.2f : 0.6f), 0f, z * 1.1f));
            if (spider)
            {
                Box(leg, "Upper", new Vector3(x * 0.6f, 0.2f, z * 0.3f), new Vector3(1.3f, 0.25f, 0.3f), paint);
                Box(leg, "Lower", new Vector3(x * 1.2f, -0.45f, z * 0.5f), new Vector3(0.25f, 1.3f, 0.25f), dark);
            }
            else
            {
                Box(leg, "Thigh", new Vector3(0f, -0.5f, 0f), new Vector3(0.45f, 1.0f, 0.5f), paint);
                Box(leg, "Shin", new Vector3(0f, -1.45f, 0.1f), new Vector3(0.35f, 1.0f, 0.4f), dark);
                Box(leg, "Foot", new Vector3(0f, -2.05f, -0.15f), new Vector3(0.6f, 0.2f, 0.9f), dark);
            }
        }
    }

    /// <summary>
    /// The sizes run in the same order as in the helicopter's record: length, width, height.
    /// </summary>
    private static VehicleSpecific Record(bool spider) => spider
        ? ArmedBodyParts.Record<VehicleSpecific>("SpiderData", VehicleList.Spider, 3.4f, 3.4f, 2.4f)
        : ArmedBodyParts.Record<VehicleSpecific>("WalkerData", VehicleList.Stomper, 2f, 2.2f, 3.6f);

    private static GameObject MechController(bool spider)
    {
        var t = GameObject.CreateTemplate(spider ? "SpiderController" : "WalkerController");
        MechController c = spider ? t.AddComponent<MechSpiderController>() : t.AddComponent<MechWalkerController>();
        c.VehicleType = VehicleType.Mech;
        c.ConfigName = "Tank";
        c.GroundMask = GameLayers.Mask(GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject);
        var source = Child(t, "Steps", Vector3.Zero).AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 0f;
        source.volume = 0.6f;
        c.EngineAudioSource = source;
        c.FootStepsClip = GameAudioContent.Load("MechStep");
        c.IdleClip = GameAudioContent.Load("MechIdle");
        c.StadUp = GameAudioContent.Load("MechStandUp");
        c.SitDown = GameAudioContent.Load("MechSitDown");
        // The quick turns exist only in the walker's animator, so only its controller gets the
        // turn sound; side and back turns share one clip.
        if (c is MechWalkerController w) w.toSideRotation = w.toBackRotation = GameAudioContent.Load("MechTurn");
        return t;
    }

    private static MechGunController Guns()
    {
        var t = GameObject.CreateTemplate("MechGuns");
        var source = t.AddComponent<AudioSource>();
        source.playOnAwake = false;
        // Not placed in space, so the guns sound the same at any distance.
        source.spatialBlend = 0f;
        var g = t.AddComponent<MechGunController>();
        g.RangedWeaponPrefab = VehicleWeapons.Template<RangedWeapon>(VehicleWeapons.MechBeam);
        g.LauncherPrefab = VehicleWeapons.Template<RangeWeaponProjectile>(VehicleWeapons.MechLauncher);
        return g;
    }

    // ---- animation ------------------------------------------------------------------------------

    private static AnimatorController Controller(bool spider)
    {
        var c = new AnimatorController(spider ? "SpiderMech" : "WalkerMech");
        foreach (var f in new[] { "Forward", "Turn" }) c.AddParameter(f, AnimatorControllerParameterType.Float);
        foreach (var tr in new[] { "Up", "Down", "Right90", "Left90", "Turn180" }) c.AddParameter(tr, AnimatorControllerParameterType.Trigger);
        c.AddParameter("MakeShoot", AnimatorControllerParameterType.Bool);
        var legs = spider ? SpiderLegs : WalkerLegs;
        // Gives the spider 1.5 standing and 1.1 sitting, the walker 2.2 and 1.3. The clips below
        // share these two values, so one state ends at the height where the next begins.
        float stand = spider ? SpiderHeight + 0.4f : StandHeight, sit = spider ? SpiderHeight : SitHeight;
        var sm = c.AddLayer("Base Layer").stateMachine;
        var seated = sm.AddState("Sit", Pose("Sit", sit, legs, 0f));
        var up = sm.AddState("StandUp", Rise("StandUp", sit, stand, legs));
        var idle = sm.AddState("Idle", Pose("Idle", stand, legs, 0f));
        var walk = sm.AddState("Walk", Step("Walk", stand, legs, StrideLength, 0f));
        // With no advance the stride turns on the spot: 40 degrees in 1.1 s, about 36 degrees a
        // second.
        var right = sm.AddState("TurnRight", Step("TurnRight", stand, legs, 0f, 40f));
        var left = sm.AddState("TurnLeft", Step("TurnLeft", stand, legs, 0f, -40f));
        var down = sm.AddState("SitDown", Rise("SitDown", stand, sit, legs));
        sm.defaultState = seated;
        On(seated, up, "Up");
        AtEnd(up, idle);
        // At exactly 0.2 neither Greater nor Less holds, so the current state stays. A negative
        // Forward does not start the walk, and going from walking to turning passes through Idle.
        Float(idle, walk, "Forward", AnimatorConditionMode.Greater, 0.2f);
        Float(walk, idle, "Forward", AnimatorConditionMode.Less, 0.2f);
        Float(idle, right, "Turn", AnimatorConditionMode.Greater, 0.3f);
        Float(right, idle, "Turn", AnimatorConditionMode.Less, 0.3f);
        Float(idle, left, "Turn", AnimatorConditionMode.Less, -0.3f);
        Float(left, idle, "Turn", AnimatorConditionMode.Greater, -0.3f);
        // Sitting down can start from these four states; from the others the mech must first come
        // back to one of them.
        foreach (var from in new[] { idle, walk, right, left }) On(from, down, "Down");
        AtEnd(down, seated);
        if (!spider)
        {
            // Each name serves as state, clip and trigger, so a new entry also needs its trigger
            // among the parameters added above. The last value is the clip's length in seconds.
            foreach (var (name, yaw, time) in new[] { ("Right90", 90f, 1f), ("Left90", -90f, 1f), ("Turn180", 180f, 1.6f) })
            {
                var quick = sm.AddState(name, Quick(name, stand, legs, yaw, time));
                foreach (var from in new[] { idle, walk, right, left }) On(from, quick, name);
                AtEnd(quick, idle);
            }
            // Lowers the hips by 0.25 to 1.95 and leans the upper body by 15 degrees. Shoot is
            // entered from Idle and leads back only there, once MakeShoot is false.
            var shoot = sm.AddState("Shoot", Pose("Shoot", stand - 0.25f, legs, 15f));
            var aim = idle.AddTransition(shoot);
            aim.duration = 0.15f;
            aim.AddCondition(AnimatorConditionMode.If, 0f, "MakeShoot");
            var ease = shoot.AddTransition(idle);
            ease.duration = 0.2f;
            ease.AddCondition(AnimatorConditionMode.IfNot, 0f, "MakeShoot");
        }
        return c;
    }

    private static void On(AnimatorState from, AnimatorState to, string trigger)
    {
        var t = from.AddTransition(to);
        t.duration = 0.15f;
        // If tests only whether the trigger is set; the threshold of 0 plays no part.
        t.AddCondition(AnimatorConditionMode.If, 0f, trigger);
    }

    /// <summary>
    /// Leaves without a condition at 95% of the clip; for the 1.2 s StandUp that is at 1.14 s.
    /// </summary>
    private static void AtEnd(AnimatorState from, AnimatorState to)
    {
        var t = from.AddTransition(to, hasExitTime: true);
        t.exitTime = 0.95f;
        t.duration = 0.1f;
    }

    private static void Float(AnimatorState from, AnimatorState to, string p, AnimatorConditionMode mode, float v)
    {
        var t = from.AddTransition(to);
        t.duration = 0.2f;
        t.AddCondition(mode, v, p);
    }

    /// <summary>
    /// Paths start below the object that holds the animator, for example Root/Hips/LegFL.
    /// </summary>
    private static string HipsPath => RootBone + "/Hips";
    private static string LegPath(string leg) => HipsPath + "/" + leg;
    private static Quaternion Swing(float deg) => Quat.Euler(deg, 0f, 0f);

    /// <summary>A held pose: the hips at a height, the upper body pitched by <paramref name="lean"/>.</summary>
    private static AnimationClip Pose(string name, float height, string[] legs, float lean)
    {
        // Two equal keys a second apart hold the pose while the clip loops. The legs are keyed
        // straight so that they come back from a swing.
        var clip = new AnimationClip(name, loop: true);
        clip.SetBoneKeys(RootBone, [0f, 1f], [Vector3.Zero, Vector3.Zero], [Quaternion.Identity, Quaternion.Identity]);
        clip.SetBoneKeys(HipsPath, [0f, 1f], [new Vector3(0f, height, 0f), new Vector3(0f, height, 0f)], null);
        // The sign is turned because the model faces −Z: a lean of 15 becomes a pitch of -15,
        // which tips the top toward the front. Idle's lean of 0 sets the body upright again after
        // Shoot.
        clip.SetBoneKeys(HipsPath + "/Upper", [0f, 1f], null, [Swing(-lean), Swing(-lean)]);
        foreach (var l in legs) clip.SetBoneKeys(LegPath(l), [0f, 1f], null, [Quaternion.Identity, Quaternion.Identity]);
        return clip;
    }

    /// <summary>
    /// Serves both directions: from below to stands the mech up, from above to sits it down, in 1.2
    /// s either way and without looping.
    /// </summary>
    private static AnimationClip Rise(string name, float from, float to, string[] legs)
    {
        var clip = new AnimationClip(name);
        clip.SetBoneKeys(RootBone, [0f, 1.2f], [Vector3.Zero, Vector3.Zero], [Quaternion.Identity, Quaternion.Identity]);
        clip.SetBoneKeys(HipsPath, [0f, 1.2f], [new Vector3(0f, from, 0f), new Vector3(0f, to, 0f)], null);
        foreach (var l in legs) clip.SetBoneKeys(LegPath(l), [0f, 1.2f], null, [Quaternion.Identity, Quaternion.Identity]);
        return clip;
    }

    /// <summary>
    /// One looping stride: the root goes <paramref name="advance"/> metres toward the model's front (−Z) and
    /// turns by <paramref name="yaw"/>; the legs swing in turn.
    /// </summary>
    private static AnimationClip Step(string name, float height, string[] legs, float advance, float yaw)
    {
        var clip = new AnimationClip(name, loop: true);
        // Keys at the quarters of the stride, where the sine below is 0, 1, 0, -1, 0; fewer keys
        // would miss the peaks.
        float[] t = [0f, StrideTime * 0.25f, StrideTime * 0.5f, StrideTime * 0.75f, StrideTime];
        // Travel and yaw grow evenly with time, unsmoothed, so the pace does not ebb at the loop's
        // seam. Halfway, at 0.55 s, an advance of 1.6 gives z -0.8 and a yaw of 40 gives 20
        // degrees.
        clip.SetBoneKeys(RootBone, t, t.Select(x => new Vector3(0f, 0f, -advance * x / StrideTime)).ToArray(),
            t.Select(x => Quat.Euler(0f, yaw * x / StrideTime, 0f)).ToArray(), smooth: false);
        // The absolute sine lifts the hips by 0.08 twice per stride, once for each swing: the
        // walker goes from 2.2 to 2.28 and back.
        clip.SetBoneKeys(HipsPath, t, t.Select(x => new Vector3(0f, height + 0.08f * MathF.Abs(MathF.Sin(x / StrideTime * MathF.Tau)), 0f)).ToArray(), null);
        for (int i = 0; i < legs.Length; i++)
        {
            // Even legs reach +22 degrees at the first quarter while odd ones reach -22, then they
            // change over. For the spider this pairs both left legs against both right ones.
            float phase = i % 2 == 0 ? 1f : -1f;
            clip.SetBoneKeys(LegPath(legs[i]), t, null, t.Select(x => Swing(phase * 22f * MathF.Sin(x / StrideTime * MathF.Tau))).ToArray());
        }
        return clip;
    }

    private static AnimationClip Quick(string name, float height, string[] legs, float yaw, float time)
    {
        var clip = new AnimationClip(name);
        // The middle key matters for Turn180: straight from 0 to 180 degrees has no definite
        // direction, while 0, 90, 180 fixes it.
        float[] t = [0f, time * 0.5f, time];
        clip.SetBoneKeys(RootBone, t, [Vector3.Zero, Vector3.Zero, Vector3.Zero], t.Select(x => Quat.Euler(0f, yaw * x / time, 0f)).ToArray(), smooth: false);
        clip.SetBoneKeys(HipsPath, t, t.Select(_ => new Vector3(0f, height, 0f)).ToArray(), null);
        // Each leg swings out once, 25 degrees one way or the other at half time, and is straight
        // again at the end, as Idle expects.
        for (int i = 0; i < legs.Length; i++)
            clip.SetBoneKeys(LegPath(legs[i]), t, null, [Quaternion.Identity, Swing((i % 2 == 0 ? 1f : -1f) * 25f), Quaternion.Identity]);
        return clip;
    }
}
