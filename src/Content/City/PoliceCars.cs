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
/// The chasing cars' autopilot templates: five sensor boxes, the route planner on the car mesh, the engine's
/// voice. The officer at the wheel is the traffic's seated driver, who gets out as a fighting officer.
/// </summary>
public static class PoliceCars
{
    public const string RacerAutopilotName = "RacerAutopilot";
    /// <summary>The blocking boxes' own width: a lane's worth beside the car.</summary>
    public const float BlockingWidth = 1.5f;
    /// <summary>About how high the autopilot sits above the road (the seat, raised half a metre).</summary>
    public const float SeatHeight = 1.2f;
    /// <summary>What stops an officer's door: walls and the fixed street furniture (the ray starts inside the car's own hull, so not cars).</summary>
    public static int DoorBlockingMask => GameLayers.Mask(GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject);

    public static int SensorIgnoreLayers => GameLayers.Mask(GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.Foliage);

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
        // The ground, and the kerbside furniture and trees: at speed the long boxes swept over the sidewalk at
        // the least angle and braked the car to a stop in the road. Walls and cars still count.
        auto.SensorIgnoreLayers = SensorIgnoreLayers;
        auto.SideSensorIgnoreLayers = GameLayers.Mask(GameLayers.ComplexStaticObject);
        return go;
    }
}
