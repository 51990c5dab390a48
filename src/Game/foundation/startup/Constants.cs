namespace Game.GlobalComponent;

public static class Constants
{
    /// <summary>Scenes loaded by name; the values are not build indices (the splash comes first in the build).</summary>
    public enum Scenes
    {
        MainMenu = 0,
        GamePlay = 1,
        PerformanceScene = 2,
    }

    /// <summary>Which panel the main menu opens when it is next created.</summary>
    public enum MenuState
    {
        None = 0,
        Levels = 1,
    }
}
