/*
 * Runs as a chain started by Awake, which schedules SetUp; SetUp files the graph points by sector
 * and opens the gate that lets Update drive PerSecondPass. That pass calls SpawnTraffic, which
 * walks the active sectors and offers points to SpawnVehicleAtPoint or SpawnPedestrtianAtPoint,
 * and these ask FreeLane for an unblocked lane before they take an instance from the pool. The
 * spawn methods return a number that their caller adds to the matching count, and the instance's
 * before-return action takes it off again, so the two sides must stay paired. Race cars, scripted
 * spawns and drivers leaving their cars share the same counts and lists.
 */
using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Enemy;
using Game.GlobalComponent;
using Game.GlobalComponent.Quality;
using Game.Managers;
using Game.Vehicle;
using EngineRandom = Cityborne.Engine.Random;

namespace Game.Traffic;

/// <summary>
/// Fills the active sectors round the player with moving traffic and walking people: loads the road and
/// sidewalk graphs, files their points by sector, works out each sector's pedestrian mix, warms the pools,
/// and once a second spawns at most one car and one pedestrian on a free lane beyond the viewer's close
/// range. Counts of what it spawned are kept by before-return actions on the pooled objects.
/// </summary>
public sealed class TrafficManager : Script
{
    public const string NotInitializedMessage = "TrafficManager is not initialized";
    public const float NodesMaxDistance = RoadMapPreprocessor.NodesMaxDistance;
    public const float LinePointUpShift = RoadLanes.LinePointUpShift;
    public const float SetUpDelay = 0.02f, PassPeriod = 1f, PedestrianClearance = 2f, DriverLift = 0.5f;

    /// <summary>
    /// Returns how many instances were spawned. A 0 means the point was refused, and SpawnTraffic
    /// goes on to the next one.
    /// </summary>
    public delegate int SpawnAtPoint(RoadPoint point);

    /// <summary>
    /// When set, the array below is filed instead of the serialized text; the sidewalk flag works
    /// the same way for its own graph.
    /// </summary>
    public bool useRoadPointsList;
    public RoadPoint[] roadPointsList = [];
    public bool usePedestrainPointsList;
    public RoadPoint[] PedestrainPointsList = [];
    public int CollisionDetectionLayes = GameLayers.Mask(GameLayers.BigDynamic, GameLayers.SmallDynamic, GameLayers.Character);
    public float RoadLineSize = 3f;
    public TrafficDriver? TrafficDriverPrefab;
    public Autopilot? AutopilotPrefab;
    public Autopilot? RacerAutopilotPrefab;
    public TransformerAutopilot? TransformerAutopilotPrefab;
    public DrivableVehicle[] VehiclesPrefab = [], CopVehiclesPrefab = [], TransformerVehiclesPrefab = [], OnlyPlayerVehicles = [];
    public VehicleDriversWeight? VehicleDriversWeight;
    public int MaxCountVehicles, MaxCountPedestrians;
    public float SideWalkLineSize = 0.3f;
    public bool DebugShowLines;
    public TextAsset? SerializedMapForVehicle, SerializedMapForPedestrian;
    public GameObject? CiviliansWeightPoints;
    public float CopsSpawnCooldown = 1f;
    public int CopsPerStar = 1;
    public float TransformerSpawnCooldown;
    public int TransformersMaxCountOnHighLevel = 3;

    /// <summary>
    /// The vehicle count is raised by whoever calls the spawn and lowered when the car goes back to
    /// the pool. The police and transformer counts are raised inside SpawnVehicle and follow the
    /// autopilot, not the car.
    /// </summary>
    [NotCopied] private int currentVehicleCount, currentCopsVehicleCount, maxCopsVehicle, currStarsCount, currentTransformersCount, currentPedestrianCount;
    /// <summary>
    /// deffTransformerSpawnTime keeps the cool-down as configured, because
    /// UpdateTransformerSpawnRate overwrites TransformerSpawnCooldown on each pass. The two
    /// last-spawn times move when a quota becomes full, not at each spawn.
    /// </summary>
    [NotCopied] private float lastTransformerSpawnTime, lastCopsSpawnTime, deffTransformerSpawnTime;
    [NotCopied] private SlowUpdateProc? slowUpdateProc;
    /// <summary>
    /// Keyed by the sector a point lay in when File ran; a point moved afterwards stays under its
    /// old sector.
    /// </summary>
    [NotCopied] private readonly Dictionary<int, List<RoadPoint>> sectorToRoadPoints = new(), sectorToSidewalkPoints = new();
    [NotCopied] private readonly List<RoadPoint> listRoadPoints = new(), listPointsSidewalk = new();
    [NotCopied] private readonly Dictionary<int, PrefabDistribution> sectorToPedestrianDestribution = new();
    [NotCopied] private readonly List<CivilianWeightObject> civilianWeightObjects = new();
    [NotCopied] private readonly List<int> currentActiveSectors = new();
    [NotCopied] private readonly List<BaseNPC> spawnedNpcs = new();
    [NotCopied] private readonly List<DrivableVehicle> spawnedVehicle = new();
    [NotCopied] private bool awaked;
    [NotCopied] private bool isAllowedSpawnTraffic = true;
    /// <summary>
    /// One slot is enough, since the pedestrian lane test asks only whether the overlap count is
    /// zero.
    /// </summary>
    [NotCopied] private readonly Collider[] arrayForOverlapSphereNonAlloc = new Collider[1];
    // While a pass runs, the viewer and his close range: a lane's start, not only its point, must lie beyond it.
    [NotCopied] private Vector3 passCentre;
    /// <summary>
    /// Negative means that no pass is running, and FreeLane then skips the range test. Scripted
    /// spawns therefore may start a lane close to the viewer, while those offered by SpawnTraffic
    /// may not.
    /// </summary>
    [NotCopied] private float passFar = -1f;

    /// <summary>
    /// Throws when no manager is published; callers that can run without one use InstanceOrNull.
    /// </summary>
    public static TrafficManager Instance => HostSingleton<TrafficManager>.Get() ?? throw new InvalidOperationException(NotInitializedMessage);
    public static TrafficManager? InstanceOrNull => HostSingleton<TrafficManager>.Get();

    public bool Awaked => awaked;
    public int CurrentVehicleCount => currentVehicleCount;
    public int CurrentPedestrianCount => currentPedestrianCount;
    public int CurrentCopsVehicleCount => currentCopsVehicleCount;
    public int CurrentTransformersCount => currentTransformersCount;
    public int MaxCopsVehicle => maxCopsVehicle;
    public int CurrentStars => currStarsCount;
    public IReadOnlyList<DrivableVehicle> SpawnedVehicles => spawnedVehicle;
    public IReadOnlyList<BaseNPC> SpawnedNpcs => spawnedNpcs;
    public IReadOnlyList<RoadPoint> RoadPoints => listRoadPoints;
    public IReadOnlyList<RoadPoint> SidewalkPoints => listPointsSidewalk;
    public IReadOnlyDictionary<int, PrefabDistribution> PedestrianMixes => sectorToPedestrianDestribution;
    public IReadOnlyList<RoadPoint>? RoadPointsOf(int sector) => sectorToRoadPoints.GetValueOrDefault(sector);

    protected override void Awake()
    {
        HostSingleton<TrafficManager>.TryPublish(this);
        // SetUp reads SectorManager.Instance and PoolManager.InstanceOrNull, so both should be up
        // when the delay ends. If SetUp was already called directly, this later call returns at
        // once.
        Invoke(SetUp, SetUpDelay);
    }

    protected override void OnDestroy()
    {
        HostSingleton<TrafficManager>.Clear(this);
        var links = DriverTrafficLinks.Current;
        // Delegates compare equal when both target and method match, so this holds only for hooks
        // that this instance installed. SetUp installs the three links together, so testing one
        // stands for them all; a newer manager's hooks are left in place.
        if (links.FreePedestrianSlot == (Action)FreePedestrianSlot)
        {
            links.TakePedestrianSlot = null;
            links.FreePedestrianSlot = null;
            links.DropPassangers = null;
        }
        if (QualityManager.SetTrafficPedestrianLimit == SetPedestrianLimit) QualityManager.SetTrafficPedestrianLimit = null;
        if (QualityManager.SetTrafficVehicleLimit == SetVehicleLimit) QualityManager.SetTrafficVehicleLimit = null;
    }

    /// <summary>
    /// Lowering a limit removes nothing. The pass merely stops adding until enough instances have
    /// gone back to the pool.
    /// </summary>
    private void SetPedestrianLimit(int n) => MaxCountPedestrians = n;
    private void SetVehicleLimit(int n) => MaxCountVehicles = n;

    /// <summary>Loads and files the graphs, the pedestrian mixes and the pools; the pass runs from then on.</summary>
    public void SetUp()
    {
        // Makes a second call harmless: filing again would add every point twice to the lists.
        if (awaked) return;
        HostSingleton<TrafficManager>.TryPublish(this);
        File(useRoadPointsList ? roadPointsList : Load(SerializedMapForVehicle, "Missing SerializedMapForVehicle"), listRoadPoints, sectorToRoadPoints);
        File(usePedestrainPointsList ? PedestrainPointsList : Load(SerializedMapForPedestrian, "Missing SerializedMapForPedestrian"), listPointsSidewalk, sectorToSidewalkPoints);
        slowUpdateProc = new SlowUpdateProc(PerSecondPass, PassPeriod);
        civilianWeightObjects.Clear();
        if (CiviliansWeightPoints != null) civilianWeightObjects.AddRange(CiviliansWeightPoints.GetComponentsInChildren<CivilianWeightObject>(true));
        InitDistribution();
        QualityManager.SetTrafficPedestrianLimit = SetPedestrianLimit;
        QualityManager.SetTrafficVehicleLimit = SetVehicleLimit;
        var links = DriverTrafficLinks.Current;
        links.TakePedestrianSlot = TakeDriverSlot;
        links.FreePedestrianSlot = FreePedestrianSlot;
        links.DropPassangers = DropPassangers;
        StartCoroutine(PoolWarmUp());
        // Must be read before the first pass, because from then on the public field holds either 1
        // or this saved value.
        deffTransformerSpawnTime = TransformerSpawnCooldown;
        // Rounded down to a multiple of three so that the level steps in TransformersMaxCount
        // divide evenly: 7 becomes 6, which gives 2, 4 and 6. A value of 1 or 2 becomes 0 and
        // turns transforming cars off.
        TransformersMaxCountOnHighLevel = TransformersMaxCountOnHighLevel / 3 * 3;
        // Set last, so Update runs no pass on half-filled sectors.
        awaked = true;
    }

    /// <summary>The points of a graph text, repaired; a missing or damaged text leaves that graph empty.</summary>
    public static RoadPoint[] Load(TextAsset? asset, string missingMessage)
    {
        if (asset == null) { Debug.LogError(missingMessage); return []; }
        RoadPoint[] loaded;
        // A text that fails to parse is logged and gives an empty array, so that graph files no
        // points and SpawnTraffic finds nothing to offer, while the other graph still works.
        // Running out of memory is let through.
        try { loaded = RoadGraphText.Read(asset.text); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogError($"The graph '{asset.name}' is damaged and stays empty: {e.Message}");
            return [];
        }
        var cured = RoadGraphText.Cure(loaded, out var repairs);
        if (repairs.Any) Debug.LogWarning($"The graph '{asset.name}' was repaired: {repairs}");
        return cured;
    }

    /// <summary>
    /// Skips null entries and adds the rest both to the flat list and to their sector's list. A
    /// sector without points gets no key, which the lookups elsewhere treat as nothing to spawn
    /// there.
    /// </summary>
    private void File(RoadPoint[] points, List<RoadPoint> flat, Dictionary<int, List<RoadPoint>> bySector)
    {
        var sectors = SectorManager.Instance;
        foreach (var p in points)
        {
            if (p == null) continue;
            flat.Add(p);
            int s = sectors.GetSector(p.Point);
            if (!bySector.TryGetValue(s, out var list)) bySector[s] = list = new List<RoadPoint>();
            list.Add(p);
        }
    }

    /// <summary>Each weight object's mix holds its sector and blends into its neighbours; the rest mix the nearest by distance.</summary>
    private void InitDistribution()
    {
        sectorToPedestrianDestribution.Clear();
        var sectors = SectorManager.Instance;
        var pool = PoolManager.InstanceOrNull;
        foreach (var w in civilianWeightObjects)
        {
            int s = sectors.GetSector(w.transform.position);
            // The first weight object in a sector sets its mix; a second one in the same sector
            // does not replace it here. A neighbour handled later can still blend into it below.
            sectorToPedestrianDestribution.TryAdd(s, w.Distribution);
            foreach (var c in w.Distribution.Chances)
            {
                if (c.Prefab != null && c.Prefab.GetComponent<BaseNPC>() != null) pool?.InitPoolingPrefab(c.Prefab, 2);
                else Debug.LogError($"{w.name}: the template {c.Prefab?.name} has no NPC root");
            }
            foreach (int a in sectors.GetAroundSectors(s))
            {
                // Mixes are spread only to sectors with sidewalk points, since pedestrians are
                // spawned from those points.
                if (!sectorToSidewalkPoints.ContainsKey(a)) continue;
                // Blending goes pair by pair: a third neighbour is averaged with the result of the
                // first two, so the order of the weight objects affects the mix. The reference
                // test keeps a mix from being averaged with itself.
                sectorToPedestrianDestribution[a] = sectorToPedestrianDestribution.TryGetValue(a, out var mix) && !ReferenceEquals(mix, w.Distribution)
                    ? PrefabDistribution.AverageDistribution([mix, w.Distribution])
                    : w.Distribution;
            }
        }
        // Without weight objects no sector has a mix, so SpawnPedestrtianAtPoint finds no template
        // and returns 0.
        if (civilianWeightObjects.Count == 0) return;
        foreach (int s in sectorToSidewalkPoints.Keys)
        {
            if (sectorToPedestrianDestribution.ContainsKey(s)) continue;
            var distances = civilianWeightObjects.Select(w => (w, d: sectors.DistanceInSectors(s, sectors.GetSector(w.transform.position)))).ToList();
            // The third smallest distance is the limit, and ties at it are kept: distances 1, 2,
            // 4, 4 and 7 give a cut of 4 and let four objects in. With one or two objects nothing
            // is cut.
            float cut = distances.Count > 2 ? distances.Select(x => x.d).OrderBy(d => d).ElementAt(2) : float.PositiveInfinity;
            // Keys are compared by reference, so a mix shared by several weight objects enters
            // once, with the distance of the first of them in the list.
            var near = new Dictionary<PrefabDistribution, float>(ReferenceEqualityComparer.Instance);
            foreach (var (w, d) in distances)
                if (d <= cut) near.TryAdd(w.Distribution, d);
            var mixed = PrefabDistribution.AverageDistanceDistribution(near);
            sectorToPedestrianDestribution[s] = mixed;
            if (DebugShowLines) Debug.Log(string.Format("Sector #{0}\n{1}", s, mixed.GetStatusForLog()));
        }
    }

    // Spread over frames so that spawning later only takes ready instances.
    private IEnumerator PoolWarmUp()
    {
        var pool = PoolManager.InstanceOrNull;
        if (pool == null) yield break;
        yield return new WaitForSeconds(0.5f);
        var drivers = new List<Component?> { TrafficDriverPrefab, AutopilotPrefab, TransformerAutopilotPrefab };
        yield return new WaitForSeconds(1f);
        var wait = new WaitForSeconds(0.3f);
        var gathered = new List<GameObject>();
        // Collects templates without repeats and ignores null, so one shared by several characters
        // or cars is requested once in the last loop.
        void Gather(GameObject? o) { if (o != null && !gathered.Contains(o)) gathered.Add(o); }
        foreach (var w in civilianWeightObjects)
            foreach (var c in w.Distribution.Chances)
            {
                if (c.Prefab?.GetComponent<BaseNPC>() is { } npc)
                {
                    Gather(npc.gameObject);
                    // An NPC's controllers are templates of their own and are warmed beside its
                    // body.
                    foreach (var l in npc.Controllers) Gather(l?.Controller?.gameObject);
                }
                yield return wait;
            }
        if (VehicleDriversWeight != null)
            foreach (var d in VehicleDriversWeight.VehicleDistributions)
                foreach (var c in d.Distribution.Chances)
                {
                    if (c.Prefab?.GetComponent<DummyDriver>() is { } dd) Gather(dd.gameObject);
                    yield return wait;
                }
        var vehicles = VehiclesPrefab.Concat(CopVehiclesPrefab).Concat(TransformerVehiclesPrefab).Concat(OnlyPlayerVehicles).Where(v => v != null).ToList();
        foreach (var v in vehicles)
        {
            Gather(v.VehicleControllerPrefab);
            // The wreck that replaces a destroyed car is warmed too; a car without a status
            // contributes none.
            Gather(v.GetVehicleStatus()?.DestroyReplace);
            yield return wait;
        }
        foreach (var d in drivers)
        {
            if (d != null) pool.InitPoolingPrefab(d, 3);
            yield return wait;
        }
        foreach (var v in vehicles)
        {
            pool.InitPoolingPrefab(v, 3);
            yield return wait;
        }
        foreach (var o in gathered)
        {
            pool.InitPoolingPrefab(o, 3);
            yield return wait;
        }
    }

    public void PreInitPrefabs() => StartCoroutine(PoolWarmUp());

    protected override void Update()
    {
        // Called each frame; the SlowUpdateProc made in SetUp holds PerSecondPass to its
        // PassPeriod.
        if (awaked) slowUpdateProc?.ProceedOnFixedUpdate();
    }

    /// <summary>One car and one pedestrian at most, then the transforming cars' cool-down.</summary>
    public void PerSecondPass()
    {
        // FreePedestrianSlot has no floor, so the count is brought back to zero here. Left at -2
        // with a limit of 10, it would let 12 pedestrians in.
        currentPedestrianCount = Math.Max(0, currentPedestrianCount);
        if (MaxCountVehicles - currentVehicleCount > 0) currentVehicleCount += SpawnTraffic(1, sectorToRoadPoints, SpawnVehicleAtPoint);
        if (MaxCountPedestrians - currentPedestrianCount > 0) currentPedestrianCount += SpawnTraffic(1, sectorToSidewalkPoints, SpawnPedestrtianAtPoint);
        UpdateTransformerSpawnRate();
    }

    /// <summary>
    /// Inside a fast spawn area the cool-down is one second; on leaving it, the next pass restores
    /// the configured value.
    /// </summary>
    public void UpdateTransformerSpawnRate() => TransformerSpawnCooldown = FastSpawnArea.PlayerInArea ? 1f : deffTransformerSpawnTime;

    /// <summary>Offers points of the active sectors beyond one dynamic sector size from the viewer, from random starts.</summary>
    public int SpawnTraffic(int countToSpawn, Dictionary<int, List<RoadPoint>> sectorToPoints, SpawnAtPoint spawnAtPoint)
    {
        if (countToSpawn == 0 || !isAllowedSpawnTraffic) return 0;
        var sectors = SectorManager.Instance;
        currentActiveSectors.Clear();
        sectors.GetAllActiveSectorsNonAlloc(currentActiveSectors);
        var centre = sectors.DynamicWorldCenter;
        float far = sectors.DynamicSectorSize;
        int sum = 0, n = currentActiveSectors.Count;
        // The walk starts at a random sector and wraps round: with 5 sectors and a start of 3 the
        // order is 3, 4, 0, 1, 2. Points within a sector are walked the same way, so a refused
        // point does not end the search.
        int start = EngineRandom.Range(0, n);
        (passCentre, passFar) = (centre, far);
        try
        {
            for (int i = 0; i < n && sum < countToSpawn; i++)
            {
                if (!sectorToPoints.TryGetValue(currentActiveSectors[(start + i) % n], out var points) || points.Count == 0) continue;
                int first = EngineRandom.Range(0, points.Count);
                for (int k = 0; k < points.Count && sum < countToSpawn; k++)
                {
                    var p = points[(first + k) % points.Count];
                    // The cheap test on the point comes first; FreeLane repeats it for the actual
                    // lane start, using the centre and range stored above.
                    if (Vector3.Distance(p.Point, centre) > far) sum += spawnAtPoint(p);
                }
            }
        }
        finally { passFar = -1f; }
        return sum;
    }

    /// <summary>Lanes of the segment tried once each from a random one upward; the first whose start is free is taken.</summary>
    private bool FreeLane(RoadPoint point, RoadPoint to, Func<Vector3, bool> free, bool sidewalk, out int line, out Vector3 start, out Vector3 end)
    {
        // A junction counts the lanes of its widest road: a narrower one leaving it has only its own.
        int count = Math.Min(point.LineCount, Math.Max(1, to.LineCount));
        // The draw is zero-based but is raised before use, so lanes are numbered from 1. With 3
        // lanes and a draw of 2, lane 3 is tried, then the remainder brings it to 0 and lanes 1
        // and 2 follow. A count of zero skips the loop and reports failure.
        line = count <= 0 ? 0 : EngineRandom.Range(0, count);
        for (int i = 0; i < count; i++)
        {
            line++;
            if (sidewalk) CalcTargetSidewalkPoint(point, to, line, out start, out end);
            else CalcTargetPoint(point, to, line, out start, out end);
            // A junction's lanes start up to 12 m short of it, so a point just beyond the range can start one inside it.
            if ((passFar < 0f || Vector3.Distance(start, passCentre) > passFar) && free(start)) return true;
            line %= count;
        }
        start = end = default;
        return false;
    }

    /// <summary>
    /// Returns 1 for a spawned car without touching currentVehicleCount. The caller must add the
    /// result, because the car's return to the pool will subtract one. A point without links has no
    /// destination and gives 0.
    /// </summary>
    public int SpawnVehicleAtPoint(RoadPoint point) => point.RoadLinks.Length == 0 ? 0 : SpawnVehicleAtPoint(point, BestDestinationPoint(point));

    /// <summary>
    /// A car on the segment toward <paramref name="to"/>, counted as the pass counts, when a slot is free:
    /// a scripted scene puts the traffic on the lanes it films without going over the density.
    /// </summary>
    public bool SpawnCountedVehicle(RoadPoint point, RoadPoint to)
    {
        // This path bypasses SpawnTraffic, so it checks the spawn switch and the free slots
        // itself.
        if (!isAllowedSpawnTraffic || MaxCountVehicles - currentVehicleCount <= 0) return false;
        int n = SpawnVehicleAtPoint(point, to);
        currentVehicleCount += n;
        return n > 0;
    }

    /// <summary>A pedestrian at the sidewalk point, counted as the pass counts, when a slot is free.</summary>
    public bool SpawnCountedPedestrian(RoadPoint point)
    {
        if (!isAllowedSpawnTraffic || MaxCountPedestrians - currentPedestrianCount <= 0) return false;
        int n = SpawnPedestrtianAtPoint(point);
        currentPedestrianCount += n;
        return n > 0;
    }

    private int SpawnVehicleAtPoint(RoadPoint point, RoadPoint to)
    {
        float now = Time.time;
        // Outside a fast area a turn comes once more than the cool-down has passed since the quota
        // was last filled: with 30 s and a fill at 100, after 130. A configured cool-down below 1
        // means no such turns outside those areas.
        bool transformerTurn = FastSpawnArea.PlayerInArea || (deffTransformerSpawnTime >= 1f && TransformerSpawnCooldown < now - lastTransformerSpawnTime);
        VehicleKind kind;
        if (transformerTurn)
        {
            // CheckCopsSpawn also refreshes the police quota and star count, so it is called on
            // this branch too, even when a transforming car is then chosen.
            bool cops = CheckCopsSpawn();
            kind = TransformerVehiclesPrefab.Length > 0 && TransformerAutopilotPrefab != null && currentTransformersCount < TransformersMaxCount ? VehicleKind.Transformer
                : cops ? VehicleKind.Police : VehicleKind.Civilian;
        }
        else kind = CheckCopsSpawn() ? VehicleKind.Police : VehicleKind.Civilian;
        // Police without a car template or an autopilot become civilian traffic, so the free slot
        // can still be used.
        if (kind == VehicleKind.Police && (CopVehiclesPrefab.Length == 0 || AutopilotPrefab == null)) kind = VehicleKind.Civilian;
        var templates = kind switch { VehicleKind.Transformer => TransformerVehiclesPrefab, VehicleKind.Police => CopVehiclesPrefab, _ => VehiclesPrefab };
        if (templates.Length == 0 || (kind == VehicleKind.Civilian && TrafficDriverPrefab == null)) return 0;
        var template = templates[EngineRandom.Range(0, templates.Length)];
        // The clearance depends on the car, so the template is drawn before a lane is sought.
        // Where the template names no specific prefab, a 3 m radius is used.
        float radius = template.VehicleSpecificPrefab?.MaxLength ?? 3f;
        if (!FreeLane(point, to, s => !Physics.CheckSphere(s, radius, CollisionDetectionLayes, QueryTriggerInteraction.Ignore), false, out int line, out var start, out var end)) return 0;
        SpawnVehicle(template, kind, point, to, line, start, end);
        return 1;
    }

    private enum VehicleKind { Civilian, Police, Transformer }

    /// <summary>
    /// Order matters here: the car is taken unrotated, its drivers are placed and parented, it is
    /// turned along the lane, and only then is the driver initialised with the body. The caller has
    /// already checked that the templates this kind needs exist.
    /// </summary>
    private void SpawnVehicle(DrivableVehicle template, VehicleKind kind, RoadPoint point, RoadPoint to, int line, Vector3 start, Vector3 end)
    {
        var pool = PoolManager.Instance;
        var vehicle = pool.GetFromPool(template, start, Quaternion.Identity);
        vehicle.transform.SetParent(transform, true);
        vehicle.transform.rotation = Quaternion.Identity;
        spawnedVehicle.Add(vehicle);
        var seat = vehicle.VehiclePoints.TrafficDriverPosition != null ? vehicle.VehiclePoints.TrafficDriverPosition : vehicle.transform;
        var driverAt = seat.position + Vector3.UnitY * DriverLift;
        // 7a first: the pool runs the actions newest first, so this one runs last.
        pool.AddBeforeReturnEvent(vehicle, _ => { spawnedVehicle.Remove(vehicle); currentVehicleCount--; });
        Component driver;
        switch (kind)
        {
            case VehicleKind.Transformer:
            {
                var auto = pool.GetFromPool(TransformerAutopilotPrefab!, driverAt, seat.rotation);
                RobotHealth(vehicle);
                currentTransformersCount++;
                // The slot is tied to the autopilot's return, so it is freed when the autopilot is
                // pooled, even if the car itself stays in the world.
                pool.AddBeforeReturnEvent(auto, _ => { FreeTransformerVehicleSlot(); auto.DeInit(); });
                driver = auto;
                break;
            }
            case VehicleKind.Police:
            {
                var auto = pool.GetFromPool(AutopilotPrefab!, driverAt, seat.rotation);
                currentCopsVehicleCount++;
                pool.AddBeforeReturnEvent(auto, _ =>
                {
                    // The slot is freed here only if the cop neither died nor got out. For one who
                    // got out the autopilot changes his kill event instead, and for one who was
                    // killed nothing is released at this point.
                    if (!auto.DriverWasKilled)
                    {
                        if (auto.DriverExit) auto.ChangeDropedCopKillEvent();
                        else FreeCopVehicleSlot();
                    }
                    auto.DeInit();
                });
                driver = auto;
                break;
            }
            default:
            {
                var td = pool.GetFromPool(TrafficDriverPrefab!, driverAt, seat.rotation);
                pool.AddBeforeReturnEvent(td, _ => td.DeInit());
                driver = td;
                break;
            }
        }
        // Seating comes before the release action is added. As the newest action runs first, a
        // returning car releases its driver component, then its seated figure, and lowers the
        // count last.
        if (kind != VehicleKind.Transformer) SeatDriver(vehicle, template);
        pool.AddBeforeReturnEvent(vehicle, _ => ReleaseDriver(vehicle, driver));
        driver.transform.SetParent(vehicle.transform, true);
        var dir = end - start;
        // The drivers are children by now, so they swing round with the car and keep their place
        // at the seat. Where start and end coincide the car keeps its unrotated pose, as
        // normalizing a zero vector would give NaN.
        if (dir.LengthSquared() > 1e-6f) vehicle.transform.rotation = Quat.LookRotation(Vector3.Normalize(dir));
        var body = vehicle.MainRigidbody!;
        switch (driver)
        {
            case TransformerAutopilot t:
                if (vehicle.GetVehicleStatus() is { } ts) ts.Faction = Faction.Transformer;
                t.InitChase(body);
                // The cool-down starts at the spawn that fills the quota; until then transforming
                // cars may follow one another on successive passes.
                if (currentTransformersCount >= TransformersMaxCount) lastTransformerSpawnTime = Time.time;
                break;
            case Autopilot a:
                a.InitChase(body);
                if (currentCopsVehicleCount >= maxCopsVehicle) lastCopsSpawnTime = Time.time;
                break;
            case TrafficDriver td:
                td.Init(body, seat, point, to, line);
                break;
        }
    }

    /// <summary>A seated driver drawn for the car, sitting in it until it is pooled or the driver leaves.</summary>
    private void SeatDriver(DrivableVehicle vehicle, DrivableVehicle template)
    {
        var pool = PoolManager.Instance;
        var chosen = VehicleDriversWeight?.GetVehicleDriver(template.gameObject);
        // A car with no driver to draw simply runs without a visible figure.
        if (chosen == null) return;
        var seated = pool.GetFromPool(chosen, vehicle.transform.position, vehicle.transform.rotation);
        pool.AddBeforeReturnEvent(seated, _ => seated.DeInitDriver());
        seated.transform.SetParent(vehicle.transform, true);
        // A figure that has left the car has another parent and is not pulled back to the pool
        // along with it.
        pool.AddBeforeReturnEvent(vehicle, _ => { if (seated.transform.parent == vehicle.transform) pool.ReturnToPool(seated); });
        seated.InitDriver(vehicle);
        // The car takes its driver's faction; ReleaseDriver clears it again when nobody is at the
        // wheel.
        if (vehicle.GetVehicleStatus() is { } st && seated.DriverStatus != null) st.Faction = seated.DriverStatus.Faction;
    }

    // A robot that stood up out of this car left it an empty stat: each drive starts at its robot's full health.
    private static void RobotHealth(DrivableVehicle vehicle)
    {
        // The maximum is read from the robot's template, not from a live robot. If a link in the
        // chain is missing, the car's health is left as it is.
        float? max = vehicle.GetComponent<CarTransformer>()?.NPCRobotPrefab?.GetComponent<HumanoidStatusNPC>()?.Health.Max;
        if (max is { } m && vehicle.GetVehicleStatus() is { } status) status.Health.Setup(m, m);
    }

    private static void ReleaseDriver(DrivableVehicle vehicle, Component driver)
    {
        // The faction is kept while the car has a current driver, so releasing the traffic driver
        // does not strip it from whoever has taken the car.
        if (vehicle.CurrentDriver == null && vehicle.GetVehicleStatus() is { } st) st.Faction = Faction.NoneFaction;
        if (driver.transform.parent == vehicle.transform) PoolManager.InstanceOrNull?.ReturnToPool(driver);
    }

    /// <summary>Police come while the standing is −2 or lower, up to one quota per star, no faster than the cool-down once it is full.</summary>
    public bool CheckCopsSpawn()
    {
        float v = FactionsManager.InstanceOrNull?.GetPlayerRelationsValue(Faction.Police) ?? 0f;
        if (!float.IsFinite(v)) v = 0f;
        // One star for every two points of standing, rounded down: -5 gives 2 stars and, at one
        // cop per star, a quota of 2. The absolute value gives good standing stars as well, but
        // the test on v below keeps police away then.
        int stars = (int)(MathF.Abs(v) * 0.5f);
        maxCopsVehicle = CopsPerStar * stars;
        currStarsCount = stars;
        return v <= -2f && Time.time - lastCopsSpawnTime >= CopsSpawnCooldown && currentCopsVehicleCount < maxCopsVehicle;
    }

    public int TransformersMaxCount
    {
        get
        {
            int level = PlayerInfoManager.Level;
            // With a maximum of 6, levels up to 8 allow 2, levels up to 16 allow 4 and higher
            // levels allow 6. The setter rounds down to a multiple of three as SetUp does.
            return level <= 8 ? TransformersMaxCountOnHighLevel / 3 : level <= 16 ? 2 * TransformersMaxCountOnHighLevel / 3 : TransformersMaxCountOnHighLevel;
        }
        set => TransformersMaxCountOnHighLevel = value / 3 * 3;
    }

    public int SpawnPedestrtianAtPoint(RoadPoint point)
    {
        if (point.RoadLinks.Length == 0) return 0;
        var to = BestDestinationPoint(point);
        if (!FreeLane(point, to, s => Physics.OverlapSphereNonAlloc(s, PedestrianClearance, arrayForOverlapSphereNonAlloc, CollisionDetectionLayes, QueryTriggerInteraction.Ignore) == 0, true, out int line, out var start, out _))
            return 0;
        // The mix is looked up by the point's sector, not the lane start's, matching how
        // InitDistribution keyed it. A sector without a mix spawns nobody.
        var template = sectorToPedestrianDestribution.GetValueOrDefault(SectorManager.Instance.GetSector(point.Point))?.GetRandomPrefab();
        if (template == null) return 0;
        var go = PoolManager.Instance.GetFromPool(template, start, Quaternion.Identity);
        var npc = go.GetComponent<BaseNPC>();
        // A template without an NPC root goes straight back to the pool, before anything is listed
        // or counted.
        if (npc == null) { PoolManager.Instance.ReturnToPool(go); return 0; }
        spawnedNpcs.Add(npc);
        // Gives the slot back by itself, so the caller must have added the returned 1.
        PoolManager.Instance.AddBeforeReturnEvent(npc, _ => { spawnedNpcs.Remove(npc); FreePedestrianSlot(); });
        npc.WaterSensor?.Reset();
        go.transform.SetParent(transform, true);
        go.transform.rotation = Quaternion.Identity;
        var faction = npc.StatusNpc?.Faction ?? Faction.Civilian;
        var player = PlayerInteractionsManager.Instance?.Player;
        // An NPC of a faction hostile to the player, with a smart controller to switch to, starts
        // out hunting him. Others walk the sidewalk, and one with neither controller stays as the
        // pool gave it.
        if (FactionsManager.InstanceOrNull?.GetPlayerRelations(faction) == Relations.Hostile && npc.Controllers.Any(c => c?.ControllerType == NPCControllerType.Smart))
        {
            npc.ChangeController(NPCControllerType.Smart, out var c);
            if (c is SmartHumanoidController smart)
            {
                if (player != null) smart.AddTarget(player, false);
                smart.InitBackToDummyLogic();
            }
        }
        else if (npc.Controllers.Any(c => c?.ControllerType == NPCControllerType.Pedestrian))
        {
            npc.ChangeController(NPCControllerType.Pedestrian, out var c);
            // CalmDownCops switches police back to this controller type, so it is recorded along
            // with the switch.
            npc.QuietControllerType = NPCControllerType.Pedestrian;
            if (c is PedestrianHumanoidController walker) walker.InitPedestrianPath(point, to, line);
        }
        return 1;
    }

    // ---- services -------------------------------------------------------------------------------

    public void AllowSpawnTraffic(bool value)
    {
        // Switching off also removes what is already out, race cars included, since they are in
        // the same list. SpawnConcreteVehicleForRace does not look at this switch.
        isAllowedSpawnTraffic = value;
        if (!value) ClearTraffic();
    }

    public void ClearTraffic()
    {
        // Loops over copies because a return to the pool removes the entry from the live list, and
        // changing a list during foreach throws.
        foreach (var v in spawnedVehicle.ToArray()) if (v != null) v.DestroyVehicle();
        foreach (var n in spawnedNpcs.ToArray()) if (n != null) PoolManager.InstanceOrNull?.ReturnToPool(n);
    }

    /// <summary>
    /// Sends police on foot back to their quiet controller and returns to the pool the object each
    /// autopilot is parented to. The standing with the police is not changed here, so the next pass
    /// may send new cars if it is still low.
    /// </summary>
    public void CalmDownCops()
    {
        foreach (var n in spawnedNpcs.ToArray())
            if (n != null && n.StatusNpc?.Faction == Faction.Police) n.ChangeController(n.QuietControllerType);
        foreach (var v in spawnedVehicle.ToArray())
            if (v != null && v.GetComponentInChildren<Autopilot>() is { } a && a.transform.parent != null)
                PoolManager.InstanceOrNull?.ReturnToPool(a.transform.parent.gameObject);
    }

    /// <summary>A race entrant from the pool at the point, counted as traffic, optionally with a seated driver.</summary>
    public DrivableVehicle SpawnConcreteVehicleForRace(DrivableVehicle drivableVehiclePrefab, Vector3 bestPoint, string tag, bool withDriver)
    {
        var pool = PoolManager.Instance;
        var vehicle = pool.GetFromPool(drivableVehiclePrefab, bestPoint, Quaternion.Identity);
        vehicle.gameObject.tag = tag;
        vehicle.transform.SetParent(transform, true);
        vehicle.transform.rotation = Quaternion.Identity;
        spawnedVehicle.Add(vehicle);
        // Counted here, not by the caller, and without checking the limit. With a limit of 10,
        // nine cars and four racers make 13, and the pass adds no traffic until the count drops
        // below 10.
        currentVehicleCount++;
        pool.AddBeforeReturnEvent(vehicle, _ => { spawnedVehicle.Remove(vehicle); currentVehicleCount--; });
        if (withDriver) SeatDriver(vehicle, drivableVehiclePrefab);
        return vehicle;
    }

    /// <summary>A free car back into civilian traffic on a random road point of its sector (not counted).</summary>
    public void AddTrafficDriverForVehicle(DrivableVehicle vehicle)
    {
        // Does nothing unless there is a driver template, a body on the car and at least one road
        // point in the car's sector.
        if (TrafficDriverPrefab == null || vehicle.MainRigidbody is not { } body) return;
        if (!sectorToRoadPoints.TryGetValue(SectorManager.Instance.GetSector(vehicle.transform.position), out var points) || points.Count == 0) return;
        var pool = PoolManager.Instance;
        var seat = vehicle.VehiclePoints.TrafficDriverPosition != null ? vehicle.VehiclePoints.TrafficDriverPosition : vehicle.transform;
        var driver = pool.GetFromPool(TrafficDriverPrefab, seat.position + Vector3.UnitY * DriverLift, seat.rotation);
        pool.AddBeforeReturnEvent(driver, _ => driver.DeInit());
        // No count is touched on this path; the action only makes sure the driver leaves with the
        // car.
        pool.AddBeforeReturnEvent(vehicle, _ => ReleaseDriver(vehicle, driver));
        driver.transform.SetParent(vehicle.transform, true);
        var point = points[EngineRandom.Range(0, points.Count)];
        driver.Init(body, seat, point, BestDestinationPoint(point), 1);
    }

    public void TrafficVehicleOutOfRange(DrivableVehicle vehicle, TrafficDriver trafficDriver)
    {
        _ = trafficDriver;
        // A missing pool manager and a pool that does not take the car both end here, and the car
        // is destroyed instead.
        if (PoolManager.InstanceOrNull?.ReturnToPool(vehicle) != true) Destroy(vehicle.gameObject);
    }

    public void TakePedestrianSlot(BaseNPC? npc)
    {
        currentPedestrianCount++;
        if (npc == null) return;
        spawnedNpcs.Add(npc);
        // This action only takes the NPC off the list. Unlike the one in SpawnPedestrtianAtPoint
        // it does not lower the count, so a slot taken here needs its own FreePedestrianSlot.
        PoolManager.InstanceOrNull?.AddBeforeReturnEvent(npc, _ => spawnedNpcs.Remove(npc));
    }

    public void FreePedestrianSlot() => currentPedestrianCount--;

    // A seated driver out of his car walks as one of the pedestrians; his NPC's return gives the slot back.
    private bool TakeDriverSlot()
    {
        // Granted without looking at the limit, so the count may pass MaxCountPedestrians; the
        // pass then waits until it falls below again.
        TakePedestrianSlot(null);
        return true;
    }

    /// <summary>A chasing car's driver died at the wheel: his body is put out of the car.</summary>
    public void DropPassangers(DrivableVehicle vehicle)
    {
        // Both conditions must hold: an autopilot still in the car and a seated figure marked
        // dead. A living driver or a car without an autopilot is left alone.
        if (vehicle.GetComponentInChildren<Autopilot>() == null || vehicle.DummyDriver is not { DriverDead: true } dead) return;
        dead.InitOutOfVehicle(false, null, false);
    }
    public void TakeCopVehicleSlot() => currentCopsVehicleCount++;
    public void FreeCopVehicleSlot() => currentCopsVehicleCount--;
    public void TakeTransformerVehicleSlot() => currentTransformersCount++;
    public void FreeTransformerVehicleSlot() => currentTransformersCount--;
    /// <summary>
    /// Restarts the wait as if the quota had just been filled, which holds transforming cars back
    /// for one cool-down, except in a fast spawn area.
    /// </summary>
    public void ResetTransformersSpawnTime() => lastTransformerSpawnTime = Time.time;

    /// <summary>
    /// Both limits get the same whole number, with the fraction cut off: 12.9 gives 12.
    /// </summary>
    public void ChangeTrafficDensity(float value) => MaxCountVehicles = MaxCountPedestrians = (int)value;

    // ---- lanes and routes -----------------------------------------------------------------------

    public void CalcTargetPoint(RoadPoint from, RoadPoint to, int line, out Vector3 startLine, out Vector3 endLine) =>
        RoadLanes.CalcTargetPoint(from, to, line, RoadLineSize, RoadLineSize * 2f, LinePointUpShift, out startLine, out endLine);

    /// <summary>
    /// Sidewalks pass their lane size for both widths and no upward shift, where roads pass the
    /// lane size and its double, 3 and 6 by default. FreeLane picks between the two methods by its
    /// sidewalk flag.
    /// </summary>
    public void CalcTargetSidewalkPoint(RoadPoint from, RoadPoint to, int line, out Vector3 startLine, out Vector3 endLine) =>
        RoadLanes.CalcTargetPoint(from, to, line, SideWalkLineSize, SideWalkLineSize, 0f, out startLine, out endLine);

    public void GetNextRoute(ref RoadPoint from, ref RoadPoint to, ref int line) => RoadLanes.GetNextRoute(ref from, ref to, ref line);

    public static RoadPoint BestDestinationPoint(RoadPoint point) => RoadLanes.BestDestinationPoint(point);

    /// <summary>
    /// Searches just the sector that holds the position and gives null when it has no sidewalk
    /// points. Squared distances rank the points in the same order as true ones and spare the
    /// square root; on a tie the earlier point wins.
    /// </summary>
    public RoadPoint? FindClosestPedestrianPoint(Vector3 position)
    {
        if (!sectorToSidewalkPoints.TryGetValue(SectorManager.Instance.GetSector(position), out var points) || points.Count == 0) return null;
        RoadPoint? best = null;
        float bestD = float.MaxValue;
        foreach (var p in points)
        {
            float d = Vector3.DistanceSquared(p.Point, position);
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }
}
