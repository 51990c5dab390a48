/*
 * Turns the few dimensions of a CarModel into a complete car template made of primitives. Build
 * first derives the floor, belt line and half sizes, then places the parts from them, with the
 * root at ground level, +Z forward and -X on the left. Child makes empty nodes and Box makes
 * visible pieces without colliders, so collision comes from the hull, the substrate and the wheel
 * contacts alone. Cabin and Livery add what differs by shape and paint scheme. Materials come from
 * Lit, which shares them, or Glow, which makes new ones; the cached head lamp material is the one
 * static that changes. SetLayer has to run after the whole tree exists.
 */
using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Engine;
using Game.Enemy;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Content.Vehicles;

/// <summary>
/// Builds a car template from a model's numbers: a painted body with a cabin, glass, bumpers and lamps, a hull
/// collider with the health, a flat substrate it rests on while parked, four wheel contacts with tyres for
/// driving, the authored points, and its controller, model record (taillights, the seated hero) and wreck.
/// </summary>
public static class CarBody
{
    /// <summary>
    /// Full wheel travel in metres. Build also mounts each contact half of this above the wheel's
    /// radius, so changing it moves both together.
    /// </summary>
    public const float Suspension = 0.25f;
    // Per kilogram of car: a quarter of the weight sits about half-way down the travel, damped near critically, so a
    // hard turn leans the car on its springs instead of rocking it from one side's wheels to the other's.
    public const float SpringPerKg = 40f, DamperPerKg = 4.5f;
    /// <summary>Where the hull's floor sits above the ground when the car rests on its wheels.</summary>
    public const float FloorHeight = 0.38f;
    /// <summary>
    /// Gap between the car's side and the points where someone stands to get in or jumps out; a 1.9
    /// wide car puts them 1.65 from its centre line.
    /// </summary>
    public const float DoorGap = 0.7f;
    /// <summary>How far a parked car's root sits below the ground on its substrate: its tyres are drawn that much higher.</summary>
    public const float ParkedSink = 0.05f;
    public static readonly Color Glass = new(0.12f, 0.16f, 0.2f);
    public static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    public static readonly Color HeadLamp = new(1f, 0.96f, 0.8f);
    public static readonly Color TailLamp = new(1f, 0.1f, 0.05f);

    /// <summary>
    /// Plain cars take this overload; the generic one lets a DrivableCar subclass be fitted to the
    /// same body.
    /// </summary>
    public static GameObject Build(CarModel m, VehicleParts parts) => Build<DrivableCar>(m, parts);

    /// <summary>A car template of the given body kind (the transforming robot's car is one).</summary>
    public static GameObject Build<T>(CarModel m, VehicleParts parts) where T : DrivableCar
    {
        var root = GameObject.CreateTemplate("Car_" + m.Name);
        root.layer = GameLayers.BigDynamic;
        float halfW = m.Width * 0.5f, halfL = m.Length * 0.5f, r = m.WheelRadius;
        // FloorHeight holds for a 0.36 wheel; a larger wheel lifts the floor by the difference, so
        // 0.42 gives 0.44. The body, hull, substrate and points build on this value and rise with
        // it.
        float floor = FloorHeight + (r - 0.36f);
        // Top of the lower body, where cabin and glass begin: 0.93 for a sedan, 1.19 for a van.
        float beltLine = floor + (m.Shape is BodyShape.Van ? 0.75f : 0.55f);

        var body = root.AddComponent<Rigidbody>();
        body.mass = m.Mass;
        body.drag = 0.05f;
        body.angularDrag = 0.5f;
        var car = root.AddComponent<T>();
        car.MaxSpeed = m.MaxSpeed;
        car.Acceleration = m.Acceleration;
        // Kept 0.1 wider than the door points, which stand at halfW + DoorGap.
        car.ExitLeftMinDistance = halfW + 0.8f;
        car.ExitRightMinDistance = halfW + 0.8f;
        // The player's figure has no get-in clips: he sits down at once; getting out plays the exit.
        car.HasEnterAnim = false;
        car.HasExitAnim = true;

        // Look: paint, cabin with glass, bumpers, lamps.
        var look = Child(root, "Look", Vector3.Zero);
        // The model's name is part of the material name, so cars of one model share their paint
        // while two models of equal colour stay apart.
        var paint = Lit(m.Paint, "Body" + m.Name);
        var trim = Lit(m.Trim, "Trim");
        Box(look, "Lower", new Vector3(0f, (floor + beltLine) * 0.5f, 0f), new Vector3(m.Width, beltLine - floor, m.Length), paint);
        var (cabinZ, cabinL) = Cabin(m);
        float roof = m.Height;
        Box(look, "Cabin", new Vector3(0f, (beltLine + roof) * 0.5f, cabinZ), new Vector3(m.Width * 0.9f, roof - beltLine, cabinL), paint);
        var glass = GlassMaterial;
        // Each pane is centred 1 cm outside the cabin's face, so its outer side stands 3 cm proud
        // and does not flicker against the paint. The side windows do the same from 0.45 of the
        // width, half the cabin's 0.9.
        Box(look, "Windscreen", new Vector3(0f, (beltLine + roof) * 0.5f, cabinZ + cabinL * 0.5f + 0.01f), new Vector3(m.Width * 0.82f, (roof - beltLine) * 0.75f, 0.04f), glass);
        Box(look, "RearWindow", new Vector3(0f, (beltLine + roof) * 0.5f, cabinZ - cabinL * 0.5f - 0.01f), new Vector3(m.Width * 0.82f, (roof - beltLine) * 0.7f, 0.04f), glass);
        foreach (float side in new[] { -1f, 1f })
            Box(look, side < 0 ? "WindowLeft" : "WindowRight", new Vector3(side * (m.Width * 0.45f + 0.01f), (beltLine + roof) * 0.5f + 0.03f, cabinZ), new Vector3(0.04f, (roof - beltLine) * 0.65f, cabinL * 0.85f), glass);
        // The bumpers reach 12 cm beyond halfL, past the hull collider, so they are seen but touch
        // nothing.
        Box(look, "BumperFront", new Vector3(0f, floor + 0.08f, halfL + 0.05f), new Vector3(m.Width * 1.02f, 0.2f, 0.14f), trim);
        Box(look, "BumperRear", new Vector3(0f, floor + 0.08f, -halfL - 0.05f), new Vector3(m.Width * 1.02f, 0.2f, 0.14f), trim);
        var head = HeadLampMaterial;
        var tailDim = TailLampOffMaterial;
        foreach (float side in new[] { -1f, 1f })
        {
            Box(look, "HeadLamp", new Vector3(side * (halfW - 0.3f), beltLine - 0.15f, halfL + 0.01f), new Vector3(0.35f, 0.14f, 0.04f), head);
            // Built with the unlit material; the dim lamp is part of the body's look.
            Box(look, "TailLamp", new Vector3(side * (halfW - 0.25f), beltLine - 0.15f, -halfL - 0.01f), new Vector3(0.3f, 0.14f, 0.04f), tailDim);
        }
        Livery(look, m, beltLine, roof, cabinZ);

        // Hull collider with the health, the parked substrate, the driven wheels.
        var hull = Child(root, "Hull", new Vector3(0f, (floor + roof) * 0.5f, 0f));
        var box = hull.AddComponent<BoxCollider>();
        box.size = new Vector3(m.Width, roof - floor, m.Length);
        var status = hull.AddComponent<VehicleStatus>();
        status.Health = new Game.Character.Stats.CharacterStat("Health", m.Health);
        status.DestroyReplace = parts.Wreck(m);
        status.Explosion = parts.Explosion;
        status.CarSmokes = parts.Smokes;
        // Just above the bonnet and 0.6 behind the nose; it hangs from the root, so its height is
        // measured from the ground and not from the hull's centre.
        status.SmokePoint = Child(root, "SmokePoint", new Vector3(0f, beltLine + 0.05f, halfL - 0.6f));
        car.vehicleSource = hull.AddComponent<VehicleSource>();
        car.boxSource = box;

        // The offsets put the bottom 0.04 above the root and the top exactly at the hull's floor.
        // Standing on it, the car's root ends up slightly below ground, which ParkedSink makes up
        // for in the tyres.
        var substrate = Child(root, "Substrate", new Vector3(0f, floor * 0.5f + 0.02f, 0f));
        substrate.AddComponent<BoxCollider>().size = new Vector3(m.Width * 0.9f, floor - 0.04f, m.Length * 0.8f);
        car.VehicleSubstrateColider = substrate;

        var wheels = Child(root, "Wheels", Vector3.Zero);
        // Switched off before the contacts are added, so the template starts out resting on its
        // substrate. The car gets this object as Wheels.
        wheels.SetActive(false);
        // The tyres stay out of the switched-off wheel contacts, so a parked car shows them too, resting on the ground.
        var tyres = Child(root, "WheelModels", Vector3.Zero);
        car.Wheels = wheels;
        var steering = root.AddComponent<SteeringWheels>();
        // Leaves 0.35 of body beyond the tyre's edge at both ends; the 4.5 long sedan has its
        // axles at 1.54 and -1.54.
        float axle = halfL - r - 0.35f;
        foreach (var (x, z, name) in new[] { (-1f, 1f, "FrontLeft"), (1f, 1f, "FrontRight"), (-1f, -1f, "RearLeft"), (1f, -1f, "RearRight") })
        {
            // The contact is the top of the travel. With half the suspension used, the wheel's
            // centre drops to r and the tyre meets the root's ground level: 0.485 - 0.125 = 0.36
            // for a small wheel.
            var w = Child(wheels, "Wheel" + name, new Vector3(x * (halfW - 0.22f), r + Suspension * 0.5f, z * axle));
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = r;
            wc.suspensionDistance = Suspension;
            wc.mass = 20f;
            // These are per wheel and grow with mass, so light and heavy cars sink equally far.
            // For 1400 kg they come to 56,000 and 6,300; the last argument rests the spring at
            // mid-travel.
            wc.suspensionSpring = new JointSpring(m.Mass * SpringPerKg, m.Mass * DamperPerKg, 0.5f);
            // Positive z is the front axle, so the rear wheels are left out of steering.
            if (z > 0f) steering.Wheels.Add(wc);
            var model = Child(tyres, "Model" + name, new Vector3(x * (halfW - 0.22f), r + ParkedSink, z * axle));
            var tyre = Box(model, "Tyre", Vector3.Zero, Vector3.One, TyreMaterial, PrimitiveType.Cylinder);
            tyre.transform.localRotation = Quat.Euler(0f, 0f, 90f);
            // Replaces the unit size passed to Box. A cylinder primitive is 1 across and 2 tall,
            // so this gives a diameter of 2r and a width of 0.26; the rotation above lays its axis
            // across the car.
            tyre.transform.localScale = new Vector3(r * 2f, 0.13f, r * 2f);
            // Moved towards the outer side by x, its face ends at 0.145, just beyond the tyre's
            // 0.13 half width, so it stays visible.
            Box(model, "Hub", new Vector3(x * 0.12f, 0f, 0f), new Vector3(0.05f, r * 0.9f, r * 0.9f), trim);
            w.AddComponent<SimpleWheelController>().WheelModel = model.transform;
        }

        var points = Child(root, "Points", Vector3.Zero);
        // Low in the body, 0.53 up on a sedan whose hull is centred at 0.915, which makes the car
        // harder to roll over.
        car.VehiclePoints.CenterOfMass = Child(points, "CenterOfMass", new Vector3(0f, floor + 0.15f, 0.1f)).transform;
        float door = -(halfW + DoorGap);
        // Enter0 is the left door and Enter1 the right, mirrored by the sign of door; the other
        // three are further spots on the left side.
        car.VehiclePoints.EnterFromPositions =
        [
            Child(points, "Enter0", new Vector3(door, 0.05f, 0.3f)).transform,
            Child(points, "Enter1", new Vector3(-door, 0.05f, 0.3f)).transform,
            Child(points, "Enter2", new Vector3(door - 1.2f, 0.05f, 0.8f)).transform,
            Child(points, "Enter3", new Vector3(door, 0.05f, 1.0f)).transform,
            Child(points, "Enter4", new Vector3(door - 0.6f, 0.05f, -0.8f)).transform,
        ];
        car.VehiclePoints.JumpOutPosition = Child(points, "JumpOut", new Vector3(door, 0.4f, 0.3f)).transform;
        car.VehiclePoints.TrafficDriverPosition = Child(points, "TrafficDriver", new Vector3(-halfW * 0.45f, floor + 0.35f, 0.2f)).transform;

        var sounds = root.AddComponent<VehicleSound>();
        // OfType drops null entries, so clips that failed to load leave no gaps in the list.
        sounds.EngineSounds = [.. parts.EngineClips.OfType<AudioClip>()];
        sounds.GearShiftSound = parts.GearShift;
        car.SoundsPrefab = sounds;
        // Receives the measurements worked out here, so what it places can line up with this body.
        car.VehicleSpecificPrefab = parts.Record(m, floor, beltLine, roof, halfW, halfL);
        car.VehicleControllerPrefab = parts.Controller;
        SetLayer(root, GameLayers.BigDynamic);
        return root;
    }

    /// <summary>
    /// Gives the cabin's centre and length along the car. The pickup's runs from about -0.38 to
    /// 1.28, leaving the back open as a bed; Sedan takes the default arm.
    /// </summary>
    public static (float z, float length) Cabin(CarModel m) => m.Shape switch
    {
        BodyShape.Coupe => (-0.2f, m.Length * 0.38f),
        BodyShape.Estate => (-0.35f, m.Length * 0.6f),
        BodyShape.Van => (-0.25f, m.Length * 0.82f),
        BodyShape.Pickup => (0.45f, m.Length * 0.32f),
        BodyShape.OffRoader => (-0.3f, m.Length * 0.6f),
        _ => (-0.15f, m.Length * 0.45f),
    };

    /// <summary>
    /// Adds pieces over the finished body; a Plain car matches no case and gets nothing.
    /// </summary>
    private static void Livery(GameObject look, CarModel m, float belt, float roof, float cabinZ)
    {
        switch (m.Livery)
        {
            // The enum needs its namespace here because this method has the same name and would
            // hide it.
            case Vehicles.Livery.Taxi:
                Box(look, "TaxiSign", new Vector3(0f, roof + 0.1f, cabinZ), new Vector3(0.6f, 0.18f, 0.25f), Glow(new Color(1f, 0.95f, 0.6f), "TaxiSign"));
                Checker(look, m, belt, Lit(new Color(0.08f, 0.08f, 0.08f), "Checker"));
                break;
            case Vehicles.Livery.Ambulance:
                foreach (float side in new[] { -1f, 1f })
                    Box(look, "Stripe", new Vector3(side * (m.Width * 0.5f + 0.01f), belt - 0.1f, 0f), new Vector3(0.03f, 0.18f, m.Length * 0.95f), Lit(new Color(0.85f, 0.1f, 0.1f), "Stripe"));
                Box(look, "LightBar", new Vector3(0f, roof + 0.08f, cabinZ + 0.8f), new Vector3(1.1f, 0.14f, 0.25f), Glow(new Color(1f, 0.2f, 0.15f), "Beacon"));
                break;
            case Vehicles.Livery.Police:
                Box(look, "LightBlue", new Vector3(-0.3f, roof + 0.08f, cabinZ), new Vector3(0.55f, 0.14f, 0.25f), Glow(new Color(0.2f, 0.4f, 1f), "BlueLight"));
                Box(look, "LightRed", new Vector3(0.3f, roof + 0.08f, cabinZ), new Vector3(0.55f, 0.14f, 0.25f), Glow(new Color(1f, 0.15f, 0.1f), "RedLight"));
                foreach (float side in new[] { -1f, 1f })
                    Box(look, "Door", new Vector3(side * (m.Width * 0.5f + 0.01f), belt - 0.2f, 0.1f), new Vector3(0.03f, 0.35f, 1.6f), Lit(new Color(0.95f, 0.95f, 0.95f), "PoliceWhite"));
                break;
        }
    }

    private static void Checker(GameObject look, CarModel m, float belt, Material dark)
    {
        // Steps of two leave a gap after each square: centres at -1.4, -0.6, 0.2 and 1.0, each 0.4
        // long.
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < 8; i += 2)
                Box(look, "Check", new Vector3(side * (m.Width * 0.5f + 0.01f), belt - 0.08f, -1.4f + i * 0.4f), new Vector3(0.03f, 0.12f, 0.4f), dark);
    }

    // ---- pieces -------------------------------------------------------------------------------

    public static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        return go;
    }

    /// <summary>A look-only primitive: it never collides.</summary>
    public static GameObject Box(GameObject parent, string name, Vector3 centre, Vector3 size, Material material, PrimitiveType type = PrimitiveType.Cube)
    {
        var go = GameObject.CreatePrimitive(type);
        go.name = name;
        // Removed at once rather than at the end of the frame, so the primitive's own collider
        // cannot join the car's.
        foreach (var c in go.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = centre;
        go.transform.localScale = size;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return go;
    }

    /// <summary>Vehicle parts alike in colour and name share one material, so the city's tyres, trim, seats and stripes draw as one group each.</summary>
    public static Material Lit(Color c, string name) => ContentLook.SharedLit(c, name);

    /// <summary>
    /// Filled on first use and kept, since Glow would otherwise make another material for every
    /// car.
    /// </summary>
    private static Material? headLampMaterial;
    public static Material TyreMaterial => Lit(Tyre, "Tyre");
    public static Material GlassMaterial => Lit(Glass, "Glass");
    public static Material HeadLampMaterial => headLampMaterial ??= Glow(HeadLamp, "HeadLamp");
    public static Material TailLampOffMaterial => Lit(new Color(0.45f, 0.05f, 0.04f), "TailLampOff");

    /// <summary>
    /// Unlike Lit, each call returns a separate material, so the beacons and signs of two builds
    /// are not shared.
    /// </summary>
    public static Material Glow(Color c, string name) => new(Shader.emissive) { color = c, emissionColor = c, name = name };

    public static void SetLayer(GameObject root, int layer)
    {
        root.layer = layer;
        // Walks the whole tree below root, inactive children included, so the switched-off wheels
        // get the layer too.
        for (int i = 0; i < root.transform.childCount; i++) SetLayer(root.transform.GetChild(i).gameObject, layer);
    }
}
