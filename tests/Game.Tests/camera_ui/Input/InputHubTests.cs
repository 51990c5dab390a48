/*
 * Checks how raw input is smoothed and how the input hub fills its typed slots each frame from
 * keys, touches, mouse or gamepad. The filter tests work on plain numbers and pin the weighting
 * that the hub's move values later rely on. The hub tests run inside a ControlsHost, simulate a
 * device, step a frame and read slots back; a slot nobody has written returns the default the
 * caller passed.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.Input;
using Game.UI;

namespace Cityborne.Game.Tests.camera_ui.Input;

public class InputFilterTests
{
    [Fact]
    public void The_pad_filter_eases_a_step_in_and_holds_it_exactly_from_the_ninth_sample()
    {
        // Only the nine newest samples count, each weighted 0.6 times the one after it. The
        // weights sum to about 2.475, so a single (1, 0) gives 1 / 2.475 = 0.404.
        var f = new InputFilter(10, 0.6f);
        float weights = 0f;
        for (int i = 0; i < 9; i++) weights += MathF.Pow(0.6f, i);
        f.AddSample(new Vector2(1, 0));
        Assert.Equal(1f / weights, f.GetValue().X, 5);
        Assert.Equal(0.404f, f.GetValue().X, 3);
        // Even after eight samples the oldest weight, 0.6^8 or about 0.017, is still missing, so
        // the value is roughly 0.993 and must stay below 1.
        for (int i = 2; i <= 8; i++) { f.AddSample(new Vector2(1, 0)); Assert.True(f.GetValue().X < 1f); }
        f.AddSample(new Vector2(1, 0));
        Assert.Equal(1f, f.GetValue().X, 6);
    }

    [Fact]
    public void A_unit_weight_filter_is_the_mean_of_the_nine_newest_and_reset_waits_for_the_next_sample()
    {
        var f = new PositionFilter(10, 1f);
        for (int i = 1; i <= 10; i++) f.AddSample(new Vector3(i, 2 * i, 0));
        // Samples 10..2 are weighted; 1 is held but not counted.
        Assert.Equal(new Vector3(6, 12, 0), f.GetValue());
        f.Reset(Vector3.One);
        // Reset leaves the last result readable. The next sample then gives exactly one, so none
        // of the old samples still count.
        Assert.Equal(new Vector3(6, 12, 0), f.GetValue());
        f.AddSample(Vector3.One);
        Assert.Equal(Vector3.One, f.GetValue());
    }
}

[Collection("UI screen")]
public class InputHubTests
{
    [Fact]
    public void Third_person_slots_are_valid_every_frame_and_unwritten_slots_give_their_default()
    {
        using var c = new ControlsHost();
        var hub = ControlsHost.Hub();
        Assert.True(hub.GetInput(InputType.Jump, true)); // before any frame: the default
        c.Step();
        Assert.True(hub.GetInput2(InputType.Jump).Valid);
        // False although the default is true: once the preset has written the slot, even with "not
        // pressed", the default no longer applies.
        Assert.False(hub.GetInput(InputType.Jump, true));
        Assert.False(hub.GetInput2(InputType.Die).Valid);
        Assert.True(hub.GetInput(InputType.Die, true));
        Assert.Equal(new Vector2(7, 7), hub.GetInput(InputType.WaypointPos, new Vector2(7, 7)));
    }

    /// <summary>Move and jump per frame from the first frame the input is full on.</summary>
    private static List<(Vector2 move, bool jump)> Record(Action<int> drive, int startFrame)
    {
        // Each recording gets its own host and an identical HUD, so the two runs can differ only
        // in what drive does.
        using var c = new ControlsHost();
        var canvas = ControlsHost.Canvas();
        ControlsHost.Stick(canvas, new(400, 300));
        ControlsHost.HoldButton(canvas, new(1600, 200), "Jump");
        var hub = ControlsHost.Hub();
        var seen = new List<(Vector2, bool)>();
        for (int frame = 0; frame < startFrame + 10; frame++)
        {
            // Input is simulated before the step so that this same frame reads it. Recording
            // starts at startFrame and always yields ten entries.
            drive(frame);
            c.Step();
            if (frame >= startFrame) seen.Add((hub.GetInput(InputType.Move, Vector2.Zero), hub.GetInput(InputType.Jump, false)));
        }
        return seen;
    }

    [Fact]
    public void Keyboard_and_on_screen_stick_and_button_fill_the_slots_with_the_same_values()
    {
        var keys = Record(frame =>
        {
            // Keys stay down until released, so pressing them once in frame 0 holds them for the
            // whole run.
            if (frame != 0) return;
            InputState.SimulateKey(KeyCode.D, true);
            InputState.SimulateKey(KeyCode.Space, true);
        }, startFrame: 0);

        // The stick recentres under the finger on press and writes from the first drag; the jump button
        // is pressed by a second finger in that same frame.
        var stickCentre = new Vector2(400, 300);
        var touch = Record(frame =>
        {
            if (frame == 0) InputState.SimulateTouch(0, stickCentre);
            if (frame == 1)
            {
                InputState.SimulateTouch(0, stickCentre + new Vector2(150, 0));
                InputState.SimulateTouch(1, new Vector2(1600, 200));
            }
        }, startFrame: 1);

        // Compared without tolerance: both ways of playing must give the same move and jump values
        // in all ten frames.
        Assert.Equal(keys, touch);
        Assert.Equal(0.404f, keys[0].move.X, 3);
        // Index 8 is the ninth sample, where the filter's window is full and the value reaches 1.
        Assert.Equal(1f, keys[8].move.X, 6);
        Assert.All(keys, k => Assert.True(k.jump));
    }

    [Fact]
    public void Look_falls_back_to_the_mouse_only_when_the_right_stick_is_still_and_the_pointer_is_captured()
    {
        using var c = new ControlsHost();
        var hub = ControlsHost.Hub();
        InputState.SimulateMouse(new Vector2(500, 500));
        c.Step();
        InputState.SimulateMouse(new Vector2(600, 500));
        c.Step();
        // The mouse moved 100 pixels but the cursor is free, so the slot is written as zero. The
        // default of (1, 1) would show up here if it had not been written.
        Assert.Equal(Vector2.Zero, hub.GetInput(InputType.Rotate, Vector2.One));

        Cursor.lockState = CursorLockMode.Locked;
        InputState.SimulateMouse(new Vector2(700, 500));
        c.Step();
        // 100 pixels times the binding's 0.1 gives 10.
        Assert.Equal(new Vector2(10, 0), hub.GetInput(InputType.Rotate, Vector2.Zero));

        // The mouse moves another 100 pixels in the same frame, yet only the stick's 0.5 comes
        // through: the two are not added.
        InputState.SimulateGamepadAxis(GamepadAxis.RightX, 0.5f);
        InputState.SimulateMouse(new Vector2(800, 500));
        c.Step();
        Assert.Equal(new Vector2(0.5f, 0), hub.GetInput(InputType.Rotate, Vector2.Zero));
    }

    [Fact]
    public void Disabled_slots_refuse_preset_writes_while_the_custom_preset_writes_them_and_keeps_them()
    {
        using var c = new ControlsHost();
        var hub = ControlsHost.Hub();
        // The group covers Jump and superPower1 but not Move, which stays valid below.
        hub.EnableInputGroup(InputGroup.Character, false);
        c.Step();
        Assert.False(hub.GetInput2(InputType.Jump).Valid);
        Assert.False(hub.GetInput2(InputType.superPower1).Valid);
        Assert.True(hub.GetInput2(InputType.Move).Valid);

        var custom = hub.gameObject.AddComponent<CustomInput2>();
        hub.InputPreset = InputPreset.Custom;
        c.Step();
        Assert.Same(custom, hub.GetInputPresetCurrent());
        // Called once, yet still read as true three frames later. The value is held, and it gets
        // through although the Character group is disabled.
        custom.OnJump(true);
        c.Step(3);
        Assert.True(hub.GetInput(InputType.Jump, false));

        hub.SetInputPreset(InputPreset.RTS); // no such preset: nothing changes
        Assert.Same(custom, hub.GetInputPresetCurrent());
        Assert.Equal(InputPreset.Custom, hub.InputPreset);
    }

    [Fact]
    public void Horizontal_input_pulls_the_next_move_by_one_history_entry()
    {
        using var c = new ControlsHost();
        var hub = ControlsHost.Hub();
        c.Step();
        // Pushes (1, 1) into the move history. The next frame adds a zero sample in front of it,
        // leaving 0.6 / 2.475, about 0.242.
        hub.SetHorizontalInput();
        c.Step();
        float weights = 0f;
        for (int i = 0; i < 9; i++) weights += MathF.Pow(0.6f, i);
        // The pushed (1, 1) is now one entry old, weighted 0.6.
        Assert.Equal(0.6f / weights, hub.GetInput(InputType.Move, Vector2.Zero).X, 5);
    }

    [Fact]
    public void A_hub_made_on_demand_sits_under_the_camera_root_and_plays_the_third_person_preset()
    {
        using var c = new ControlsHost();
        // No hub or camera root has been set up here, so this call has to build both and register
        // the hub as Instance.
        var hub = InputManager2.GetOrCreate();
        Assert.Equal("GameCamera/CameraInput", hub.transform.parent!.name + "/" + hub.name);
        Assert.IsType<ThirdPersonInput>(hub.GetInputPresetCurrent());
        Assert.Same(hub, InputManager2.Instance);
    }
}
