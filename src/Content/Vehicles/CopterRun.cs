using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.GamePlay;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Content.Vehicles;

/// <summary>
/// The copter run's hands on the controls, as a player flies: the view swings to where he wants to go and the
/// helicopter turns after it, W and S hold the speed, Space and C the height; over the target row the view
/// rests on the first car of the order still standing. The row is parked on the avenue nearest downtown's middle,
/// so a grown city keeps the run aimed at it.
/// </summary>
public sealed class CopterRun : Script
{
    public const string TargetPrefix = "CopterTarget";
    public static readonly VehicleList[] TargetModels = [VehicleList.MamasCar, VehicleList.Arancione, VehicleList.Taxi];
    /// <summary>Between the row's cars along the kerb, and from the kerb to their middles.</summary>
    public const float TargetSpacing = 9f, KerbInset = 2.2f;
    public const float CruiseHeight = 50f, AimHeight = 28f;
    /// <summary>How far short of the row the helicopter hovers while it fires, and how far past it he gets out.</summary>
    public const float HoverShort = 32f, OutPast = 25f;
    /// <summary>How far before and past the avenue stretch the benchmark's crossing of downtown runs.</summary>
    public const float CrossRunUp = 250f;
    /// <summary>
    /// Degrees of view error that take the whole stick. A full stick turns the view about two degrees a frame and
    /// the view answers a frame late: a push worth half the error settles without swinging round the car.
    /// </summary>
    public const float FullStickAt = 4f;
    /// <summary>The view's pitch in flight: a little down, to see the street ahead.</summary>
    public const float FlightPitch = -12f, CrossingPitch = -35f;

    private enum Stage { Idle, Fly, Aim, Out }

    public DrivableHelicopter? Helicopter;
    [NotCopied] public readonly List<DrivableVehicle> Targets = new();
    [NotCopied] private readonly List<VehicleStatus> statuses = new();
    [NotCopied] private readonly Queue<Vector3> route = new();
    [NotCopied] private Stage stage;
    [NotCopied] private int[] order = [];
    [NotCopied] private Vector3 along, rowStart;
    [NotCopied] private bool parkPending;
    [NotCopied] private float cruise = CruiseHeight, flightPitch = FlightPitch;
    [NotCopied] private readonly HashSet<KeyCode> held = new();

    /// <summary>Row cars seen burning, and seen blown up, since the row was parked.</summary>
    public int Burning => burning.Count;
    public int BlownUp => blown.Count;
    [NotCopied] private readonly HashSet<int> burning = new(), blown = new();
    [NotCopied] private readonly Dictionary<int, Vector3> lastSeen = new();

    public static CopterRun? Current => FindObjectOfType<CopterRun>();

    /// <summary>The stretch of avenue nearest downtown's middle: its end nearer <paramref name="approach"/>, its unit direction and length.</summary>
    public static (Vector3 from, Vector3 along, float length) TargetStretch(CityLayout city, Vector3 approach)
    {
        var blocks = city.Blocks.Where(b => b.District == District.Downtown).ToList();
        var middle = blocks.Count > 0 ? blocks.Aggregate(Vector2.Zero, (a, b) => a + b.Area.Center) / blocks.Count : city.Bounds.Center;
        var road = city.Roads.Where(r => r.Kind == RoadKind.FourLane && !r.OnBridge)
            .MinBy(r => Vector2.Distance(middle, new Vector2((r.From.X + r.To.X) * 0.5f, (r.From.Z + r.To.Z) * 0.5f)))!;
        var (a, b) = (road.From with { Y = 0f }, road.To with { Y = 0f });
        if (Vector3.Distance(Flat(b), Flat(approach)) < Vector3.Distance(Flat(a), Flat(approach))) (a, b) = (b, a);
        return (a, Vector3.Normalize(b - a), Vector3.Distance(a, b));
    }

    /// <summary>Takes the harbour helicopter run's controls, once the hero is at its door.</summary>
    public static void Begin()
    {
        var heli = VehicleSpot.Named(ArmedVehiclesInstaller.HarbourHelicopterName)?.Vehicle() as DrivableHelicopter;
        if (heli == null) return;
        var run = Current ?? new GameObject("CopterRun").AddComponent<CopterRun>();
        run.Helicopter = heli;
    }

    private void PlanRow(CityLayout city, Vector3 approach)
    {
        var (from, way, length) = TargetStretch(city, approach);
        along = way;
        var right = new Vector3(way.Z, 0f, -way.X);
        float kerb = CityGenerator.HalfRoadWidth(RoadKind.FourLane) - KerbInset;
        rowStart = from + way * (length * 0.5f - TargetSpacing) + right * kerb;
        parkPending = true;
    }

    // Parked once the helicopter is in the sector next to the street's: a car parked further off is soon dropped.
    private void ParkWhenNear()
    {
        if (!parkPending || Helicopter == null) return;
        float near = (SectorManager.InstanceOrNull?.SectorSize ?? 100f) * 1.2f;
        if (Flat(Helicopter.transform.position - rowStart).Length() > near || !SectorManager.IsInActiveSectorOrNoManager(rowStart)) return;
        parkPending = false;
        float yaw = MathF.Atan2(along.X, along.Z) * Mathf.Rad2Deg;
        var way = along;
        for (int i = 0; i < TargetModels.Length; i++)
        {
            var car = VehicleInstaller.Spawn(TargetModels[i], rowStart + way * (TargetSpacing * i) + Vector3.UnitY * CityGenerator.RoadTop, yaw);
            car.name = TargetPrefix + i;
            Targets.Add(car);
            statuses.Add(car.GetVehicleStatus()!);
        }
    }

    /// <summary>
    /// Up to cruise height, onto the avenue and along it to short of the row, nose to it; the row is parked on
    /// the way.
    /// </summary>
    public static void FlyToTheRow() => Current?.FlyToTheRowNow();

    private void FlyToTheRowNow()
    {
        if (Helicopter == null || FindObjectOfType<GamePlayRig>()?.City is not { } city) return;
        PlanRow(city, Helicopter.transform.position);
        route.Clear();
        // The avenue's line nearest the helicopter first: over the road no tower stands in the way.
        var p = Helicopter.transform.position with { Y = 0f };
        var onLine = rowStart + along * Vector3.Dot(p - rowStart, along);
        route.Enqueue(onLine);
        route.Enqueue(rowStart - along * HoverShort);
        stage = Stage.Fly;
    }

    /// <summary>
    /// The benchmark's flight: the helicopter, its rotor at full speed, set down in the air at
    /// <paramref name="height"/> short of downtown, and flown along its avenue to past its far side.
    /// </summary>
    public static void CrossDowntown(float height)
    {
        if (Current is not { Helicopter: { } heli } r || FindObjectOfType<GamePlayRig>()?.City is not { } city) return;
        var (from, way, length) = TargetStretch(city, heli.transform.position);
        var start = from - way * CrossRunUp + Vector3.UnitY * height;
        if (heli.controller is HelicopterController c) heli.CurrentBladesRotateSpeed = c.MaxBladesRotateSpeed;
        heli.transform.SetPositionAndRotation(start, Quat.LookRotation(way));
        if (heli.MainRigidbody is { } body) { body.position = start; body.rotation = heli.transform.rotation; body.velocity = Vector3.Zero; }
        r.along = way;
        r.cruise = height;
        // Down at the streets ahead, where the minigun's rounds land.
        r.flightPitch = CrossingPitch;
        r.route.Clear();
        r.route.Enqueue(from + way * (length + CrossRunUp));
        r.stage = Stage.Fly;
    }

    /// <summary>Hovers short of the row and rests the view on the first of these cars still standing.</summary>
    public static void AimAt(params int[] order) { if (Current is { } r) { r.order = order; r.stage = Stage.Aim; } }

    /// <summary>On along the avenue to past the row.</summary>
    public static void OnPastTheRow()
    {
        if (Current is not { } r) return;
        r.route.Clear();
        r.route.Enqueue(r.rowStart + r.along * (TargetSpacing * (TargetModels.Length - 1) + OutPast));
        r.stage = Stage.Out;
    }

    /// <summary>Hands the controls back: keys up, sticks centred.</summary>
    public static void LetGo() { if (Current is { } r) r.Release(); }

    private void Release()
    {
        stage = Stage.Idle;
        foreach (var k in held) InputState.SimulateKey(k, false);
        held.Clear();
        InputState.SimulateGamepadAxis(GamepadAxis.RightX, 0f);
        InputState.SimulateGamepadAxis(GamepadAxis.RightY, 0f);
    }

    protected override void OnDisable() => Release();

    protected override void Update()
    {
        ParkWhenNear();
        NoteWhatBecameOfTheRow();
        if (stage == Stage.Idle || Helicopter == null || Camera.main is not { } cam) return;
        var body = Helicopter.transform;
        var at = body.position;
        var velocity = Helicopter.MainRigidbody?.velocity ?? Vector3.Zero;
        while (stage != Stage.Aim && route.Count > 1 && Flat(route.Peek() - at).Length() < 15f) route.Dequeue();
        Vector3 goal = stage == Stage.Aim ? rowStart - along * HoverShort : route.Count > 0 ? route.Peek() : at;

        Vector3 look;
        if (stage == Stage.Aim && AimedCar() is { } car) look = car.transform.position - cam.transform.position;
        else
        {
            var flat = Flat(goal - at);
            if (flat.LengthSquared() < 1f) flat = Flat(along);
            look = Vector3.Normalize(flat) with { Y = MathF.Tan(flightPitch * Mathf.Deg2Rad) };
        }
        Steer(cam.transform.forward, look);

        // Speed along the nose: W while the goal is further than the helicopter takes to stop, S to stop.
        var forward = Vector3.Normalize(Flat(body.forward));
        float ahead = Vector3.Dot(Flat(goal - at), forward), speed = Vector3.Dot(velocity, forward);
        bool facing = Vector3.Dot(Vector3.Normalize(Flat(look)), forward) > 0.85f;
        Hold(KeyCode.W, facing && ahead - speed * 2.5f > 4f && speed < 20f);
        Hold(KeyCode.S, speed > 1.5f && ahead - speed * 2.5f < 0f);

        float height = stage == Stage.Aim ? AimHeight : cruise, coming = at.Y + velocity.Y * 1.5f;
        Hold(KeyCode.Space, coming < height - 2f);
        Hold(KeyCode.C, coming > height + 2f);
    }

    // A blown-up car is back in the pool, healed, in the step it dies; its wreck stays where it stood.
    private void NoteWhatBecameOfTheRow()
    {
        for (int i = 0; i < statuses.Count; i++)
        {
            if (statuses[i].Burned) burning.Add(i);
            if (Targets[i].gameObject.activeInHierarchy) { lastSeen[i] = Targets[i].transform.position; continue; }
            if (blown.Contains(i) || !lastSeen.TryGetValue(i, out var at)) continue;
            if (FindObjectsOfType<DestroyedCar>().Any(w => Vector3.Distance(w.transform.position, at) < 4f)) blown.Add(i);
        }
    }

    private DrivableVehicle? AimedCar()
    {
        foreach (int i in order)
            if (i < statuses.Count && !blown.Contains(i) && !statuses[i].IsDead && Targets[i].gameObject.activeInHierarchy) return Targets[i];
        return null;
    }

    // The right stick as a player's thumb: the further off the view is, the harder it pushes.
    private static void Steer(Vector3 view, Vector3 want)
    {
        float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg;
        float Pitch(Vector3 v) => MathF.Asin(Math.Clamp(Vector3.Normalize(v).Y, -1f, 1f)) * Mathf.Rad2Deg;
        float yaw = Mathf.DeltaAngle(Yaw(view), Yaw(want)), pitch = Pitch(want) - Pitch(view);
        InputState.SimulateGamepadAxis(GamepadAxis.RightX, Stick(yaw));
        InputState.SimulateGamepadAxis(GamepadAxis.RightY, Stick(pitch));
    }

    private static float Stick(float error) => Math.Clamp(error / FullStickAt, -1f, 1f);

    private void Hold(KeyCode key, bool down)
    {
        if (down == held.Contains(key)) return;
        if (down) held.Add(key); else held.Remove(key);
        InputState.SimulateKey(key, down);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
