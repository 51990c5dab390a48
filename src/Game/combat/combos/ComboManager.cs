using Cityborne.Engine;
using Game.GlobalComponent;
using Game.GlobalComponent.Quality;
using Game.Managers;
using Game.Shop;
using Game.UI;
using Game.Vehicle;
using Game.Weapons;
using Game.Character.CharacterController;

namespace Game.Character.Combos;

/// <summary>
/// Counts the player's kills in quick succession: an overall combo over all of them and a weapon
/// combo over a run with the same weapon or power. Each kill opens a window whose length follows the
/// pedestrian budget; the meter shows the multiplier and drains with the window.
/// </summary>
public class ComboManager : Script
{
    public delegate void ComboDelegate(ComboInfo curCombo);

    /// <summary>One combo: the weapon of its last kill, its multiplier and its last victim.</summary>
    public sealed class ComboInfo
    {
        public WeaponNameList WeaponNameInList = WeaponNameList.None;
        public int ComboMultiplier;
        public HitEntity? LastVictim;
    }

    /// <summary>A buff a combo starts: with <see cref="MultAsStackCount"/> the multiplier sets its stacks; a finisher ends the others.</summary>
    public class BaseComboEffect : BaseBuff
    {
        public bool MultAsStackCount;
        public bool IsFinisher;

        public virtual void StartEffect(ComboInfo comboInfo)
        {
            if (MultAsStackCount) currStacks = comboInfo.ComboMultiplier;
            StartEffect();
        }

        public virtual void StopEffect(ComboInfo comboInfo) => StopEffect();
    }

    public const int Budget = 90;
    public const string MissingUi = "Some components of ComboManager was NOT be seted. It's may cause some problems.";

    public bool DebugLog;
    public float MaxTimeBetweenKills = 3f;
    public bool AutoCalculateMaxTime = true;
    public float AutoCalculateMult = 1f;
    public Transform? ComboPanel;
    public Text? ComboMeterText;
    public Slider? ComboMeterSlider;
    public float ComboMeterUpdateCooldown = 0.01f;

    public event ComboDelegate? OverallComboEvent;
    public event ComboDelegate? WeaponComboEvent;

    [NotCopied] private Player? player;
    [NotCopied] private WeaponController? weaponController;
    [NotCopied] private WeaponNameList previousWeapon = WeaponNameList.None;
    [NotCopied] private float maxTimeBetweenKills;
    [NotCopied] private float previousKillTime;
    [NotCopied] private float previousComboMeterUpdateTime;
    [NotCopied] private readonly ComboInfo weaponComboInfo = new(), overallComboInfo = new();
    [NotCopied] private EntityManager? registry;
    [NotCopied] private PlayerDieManager? dieManager;
    [NotCopied] private bool uiComplete, shown;
    [NotCopied] private string? pendingText;

    public static ComboManager? Instance => HostSingleton<ComboManager>.GetOrFind();
    public ComboInfo WeaponComboInfo => weaponComboInfo;
    public ComboInfo OverallComboInfo => overallComboInfo;
    public float Window => maxTimeBetweenKills;

    /// <summary>The window for a pedestrian budget: the factor times 90 over the budget in whole seconds, none for a budget of 0.</summary>
    public static float WindowFor(int budget, float mult) => budget > 0 ? mult * (Budget / budget) : 0f;

    protected override void Awake() => HostSingleton<ComboManager>.TryPublish(this);

    protected override void OnDestroy()
    {
        if (registry != null) registry.PlayerKillEvent -= ComboCount;
        if (dieManager != null) dieManager.PlayerDiedEvent -= OnPlayerDie;
        HostSingleton<ComboManager>.Clear(this);
    }

    protected override void Start()
    {
        if (DebugLog) Debug.Log("Combo manager started");
        registry = EntityManager.Instance;
        registry.PlayerKillEvent += ComboCount;
        dieManager = PlayerDieManager.Instance;
        if (dieManager != null) dieManager.PlayerDiedEvent += OnPlayerDie;
        player = PlayerManager.Instance?.Player ?? PlayerInteractionsManager.Instance?.Player as Player;
        weaponController = player?.WeaponController;
        if (AutoCalculateMaxTime) maxTimeBetweenKills = MaxTimeBetweenKills = WindowFor(QualityManager.CountPedestrians, AutoCalculateMult);
        else maxTimeBetweenKills = MaxTimeBetweenKills;
        uiComplete = ComboPanel != null && ComboMeterText != null && ComboMeterSlider != null;
        if (uiComplete) Show(false);
        else Debug.Log(MissingUi);
    }

    protected override void Update()
    {
        if (Time.time - previousKillTime > maxTimeBetweenKills) ResetAllCombos();
        float left = TimeLeft();
        if (left <= 0.001f && previousKillTime != 0f)
        {
            UpdateComboMeter(0, "", true);
            previousKillTime = 0f;
        }
        if (uiComplete) ShowPendingText();
        if (ComboMeterSlider != null && ComboMeterSlider.gameObject.activeInHierarchy)
            ComboMeterSlider.value = maxTimeBetweenKills > 0f ? left / maxTimeBetweenKills : 0f;
    }

    /// <summary>Counts one kill of the player's; a vehicle's doesn't count.</summary>
    public void ComboCount(HitEntity enemy)
    {
        if (enemy is VehicleStatus) return;
        var by = WeaponNameList.None;
        if (Time.time - previousKillTime <= maxTimeBetweenKills || previousWeapon == WeaponNameList.None)
        {
            by = (WeaponNameList)enemy.KilledByAbillity;
            weaponController ??= (PlayerManager.Instance?.Player ?? player)?.WeaponController;
            if (by == WeaponNameList.None) by = weaponController?.CurrentWeapon?.WeaponNameInList ?? WeaponNameList.None;
            overallComboInfo.ComboMultiplier++;
            overallComboInfo.WeaponNameInList = by;
            overallComboInfo.LastVictim = enemy;
            weaponComboInfo.ComboMultiplier = by == previousWeapon ? weaponComboInfo.ComboMultiplier + 1 : 1;
            weaponComboInfo.WeaponNameInList = by;
            weaponComboInfo.LastVictim = enemy;
        }
        previousKillTime = Time.time;
        previousWeapon = by;
        OverallComboEvent?.Invoke(overallComboInfo);
        if (PlayerInteractionsManager.Instance is not { inVehicle: true }) WeaponComboEvent?.Invoke(weaponComboInfo);
        if (!DebugLog) return;
        Debug.Log(enemy.name + " killed. X" + overallComboInfo.ComboMultiplier + " overallCOMBO by " + overallComboInfo.WeaponNameInList);
        Debug.Log(enemy.name + " killed. X" + weaponComboInfo.ComboMultiplier + " weaponCOMBO by " + weaponComboInfo.WeaponNameInList);
    }

    public void ResetWeaponCombo()
    {
        previousWeapon = WeaponNameList.None;
        weaponComboInfo.WeaponNameInList = WeaponNameList.None;
        weaponComboInfo.ComboMultiplier = 0;
    }

    public void ResetOverallCombo()
    {
        previousWeapon = WeaponNameList.None;
        overallComboInfo.WeaponNameInList = WeaponNameList.None;
        overallComboInfo.ComboMultiplier = 0;
    }

    public void ResetAllCombos()
    {
        UpdateComboMeter(0, "", true);
        ResetWeaponCombo();
        ResetOverallCombo();
    }

    public void OnPlayerDie(float deathTime) => ResetAllCombos();

    public float TimeLeft() => MathF.Max(0f, previousKillTime + maxTimeBetweenKills - Time.time);
    public float KillingDellay() => Time.time - previousKillTime;

    public void UpdateComboMeter(int comboMult, string weaponName, bool turnOff)
    {
        if (!uiComplete) return;
        if (DebugLog) Debug.Log("Обновляю стату на экране.");
        pendingText = null;
        if (turnOff)
        {
            Show(false);
            ComboMeterText!.text = "";
        }
        else
        {
            string text = "X" + comboMult + " COMBO with " + weaponName;
            // The cooldown keeps a shown text from flickering, but the latest count waits for it rather than
            // being dropped: a blast that fells several in one frame would leave the first of them on the meter.
            // A hidden meter takes its text at once.
            if (shown && Time.time - previousComboMeterUpdateTime < ComboMeterUpdateCooldown)
            {
                pendingText = text;
                return;
            }
            Show(true);
            ComboMeterText!.text = text;
        }
        previousComboMeterUpdateTime = Time.time;
    }

    private void ShowPendingText()
    {
        if (pendingText == null || Time.time - previousComboMeterUpdateTime < ComboMeterUpdateCooldown) return;
        ComboMeterText!.text = pendingText;
        pendingText = null;
        previousComboMeterUpdateTime = Time.time;
    }

    private void Show(bool on)
    {
        shown = on;
        ComboPanel!.gameObject.SetActive(on);
        ComboMeterText!.gameObject.SetActive(on);
        ComboMeterSlider!.gameObject.SetActive(on);
    }
}

/// <summary>Combo objects placed in a scene travel with the combo manager.</summary>
public class CombosPlaceholder : Script
{
    protected override void Start()
    {
        if (ComboManager.Instance is { } m) transform.SetParent(m.transform, true);
    }
}
