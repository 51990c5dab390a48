using System.Numerics;
using Cityborne.Engine;

namespace Game.Character;

/// <summary>
/// What the camera reads of the player's input. A null value is a slot that is not valid this frame.
/// The input hub implements it; until then <see cref="MouseLookCameraInput"/> reads the devices.
/// </summary>
public interface ICameraInput
{
    /// <summary>Fills the values for this frame; the camera manager calls it before the active mode's update.</summary>
    void GameUpdate();
    /// <summary>Look input, a per-frame amount (the camera turns by speed × this, with no frame-time factor).</summary>
    Vector2? Rotate { get; }
    /// <summary>The raw look axes that the fly and vehicle cameras read directly.</summary>
    Vector2 LookAxes { get; }
    Vector2? Move { get; }
    bool? Reset { get; }
    bool? Aim { get; }
    bool? Crouch { get; }
    bool? Walk { get; }
    bool? Sprint { get; }
    Vector3? WaypointPos { get; }
}

/// <summary>
/// Mouse look (while the pointer is locked or the right button is held), the right stick, the look pad's
/// virtual axes "Horizontal_R"/"Vertical_R" when registered, and the movement axes.
/// </summary>
public sealed class MouseLookCameraInput : ICameraInput
{
    /// <summary>Look sensitivity, 1 by default; the settings panel sets it.</summary>
    public float Sensitivity { get; set; } = 1f;
    /// <summary>Per-frame look amount per unit of the "Mouse X"/"Mouse Y" axes.</summary>
    public float MouseScale { get; set; } = 0.05f;
    /// <summary>Per-second look amount of a full stick or look-pad deflection.</summary>
    public float StickScale { get; set; } = 0.3f;

    private Vector2 look;
    private Vector2 move;
    private bool aim, crouch, sprint, reset;

    public void GameUpdate()
    {
        float dt = Time.deltaTime;
        var pad = VirtualInput.AxisExists("Horizontal_R")
            ? new Vector2(Cityborne.Engine.Input.GetAxis("Horizontal_R"), VirtualInput.AxisExists("Vertical_R") ? Cityborne.Engine.Input.GetAxis("Vertical_R") : 0f)
            : Vector2.Zero;
        if (Cityborne.Engine.Input.gamepadConnected)
            pad += new Vector2(Cityborne.Engine.Input.GetGamepadAxis(GamepadAxis.RightX), Cityborne.Engine.Input.GetGamepadAxis(GamepadAxis.RightY));
        look = pad * StickScale * dt;
        if (Cursor.lockState == CursorLockMode.Locked || Cityborne.Engine.Input.GetMouseButton(1))
            look += new Vector2(Cityborne.Engine.Input.GetAxisRaw("Mouse X"), Cityborne.Engine.Input.GetAxisRaw("Mouse Y")) * MouseScale;
        look *= Sensitivity;
        move = new Vector2(Cityborne.Engine.Input.GetAxis("Horizontal"), Cityborne.Engine.Input.GetAxis("Vertical"));
        aim = Cityborne.Engine.Input.GetMouseButton(1);
        crouch = Cityborne.Engine.Input.GetKey(KeyCode.C);
        sprint = Cityborne.Engine.Input.GetKey(KeyCode.LeftShift);
        reset = Cityborne.Engine.Input.GetMouseButton(2);
    }

    public Vector2? Rotate => look;
    public Vector2 LookAxes => look;
    public Vector2? Move => move;
    public bool? Reset => reset;
    public bool? Aim => aim;
    public bool? Crouch => crouch;
    public bool? Walk => null;
    public bool? Sprint => sprint;
    public Vector3? WaypointPos => null;
}
