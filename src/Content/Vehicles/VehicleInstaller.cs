using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.GamePlay;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Extras;
using Game.GlobalComponent;
using Game.UI;
using Game.Vehicle;

namespace Cityborne.Content.Vehicles;

/// <summary>
/// Puts the cars into GamePlay: the scene's sparks, a car parked at every vehicle spawn of the city and one
/// beside the hero's spawn, his proximity sensor and seat target, and the get-in and get-out buttons.
/// </summary>
public static class VehicleInstaller
{
    public const string SpawnCarName = "SpawnCar";
    public const float SpawnCarRoomAhead = 2.5f;
    /// <summary>
    /// Spots tried in turn, in the hero's frame (right, forward, the car's yaw from his facing). Behind him on his
    /// left, within the 3 m the get-in button reaches, nose away from the fountain and its door toward him: from
    /// there the way south runs clear between the benches, the lamps and the trees to the avenue. Never on his
    /// right, where the crates and the training dummies stand for the powers and weapons.
    /// </summary>
    public static readonly (float Right, float Forward, float Yaw)[] SpawnCarSpots =
        [(-1.8f, -2.3f, 190f), (-1.7f, -2.4f, 185f)];
    public const float SensorRadius = 2.5f;

    /// <summary>The car template of each model, made once per game.</summary>
    public static IReadOnlyDictionary<VehicleList, GameObject> Templates =>
        EngineHost.Current.GetService(static _ => new TemplateSet(CarModels.All.ToDictionary(m => m.Name, m => CarBody.Build(m, VehicleParts.Current)))).ByModel;

    private sealed record TemplateSet(Dictionary<VehicleList, GameObject> ByModel);

    public static void Build(GamePlayRig rig)
    {
        _ = rig;
        if (EngineObject.FindObjectOfType<SparksHitEffect>(true) != null) return;
        var sparks = EngineObject.Instantiate(VehicleParts.Current.Sparks);
        sparks.name = "SparksHitEffect";
        sparks.AddComponent<SparksHitEffect>();
    }

    public static void Start(GamePlayRig rig)
    {
        Equip(rig.Player!);
        WireButtons();
        if (rig.City is { } city) ParkAtSpawns(city);
        ArmedVehiclesInstaller.Start(rig);
    }

    /// <summary>
    /// Parks the spawn car once the physics has taken its first steps (the spot search asks it, and it knows the
    /// city's colliders only then). The car script asks for it; the scripted runs of the powers and weapons use
    /// the ground round the spawn and keep it free.
    /// </summary>
    public static void ParkBesideSpawnSoon(GamePlayRig rig, (float Right, float Forward, float Yaw)[]? spots = null, Action<DrivableVehicle>? parked = null)
    {
        if (rig.SpawnPoint is not { } spawn) return;
        var parker = new GameObject("SpawnCarParker").AddComponent<SpawnCarParker>();
        parker.Spawn = spawn;
        parker.Spots = spots ?? SpawnCarSpots;
        parker.Parked = parked;
    }

    /// <summary>Parks the spawn car at its second physics step, then goes.</summary>
    public sealed class SpawnCarParker : Script
    {
        public Transform? Spawn;
        public (float Right, float Forward, float Yaw)[] Spots = SpawnCarSpots;
        [NotCopied] public Action<DrivableVehicle>? Parked;
        [NotCopied] private int steps;

        protected override void FixedUpdate()
        {
            if (++steps < 2 || Spawn == null) return;
            var car = ParkBesideSpawn(Spawn, Spots);
            Parked?.Invoke(car);
            Destroy(gameObject);
        }
    }

    /// <summary>The hero's proximity trigger and the seat target he takes into a car.</summary>
    public static void Equip(Game.Character.CharacterController.Player player)
    {
        player.DriverStatusPrefab ??= VehicleParts.Current.DriverStatus;
        Player.PlayerContent.EquipSensor(player);
    }

    /// <summary>The on-foot get-in button enters the chosen vehicle; every vehicle panel's get-out button leaves it.</summary>
    public static void WireButtons()
    {
        var hub = PlayerInteractionsManager.Instance;
        var panels = ControlsPanelManager.Instance;
        if (hub == null || panels == null) return;
        panels.GetControlPanel(ControlsType.Character)?.Find(PlayerSetuper.OnGroundGetIn)?.GetComponent<Button>()?.onClick.AddListener(hub.GetIntoVehicle);
        foreach (var kind in new[] { ControlsType.Car, ControlsType.Moto, ControlsType.Bike, ControlsType.Tank, ControlsType.Copter, ControlsType.Mech })
            panels.GetControlPanel(kind)?.Find("GetOutButton")?.GetComponent<Button>()?.onClick.AddListener(() => hub.GetOutFromVehicle());
    }

    public static DrivableVehicle Spawn(VehicleList model, Vector3 position, float yaw)
    {
        var go = PoolManager.Instance.GetFromPool(Templates[model], position, Quat.Euler(0f, yaw, 0f));
        return go.GetComponent<DrivableVehicle>()!;
    }

    /// <summary>One car per vehicle spawn, the models in turn.</summary>
    public static void ParkAtSpawns(CityLayout city)
    {
        int i = 0;
        foreach (var s in city.Spawns.Where(s => s.Kind == SpawnKind.Vehicle))
            Spawn(CarModels.All[i++ % CarModels.All.Count].Name, s.Position, s.Yaw);
    }

    /// <summary>
    /// The spawn car: the first of the spots (<see cref="SpawnCarSpots"/> unless given) where it stands clear of loose things and the plaza's
    /// furniture with room to drive off; the first spot when none is.
    /// </summary>
    public static DrivableVehicle ParkBesideSpawn(Transform spawn) => ParkBesideSpawn(spawn, SpawnCarSpots);

    public static DrivableVehicle ParkBesideSpawn(Transform spawn, (float Right, float Forward, float Yaw)[] spots)
    {
        var model = CarModels.Sedan;
        float baseYaw = Quat.ToEuler(spawn.rotation).Y;
        Vector3 At((float Right, float Forward, float Yaw) s) => spawn.position + Vector3.Transform(new Vector3(s.Right, 0f, s.Forward), spawn.rotation);
        var spot = spots.FirstOrDefault(s => IsClear(At(s), baseYaw + s.Yaw, model), spots[0]);
        var car = Spawn(model.Name, At(spot), baseYaw + spot.Yaw);
        car.name = SpawnCarName;
        return car;
    }

    // Loose things by overlap; the merged static furniture by the rays below, which see its exact shape.
    private static readonly int LooseMask = GameLayers.Mask(GameLayers.SmallDynamic, GameLayers.BigDynamic, GameLayers.Default);

    private static bool IsClear(Vector3 at, float yaw, CarModel m)
    {
        var turn = Quat.Euler(0f, yaw, 0f);
        var centre = at + Vector3.Transform(new Vector3(0f, m.Height * 0.5f + 0.1f, SpawnCarRoomAhead * 0.5f), turn);
        var half = new Vector3(m.Width * 0.5f + 0.3f, m.Height * 0.5f, (m.Length + SpawnCarRoomAhead) * 0.5f + 0.3f);
        if (Physics.OverlapBox(centre, half, turn, LooseMask, QueryTriggerInteraction.Ignore).Length != 0) return false;
        // The ground must be flat there too (kerbs, steps and planter rims are ground as well), under the car and ahead.
        // Rays every 40 cm: the overlap query does not see the merged furniture meshes, a ray does.
        for (float x = -m.Width * 0.5f; x <= m.Width * 0.5f + 0.01f; x += 0.4f)
            for (float z = -m.Length * 0.5f; z <= m.Length * 0.5f + SpawnCarRoomAhead + 0.01f; z += 0.4f)
            {
                var p = at + Vector3.Transform(new Vector3(x, 0f, z), turn) + Vector3.UnitY * 3f;
                if (!Physics.Raycast(p, -Vector3.UnitY, out var hit, 10f, GroundMask, QueryTriggerInteraction.Ignore) || MathF.Abs(hit.point.Y - at.Y) > 0.05f) return false;
            }
        return true;
    }

    private static readonly int GroundMask = GameLayers.Mask(GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject);
}
