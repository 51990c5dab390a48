using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.GlobalComponent.Quality;
using Game.Traffic;
using Game.Vehicle;

namespace Cityborne.Content.City;

/// <summary>
/// The traffic's scripted run: people put on the sidewalks round a downtown junction while the hero waits
/// out of sight, a queue at its red light filmed from across the junction, the hero standing in the lane of
/// the next cars, then the flight up the avenue to the north and there the density at its lowest.
/// </summary>
public static class TrafficScripts
{
    public const string TrafficName = "traffic";
    /// <summary>Where the hero waits first, short of the junction, and how far off the kerb he stands.</summary>
    public const float ApproachBack = 150f, OnSidewalk = 2.5f, InOuterLane = -2f;

    public static RigStep[]? Named(string name) => name == TrafficName ? Traffic : null;

    public static readonly RigStep[] Traffic =
    [
        new(0.1f, [], Do: TrafficStage.Begin),
        // The stage plays the junction by its light and is done within this.
        new(TrafficStage.LongestRun, []),
        new(0.2f, [KeyCode.F]),
        new(0.8f, [], Do: () => TrafficStage.Current?.WatchFlight()),
        new(0.55f, [], LookY: 1f),
        new(6f, [KeyCode.W]),
        new(0.35f, [], LookY: -1f, Do: Report),
        new(3f, [KeyCode.W, KeyCode.LeftShift]),
        new(6f, [], Do: Report),
        // Looking down across the blocks ahead while the density drops.
        new(0.3f, [], LookX: 1f, LookY: -1f, Do: Report),
        new(0.1f, [], Do: LowestDensity),
        new(30f, []),
        new(0.1f, [], Do: RestoreDensity),
    ];

    /// <summary>
    /// The junction nearest the middle of downtown, of lines off the sectors' edges: there the active blocks
    /// reach as far on every side and the traffic spawned round the hero is as near as it may be.
    /// </summary>
    public static (Vector3 at, float halfWidth) Junction(CityLayout city)
    {
        float bestD = float.MaxValue;
        (Vector3, float) best = default;
        for (int i = 0; i < city.Lines.Length; i++)
            for (int j = 0; j < city.Lines.Length; j++)
            {
                float x = city.Lines[i], z = city.Lines[j];
                if (NearSectorEdge(x) || NearSectorEdge(z)) continue;
                float d = Vector2.Distance(new Vector2(x, z), CityGenerator.DowntownCentre);
                if (d < bestD) { bestD = d; best = (new Vector3(x, CityGenerator.RoadTop, z), CityGenerator.HalfRoadWidth(city.LineKinds[i])); }
            }
        return best;
    }

    private static bool NearSectorEdge(float v)
    {
        float m = (v - CitySectors.Centre.X + CitySectors.Half) % CitySectors.SectorSize;
        return m < 20f || m > CitySectors.SectorSize - 20f;
    }

    /// <summary>The hero on the avenue's centre line short of the downtown junction, looking up the avenue.</summary>
    public static void PlaceShortOfJunction(GamePlayRig rig)
    {
        // The camera goes with him: one gliding after him from the spawn point would look ahead to far blocks.
        if (rig.Player != null && rig.City is { } city) CameraSpots.Teleport(rig, Junction(city).at - Vector3.UnitZ * ApproachBack, Vector3.UnitZ);
    }

    internal static GamePlayRig? Rig => EngineObject.FindObjectOfType<GamePlayRig>();

    private static int stored = -1;

    /// <summary>The settings' density slider pulled to its lowest (the script gives the stored count back at its end).</summary>
    private static void LowestDensity()
    {
        if (stored < 0) stored = QualityManager.CountPedestrians;
        var slider = new GameObject("Density").AddComponent<TrafficSlider>();
        slider.ChangeDensity(QualityManager.RowFor(DeviceMemory.Megabytes).MinPedestrians);
        EngineObject.Destroy(slider.gameObject);
        Report();
    }

    private static void RestoreDensity()
    {
        Report();
        if (stored < 0) return;
        QualityManager.SetCountPedestrians(stored);
        QualityManager.SetCountVehicles(stored);
        stored = -1;
    }

    /// <summary>The log line to read the screenshots by: the counts, how near the traffic is, what came since the flight began.</summary>
    internal static void Report()
    {
        if (TrafficManager.InstanceOrNull is not { } t || Rig?.Player is not { } hero) return;
        var at = hero.transform.position;
        int Near(IEnumerable<Component> all, float r) => all.Count(c => c != null && Vector3.Distance(c.transform.position, at) < r);
        Debug.Log($"traffic: limit {t.MaxCountVehicles} cars {t.MaxCountPedestrians} people; {t.CurrentVehicleCount} cars ({Near(t.SpawnedVehicles, 60f)} within 60 m), "
            + $"{t.CurrentPedestrianCount} people ({Near(t.SpawnedNpcs, 60f)} within 60 m) round {at}{TrafficStage.Current?.FlightSummary()}");
    }
}

/// <summary>
/// Plays the junction for the traffic run. Everything it puts in the streets comes through the traffic
/// manager's own spawn, counted against the density and never within the manager's close range of the
/// camera; the cars are driven by their traffic drivers and held by the city's lights. While the hero
/// waits away from the junction a few people are put on its sidewalks; from across the junction the
/// camera then watches the approach, cars are put on it as its light turns, so they come up out of the
/// distance into the red and queue; on green they go, and the next ones find the hero in their lane.
/// </summary>
public sealed class TrafficStage : Script
{
    /// <summary>Game seconds the stage takes at the most (the light's walk can make it wait a whole cycle).</summary>
    public const float LongestRun = 68f;
    public const int StagedPeople = 5, QueueCars = 4, LaneCars = 2;
    /// <summary>How long the people are given, how near the junction they are put, how long the hero stands in the lane.</summary>
    public const float PeopleFor = 8f, PeopleNear = 25f, InLaneFor = 12f;
    /// <summary>The queue's cars start when this little is left of the green, so they reach the line in the red.</summary>
    public const float QueueLead = 2f;
    /// <summary>Margin beyond the manager's close range kept by the camera at the watch spot.</summary>
    public const float WatchMargin = 2f;
    /// <summary>How far short of the stop line the hero stands in the lane: behind the tail of the queue that just left.</summary>
    public const float LaneStandBack = 25f;
    /// <summary>Beyond this from the camera the fog all but hides a car.</summary>
    public const float FogHides = 180f;
    /// <summary>Seconds into the green the hero goes back across the junction for the next cars, and the most he waits for both before stepping into their lane.</summary>
    public const float LaneCarsAfter = 4f, LaneCarsWait = 3f;
    /// <summary>
    /// The watching hero stands mid-sidewalk, clear of the lamp posts along the kerb; once the queue's cars
    /// are all out, he watches them come in from the sidewalk's edge this far past the stop line.
    /// </summary>
    public const float WatchOffKerb = 2.5f, CloseOffKerb = 1f, CloseViewPast = 2f;

    private enum Act { People, Watch, Queue, Released, InTheLane, Done }

    public static TrafficStage? Current => HostSingleton<TrafficStage>.Get();

    /// <summary>True once the hero has left the lane and the flight may begin.</summary>
    public bool Done => act == Act.Done;
    /// <summary>How far short of the stop line each car of the queue stood, and how fast, when the light turned green.</summary>
    public IReadOnlyList<(float shortOfLine, float speed)> QueueAtGreen => queueAtGreen;
    /// <summary>Cars of the queue past the stop line when the hero stepped into the lane.</summary>
    public int WentOnGreen { get; private set; }
    public int HonksAtHero { get; private set; }

    [NotCopied] private Act act;
    [NotCopied] private float actSince, stageTime;
    [NotCopied] private int people, queued, laned;
    [NotCopied] private RoadPoint? previous, approach;
    [NotCopied] private TrafficLight? light;
    [NotCopied] private Vector3 junction, watchSpot, closeSpot, laneSpot;
    [NotCopied] private float stopLine;
    [NotCopied] private bool sawRed, backFar;
    [NotCopied] private readonly List<DrivableVehicle> queue = new(), lane = new();
    // Queue cars seen past the stop line: they may go back to the pool for the lane's cars once out of view.
    [NotCopied] private readonly HashSet<DrivableVehicle> crossed = new();
    [NotCopied] private readonly List<(float, float)> queueAtGreen = new();
    // What appeared and went since the flight began, and how near the camera the nearest newcomer was.
    [NotCopied] private readonly HashSet<Component> known = new(ReferenceEqualityComparer.Instance);
    [NotCopied] private bool watching;
    [NotCopied] private int appeared, gone;
    [NotCopied] private float nearestNew = float.MaxValue;

    public static void Begin()
    {
        if (Current != null) return;
        var stage = new GameObject("TrafficStage").AddComponent<TrafficStage>();
        HostSingleton<TrafficStage>.TryPublish(stage);
    }

    protected override void OnDestroy() => HostSingleton<TrafficStage>.Clear(this);

    protected override void Update()
    {
        stageTime += Time.deltaTime;
        if (TrafficManager.InstanceOrNull is not { Awaked: true } traffic || TrafficScripts.Rig is not { City: { } city } rig || rig.Player == null) return;
        if (light == null && !Prepare(city, traffic)) { enabled = false; return; }
        float now = Time.time;
        switch (act)
        {
            case Act.People:
                if (people < StagedPeople) PutPeople(traffic);
                if (stageTime >= PeopleFor)
                {
                    CameraSpots.Teleport(rig, watchSpot, -Vector3.UnitZ);
                    Next(Act.Watch, $"at the watch spot across the junction, {people} people put round it");
                }
                break;
            case Act.Watch:
                if (light!.Current == TrafficLightColor.Green && light.ChangesAt - now <= QueueLead)
                {
                    Next(Act.Queue, "the green ends: cars onto the approach");
                }
                break;
            case Act.Queue:
                if (queued < QueueCars && Spawn(traffic, queue) && ++queued == QueueCars)
                {
                    // All out: the close range no longer matters, so the camera goes down to the stop line.
                    CameraSpots.Teleport(rig, closeSpot, -Vector3.UnitZ);
                    Next(Act.Queue, $"{queued} cars on the approach, the hero at the stop line: " + Describe(queue));
                }
                if (light!.Current == TrafficLightColor.Red) sawRed = true;
                if (sawRed && light.Current == TrafficLightColor.Green)
                {
                    queueAtGreen.AddRange(Live(queue).Select(c => (stopLine - c.transform.position.Z, c.MainRigidbody?.velocity.Length() ?? 0f)));
                    Next(Act.Released, "green: " + Describe(queue));
                }
                break;
            case Act.Released:
                foreach (var c in Live(queue)) if (c.transform.position.Z > stopLine) crossed.Add(c);
                if (now - actSince < LaneCarsAfter) break;
                if (!backFar)
                {
                    // Back across the junction, so the next cars start beyond the close range again.
                    backFar = true;
                    CameraSpots.Teleport(rig, watchSpot, -Vector3.UnitZ);
                    break;
                }
                if (laned < LaneCars && Spawn(traffic, lane))
                {
                    laned++;
                    var driver = lane[^1].GetComponentInChildren<TrafficDriver>();
                    if (driver != null) driver.OnKlaxon = Honk;
                }
                if (laned == LaneCars || now - actSince > LaneCarsAfter + LaneCarsWait)
                {
                    WentOnGreen = crossed.Count;
                    CameraSpots.Teleport(rig, laneSpot, -Vector3.UnitZ);
                    Next(Act.InTheLane, $"the hero in the lane, {laned} cars coming; the queue went on: " + Describe(queue));
                }
                break;
            case Act.InTheLane:
                if (now - actSince < InLaneFor) break;
                foreach (var car in lane)
                    if (car != null && car.GetComponentInChildren<TrafficDriver>() is { } d && d.OnKlaxon == Honk) d.OnKlaxon = null;
                Next(Act.Done, "out of the lane: " + Describe(lane));
                CameraSpots.Teleport(rig, watchSpot, Vector3.UnitZ);
                break;
            case Act.Done:
                if (watching) Watch(traffic);
                break;
        }
    }

    private void Next(Act to, string what)
    {
        act = to;
        actSince = Time.time;
        Debug.Log($"traffic stage {stageTime:0.0} s, light {light?.Current}: {what}");
        TrafficScripts.Report();
    }

    /// <summary>The junction's northbound light and approach, read off the city and the manager's graph.</summary>
    private bool Prepare(CityLayout city, TrafficManager traffic)
    {
        var (at, half) = TrafficScripts.Junction(city);
        junction = at;
        light = FindObjectsOfType<TrafficLight>().FirstOrDefault(l =>
            Vector3.Distance(l.transform.position with { Y = 0f }, at) < 20f && Vector3.Dot(-l.transform.forward, Vector3.UnitZ) > 0.9f);
        var centre = traffic.RoadPoints.OrderBy(p => Vector3.DistanceSquared(p.Point, at)).FirstOrDefault();
        approach = centre?.RoadLinks.Select(l => l.Link).FirstOrDefault(p => p != null && p.Point.Z < at.Z - 1f && MathF.Abs(p.Point.X - at.X) < 1f);
        previous = approach?.RoadLinks.Select(l => l.Link).FirstOrDefault(p => p != null && p.Point.Z < approach.Point.Z - 1f);
        var box = light?.GetComponentsInChildren<BoxCollider>(true).FirstOrDefault(b => b.gameObject.layer == GameLayers.TrafficPseudoObstacles);
        if (light == null || approach == null || previous == null || box == null)
        {
            Debug.LogWarning("traffic stage: no light or approach found at the downtown junction");
            return false;
        }
        stopLine = box.transform.position.Z - box.size.Z * 0.5f;
        float kerb = at.X + half;
        // The camera behind the hero, looking back down the approach, just beyond the close range of the lane's start.
        traffic.CalcTargetPoint(previous, approach, 1, out var laneStart, out _);
        float watchZ = laneStart.Z + SectorManager.Instance.SectorSize + WatchMargin - GameCameraRig.Distance;
        watchSpot = new Vector3(kerb + WatchOffKerb, CityGenerator.SidewalkTop, MathF.Max(watchZ, at.Z + half + CityGenerator.SidewalkWidth));
        closeSpot = new Vector3(kerb + CloseOffKerb, CityGenerator.SidewalkTop, stopLine + CloseViewPast);
        laneSpot = new Vector3(kerb + TrafficScripts.InOuterLane, CityGenerator.RoadTop, stopLine - LaneStandBack);
        return true;
    }

    private void PutPeople(TrafficManager traffic)
    {
        var sectors = SectorManager.Instance;
        var viewer = sectors.DynamicWorldCenter;
        foreach (var p in traffic.SidewalkPoints)
        {
            if (Vector3.Distance(p.Point, junction) > PeopleNear || Vector3.Distance(p.Point, viewer) <= sectors.DynamicSectorSize) continue;
            if (traffic.SpawnedNpcs.Any(n => n != null && Vector3.Distance(n.transform.position, p.Point) < 5f)) continue;
            if (traffic.SpawnCountedPedestrian(p)) people++;
            return;
        }
    }

    // On the approach's lane from the junction before, once the lane's start is beyond the manager's close range.
    private bool Spawn(TrafficManager traffic, List<DrivableVehicle> into)
    {
        var sectors = SectorManager.Instance;
        traffic.CalcTargetPoint(previous!, approach!, 1, out var start, out _);
        if (Vector3.Distance(start, sectors.DynamicWorldCenter) <= sectors.DynamicSectorSize) return false;
        // Made room for each car as it goes: a slot freed earlier is the pass's to take in the meantime.
        MakeRoom(traffic, 1);
        if (!traffic.SpawnCountedVehicle(previous!, approach!)) return false;
        into.Add(traffic.SpawnedVehicles[^1]);
        return true;
    }

    /// <summary>Slots for the staged cars: the manager's own cars farthest from the junction and out of view go back first.</summary>
    private void MakeRoom(TrafficManager traffic, int count)
    {
        var cam = Game.Character.CameraManager.Instance;
        var viewer = SectorManager.Instance.DynamicWorldCenter;
        // Looking down a long street, most cars lie in the view's cone: those deep in the fog count as out of sight.
        bool Unseen(DrivableVehicle v) => cam?.IsInCameraFrustrum(v.transform.position) != true || Vector3.Distance(v.transform.position, viewer) > FogHides;
        while (traffic.MaxCountVehicles - traffic.CurrentVehicleCount < count)
        {
            var far = traffic.SpawnedVehicles
                .Where(v => v != null && (!queue.Contains(v) || crossed.Contains(v)) && !lane.Contains(v) && v.GetComponentInChildren<TrafficDriver>() != null && Unseen(v))
                .OrderByDescending(v => Vector3.Distance(v.transform.position, junction)).FirstOrDefault();
            if (far == null) return;
            traffic.TrafficVehicleOutOfRange(far, far.GetComponentInChildren<TrafficDriver>()!);
        }
    }

    private void Honk(Vector3 at)
    {
        if (act == Act.InTheLane && TrafficScripts.Rig?.Player is { } hero)
        {
            // The car behind honks too, at the one in front: a honk is at him when he stands in the honking car's box.
            var car = TrafficManager.InstanceOrNull?.SpawnedVehicles.Where(v => v != null).OrderBy(v => Vector3.DistanceSquared(v.transform.position, at)).FirstOrDefault();
            var inBox = car != null ? InBox(car) : [];
            bool atHero = inBox.Any(c => c.transform == hero.transform || c.transform.IsChildOf(hero.transform));
            if (atHero) HonksAtHero++;
            Debug.Log($"traffic stage {stageTime:0.0} s: a car {Vector3.Distance(at, hero.transform.position):0.0} m from the hero honks {(atHero ? "at him" : "at what is ahead")}{(car != null ? Blockers(car) : "")}");
        }
        PointSoundManager.Instance?.PlaySoundAtPoint(at, TypeOfSound.Klaxon);
    }

    // Where the staged cars are along the approach, measured back from the stop line, with their speeds.
    // A car given back to the pool may already serve elsewhere: only the ones still out count.
    private IEnumerable<DrivableVehicle> Live(List<DrivableVehicle> cars) => cars.Where(c => c != null && c.gameObject.activeInHierarchy && TrafficManager.InstanceOrNull?.SpawnedVehicles.Contains(c) == true);

    private string Describe(List<DrivableVehicle> cars) => string.Join(", ", Live(cars).Select(c =>
        $"{stopLine - c.transform.position.Z:0.0} m short at {c.MainRigidbody?.velocity.Length() ?? 0f:0.0} m/s{Blockers(c)}"));

    /// <summary>What stands in the car's look-ahead box, its own body left out; nothing for a car without a driver.</summary>
    private static Collider[] InBox(DrivableVehicle car)
    {
        if (car.GetComponentInChildren<TrafficDriver>() is not { } d || d.GetComponent<BoxCollider>() is not { } box) return [];
        var b = box.bounds;
        return Physics.OverlapBox(b.center, b.extents, Quaternion.Identity, ~0, QueryTriggerInteraction.Collide)
            .Where(c => c.attachedRigidbody != d.RootBody && c != box).ToArray();
    }

    private static string Blockers(DrivableVehicle car) => car.GetComponentInChildren<TrafficDriver>() is not { } d ? " (no driver)"
        : $" x {car.transform.position.X:0.0} blocked {d.roadBlocked} [{string.Join(" ", InBox(car).Select(c => $"{c.name}/{c.gameObject.layer}"))}]";

    /// <summary>From now on, counts what the manager puts in the streets and how near the camera it appears.</summary>
    public void WatchFlight()
    {
        known.Clear();
        if (TrafficManager.InstanceOrNull is { } t) Track(t, false);
        (watching, appeared, gone, nearestNew) = (true, 0, 0, float.MaxValue);
    }

    private void Watch(TrafficManager traffic) => Track(traffic, true);

    private void Track(TrafficManager traffic, bool count)
    {
        var viewer = SectorManager.Instance.DynamicWorldCenter;
        var now = new HashSet<Component>(traffic.SpawnedVehicles.Cast<Component>().Concat(traffic.SpawnedNpcs).Where(c => c != null), ReferenceEqualityComparer.Instance);
        foreach (var c in now)
        {
            if (!known.Add(c) || !count) continue;
            appeared++;
            nearestNew = MathF.Min(nearestNew, Vector3.Distance(c.transform.position, viewer));
        }
        int left = known.RemoveWhere(c => !now.Contains(c));
        if (count) gone += left;
    }

    public string FlightSummary() => watching
        ? $"; since the flight began {appeared} appeared (the nearest {(appeared > 0 ? $"{nearestNew:0} m" : "none")} from the camera), {gone} went"
        : "";
}
