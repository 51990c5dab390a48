using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.GamePlay;
using Cityborne.Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Content.Vehicles;

/// <summary>
/// Puts the armed machines into the city: a helicopter on a downtown roof and one on the harbour quay. A
/// scripted run that flies or drives one starts the hero at its door.
/// </summary>
public static class ArmedVehiclesInstaller
{
    public const string HarbourHelicopterName = "HarbourHelicopter", RoofHelicopterName = "RoofHelicopter", HarbourTankName = "HarbourTank";
    public const string WalkerName = "QuayWalker", SpiderName = "QuaySpider", RampName = "SpiderRamp";
    public const string TargetCarName = "TankTarget";
    /// <summary>How far ahead of the tank the tank run's target car stands on the quay.</summary>
    public const float TargetCarAhead = 30f;
    /// <summary>Along the quay from the city's first line: clear of the lamps, the barriers and the metro stairs.</summary>
    public const float HarbourHelicopterX = 256f, HarbourTankX = 176f, WalkerX = 120f, SpiderX = 80f;
    /// <summary>The spider's slope: length, rise angle, and its foot's distance ahead of the spider.</summary>
    public const float RampLength = 10f, RampAngle = 30f, RampAhead = 4f;
    /// <summary>Roof props nearer than this to a roof's middle keep the helicopter off that roof.</summary>
    public const float RoofClearance = 8f;
    public const float MinRoofSide = 16f;
    /// <summary>From the vehicle's middle toward its door: inside the reach at which the hero is offered a vehicle.</summary>
    public const float DoorStandOff = 2.6f;

    /// <summary>The rig demo's scripted runs that start the hero at a machine's door: the machine's name.</summary>
    public static string? BesideFor(string? script) => script switch
    {
        "copter" or "overdowntown" or "copterhands" => HarbourHelicopterName,
        "tank" => HarbourTankName,
        "mech" => WalkerName,
        "spider" => SpiderName,
        _ => null,
    };

    public static void ForScript(string? script, GamePlayRig rig)
    {
        _ = rig;
        if (BesideFor(script) is not { } name) return;
        var stand = new GameObject("HeroToVehicle").AddComponent<StandAtDoorSoon>();
        stand.VehicleName = name;
        stand.TargetAhead = script == "tank" ? TargetCarAhead : 0f;
    }

    public static void Start(GamePlayRig rig)
    {
        FrameTheMachines();
        if (rig.City is not { } city) return;
        VehicleSpot.Place(HelicopterBody.Template, HarbourSpot(city, HarbourHelicopterX), 90f, HarbourHelicopterName);
        VehicleSpot.Place(TankBody.Template, HarbourSpot(city, HarbourTankX), 90f, HarbourTankName);
        VehicleSpot.Place(MechBody.Walker, HarbourSpot(city, WalkerX), 90f, WalkerName);
        var spider = HarbourSpot(city, SpiderX);
        VehicleSpot.Place(MechBody.Spider, spider, 90f, SpiderName);
        Ramp(spider - Vector3.UnitX * RampAhead);
        if (RoofSpot(city) is { } roof) VehicleSpot.Place(HelicopterBody.Template, roof, 0f, RoofHelicopterName);
    }

    /// <summary>
    /// Camera distance, pitch and look height of each armed machine's chase view. The helicopter's look point
    /// stands well over it, so when he looks down at the street its body sits below the crosshair, not on what he aims at.
    /// </summary>
    public static readonly (string mode, float distance, float pitch, float height)[] ChaseViews =
    [
        ("Helicopter", 16f, 14f, 7f),
        ("Tank", 11f, 5f, 2.2f),
    ];

    /// <summary>The machines are bigger than a car: their chase views stand further back and look over them.</summary>
    public static void FrameTheMachines()
    {
        if (EngineObject.FindObjectOfType<Game.Character.VehicleCameraMode>(true)?.GetComponent<Game.Character.Configuration.CarConfig>() is not { } config) return;
        foreach (var (mode, distance, pitch, height) in ChaseViews)
        {
            config.SetFloat(mode, "Distance", distance);
            config.SetFloat(mode, "DefaultYRotation", pitch);
            config.SetVector3(mode, "TargetOffset", new Vector3(0f, height, 0f));
        }
        // The helicopter turns after the view: a view that swung back behind it would hold it on its course.
        config.SetBool("Helicopter", "AutoReset", false);
    }

    /// <summary>On the quay between the harbour road and the water, nose along the quay.</summary>
    public static Vector3 HarbourSpot(CityLayout city, float alongQuay)
    {
        float roadEdge = city.Lines[0] - CityGenerator.HalfRoadWidth(city.LineKinds[0]);
        float water = city.Water.First(w => w.Name == "Harbour").Area.MaxZ;
        return new Vector3(city.Lines[0] + alongQuay, CityGenerator.SidewalkTop, (roadEdge + water) * 0.5f);
    }

    /// <summary>The middle of the widest downtown roof with nothing standing near it; none when no roof fits.</summary>
    public static Vector3? RoofSpot(CityLayout city)
    {
        Vector3? best = null;
        float bestSide = 0f;
        foreach (var b in city.Buildings.Where(b => b.District == District.Downtown))
        {
            var top = b.Parts.OrderByDescending(p => p.Top).First();
            float side = MathF.Min(top.Footprint.MaxX - top.Footprint.MinX, top.Footprint.MaxZ - top.Footprint.MinZ);
            if (side < MinRoofSide || side <= bestSide) continue;
            var c = top.Footprint.Center;
            var at = new Vector3(c.X, top.Top, c.Y);
            if (city.RoofProps.Any(p => MathF.Abs(p.Position.Y - top.Top) < 8f && Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), c) < RoofClearance)) continue;
            (best, bestSide) = (at, side);
        }
        return best;
    }

    /// <summary>Puts the hero at a named vehicle's driver door, facing it, once the physics has taken its first steps.</summary>
    public sealed class StandAtDoorSoon : Script
    {
        public string VehicleName = "";
        /// <summary>When above 0, a car is parked this far ahead of the vehicle as a target.</summary>
        public float TargetAhead;
        [NotCopied] private int steps;

        protected override void FixedUpdate()
        {
            if (++steps < 2) return;
            var hero = PlayerInteractionsManager.Instance?.Player;
            var vehicle = VehicleSpot.Named(VehicleName)?.Vehicle();
            if (hero != null && vehicle != null) StandAtDoor(hero.transform, vehicle);
            if (vehicle != null && TargetAhead > 0f)
                VehicleInstaller.Spawn(CarModels.Sedan.Name, vehicle.transform.position + vehicle.transform.forward * TargetAhead, Quat.ToEuler(vehicle.transform.rotation).Y + 90f).name = TargetCarName;
            Destroy(gameObject);
        }
    }

    /// <summary>A concrete slope rising away from its foot toward −X, the way the quay's spider walks.</summary>
    public static GameObject Ramp(Vector3 foot)
    {
        float a = RampAngle * Mathf.Deg2Rad, thick = 0.4f;
        var ramp = new GameObject(RampName) { layer = GameLayers.SimpleStaticObject };
        var centre = foot + new Vector3(-MathF.Cos(a) * RampLength * 0.5f, MathF.Sin(a) * RampLength * 0.5f - thick * 0.5f / MathF.Cos(a), 0f);
        ramp.transform.SetPositionAndRotation(centre, Quat.Euler(0f, 0f, -RampAngle));
        ramp.AddComponent<BoxCollider>().size = new Vector3(RampLength, thick, 6f);
        CarBody.Box(ramp, "Look", Vector3.Zero, new Vector3(RampLength, thick, 6f), CarBody.Lit(new Color(0.55f, 0.55f, 0.52f), "Concrete"));
        return ramp;
    }

    public static void StandAtDoor(Transform hero, DrivableVehicle vehicle)
    {
        var middle = vehicle.transform.position;
        var outward = vehicle.EnterPoint(0).position - middle;
        outward.Y = 0f;
        outward = Vector3.Normalize(outward);
        var at = middle + outward * DoorStandOff;
        var rotation = Quat.LookRotation(-outward, Vector3.UnitY);
        hero.SetPositionAndRotation(at, rotation);
        if (hero.GetComponent<Rigidbody>() is { } body) { body.position = at; body.rotation = rotation; body.velocity = Vector3.Zero; }
        Game.Character.CameraManager.Instance?.GetCurrentCameraMode()?.Reset();
    }
}
