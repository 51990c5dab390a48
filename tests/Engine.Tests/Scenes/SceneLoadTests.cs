/*
 * Checks scene loading through the static SceneManager: an asynchronous load whose activation is
 * held back, a name that was not registered, and loading by index or additively. A test first
 * registers a named factory on the EngineHost for each scene it means to load, because both the
 * name and the build index come from that registration. The asynchronous load moves on only as the
 * test steps the host by hand. xUnit makes a new class instance for each test, so each test has
 * its own host, disposed at its end.
 */
namespace Cityborne.Engine.Tests.Scenes;

public class SceneLoadTests : IDisposable
{
    private readonly EngineHost host = new() { RethrowExceptions = true };
    public void Dispose() => host.Dispose();

    [Fact]
    public void Async_load_stops_at_0_9_while_activation_is_held()
    {
        var loaded = new List<string>();
        host.Scenes.sceneLoaded += (s, _) => loaded.Add(s.name);
        host.Scenes.Register("Menu", _ => new GameObject("menu"));
        host.Scenes.Register("Play", _ => new GameObject("play"));
        host.Scenes.Load("Menu");
        var op = SceneManager.LoadSceneAsync("Play")!;
        op.allowSceneActivation = false;
        var progress = new List<float>();
        // Progress is sampled after each frame, so the checks below see both where it stops and
        // that it never falls on the way.
        for (int i = 0; i < 10; i++) { host.Step(0.02f); progress.Add(op.progress); }
        Assert.Equal(0.9f, progress[^1], 4);
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second));
        Assert.False(op.isDone);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        host.Run(3, 0.02f);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Play", SceneManager.GetActiveScene().name);
        // Play replaces Menu instead of joining it, so Menu's object must be gone once activation
        // is allowed.
        Assert.Null(GameObject.Find("menu"));
        Assert.Equal(new[] { "Menu", "Play" }, loaded);
    }

    [Fact]
    public void Unknown_scene_fails_with_a_message_naming_it()
    {
        var sink = new CaptureLogSink();
        using var _ = Debug.CaptureOnThisThread(sink);
        SceneManager.LoadScene("Nowhere");
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.True(sink.Contains(LogType.Error, "'Nowhere'"));
    }

    [Fact]
    public void Load_by_index_and_additive()
    {
        host.Scenes.Register("A", _ => new GameObject("a"));
        host.Scenes.Register("B", _ => new GameObject("b"));
        SceneManager.LoadScene(0);
        SceneManager.LoadScene(1, LoadSceneMode.Additive);
        Assert.NotNull(GameObject.Find("a"));
        Assert.NotNull(GameObject.Find("b"));
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        // Build indices follow the order of registration, so A is 0 and B is 1; the additive load
        // leaves A active.
        Assert.Equal(1, SceneManager.GetSceneByName("B").buildIndex);
    }
}
