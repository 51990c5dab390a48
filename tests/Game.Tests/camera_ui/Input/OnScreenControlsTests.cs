/*
 * Drives the touch controls with simulated fingers and checks the named axes and buttons that game
 * code would read from them. A test creates its ControlsHost first, builds controls on a canvas,
 * sets touches through InputState and then calls Step, because the controls react to a touch only
 * when a frame runs. Most results are read back through the engine's Input, so a control passes
 * only if it has also registered its axis names. Touches and axis names are static state that one
 * test could leave to another, so the order of press, step and release matters.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.UI;
using EngineInput = Cityborne.Engine.Input;

namespace Cityborne.Game.Tests.camera_ui.Input;

/// <summary>
/// xUnit does not run classes of one collection in parallel. The pointer tests carry the same name,
/// so the two classes cannot change the static input state under each other.
/// </summary>
[Collection("UI screen")]
public class OnScreenControlsTests
{
    /// <summary>
    /// Reads through the engine's Input and not from a control's fields, so the result is whatever
    /// control holds these two names at the moment.
    /// </summary>
    private static Vector2 Axes(string h = "Horizontal", string v = "Vertical") => new(EngineInput.GetAxis(h), EngineInput.GetAxis(v));

    /// <summary>
    /// The rows fit (|d| / 100 - limit) / (1 - limit), held between 0 and 1, with the sign of d.
    /// For a limit of 0.2, 60 px gives (0.6 - 0.2) / 0.8 = 0.5, and 20 px lies just on the edge of
    /// the dead zone and gives 0. A limit of 1 would divide by zero and a negative one has no
    /// meaning, so both must give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, 0.5f)]
    [InlineData(0f, 150f, 1f)]
    [InlineData(0.2f, 20f, 0f)]
    [InlineData(0.2f, 60f, 0.5f)]
    [InlineData(0.2f, 150f, 1f)]
    [InlineData(0.2f, -60f, -0.5f)]
    [InlineData(1f, 150f, 0f)]
    [InlineData(-0.1f, 150f, 0f)]
    public void Stick_value_rises_from_the_dead_zone_to_one_at_the_range(float limit, float displacement, float expected)
    {
        Assert.Equal(expected, JoyPad.JoystickValue(new Vector2(displacement, 0), 100, limit).X, 5);
    }

    [Fact]
    public void The_aim_stick_gives_the_direction_of_a_moving_finger_and_the_displacement_of_a_resting_one()
    {
        using var c = new ControlsHost();
        var canvas = ControlsHost.Canvas();
        // The aim stick's ring and knob sit in a frame whose origin is the bottom-right corner.
        var frame = ControlsHost.Rect(canvas, "Frame", new(1, 0), new(0, 0), Vector2.Zero);
        // The touch area hangs on the canvas while the ring and knob hang on the frame. The same
        // offset of (-500, 400) puts all three on one spot, though their parents differ.
        var area = ControlsHost.Rect(canvas, "Aim", new(1, 0), new(200, 200), new(-500, 400), typeof(Image));
        var b = ControlsHost.Rect(frame, "Base", new(0.5f), new(200, 200), new(-500, 400));
        var thumb = ControlsHost.Rect(frame, "Thumb", new(0.5f), new(100, 100), new(-500, 400));
        var pad = area.gameObject.AddComponent<JoyPad>();
        pad.Thumb = thumb; pad.Base = b;
        var at = ControlsHost.Centre(area);

        // The first step only puts the finger down. The move of (30, 40) is 50 px long, so its
        // direction is (0.6, 0.8); a displacement would have read (0.3, 0.4).
        InputState.SimulateTouch(4, at);
        c.Step();
        InputState.SimulateTouch(4, at + new Vector2(30, 40));
        c.Step();
        Assert.Equal(new Vector2(0.6f, 0.8f), Axes(), new Vec2Near(1e-4f));

        // The finger moves again in the first of these steps, which would give a direction. Only
        // the second step sees it at rest, and 50 px of a 100 px reach reads 0.5.
        InputState.SimulateTouch(4, at + new Vector2(50, 0));
        c.Step();
        c.Step(); // finger at rest: the stick displacement
        Assert.Equal(new Vector2(0.5f, 0f), Axes(), new Vec2Near(1e-4f));

        InputState.SimulateTouch(4, at, down: false);
        c.Step();
        Assert.Equal(Vector2.Zero, Axes());
        // An id of -1 means that no finger holds the stick, so a new touch can take it.
        Assert.Equal(-1, pad.id);
    }

    [Fact]
    public void The_steering_wheel_turns_with_a_finger_round_its_centre_ignores_a_jump_and_runs_back_when_let_go()
    {
        using var c = new ControlsHost();
        var canvas = ControlsHost.Canvas();
        var area = ControlsHost.Rect(canvas, "SteeringWheel", Vector2.Zero, new(300, 300), new(400, 400), typeof(Image));
        // The area is inactive while the wheel is added, so WheelImage is already set when the
        // object first becomes active.
        area.gameObject.SetActive(false);
        var picture = ControlsHost.Rect(area, "Picture", new(0.5f), new(200, 200), Vector2.Zero, typeof(Image));
        var wheel = area.gameObject.AddComponent<global::Game.Vehicle.Wheel>();
        wheel.WheelImage = picture.gameObject;
        area.gameObject.SetActive(true);
        var centre = ControlsHost.Centre(area);
        // Gives the screen point 100 px from the centre at an angle counted anticlockwise from the
        // right: Rim(30) is the centre plus (86.6, 50).
        Vector2 Rim(float degrees) => centre + 100f * new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

        // Screen y is up: from 0° to 30° the finger goes round anticlockwise, a turn to the left.
        InputState.SimulateTouch(2, Rim(0f));
        c.Step();
        InputState.SimulateTouch(2, Rim(30f));
        c.Step();
        Assert.Equal(30f, wheel.Angle, 2);
        // The axis is the negative angle over 540, since a positive angle is a turn to the left:
        // 30° reads about -0.056.
        Assert.Equal(-30f / 540f, EngineInput.GetAxis("Horizontal"), 3);
        // Moves add up from where the finger was: 30° less a turn of 50° leaves -20°.
        InputState.SimulateTouch(2, Rim(-20f));
        c.Step();
        Assert.Equal(-20f, wheel.Angle, 2);
        Assert.Equal(20f / 540f, EngineInput.GetAxis("Horizontal"), 3);
        InputState.SimulateTouch(2, Rim(30f));
        c.Step();

        InputState.SimulateTouch(2, Rim(-75f)); // 105° round in one move: a jump, not a turn
        c.Step();
        Assert.Equal(30f, wheel.Angle, 2);

        InputState.SimulateTouch(2, Rim(-75f), down: false);
        c.Step(30);
        Assert.False(wheel.IsSteering);
        // Thirty steps must start the run back but not finish it. The wide range leaves the exact
        // speed open, while the axis has to follow the angle on the way.
        Assert.InRange(wheel.Angle, 1f, 29f);
        Assert.Equal(-wheel.Angle / 540f, EngineInput.GetAxis("Horizontal"), 3);
        // The picture turns about its own centre, so its position must not drift from the area's.
        Assert.Equal(ControlsHost.Centre(area), new Vector2(picture.position.X, picture.position.Y));

        // The panel closes while a finger holds the wheel turned: it opens again straight, in its place.
        InputState.SimulateTouch(3, Rim(180f));
        c.Step();
        InputState.SimulateTouch(3, Rim(120f));
        c.Step();
        Assert.True(wheel.IsSteering && wheel.Angle != 0f);
        // The finger is lifted while the wheel is inactive, so the wheel never gets to see the
        // release. It has to drop its finger and angle by itself, or it would come back turned and
        // held.
        area.gameObject.SetActive(false);
        InputState.SimulateTouch(3, Rim(120f), down: false);
        c.Step();
        area.gameObject.SetActive(true);
        c.Step();
        Assert.False(wheel.IsSteering);
        Assert.Equal(0f, wheel.Angle);
        Assert.Equal(0f, EngineInput.GetAxis("Horizontal"));
        Assert.Equal(ControlsHost.Centre(area), new Vector2(picture.position.X, picture.position.Y));
    }

    [Fact]
    public void The_move_stick_clamps_its_value_to_a_square_and_its_thumb_to_a_circle_and_waits_for_a_drag()
    {
        using var c = new ControlsHost();
        var canvas = ControlsHost.Canvas();
        var stick = ControlsHost.Stick(canvas, new(400, 400));
        var at = new Vector2(300, 300);

        InputState.SimulateTouch(0, at);
        c.Step();
        Assert.Equal(Vector2.Zero, Axes());
        Assert.Equal(at, new Vector2(stick.Base!.position.X, stick.Base.position.Y)); // recentred under the finger

        // Each axis is clamped alone, so 150 px both ways reads (1, 1), whose length is 1.41. The
        // thumb is clamped by length instead and stops 100 px out, at about (70.7, 70.7).
        InputState.SimulateTouch(0, at + new Vector2(150, 150));
        c.Step();
        Assert.Equal(Vector2.One, Axes());
        var thumbOffset = stick.Thumb!.localPosition - stick.Base.localPosition;
        Assert.Equal(100f, new Vector2(thumbOffset.X, thumbOffset.Y).Length(), 3);

        InputState.SimulateTouch(0, at, down: false);
        c.Step();
        Assert.Equal(Vector2.Zero, Axes());
        Assert.Equal(Vector2.Zero, stick.Thumb.anchoredPosition);
    }

    [Fact]
    public void The_look_pad_gives_this_frames_motion_as_a_share_of_the_longer_screen_side()
    {
        using var c = new ControlsHost();
        var canvas = ControlsHost.Canvas();
        var pad = ControlsHost.Rect(canvas, "Look", new(0.5f), new(800, 800), Vector2.Zero, typeof(Image)).gameObject.AddComponent<TouchPad>();
        pad.Sensitivity = 3f;
        InputState.SimulateTouch(2, new Vector2(960, 540));
        c.Step();
        InputState.SimulateTouch(2, new Vector2(960 + 192, 540));
        c.Step();
        // 192 px of a 1920 px wide screen is 0.1, and the sensitivity of 3 makes it 0.3. The next
        // step has no motion and so reads zero, unlike a stick held off its centre.
        Assert.Equal(new Vector2(0.3f, 0f), Axes(), new Vec2Near(1e-5f));
        c.Step();
        Assert.Equal(Vector2.Zero, Axes());
    }

    [Fact]
    public void Only_the_first_axis_registered_under_a_name_is_read_until_it_goes()
    {
        using var c = new ControlsHost();
        var first = new VirtualAxis("Lean");
        var second = new VirtualAxis("Lean");
        Assert.True(VirtualInput.RegisterAxis(first));
        Assert.False(VirtualInput.RegisterAxis(second));
        // The refused axis still keeps the value written to it, but nobody can read it by name.
        // Once the first is removed and the second registered, its -1 shows without another
        // update.
        first.Update(0.25f); second.Update(-1f);
        Assert.Equal(0.25f, EngineInput.GetAxis("Lean"));
        first.Remove();
        Assert.True(VirtualInput.RegisterAxis(second));
        Assert.Equal(-1f, EngineInput.GetAxis("Lean"));
    }

    [Fact]
    public void Holding_fire_hands_the_look_names_from_the_look_pad_to_the_aim_stick_and_back()
    {
        using var c = new ControlsHost();
        var canvas = ControlsHost.Canvas();
        var panel = ControlsHost.Rect(canvas, "Panel", new(0.5f), new(1920, 1080), Vector2.Zero);
        var look = ControlsHost.Rect(panel, "Look", new(0.5f), new(1920, 1080), Vector2.Zero, typeof(Image)).gameObject.AddComponent<TouchPad>();
        look.HorizontalAxisName = "Horizontal_R"; look.VerticalAxisName = "Vertical_R";
        var fireRt = ControlsHost.Rect(panel, "Fire", new(0.5f), new(200, 200), new(600, -300), typeof(Image));
        // Inactive during the set-up, so the aim stick is already disabled when the object wakes
        // and does not compete with the look pad for the two names.
        fireRt.gameObject.SetActive(false);
        var aim = fireRt.gameObject.AddComponent<JoyPad>();
        aim.HorizontalAxisName = "Horizontal_R"; aim.VerticalAxisName = "Vertical_R";
        aim.enabled = false;
        fireRt.gameObject.AddComponent<ButtonHandler>();
        var switcher = fireRt.gameObject.AddComponent<LookControlsSwitcher>();
        fireRt.gameObject.SetActive(true);
        // The test never assigns TouchPad; the switcher has to find the look pad by itself.
        Assert.Same(look, switcher.TouchPad);

        InputState.SimulateTouch(0, new Vector2(300, 700)); // dragging the look pad
        c.Step();
        var fire = ControlsHost.Centre(fireRt);
        InputState.SimulateTouch(1, fire);
        c.Step();
        Assert.False(look.enabled);
        // The stick must pick up the very press that enabled it. Without dragging set, the move
        // that follows would have no effect.
        Assert.True(aim.enabled && aim.dragging);
        Assert.True(EngineInput.GetButton("Aim") && EngineInput.GetButton("Fire"));
        InputState.SimulateTouch(1, fire + new Vector2(0, 40));
        c.Step();
        Assert.Equal(1f, EngineInput.GetAxis("Vertical_R"), 4); // the aim stick owns the name now

        InputState.SimulateTouch(1, fire, down: false);
        c.Step();
        Assert.True(look.enabled);
        Assert.False(aim.enabled);
        Assert.False(EngineInput.GetButton("Aim") || EngineInput.GetButton("Fire"));
        // Finger 0 was never lifted, so the pad must take it up again without a new press: 192 /
        // 1920 = 0.1 at the untouched sensitivity.
        InputState.SimulateTouch(0, new Vector2(300 + 192, 700)); // the old drag goes on through the look pad
        c.Step();
        Assert.Equal(0.1f, EngineInput.GetAxis("Horizontal_R"), 4);
    }

    /// <summary>
    /// Records the calls in order, with coordinates rounded to whole units, so a test can compare
    /// both what was called and where.
    /// </summary>
    private sealed class Map : IUserMarkMap
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Half of the height in view, so the map spans 200 world units and each of the 1000 px is
        /// worth 0.2.
        /// </summary>
        public float OrthographicSize => 100f;
        public void LocateUserMark(Vector3 o) => log.Add($"mark {o.X:0} {o.Z:0}");
        public void MarkOnClick(Vector3 o) => log.Add($"click {o.X:0} {o.Z:0}");
    }

    [Fact]
    public void A_long_press_on_the_map_places_the_user_mark_moving_cancels_and_release_always_clicks()
    {
        using var c = new ControlsHost();
        var canvas = ControlsHost.Canvas();
        var rect = ControlsHost.Rect(canvas, "Map", new(0.5f), new(1000, 1000), Vector2.Zero, typeof(Image));
        var map = new Map();
        var pad = rect.gameObject.AddComponent<TouchPadForUserMark>();
        pad.MainRect = rect; pad.miniMap = map;
        var at = new Vector2(960 + 100, 540);

        InputState.SimulateTouch(0, at);
        // The mark must come after the 99th step and by the 102nd, which pins the length of the
        // press to within a few frames.
        c.Step(99);
        Assert.Empty(map.log);
        c.Step(3);
        Assert.Equal(["mark 20 0"], map.log); // 100 px × 200 world units per 1000 px
        InputState.SimulateTouch(0, at, down: false);
        c.Step();
        Assert.Equal("click 20 0", map.log[^1]);

        map.log.Clear();
        InputState.SimulateTouch(0, at);
        c.Step(30);
        // A move of 11 px during the press cancels the mark for good, though the finger then stays
        // down for 120 more steps. The release still clicks, at 111 px × 0.2 = 22.2, logged as 22.
        InputState.SimulateTouch(0, at + new Vector2(11, 0));
        c.Step(120);
        Assert.Empty(map.log);
        InputState.SimulateTouch(0, at + new Vector2(11, 0), down: false);
        c.Step();
        Assert.Equal(["click 22 0"], map.log);
    }

    [Fact]
    public void A_pedal_group_writes_its_axis_while_a_button_is_held()
    {
        using var c = new ControlsHost();
        var canvas = ControlsHost.Canvas();
        var group = ControlsHost.Rect(canvas, "Pedals", new(0.5f), new(1920, 1080), Vector2.Zero);
        var manager = group.gameObject.AddComponent<ControlButtonManager>();
        var gas = ControlsHost.Rect(group, "Gas", new(0.5f), new(150, 150), new(500, 0), typeof(Image));
        // The button calls SetAxis by its name with a stored argument, as a saved scene would. No
        // axis name is set here, so the manager's default, Vertical, is the one read below.
        gas.gameObject.AddComponent<ButtonOnDown>().OnDownEvents.AddPersistentCall(manager, nameof(ControlButtonManager.SetAxis), 1f);
        gas.gameObject.AddComponent<ButtonOnUp>().OnUpEvents.AddPersistentCall(manager, nameof(ControlButtonManager.SetAxis), 0f);
        InputState.SimulateTouch(0, ControlsHost.Centre(gas));
        c.Step();
        Assert.Equal(1f, EngineInput.GetAxis("Vertical"));
        InputState.SimulateTouch(0, ControlsHost.Centre(gas), down: false);
        c.Step();
        Assert.Equal(0f, EngineInput.GetAxis("Vertical"));
        // Closing the group must give the name up. While it stayed registered, another control
        // could not take it.
        group.gameObject.SetActive(false);
        Assert.False(VirtualInput.AxisExists("Vertical"));
    }
}

/// <summary>
/// Compares by the distance between the points, not axis by axis, for results that carry rounding
/// from normalising or scaling.
/// </summary>
internal sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearness allows no finer hash than a
    /// constant.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
