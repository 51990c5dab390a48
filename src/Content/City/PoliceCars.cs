using System.Numerics;
using Cityborne.Content.Npc;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Enemy;
using Game.GlobalComponent;
using Game.Traffic;
using Game.Vehicle;

namespace Cityborne.Content.City;

/// <summary>
/// The chasing cars' crews: the autopilot templates (five sensor boxes, the route planner on the car mesh, the
/// engine's voice) and the officer at the wheel of a police car, who gets out as a fighting officer.
/// </summary>
public static class PoliceCars
{
    public const string OfficerDriverName = "PoliceCarDriver", RacerAutopilotName = "RacerAutopilot";
    public static readonly string[] Officers = ["Police_0", "Police_1"];
    /// <summary>The blocking boxes' own width: a lane's worth beside the car.</summary>
    public const float BlockingWidth = 1.5f;
    /// <summary>About how high the autopilot sits above the road (the seat, raised half a metre).</summary>
    public const float SeatHeight = 1.2f;
    /// <summary>What stops an officer's door: walls and the fixed street furniture (the ray starts inside the car's own hull, so not cars).</summary>
    public static int DoorBlockingMask => GameLayers.Mask(GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject);

    /// <summary>An autopilot template of the type: sensors under "Triggers", the agent on "Navigator".</summary>
    public static GameObject Autopilot(string name, Type kind)
    {
        var go = GameObject.CreateTemplate(name);
        go.layer = GameLayers.BigDynamic;
        var triggers = new GameObject("Triggers") { layer = GameLayers.BigDynamic };
        triggers.transform.SetParent(go.transform, false);
        foreach (var s in Enum.GetValues<Sensor>())
        {
            var box = new GameObject(s + "Sensor") { layer = GameLayers.BigDynamic };
            box.transform.SetParent(triggers.transform, false);
            var c = box.AddComponent<BoxCollider>();
            c.isTrigger = true;
            c.size = new Vector3(s is Sensor.LeftBlocking or Sensor.RightBlocking ? BlockingWidth : 1f, 1f, 1f);
            box.AddComponent<CollisionTrigger>().SensorType = s;
        }
        var nav = new GameObject("Navigator");
        nav.transform.SetParent(go.transform, false);
        var agent = nav.AddComponent<NavMeshAgent>();
        agent.agentTypeID = CityNavigation.CarAgent;
        agent.updatePosition = false;
        agent.updateRotation = false;
        agent.speed = 20f;
        agent.autoBraking = false;
        // The autopilot rides at the seat, above the road the car mesh lies on.
        agent.baseOffset = SeatHeight;
        agent.enabled = false;
        var source = go.AddComponent<AudioSource>();
        source.loop = true;
        source.spatialBlend = 1f;
        var auto = (Autopilot)go.AddComponent(kind);
        auto.Triggers = triggers;
        auto.DropPassengersBlockingLayer = DoorBlockingMask;
        auto.SensorIgnoreLayers = GameLayers.Mask(GameLayers.Terrain);
        return go;
    }

    /// <summary>The seated officer of a police car.</summary>
    public static GameObject OfficerDriver()
    {
        var go = GameObject.CreateTemplate(OfficerDriverName);
        go.AddComponent<OfficerAtWheel>();
        var status = go.AddComponent<DriverStatus>();
        status.Faction = Faction.Police;
        go.GetComponent<OfficerAtWheel>()!.DriverStatus = status;
        return go;
    }

    /// <summary>Seats an officer in every police car the traffic sends.</summary>
    public static VehicleDriversWeight Drivers(Transform parent, GameObject policeCar, Func<string, Func<GameObject>, GameObject> template)
    {
        var go = new GameObject("VehicleDriversWeight");
        go.transform.SetParent(parent, false);
        var weights = go.AddComponent<VehicleDriversWeight>();
        var driver = template(OfficerDriverName, OfficerDriver);
        var d = new VehicleDriversWeight.VehicleDistribution { Vehicle = policeCar };
        d.Distribution.Chances.Add(new Chance { Prefab = driver, Percent = 100f });
        weights.VehicleDistributions = [d];
        return weights;
    }
}

/// <summary>A police officer at the wheel: getting out, one of the police people takes his place by the driver's door and fights the hero.</summary>
public sealed class OfficerAtWheel : DummyDriver
{
    public override void InitOutOfVehicle(bool force, HitEntity? disturber, bool isReplaceOnRagdoll)
    {
        var car = GetComponentInParent<DrivableVehicle>();
        OutOfVehicleStatus = null;
        if (car != null && !DriverDead)
        {
            var at = car.transform.position - car.transform.right * car.ExitLeftMinDistance + Vector3.UnitY * 0.1f;
            var officer = StreetPeople.Place(PoliceCars.Officers[Cityborne.Engine.Random.Range(0, PoliceCars.Officers.Length)] + NpcTemplates.Suffix, at, car.transform.eulerAngles.Y);
            if (officer != null)
            {
                OutOfVehicleStatus = officer;
                var npc = officer.GetComponent<BaseNPC>();
                BaseControllerNPC? c = null;
                npc?.WaterSensor?.Reset();
                npc?.ChangeController(NPCControllerType.Smart, out c);
                if (c is SmartHumanoidController smart && disturber != null)
                {
                    smart.AddTarget(disturber, false);
                    smart.InitBackToDummyLogic();
                }
            }
        }
        base.InitOutOfVehicle(force, disturber, isReplaceOnRagdoll);
    }
}
