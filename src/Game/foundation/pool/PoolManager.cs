using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// Keeps, for each object template, ready instances to hand out and take back, so play never
/// creates or destroys them. Pools are keyed by the template itself; its name only names the wrapper.
/// </summary>
public sealed class PoolManager : Script
{
    public const string NotInitializedMessage = "PoolManager is not initialized";
    public const string PrefabOnlyMessage = "Prefab based objects are only allowed";
    public const string NoSuchPoolMessage = "No such pool named ";
    public const string CapWarningFormat = "PoolManager: pool, named {0} exceed maximum object count {1}";
    public const float DebugPeriod = 10f;
    public const float AutoFillPeriod = 0.6f;
    public const int DefaultInitialCount = 2;
    public const int RefillCount = 3;

    /// <summary>One pool: its template, counts and the wrapper its vacant instances park under.</summary>
    public sealed class PoolConfig
    {
        public GameObject Prefab { get; }
        public int InitialCount { get; }
        public int MaximumCount { get; } = 100;
        /// <summary>Types of the template's root components that implement the pooled-object contract, in listed order.</summary>
        public IReadOnlyList<Type> InitableComponents { get; }
        public GameObject Wrapper { get; internal set; } = null!;
        public int ItemsInUse { get; internal set; }
        internal readonly List<GameObject> Vacant;
        /// <summary>Where the contract components sit among the root's components; copies keep the template's order.</summary>
        internal readonly int[] InitableSlots;
        internal readonly int ComponentCount;

        internal PoolConfig(GameObject prefab, int initialCount)
        {
            Prefab = prefab;
            InitialCount = initialCount;
            InitableComponents = prefab.AllComponents.Where(c => c is IInitable).Select(c => c.GetType()).ToArray();
            var all = prefab.AllComponents;
            ComponentCount = all.Count;
            InitableSlots = Enumerable.Range(0, all.Count).Where(i => all[i] is IInitable).ToArray();
            Vacant = new List<GameObject>(Math.Max(0, initialCount));
        }

        public string Name => Prefab.name;
    }

    public sealed class PoolFillRequest(List<GameObject> vacantObjects, PoolConfig config, int toFillCount)
    {
        public List<GameObject> VacantObjects { get; } = vacantObjects;
        public PoolConfig Config { get; } = config;
        public int ToFillCount { get; set; } = toFillCount;
    }

    private struct InUse(PoolConfig config, int generation)
    {
        public readonly PoolConfig Config = config;
        public readonly int Generation = generation;
        /// <summary>A disable hook of the object returning it again while this return deactivates it.</summary>
        public bool Returning;
    }

    public bool IsDebug;
    [NotCopied] public GameObject[] DebugArray = Array.Empty<GameObject>();
    [NotCopied] public int TotalItemsCount;
    [NotCopied] public int ItemInUseCount;

    private readonly Dictionary<GameObject, PoolConfig> poolConfigs = new();
    private readonly Dictionary<string, PoolConfig> poolsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, InUse> itemsInUse = new();
    private readonly List<GameObject> activeItems = new();
    private readonly Dictionary<GameObject, float> debugItemsInUse = new();
    private readonly List<PoolFillRequest> fillRequests = new();
    private readonly PoolEventProcessor eventProcessor = new();
    private int takeCounter;
    private SlowUpdateProc? slowUpdateProc, autoFillUpdateProc;

    /// <summary>The published pool of the running game.</summary>
    public static PoolManager Instance => HostSingleton<PoolManager>.Get() ?? throw new InvalidOperationException(NotInitializedMessage);

    /// <summary>The published pool, or null while there is none (scene teardown).</summary>
    public static PoolManager? InstanceOrNull => HostSingleton<PoolManager>.Get();

    /// <summary>Off by default; turns on the periodic listing of objects in use in the log.</summary>
    public static bool LogDebugListing { get; set; }

    internal IReadOnlyList<PoolFillRequest> FillRequests => fillRequests;
    internal PoolEventProcessor EventProcessor => eventProcessor;

    protected override void Awake()
    {
        HostSingleton<PoolManager>.TryPublish(this);
        slowUpdateProc = new SlowUpdateProc(DebugSlowUpdate, DebugPeriod);
        autoFillUpdateProc = new SlowUpdateProc(AutoFillSlowUpdate, AutoFillPeriod);
    }

    protected override void OnDestroy() => HostSingleton<PoolManager>.Clear(this);

    protected override void FixedUpdate()
    {
        slowUpdateProc!.ProceedOnFixedUpdate();
        autoFillUpdateProc!.ProceedOnFixedUpdate();
    }

    // ---- set-up ---------------------------------------------------------------------------------

    public void InitPoolingPrefab(Component prefab, int initialCount) => InitPoolingPrefab(prefab.gameObject, initialCount);

    /// <summary>Sets up the template's pool ahead of use; an existing pool is left as it is.</summary>
    public void InitPoolingPrefab(GameObject prefab, int initialCount)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (poolConfigs.ContainsKey(prefab)) return;
        if (prefab.name.Contains("(Clone)", StringComparison.Ordinal)) throw new InvalidOperationException(PrefabOnlyMessage);
        var config = new PoolConfig(prefab, initialCount);
        var wrapper = new GameObject(prefab.name + "_Pool");
        wrapper.transform.SetParent(transform, true);
        wrapper.transform.position = Vector3.Zero;
        config.Wrapper = wrapper;
        for (int i = 0; i < initialCount; i++) config.Vacant.Add(InitObject(config));
        poolConfigs[prefab] = config;
        poolsByName.TryAdd(prefab.name, config);
    }

    private GameObject InitObject(PoolConfig config)
    {
        var copy = Instantiate(config.Prefab, config.Wrapper.transform, true);
        copy.transform.position = Vector3.Zero;
        copy.SetActive(false);
        TotalItemsCount++;
        return copy;
    }

    /// <summary>Adds at most one instance to the request's pool; none at the cap (with a warning).</summary>
    public int CompleteRequest(PoolFillRequest request)
    {
        var config = request.Config;
        var vacant = request.VacantObjects;
        if (config.ItemsInUse >= config.MaximumCount)
        {
            Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, CapWarningFormat, config.Prefab.name, config.MaximumCount));
            return 0;
        }
        int target = Math.Min(config.MaximumCount, config.ItemsInUse + vacant.Count + 1);
        int added = 0;
        while (added < target - config.ItemsInUse - vacant.Count)
        {
            vacant.Add(InitObject(config));
            added++;
        }
        return added;
    }

    private void AutoFillSlowUpdate()
    {
        if (fillRequests.Count == 0) return;
        var request = fillRequests[0];
        request.ToFillCount -= CompleteRequest(request);
        if (request.ToFillCount <= 0) fillRequests.RemoveAt(0);
    }

    private void DebugSlowUpdate()
    {
        if (!IsDebug) return;
        DebugArray = debugItemsInUse.Keys.ToArray();
        var text = new StringBuilder();
        foreach (var (o, at) in debugItemsInUse)
            text.Append(at.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(' ').Append(Debug.ToText(o)).Append('\n');
        if (LogDebugListing) Debug.Log(text.ToString());
    }

    // ---- take -----------------------------------------------------------------------------------

    public GameObject GetFromPool(GameObject prefab) => GetFromPool(prefab, Vector3.Zero, Quaternion.Identity);

    public GameObject GetFromPool(GameObject prefab, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (!poolConfigs.TryGetValue(prefab, out var config))
        {
            InitPoolingPrefab(prefab, DefaultInitialCount);
            config = poolConfigs[prefab];
        }
        return Take(config, position, rotation);
    }

    public T GetFromPool<T>(T prefabComponent) where T : Component => GetFromPool(prefabComponent, Vector3.Zero, Quaternion.Identity);

    public T GetFromPool<T>(T prefabComponent, Vector3 position, Quaternion rotation) where T : Component =>
        GetFromPool(prefabComponent.gameObject, position, rotation).GetComponent<T>()!;

    /// <summary>The typed take given a template object; the template must carry a <typeparamref name="T"/>.</summary>
    public T GetFromPool<T>(GameObject prefab, Vector3 position, Quaternion rotation) where T : class
    {
        if (prefab.GetComponent<T>() == null) throw new ArgumentException($"{prefab.name} has no {typeof(T).Name}", nameof(prefab));
        return GetFromPool(prefab, position, rotation).GetComponent<T>()!;
    }

    /// <summary>Takes from a pool set up earlier, found by its template's name; never sets one up.</summary>
    public GameObject GetFromPoolNotInitable(string poolName, Vector3 position, Quaternion rotation)
    {
        if (!poolsByName.TryGetValue(poolName, out var config)) throw NoSuchPool(poolName);
        return Take(config, position, rotation);
    }

    public T GetFromPoolNotInitable<T>(string poolName, Vector3 position, Quaternion rotation) where T : class =>
        GetFromPoolNotInitable(poolName, position, rotation).GetComponent<T>()!;

    private static InvalidOperationException NoSuchPool(string name) => new(NoSuchPoolMessage + name);

    private GameObject Take(PoolConfig config, Vector3 position, Quaternion rotation)
    {
        var vacant = config.Vacant;
        // An instance someone destroyed while parked is forgotten, not handed out.
        while (vacant.Count > 0 && !vacant[^1].IsAlive) vacant.RemoveAt(vacant.Count - 1);
        if (vacant.Count == 0) CompleteRequest(new PoolFillRequest(vacant, config, 1));
        if (vacant.Count == 0) throw NoSuchPool(config.Name);

        var o = vacant[^1];
        // Parked under an unmoved wrapper the local pose is the world pose: no pose to carry over, it is set next.
        o.transform.SetParent(null, !AtOrigin(config.Wrapper.transform));
        o.transform.SetPositionAndRotation(position, rotation);
        itemsInUse[o] = new InUse(config, ++takeCounter);
        activeItems.Add(o);
        if (IsDebug) debugItemsInUse[o] = Time.timeSinceLevelLoad;
        vacant.RemoveAt(vacant.Count - 1);
        if (vacant.Count == 0) fillRequests.Add(new PoolFillRequest(vacant, config, RefillCount));
        config.ItemsInUse++;
        ItemInUseCount++;
        o.SetActive(true);
        try
        {
            if (!InitAll(o, config)) foreach (var c in InitablesOf(o, config)) c.Init();
        }
        catch
        {
            // A half-initialised instance goes back at once, so it neither leaks nor counts toward the cap.
            ReturnToPool(o);
            throw;
        }
        return o;
    }

    private static bool AtOrigin(Transform t) => t.position == Vector3.Zero && t.rotation == Quaternion.Identity && t.lossyScale == Vector3.One;

    /// <summary>
    /// The contract components at the template's places, in order, without a list; false (nothing called) when
    /// the copy's components no longer line up with the template's.
    /// </summary>
    private static bool InitAll(GameObject o, PoolConfig config)
    {
        if (!SlotsMatch(o, config)) return false;
        var all = o.AllComponents;
        foreach (int i in config.InitableSlots) if (all[i].IsAlive) ((IInitable)all[i]).Init();
        return true;
    }

    private static bool DeInitAll(GameObject o, PoolConfig config)
    {
        if (!SlotsMatch(o, config)) return false;
        var all = o.AllComponents;
        foreach (int i in config.InitableSlots)
        {
            if (!all[i].IsAlive) continue;
            try { ((IInitable)all[i]).DeInit(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return true;
    }

    private static bool SlotsMatch(GameObject o, PoolConfig config)
    {
        var all = o.AllComponents;
        if (all.Count != config.ComponentCount) return false;
        foreach (int i in config.InitableSlots) if (all[i] is not IInitable) return false;
        return true;
    }

    /// <summary>Each contract component of the root once, in listed order.</summary>
    private static List<IInitable> InitablesOf(GameObject o, PoolConfig config)
    {
        var list = new List<IInitable>(config.InitableComponents.Count);
        if (config.InitableComponents.Count == 0) return list;
        foreach (var c in o.AllComponents)
        {
            if (c is not IInitable i || !c.IsAlive) continue;
            foreach (var t in config.InitableComponents)
                if (t.IsInstanceOfType(c)) { list.Add(i); break; }
        }
        return list;
    }

    // ---- return ---------------------------------------------------------------------------------

    public bool ReturnToPool(Component? o) => o is not null && ReturnToPool(o.gameObject);

    /// <summary>
    /// True when the object was in use and is parked again, or already lies parked under the pool;
    /// false for anything the pool never handed out (the caller destroys it).
    /// </summary>
    public bool ReturnToPool(GameObject? o)
    {
        if (o is null) return false;
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(itemsInUse, o);
        if (Unsafe.IsNullRef(ref entry)) return o.transform.IsChildOf(transform);
        if (entry.Returning) return true;
        entry.Returning = true;
        var config = entry.Config;
        bool done = false;
        try
        {
            eventProcessor.InvokeBeforeReturnToPoolEvents(o);
            o.SetActive(false);
            config.ItemsInUse--;
            if (!DeInitAll(o, config))
                foreach (var c in InitablesOf(o, config))
                {
                    try { c.DeInit(); }
                    catch (Exception e) { Debug.LogException(e); }
                }
            itemsInUse.Remove(o);
            RemoveActive(o);
            debugItemsInUse.Remove(o);
            if (o.IsAlive)
            {
                config.Vacant.Add(o);
                var wrapper = config.Wrapper.transform;
                if (AtOrigin(wrapper))
                {
                    // The world pose it keeps is then its local one: no inverse of the wrapper's matrix, one pose change.
                    var rot = o.transform.rotation;
                    o.transform.SetParent(wrapper, false);
                    o.transform.SetLocalPositionAndRotation(Vector3.Zero, rot);
                }
                else
                {
                    o.transform.SetParent(wrapper, true);
                    o.transform.position = Vector3.Zero;
                }
            }
            ItemInUseCount--;
            done = true;
            return true;
        }
        finally
        {
            // The entry went with a finished return; one cut short by a throw may be returned again.
            if (!done && itemsInUse.TryGetValue(o, out var left) && left.Returning) { left.Returning = false; itemsInUse[o] = left; }
        }
    }

    private void RemoveActive(GameObject o)
    {
        // Most returns are of recent takes: search from the end.
        int i = activeItems.LastIndexOf(o);
        if (i >= 0) activeItems.RemoveAt(i);
    }

    public bool ReturnToPoolWithDelay(Component poolingObject, float timeDelay) => ReturnToPoolWithDelay(poolingObject.gameObject, timeDelay);

    /// <summary>Returns the object after <paramref name="timeDelay"/> game seconds, unless it has been taken again by then.</summary>
    public bool ReturnToPoolWithDelay(GameObject o, float timeDelay)
    {
        if (o is null || !itemsInUse.TryGetValue(o, out var entry) || !gameObject.activeInHierarchy) return false;
        StartCoroutine(ReturnToPoolEnumerator(o, entry.Generation, timeDelay));
        return true;
    }

    private IEnumerator ReturnToPoolEnumerator(GameObject o, int generation, float timeDelay)
    {
        yield return new WaitForSeconds(timeDelay);
        // A later take of the same instance is a new use that this delay must not end.
        if (itemsInUse.TryGetValue(o, out var entry) && entry.Generation == generation) ReturnToPool(o);
    }

    // ---- queries --------------------------------------------------------------------------------

    public bool AddBeforeReturnEvent(Component pooledObject, PoolEvent poolEvent) => pooledObject is not null && AddBeforeReturnEvent(pooledObject.gameObject, poolEvent);

    public bool AddBeforeReturnEvent(GameObject gameObject, PoolEvent poolEvent)
    {
        if (gameObject is null || !itemsInUse.ContainsKey(gameObject)) return false;
        eventProcessor.AddBeforeReturnToPoolEvent(gameObject, poolEvent);
        return true;
    }

    /// <summary>The template the object was taken from, or null when it is not in use.</summary>
    public GameObject? PrefabOf(GameObject? pooledObject) =>
        pooledObject is not null && itemsInUse.TryGetValue(pooledObject, out var e) ? e.Config.Prefab : null;

    public bool IsInUse(GameObject o) => itemsInUse.ContainsKey(o);

    /// <summary>Fills <paramref name="items"/> with the <typeparamref name="T"/> of in-use instances in take order; returns the count written.</summary>
    public int GetItemInUse<T>(T[] items) where T : class
    {
        int n = 0;
        for (int i = 0; i < activeItems.Count && n < items.Length; i++)
        {
            var c = activeItems[i].GetComponent<T>();
            if (c != null) items[n++] = c;
        }
        return n;
    }

    /// <summary>The pool of a template, or null before its first take.</summary>
    public PoolConfig? ConfigOf(GameObject prefab) => poolConfigs.TryGetValue(prefab, out var c) ? c : null;

    public int VacantCount(GameObject prefab) => ConfigOf(prefab)?.Vacant.Count ?? 0;
}
