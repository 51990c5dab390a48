namespace Cityborne.Engine;

public enum CursorLockMode { None, Locked, Confined }

/// <summary>
/// The pointer's lock and visibility; the window backend applies changes each frame. Each host keeps its
/// own, so hosts run side by side (headless tests) do not lock or free each other's pointer.
/// </summary>
public static class Cursor
{
    private sealed class State
    {
        public CursorLockMode lockState;
        public bool visible = true;
    }

    private static State Current => EngineHost.Current.GetService(static _ => new State());

    /// <summary>Locked hides the pointer and keeps it in the window, so mouse movement reads as deltas only.</summary>
    public static CursorLockMode lockState { get => Current.lockState; set => Current.lockState = value; }
    public static bool visible { get => Current.visible; set => Current.visible = value; }
}
