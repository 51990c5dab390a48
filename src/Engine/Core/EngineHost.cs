namespace Cityborne.Engine;

/// <summary>Points of the frame where engine services (physics, animation, drawing) plug in.</summary>
public enum EnginePhase
{
    /// <summary>Before any script runs: input is read.</summary>
    Input,
    /// <summary>Inside each physics step, after FixedUpdate: the solver and its contact callbacks.</summary>
    PhysicsStep,
    /// <summary>After Update and routines: animators advance.</summary>
    Animation,
    /// <summary>After LateUpdate: audio listener, cameras settle.</summary>
    AfterLateUpdate,
    /// <summary>The 3D frame is drawn.</summary>
    Render,
    /// <summary>UI and overlays are drawn over it.</summary>
    Gui,
    /// <summary>After the frame: screenshots, frame statistics.</summary>
    EndOfFrame,
}

/// <summary>
/// One running game: its scenes, clocks, scripts, routines and services. Game code reaches the
/// current host through statics (<see cref="Time"/>, <see cref="SceneManager"/>); tests make their own.
/// </summary>
public sealed class EngineHost : IDisposable
{
    /// <summary>Waits due within this many seconds count as due, so float step sums land on their frame.</summary>
    internal const double TimeEpsilon = 1e-5;

    [ThreadStatic] private static EngineHost? threadCurrent;
    private static EngineHost? globalCurrent;

    /// <summary>The host of this thread, else the process-wide one (created on first use).</summary>
    public static EngineHost Current => threadCurrent ?? globalCurrent ?? (globalCurrent = new EngineHost(makeCurrent: false));

    /// <summary>The host of this thread or the process-wide one, without creating one.</summary>
    internal static EngineHost? CurrentIfAny => threadCurrent ?? globalCurrent;

    public Clock Clock { get; } = new();
    public SceneRegistry Scenes { get; }
    internal ScriptRegistry Scripts { get; }
    internal RoutineRunner Routines { get; }
    internal InvokeScheduler Invokes { get; }
    public TemplateRegistry Templates { get; } = new();
    public ResourceRegistry Resources { get; } = new();
    /// <summary>The names of the 32 layers (what <see cref="Layers"/> reads on this host).</summary>
    public LayerNames LayerNames { get; } = new();
    /// <summary>What <see cref="Random"/> draws from on this host.</summary>
    internal RandomState Random { get; } = new();

    private readonly List<(EnginePhase phase, int order, Action action)> systems = new();
    private Action[][] phaseActions = new Action[Enum.GetValues<EnginePhase>().Length][];
    private readonly Dictionary<Type, object> services = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject obj, double at)> timedDestroys = new();
    private readonly List<Exception> exceptions = new();

    /// <summary>The window size in pixels (what <see cref="Screen"/> reports).</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public bool InFrame { get; private set; }
    internal bool InEndOfFrame { get; private set; }
    /// <summary>Exceptions thrown by components, in order. The headless runner fails on any.</summary>
    public IReadOnlyList<Exception> Exceptions => exceptions;
    /// <summary>Tests set this to fail at the first component exception instead of logging it.</summary>
    public bool RethrowExceptions { get; set; }
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Moves on whenever something may have joined what scene searches see: a component made, an object
    /// activated or placed in a scene, a scene loaded. A search that found nothing holds while it stands still.
    /// </summary>
    public int ObjectsVersion => objectsVersion;
    private int objectsVersion;
    internal static void NoteObjectsChanged() => Current.objectsVersion++;
    internal void ObjectsChanged() => objectsVersion++;

    /// <summary>Moves on whenever the lifecycle methods some object's scripts override change (a script added or removed).</summary>
    internal int ScriptMethodsVersion { get; private set; }
    internal void ScriptMethodsChanged() => ScriptMethodsVersion++;

    /// <summary>Objects (templates included) with a script that has a collision method: with none, no step looks at contacts.</summary>
    internal int CollisionListeners { get; private set; }

    internal void CountCollisionListener(ScriptMethods before, ScriptMethods after)
    {
        const ScriptMethods collision = ScriptMethods.OnCollisionEnter | ScriptMethods.OnCollisionStay | ScriptMethods.OnCollisionExit;
        bool had = (before & collision) != 0, has = (after & collision) != 0;
        if (had != has) CollisionListeners += has ? 1 : -1;
    }

    public EngineHost() : this(makeCurrent: true) { }

    private EngineHost(bool makeCurrent)
    {
        for (int i = 0; i < phaseActions.Length; i++) phaseActions[i] = Array.Empty<Action>();
        Scenes = new SceneRegistry(this);
        Scripts = new ScriptRegistry(this);
        Routines = new RoutineRunner(this);
        Invokes = new InvokeScheduler(this);
        if (makeCurrent) MakeCurrent();
    }

    /// <summary>Makes this the host of the calling thread.</summary>
    public void MakeCurrent() => threadCurrent = this;

    /// <summary>Makes this the host of every thread that has none of its own (the game's main host).</summary>
    public void MakeGlobal() { globalCurrent = this; threadCurrent = this; }

    // ---- services and systems ------------------------------------------------------------------

    /// <summary>A per-host service, created on first request (the physics world, the mixer).</summary>
    public T GetService<T>(Func<EngineHost, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>Runs <paramref name="action"/> at the given phase of every frame; lower order runs first.</summary>
    public IDisposable AddSystem(EnginePhase phase, int order, Action action)
    {
        var entry = (phase, order, action);
        systems.Add(entry);
        RebuildPhases();
        return new SystemHandle(this, entry);
    }

    private sealed class SystemHandle(EngineHost host, (EnginePhase, int, Action) entry) : IDisposable
    {
        public void Dispose() { host.systems.Remove(entry); host.RebuildPhases(); }
    }

    private void RebuildPhases()
    {
        for (int p = 0; p < phaseActions.Length; p++)
            phaseActions[p] = systems.Where(s => (int)s.phase == p).OrderBy(s => s.order).Select(s => s.action).ToArray();
    }

    private void RunPhase(EnginePhase phase)
    {
        foreach (var a in phaseActions[(int)phase])
        {
            try { a(); }
            catch (Exception ex) { ReportException(ex, $"engine {phase}"); }
        }
    }

    // ---- the frame ----------------------------------------------------------------------------

    /// <summary>Advances one frame by <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(EngineHost));
        MakeCurrent();
        var c = Clock;
        realDelta = Math.Max(0f, realDelta);
        c.frameCount++;
        c.realtime += realDelta;
        c.realDeltaTime = realDelta;
        // A capture delta stands for the real interval everywhere but the real-time clock.
        float frame = c.captureDeltaTime > 0f ? c.captureDeltaTime : realDelta;
        c.unscaledDeltaTime = frame;
        c.unscaledTime += frame;
        c.deltaTime = Math.Min(frame, c.maximumDeltaTime) * c.TimeScale;
        int maxSteps = c.maximumFixedStepsPerFrame;
        // A frame after a load or a hitch would otherwise run a burst of steps, making the next frame long too.
        if (maxSteps > 0) c.deltaTime = (float)Math.Min(c.deltaTime, maxSteps * (double)c.fixedDeltaTime);
        c.time += c.deltaTime;
        c.smoothDeltaTime += (c.deltaTime - c.smoothDeltaTime) * 0.2f;
        InFrame = true;
        try
        {
            RunPhase(EnginePhase.Input);
            Scenes.PumpAsync();
            Scripts.FlushStarts();
            double fdt = c.fixedDeltaTime;
            int steps = 0;
            while (c.time - c.fixedTime >= fdt - EngineHost.TimeEpsilon)
            {
                if (maxSteps > 0 && steps++ == maxSteps)
                {
                    // Only when the step was shortened meanwhile: game time waits for physics instead of running ahead.
                    // Never more than this frame added: the clock never runs backwards (a step shortened between frames).
                    double excess = Math.Min(c.time - c.fixedTime - (fdt - 2 * EngineHost.TimeEpsilon), c.deltaTime);
                    c.time -= excess;
                    c.deltaTime = Math.Max(0f, c.deltaTime - (float)excess);
                    break;
                }
                c.fixedTime += fdt;
                c.fixedUnscaledTime += fdt;
                c.inFixedStep = true;
                try
                {
                    Scripts.FlushStarts();
                    Scripts.RunFixedUpdate();
                    RunPhase(EnginePhase.PhysicsStep);
                    Routines.RunFixed();
                }
                finally { c.inFixedStep = false; }
            }
            Scripts.FlushStarts();
            Scripts.RunUpdate();
            Invokes.Run();
            Routines.RunFrame();
            RunPhase(EnginePhase.Animation);
            Scripts.FlushStarts();
            Scripts.RunLateUpdate();
            RunPhase(EnginePhase.AfterLateUpdate);
            RunPhase(EnginePhase.Render);
            RunPhase(EnginePhase.Gui);
            InEndOfFrame = true;
            Routines.RunEndOfFrame();
            RunPhase(EnginePhase.EndOfFrame);
            InEndOfFrame = false;
            RunTimedDestroys();
            FlushDestroyed();
            Scenes.RunPending();
        }
        finally
        {
            InFrame = false;
            InEndOfFrame = false;
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void Run(int frames, float delta)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    // ---- calls into scripts -------------------------------------------------------------------

    internal void Call(Script s, ScriptMethods which)
    {
        try
        {
            switch (which)
            {
                case ScriptMethods.Awake: s.Awake(); break;
                case ScriptMethods.OnEnable: s.OnEnable(); break;
                case ScriptMethods.Start: s.Start(); break;
                case ScriptMethods.OnDisable: s.OnDisable(); break;
                case ScriptMethods.OnDestroy: s.OnDestroy(); break;
                case ScriptMethods.OnApplicationQuit: s.OnApplicationQuit(); break;
                case ScriptMethods.OnGUI: s.OnGUI(); break;
                default: throw new ArgumentOutOfRangeException(nameof(which), which, null);
            }
        }
        catch (Exception ex) { ReportException(ex, s, which); }
    }

    internal void ReportException(Exception ex, Script s, object what)
    {
        var owner = s.owner != null ? s.owner.name : "?";
        ReportException(ex, $"{s.GetType().Name}.{what} on '{owner}'");
    }

    internal void ReportException(Exception ex, string where)
    {
        exceptions.Add(ex);
        Debug.LogException(ex, where);
        if (RethrowExceptions) throw new ComponentException(where, ex);
    }

    /// <summary>Sends pause, focus or quit to every awake script that listens.</summary>
    public void SendApplicationPause(bool paused)
    {
        ForEachAwake(ScriptMethods.OnApplicationPause, s => s.OnApplicationPause(paused));
        ApplicationPaused?.Invoke(paused);
    }

    public void SendApplicationFocus(bool focused) => ForEachAwake(ScriptMethods.OnApplicationFocus, s => s.OnApplicationFocus(focused));

    public void SendApplicationQuit()
    {
        ForEachAwake(ScriptMethods.OnApplicationQuit, s => s.OnApplicationQuit());
        ApplicationQuitting?.Invoke();
    }

    /// <summary>Raised after the scripts heard the pause or quit, so engine services see what they wrote.</summary>
    public event Action<bool>? ApplicationPaused;
    public event Action? ApplicationQuitting;

    /// <summary>Runs the immediate-mode GUI pass of every active script that has one.</summary>
    public void SendGui() => Scripts.RunGui();

    private void ForEachAwake(ScriptMethods m, Action<Script> call)
    {
        foreach (var s in SceneQueries.FindAll<Script>(false))
        {
            if (!s.awoken || !s.Overrides(m)) continue;
            try { call(s); }
            catch (Exception ex) { ReportException(ex, s, m); }
        }
    }

    // ---- destruction --------------------------------------------------------------------------

    internal void QueueDestroy(EngineObject o)
    {
        if (o.destroyQueued) return;
        o.destroyQueued = true;
        if (InFrame) destroyQueue.Add(o);
        else DestroyNow(o);
    }

    internal void ScheduleDestroy(EngineObject o, float delay) => timedDestroys.Add((o, Clock.time + delay));

    private void RunTimedDestroys()
    {
        if (timedDestroys.Count == 0) return;
        for (int i = 0; i < timedDestroys.Count; i++)
        {
            var (o, at) = timedDestroys[i];
            if (o.destroyed) { timedDestroys.RemoveAt(i--); continue; }
            if (Clock.time + EngineHost.TimeEpsilon < at) continue;
            timedDestroys.RemoveAt(i--);
            QueueDestroy(o);
        }
    }

    private void FlushDestroyed()
    {
        // Destroy hooks may destroy more; keep going until the queue is empty.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    internal void DestroyNow(EngineObject o)
    {
        if (o.destroyed) return;
        switch (o)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform t: DestroyObject(t.owner); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        // Leaving the hierarchy first runs OnDisable everywhere below, like a deactivation.
        if (go.activeInHierarchyFlag)
        {
            go.activeSelfFlag = false;
            Activation.Refresh(go);
        }
        DestroyTree(go);
        var parent = go.transformRef.parent;
        if (parent != null) parent.children.Remove(go.transformRef);
        else go.sceneRef?.RemoveRoot(go);
    }

    private void DestroyTree(GameObject go)
    {
        go.ForgetScriptMethods(this);
        go.destroyed = true;
        Routines.StopAllOn(go);
        Invokes.CancelAll(go);
        foreach (var c in go.components.ToArray())
        {
            if (c.destroyed) continue;
            c.destroyed = true;
            if (c.awoken)
            {
                if (c is Script s) { Scripts.Disabled(s); if (s.Overrides(ScriptMethods.OnDestroy)) Call(s, ScriptMethods.OnDestroy); }
                c.EngineDestroy();
            }
        }
        foreach (var child in go.transformRef.children.ToArray()) DestroyTree(child.owner);
    }

    private void DestroyComponent(Component c)
    {
        if (c.awoken) Activation.Deactivate(c);
        c.destroyed = true;
        if (c is Script s)
        {
            Scripts.Disabled(s);
            Routines.StopAll(s);
            Invokes.Cancel(s, null);
            if (s.awoken && s.Overrides(ScriptMethods.OnDestroy)) Call(s, ScriptMethods.OnDestroy);
        }
        if (c.awoken) c.EngineDestroy();
        c.owner.components.Remove(c);
        c.owner.ComponentsChanged();
    }

    /// <summary>Deactivation stops the object's routines and pending calls.</summary>
    internal void OnObjectDeactivated(GameObject go)
    {
        Routines.StopAllOn(go);
        Invokes.CancelAll(go);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        MakeCurrent();
        try { Scenes.DestroyAll(); }
        finally
        {
            foreach (var s in services.Values) (s as IDisposable)?.Dispose();
            services.Clear();
            IsDisposed = true;
            if (threadCurrent == this) threadCurrent = null;
            if (globalCurrent == this) globalCurrent = null;
        }
    }
}

/// <summary>A component threw while the host ran it.</summary>
public sealed class ComponentException(string where, Exception inner) : Exception($"{where}: {inner.Message}", inner)
{
    public string Where { get; } = where;
}
