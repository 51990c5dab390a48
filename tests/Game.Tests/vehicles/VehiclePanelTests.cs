/*
 * Checks the on-screen control panels of bike, tank, mech and helicopter: when the stick works,
 * when the get-out button appears, and what the static Instance gives when no panel exists. Build
 * makes a panel of the wanted kind under the canvas, with stick and button switched off, so a
 * change seen after OnOpen is the panel's doing. A ControlsHost must be open before Build and
 * supplies the frames that the delayed button waits for.
 */
using System.Numerics;
using Cityborne.Engine;
using Cityborne.Game.Tests.camera_ui.Input;
using Game.GlobalComponent;
using Game.UI;
using Game.Vehicle;

namespace Cityborne.Game.Tests.vehicles;

/// <summary>
/// Tests of one collection do not run in parallel, which matters because the panels are reached
/// through static instances.
/// </summary>
[Collection("UI screen")]
public class VehiclePanelTests
{
    /// <summary>A panel of the kind with a move stick and a hidden get-out button.</summary>
    private static (VehicleControlPanel panel, Joystick stick, GameObject getOut) Build(string kind)
    {
        var canvas = ControlsHost.Canvas();
        var go = new GameObject(kind, typeof(RectTransform));
        go.transform.SetParent(canvas, false);
        var stick = ControlsHost.Stick(go.transform, new(300, 300));
        stick.enabled = false;
        var getOut = new GameObject("GetOutButton", typeof(RectTransform));
        getOut.transform.SetParent(go.transform, false);
        getOut.SetActive(false);
        VehicleControlPanel panel = kind switch
        {
            "bike" => go.AddComponent<BikeControlPanel>(),
            "tank" => go.AddComponent<TankControlPanel>(),
            "mech" => go.AddComponent<MechControlPanel>(),
            _ => go.AddComponent<HelicopterControlPanel>(),
        };
        // The tank panel is handed no stick here, yet the test expects its stick to switch on and
        // off as well, so it has to find the one beneath it.
        switch (panel)
        {
            case BikeControlPanel b: b.Joysticks = [stick]; break;
            case MechControlPanel m: m.MoveJoystick = stick; break;
            case HelicopterControlPanel h: h.MoveJoystick = stick; break;
        }
        panel.GetOutButton = getOut;
        // One second is the delay expected of bike, tank and mech; the helicopter row uses its own
        // constant instead.
        panel.GetInAnimationLength = 1f;
        return (panel, stick, getOut);
    }

    [Theory]
    [InlineData("bike", 1f)]
    [InlineData("tank", 1f)]
    [InlineData("mech", 1f)]
    [InlineData("copter", HelicopterControlPanel.GetOutButtonDelay)]
    public void A_vehicle_panel_works_its_stick_while_open_and_shows_get_out_only_once_he_sits_and_never_after_it_closed(string kind, float delay)
    {
        using var c = new ControlsHost();
        var (panel, stick, getOut) = Build(kind);
        // Turns seconds into frames at 60 a second, rounding up, so 1 s is 60 frames.
        int Frames(float s) => (int)MathF.Ceiling(s * 60f);

        panel.OnOpen();
        Assert.True(stick.enabled);
        // Looks six frames either side of the moment: for 1 s, hidden at frame 54 and shown at 66.
        // The margin keeps the test from depending on the exact frame.
        c.Step(Frames(delay) - 6);
        Assert.False(getOut.activeSelf);
        c.Step(12);
        Assert.True(getOut.activeSelf);

        panel.OnClose();
        Assert.False(stick.enabled);
        Assert.False(getOut.activeSelf);

        // Out again before he sat: the pending show belongs to the closed session.
        panel.OnOpen();
        c.Step(3);
        panel.OnClose();
        // Waits past the whole delay, so a show left over from the closed session would have fired
        // by now.
        c.Step(Frames(delay) + 6);
        Assert.False(getOut.activeSelf);
    }

    [Fact]
    public void The_mech_shows_its_turn_buttons_only_when_asked_and_the_mech_and_helicopter_panels_name_themselves_when_missing()
    {
        using (var c = new ControlsHost())
        {
            // Read before Build, while no panel exists: mech and helicopter throw with their own
            // message, while the tank gives null, so its callers must check.
            Assert.Equal(MechControlPanel.NotInitialized, Assert.Throws<InvalidOperationException>(() => MechControlPanel.Instance).Message);
            Assert.Equal(HelicopterControlPanel.NotInitialized, Assert.Throws<InvalidOperationException>(() => HelicopterControlPanel.Instance).Message);
            Assert.Null(TankControlPanel.Instance);
            var (panel, _, _) = Build("mech");
            var mech = (MechControlPanel)panel;
            mech.RotateLeft = new GameObject("RotateLeft");
            mech.RotateRight = new GameObject("RotateRight");
            Assert.Same(mech, MechControlPanel.Instance);
            // New objects start active, so a round of open and close has to hide the turn buttons
            // before the explicit call can be seen to show them.
            mech.OnOpen();
            mech.OnClose();
            Assert.False(mech.RotateLeft.activeSelf || mech.RotateRight.activeSelf);
            mech.EnableToSideRotationButtons();
            Assert.True(mech.RotateLeft.activeSelf && mech.RotateRight.activeSelf);
        }
    }
}
