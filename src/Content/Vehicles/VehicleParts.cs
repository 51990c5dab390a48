/*
 * Builds from code the templates, sounds and per-model extras that cars draw on. The first read of
 * Current runs the private constructor, which loads the clips and makes the sparks before the
 * controller that holds them. Record and Wreck work later, on request: each builds its template
 * for a model once and afterwards returns the one kept under the model's name. Record also adds
 * the seated hero and the doors, whose animator controller is built once and shared between
 * models. Shapes come from the CarBody helpers and particles from PowerBlast.Emitter.
 */
using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Content.GamePlay;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Effects;
using Game.Enemy;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Content.Vehicles;

/// <summary>
/// What every car template shares, made once per game: the controller, smoke for each damage state, the
/// explosion, scrape sparks, engine clips, and the player's seat target; plus each model's record and wreck.
/// </summary>
public sealed class VehicleParts
{
    /// <summary>
    /// Share of the model's mass given to the wreck's main body: a 1500 kg car leaves 1200 kg, with
    /// the four loose wheels adding 1 kg each.
    /// </summary>
    public const float WreckMassShare = 0.8f;
    /// <summary>
    /// Ordered from idle to high revs, with each clip above idle filling two neighbouring slots.
    /// Record keeps this order in EngineSounds, so reordering the names reorders every car's engine
    /// sounds.
    /// </summary>
    public static readonly string[] EngineClipNames = ["EngineIdle", "EngineLow", "EngineLow", "EngineMid", "EngineMid", "EngineHigh", "EngineHigh"];

    public readonly GameObject Controller;
    public readonly GameObject Explosion;
    public readonly GameObject Sparks;
    /// <summary>
    /// VehicleInstaller.Equip gives this to the player only when he has no driver status prefab
    /// yet.
    /// </summary>
    public readonly GameObject DriverStatus;
    public readonly List<VehicleStatus.Smoke> Smokes;
    /// <summary>
    /// Runs parallel to EngineClipNames, one entry per name, and an entry may be null; Record
    /// filters the nulls out.
    /// </summary>
    public readonly AudioClip?[] EngineClips;
    public readonly AudioClip? GearShift;
    public readonly AudioClip? BrakeSqueal;
    /// <summary>
    /// Keyed by model name alone, so changing a CarModel's sizes after its wreck is built has no
    /// effect on later requests for that name.
    /// </summary>
    private readonly Dictionary<VehicleList, GameObject> wrecks = new();
    private readonly Dictionary<VehicleList, CarSpecific> records = new();

    public static VehicleParts Current => EngineHost.Current.GetService(static _ => new VehicleParts());

    private VehicleParts()
    {
        EngineClips = EngineClipNames.Select(GameAudioContent.Load).ToArray();
        GearShift = GameAudioContent.Load("Reload");
        BrakeSqueal = GameAudioContent.Load("BrakeSqueal");
        Sparks = MakeSparks();
        // Needs Sparks already made: the controller keeps the reference it is given here as its
        // scratch particles.
        Controller = MakeController(Sparks);
        Explosion = MakeExplosion();
        // Worse damage gives darker, denser and faster smoke, at 4, 8 and 12 puffs a second; only
        // the critical state adds fire.
        Smokes =
        [
            new() { SmokeState = VehicleStatus.SmokeState.Low, SmokeParticle = MakeSmoke("SmokeLow", new Color(0.75f, 0.75f, 0.75f, 0.45f), 4f, false) },
            new() { SmokeState = VehicleStatus.SmokeState.Medium, SmokeParticle = MakeSmoke("SmokeMedium", new Color(0.35f, 0.35f, 0.35f, 0.6f), 8f, false) },
            new() { SmokeState = VehicleStatus.SmokeState.Critical, SmokeParticle = MakeSmoke("SmokeCritical", new Color(0.1f, 0.1f, 0.1f, 0.75f), 12f, true) },
        ];
        DriverStatus = GameObject.CreateTemplate("PlayerDriverStatus");
        DriverStatus.AddComponent<DriverStatus>();
    }

    private static GameObject MakeController(GameObject sparks)
    {
        var t = GameObject.CreateTemplate("CarController");
        var c = t.AddComponent<CarController>();
        c.EngineAudioSource = Source(t, "Engine", 0.55f);
        c.BrakeAudioSource = Source(t, "Brake", 0.4f);
        c.ScratchParticles = sparks;
        c.standartFrictionMaterial = new PhysicMaterial("CarStandard") { dynamicFriction = 0.6f, staticFriction = 0.6f };
        return t;
    }

    /// <summary>
    /// Makes a silent, looping source on its own child object. No clip is set and it does not play
    /// on awake, so the sound starts only once a clip is assigned and played. A spatial blend of 0
    /// makes it flat 2D sound, with no fading over distance.
    /// </summary>
    private static AudioSource Source(GameObject t, string name, float volume)
    {
        var go = CarBody.Child(t, name, Vector3.Zero);
        var s = go.AddComponent<AudioSource>();
        s.loop = true;
        s.playOnAwake = false;
        s.volume = volume;
        s.spatialBlend = 0f;
        return s;
    }

    private static GameObject MakeSparks()
    {
        var t = GameObject.CreateTemplate("ScrapeSparks");
        PowerBlast.Emitter(t, "Sparks", Shader.additive, ps =>
        {
            ps.startLifetime = new MinMaxCurve(0.2f, 0.45f); ps.startSpeed = new MinMaxCurve(3f, 7f); ps.startSize = new MinMaxCurve(0.08f, 0.18f);
            ps.startColor = new MinMaxGradient(new Color(1f, 0.9f, 0.5f), new Color(1f, 0.6f, 0.2f));
            ps.colorOverLifetime = new Gradient(new Color(1f, 0.9f, 0.6f, 1f), new Color(1f, 0.4f, 0.1f, 0f));
            ps.gravityModifier = 1f;
            ps.shapeType = ParticleSystemShapeType.Cone; ps.shapeRadius = 0.1f;
            // The 24 sparks leave together at time zero, with no looping set here, so the effect
            // is a single puff and not a stream.
            ps.bursts.Add(new ParticleBurst(0f, 24));
        }, lift: 0f);
        t.AddComponent<ReplayOnEnable>();
        return t;
    }

    private static GameObject MakeExplosion()
    {
        var t = GameObject.CreateTemplate("CarExplosion");
        // Only the two layer masks come from the powers' explosion, so a car's blast reaches and
        // is stopped by the same layers. Range, damage and force are the car's own.
        var shared = PlayerPowersBuilder.ExplosionTemplate().GetComponent<Explosion>()!;
        var e = t.AddComponent<Explosion>();
        e.AffectedLayerMask = shared.AffectedLayerMask;
        e.ExplosionBlockerLayerMask = shared.ExplosionBlockerLayerMask;
        e.ExplosionRange = 8f;
        e.MaxDamage = 400f;
        e.MaxForce = 1500f;
        e.ChangeHumanOnRagdoll = true;
        e.ExplosionFxPrefab = PowerBlast.Template();
        return t;
    }

    /// <summary>
    /// The rate is in puffs a second. With lives of 1.2 to 2 s, a rate of 12 keeps roughly 14 to 24
    /// puffs in the air, and a rate of 4 about 5 to 8.
    /// </summary>
    private static GameObject MakeSmoke(string name, Color colour, float rate, bool fire)
    {
        var t = GameObject.CreateTemplate(name);
        PowerBlast.Emitter(t, "Smoke", Shader.unlitTransparent, ps =>
        {
            ps.loop = true; ps.duration = 1f; ps.rateOverTime = rate;
            ps.startLifetime = new MinMaxCurve(1.2f, 2f); ps.startSpeed = new MinMaxCurve(1f, 2f); ps.startSize = new MinMaxCurve(0.5f, 0.9f);
            ps.startColor = colour;
            // White leaves the start colour's tint alone, so only the alpha changes and the puff
            // fades out.
            ps.colorOverLifetime = new Gradient(new Color(1f, 1f, 1f, 1f), new Color(1f, 1f, 1f, 0f));
            // Multiplies the start size over the puff's life: one born at 0.9 begins at 0.54 and
            // ends at 1.98.
            ps.sizeOverLifetime = MinMaxCurve.Linear((0f, 0.6f), (1f, 2.2f));
            ps.shapeType = ParticleSystemShapeType.Sphere; ps.shapeRadius = 0.25f;
        }, lift: 0.1f);
        if (fire)
            PowerBlast.Emitter(t, "Fire", Shader.additive, ps =>
            {
                ps.loop = true; ps.duration = 1f; ps.rateOverTime = 18f;
                ps.startLifetime = new MinMaxCurve(0.3f, 0.6f); ps.startSpeed = new MinMaxCurve(1.5f, 3f); ps.startSize = new MinMaxCurve(0.4f, 0.8f);
                ps.startColor = new MinMaxGradient(new Color(1f, 0.75f, 0.3f), new Color(1f, 0.4f, 0.1f));
                ps.colorOverLifetime = new Gradient(new Color(1f, 0.8f, 0.4f, 0.9f), new Color(0.7f, 0.15f, 0.05f, 0f));
                ps.shapeType = ParticleSystemShapeType.Sphere; ps.shapeRadius = 0.35f;
            }, lift: 0f);
        return t;
    }

    /// <summary>The model's record: taillights that light when braking and the seated hero shown while he drives.</summary>
    public CarSpecific Record(CarModel m, float floor, float belt, float roof, float halfW, float halfL)
    {
        // The lookup uses the name only, so the measurements of the first call for a model stand
        // and those of later calls are ignored.
        if (records.TryGetValue(m.Name, out var known)) return known;
        var t = GameObject.CreateTemplate("CarData_" + m.Name);
        var data = t.AddComponent<CarSpecific>();
        data.Name = m.Name;
        data.MaxLength = m.Length;
        data.MaxWidth = m.Width;
        data.MaxHeight = roof;
        // Missing clips are dropped, not left as gaps, so the list can be shorter than
        // EngineClipNames and the later clips move down.
        data.EngineSounds = [.. EngineClips.Where(c => c != null).Select(c => c!)];
        data.GearShiftSound = GearShift;
        data.BrakeSound = BrakeSqueal;
        // The driver sits on the left, which is negative x: a half width of 0.9 puts him at
        // -0.405.
        data.PlayerDriverStatusPosition = new Vector3(-halfW * 0.45f, floor + 0.5f, 0.1f);
        var glow = CarBody.Glow(CarBody.TailLamp, "TailLampOn");
        foreach (float side in new[] { -1f, 1f })
        {
            // The lamp is 0.05 deep and centred 0.03 behind the tail, so it stands from 0.005 to
            // 0.055 clear of it and does not share a plane with the body.
            var lamp = CarBody.Box(t, "Taillight", new Vector3(side * (halfW - 0.25f), belt - 0.15f, -halfL - 0.03f), new Vector3(0.32f, 0.16f, 0.05f), glow);
            // Starts dark; whatever handles braking switches the lamps through the Taillights
            // list.
            lamp.SetActive(false);
            data.Taillights.Add(lamp);
        }
        // Low on the seat and sized to the cabin: his head stayed above a low roof.
        data.PlayerOnlySkeleton = SeatedHero(t, new Vector3(-halfW * 0.42f, floor + 0.1f, 0.05f), MathF.Min(1f, (roof - floor - 0.2f) / SeatedHeight)).transform;
        Doors(t, data, m, floor, belt, halfW);
        // Stored last, so a failure while building leaves no half-made record behind.
        records[m.Name] = data;
        return data;
    }

    /// <summary>Seconds a door takes to swing open and shut again; the get-out waits for it.</summary>
    public const float DoorSwing = 1.2f;
    public const float DoorOpenAngle = 65f;

    /// <summary>
    /// The front doors over the body's sides, hinged at their front edges, and the animator that swings one open and
    /// shut as he gets in or out ("LeftOpen", "RightOpen"; "EnterInCar" says which way he goes).
    /// </summary>
    private static void Doors(GameObject record, CarSpecific data, CarModel m, float floor, float belt, float halfW)
    {
        var (cabinZ, cabinL) = CarBody.Cabin(m);
        // The hinge sits 5 cm behind the cabin's front edge. The door takes 55 % of the cabin's
        // length, at most 1.15: a 2.0 cabin gives 1.1, while a 2.4 cabin would give 1.32 and is
        // held to 1.15.
        float hingeZ = cabinZ + cabinL * 0.5f - 0.05f, length = Math.Min(1.15f, cabinL * 0.55f);
        var panel = CarBody.Lit(m.Paint * 0.94f, "BodyDoor" + m.Name);
        var handle = CarBody.Lit(m.Trim, "DoorHandle");
        foreach (float side in new[] { -1f, 1f })
        {
            // The clips find the hinges by these names, directly under the object with the
            // animator, so a rename or an extra parent in between would leave the doors still.
            var hinge = CarBody.Child(record, side < 0 ? LeftDoor : RightDoor, new Vector3(side * (halfW + 0.025f), 0f, hingeZ));
            // Offset backward by half its length so that it turns about its front edge. It reaches
            // from 0.06 above the floor to 0.01 below the belt: floor 0.3 and belt 0.9 give 0.36
            // to 0.89.
            CarBody.Box(hinge, "Panel", new Vector3(0f, (floor + 0.05f + belt) * 0.5f, -length * 0.5f), new Vector3(0.04f, belt - floor - 0.07f, length), panel);
            CarBody.Box(hinge, "Handle", new Vector3(side * 0.025f, belt - 0.12f, -length + 0.2f), new Vector3(0.02f, 0.04f, 0.16f), handle);
        }
        data.GetOutAnimationTime = DoorSwing;
        data.CarAnimator = record.AddComponent<Animator>();
        data.CarAnimator.runtimeAnimatorController = DoorController();
    }

    public const string LeftDoor = "DoorLeft", RightDoor = "DoorRight";

    /// <summary>
    /// Static, unlike the records, so one controller serves the doors of every model.
    /// </summary>
    private static AnimatorController? doorController;

    private static AnimatorController DoorController()
    {
        if (doorController != null) return doorController;
        var c = new AnimatorController("CarDoors");
        c.AddParameter(CarSpecific.EnterInCarAnimatorBool, AnimatorControllerParameterType.Bool);
        c.AddParameter(CarSpecific.LeftDoorOpenTrigger, AnimatorControllerParameterType.Trigger);
        c.AddParameter(CarSpecific.RightDoorOpenTrigger, AnimatorControllerParameterType.Trigger);
        var machine = c.AddLayer("Base Layer").stateMachine;
        var shut = machine.AddState("Shut", DoorClip("DoorsShut", null));
        machine.defaultState = shut;
        // The left door opens outward (toward −x) by a turn about +y, the right one the other way.
        foreach (var (door, trigger, sign) in new[] { (LeftDoor, CarSpecific.LeftDoorOpenTrigger, 1f), (RightDoor, CarSpecific.RightDoorOpenTrigger, -1f) })
        {
            var swing = machine.AddState(door + "Swing", DoorClip(door + "Swing", (door, sign)));
            // Starting from any state lets a trigger act even while the other door is swinging.
            // With no blend time the switch is immediate, and since each clip also keys the other
            // door shut, that door snaps closed.
            var into = machine.AddAnyStateTransition(swing);
            into.duration = 0f;
            into.AddCondition(AnimatorConditionMode.If, 0f, trigger);
            // Needs no condition: it leaves when the clip has played through, after DoorSwing
            // seconds. The clip ends with the door shut, so the cut to the shut state does not
            // show.
            var back = swing.AddTransition(shut, hasExitTime: true);
            back.exitTime = 1f;
            back.duration = 0f;
        }
        return doorController = c;
    }

    /// <summary>Both doors shut, or one swung open, held and shut again over <see cref="DoorSwing"/>.</summary>
    private static AnimationClip DoorClip(string name, (string door, float sign)? swinging)
    {
        var clip = new AnimationClip(name);
        // Both doors are keyed in every clip, so a state fully sets the pose and nothing lingers
        // from the one before.
        foreach (var door in new[] { LeftDoor, RightDoor })
        {
            // Opens in 0.3 s, stays open until 0.8 s and closes in the last 0.4 s.
            float[] times = [0f, 0.3f, 0.8f, DoorSwing];
            float[] angles = swinging is { } s && s.door == door ? [0f, s.sign * DoorOpenAngle, s.sign * DoorOpenAngle, 0f] : [0f, 0f, 0f, 0f];
            // A turn about y is the quaternion (0, sin, 0, cos) of half the angle, hence the 0.5.
            // At 65 degrees y is about 0.537 and w about 0.843; the right door's negative angle
            // flips y and leaves w the same.
            Keyframe[] Keys(Func<float, float> part) => times.Select((t, i) => new Keyframe(t, part(angles[i] * 0.5f * Mathf.Deg2Rad))).ToArray();
            clip.SetCurve(door, "localRotation.x", new AnimationCurve(Keys(_ => 0f)));
            clip.SetCurve(door, "localRotation.y", new AnimationCurve(Keys(MathF.Sin)));
            clip.SetCurve(door, "localRotation.z", new AnimationCurve(Keys(_ => 0f)));
            clip.SetCurve(door, "localRotation.w", new AnimationCurve(Keys(MathF.Cos)));
        }
        return clip;
    }

    /// <summary>From the seat to the top of his head, at full size.</summary>
    public const float SeatedHeight = 1.03f;

    /// <summary>The hero as seen through the glass: torso, head and arms to the wheel, in his costume's colours.</summary>
    private static GameObject SeatedHero(GameObject parent, Vector3 seat, float scale)
    {
        var figure = CarBody.Child(parent, "SeatedHero", Vector3.Zero);
        var rig = CarBody.Child(figure, "metarig", seat);
        // The scale works from the seat point, so shrinking him keeps him on the seat. Record
        // picks it to leave 0.1 under the roof: with floor 0.3 and roof 1.4 it is 0.9 / 1.03,
        // about 0.87, and his head ends at 1.3.
        rig.transform.localScale = Vector3.One * scale;
        var hips = CarBody.Child(rig, "hips", Vector3.Zero);
        var suit = CarBody.Lit(new Color(0.7f, 0.1f, 0.12f), "HeroSuit");
        var dark = CarBody.Lit(new Color(0.1f, 0.14f, 0.35f), "HeroSuitDark");
        var skin = CarBody.Lit(new Color(0.85f, 0.66f, 0.52f), "HeroSkin");
        CarBody.Box(hips, "Torso", new Vector3(0f, 0.42f, -0.05f), new Vector3(0.42f, 0.6f, 0.26f), suit);
        // The top of the head is at 0.9 + 0.13 = 1.03, which SeatedHeight must match or the fit
        // under the roof goes wrong.
        CarBody.Box(hips, "Head", new Vector3(0f, 0.9f, -0.02f), new Vector3(0.22f, 0.26f, 0.24f), skin);
        CarBody.Box(hips, "Mask", new Vector3(0f, 0.96f, 0.03f), new Vector3(0.23f, 0.12f, 0.22f), dark);
        foreach (float side in new[] { -1f, 1f })
        {
            var arm = CarBody.Box(hips, "Arm", new Vector3(side * 0.22f, 0.52f, 0.22f), new Vector3(0.1f, 0.1f, 0.45f), suit);
            arm.transform.localRotation = Quat.Euler(20f, 0f, 0f);
            CarBody.Box(hips, "Thigh", new Vector3(side * 0.11f, 0.05f, 0.25f), new Vector3(0.15f, 0.14f, 0.5f), dark);
        }
        figure.SetActive(false);
        return figure;
    }

    /// <summary>The burnt-out body with four loose wheels that the blast throws off.</summary>
    public GameObject Wreck(CarModel m)
    {
        if (wrecks.TryGetValue(m.Name, out var known)) return known;
        var t = GameObject.CreateTemplate("Wreck_" + m.Name);
        float floor = CarBody.FloorHeight, r = m.WheelRadius, halfW = m.Width * 0.5f, halfL = m.Length * 0.5f;
        var body = t.AddComponent<Rigidbody>();
        body.mass = m.Mass * WreckMassShare;
        var box = t.AddComponent<BoxCollider>();
        // The collider spans from the floor height to the model's full height, leaving the space
        // underneath to the wheels.
        box.center = new Vector3(0f, (floor + m.Height) * 0.5f, 0f);
        box.size = new Vector3(m.Width, m.Height - floor, m.Length);
        var burnt = CarBody.Lit(new Color(0.09f, 0.08f, 0.08f), "Burnt");
        var rust = CarBody.Lit(new Color(0.25f, 0.13f, 0.08f), "Rust");
        // Shares the collider's bottom but ends 0.3 below its top, and the rusty roof slab lies in
        // the space left.
        CarBody.Box(t, "Shell", box.center - new Vector3(0f, 0.15f, 0f), box.size - new Vector3(0f, 0.3f, 0f), burnt);
        CarBody.Box(t, "Roof", new Vector3(0f, m.Height - 0.1f, -0.1f), new Vector3(m.Width * 0.85f, 0.12f, m.Length * 0.45f), rust);
        var destroyed = t.AddComponent<DestroyedCar>();
        destroyed.WheelPushStrength = 10f;
        // Distance of both axles from the middle, leaving 0.35 between the tyre and the car's end:
        // half length 2.2 and radius 0.35 give 1.5.
        float axle = halfL - r - 0.35f;
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            // Raised by its radius so that the tyre just touches the template's ground level.
            var w = CarBody.Child(t, "Wheel", new Vector3(x * (halfW - 0.22f), r, z * axle));
            var tyre = CarBody.Box(w, "Tyre", Vector3.Zero, new Vector3(r * 2f, 0.13f, r * 2f), CarBody.Lit(CarBody.Tyre, "Tyre"), PrimitiveType.Cylinder);
            // A cylinder stands upright by default; the quarter turn lays its axis across the car,
            // along the axle.
            tyre.transform.localRotation = Quat.Euler(0f, 0f, 90f);
            w.AddComponent<SphereCollider>().radius = r;
            var wb = w.AddComponent<Rigidbody>();
            wb.mass = 1f;
            // Kinematic, so the wheel stays in place on the wreck and ignores forces; it must be
            // made dynamic before a push can move it.
            wb.isKinematic = true;
            (x < 0f ? destroyed.LeftWheels : destroyed.RightWheels).Add(wb);
        }
        // VehicleInstaller counts this layer among the loose things, so a wreck lying on a spot
        // for the spawn car makes that spot taken.
        CarBody.SetLayer(t, GameLayers.BigDynamic);
        wrecks[m.Name] = t;
        return t;
    }
}
