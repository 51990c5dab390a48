/*
 * Checks which on-screen control panel is shown for a vehicle or movement mode, and that its stick
 * alone drives the move axes. Build assembles a HUD with a character panel holding two sub-panels,
 * plus one panel for each of six vehicle types, all under a ControlsPanelManager. Tests switch
 * through the static Controls calls, which take effect at once, and then look at active flags,
 * open and close counts, or real touches. A ControlsHost must exist before Build is called, and
 * frames are needed only where touches are simulated.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.UI;

namespace Cityborne.Game.Tests.camera_ui.Input;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters here because screen size,
/// cursor and simulated input are static and shared with the other tests in this collection.
/// </summary>
[Collection("UI screen")]
public class ControlPanelTests
{
    /// <summary>The vehicles' kinds, as their member names go.</summary>
    public enum VehicleKind { None = -1, Car = 0, Any = 1, Motorbike = 2, Bicycle = 3, Tank = 4, Copter = 5, Boat = 6, Plane = 7, Mech = 8 }

    /// <summary>
    /// Counts the calls and still runs the base code, so the panel behaves as usual while being
    /// watched.
    /// </summary>
    private sealed class CountingSubPanel : SubCharacterPanel
    {
        public int opens, closes;
        public override void OnOpen() { opens++; base.OnOpen(); }
        public override void OnClose() { closes++; base.OnClose(); }
    }

    private sealed class Hud
    {
        public ControlsPanelManager manager = null!;
        public RectTransform root = null!;
        public SubPanelsController character = null!;
        public CountingSubPanel onFoot = null!, flight = null!;
        public Dictionary<ControlsType, Joystick> sticks = new();

        /// <summary>
        /// Looks only at the root's direct children and their own active flag. The on-foot and
        /// flight sub-panels sit one level deeper, so they never add to this list.
        /// </summary>
        public IEnumerable<GameObject> ShownPanels() =>
            Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).gameObject).Where(g => g.activeSelf);
    }

    private static Hud Build()
    {
        var hud = new Hud();
        var canvas = ControlsHost.Canvas();
        hud.root = ControlsHost.Rect(canvas, "Controls", new(0.5f), new(1920, 1080), Vector2.Zero);
        // Kept inactive until the manager has its FirstOpen panel, so start-up does not run on a
        // half-built HUD.
        hud.root.gameObject.SetActive(false);

        var character = Full(hud.root, "Character").AddComponent<SubPanelsController>();
        character.ControlsType = ControlsType.Character;
        hud.onFoot = CharacterSub(character, "OnGroundControls");
        hud.flight = CharacterSub(character, "FlyControls");
        hud.flight.gameObject.SetActive(false);
        // The order sets the sub-panel index used by SetControlsSubPanel: 0 is on foot, 1 is
        // flight.
        character.ControlPanels = [hud.onFoot.gameObject, hud.flight.gameObject];
        hud.character = character;
        // The character panel is represented by its on-foot stick, the one expected after falling
        // back to or returning to Character.
        hud.sticks[ControlsType.Character] = hud.onFoot.MoveJoystick!;

        // Boat and plane get no panel here, which is why their rows below expect Character.
        foreach (var type in new[] { ControlsType.Car, ControlsType.Tank, ControlsType.Moto, ControlsType.Bike, ControlsType.Copter, ControlsType.Mech })
        {
            var go = Full(hud.root, type.ToString());
            go.AddComponent<ControlPanel>().ControlsType = type;
            go.AddComponent<PanelOpenAnimation>();
            hud.sticks[type] = ControlsHost.Stick(go.transform, new(300, 300));
            go.SetActive(false);
        }
        hud.manager = hud.root.gameObject.AddComponent<ControlsPanelManager>();
        hud.manager.FirstOpen = character.gameObject;
        hud.root.gameObject.SetActive(true);
        return hud;
    }

    private static GameObject Full(Component parent, string name) =>
        ControlsHost.Rect(parent, name, new(0.5f), new(1920, 1080), Vector2.Zero).gameObject;

    private static CountingSubPanel CharacterSub(Component parent, string name)
    {
        var go = Full(parent, name);
        var p = go.AddComponent<CountingSubPanel>();
        p.MoveJoystick = ControlsHost.Stick(go.transform, new(300, 300));
        // The pad is 900 wide and centred 480 right of the middle, so it covers x from 990 to 1890
        // and stays clear of the stick's area, 100 to 500.
        p.RotatePad = ControlsHost.Rect(go.transform, "Look", new(0.5f), new(900, 1080), new(480, 0), typeof(Image)).gameObject.AddComponent<TouchPad>();
        return p;
    }

    /// <summary>Which stick's press moves "Horizontal": only the shown panel's stick owns the name.</summary>
    private static void AssertOwnsMoveAxes(ControlsHost c, Joystick stick)
    {
        var at = ControlsHost.Centre(stick);
        // Press and drag need separate frames, because the stick takes its centre from the press
        // and writes its axes only once the finger moves.
        InputState.SimulateTouch(9, at);
        c.Step();
        InputState.SimulateTouch(9, at + new Vector2(100, 0));
        c.Step();
        // A drag of 100 pixels is enough for full deflection. If a hidden panel's stick held the
        // axis name instead, this would not read 1.
        Assert.Equal(1f, Cityborne.Engine.Input.GetAxis("Horizontal"));
        // The finger is lifted and a frame run so that the next call starts with a fresh press;
        // the vehicle test calls this twice.
        InputState.SimulateTouch(9, at, down: false);
        c.Step();
    }

    [Theory]
    [InlineData(VehicleKind.Car, ControlsType.Car)]
    [InlineData(VehicleKind.Motorbike, ControlsType.Moto)]
    [InlineData(VehicleKind.Bicycle, ControlsType.Bike)]
    [InlineData(VehicleKind.Tank, ControlsType.Tank)]
    [InlineData(VehicleKind.Copter, ControlsType.Copter)]
    [InlineData(VehicleKind.Mech, ControlsType.Mech)]
    [InlineData(VehicleKind.Boat, ControlsType.Character)]
    [InlineData(VehicleKind.Plane, ControlsType.Character)]
    [InlineData(VehicleKind.None, ControlsType.Character)]
    [InlineData(VehicleKind.Any, ControlsType.Character)]
    public void Each_vehicle_kind_shows_exactly_its_panel_and_getting_out_returns_to_the_on_foot_panel(VehicleKind kind, ControlsType shown)
    {
        using var c = new ControlsHost();
        var hud = Build();
        c.Step();

        Controls.SetControlsByVehicle(kind);
        // Assert.Single fails on none as well as on several, so this also proves the previous
        // panel was closed.
        Assert.Equal(shown.ToString(), Assert.Single(hud.ShownPanels()).name);
        Assert.Equal(shown, hud.manager.ActivePanel!.ControlsType);
        AssertOwnsMoveAxes(c, hud.sticks[shown]);

        Controls.SetControlsSubPanel(ControlsType.Character, 0);
        Assert.Equal("Character", Assert.Single(hud.ShownPanels()).name);
        Assert.True(hud.onFoot.gameObject.activeSelf);
        Assert.False(hud.flight.gameObject.activeSelf);
        // Closing a sub-panel disables its controls, so being active is not enough: the stick and
        // the pad must be enabled too.
        Assert.True(hud.onFoot.MoveJoystick!.enabled && hud.onFoot.RotatePad!.enabled);
        AssertOwnsMoveAxes(c, hud.onFoot.MoveJoystick);
    }

    [Fact]
    public void The_flight_sub_panel_opens_from_a_vehicle_panel_once_and_ignores_repeats_and_bad_indices()
    {
        using var c = new ControlsHost();
        var hud = Build();
        Controls.SetControlsByVehicle(VehicleKind.Car);
        // One call changes both levels: the car panel gives way to Character, and inside it flight
        // replaces on foot.
        Controls.SetControlsSubPanel(ControlsType.Character, 1);
        Assert.Equal("Character", Assert.Single(hud.ShownPanels()).name);
        Assert.True(hud.flight.gameObject.activeSelf);
        Assert.False(hud.onFoot.gameObject.activeSelf);
        Assert.Equal(1, hud.flight.opens);

        Controls.SetControlsSubPanel(ControlsType.Character, 1);
        // The array has two entries, so index 2 is out of range. It is ignored, as is the repeat
        // above it: flight stays open with one open and no close.
        Controls.SetControlsSubPanel(ControlsType.Character, 2);
        Assert.Equal((1, 0), (hud.flight.opens, hud.flight.closes));
        Assert.Equal(1, hud.character.currentPanelIndex);

        Controls.SetControlsSubPanel(ControlsType.Character, 0);
        Assert.Equal(1, hud.flight.closes);
        // A closed sub-panel's stick is disabled as well as hidden, which keeps it from holding
        // the axis names.
        Assert.False(hud.flight.MoveJoystick!.enabled);
        Assert.True(hud.onFoot.gameObject.activeSelf);
    }

    [Fact]
    public void Panels_open_with_their_open_flag_and_close_with_it_cleared()
    {
        using var c = new ControlsHost();
        var hud = Build();
        var car = hud.manager.GetControlPanel(ControlsType.Car)!.GetComponent<PanelOpenAnimation>()!;
        Assert.False(car.Open);
        Controls.SetControlsByType(ControlsType.Car);
        Assert.True(car.Open);
        // Opening the tank panel is what closes the car panel. No frame is stepped, so the flag
        // and the active state change within the call.
        Controls.SetControlsByType(ControlsType.Tank);
        Assert.False(car.Open);
        Assert.False(car.gameObject.activeSelf);
    }

    [Fact]
    public void A_root_whose_first_panel_has_no_control_panel_is_reported()
    {
        using var c = new ControlsHost();
        var root = new GameObject("Controls");
        root.SetActive(false);
        var manager = root.AddComponent<ControlsPanelManager>();
        // This object has neither component the lookup accepts, so no panel can be found. The root
        // stays inactive, which leaves the lookup to the direct call below.
        manager.FirstOpen = new GameObject("Plain");
        var log = new CaptureLogSink();
        // Log capture covers the call because the failure is reported twice: as an error in the
        // log and as the exception.
        using (Debug.CaptureOnThisThread(log))
        {
            var ex = Assert.Throws<ArgumentNullException>(() => manager.GetControlPanel());
            Assert.Contains("Can't find ControlPanel component or MenuPanelManager", ex.Message);
        }
        Assert.True(log.Contains(LogType.Error, "Check this GameObject for having 'ControlPanel' or 'MenuPanelManager' component."));
    }
}
