using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Content.City;
using Cityborne.Content.Hud;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.UI;
using CharacterPlayer = Game.Character.CharacterController.Player;

namespace Cityborne.Content.Player;

/// <summary>What a gameplay scene hands the player's progress and death sequence.</summary>
public sealed class PlayerProgressOptions
{
    /// <summary>The city whose hospital, police station and ports the hero wakes at.</summary>
    public CityLayout? City;
    /// <summary>Explicit points, used where no city is given.</summary>
    public ResurrectionPoints? Points;
    /// <summary>The HUD the dead panel and the level-up banner go into; a canvas of its own without.</summary>
    public HudRefs? Hud;
    public string DeadMessage = "KNOCKED OUT";
    /// <summary>Layers that hide the player from NPCs; the static world and big movables when not given.</summary>
    public int? SightMask;
}

public sealed class PlayerProgressRefs
{
    public PlayerInfoManager Info = null!;
    public LevelManager Levels = null!;
    public PlayerDieManager Deaths = null!;
    public PlayerManager Manager = null!;
    public PlayerInteractionsManager Hub = null!;
    public ResurrectionPoints? Points;
    public GameObject LevelUpBanner = null!;
}

/// <summary>
/// Puts the player's lifecycle into the gameplay scene being built: the progress values (kept across
/// scenes), levels, the player hub and manager, the death sequence with its dead panel and return points,
/// the HUD's links to the player, a level-up banner, the developer actions and the kill key.
/// </summary>
public static class PlayerProgressContent
{
    public const float LevelUpBannerTime = 2.5f;

    public static PlayerProgressRefs Install(PlayerProgressOptions? options = null)
    {
        options ??= new PlayerProgressOptions();
        var refs = new PlayerProgressRefs();
        // One set of values lives across scene loads: a later scene finds it and adds none.
        refs.Info = PlayerInfoManager.Instance ?? new GameObject("PlayerInfoManager").AddComponent<PlayerInfoManager>();
        refs.Levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        refs.Manager = PlayerManager.Instance ?? new GameObject("PlayerManager").AddComponent<PlayerManager>();
        refs.Manager.PlayerSignlineMask = options.SightMask ?? GameLayers.Mask(GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject, GameLayers.BigDynamic);
        refs.Hub = PlayerInteractionsManager.Instance ?? new GameObject("PlayerInteractionsManager").AddComponent<PlayerInteractionsManager>();
        refs.Hub.gameObject.AddComponent<HubButtonsLinker>();

        var canvas = options.Hud?.Canvas ?? OwnCanvas();
        refs.Points = options.City != null ? CityResurrectionPoints.Add(options.City) : options.Points;
        refs.Deaths = new GameObject("PlayerDieManager").AddComponent<PlayerDieManager>();
        refs.Deaths.Links = BuildDeadPanel(canvas);
        refs.Deaths.DeadMessage = options.DeadMessage;
        refs.Deaths.BlackScreenLevel = 1f;
        if (refs.Points != null)
        {
            refs.Deaths.HospitalRessurectPoint = refs.Points.Hospital;
            refs.Deaths.PoliceRessurectPoint = refs.Points.Police;
            refs.Deaths.Ports = refs.Points.Ports;
        }
        refs.Deaths.gameObject.AddComponent<PlayerKiller>();
        refs.LevelUpBanner = BuildLevelUpBanner(canvas);

        new GameObject("PlayerDeveloperActions").AddComponent<ProgressDeveloperActions>();
        LinkHud(HudLinks.Current, refs.Info);
        return refs;
    }

    /// <summary>
    /// The HUD's links to the player: values, where he is, whether he is dead, his stamina. They ask the
    /// player manager each time, so a switched character is followed.
    /// </summary>
    public static void LinkHud(HudLinks links, IPlayerInfoSource info)
    {
        static CharacterPlayer? P() => PlayerManager.Instance?.Player;
        links.PlayerInfo = info;
        links.PlayerPosition = () => P() != null ? PlayerInteractionsManager.Instance?.GetPlayerPosition() : null;
        links.PlayerObject = () => PlayerManager.Instance?.CurrentPlayerObject;
        links.PlayerIsDead = () => P()?.Dead ?? false;
        links.StaminaCurrent = () => P()?.Stamina.Current ?? 0f;
        links.RefillStamina = () => P()?.Stamina.Setup();
    }

    private static RectTransform OwnCanvas()
    {
        var go = new GameObject("PlayerCanvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        go.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 0.5f;
        return (RectTransform)go.transform;
    }

    private static UILinks BuildDeadPanel(RectTransform canvas)
    {
        var panel = HudStyle.Stretch(canvas, "DeadPanel");
        var black = HudStyle.Stretch(panel, "BlackScreen", typeof(Image)).GetComponent<Image>()!;
        black.color = new Color(0f, 0f, 0f, 0f);
        black.raycastTarget = false;
        var text = HudStyle.Label(panel, "DeadMessage", "", 96, TextAnchor.MiddleCenter, HudStyle.Danger,
            new(0.5f, 0.5f), new(0.5f, 0.5f), new(1200, 160), Vector2.Zero);
        panel.SetAsLastSibling();
        panel.gameObject.SetActive(false);
        return new UILinks { DeadPanel = panel.gameObject, BlackScreen = black, DeadMessageText = text };
    }

    private static GameObject BuildLevelUpBanner(RectTransform canvas)
    {
        var holder = HudStyle.Stretch(canvas, "LevelUpEffect");
        var box = HudStyle.Box(holder, "Banner", new(0.5f, 1f), new(0.5f, 1f), new(520, 110), new(0, -150), HudStyle.Panel, 22f);
        HudStyle.Label(box.rectTransform, "Text", "LEVEL UP!", 64, TextAnchor.MiddleCenter, HudStyle.Accent,
            new(0.5f, 0.5f), new(0.5f, 0.5f), new(500, 100), Vector2.Zero);
        var effect = box.gameObject;
        effect.AddComponent<LevelUpBanner>();
        holder.gameObject.AddComponent<OnLevelUpEffectEnabler>().Effect = effect;
        return effect;
    }
}

/// <summary>The level-up banner: a chime, shown for a while on real time, then hidden again.</summary>
public sealed class LevelUpBanner : Script
{
    [NotCopied] private float hideAt;
    public int LevelsShown { get; private set; }

    protected override void OnEnable()
    {
        hideAt = Time.unscaledTime + PlayerProgressContent.LevelUpBannerTime;
        LevelsShown++;
        var clip = GameAudioContent.Of(EngineHost.Current).Get("LevelUp");
        if (clip != null) AudioSource.PlayClipAtPoint(clip, Camera.main?.transform.position ?? Vector3.Zero);
    }

    protected override void Update()
    {
        if (Time.unscaledTime >= hideAt) gameObject.SetActive(false);
    }
}

/// <summary>Gives the hub the on-foot get-in button and a get-out button once the controls are built.</summary>
public sealed class HubButtonsLinker : Script
{
    protected override void Update()
    {
        var hub = GetComponent<PlayerInteractionsManager>();
        var controls = ControlsPanelManager.Instance;
        if (hub == null || controls == null) return;
        hub.GetInVehicleButton ??= controls.GetControlPanel(ControlsType.Character)?.Find(PlayerSetuper.OnGroundGetIn)?.gameObject;
        hub.GetOutVehicleButton ??= controls.GetControlPanel(ControlsType.Car)?.Find("GetOutButton")?.gameObject;
        enabled = false;
    }
}

/// <summary>
/// The developer panel's player actions: experience to the next level, money, an upgrade point, kill,
/// and a switch to another character and back.
/// </summary>
public sealed class ProgressDeveloperActions : Script
{
    public const string AddExperienceName = "Add experience (next level)";
    public const string AddMoneyName = "Add money";
    public int MoneyForAdd = 10000;
    [NotCopied] private GameObject? altTemplate;

    protected override void Start()
    {
        var cheats = FindObjectOfType<CheatManager>() ?? gameObject.AddComponent<CheatManager>();
        Add(cheats);
    }

    public void Add(CheatManager cheats)
    {
        cheats.AddCheat(AddExperienceName, AddExperience);
        cheats.AddCheat(AddMoneyName, () => PlayerInfoManager.Instance?.ChangeInfoValue(PlayerInfoType.Money, MoneyForAdd));
        cheats.AddCheat("Add upgrade point", () => PlayerInfoManager.Instance?.ChangeInfoValue(PlayerInfoType.UpgradePoints, 1));
        cheats.AddCheat("Upgrade health", () => StatUpgrades.Upgrade(StatsList.Health));
        cheats.AddCheat("Kill player", () => PlayerManager.Instance?.PlayerAsTarget?.Die());
        cheats.AddCheat("Switch player", SwitchPlayer);
        cheats.AddCheat("Reset player", () => PlayerManager.Instance?.ResetPlayer());
    }

    /// <summary>Exactly what the next level still needs, so one level-up shows.</summary>
    public static void AddExperience()
    {
        var levels = LevelManager.Instance;
        var info = PlayerInfoManager.Instance;
        if (levels == null || info == null) return;
        levels.AddExperience(Math.Max(1, levels.ExpForNextLevel - info.GetInfoValue(PlayerInfoType.Experience)));
    }

    private void SwitchPlayer()
    {
        altTemplate ??= PlayerContent.BuildTemplate("AltHero");
        PlayerManager.Instance?.SwitchPlayer(altTemplate);
    }
}
