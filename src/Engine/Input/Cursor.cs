namespace Cityborne.Engine;

public enum CursorLockMode { None, Locked, Confined }

/// <summary>The pointer's lock and visibility; the window backend applies changes each frame.</summary>
public static class Cursor
{
    /// <summary>Locked hides the pointer and keeps it in the window, so mouse movement reads as deltas only.</summary>
    public static CursorLockMode lockState { get; set; }
    public static bool visible { get; set; } = true;
}
