/*
 * Each read chooses its source by one shared flag, and a missing touch layer reads as zero or
 * false instead of failing.
 */
using System.Numerics;
using EngineInput = Cityborne.Engine.Input;

namespace Game.Character.Input;

/// <summary>Reads names from the touch layer of <see cref="MobileControls"/> on a device, else from the platform's devices.</summary>
public static class InputWrapper
{
    /// <summary>
    /// The hub overwrites this from its MobileInput at every GameUpdate, so a value set elsewhere
    /// lasts only until that step.
    /// </summary>
    public static bool Mobile { get; set; }

    public static float GetAxis(string name) => Mobile ? (MobileControls.Instance?.GetAxis(name) ?? 0f) : EngineInput.GetAxis(name);
    public static bool GetButton(string name) => Mobile ? (MobileControls.Instance?.GetButton(name) ?? false) : EngineInput.GetButton(name);
    public static bool GetButtonDown(string name) => Mobile ? (MobileControls.Instance?.GetButtonDown(name) ?? false) : EngineInput.GetButtonDown(name);
    public static bool GetButtonUp(string name) => Mobile ? (MobileControls.Instance?.GetButtonUp(name) ?? false) : EngineInput.GetButtonUp(name);
    /// <summary>
    /// Zoom, rotation and pan have no device fallback: off the touch layer they are zero.
    /// </summary>
    public static float GetZoom() => Mobile ? (MobileControls.Instance?.GetZoom() ?? 0f) : 0f;
    public static float GetRotation() => Mobile ? (MobileControls.Instance?.GetRotation() ?? 0f) : 0f;
    public static Vector2 GetPan() => Mobile ? (MobileControls.Instance?.GetPan() ?? Vector2.Zero) : Vector2.Zero;
}
