namespace Cityborne.Engine;

/// <summary>Hand-held device features; desktops have none.</summary>
public static class Handheld
{
    public static void Vibrate() { }
}
