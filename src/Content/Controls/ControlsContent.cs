using Cityborne.Engine;

namespace Cityborne.Content.TouchControls;

/// <summary>
/// Installs the controls: the desktop bindings (from the player's rebinding file) now, and the HUD
/// controls into every gameplay scene as it loads.
/// </summary>
public static class ControlsContent
{
    public static readonly string[] DefaultScenes = ["GamePlay"];

    /// <param name="bindingsPath">The rebinding file; the user data folder's by default.</param>
    /// <param name="scenes">Scenes that get the on-screen controls when they load.</param>
    public static void Install(EngineHost host, string? bindingsPath = null, IEnumerable<string>? scenes = null)
    {
        DesktopBindings.Apply(host, bindingsPath);
        var wanted = new HashSet<string>(scenes ?? DefaultScenes, StringComparer.Ordinal);
        host.Scenes.sceneLoaded += (scene, _) =>
        {
            if (!wanted.Contains(scene.name)) return;
            ControlsCanvas.Build();
        };
    }
}
