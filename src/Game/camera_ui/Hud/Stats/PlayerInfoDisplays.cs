using System.Globalization;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Character;

namespace Game.UI;

/// <summary>
/// A display of one progress value, pushed by that value's change event. It subscribes once, when it is
/// created (or when it starts, if the values were linked later), and unsubscribes when destroyed, so the
/// long-lived values never call into a dead display.
/// </summary>
public abstract class PlayerInfoDisplayBase : Script
{
    public int InfoValue;
    [NotCopied] private IPlayerInfoSource? source;

    protected IPlayerInfoSource? Source => source;

    public abstract PlayerInfoType GetInfoType();
    public abstract void Display();

    protected override void Awake() => TryBind();
    protected override void Start() => TryBind();

    private void TryBind()
    {
        if (source != null) return;
        source = HudLinks.Current.PlayerInfo;
        if (source == null) return;
        source.AddOnValueChangedEvent(GetInfoType(), OnChangeValue);
        InfoValue = source.GetInfoValue(GetInfoType());
        Display();
    }

    protected override void OnDestroy() => source?.RemoveOnValueChangedEvent(GetInfoType(), OnChangeValue);

    public void OnChangeValue(int newValue)
    {
        InfoValue = newValue;
        Display();
    }
}

/// <summary>A number with a prefix.</summary>
public sealed class PlayerIntInfoDisplay : PlayerInfoDisplayBase
{
    public PlayerInfoType InfoType;
    public Text? TextLink;
    public string BeforeText = "";

    public override PlayerInfoType GetInfoType() => InfoType;

    public override void Display()
    {
        if (TextLink != null) TextLink.text = BeforeText + InfoValue.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Experience toward the next level, as "value/needed" and a slider.</summary>
public sealed class PlayerExperienceDisplay : PlayerInfoDisplayBase
{
    public Slider? SliderLink;
    public Text? TextLink;
    /// <summary>An optional radial fill that shows the same fraction.</summary>
    public Image? RingLink;

    public override PlayerInfoType GetInfoType() => PlayerInfoType.Experience;

    public override void Display()
    {
        int next = Source?.ExpForNextLevel ?? 0;
        if (TextLink != null) TextLink.text = InfoValue.ToString(CultureInfo.InvariantCulture) + "/" + next.ToString("#", CultureInfo.InvariantCulture);
        if (SliderLink != null)
        {
            SliderLink.maxValue = next;
            SliderLink.value = InfoValue;
        }
        if (RingLink != null) RingLink.fillAmount = next > 0 ? InfoValue / (float)next : 0f;
    }
}

/// <summary>The VIP badge of the player's VIP level; at level 0 the authored picture stays.</summary>
public sealed class PlayerVipLevelDisplay : PlayerInfoDisplayBase
{
    public Image? ImageLink;

    public override PlayerInfoType GetInfoType() => PlayerInfoType.VipLvL;

    public override void Display()
    {
        if (InfoValue <= 0 || ImageLink == null) return;
        var badge = HudLinks.Current.VipBadge?.Invoke(InfoValue);
        if (badge != null) ImageLink.sprite = badge;
    }
}

/// <summary>Shown exactly while upgrade points are left.</summary>
public sealed class LevelUpedButton : Script
{
    [NotCopied] private IPlayerInfoSource? source;

    protected override void Awake()
    {
        source = HudLinks.Current.PlayerInfo;
        // No progress service, no points to spend.
        if (source == null) { Activator(0); return; }
        Activator(source.GetInfoValue(PlayerInfoType.UpgradePoints));
        source.AddOnValueChangedEvent(PlayerInfoType.UpgradePoints, Activator);
    }

    protected override void OnDestroy() => source?.RemoveOnValueChangedEvent(PlayerInfoType.UpgradePoints, Activator);

    public void Activator(int upgradePoints) => gameObject.SetActive(upgradePoints > 0);
}

/// <summary>The owned count and use button of a consumable (body armour or health kit).</summary>
public sealed class PlayerEquipmentItemDisplay : Script
{
    public delegate void AmountChanged(int gameItemId, int amount);

    public int gameItemId;
    public Text? amountText;
    public Button? shopButton;
    [NotCopied] private bool initialized;

    public static event AmountChanged? OnAmountChanged { add => amountChanged.Value += value; remove => amountChanged.Value -= value; }

    private static readonly HostHook<AmountChanged?> amountChanged = new(null);

    public static void CallEvent(int gameItemId, int amount) => amountChanged.Value?.Invoke(gameItemId, amount);

    protected override void OnEnable()
    {
        OnAmountChanged += ChangeText;
        var items = HudLinks.Current.Equipment;
        if (items != null)
        {
            int count = items.OwnedCount(gameItemId);
            if (amountText != null) amountText.text = count.ToString(CultureInfo.InvariantCulture);
            if (initialized && count > 0 && items.PickupManagerExists && gameItemId == items.BodyArmorItemId) items.EnableSlider(true);
        }
        initialized = true;
    }

    protected override void OnDisable() => OnAmountChanged -= ChangeText;

    public void ChangeText(int itemId, int amount)
    {
        if (itemId == gameItemId && amountText != null) amountText.text = amount.ToString(CultureInfo.InvariantCulture);
    }

    public void UseEquipmentItem()
    {
        var items = HudLinks.Current.Equipment;
        if (items == null) return;
        int count = items.OwnedCount(gameItemId);
        if (gameItemId == items.BodyArmorItemId)
        {
            if (count <= 0) OpenShop(items, items.BodyArmorItemId);
            else items.ResurrectBodyArmor();
        }
        else if (gameItemId == items.HealthKitItemId)
        {
            if (count > 0) items.ResurrectHealth();
            else OpenShop(items, items.HealthKitItemId);
        }
    }

    private void OpenShop(IEquipmentItems items, int itemId)
    {
        shopButton?.onClick.Invoke();
        items.OpenShopAt(itemId);
    }
}
