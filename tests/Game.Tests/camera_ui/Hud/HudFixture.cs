/*
 * Sets up the scene the HUD tests share and a source of player progress they can steer by hand. A
 * test holds a HudFixture in a using, parents its elements under Canvas with Rect, and moves time
 * on with Run or Host.Step. FakePlayerInfo stands apart from the fixture: a test puts it into
 * HudLinks.Current itself when an element needs progress values.
 */
using System.Numerics;
using Cityborne.Engine;
using Cityborne.Game.Tests.foundation.profile;
using Game.Character;
using Game.GlobalComponent;
using Game.UI;


namespace Cityborne.Game.Tests.camera_ui.Hud;

/// <summary>A host with an empty profile, a pool and a 1920x1080 canvas.</summary>
public sealed class HudFixture : IDisposable
{
    /// <summary>
    /// Field initializers run in the order written, so the profile exists before the host starts;
    /// Dispose takes them down in reverse.
    /// </summary>
    public readonly ProfileFixture Profile = new();
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    public readonly RectTransform Canvas;

    public HudFixture()
    {
        // Mark tests count on this size: the screen centre is (960, 540) and the right edge is
        // 1920.
        Screen.width = 1920; Screen.height = 1080;
        new GameObject("Pool").AddComponent<PoolManager>();
        Canvas = (RectTransform)new GameObject("HUD", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler)).transform;
    }

    /// <summary>
    /// RectTransform is listed first, which makes it the object's transform, so the cast holds for
    /// whatever components follow.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, params Type[] components)
    {
        var go = new GameObject(name, [typeof(RectTransform), .. components]);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>
    /// Rounding keeps a quotient just below a whole number from losing a frame: 2.9 s at 0.02 s is
    /// 145 steps.
    /// </summary>
    public void Run(float seconds, float dt = 0.02f) => Host.Run((int)MathF.Round(seconds / dt), dt);

    public void Dispose()
    {
        Host.Dispose();
        Profile.Dispose();
    }
}

/// <summary>Progress values held in a table, announcing changes only when told to.</summary>
public sealed class FakePlayerInfo : IPlayerInfoSource
{
    private readonly Dictionary<PlayerInfoType, int> values = new();
    private readonly Dictionary<PlayerInfoType, List<OnInfoValueChanged>> listeners = new();
    public int ExpForNextLevel { get; set; } = 1000;

    public int GetInfoValue(PlayerInfoType t) => values.GetValueOrDefault(t);
    public void AddOnValueChangedEvent(PlayerInfoType t, OnInfoValueChanged l) => ListOf(t).Add(l);
    public void RemoveOnValueChangedEvent(PlayerInfoType t, OnInfoValueChanged l) => ListOf(t).Remove(l);
    public int ListenerCount(PlayerInfoType t) => ListOf(t).Count;
    /// <summary>
    /// The first request for a kind stores an empty list and returns it, so adding, removing and
    /// counting need no check for a missing entry.
    /// </summary>
    private List<OnInfoValueChanged> ListOf(PlayerInfoType t) => listeners.TryGetValue(t, out var l) ? l : listeners[t] = new();

    /// <summary>Changes the value without telling anyone, as a poller would see it.</summary>
    public void SetSilently(PlayerInfoType t, int v) => values[t] = v;

    public void Change(PlayerInfoType t, int v)
    {
        values[t] = v;
        // The loop runs over a copy, so a listener may subscribe or unsubscribe during its call.
        // The value is stored beforehand, so a listener that reads it back sees the new one.
        foreach (var l in ListOf(t).ToList()) l(v);
    }
}
