using System.Numerics;
using Cityborne.Engine;
using Game.UI;

namespace Game.Character.Input;

/// <summary>
/// The input hub as the camera's input: each frame it runs the hub's step, then answers from its slots.
/// The look slot carries raw axes, so it is scaled here into the camera's per-frame amount, the same way
/// <see cref="MouseLookCameraInput"/> scales the devices: a stick by time, the mouse by its motion.
/// </summary>
public sealed class HubCameraInput(InputManager2 hub) : ICameraInput
{
    public float Sensitivity { get; set; } = 1f;
    public float MouseScale { get; set; } = 0.05f;
    public float StickScale { get; set; } = 0.3f;

    private Vector2 look;

    public InputManager2 Hub => hub;

    public void GameUpdate()
    {
        hub.GameUpdate();
        var raw = hub.GetInput(InputType.Rotate, Vector2.Zero);
        // The preset takes the look stick whenever it reads anything, else the captured mouse.
        bool stick = Controls.GetAxis(ThirdPersonInput.HorizontalRName) != 0f || Controls.GetAxis(ThirdPersonInput.VerticalRName) != 0f;
        look = raw * (stick ? StickScale * Time.deltaTime : MouseScale) * Sensitivity;
    }

    public Vector2? Rotate => Valid(InputType.Rotate) ? look : null;
    public Vector2 LookAxes => look;
    public Vector2? Move => Slot<Vector2>(InputType.Move);
    public bool? Reset => Slot<bool>(InputType.Reset);
    public bool? Aim => Slot<bool>(InputType.Aim);
    public bool? Crouch => Slot<bool>(InputType.Crouch);
    public bool? Walk => Slot<bool>(InputType.Walk);
    public bool? Sprint => Slot<bool>(InputType.Sprint);
    public Vector3? WaypointPos => Slot<Vector3>(InputType.WaypointPos);

    private bool Valid(InputType type) => hub.GetInput2(type).Valid;

    private T? Slot<T>(InputType type) where T : struct
    {
        var s = hub.GetInput2(type);
        return s.Valid && s.Value is T v ? v : null;
    }
}
