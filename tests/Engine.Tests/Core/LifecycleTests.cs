/*
 * Records the order in which the engine calls a script's lifecycle methods and compares it with
 * the expected sequence. Recorder components write to a log, a test advances the host with Step or
 * Run, and Take returns what was logged since the last call and empties the log. Other tests cover
 * how frame time, fixed steps and a capture delta relate, how lookups treat inactive objects and
 * what survives a scene load. Each test has its own host, but the log belongs to the thread, so
 * the constructor clears it.
 */
namespace Cityborne.Engine.Tests.Core;

/// <summary>Writes every lifecycle call as "object:Method" into the test thread's log.</summary>
public sealed class Recorder : Script
{
    /// <summary>
    /// Each thread has its own list, so tests running in parallel on other threads do not mix their
    /// entries. The list is created on first use through Log, because an initialiser on a
    /// thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic] private static List<string>? log;
    public static List<string> Log => log ??= new();
    public Action<Recorder>? onUpdate;

    private void Note(string what) => Log.Add($"{gameObject.name}:{what}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    /// <summary>
    /// The entry is written before the hook runs, so it precedes whatever the hook causes.
    /// </summary>
    protected internal override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

public class LifecycleTests : IDisposable
{
    private readonly EngineHost host = new() { RethrowExceptions = true };

    public LifecycleTests()
    {
        Recorder.Log.Clear();
        // With a fixed step of 0.02 s, a frame of 0.02 s contains exactly one FixedUpdate, which
        // the expected sequences count on.
        host.Clock.fixedDeltaTime = 0.02f;
    }

    public void Dispose() => host.Dispose();

    private List<string> Take()
    {
        var r = Recorder.Log.ToList();
        Recorder.Log.Clear();
        return r;
    }

    /// <summary>
    /// Each case holds its kind, the calls expected from the setup alone and the calls expected in
    /// the next frame. Waking goes object by object, Awake then OnEnable, while a frame goes phase
    /// by phase through the objects.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new[]
    {
        // A scene object wakes when the scene has been built, starts before its first update.
        new object[] { "scene", new[] { "A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable" },
            new[] { "A:Start", "B:Start", "A:FixedUpdate", "B:FixedUpdate", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate" } },
        // A copy of a template wakes inside Instantiate.
        new object[] { "template", new[] { "T(Clone):Awake", "T(Clone):OnEnable" },
            new[] { "T(Clone):Start", "T(Clone):FixedUpdate", "T(Clone):Update", "T(Clone):LateUpdate" } },
        // An inactive object wakes only when activated.
        new object[] { "activated-later", new[] { "L:Awake", "L:OnEnable" },
            new[] { "L:Start", "L:FixedUpdate", "L:Update", "L:LateUpdate" } },
        // A deactivated object gets OnDisable at once and nothing after.
        new object[] { "deactivated", new[] { "D:OnDisable" }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lifecycle_order(string kind, string[] onSetup, string[] firstFrame)
    {
        switch (kind)
        {
            case "scene":
                host.Scenes.Register("S", _ =>
                {
                    new GameObject("A").AddComponent<Recorder>();
                    new GameObject("B").AddComponent<Recorder>();
                    Assert.Empty(Recorder.Log); // nothing wakes while the scene is still being built
                });
                // The scene is built and its objects are awake by the time Load returns; no step
                // is needed.
                host.Scenes.Load("S");
                break;
            case "template":
                var t = GameObject.CreateTemplate("T");
                t.AddComponent<Recorder>();
                Assert.Empty(Recorder.Log);
                EngineObject.Instantiate(t);
                break;
            case "activated-later":
                var l = new GameObject("L");
                l.SetActive(false);
                l.AddComponent<Recorder>();
                // A whole frame passes while the object is inactive, to show that not even Awake
                // is called.
                host.Step(0.02f);
                Assert.Empty(Recorder.Log);
                l.SetActive(true);
                break;
            case "deactivated":
                var d = new GameObject("D");
                d.AddComponent<Recorder>();
                host.Step(0.02f);
                // Drops the calls from waking and from the first frame, so that OnDisable alone
                // remains to be checked.
                Take();
                d.SetActive(false);
                break;
        }
        // Read before the step, which shows that waking does not wait for a frame, whereas Start
        // does.
        Assert.Equal(onSetup, Take());
        host.Step(0.02f);
        Assert.Equal(firstFrame, Take());
    }

    [Fact]
    public void Destroyed_mid_frame_answers_until_the_end_of_the_frame()
    {
        var victim = new GameObject("V");
        victim.AddComponent<Recorder>();
        var killer = new GameObject("K").AddComponent<Recorder>();
        host.Step(0.02f);
        Take();
        bool aliveInFrame = false;
        // The hook removes itself, so Destroy is called once. IsAlive is read straight after that
        // call, still inside the frame.
        killer.onUpdate = _ => { EngineObject.Destroy(victim); aliveInFrame = victim.IsAlive; killer.onUpdate = null; };
        host.Step(0.02f);
        Assert.True(aliveInFrame);
        Assert.False(victim.IsAlive);
        Assert.False(victim.GetComponent<Recorder>());
        var log = Take();
        // Filtered to OnDisable and OnDestroy, because the object may still log other calls in the
        // frame that destroys it.
        Assert.Equal(new[] { "V:OnDisable", "V:OnDestroy" }, log.Where(e => e.StartsWith("V:OnD")).ToArray());
        // Destruction is carried out after the LateUpdate phase, so the other scripts can use the
        // object until then.
        Assert.True(log.IndexOf("V:OnDestroy") > log.LastIndexOf("K:LateUpdate"));
        host.Step(0.02f);
        Assert.DoesNotContain(Take(), e => e.StartsWith("V:"));
    }

    [Fact]
    public void Disabled_component_wakes_but_does_not_enable_or_update()
    {
        var go = new GameObject("X");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Disabled before the object is activated, so activation brings Awake alone. Enabling it
        // later brings OnEnable and then Start, without a second Awake.
        r.enabled = false;
        go.SetActive(true);
        host.Step(0.02f);
        Assert.Equal(new[] { "X:Awake" }, Take());
        r.enabled = true;
        host.Step(0.02f);
        Assert.Equal(new[] { "X:OnEnable", "X:Start", "X:FixedUpdate", "X:Update", "X:LateUpdate" }, Take());
    }

    [Fact]
    public void Physics_steps_follow_game_time_and_stop_at_time_scale_zero()
    {
        var go = new GameObject("P");
        go.AddComponent<Recorder>();
        // The remaining 0.01 s is too short for a third step.
        host.Step(0.05f); // 2 steps of 0.02 fit in 0.05
        Assert.Equal(2, Take().Count(e => e == "P:FixedUpdate"));
        Time.timeScale = 0f;
        // Update still runs in each of the ten frames, but with a delta of 0, so no time builds up
        // for a physics step.
        host.Run(10, 0.05f);
        var log = Take();
        Assert.Equal(0, log.Count(e => e == "P:FixedUpdate"));
        Assert.Equal(10, log.Count(e => e == "P:Update"));
        Assert.Equal(0f, Time.deltaTime);
    }

    [Fact]
    public void Inside_a_physics_step_delta_time_is_the_fixed_step()
    {
        var probe = new GameObject("probe").AddComponent<DeltaProbe>();
        host.Step(0.1f);
        Assert.All(probe.fixedDeltas, d => Assert.Equal(0.02f, d));
        // 0.1 s holds five steps of 0.02 s. The count matters because Assert.All also passes on an
        // empty list.
        Assert.Equal(5, probe.fixedDeltas.Count);
        Assert.Equal(0.1f, probe.frameDelta, 5);
    }

    [Fact]
    public void A_capture_delta_advances_game_time_by_itself_however_long_the_real_frames_take()
    {
        var go = new GameObject("P");
        go.AddComponent<Recorder>();
        Time.captureDeltaTime = 0.02f;
        // The real intervals add up to more than 2.5 s, but each frame advances game time by 0.02
        // s: five frames make 0.1 s and one FixedUpdate each.
        foreach (float real in new[] { 0.001f, 0.5f, 0.02f, 2f, 0f }) host.Step(real);
        Assert.Equal(0.1f, Time.time, 5);
        Assert.Equal(5, Take().Count(e => e == "P:FixedUpdate"));
        Assert.Equal(0f, Time.realDeltaTime); // the last frame's real interval, kept for frame-rate meters

        // Zero switches the capture delta off, so the next frame uses its real interval: 0.1 +
        // 0.04 = 0.14 s.
        Time.captureDeltaTime = 0f;
        host.Step(0.04f);
        Assert.Equal(0.14f, Time.time, 5);
    }

    /// <summary>
    /// Reads the same property, Time.deltaTime, in both phases, keeping one value per physics step
    /// and the latest frame's value.
    /// </summary>
    private sealed class DeltaProbe : Script
    {
        public readonly List<float> fixedDeltas = new();
        public float frameDelta;
        protected internal override void FixedUpdate() => fixedDeltas.Add(Time.deltaTime);
        protected internal override void Update() => frameDelta = Time.deltaTime;
    }

    [Fact]
    public void Lookups_find_active_objects_by_name_path_tag_and_type()
    {
        var root = new GameObject("UI");
        var canvas = new GameObject("Canvas");
        canvas.transform.SetParent(root.transform);
        var controls = new GameObject("Controls") { tag = "Player" };
        controls.transform.SetParent(canvas.transform);
        var rec = controls.AddComponent<Recorder>();
        Assert.Same(controls, GameObject.Find("UI/Canvas/Controls"));
        Assert.Same(controls, GameObject.Find("Controls"));
        Assert.Same(controls, GameObject.FindWithTag("Player"));
        Assert.Same(rec, EngineObject.FindObjectOfType<Recorder>());
        Assert.Same(canvas.transform, root.transform.Find("Canvas"));
        // Switching off the parent hides Controls from the lookups although its own state was not
        // changed. It can then be reached only by asking for inactive objects as well.
        canvas.SetActive(false);
        Assert.Null(GameObject.Find("Controls"));
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        Assert.Same(rec, EngineObject.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(root.GetComponentInChildren<Recorder>());
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_load_and_the_rest_read_as_gone()
    {
        host.Scenes.Register("One", _ => new GameObject("stays"));
        host.Scenes.Register("Two", _ => new GameObject("two"));
        host.Scenes.Load("One");
        var stays = GameObject.Find("stays")!;
        // Created outside the scene's build function, yet it is removed with the scene because it
        // was not marked to persist.
        var goes = new GameObject("goes");
        EngineObject.DontDestroyOnLoad(stays);
        host.Scenes.Load("Two");
        Assert.True(stays.IsAlive);
        // Unlike Destroy in mid-frame, the load has removed the object by the time it returns,
        // without a step.
        Assert.False(goes.IsAlive);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("stays"));
    }
}
