/*
 * Builds, activates and unloads scenes for one host, with a static front for game code. Scene
 * builders are registered in a build list and loads refer to them by index. Loads requested during
 * a frame wait in a queue that RunPending empties, while asynchronous ones first count down in
 * PumpAsync and then join the same queue. Both paths end in LoadNow, which builds the scene, makes
 * it active if needed, wakes its objects and only then announces it. Unloading, by contrast,
 * happens at once.
 */
namespace Cityborne.Engine;

/// <summary>An operation that completes over frames (scene loads).</summary>
public class AsyncOperation
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false, a scene load stops at progress 0.9 and waits.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }
    public event Action<AsyncOperation>? completed;
    /// <summary>
    /// The state is set before the event is raised, so handlers already see isDone as true and
    /// progress as 1.
    /// </summary>
    internal void Complete() { progress = 1f; isDone = true; completed?.Invoke(this); }
}

/// <summary>The host's scenes: the build list, loading, the active scene and the persistent scene.</summary>
public sealed class SceneRegistry
{
    private readonly EngineHost host;
    private readonly List<(string name, Action<Scene> build)> buildList = new();
    private readonly List<Scene> loaded = new();
    private readonly Queue<(int index, LoadSceneMode mode, AsyncOperation? op)> pendingLoads = new();
    private readonly List<(AsyncOperation op, int index, LoadSceneMode mode, int framesLeft)> asyncLoads = new();
    /// <summary>
    /// Set only while a builder runs; objects then belong to this scene through CreationTarget,
    /// even though another scene may still be active.
    /// </summary>
    private Scene? buildingScene;
    private Scene active;

    /// <summary>Frames an asynchronous load takes before it reaches 0.9, so loading screens can show progress.</summary>
    public int AsyncLoadFrames { get; set; } = 3;

    public Scene Persistent { get; }
    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;
    public event Action<Scene, Scene>? activeSceneChanged;
    internal float levelLoadTime;

    internal SceneRegistry(EngineHost host)
    {
        this.host = host;
        Persistent = new Scene("DontDestroyOnLoad", -1) { isLoadedFlag = true };
        // An empty scene is there from the start, so there is an active scene before anything has
        // been loaded.
        active = new Scene("Untitled", -1) { isLoadedFlag = true };
        loaded.Add(active);
    }

    public Scene ActiveScene => active;
    public IReadOnlyList<Scene> LoadedScenes => loaded;
    public int BuildCount => buildList.Count;
    public string BuildName(int index) => index >= 0 && index < buildList.Count ? buildList[index].name : "";

    internal Scene CreationTarget => buildingScene ?? active;

    /// <summary>All scenes whose objects can be found: the loaded ones and the persistent one.</summary>
    internal IEnumerable<Scene> Searchable() { foreach (var s in loaded) yield return s; yield return Persistent; }

    internal bool IsSearchable(Scene? scene) => scene != null && (scene == Persistent || loaded.Contains(scene));

    /// <summary>The place of a searchable scene in the order searches visit them.</summary>
    internal int SearchOrder(Scene scene) => scene == Persistent ? loaded.Count : loaded.IndexOf(scene);

    /// <summary>Registers a scene builder; its build index is its place in the order of registration.</summary>
    public int Register(string name, Action<Scene> build)
    {
        int existing = IndexOf(name);
        // Replacing the builder in place keeps the index, so loads already queued under it stay
        // valid and run the new builder.
        if (existing >= 0) { buildList[existing] = (name, build); return existing; }
        buildList.Add((name, build));
        return buildList.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < buildList.Count; i++) if (buildList[i].name == name) return i;
        return -1;
    }

    public Scene? GetByName(string name) => loaded.FirstOrDefault(s => s.name == name);

    public void Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        int i = IndexOf(name);
        if (i < 0) { Debug.LogError($"Scene '{name}' couldn't be loaded because it is not in the build list"); return; }
        Load(i, mode);
    }

    /// <summary>Loads at the end of the current frame, or at once outside a frame.</summary>
    public void Load(int index, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (index < 0 || index >= buildList.Count) { Debug.LogError($"Scene with build index {index} couldn't be loaded: the build list has {buildList.Count} scenes"); return; }
        // Waiting for the end of the frame keeps a Single load from destroying objects while the
        // frame is still using them.
        if (host.InFrame) pendingLoads.Enqueue((index, mode, null));
        else LoadNow(index, mode);
    }

    public AsyncOperation? LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        int i = IndexOf(name);
        if (i < 0) { Debug.LogError($"Scene '{name}' couldn't be loaded because it is not in the build list"); return null; }
        return LoadAsync(i, mode);
    }

    public AsyncOperation? LoadAsync(int index, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (index < 0 || index >= buildList.Count) { Debug.LogError($"Scene with build index {index} couldn't be loaded: the build list has {buildList.Count} scenes"); return null; }
        var op = new AsyncOperation();
        // At least one frame is counted, even if AsyncLoadFrames is zero or negative, which also
        // keeps the progress division valid.
        asyncLoads.Add((op, index, mode, Math.Max(1, AsyncLoadFrames)));
        return op;
    }

    /// <summary>Advances asynchronous loads; called once per frame before updates.</summary>
    internal void PumpAsync()
    {
        for (int i = 0; i < asyncLoads.Count; i++)
        {
            var (op, index, mode, left) = asyncLoads[i];
            if (left > 0)
            {
                left--;
                float total = Math.Max(1, AsyncLoadFrames);
                // With AsyncLoadFrames at 3, three pumps give 0.3, 0.6 and 0.9; the fourth finds
                // nothing left to count and may queue the load.
                op.progress = 0.9f * (1f - left / total);
                asyncLoads[i] = (op, index, mode, left);
                continue;
            }
            op.progress = 0.9f;
            // A load that is held back stays in the list and is checked again on each pump,
            // without blocking the loads after it.
            if (!op.allowSceneActivation) continue;
            // Stepping i back makes the loop visit the entry that slides into the freed slot.
            asyncLoads.RemoveAt(i--);
            pendingLoads.Enqueue((index, mode, op));
        }
    }

    /// <summary>Runs loads requested during the frame; called at the end of the frame.</summary>
    internal void RunPending()
    {
        // The count is read again each time, so a load queued by a builder or handler during this
        // loop also runs before it ends.
        while (pendingLoads.Count > 0)
        {
            var (index, mode, op) = pendingLoads.Dequeue();
            LoadNow(index, mode);
            // Comes after LoadNow, so completed handlers run after sceneLoaded and find the scene
            // awake. Loads that were not asynchronous carry no operation.
            op?.Complete();
        }
    }

    private void LoadNow(int index, LoadSceneMode mode)
    {
        var (name, build) = buildList[index];
        if (mode == LoadSceneMode.Single)
        {
            // Iterates over a copy because Unload changes the list, and even adds an empty scene
            // when the last one goes.
            foreach (var s in loaded.ToArray()) Unload(s);
        }
        var scene = new Scene(name, index);
        loaded.Add(scene);
        EngineHost.NoteObjectsChanged();
        // Remembered so that a load nested inside a builder hands creation back to the outer scene
        // afterwards.
        var previous = buildingScene;
        buildingScene = scene;
        // A failing builder is reported but does not stop the load: whatever it made so far is
        // still activated and announced.
        try { build(scene); }
        catch (Exception ex) { host.ReportException(ex, $"building scene '{name}'"); }
        finally { buildingScene = previous; }
        // Runs before the objects wake, so Awake code that asks for the active scene already gets
        // the new one.
        if (mode == LoadSceneMode.Single || loaded.Count == 1) SetActive(scene);
        levelLoadTime = (float)host.Clock.time;
        // Objects wake only once the whole scene exists, so Awake can find its neighbours.
        scene.isLoadedFlag = true;
        // Waking may add or remove roots, hence the copy.
        foreach (var root in scene.roots.ToArray()) Activation.Refresh(root);
        sceneLoaded?.Invoke(scene, mode);
    }

    public void SetActive(Scene scene)
    {
        if (scene == active) return;
        var old = active;
        active = scene;
        activeSceneChanged?.Invoke(old, scene);
    }

    /// <summary>
    /// All work is done before this returns, so the operation comes back already complete.
    /// </summary>
    public AsyncOperation Unload(Scene scene)
    {
        var op = new AsyncOperation();
        // The scene leaves the list before its objects are destroyed, so unloading it again from a
        // destroy callback ends here.
        if (!loaded.Remove(scene)) { op.Complete(); return op; }
        foreach (var root in scene.roots.ToArray()) host.DestroyNow(root);
        scene.isLoadedFlag = false;
        if (active == scene)
        {
            var next = loaded.FirstOrDefault();
            // Replaces the last scene with an empty one, so there is still somewhere to create
            // objects.
            if (next == null) { next = new Scene("Untitled", -1) { isLoadedFlag = true }; loaded.Add(next); }
            SetActive(next);
        }
        sceneUnloaded?.Invoke(scene);
        op.Complete();
        return op;
    }

    internal void MoveToPersistent(GameObject root)
    {
        // Only roots can move; an object with a parent is left where it is.
        if (root.sceneRef == Persistent || root.transformRef.parent != null) return;
        root.sceneRef?.RemoveRoot(root);
        Transform.SetSceneRecursive(root, Persistent);
        Persistent.AddRoot(root);
        Activation.Refresh(root);
    }

    internal void DestroyAll()
    {
        // Persistent objects go last, so they outlive those of ordinary scenes.
        foreach (var s in loaded.ToArray()) Unload(s);
        foreach (var root in Persistent.roots.ToArray()) host.DestroyNow(root);
    }
}

/// <summary>Static access to the current host's scenes, for game code.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on each use, so event handlers attach to the host current at that moment and must
    /// be removed while it is still current.
    /// </summary>
    private static SceneRegistry R => EngineHost.Current.Scenes;
    public static event Action<Scene, LoadSceneMode>? sceneLoaded { add => R.sceneLoaded += value; remove => R.sceneLoaded -= value; }
    public static event Action<Scene>? sceneUnloaded { add => R.sceneUnloaded += value; remove => R.sceneUnloaded -= value; }
    public static event Action<Scene, Scene>? activeSceneChanged { add => R.activeSceneChanged += value; remove => R.activeSceneChanged -= value; }
    public static int sceneCountInBuildSettings => R.BuildCount;
    public static int sceneCount => R.LoadedScenes.Count;
    public static Scene GetSceneAt(int i) => R.LoadedScenes[i];
    public static Scene GetActiveScene() => R.ActiveScene;
    /// <summary>
    /// Refuses a scene whose builder is still running, since isLoaded turns true only afterwards.
    /// </summary>
    public static bool SetActiveScene(Scene s) { if (!s.isLoaded) return false; R.SetActive(s); return true; }
    public static Scene GetSceneByName(string name) => R.GetByName(name) ?? Scene.None;
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => R.Load(name, mode);
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => R.Load(buildIndex, mode);
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => R.LoadAsync(name, mode);
    public static AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => R.LoadAsync(buildIndex, mode);
    public static AsyncOperation UnloadSceneAsync(Scene scene) => R.Unload(scene);
    public static string GetSceneNameByBuildIndex(int i) => R.BuildName(i);
}
