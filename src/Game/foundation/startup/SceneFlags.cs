using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Managers;

/// <summary>
/// Scene flags of one kind of scene. The first component created publishes itself; a reader that
/// finds none published searches the loaded scenes. <see cref="ShowDebugs"/> is one switch per
/// class, off, and nothing turns it on: debug texts stay out of the log unless a developer sets it.
/// </summary>
public abstract class SceneFlagsManager<T> : Script where T : SceneFlagsManager<T>
{
    /// <summary>Whether the scene is a transforming-robot game (it decides what such NPCs drop).</summary>
    public bool IsTransformersGame;

    public static bool ShowDebugs { get; set; }

    /// <summary>The published component, else the first active one in the loaded scenes (published then), else null.</summary>
    public static T? Instance => HostSingleton<T>.GetOrFind();

    public static T? instance => Instance;

    protected override void Awake() => HostSingleton<T>.TryPublish((T)this);

    protected override void OnDestroy() => HostSingleton<T>.Clear((T)this);
}

public sealed class GameManager : SceneFlagsManager<GameManager> { }

public sealed class GamePlayManager : SceneFlagsManager<GamePlayManager> { }
