/*
 * Builds the two motorcycle templates and the bicycle template in code, and hands out pooled
 * copies of them through Spawn. Each Templates or Template property builds on first use and keeps
 * the result as a service of the current engine host. Both Build methods follow one course: body,
 * drawn frame, hull collider, stand, wheel contacts, fall sensor, entry points, record and
 * controller, with the layers set last. Both kinds share Motorcycles.TwoWheels, which takes the
 * look of the wheel as a callback. They differ in the rider: a motorcycle's record holds a ready
 * figure with hands posed from the bar, while the bicycle carries a skeleton and an animator on
 * its own root.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Content.Vehicles;

/// <summary>One motorcycle model: its paint, size, weight (kg), top speed (km/h) and health.</summary>
public sealed record MotorcycleModel(VehicleList Name, Color Paint, Color Trim, float Length, float Mass, float MaxSpeed, float Health, float LeanAngle);

/// <summary>
/// The motorcycle templates: a frame with tank, seat and fork, a flat stand it rests on while parked, two
/// wheel contacts for riding, a fall sensor above the seat, and the model record that shows the hero astride
/// with his hands on a turning handlebar.
/// </summary>
public static class Motorcycles
{
    public const float WheelRadius = 0.33f, Suspension = 0.15f, Width = 0.8f, Height = 1.25f;
    /// <summary>
    /// The drawn seat, the rider's hips and the driver's status point are all set from this height,
    /// so they move together when it changes.
    /// </summary>
    public const float SeatHeight = 0.82f;

    public static readonly MotorcycleModel Crosser = new(VehicleList.MotoCrosser, new Color(0.9f, 0.2f, 0.1f), new Color(0.12f, 0.12f, 0.13f), 2.1f, 180f, 180f, 3000f, 35f);
    public static readonly MotorcycleModel Fighter = new(VehicleList.ShadowFighter, new Color(0.12f, 0.12f, 0.16f), new Color(0.75f, 0.75f, 0.8f), 2.2f, 210f, 200f, 3500f, 40f);
    /// <summary>
    /// Templates is built from this list, so a new model must be added here before Spawn can find
    /// it. Names must be unique, because a repeated one makes ToDictionary throw.
    /// </summary>
    public static readonly IReadOnlyList<MotorcycleModel> All = [Crosser, Fighter];

    /// <summary>
    /// The host looks its services up by type. A private record gives this dictionary a type of its
    /// own, which the bicycle's record of the same name cannot collide with.
    /// </summary>
    private sealed record TemplateSet(Dictionary<VehicleList, GameObject> ByModel);

    /// <summary>
    /// The first read builds every model in All, not just the one asked for. Later reads on the
    /// same host return the same templates, so a change made to one of them shows in copies taken
    /// afterwards.
    /// </summary>
    public static IReadOnlyDictionary<VehicleList, GameObject> Templates =>
        EngineHost.Current.GetService(static _ => new TemplateSet(All.ToDictionary(m => m.Name, Build))).ByModel;

    /// <summary>
    /// The yaw is in degrees about the vertical. A model that is not in All throws at the lookup,
    /// before the pool is touched.
    /// </summary>
    public static DrivableMotorcycle Spawn(VehicleList model, Vector3 at, float yaw) =>
        PoolManager.Instance.GetFromPool(Templates[model], at, Quat.Euler(0f, yaw, 0f)).GetComponent<DrivableMotorcycle>()!;

    /// <summary>
    /// Makes a new template at every call; Templates is what keeps one per model. The stand and the
    /// Parked model are left on and the wheel contacts off, so a fresh copy is in its parked state.
    /// </summary>
    public static GameObject Build(MotorcycleModel m)
    {
        var parts = VehicleParts.Current;
        var root = GameObject.CreateTemplate("Moto_" + m.Name);
        var body = root.AddComponent<Rigidbody>();
        body.mass = m.Mass;
        body.drag = 0.05f;
        body.angularDrag = 0.8f;
        var bike = root.AddComponent<DrivableMotorcycle>();
        bike.MaxSpeed = m.MaxSpeed;
        bike.Acceleration = 1f;
        bike.HasEnterAnim = false;
        bike.ExitLeftMinDistance = bike.ExitRightMinDistance = 1.2f;
        // The wheel centres are set in by one radius so that the tyres end exactly at the model's
        // length: for 2.1 m, 1.05 - 0.33 = 0.72 m ahead of the middle and behind it.
        float halfL = m.Length * 0.5f, axle = halfL - WheelRadius;
        var paint = CarBody.Lit(m.Paint, "Body" + m.Name);
        var trim = CarBody.Lit(m.Trim, "Trim");

        // Everything that must vanish when the bike is ridden sits under this one object: a whole
        // bike with its fork and fixed tyres. While riding, the tyres come from the wheel contacts
        // and the fork and bar from the record.
        var parked = CarBody.Child(root, "Parked", Vector3.Zero);
        Frame(parked, m, paint, trim, withFork: true);
        foreach (float z in new[] { axle, -axle }) Tyre(parked, new Vector3(0f, WheelRadius, z));
        bike.SimpleModel = parked;
        // The second frame has no fork or bar, because the record brings a pair that turns. With
        // them here, a fixed handlebar would show through the moving one.
        var look = CarBody.Child(root, "Look", Vector3.Zero);
        Frame(look, m, paint, trim, withFork: false);

        // The hull's box spans 0.4 to 1.0 m in height. It stays above the stand and leaves the
        // lower part of the tyres clear, so the suspension and not the hull carries the ridden
        // bike.
        var hull = CarBody.Child(root, "Hull", new Vector3(0f, 0.7f, 0f));
        var box = hull.AddComponent<BoxCollider>();
        box.size = new Vector3(0.5f, 0.6f, m.Length - 0.2f);
        var status = hull.AddComponent<VehicleStatus>();
        status.Health = new Game.Character.Stats.CharacterStat("Health", m.Health);
        status.Explosion = parts.Explosion;
        status.CarSmokes = parts.Smokes;
        status.SmokePoint = CarBody.Child(root, "SmokePoint", new Vector3(0f, 0.6f, 0.2f));
        bike.vehicleSource = hull.AddComponent<VehicleSource>();
        bike.boxSource = box;

        // The stand fills 0.02 to 0.38 m above the ground and is 0.8 m wide. Two wheels in line
        // cannot hold a body upright, so this flat box is what the parked bike rests on.
        var stand = CarBody.Child(root, "Stand", new Vector3(0f, 0.2f, 0f));
        stand.AddComponent<BoxCollider>().size = new Vector3(Width, 0.36f, m.Length * 0.8f);
        bike.VehicleSubstrateColider = stand;
        // The callback draws a tyre at the origin of each contact's model object, whereas the
        // parked tyres are given their full positions.
        TwoWheels(root, bike, WheelRadius, Suspension, axle, 10f, model => Tyre(model, Vector3.Zero));

        // A trigger at 1.1 to 1.6 m, about the height of the rider's upper body. It reports
        // overlaps without pushing anything, so it does not affect the ride.
        var sensor = CarBody.Child(root, "FallSensor", new Vector3(0f, 1.35f, 0.1f));
        sensor.AddComponent<BoxCollider>().isTrigger = true;
        sensor.GetComponent<BoxCollider>()!.size = new Vector3(0.6f, 0.5f, 0.8f);
        bike.BikeTrigger = sensor.AddComponent<BikeTrigger>();
        // Off on the template, so a parked copy does not start out watching for falls; it has to
        // be enabled for riding.
        bike.BikeTrigger.enabled = false;

        var points = CarBody.Child(root, "Points", Vector3.Zero);
        // Kept low, at 0.45 m, well under the seat at 0.82 m, which makes the bike less ready to
        // tip.
        bike.VehiclePoints.CenterOfMass = CarBody.Child(points, "CenterOfMass", new Vector3(0f, 0.45f, 0f)).transform;
        bike.VehiclePoints.EnterFromPositions =
        [
            // A motorcycle is got on from its right by point 0, from its left by point 1.
            CarBody.Child(points, "Enter0", new Vector3(0.8f, 0.05f, -0.1f)).transform,
            CarBody.Child(points, "Enter1", new Vector3(-0.8f, 0.05f, -0.1f)).transform,
            CarBody.Child(points, "Enter2", new Vector3(-1.6f, 0.05f, 0.4f)).transform,
            CarBody.Child(points, "Enter3", new Vector3(-0.9f, 0.05f, 0.6f)).transform,
            CarBody.Child(points, "Enter4", new Vector3(-1.2f, 0.05f, -0.8f)).transform,
        ];
        // On the left, at negative x, and 0.3 m up, so the hero is put down beside the bike and
        // not inside its hull.
        bike.VehiclePoints.JumpOutPosition = CarBody.Child(points, "JumpOut", new Vector3(-0.9f, 0.3f, 0f)).transform;
        bike.DriverStatPoint = CarBody.Child(points, "DriverStat", new Vector3(0f, SeatHeight + 0.3f, -0.2f)).transform;

        var sounds = root.AddComponent<VehicleSound>();
        // Empty slots in the clip list are dropped here, which closes the gaps: a clip's index in
        // this array may differ from its index in the shared parts. The record filters its own
        // list the same way, so the two agree.
        sounds.EngineSounds = [.. parts.EngineClips.OfType<AudioClip>()];
        sounds.GearShiftSound = parts.GearShift;
        bike.SoundsPrefab = sounds;
        bike.VehicleSpecificPrefab = Record(m, paint, trim);
        bike.VehicleControllerPrefab = Controller();
        // The root's layer is set first and the sensor's afterwards. In the other order the call
        // on the root could overwrite the sensor's layer and make it part of the bike's body.
        CarBody.SetLayer(root, GameLayers.BigDynamic);
        sensor.layer = GameLayers.CollisionSensor;
        return root;
    }

    /// <summary>The front (steered) and rear wheel contacts, off while parked, each with its model kept on it.</summary>
    public static void TwoWheels(GameObject root, DrivableVehicle vehicle, float radius, float suspension, float axle, float wheelMass, Action<GameObject> look)
    {
        // The contacts hang under one inactive object, so a single switch turns both on or off.
        var wheels = CarBody.Child(root, "Wheels", Vector3.Zero);
        wheels.SetActive(false);
        vehicle.Wheels = wheels;
        // Only the front contact is added to the steering list further down; the rear one just
        // rolls.
        var steering = root.AddComponent<SteeringWheels>();
        foreach (var (z, name) in new[] { (axle, "Front"), (-axle, "Rear") })
        {
            // The contact is mounted half the travel above the wheel's centre. For a motorcycle
            // that is 0.33 + 0.075 = 0.405 m; with the spring's rest point at 0.5, the wheel
            // settles with its centre near 0.33 m and the tyre on the ground.
            var w = CarBody.Child(wheels, "Wheel" + name, new Vector3(0f, radius + suspension * 0.5f, z));
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = radius;
            wc.suspensionDistance = suspension;
            // Stiff enough to carry the ridden bike (500 kg) at half travel.
            wc.suspensionSpring = new JointSpring(80000f, 6000f, 0.5f);
            wc.mass = wheelMass;
            if (name == "Front") steering.Wheels.Add(wc);
            // The model is a child of its own, so the wheel controller can move and spin it
            // without moving the contact it follows.
            var model = CarBody.Child(w, "Model", Vector3.Zero);
            look(model);
            var controller = w.AddComponent<SimpleWheelController>();
            controller.WheelModel = model.transform;
            controller.IsBikeWheel = true;
        }
    }

    /// <summary>
    /// Draws the parts that do not turn, for both the parked and the ridden look. Engine, tank and
    /// seat keep fixed places; tail, lamps and fork are measured from the ends, so they follow the
    /// model's length.
    /// </summary>
    private static void Frame(GameObject parent, MotorcycleModel m, Material paint, Material trim, bool withFork)
    {
        float halfL = m.Length * 0.5f;
        CarBody.Box(parent, "Engine", new Vector3(0f, 0.45f, 0.05f), new Vector3(0.36f, 0.32f, 0.55f), trim);
        CarBody.Box(parent, "Tank", new Vector3(0f, 0.82f, 0.3f), new Vector3(0.38f, 0.22f, 0.55f), paint);
        CarBody.Box(parent, "Seat", new Vector3(0f, SeatHeight, -0.35f), new Vector3(0.3f, 0.1f, 0.65f), CarBody.Lit(new Color(0.08f, 0.08f, 0.08f), "Seat"));
        CarBody.Box(parent, "Tail", new Vector3(0f, 0.78f, -halfL + 0.3f), new Vector3(0.28f, 0.14f, 0.45f), paint);
        CarBody.Box(parent, "Swingarm", new Vector3(0f, WheelRadius + 0.05f, -halfL * 0.5f), new Vector3(0.12f, 0.08f, halfL), trim);
        CarBody.Box(parent, "TailLamp", new Vector3(0f, 0.8f, -halfL + 0.06f), new Vector3(0.16f, 0.06f, 0.04f), CarBody.TailLampOffMaterial);
        CarBody.Box(parent, "HeadLamp", new Vector3(0f, 0.95f, halfL - 0.28f), new Vector3(0.18f, 0.14f, 0.06f), CarBody.HeadLampMaterial);
        // The ridden look stops here and leaves the front end to the record's steering parts.
        if (!withFork) return;
        CarBody.Box(parent, "Fork", new Vector3(0f, 0.7f, halfL - 0.38f), new Vector3(0.12f, 0.8f, 0.08f), trim).transform.localRotation = Quat.Euler(-20f, 0f, 0f);
        CarBody.Box(parent, "Bar", new Vector3(0f, 1.08f, halfL - 0.5f), new Vector3(0.72f, 0.05f, 0.05f), trim);
    }

    /// <summary>
    /// The quarter turn lays the cylinder's axis across the bike. It is applied to the tyre and not
    /// to its parent, so a wheel model that holds the tyre is free to spin about its own axis.
    /// </summary>
    private static void Tyre(GameObject parent, Vector3 at)
    {
        var tyre = CarBody.Box(parent, "Tyre", at, new Vector3(WheelRadius * 2f, 0.11f, WheelRadius * 2f), CarBody.TyreMaterial, PrimitiveType.Cylinder);
        tyre.transform.localRotation = Quat.Euler(0f, 0f, 90f);
    }

    private static GameObject Controller()
    {
        var t = GameObject.CreateTemplate("MotorcycleController");
        var c = t.AddComponent<MotorcycleController>();
        c.VehicleType = VehicleType.Motorbike;
        c.ConfigName = "Bike";
        c.EngineAudioSource = Source(t, "Engine", 0.5f);
        c.BrakeAudioSource = Source(t, "Brake", 0.35f);
        c.ScratchParticles = VehicleParts.Current.Sparks;
        return t;
    }

    /// <summary>
    /// Makes a looping source on a child object. It is silent until something plays it, and with no
    /// spatial blend it sounds equally loud wherever the camera is.
    /// </summary>
    public static AudioSource Source(GameObject t, string name, float volume)
    {
        var s = CarBody.Child(t, name, Vector3.Zero).AddComponent<AudioSource>();
        s.loop = true;
        s.playOnAwake = false;
        s.volume = volume;
        s.spatialBlend = 0f;
        return s;
    }

    /// <summary>The record shown while ridden: the fork and handlebar that turn, a brake lamp and the hero astride.</summary>
    private static MotorcycleSpecific Record(MotorcycleModel m, Material paint, Material trim)
    {
        var parts = VehicleParts.Current;
        float halfL = m.Length * 0.5f;
        var t = GameObject.CreateTemplate("MotoData_" + m.Name);
        var data = t.AddComponent<MotorcycleSpecific>();
        data.Name = m.Name;
        data.MaxLength = m.Length;
        data.MaxWidth = Width;
        data.MaxHeight = Height;
        data.HasRadio = false;
        data.MaxLeanAngle = m.LeanAngle;
        // Equal to the hands' MaxSteeringAngle in Rider. Change both together, or the arms reach
        // their end poses before or after the bar reaches its stop.
        data.HelmAngle = 30f;
        data.EngineSounds = [.. parts.EngineClips.Where(c => c != null).Select(c => c!)];
        data.GearShiftSound = parts.GearShift;
        // The steering axis leans back with the fork; the handlebar turns about it.
        var head = CarBody.Child(t, "SteeringHead", new Vector3(0f, 0.95f, halfL - 0.45f));
        head.transform.localRotation = Quat.Euler(-70f, 0f, 0f);
        // The head holds the tilt and the helm starts with no rotation, so turning the helm alone
        // steers, with zero as straight ahead. Bar and fork are its children and turn as one.
        var helm = CarBody.Child(head, "Helm", Vector3.Zero);
        CarBody.Box(helm, "Bar", new Vector3(0f, -0.05f, 0.12f), new Vector3(0.72f, 0.05f, 0.05f), trim);
        CarBody.Box(helm, "Fork", new Vector3(0f, 0.2f, -0.35f), new Vector3(0.12f, 0.08f, 0.85f), trim);
        data.Helm = helm;
        // The same spot as the front tyre of the parked model: one radius up and one radius in
        // from the front end.
        data.FrontWheelPoint = CarBody.Child(t, "FrontWheelPoint", new Vector3(0f, WheelRadius, halfL - WheelRadius));
        // Slightly larger than the frame's dim lamp and 0.02 m further back, so when it is
        // switched on it covers that lamp instead of flickering against it.
        var lamp = CarBody.Box(t, "BrakeLamp", new Vector3(0f, 0.8f, -halfL + 0.04f), new Vector3(0.17f, 0.07f, 0.04f), CarBody.Glow(CarBody.TailLamp, "TailLampOn"));
        lamp.SetActive(false);
        data.Taillights.Add(lamp);
        // Built after the helm, whose transform the hands need. The hips come 0.05 m above the
        // seat's centre, which is the top of its 0.1 m cushion.
        data.PlayerOnlySkeleton = Rider(t, new Vector3(0f, SeatHeight + 0.05f, -0.3f), helm.transform).transform;
        return data;
    }

    /// <summary>The hero astride: torso leaning to the bars, legs along the tank, arms posed from the bar's turn.</summary>
    public static GameObject Rider(GameObject parent, Vector3 seat, Transform bar)
    {
        var figure = CarBody.Child(parent, "Rider", Vector3.Zero);
        // The seat is stored as this child's local position, directly under the figure.
        // SeatedDrivers searches PlayerOnlySkeleton for its rig by name and seats other drivers by
        // that position; if it finds none, it falls back to a point 0.4 m to the left.
        var rig = CarBody.Child(figure, "metarig", seat);
        var hips = CarBody.Child(rig, "hips", Vector3.Zero);
        var suit = CarBody.Lit(new Color(0.7f, 0.1f, 0.12f), "HeroSuit");
        var dark = CarBody.Lit(new Color(0.1f, 0.14f, 0.35f), "HeroSuitDark");
        var skin = CarBody.Lit(new Color(0.85f, 0.66f, 0.52f), "HeroSkin");
        // Torso, head and shoulders all hang from the spine, so its 25 degree lean tips the whole
        // upper body forward while the hips and legs stay put.
        var spine = CarBody.Child(hips, "spine", Vector3.Zero);
        spine.transform.localRotation = Quat.Euler(25f, 0f, 0f);
        CarBody.Box(spine, "Torso", new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 0.58f, 0.24f), suit);
        CarBody.Box(spine, "Head", new Vector3(0f, 0.72f, 0.02f), new Vector3(0.22f, 0.26f, 0.24f), skin);
        CarBody.Box(spine, "Mask", new Vector3(0f, 0.78f, 0.07f), new Vector3(0.23f, 0.12f, 0.2f), dark);
        var hands = figure.AddComponent<MotorcicleHandsPositionController>();
        hands.SteeringWheel = bar;
        hands.MaxSteeringAngle = 30f;
        foreach (float side in new[] { -1f, 1f })
        {
            var shoulder = CarBody.Child(spine, side < 0 ? "shoulder.L" : "shoulder.R", new Vector3(side * 0.24f, 0.52f, 0f));
            // The arm is drawn forward from its pivot: the box covers 0 to 0.3 m and the forearm's
            // pivot sits at 0.3 m. Turning either bone therefore bends the arm at the shoulder or
            // the elbow without opening a gap.
            var upper = CarBody.Child(shoulder, "upper_arm", Vector3.Zero);
            CarBody.Box(upper, "UpperArm", new Vector3(0f, 0f, 0.15f), new Vector3(0.1f, 0.1f, 0.3f), suit);
            var fore = CarBody.Child(upper, "forearm", new Vector3(0f, 0f, 0.3f));
            CarBody.Box(fore, "Forearm", new Vector3(0f, 0f, 0.14f), new Vector3(0.09f, 0.09f, 0.28f), suit);
            CarBody.Box(fore, "Glove", new Vector3(0f, 0f, 0.3f), new Vector3(0.1f, 0.1f, 0.1f), dark);
            var arm = side < 0 ? hands.LeftArm : hands.RightArm;
            // Turning to the right the left arm reaches forward and the right one bends; to the left the other way.
            (arm.Upperarm.bone, arm.Forearm.bone) = (upper.transform, fore.transform);
            // The yaw has the opposite sign on each side, 8 degrees for the left arm and -8 for
            // the right, so both arms point inward to the bar.
            arm.Upperarm.MiddleState.rotation = new Vector3(20f, -side * 8f, 0f);
            arm.Forearm.MiddleState.rotation = new Vector3(25f, 0f, 0f);
            // In a right turn the left arm pitches only 8 and 10 degrees and so stays nearly
            // straight, while the right one takes 35 and 45 and folds. The left turn below swaps
            // the numbers, so edit the two as a pair to keep the arms mirrored.
            arm.Upperarm.TurnRightState.rotation = new Vector3(side < 0 ? 8f : 35f, -side * 8f, 0f);
            arm.Forearm.TurnRightState.rotation = new Vector3(side < 0 ? 10f : 45f, 0f, 0f);
            arm.Upperarm.TurnLeftState.rotation = new Vector3(side < 0 ? 35f : 8f, -side * 8f, 0f);
            arm.Forearm.TurnLeftState.rotation = new Vector3(side < 0 ? 45f : 10f, 0f, 0f);
            // The legs are plain boxes under the hips with fixed angles; no bone moves them while
            // riding.
            var thigh = CarBody.Box(hips, "Thigh", new Vector3(side * 0.17f, -0.02f, 0.2f), new Vector3(0.15f, 0.15f, 0.45f), dark);
            thigh.transform.localRotation = Quat.Euler(15f, 0f, 0f);
            var shin = CarBody.Box(hips, "Shin", new Vector3(side * 0.2f, -0.3f, 0.38f), new Vector3(0.13f, 0.45f, 0.13f), dark);
            shin.transform.localRotation = Quat.Euler(-20f, 0f, 0f);
        }
        // Must follow the loop, since the pose needs the bones and the three states of both arms.
        // It leaves the arms at straight ahead before the figure is hidden.
        hands.Pose(0f);
        figure.SetActive(false);
        return figure;
    }
}

/// <summary>
/// The bicycle template: a light frame on two thin wheels, a flat stand it rests on while parked, a fall
/// sensor, the rider skeleton the hero is seated on and the animator that pedals him.
/// </summary>
public static class Bicycles
{
    public const float WheelRadius = 0.34f, Suspension = 0.15f, Length = 1.75f, MaxSpeed = 45f, Mass = 20f;
    public const string RiderControllerName = "BikeRider";
    /// <summary>
    /// The point where the rider's hips go. The saddle is drawn 0.03 m lower, so its top, at 0.945
    /// m, lies just under them.
    /// </summary>
    public static readonly Vector3 Seat = new(0f, 0.95f, -0.28f);
    public static readonly Color Paint = new(0.15f, 0.6f, 0.75f);

    private sealed record TemplateSet(GameObject Bike);

    /// <summary>
    /// Built at the first read and then kept by the host, like the motorcycles' templates, so each
    /// spawned bicycle is a copy of the same object.
    /// </summary>
    public static GameObject Template => EngineHost.Current.GetService(static _ => new TemplateSet(Build())).Bike;

    public static DrivableBike Spawn(Vector3 at, float yaw) =>
        PoolManager.Instance.GetFromPool(Template, at, Quat.Euler(0f, yaw, 0f)).GetComponent<DrivableBike>()!;

    /// <summary>
    /// Follows the motorcycle's Build with lighter parts, but puts the rider's skeleton and
    /// animator on the bike itself and gives its status no smoke or explosion.
    /// </summary>
    public static GameObject Build()
    {
        var parts = VehicleParts.Current;
        var root = GameObject.CreateTemplate("Bicycle");
        var body = root.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.angularDrag = 0.8f;
        var bike = root.AddComponent<DrivableBike>();
        bike.MaxSpeed = MaxSpeed;
        bike.ExitLeftMinDistance = bike.ExitRightMinDistance = 1f;
        var paint = CarBody.Lit(Paint, "BodyBike");
        var trim = CarBody.Lit(new Color(0.15f, 0.15f, 0.16f), "Trim");
        // 0.875 - 0.34 = 0.535 m: the tyres end exactly at the bicycle's length.
        float axle = Length * 0.5f - WheelRadius;

        // The whole frame, with fork and bar, is drawn once and serves both parked and ridden.
        // Only the wheels have two versions.
        var look = CarBody.Child(root, "Look", Vector3.Zero);
        var down = CarBody.Box(look, "DownTube", new Vector3(0f, 0.55f, 0.18f), new Vector3(0.05f, 0.05f, 0.75f), paint);
        down.transform.localRotation = Quat.Euler(35f, 0f, 0f);
        CarBody.Box(look, "TopTube", new Vector3(0f, 0.82f, 0.1f), new Vector3(0.05f, 0.05f, 0.72f), paint);
        CarBody.Box(look, "SeatTube", new Vector3(0f, 0.66f, -0.26f), new Vector3(0.05f, 0.62f, 0.05f), paint);
        CarBody.Box(look, "Saddle", Seat - new Vector3(0f, 0.03f, 0f), new Vector3(0.14f, 0.05f, 0.26f), trim);
        CarBody.Box(look, "Stays", new Vector3(0f, 0.42f, -0.5f), new Vector3(0.05f, 0.05f, 0.5f), paint);
        CarBody.Box(look, "Fork", new Vector3(0f, 0.62f, axle - 0.05f), new Vector3(0.05f, 0.6f, 0.05f), trim).transform.localRotation = Quat.Euler(-15f, 0f, 0f);
        CarBody.Box(look, "Bar", new Vector3(0f, 1.02f, axle - 0.15f), new Vector3(0.58f, 0.04f, 0.04f), trim);
        CarBody.Box(look, "Crank", new Vector3(0f, 0.36f, 0f), new Vector3(0.08f, 0.16f, 0.16f), trim);

        // The box spans 0.4 to 0.9 m in height and stops 0.2 m short of each end, so it clears the
        // stand below it and leaves the wheels to meet the ground.
        var hull = CarBody.Child(root, "Hull", new Vector3(0f, 0.65f, 0f));
        var box = hull.AddComponent<BoxCollider>();
        box.size = new Vector3(0.3f, 0.5f, Length - 0.4f);
        var status = hull.AddComponent<VehicleStatus>();
        status.Health = new Game.Character.Stats.CharacterStat("Health", 1500f);
        bike.vehicleSource = hull.AddComponent<VehicleSource>();
        bike.boxSource = box;

        var stand = CarBody.Child(root, "Stand", new Vector3(0f, 0.2f, 0f));
        stand.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.36f, Length * 0.7f);
        bike.VehicleSubstrateColider = stand;
        // Holds just the two fixed wheels, unlike the motorcycle's Parked, which is a full bike.
        // Hiding it takes away no part of the frame.
        var parked = CarBody.Child(root, "Parked", Vector3.Zero);
        foreach (float z in new[] { axle, -axle }) Rim(parked, new Vector3(0f, WheelRadius, z), trim);
        bike.SimpleModel = parked;
        // Uses the same contacts as the motorcycle, stiff spring included, but with wheels of 3 kg
        // and the thin rim for a look.
        Motorcycles.TwoWheels(root, bike, WheelRadius, Suspension, axle, 3f, model => Rim(model, Vector3.Zero, trim));

        var sensor = CarBody.Child(root, "FallSensor", new Vector3(0f, 1.45f, 0f));
        var trigger = sensor.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(0.5f, 0.5f, 0.6f);
        bike.BikeTrigger = sensor.AddComponent<BikeTrigger>();
        bike.BikeTrigger.enabled = false;

        var points = CarBody.Child(root, "Points", Vector3.Zero);
        bike.VehiclePoints.CenterOfMass = CarBody.Child(points, "CenterOfMass", new Vector3(0f, 0.45f, 0f)).transform;
        // The order matters and differs from the motorcycle's: point 0 is on the left here and
        // point 1 on the right. The other three lie further out on the left.
        bike.VehiclePoints.EnterFromPositions =
        [
            CarBody.Child(points, "Enter0", new Vector3(-0.6f, 0.05f, -0.2f)).transform,
            CarBody.Child(points, "Enter1", new Vector3(0.6f, 0.05f, -0.2f)).transform,
            CarBody.Child(points, "Enter2", new Vector3(-1.4f, 0.05f, 0.3f)).transform,
            CarBody.Child(points, "Enter3", new Vector3(-0.8f, 0.05f, 0.5f)).transform,
            CarBody.Child(points, "Enter4", new Vector3(-1.1f, 0.05f, -0.7f)).transform,
        ];
        bike.VehiclePoints.JumpOutPosition = CarBody.Child(points, "JumpOut", new Vector3(-0.8f, 0.3f, 0f)).transform;
        bike.DriverStatPoint = CarBody.Child(points, "DriverStat", Seat + new Vector3(0f, 0.3f, 0f)).transform;

        RiderRig(root, bike);
        var data = GameObject.CreateTemplate("BikeData");
        var record = data.AddComponent<VehicleSpecific>();
        record.Name = VehicleList.Bike;
        record.MaxLength = Length;
        record.MaxWidth = 0.6f;
        record.MaxHeight = 1.2f;
        record.HasRadio = false;
        bike.VehicleSpecificPrefab = record;
        bike.VehicleControllerPrefab = Controller();
        // As on the motorcycle, the sensor gets its layer after the root does. RiderRig has
        // already run by now, so the rider's bones are in place under the root when this call is
        // made.
        CarBody.SetLayer(root, GameLayers.BigDynamic);
        sensor.layer = GameLayers.CollisionSensor;
        return root;
    }

    /// <summary>
    /// Draws a bicycle wheel, thinner than the motorcycle's tyre and with a hub. The hub needs no
    /// turn of its own because it is a cube.
    /// </summary>
    private static void Rim(GameObject parent, Vector3 at, Material trim)
    {
        var tyre = CarBody.Box(parent, "Tyre", at, new Vector3(WheelRadius * 2f, 0.05f, WheelRadius * 2f), CarBody.TyreMaterial, PrimitiveType.Cylinder);
        tyre.transform.localRotation = Quat.Euler(0f, 0f, 90f);
        CarBody.Box(parent, "Hub", at, new Vector3(0.07f, 0.07f, 0.07f), trim);
    }

    /// <summary>The skeleton the hero is seated on (posed astride, hips on the saddle) and the animator that rides it.</summary>
    private static void RiderRig(GameObject root, DrivableBike bike)
    {
        // Skeleton and clips both come from the hero's own recipe, so the bone paths in the clips
        // match the bones made here.
        var hero = People.Models.PeopleCatalog.Find(People.Models.PeopleCatalog.Player)!;
        var clips = People.PeopleContent.Clips(hero);
        // Straight under the bike, so the bike's animator finds it (and the hero's, seated beside it) by path.
        People.Models.PersonBuilder.Skeleton(root.transform, hero.body);
        // The pose must be written before the hips are measured below. With the unposed skeleton
        // the offset would be wrong, and he would sit beside or above the saddle.
        SeatedDrivers.Sample(root.transform, clips[People.Animations.ClipNames.SitOnBike], 0f);
        var rig = root.transform.Find(DummyDriver.MetarigName)!;
        var hips = DummyDriver.FindHips(root.transform)!;
        // Shifts the rig by the gap between saddle and hips. If the hips stood at 1.0 m above the
        // root, the rig would move by -0.05 m in height and -0.28 m in z. This relies on the
        // template's root having no rotation or scale.
        rig.localPosition += Seat - (hips.position - root.transform.position);
        bike.metarig = rig;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = RiderController(clips);
        // The clips move the rider on the saddle, never the bike.
        animator.applyRootMotion = false;
        // Off until the bike is ridden, so a parked bicycle does not spend time posing bones that
        // nobody sits on.
        animator.enabled = false;
    }

    /// <summary>
    /// The states lead one way, from Wait through GetOn to Ride, and no transition made here goes
    /// back.
    /// </summary>
    private static AnimatorController RiderController(People.Animations.ClipSet c)
    {
        var k = new People.Animations.ControllerKit(RiderControllerName, c);
        // The parameter names are BikeAnimatorController's own constants, so the component that
        // sets them and this graph cannot drift apart in spelling.
        k.Floats(BikeAnimatorController.SteerParam, BikeAnimatorController.SpeedParam);
        k.Ints(BikeAnimatorController.DirectionParam);
        k.Bools(BikeAnimatorController.ReversParam, BikeAnimatorController.SitParam, BikeAnimatorController.EnterParam);
        var m = k.controller.AddLayer("Base Layer").stateMachine;
        var wait = People.Animations.ControllerKit.State(m, "Wait", c[People.Animations.ClipNames.SitOnBike]);
        m.defaultState = wait;
        var getOn = People.Animations.ControllerKit.State(m, "GetOn", c[People.Animations.ClipNames.GetOnBike]);
        var ride = People.Animations.ControllerKit.State(m, "Ride", c[People.Animations.ClipNames.SitOnBike]);
        // The speed parameter scales how fast the clip plays, so one clip serves for any pace, and
        // at zero the legs stand still.
        ride.speedParameter = BikeAnimatorController.SpeedParam;
        ride.speedParameterActive = true;
        People.Animations.ControllerKit.If(People.Animations.ControllerKit.To(wait, getOn, 0.1f), BikeAnimatorController.EnterParam);
        // GetOn has two ways out: near the end of its clip, or sooner if the sit parameter is set.
        // A rider who is already seated need not wait for the climb to finish.
        People.Animations.ControllerKit.AtEnd(getOn, ride, 0.9f, 0.2f);
        People.Animations.ControllerKit.If(People.Animations.ControllerKit.To(getOn, ride, 0.2f), BikeAnimatorController.SitParam);
        return k.controller;
    }

    private static GameObject Controller()
    {
        var t = GameObject.CreateTemplate("BikeController");
        var c = t.AddComponent<BikeController>();
        c.VehicleType = VehicleType.Bicycle;
        c.ConfigName = "Bike";
        c.EngineTorque = 900f;
        // Sits beside the bike controller on the same template, so taking the controller also
        // brings the part that goes with the rider's animator.
        t.AddComponent<BikeAnimatorController>();
        return t;
    }
}
