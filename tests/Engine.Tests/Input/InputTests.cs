/*
 * Checks the input layer by feeding it simulated keys, mouse, touches, gamepad axes and virtual
 * controls, stepping a host, and reading the result through Input. Simulated device input is read
 * after the next step, so the tests simulate first, step, then assert. Virtual axes are also read
 * with no step between. The last tests go through InputManager, which saves and loads bindings as
 * JSON and puts defaults in place of what it can't use.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Input;

using Input = Cityborne.Engine.Input;

public class InputTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which each test does with a using
    /// declaration.
    /// </summary>
    private static EngineHost Host() { var h = new EngineHost { RethrowExceptions = true }; UIRuntime.Install(h); return h; }

    [Fact]
    public void Key_and_mouse_edges_last_exactly_one_frame()
    {
        using var host = Host();
        InputState.SimulateKey(KeyCode.Space, true);
        InputState.SimulateMouse(new Vector2(10, 20), 1, true);
        host.Step(0.02f);
        Assert.True(Input.GetKeyDown(KeyCode.Space) && Input.GetKey(KeyCode.Space) && Input.anyKeyDown);
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);
        // A frame with no new input ends the down edge but keeps the key held, since no release
        // was simulated.
        host.Step(0.02f);
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        InputState.SimulateKey(KeyCode.Space, false);
        host.Step(0.02f);
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
        host.Step(0.02f);
        Assert.False(Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void Touches_get_phases_and_deltas()
    {
        using var host = Host();
        InputState.SimulateTouch(4, new Vector2(100, 100));
        host.Step(0.02f);
        // GetTouch takes a position in the list of current touches, not the finger id: finger 4 is
        // the one touch and so sits at index 0.
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        InputState.SimulateTouch(4, new Vector2(130, 90));
        host.Step(0.02f);
        var t = Input.GetTouch(0);
        // The delta is the new position less the one of the frame before: 130 - 100 = 30 and 90 -
        // 100 = -10.
        Assert.Equal((TouchPhase.Moved, new Vector2(30, -10), 4), (t.phase, t.deltaPosition, t.fingerId));
        host.Step(0.02f);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);
        // The touch must stay listed as Ended for one frame after the release, so that readers can
        // see it, and is gone in the next.
        InputState.SimulateTouch(4, default, down: false);
        host.Step(0.02f);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        host.Step(0.02f);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Keyboard_axes_ease_in_while_raw_jumps_and_opposite_keys_snap()
    {
        using var host = Host();
        InputState.SimulateKey(KeyCode.D, true);
        host.Run(5, 0.02f);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 3); // sensitivity 3 per second for 0.1 s
        InputState.SimulateKey(KeyCode.D, false);
        InputState.SimulateKey(KeyCode.LeftArrow, true);
        host.Step(0.02f);
        // D had eased the axis to 0.3. Pressing the opposite way drops that to 0 first, then one
        // frame gives -3 * 0.02 = -0.06; without the snap the value would still be positive, 0.3 -
        // 0.06 = 0.24.
        Assert.Equal(-0.06f, Input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void Virtual_and_bound_values_of_one_name_combine_by_magnitude()
    {
        using var host = Host();
        var stick = VirtualInput.RegisterAxis("Horizontal");
        stick.Update(-0.4f);
        host.Step(0.02f);
        Assert.Equal(-0.4f, Input.GetAxis("Horizontal"));
        InputState.SimulateKey(KeyCode.RightArrow, true);
        host.Step(0.02f);
        // The key's raw 1 beats the stick's -0.4 because its magnitude is larger; adding the two
        // would give 0.6.
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        InputState.SimulateKey(KeyCode.RightArrow, false);
        InputState.SimulateGamepadAxis(GamepadAxis.LeftX, 0.1f); // inside the dead zone
        // One long frame of a second gives the eased key value time to fall back to 0, so that
        // just the virtual -0.4 is left to read.
        host.Step(1f);
        Assert.Equal(-0.4f, Input.GetAxis("Horizontal"));
        InputState.SimulateGamepadAxis(GamepadAxis.LeftX, 0.9f);
        host.Step(0.02f);
        // 0.9 outweighs -0.4 and keeps its own sign and size; a sum would read 0.5.
        Assert.Equal(0.9f, Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void The_first_axis_registered_under_a_name_is_the_one_read()
    {
        using var host = Host();
        var log = new CaptureLogSink();
        using var _ = Debug.CaptureOnThisThread(log);
        var first = VirtualInput.RegisterAxis("Radio");
        var second = new VirtualAxis("Radio");
        // A second axis under a taken name is turned down with false and a warning, not an
        // exception, and the first stays in use.
        Assert.False(VirtualInput.RegisterAxis(second));
        Assert.True(log.Contains(LogType.Warning, "Radio"));
        // Both objects take a value, but the second isn't registered yet, so its -1 must not reach
        // Input until the first is removed.
        first.Update(1f); second.Update(-1f);
        Assert.Equal(1f, Input.GetAxis("Radio"));
        first.Remove();
        Assert.True(VirtualInput.RegisterAxis(second));
        // The -1 was set before registration and is read without another Update, so the axis
        // object itself holds its value.
        Assert.Equal(-1f, Input.GetAxis("Radio"));
    }

    /// <summary>
    /// Writes down the frame in which it sees an edge, so a test can tell a late edge or one seen
    /// twice from a right one.
    /// </summary>
    public sealed class Reader : Script
    {
        public readonly List<string> seen = new();
        public string button = "Jump";
        protected internal override void Update()
        {
            if (Input.GetButtonDown(button)) seen.Add($"down@{Time.frameCount}");
            if (Input.GetButtonUp(button)) seen.Add($"up@{Time.frameCount}");
        }
    }

    /// <summary>
    /// Presses and releases from inside Update, in the middle of a frame, unlike simulated keys,
    /// which change between frames. With equal pressAt and releaseAt both happen in one Update.
    /// </summary>
    public sealed class PressInUpdate : Script
    {
        public int pressAt, releaseAt;
        protected internal override void Update()
        {
            if (Time.frameCount == pressAt) VirtualInput.SetButtonDown("superPower2");
            if (Time.frameCount == releaseAt) VirtualInput.SetButtonUp("superPower2");
        }
    }

    [Fact]
    public void Button_edges_are_seen_once_by_every_reader_from_keys_and_from_code()
    {
        using var host = Host();
        var go = new GameObject("readers");
        var jump = go.AddComponent<Reader>();
        var power = go.AddComponent<Reader>();
        power.button = "superPower2";
        var presser = go.AddComponent<PressInUpdate>(); // updates after the readers
        presser.pressAt = 3; presser.releaseAt = 3;
        // This is frame 1. The key goes down before frames 2 to 4 and up before frames 5 and 6,
        // which gives down@2 and up@5.
        host.Step(0.02f);
        InputState.SimulateKey(KeyCode.Space, true);
        host.Run(3, 0.02f);
        InputState.SimulateKey(KeyCode.Space, false);
        host.Run(2, 0.02f);
        Assert.Equal(["down@2", "up@5"], jump.seen);
        // Pressed and released inside frame 3's Update: both edges show in frame 4, once.
        Assert.Equal(["down@4", "up@4"], power.seen);
    }

    [Fact]
    public void A_damaged_bindings_file_falls_back_to_the_defaults_with_a_warning()
    {
        using var host = Host();
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, "input.json");
            var im = InputManager.For(host);
            im.SetBindings([InputAxis.Button("Jump", KeyCode.J)]);
            im.Save(path);
            // Putting the defaults back first makes sure that the J found below comes from the
            // file and not from the earlier SetBindings.
            im.SetBindings(InputManager.Defaults());
            Assert.True(im.Load(path));
            // Assert.Single also shows that loading replaces the whole set: the defaults set just
            // before are gone.
            Assert.Equal(KeyCode.J, Assert.Single(im.Axes).positive);

            File.WriteAllText(path, "{ not json");
            var log = new CaptureLogSink();
            using (Debug.CaptureOnThisThread(log)) Assert.False(im.Load(path));
            Assert.True(log.Contains(LogType.Warning, "damaged"));
            // Before the failed load the manager held Jump alone, so Horizontal can only have come
            // from the defaults, not from bindings left in place.
            Assert.True(im.Has("Horizontal"));
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    [InlineData("""{"name":"Jump","positive":99999}""", "unknown key")]
    [InlineData("""{"name":"Jump","positive":"Banana"}""", "key name")]
    [InlineData("""{"name":"Jump","type":7,"positive":"J"}""", "unknown type")]
    [InlineData("""{"name":"Jump","type":"GamepadAxis","gamepadAxis":12}""", "unknown gamepad axis")]
    [InlineData("""{"name":"Jump","positive":"J","gravity":0}""", "no gravity")]
    [InlineData("""{"name":"Jump","positive":"J","sensitivity":-3}""", "negative sensitivity")]
    [InlineData("""{"name":"Jump","positive":"J","sensitivity":NaN}""", "not a number")]
    [InlineData("""{"name":"Jump","type":"GamepadAxis","dead":-1}""", "negative dead zone")]
    [InlineData("""{"name":"Jump","type":"MouseMovement","mouseAxis":"Z"}""", "mouse axis")]
    [InlineData("""[1,2]""", "not a binding")]
    public void A_bad_binding_gets_its_default_and_the_rest_of_the_file_stays(string bad, string why)
    {
        // The why text is a label for a failed assertion and isn't compared with the logged
        // warning.
        using var host = Host();
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, "input.json");
            // The bad entry comes first and a good Fly entry follows, so a reader that gave up at
            // the first error would lose G and fail below.
            File.WriteAllText(path, "[" + bad + """,{"name":"Fly","positive":"G","gravity":1000,"sensitivity":1000}]""");
            var im = InputManager.For(host);
            var log = new CaptureLogSink();
            using (Debug.CaptureOnThisThread(log))
                Assert.True(im.Load(path, [InputAxis.Button("Jump", KeyCode.Space), InputAxis.Button("Fly", KeyCode.F), InputAxis.Keys("Horizontal", KeyCode.D, KeyCode.A)]));
            // One bad entry gives one warning. Horizontal, which the file doesn't mention, gets
            // its default without adding another.
            Assert.Single(log.Entries, e => e.Type == LogType.Warning);
            // For the entry [1,2] there is no name to match, yet Jump must still be there once,
            // with its default key.
            Assert.Equal(KeyCode.Space, Assert.Single(im.Axes, a => a.name == "Jump").positive);
            Assert.Equal(KeyCode.G, Assert.Single(im.Axes, a => a.name == "Fly").positive);
            Assert.Equal(KeyCode.D, Assert.Single(im.Axes, a => a.name == "Horizontal").positive); // not in the file
            // With no key held the axes must rest at exactly 0; a NaN or a stray value let through
            // from the file would show up in these frames.
            for (int f = 0; f < 5; f++)
            {
                host.Step(0.02f);
                Assert.Equal(0f, Input.GetAxis("Jump"));
                Assert.Equal(0f, Input.GetAxis("Horizontal"));
            }
            InputState.SimulateKey(KeyCode.Space, true);
            host.Step(0.02f);
            // The release is simulated before the assertion, but takes effect with the next step,
            // so the button still reads as held.
            InputState.SimulateKey(KeyCode.Space, false);
            Assert.True(Input.GetButton("Jump"), why);
            host.Step(0.02f);
            host.Step(0.02f);
            // The value must fall back to 0 within two frames of the release, which an accepted
            // gravity of 0 would prevent.
            Assert.Equal(0f, Input.GetAxis("Jump"));
        }
        finally { dir.Delete(true); }
    }
}
