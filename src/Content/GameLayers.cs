using Cityborne.Engine;

namespace Cityborne.Content;

/// <summary>The game's layer table.</summary>
public static class GameLayers
{
    public static void Apply()
    {
        Layers.ResetToDefaults();
    }
}
