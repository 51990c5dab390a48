using System.Numerics;

namespace Game.Character.Input;

/// <summary>
/// A preset for an outside input source: each entry point writes its slot at once (even a disabled
/// one), and the values stay until overwritten.
/// </summary>
public sealed class CustomInput2 : GameInput
{
    public override InputPreset PresetType => InputPreset.Custom;

    protected override void OnCreate() => ResetInputArray = false;

    public override void UpdateInput(Input2[] inputs) { }

    public void OnPan(Vector2 v) => Write(InputType.Pan, v);
    public void OnZoom(float delta) => Write(InputType.Zoom, delta);
    public void OnRotate(Vector2 v) => Write(InputType.Rotate, v);
    public void OnMove(Vector2 v) => Write(InputType.Move, v);
    public void OnAim(bool v) => Write(InputType.Aim, v);
    public void OnFire(bool v) => Write(InputType.Fire, v);
    public void OnCrouch(bool v) => Write(InputType.Crouch, v);
    public void OnWalk(bool v) => Write(InputType.Walk, v);
    public void OnSprint(bool v) => Write(InputType.Sprint, v);
    public void OnJump(bool v) => Write(InputType.Jump, v);
    public void OnDie(bool v) => Write(InputType.Die, v);

    /// <summary>Places the waypoint under the pointer; the argument is not used.</summary>
    public void OnWaypoint(Vector3 _)
    {
        var p = Cityborne.Engine.Input.mousePosition;
        if (FindWaypointPosition(new Vector2(p.X, p.Y), out var point)) Write(InputType.WaypointPos, point);
    }

    private void Write(InputType type, object value)
    {
        var slot = GetComponent<InputManager2>()?.GetInput2(type) ?? InputManager2.GetOrCreate().GetInput2(type);
        slot.Value = value;
        slot.Valid = true;
    }
}
