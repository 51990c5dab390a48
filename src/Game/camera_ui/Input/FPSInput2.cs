/*
 * Each hub step calls the update here, which reads the named axes and buttons and passes them
 * through SetInput, so disabled slots keep their old contents.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.Input;

/// <summary>A first-person preset reading through <see cref="InputWrapper"/>; the game does not play with it.</summary>
public sealed class FPSInput2 : GameInput
{
    public bool AlwaysAim;

    public override InputPreset PresetType => InputPreset.FPS;

    public override void UpdateInput(Input2[] inputs)
    {
        var rotate = new Vector2(InputWrapper.GetAxis(ThirdPersonInput.HorizontalRName), InputWrapper.GetAxis(ThirdPersonInput.VerticalRName));
        // The stick wins; the mouse counts only when the stick reads zero and the pointer is
        // captured, otherwise a zero look is written.
        if (rotate.LengthSquared() < float.Epsilon && CursorLocking.IsLocked)
            rotate = new Vector2(InputWrapper.GetAxis(ThirdPersonInput.MouseXName), InputWrapper.GetAxis(ThirdPersonInput.MouseYName));
        SetInput(inputs, InputType.Rotate, rotate);
        // Sampled even while Move is disabled, so the history stays current. After rest, a full
        // push gives about 0.40 on the first frame and 0.65 on the next.
        padFilter!.AddSample(new Vector2(InputWrapper.GetAxis(ThirdPersonInput.HorizontalName), InputWrapper.GetAxis(ThirdPersonInput.VerticalName)));
        SetInput(inputs, InputType.Move, padFilter.GetValue());
        SetInput(inputs, InputType.Aim, AlwaysAim || InputWrapper.GetAxis("Aim") > 0.5f || InputWrapper.GetButton("Aim"));
        SetInput(inputs, InputType.Fire, InputWrapper.GetAxis("Fire") > 0.5f || InputWrapper.GetButton("Fire"));
        SetInput(inputs, InputType.Crouch, Cityborne.Engine.Input.GetKey(KeyCode.C) || InputWrapper.GetButton("Crouch"));
        SetInput(inputs, InputType.Walk, InputWrapper.GetButton("Walk"));
        SetInput(inputs, InputType.Jump, InputWrapper.GetButton("Jump"));
        SetInput(inputs, InputType.Sprint, InputWrapper.GetButton("Sprint"));
    }
}
