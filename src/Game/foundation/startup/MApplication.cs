using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// Values that live for the whole run and survive scene loads; never saved. Kept per engine host,
/// so each test host starts from the defaults.
/// </summary>
public sealed class MApplication
{
    private sealed class State
    {
        public int CurrentLevel = 1;
        public Constants.MenuState MenuState = Constants.MenuState.None;
        public MApplication? Instance;
    }

    static MApplication()
    {
        // The display must not dim while the game runs.
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
    }

    private static State S => EngineHost.Current.GetService(static _ => new State());

    public static MApplication instance => S.Instance ??= new MApplication();

    /// <summary>The level chosen in a level list; read on level completion.</summary>
    public static int CurrentLevel { get => S.CurrentLevel; set => S.CurrentLevel = value; }

    /// <summary>Written by the loading controller, read and reset by the main menu.</summary>
    public static Constants.MenuState MenuState { get => S.MenuState; set => S.MenuState = value; }
}
