using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Content.World;

/// <summary>Scripted play with the city's own mechanisms: the rig demo and the end-to-end tests share them.</summary>
public static class WorldScripts
{
    public static RigStep[]? Named(string name) => name switch
    {
        "props" => Props(),
        "metro" => MetroRide(),
        _ => null,
    };

    /// <summary>What a script staged, for the tests to look at afterwards.</summary>
    public sealed class Staged
    {
        public PseudoDynamicObject? Bench;
        public readonly List<PseudoDynamicObject> Row = new();
        public DrivableVehicle? Car;
        public DoorOpenerOnlyPlayer? Door;
    }

    /// <summary>
    /// A bench before the hero, kicked; then into the spawn car and through a row of bins and hydrants
    /// on its way.
    /// </summary>
    public static RigStep[] Props(Staged? staged = null)
    {
        staged ??= new Staged();
        PropStage? stage = null;
        Vector3 lane = Vector3.UnitZ;
        return
        [
            // Off the fountain into the open plaza first, where the bench has room to fly.
            new(1.0f, []),
            new(0.8f, [], LookX: 1f),
            new(1.5f, [KeyCode.W]),
            new(0.8f, [], Do: () =>
            {
                stage = new PropStage();
                var hero = Hero();
                staged.Bench = stage.Place(PropKind.Bench, hero.position + hero.forward * 1.6f, Quat.ToEuler(hero.rotation).Y);
            }),
            new(0.2f, [], Buttons: [Game.Character.Superpowers.SuperKick.SuperKickAxisName]),
            new(2.5f, []),
            // To a long straight road nearby, where the car can get up to speed, beside a car in its lane.
            new(0.5f, [], Do: () =>
            {
                var (at, way) = Lane(EngineObject.FindObjectOfType<GamePlayRig>()!.City!, Hero().position);
                lane = way;
                staged.Car = VehicleInstaller.Spawn(CarModels.Sedan.Name, at, MathF.Atan2(way.X, way.Z) * Mathf.Rad2Deg);
                var right = new Vector3(way.Z, 0f, -way.X);
                // Beside the driver's door, within reach of the get-in button.
                PlaceHero(at - right * 2.5f, Quat.LookRotation(right));
            }),
            new(0.2f, [KeyCode.E]),
            new(3.0f, []),
            new(3.0f, [KeyCode.W]),
            new(6.0f, [KeyCode.W], Do: () =>
            {
                var car = staged.Car!.transform.position;
                for (int i = 0; i < 5; i++)
                    staged.Row.Add(stage!.Place(i % 2 == 0 ? PropKind.Bin : PropKind.Hydrant, car + lane * (14f + i * 5f), 0f));
            }),
            // Through the row at speed, then stop before getting out.
            new(2.0f, [KeyCode.S]),
            // Out of the car and up to the nearest garage door, which opens as he comes.
            new(0.2f, [KeyCode.E]),
            new(2.5f, []),
            new(0.2f, [], Do: () =>
            {
                // W walks the way the camera looks, so the door chosen faces the camera (more or less: he is
                // placed to walk straight up to its front whatever the angle).
                var hero = Hero();
                var look = Camera.main!.transform.forward with { Y = 0f };
                look = Vector3.Normalize(look);
                // Not the one the car he left stands before: a door stays shut on a car in its doorway.
                var car = staged.Car != null && staged.Car.gameObject.activeInHierarchy ? staged.Car.transform.position : (Vector3?)null;
                staged.Door = EngineObject.FindObjectsOfType<DoorOpenerOnlyPlayer>()
                    .Where(d => d.name.StartsWith("Garage", StringComparison.Ordinal) && Vector3.Dot(d.transform.forward, look) < -0.5f
                        && d.DoorwayBodies.Count == 0 && (car is not { } c || Vector3.Distance(d.transform.position, c) > ParkedCarClearance))
                    .MinBy(d => Vector3.Distance(d.transform.position, hero.position));
                if (staged.Door == null) return;
                var front = staged.Door.transform;
                PlaceHero(front.position + front.forward * 1.2f - look * 6f, Quat.LookRotation(look));
            }),
            new(1.0f, []),
            new(1.6f, [KeyCode.W]),
            new(2.5f, []),
        ];
    }

    /// <summary>How far the door he walks to stands from the car he left: his walk up to it and its doorway are clear of it.</summary>
    public const float ParkedCarClearance = 10f;

    /// <summary>The start of the right-hand lane of the nearest long straight road, and its way.</summary>
    public static (Vector3 at, Vector3 way) Lane(CityLayout city, Vector3 near)
    {
        var road = city.Roads.Where(r => !r.OnBridge && Vector3.Distance(r.From, r.To) >= 70f)
            .MinBy(r => Vector3.Distance((r.From + r.To) * 0.5f, near))!;
        var way = Vector3.Normalize(road.To - road.From);
        var right = new Vector3(way.Z, 0f, -way.X);
        return (road.From + way * 8f + right * road.HalfWidth * 0.5f, way);
    }

    /// <summary>
    /// Wanted with two stars, he walks up to the nearest station, taps its button and goes down; on the map
    /// he taps the farthest station twice and comes up there, no longer wanted.
    /// </summary>
    public static RigStep[] MetroRide(MetroTrip? trip = null)
    {
        trip ??= new MetroTrip();
        return
        [
            new(1.0f, []),
            new(1.5f, [], Do: () =>
            {
                Game.Managers.FactionsManager.InstanceOrNull?.ChangePlayerRelations(Game.Character.CharacterController.Faction.Police, -4f);
                var hero = Hero();
                var stations = MetroManager.Instance.Metros;
                trip.From = stations.MinBy(m => Vector3.Distance(m.transform.position, hero.position));
                trip.To = stations.MaxBy(m => Vector3.Distance(m.transform.position, trip.From!.transform.position));
                var at = trip.From!.EnterPoint!;
                PlaceHero(at.position, Quat.LookRotation(-at.forward));
            }),
            new(0.2f, [], Do: () =>
            {
                trip.Offered = PlayerInteractionsManager.Instance?.GetInMetroButton?.activeSelf == true;
                // The player's tap on the button; the map taps come while the game stands paused.
                PlayerInteractionsManager.Instance?.GetInMetroButton?.GetComponent<Button>()?.onClick.Invoke();
                new GameObject("Map taps").AddComponent<MetroMapTaps>().Trip = trip;
            }),
            new(4.0f, []),
            new(2.0f, []),
        ];
    }

    /// <summary>What the metro script did, for the tests.</summary>
    public sealed class MetroTrip
    {
        public Metro? From, To;
        public bool Offered, MapShown;
    }

    /// <summary>Taps on the metro map in real time (the game is paused under it): the far station, then again to ride.</summary>
    public sealed class MetroMapTaps : Script
    {
        public const float First = 1.5f, Second = 3f;
        public MetroTrip? Trip;
        [NotCopied] private float shown;
        [NotCopied] private int taps;

        protected override void Update()
        {
            if (Trip?.To?.MetroMark is not { } mark) return;
            if (MetroPanel.Instance is not { isActiveAndEnabled: true }) { if (taps >= 2) Destroy(gameObject); return; }
            Trip.MapShown = true;
            shown += Time.unscaledDeltaTime;
            if ((taps == 0 && shown >= First) || (taps == 1 && shown >= Second))
            {
                // The demo's shots run on game time, which stands still under the map: the map gets its own.
                if (Environment.GetEnvironmentVariable("RIG_DEMO_SHOTS") is { Length: > 0 } shots) ScreenCapture.CaptureScreenshot($"{shots}map{taps}.png");
                taps++;
                mark.MarckOnClick();
            }
        }
    }

    private static Transform Hero() => PlayerInteractionsManager.Instance!.Player!.transform;

    // A jump across the city passes through buildings: the anti-tunnelling guard must hear of it, or it pulls him back.
    private static void PlaceHero(Vector3 at, Quaternion rotation) => PlayerInteractionsManager.Instance!.Player!.PlaceAt(at, rotation);
}
