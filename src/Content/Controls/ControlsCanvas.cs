/*
 * Assembles the touch controls once and returns the manager that is already there on later calls.
 * Build finds or makes the canvas chain, fills an inactive root with panels, adds the manager and
 * pointer scripts, and only then switches the root on. Each panel method places its widgets
 * through the ControlsLayout helpers, which tie them to input names such as "Fire" or "Vertical",
 * and stores in the panel's fields the widgets that the panel must reach itself. The on-foot panel
 * alone is split into sub-panels, for ground and flight.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.Input;
using Game.GlobalComponent;
using Game.UI;
using static Cityborne.Content.TouchControls.ControlsLayout;

namespace Cityborne.Content.TouchControls;

/// <summary>
/// Builds the HUD controls root "UI/Canvas/Game/Controls": one panel per vehicle kind and the on-foot
/// panel with its flight sub-panel, the panel manager, pointer capture, the mouse bridge, the
/// on-screen visibility switch and the help panel.
/// </summary>
public static class ControlsCanvas
{
    /// <summary>
    /// Applied only when GameChain makes the canvas; a canvas already in the scene keeps its own
    /// order.
    /// </summary>
    public const int SortingOrder = 10;

    /// <summary>Builds the controls under the "UI/Canvas/Game" chain (made when missing) and returns the manager.</summary>
    public static ControlsPanelManager Build()
    {
        // The search includes inactive objects, so a hidden set of controls is found too and no
        // second one is built.
        if (EngineObject.FindObjectOfType<ControlsPanelManager>(true) is { } m) return m;
        var game = GameChain();
        // Built inactive so every component wakes with its fields set.
        var controls = Stretch(game, "Controls");
        controls.gameObject.SetActive(false);

        var character = Panel<SubPanelsController>(controls, "Character", ControlsType.Character);
        var onGround = OnGround(character);
        var fly = Flight(character);
        fly.gameObject.SetActive(false);
        // Ground comes first and flight second, and only the ground panel starts active.
        character.ControlPanels = [onGround.gameObject, fly.gameObject];

        // Vehicle panels start switched off, leaving the on-foot panel, set as FirstOpen below, as
        // the one active at the start.
        foreach (var panel in new[] { Car(controls), Tank(controls), Moto(controls), Bike(controls), Copter(controls), Mech(controls) })
            panel.gameObject.SetActive(false);

        var manager = controls.gameObject.AddComponent<ControlsPanelManager>();
        manager.FirstOpen = character.gameObject;
        controls.gameObject.AddComponent<OnScreenControlsVisibility>();
        controls.gameObject.AddComponent<CursorLocking>();
        controls.gameObject.AddComponent<MouseButtonsBridge>();
        controls.gameObject.SetActive(true);
        // The help panel hangs under "Game" beside the controls root, so switching that root off
        // does not take the help with it. It must exist before the button that calls it is wired.
        var help = ControlsHelpPanel.Build(game);
        ClickButton(controls, "HelpButton", "?", TopRight, new(-690, -58), "", 80).onClick.AddPersistentCall(help, nameof(ControlsHelpPanel.Toggle));
        return manager;
    }

    /// <summary>
    /// Reuses whatever part of the chain exists and makes the rest. A "Game" child counts only if
    /// its transform is a RectTransform; otherwise a new stretched one is made.
    /// </summary>
    private static RectTransform GameChain()
    {
        var ui = GameObject.Find("UI") ?? new GameObject("UI");
        var canvasT = ui.transform.Find("Canvas");
        if (canvasT == null)
        {
            var go = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
            go.transform.SetParent(ui.transform, false);
            // Halfway between matching the width and matching the height, so the controls scale
            // evenly on wide and tall screens.
            go.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 0.5f;
            go.GetComponent<Canvas>()!.sortingOrder = SortingOrder;
            canvasT = go.transform;
        }
        var gameT = canvasT.Find("Game");
        return gameT as RectTransform ?? Stretch(canvasT.GetComponent<Canvas>()!, "Game");
    }

    // ---- the on-foot panel ---------------------------------------------------------------------

    private static SubCharacterPanel OnGround(Component parent)
    {
        var p = SubPanel(parent, "OnGroundControls");
        // Made before the fire button, which takes it as an argument. The fire button's own JoyPad
        // then serves as the aim stick.
        var look = LookPad(p);
        p.RotatePad = look;
        p.MoveJoystick = Stick(p, "MoveStick", BottomLeft, new(300, 260));
        p.AimJoystick = FireButton(p, new(-200, 200), look).JoyPad;
        HoldButton(p, "Jump", "JUMP", BottomRight, new(-440, 200), "Jump", 170);
        HoldButton(p, "Rope", "ROPE", BottomRight, new(-420, 400), "ShootRope", 150);
        HoldButton(p, "Sprint", "RUN", BottomRight, new(-640, 170), "Sprint", 130);
        HoldButton(p, "Crouch", "DUCK", BottomRight, new(-610, 350), "Crouch", 120);
        HoldButton(p, "Fly", "FLY", BottomRight, new(-500, 700), "Fly", 120);
        HoldButton(p, "Kick", "KICK", BottomRight, new(-800, 300), "SuperKick", 120);
        HoldButton(p, "Power", "POWER", BottomRight, new(-380, 560), "superPower1", 120);
        HoldButton(p, "Beam", "BEAM", BottomRight, new(-580, 540), "superPower4", 120);
        VehicleButtons(p, "GetInButton", "GET IN", getShown: false);
        return p;
    }

    /// <summary>
    /// Uses the ground panel's input names under other captions: BOOST presses "Sprint" and LAND
    /// presses "Fly". It has no vehicle button, so getting in is offered only by the ground panel.
    /// </summary>
    private static SubCharacterPanel Flight(Component parent)
    {
        var p = SubPanel(parent, "FlyControls");
        var look = LookPad(p);
        p.RotatePad = look;
        p.MoveJoystick = Stick(p, "MoveStick", BottomLeft, new(300, 260));
        p.AimJoystick = FireButton(p, new(-200, 200), look).JoyPad;
        HoldButton(p, "Boost", "BOOST", BottomRight, new(-440, 200), "Sprint", 170);
        HoldButton(p, "Land", "LAND", BottomRight, new(-420, 400), "Fly", 150);
        HoldButton(p, "Power", "POWER", BottomRight, new(-380, 560), "superPower1", 120);
        return p;
    }

    /// <summary>
    /// Takes no ControlsType, unlike Panel: a sub-panel is reached through the Character panel's
    /// ControlPanels list.
    /// </summary>
    private static SubCharacterPanel SubPanel(Component parent, string name)
    {
        var rt = Stretch(parent, name);
        return rt.gameObject.AddComponent<SubCharacterPanel>();
    }

    // ---- vehicle panels ------------------------------------------------------------------------

    private static void Steering(Component p)
    {
        // Two buttons drive opposite ends of one axis, -1 for left and +1 for right. The
        // two-wheelers use this, while the car has a wheel.
        AxisButtons(p, "Steer", "Horizontal", ("<", -1f, BottomLeft, new(150, 170)), (">", 1f, BottomLeft, new(360, 170)));
    }

    /// <summary>The car's steering wheel in the bottom-left corner: a rim with a bar across it, so its turn shows.</summary>
    private static void SteeringWheel(Component p)
    {
        // The touch area is 440 across against a rim of 300, so a finger slightly outside the rim
        // still turns it.
        var area = HitArea(p, "SteeringWheel", BottomLeft, new(440, 440), new(270, 270));
        // Switched off while it is put together, so the Wheel component wakes with WheelImage
        // already set.
        area.gameObject.SetActive(false);
        // The rim is the image handed to Wheel; the bar and hub are its children and turn with it.
        var rim = Disc(area, "Wheel", new(0.5f), 300, Vector2.Zero, Ring);
        Rect(rim, "Bar", new(0.5f), new(300, 36), Vector2.Zero, typeof(Image)).GetComponent<Image>()!.color = Knob;
        Disc(rim, "Hub", new(0.5f), 110, Vector2.Zero, Knob);
        area.gameObject.AddComponent<Game.Vehicle.Wheel>().WheelImage = rim.gameObject;
        area.gameObject.SetActive(true);
    }

    /// <summary>
    /// Gas is +1 and brake -1 on the "Vertical" axis. The returned manager matters to the
    /// two-wheelers, which keep it in ButtonManager; the car ignores it.
    /// </summary>
    private static ControlButtonManager Pedals(Component p, string gas = "GAS", string brake = "BRAKE")
    {
        return AxisButtons(p, "Pedals", "Vertical", (gas, 1f, BottomRight, new(-160, 220)), (brake, -1f, BottomRight, new(-370, 190)));
    }

    private static ControlPanel Car(Component parent)
    {
        var p = Panel<CarControlPanel>(parent, "Car", ControlsType.Car);
        LookPad(p);
        SteeringWheel(p);
        Pedals(p);
        HoldButton(p, "Handbrake", "HAND\nBRAKE", BottomRight, new(-560, 190), "Handbrake", 130);
        AxisButtons(p, "Radio", "Radio", ("R-", -1f, BottomLeft, new(720, 230)), ("R+", 1f, BottomLeft, new(880, 230)));
        // Shown from the start and not stored in the panel, unlike the get-out buttons of the
        // other vehicles.
        VehicleButtons(p, "GetOutButton", "GET OUT", getShown: true);
        return p;
    }

    private static ControlPanel Tank(Component parent)
    {
        var p = Panel<TankControlPanel>(parent, "Tank", ControlsType.Tank);
        LookPad(p);
        p.Joysticks = [Stick(p, "MoveStick", BottomLeft, new(300, 260))];
        // The ring must be given the button's own diameter; 210 here makes a ring 226 across.
        p.ReloadIndicator = ReloadRing(HoldButton(p, "Fire", "FIRE", BottomRight, new(-200, 200), "Fire", 210), 210);
        p.GetOutButton = VehicleButtons(p, "GetOutButton", "GET OUT", getShown: false).gameObject;
        p.GetInAnimationLength = SeatedAfter;
        return p;
    }

    /// <summary>Seconds after a vehicle panel opens before its get-out button shows: he has sat down by then.</summary>
    public const float SeatedAfter = 1f;

    /// <summary>
    /// Shared by Moto and Bike, so a change here reaches both. What only one of them has, such as
    /// the bicycle's jump, belongs in its own method.
    /// </summary>
    private static void TwoWheeler(BikeControlPanel p)
    {
        LookPad(p);
        Steering(p);
        p.ButtonManager = Pedals(p);
        AxisButtons(p, "Lean", "Lean", ("LEAN\nBACK", -1f, BottomLeft, new(150, 390)), ("LEAN\nFWD", 1f, BottomLeft, new(360, 390)));
        p.GetOutButton = VehicleButtons(p, "GetOutButton", "GET OUT", getShown: false).gameObject;
        p.GetInAnimationLength = SeatedAfter;
    }

    private static ControlPanel Moto(Component parent)
    {
        var p = Panel<BikeControlPanel>(parent, "Moto", ControlsType.Moto);
        TwoWheeler(p);
        return p;
    }

    private static ControlPanel Bike(Component parent)
    {
        var p = Panel<BikeControlPanel>(parent, "Bike", ControlsType.Bike);
        TwoWheeler(p);
        HoldButton(p, "Jump", "JUMP", BottomRight, new(-560, 190), "Jump", 130);
        return p;
    }

    private static ControlPanel Copter(Component parent)
    {
        var p = Panel<Game.Vehicle.HelicopterControlPanel>(parent, "Copter", ControlsType.Copter);
        p.RotatePad = LookPad(p);
        p.MoveJoystick = Stick(p, "MoveStick", BottomLeft, new(300, 260));
        AxisButtons(p, "UpDown", "Vertical_Heli", ("UP", 1f, BottomRight, new(-620, 350)), ("DOWN", -1f, BottomRight, new(-620, 180)));
        HoldButton(p, "Fire", "GUN", BottomRight, new(-200, 200), "Fire", 210);
        // The ring is tied to the rocket button, not the gun, and uses that button's 150.
        p.ReloadIndicator = ReloadRing(HoldButton(p, "Fire2", "ROCKET", BottomRight, new(-420, 190), "Fire2", 150), 150);
        p.GetOutButton = VehicleButtons(p, "GetOutButton", "GET OUT", getShown: false).gameObject;
        return p;
    }

    private static ControlPanel Mech(Component parent)
    {
        var p = Panel<MechControlPanel>(parent, "Mech", ControlsType.Mech);
        p.RotatePad = LookPad(p);
        p.MoveJoystick = Stick(p, "MoveStick", BottomLeft, new(300, 260));
        // Both turn buttons are kept in the panel's fields because they start hidden, at the end
        // of this method, and can be shown only through those references.
        p.RotateLeft = HoldButton(p, "RotateLeft", "TURN\nLEFT", BottomLeft, new(150, 560), "TurnLeft", 130).gameObject;
        p.RotateRight = HoldButton(p, "RotateRight", "TURN\nRIGHT", BottomLeft, new(450, 560), "TurnRight", 130).gameObject;
        HoldButton(p, "Fire", "GUN", BottomRight, new(-200, 200), "Fire", 210);
        p.ReloadIndicator = ReloadRing(HoldButton(p, "Fire2", "ROCKET", BottomRight, new(-420, 190), "Fire2", 150), 150);
        p.GetOutButton = VehicleButtons(p, "GetOutButton", "GET OUT", getShown: false).gameObject;
        p.GetInAnimationLength = SeatedAfter;
        p.RotateLeft.SetActive(false);
        p.RotateRight.SetActive(false);
        return p;
    }

    /// <summary>A ring over a gun button that fills as its launcher reloads.</summary>
    private static Image ReloadRing(Component button, float diameter)
    {
        // The extra 16 leaves a rim of 8 showing all round the button.
        var ring = Disc(button, "ReloadIndicator", new(0.5f), diameter + 16, Vector2.Zero, new Color(1f, 0.8f, 0.25f, 0.55f));
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        // Without this the ring, being larger than the button, would catch presses meant for it.
        ring.raycastTarget = false;
        // Siblings are drawn in order, so being first puts the ring behind the button's other
        // children and keeps the caption readable.
        ring.transform.SetAsFirstSibling();
        return ring;
    }
}
