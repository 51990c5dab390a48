using Cityborne.Engine;
using Cityborne.Game.Tests.foundation.profile;

namespace Cityborne.Game.Tests.foundation.startup;

/// <summary>A host on a fixed 60 Hz clock with an empty profile, named scenes and captured logs.</summary>
public sealed class FlowFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly ProfileFixture Profile = new();
    public readonly EngineHost Host = new() { RethrowExceptions = true };

    public FlowFixture()
    {
        Application.isPlaying = true;
        UIRuntime.Install(Host);
    }

    /// <summary>Registers a scene; the builder may be null for an empty one.</summary>
    public FlowFixture Scene(string name, Action<Scene>? build = null)
    {
        Host.Scenes.Register(name, build ?? (_ => { }));
        return this;
    }

    public string Active => Host.Scenes.ActiveScene.name;

    public void Run(float seconds) => Host.Run((int)MathF.Ceiling(seconds / Dt - 1e-3f), Dt);

    public void Frames(int n) => Host.Run(n, Dt);

    /// <summary>Presses a key for one frame.</summary>
    public void Press(KeyCode key)
    {
        InputState.SimulateKey(key, true);
        Frames(1);
        InputState.SimulateKey(key, false);
        Frames(1);
    }

    public void Dispose()
    {
        Host.Dispose();
        Profile.Dispose();
    }
}
