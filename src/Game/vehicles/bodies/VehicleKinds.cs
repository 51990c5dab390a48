using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>The vehicle kinds; the animator parameter "VehicleType" takes the same numbers.</summary>
public enum VehicleType
{
    None = -1, Car = 0, Any = 1, Motorbike = 2, Bicycle = 3, Tank = 4, Copter = 5, Boat = 6, Plane = 7, Mech = 8,
}

public enum VehicleDoor { LeftDoor = 0, RightDoor = 1 }

/// <summary>The vehicle models; quests, achievements and the log compare these names.</summary>
public enum VehicleList
{
    None = 0, Guardian = 1, Quester = 2, Glacier = 3, SteelSnake = 4, Swallow = 5, Arancione = 6, SkyRay = 7, Stag = 8,
    Bike = 9, MamasCar = 10, OffRoader = 11, Van = 12, Universal = 13, Ambulance = 14, Police = 15, Helicopter = 16,
    MotoCrosser = 17, ShadowFighter = 18, RateSpacer = 19, Landslide = 20, Longcarr = 21, Brute = 22, Taxi = 23,
    Stomper = 24, Spider = 25, Steam = 26, Skull = 27, Skywhisk = 28, HoneyBadger = 29, Sparkline = 30, MisterSmall = 31,
}

/// <summary>
/// The game mode chosen in the main menu (raw preference "Mode"), read once per scene: 0 is the open world,
/// anything else a mini-game, where vehicles are never dropped by distance and add no walk obstacle.
/// </summary>
public static class VehicleGameMode
{
    public const string PreferenceKey = "Mode";

    private sealed class Cache { public Scene? Scene; public bool OpenWorld; }

    public static bool IsOpenWorld
    {
        get
        {
            var cache = EngineHost.Current.GetService(static _ => new Cache());
            var scene = SceneManager.GetActiveScene();
            if (!ReferenceEquals(cache.Scene, scene))
            {
                cache.Scene = scene;
                cache.OpenWorld = PlayerPrefs.GetInt(PreferenceKey, 0) == 0;
            }
            return cache.OpenWorld;
        }
    }
}

/// <summary>Marker on a vehicle's collider object that sensors recognise.</summary>
public sealed class VehicleSource : Script
{
    [NotCopied] private BoxCollider? sourceCollider;
    [NotCopied] private DrivableVehicle? owner;

    public BoxCollider? SourceCollider => sourceCollider ??= GetComponent<BoxCollider>();

    public DrivableVehicle? RootVehicle
    {
        get => owner ??= GetComponentInParent<DrivableVehicle>();
        set => owner = value;
    }
}

/// <summary>A vehicle's sound set: engine clips per gear and the gear-shift sound.</summary>
public sealed class VehicleSound : Script
{
    public AudioClip? GearShiftSound;
    public List<AudioClip> EngineSounds = new();
}

/// <summary>The steered wheels of a car.</summary>
public sealed class SteeringWheels : Script
{
    public List<WheelCollider> Wheels = new();
}

/// <summary>Passes the contacts of its own collider to a vehicle's contact handling.</summary>
public sealed class OnCollisionEnterRerouting : Script
{
    public DrivableVehicle? Reciever;

    protected override void OnCollisionEnter(Collision collision) => Reciever?.HandleContact(collision);
}

/// <summary>Layer numbers the vehicles compare contacts against.</summary>
internal static class VehicleLayers
{
    public static readonly int StaticMask = GameLayers.Mask(GameLayers.ComplexStaticObject, GameLayers.SimpleStaticObject, GameLayers.Terrain);
}
