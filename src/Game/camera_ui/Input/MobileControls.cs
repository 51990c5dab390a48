using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.Input;

/// <summary>
/// The touch layer behind <see cref="InputWrapper"/>. The game's HUD controls write the virtual layer
/// instead, so this answers zero and false; only the first-person preset asks it.
/// </summary>
public sealed class MobileControls : Script
{
    public const string ObjectName = "MobileControls";

    /// <summary>The touch layer, or null where none was built (then it answers nothing, as it would).</summary>
    public static MobileControls? Instance => HostSingleton<MobileControls>.GetOrFind();

    protected override void Awake() => HostSingleton<MobileControls>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<MobileControls>.Clear(this);

    public float GetAxis(string name) => 0f;
    public bool GetButton(string name) => false;
    public bool GetButtonDown(string name) => false;
    public bool GetButtonUp(string name) => false;
    public float GetZoom() => 0f;
    public float GetRotation() => 0f;
    public Vector2 GetPan() => Vector2.Zero;
}
