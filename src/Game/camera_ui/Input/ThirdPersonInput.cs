/*
 * Fills the player's input slots from named axes and buttons read through Controls, so on-screen
 * sticks and device bindings of the same name reach the same slot. UpdateInput writes look first,
 * then movement smoothed through the inherited padFilter, and Held copies the buttons.
 */
using System.Numerics;
using Game.UI;

namespace Game.Character.Input;

/// <summary>The preset the game plays with: every slot the player controller reads comes from here.</summary>
public sealed class ThirdPersonInput : GameInput
{
    /// <summary>
    /// These strings must match the names the controls write to: Joystick defaults to "Horizontal"
    /// and "Vertical", and LookControlsSwitcher holds "Aim" and "Fire".
    /// </summary>
    public const string ResetName = "Reset";
    public const string HorizontalRName = "Horizontal_R";
    public const string VerticalRName = "Vertical_R";
    public const string MouseXName = "Mouse X";
    public const string MouseYName = "Mouse Y";
    public const string HorizontalName = "Horizontal";
    public const string VerticalName = "Vertical";
    public const string AimName = "Aim";
    public const string FireName = "Fire";
    public const string CrouchName = "Crouch";
    public const string WalkName = "Walk";
    public const string JumpName = "Jump";
    public const string SprintName = "Sprint";
    public const string JabName = "Jab";
    public const string CrossName = "Cross";
    public const string ShootRopeName = "ShootRope";
    public const string FlyName = "Fly";
    public const string ActionName = "Action";
    public const string SuperPower1Name = "superPower1";

    public override InputPreset PresetType => InputPreset.ThirdPerson;

    public override void UpdateInput(Input2[] inputs)
    {
        var rotate = new Vector2(Controls.GetAxis(HorizontalRName), Controls.GetAxis(VerticalRName));
        // The mouse turns the view only with the cursor locked and the look axes at zero; a stick
        // reading of just 0.01 squares to 0.0001, far above float.Epsilon, and keeps the mouse
        // out.
        if (rotate.LengthSquared() < float.Epsilon && CursorLocking.IsLocked)
            rotate = new Vector2(Controls.GetAxis(MouseXName), Controls.GetAxis(MouseYName));
        SetInput(inputs, InputType.Rotate, rotate);
        SetInput(inputs, InputType.Reset, Controls.GetButton(ResetName));
        // The sample goes in before GetValue so that Move reflects this update's axes; padFilter
        // must be set by now.
        padFilter!.AddSample(new Vector2(Controls.GetAxis(HorizontalName), Controls.GetAxis(VerticalName)));
        SetInput(inputs, InputType.Move, padFilter.GetValue());
        Held(inputs, InputType.Aim, AimName);
        Held(inputs, InputType.Fire, FireName);
        Held(inputs, InputType.Crouch, CrouchName);
        Held(inputs, InputType.Walk, WalkName);
        Held(inputs, InputType.Jump, JumpName);
        Held(inputs, InputType.Sprint, SprintName);
        Held(inputs, InputType.MeleeArm, JabName);
        Held(inputs, InputType.MeleeFoot, CrossName);
        Held(inputs, InputType.ShootRope, ShootRopeName);
        Held(inputs, InputType.Fly, FlyName);
        Held(inputs, InputType.Action, ActionName);
        Held(inputs, InputType.superPower1, SuperPower1Name);
    }

    /// <summary>
    /// GetButton reports the held state, so a slot stays true on each update until the button is
    /// let go.
    /// </summary>
    private static void Held(Input2[] inputs, InputType type, string button) => SetInput(inputs, type, Controls.GetButton(button));

    public override void UpdateInputMove()
    {
        // Writes no slot; the sample enters the same padFilter that UpdateInput reads for Move,
        // and a null filter is skipped.
        padFilter?.AddSample(Vector2.One);
        mouseFilter?.AddSample(Vector2.One);
    }
}
