using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>Waits 5 s, whatever the input, then loads the scene after this one in the build order.</summary>
public sealed class Splash : Script
{
    public const float Duration = 5f;

    protected override void Start() => Invoke(nameof(LoadMainMenu), Duration);

    public void LoadMainMenu() => SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex + 1);
}
