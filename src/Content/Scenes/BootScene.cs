using Cityborne.Engine;

namespace Cityborne.Content;

/// <summary>Stands first in the build order until the splash scene exists.</summary>
public static class BootScene
{
    public const string Message = "Cityborne: the splash scene is not built yet.";

    public static void Build(Scene scene)
    {
        new GameObject("BootMessage").AddComponent<BootMessage>();
    }
}

public sealed class BootMessage : Script
{
    protected override void Start() => Debug.Log(BootScene.Message);
}
