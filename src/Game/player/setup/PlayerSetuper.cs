/*
 * Points the camera and minimap at a player character and fits the HUD to it. SetUpManagers and
 * SetUpUI are separate entry points, and neither calls the other. SetUpUI first passes display and
 * button references from the default character to the new one, then shows or hides buttons on the
 * control panels. What to show comes from the PlayerSetuperHelper, so its powers and
 * transformation panels must be filled in before the call.
 */
using Cityborne.Engine;
using Game.UI;

namespace Game.Character;

/// <summary>
/// Hands a new player character to the camera and minimap, and sets the HUD's buttons and stat bars for
/// what this character can do.
/// </summary>
public static partial class PlayerSetuper
{
    public const string MainPanel = "Canvas/Game/Main/";
    public const string CharacterControls = "Canvas/Game/Controls/Character/";
    /// <summary>
    /// Looked up from the character panel's own transform, so it must match the hierarchy there; a
    /// path that no longer matches is skipped without an error.
    /// </summary>
    public const string OnGroundTransformation = "OnGroundControls/Transformation";
    public const string OnGroundGetIn = "OnGroundControls/GetInButton";

    /// <summary>The vehicle panels the set-up visits, in order (the mech twice; the bicycle's is not visited).</summary>
    public static readonly ControlsType[] allControlsPanels =
        [ControlsType.Moto, ControlsType.Car, ControlsType.Copter, ControlsType.Mech, ControlsType.Mech, ControlsType.Tank];

    public static void SetUpManagers(PlayerSetuperHelper helper, GameObject? uiRoot = null)
    {
        // Without a player script the helper's own transform is followed instead.
        var target = helper.PlayerScript != null ? helper.PlayerScript.transform : helper.transform;
        CameraManager.Instance?.SetCameraTarget(target);
        var map = Game.MiniMap.MiniMap.Instance;
        if (map != null) map.Target = target.gameObject;
    }

    public static void SetUpUI(PlayerSetuperHelper helper, PlayerSetuperHelper? defaultHelper, GameObject? uiRoot = null)
    {
        bool canTransform = helper.CanTransform;
        var player = helper.PlayerScript;
        var defaultPlayer = defaultHelper?.PlayerScript;
        // Both stats then refer to the same bar, so the new character's values appear where the
        // default's did.
        if (player != null && defaultPlayer != null && player != defaultPlayer)
        {
            player.Health.StatDisplay = defaultPlayer.Health.StatDisplay;
            player.stats.stamina.StatDisplay = defaultPlayer.stats.stamina.StatDisplay;
        }

        HandOverButtons(helper, defaultHelper);

        var controls = ControlsPanelManager.Instance;
        // The stat bars and buttons are already handed over by now; only the panel switching
        // depends on this manager.
        if (controls == null) return;
        var character = controls.GetControlPanel(ControlsType.Character);
        SetShown(character, OnGroundTransformation, canTransform);
        foreach (var kind in allControlsPanels)
        {
            var panel = controls.GetControlPanel(kind);
            // With only Car in the list, the Car panel shows Transformation and hides
            // GetOutButton, while the Tank panel hides both. With an empty list, GetOutButton
            // shows and Transformation stays hidden.
            SetShown(panel, "Transformation", canTransform && helper.TransformationControlsPanels.Contains(kind));
            SetShown(panel, "GetOutButton", !canTransform);
            SetShown(character, OnGroundTransformation, canTransform);
            SetShown(character, OnGroundGetIn, !canTransform);
        }
    }

    /// <summary>
    /// The HUD's buttons belong to the default character; a new one takes them over, and the rope and
    /// fly buttons show only when it has those powers.
    /// </summary>
    private static void HandOverButtons(PlayerSetuperHelper helper, PlayerSetuperHelper? defaultHelper)
    {
        var motor = helper.AnimationController ?? helper.PlayerScript?.AnimController;
        var defaultMotor = defaultHelper?.AnimationController ?? defaultHelper?.PlayerScript?.AnimController;
        // Must precede the loops at the end, which toggle whatever buttons the motor holds by
        // then.
        if (motor != null && defaultMotor != null && motor != defaultMotor)
        {
            motor.sprintButton = defaultMotor.sprintButton;
            motor.shootRopeButtons = defaultMotor.shootRopeButtons;
            motor.FlyInputs = defaultMotor.FlyInputs;
        }
        var kick = helper.PlayerScript?.GetComponentInChildren<Game.Character.Superpowers.SuperKick>();
        var defaultKick = defaultHelper?.PlayerScript?.GetComponentInChildren<Game.Character.Superpowers.SuperKick>();
        if (kick != null && defaultKick != null && kick != defaultKick) kick.SuperKickButton = defaultKick.SuperKickButton;
        // The kick button is handed over before this exit because it does not need a motor.
        if (motor == null) return;
        foreach (var b in motor.shootRopeButtons) b?.SetActive(helper.Rope);
        foreach (var b in motor.FlyInputs) b?.SetActive(helper.SuperFly);
    }

    /// <summary>
    /// A null panel or an unmatched path changes nothing, so callers need not check that a panel
    /// has the button.
    /// </summary>
    private static void SetShown(Transform? panel, string path, bool shown)
    {
        var t = panel?.Find(path);
        if (t != null) t.gameObject.SetActive(shown);
    }
}
