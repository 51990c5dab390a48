/*
 * Builds the helicopter template in code from boxes, colliders, mount points, sound sources and
 * controllers. Template passes Build as the factory; Build gets the root, rigid body and
 * DrivableHelicopter from ArmedBodyParts, stores the parts it makes in the vehicle's fields, then
 * hands Finish the data record and the controller. Positions are in the vehicle's frame, with y 0
 * under the skids, +Z toward the nose and the door on the −X side. The door is made twice, on the
 * machine and on the record, and the record's animator slides its copy by name, so door name,
 * place and clips belong together.
 */
using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.Weapons;
using static Cityborne.Content.Vehicles.CarBody;

namespace Cityborne.Content.Vehicles;

/// <summary>
/// The helicopter template: a cabin with a sliding door, tail boom and fin, skids, a main and a tail rotor
/// that turn with the rotor speed, a chin minigun and two rocket pods on stub wings, the rotor sound, the
/// controller and the gun controller.
/// </summary>
public static class HelicopterBody
{
    public const float Mass = 5000f;
    public const float Health = 15000f;
    /// <summary>
    /// Height of the cabin floor and also the length of the struts, so raising it lifts cabin,
    /// rotors and hull together while the skids stay at the ground.
    /// </summary>
    public const float SkidHeight = 0.55f;
    public const float CabinLength = 5.2f, CabinWidth = 2.3f, CabinHeight = 2.1f;
    public const float GetOutTime = 3f;
    public const string DoorName = "Door";
    /// <summary>
    /// Centre of the closed door, (-1.19, 1.6, 0.8). The 0.04 holds the 0.05 thick panel 0.015
    /// clear of the cabin wall, so it can slide along it. Both door boxes and the keys in DoorClip
    /// start from this value, which keeps the still and the animated door in the same place.
    /// </summary>
    private static readonly Vector3 DoorAt = new(-(CabinWidth * 0.5f + 0.04f), SkidHeight + CabinHeight * 0.5f, 0.8f);

    public static readonly Color Paint = new(0.16f, 0.2f, 0.17f), Stripe = new(0.85f, 0.75f, 0.2f), Metal = new(0.12f, 0.12f, 0.13f);

    public static GameObject Template => ArmedBodyParts.Once<DrivableHelicopter>(Build);

    private static GameObject Build()
    {
        var (root, body, heli) = ArmedBodyParts.Root<DrivableHelicopter>("Helicopter", Mass, HelicopterController.GroundAngularDrag, 250f, knocksHurt: true, CabinWidth * 0.5f + 1f);
        body.drag = 0f;
        heli.HasEnterAnim = false;

        // With the present sizes floor is 0.55, mid 1.6 and top 2.65. Engine, boom, rotors and
        // hull are placed from these, so a new cabin height carries them along.
        float floor = SkidHeight, mid = floor + CabinHeight * 0.5f, top = floor + CabinHeight;
        var paint = Lit(Paint, "BodyHelicopter");
        var metal = Lit(Metal, "RotorMetal");
        var glass = GlassMaterial;
        var look = Child(root, "Look", Vector3.Zero);
        Box(look, "Cabin", new Vector3(0f, mid, 0f), new Vector3(CabinWidth, CabinHeight, CabinLength), paint);
        Box(look, "Nose", new Vector3(0f, mid - 0.2f, CabinLength * 0.5f + 0.5f), new Vector3(CabinWidth * 0.8f, CabinHeight * 0.7f, 1f), glass);
        // Wider than the cabin by 0.02, so it stands 0.01 proud on each side; at equal width the
        // faces would coincide and flicker.
        Box(look, "Stripe", new Vector3(0f, mid - 0.3f, 0f), new Vector3(CabinWidth + 0.02f, 0.2f, CabinLength * 0.95f), Lit(Stripe, "Stripe"));
        Box(look, "Engine", new Vector3(0f, top + 0.25f, -0.6f), new Vector3(1.3f, 0.5f, 2.4f), paint);
        Box(look, "Boom", new Vector3(0f, top - 0.5f, -CabinLength * 0.5f - 2.6f), new Vector3(0.5f, 0.55f, 5.4f), paint);
        Box(look, "Fin", new Vector3(0f, top + 0.3f, -CabinLength * 0.5f - 5f), new Vector3(0.12f, 1.4f, 0.9f), paint);
        // side mirrors x: -1 is the door's side, 1 the other. The pods come out at x -1.9 and 1.9,
        // the same distance the rocket points use further down.
        foreach (float side in new[] { -1f, 1f })
        {
            Box(look, "Skid", new Vector3(side * 1.15f, 0.06f, 0.3f), new Vector3(0.12f, 0.12f, 4.6f), metal);
            Box(look, "Strut", new Vector3(side * 1.0f, floor * 0.5f, 1.2f), new Vector3(0.08f, floor, 0.08f), metal);
            Box(look, "Strut", new Vector3(side * 1.0f, floor * 0.5f, -0.8f), new Vector3(0.08f, floor, 0.08f), metal);
            Box(look, "Window", new Vector3(side * (CabinWidth * 0.5f + 0.01f), mid + 0.35f, 0.8f), new Vector3(0.03f, 0.7f, 1.6f), glass);
            Box(look, "StubWing", new Vector3(side * (CabinWidth * 0.5f + 0.45f), mid - 0.2f, 0.4f), new Vector3(0.9f, 0.1f, 0.8f), paint);
            Box(look, "Pod", new Vector3(side * (CabinWidth * 0.5f + 0.75f), mid - 0.45f, 0.5f), new Vector3(0.42f, 0.42f, 1.5f), Lit(new Color(0.25f, 0.28f, 0.22f), "Pod"));
        }
        // The pilot's (left) door of the parked helicopter; while flown, the model record's animated door stands in.
        heli.SimpleModel = Door(look, paint);

        // The blades are centred on this child's own origin, so turning it spins them round the
        // hub. At 11 long they reach 5.5 from it.
        var big = Child(root, "BigBlade", new Vector3(0f, top + 0.75f, -0.3f));
        Box(big, "Hub", Vector3.Zero, new Vector3(0.35f, 0.3f, 0.35f), metal, PrimitiveType.Cylinder);
        Box(big, "BladeA", Vector3.Zero, new Vector3(11f, 0.05f, 0.35f), metal);
        Box(big, "BladeB", Vector3.Zero, new Vector3(0.35f, 0.05f, 11f), metal);
        heli.BigBlade = big;
        // Level with the fin's centre at z -7.6 and 0.2 to its side. The blades lie in the upright
        // YZ plane, so they turn about X, where the main rotor turns about Y.
        var small = Child(root, "SmallBlade", new Vector3(0.2f, top + 0.3f, -CabinLength * 0.5f - 5f));
        Box(small, "BladeA", Vector3.Zero, new Vector3(0.05f, 1.8f, 0.2f), metal);
        Box(small, "BladeB", Vector3.Zero, new Vector3(0.05f, 0.2f, 1.8f), metal);
        heli.SmallBlade = small;

        // Hull with the health; the skids and the tail as plain colliders of the same body.
        var (box, status) = ArmedBodyParts.Hull(root, heli, new Vector3(0f, mid, 0.2f), new Vector3(CabinWidth, CabinHeight, CabinLength + 1f), Health, new Vector3(0f, top + 0.4f, -0.8f));
        // Spans y 0 to 0.2, so on level ground the machine rests on this box and not on the hull,
        // which starts at 0.55.
        var skids = Child(root, "Skids", new Vector3(0f, 0.1f, 0.3f)).AddComponent<BoxCollider>();
        skids.size = new Vector3(2.4f, 0.2f, 4.6f);
        // Covers z -8.1 to -3.1 and y 1.85 to 2.85: most of the boom and the lower part of the
        // fin, beginning just behind the hull's rear face at z -2.9.
        var tail = Child(root, "Tail", new Vector3(0f, top - 0.3f, -CabinLength * 0.5f - 3f)).AddComponent<BoxCollider>();
        tail.size = new Vector3(0.5f, 1f, 5f);
        // The chase camera looks past the whole machine, not only past the hull.
        status.AdditionalColliders = [skids, tail];
        var extra = Child(root, "AdditionalObstacles", new Vector3(0f, top - 0.3f, -CabinLength * 0.5f - 3f));
        extra.SetActive(false);
        heli.AdditionalObstacles = extra;

        ArmedBodyParts.Points(root, heli, new Vector3(0f, mid - 0.2f, 0f), -(CabinWidth * 0.5f + 0.9f), 0.8f);
        heli.MinigunPoint = Child(root, "MinigunPoint", new Vector3(0f, floor - 0.05f, CabinLength * 0.5f + 0.6f));
        // Fills the list pod by pod, upper point first. y also shifts x by y * side, which sets
        // each pair on a diagonal: the left pod gets (-2.02, 1.27) and (-1.78, 1.03), the right
        // one mirrors it. At z 1.4 they lie 0.15 ahead of the pods' front faces, so a rocket does
        // not start inside its pod.
        foreach (float side in new[] { -1f, 1f })
            foreach (float y in new[] { 0.12f, -0.12f })
                heli.RocketsPoints.Add(Child(root, "RocketPoint", new Vector3(side * (CabinWidth * 0.5f + 0.75f) + y * side, mid - 0.45f + y, 1.4f)));

        // Loops but does not play on awake, so it is silent until other code starts it. The 0.6
        // blend keeps part of the sound independent of distance.
        var rotor = Child(root, "RotorSound", new Vector3(0f, top, 0f)).AddComponent<AudioSource>();
        rotor.clip = GameAudioContent.Load("Rotor");
        rotor.loop = true;
        rotor.playOnAwake = false;
        rotor.volume = 0.5f;
        rotor.spatialBlend = 0.6f;
        rotor.minDistance = 8f;
        rotor.maxDistance = 250f;

        heli.GunController = Guns();
        return ArmedBodyParts.Finish(root, heli, Record(), Controller());
    }

    /// <summary>
    /// The record carries its own door, and the animator goes on that door's parent because the
    /// clips find the door by its name below the animator.
    /// </summary>
    private static HelicopterSpecific Record()
    {
        var data = ArmedBodyParts.Record<HelicopterSpecific>("HelicopterData", VehicleList.Helicopter, CabinLength + 6f, CabinWidth, SkidHeight + CabinHeight);
        var t = data.gameObject;
        data.GetOutAnimationTime = GetOutTime;
        data.PlayerDriverStatusPosition = new Vector3(-0.5f, SkidHeight + 0.6f, 1.2f);
        Door(t, Lit(Paint, "BodyHelicopter"));
        var animator = t.AddComponent<Animator>();
        animator.runtimeAnimatorController = CabinController();
        data.CabinAnimator = animator;
        return data;
    }

    /// <summary>"Open" slides the door back and closes it again; "EnterIn" tells getting in from getting out.</summary>
    private static AnimatorController CabinController()
    {
        var c = new AnimatorController("HelicopterCabin");
        c.AddParameter(HelicopterSpecific.EnterAnimatorBool, AnimatorControllerParameterType.Bool);
        c.AddParameter(HelicopterSpecific.OpenCabineTrigger, AnimatorControllerParameterType.Trigger);
        var sm = c.AddLayer("Base Layer").stateMachine;
        var closed = sm.AddState("Closed", DoorClip("DoorClosed", [0f], [0f]));
        // The door opens over 0.6 s, stays open until 2.2 and is shut at 2.8, inside the 3 s of
        // GetOutTime. The first and last keys are both the closed place, so the changes from and
        // to Closed can be instant without a jump.
        var cycle = sm.AddState("OpenAndClose", DoorClip("DoorCycle", [0f, 0.6f, 2.2f, 2.8f], [0f, -1.5f, -1.5f, 0f]));
        var open = closed.AddTransition(cycle);
        open.duration = 0f;
        open.AddCondition(AnimatorConditionMode.If, 0f, HelicopterSpecific.OpenCabineTrigger);
        // Has no condition: an exit time of 1 lets the whole clip play out before the return to
        // Closed.
        var back = cycle.AddTransition(closed, hasExitTime: true);
        back.exitTime = 1f;
        back.duration = 0f;
        return c;
    }

    private static GameObject Door(GameObject parent, Material paint) =>
        Box(parent, DoorName, DoorAt, new Vector3(0.05f, CabinHeight * 0.8f, 1.5f), paint);

    // The record sits in the vehicle's frame, so the door's keys are in it too: out a little, then back.
    private static AnimationClip DoorClip(string name, float[] times, float[] slide)
    {
        // Times and slides are paired by index, so both arrays need the same length. A slide of
        // -1.5 gives an outward shift of -0.06 * 1.5 / 1.5 = -0.06 and puts the door at (-1.25,
        // 1.6, -0.7); a slide of 0 gives DoorAt itself.
        var clip = new AnimationClip(name);
        clip.SetBoneKeys(DoorName, times, slide.Select(z => DoorAt + new Vector3(-0.06f * MathF.Abs(z) / 1.5f, 0f, z)).ToArray(), null, smooth: true);
        return clip;
    }

    private static GameObject Controller()
    {
        var t = GameObject.CreateTemplate("HelicopterController");
        var c = t.AddComponent<HelicopterController>();
        c.ConfigName = "Helicopter";
        c.VehicleType = VehicleType.Copter;
        // The mechs' mask names the same layers without Default, and the two are set separately,
        // so a change here does not reach them.
        c.GroundLayerMask = GameLayers.Mask(GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject, GameLayers.Default);
        return t;
    }

    private static HelicopterGunController Guns()
    {
        var t = GameObject.CreateTemplate("HelicopterGuns");
        var source = t.AddComponent<AudioSource>();
        source.playOnAwake = false;
        // A blend of 0 plays the sound flat, equally loud wherever the camera is.
        source.spatialBlend = 0f;
        source.volume = 0.6f;
        var g = t.AddComponent<HelicopterGunController>();
        g.MinigunPrefab = VehicleWeapons.Template<RangedWeapon>(VehicleWeapons.ChinGun);
        g.LauncherPrefab = VehicleWeapons.Template<RangeWeaponProjectile>(VehicleWeapons.RocketPods);
        return t.GetComponent<HelicopterGunController>()!;
    }
}
