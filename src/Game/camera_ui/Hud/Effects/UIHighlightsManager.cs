/*
 * Guides the player to one shop item by filtering the shop's categories and moving a highlight.
 * SetTargetItem looks up the item's entry and category in the registered IShopGuide and hides the
 * unrelated categories; Update then compares what is open with that target each frame and chooses
 * what to light up. The target fields are the only state the two share, and a null target id means
 * that no guiding is going on.
 */
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>What the shop guide needs of the shop: its category and item entries and what is open.</summary>
public interface IShopGuide
{
    /// <summary>Every category entry with the item kind it sells.</summary>
    IReadOnlyList<(Transform category, int itemKind)> Categories { get; }
    Transform? CategoryOf(int itemId);
    Transform? ItemEntryOf(int itemId);
    /// <summary>
    /// While this is null, Update keeps both the moving highlight and the buy highlight off.
    /// </summary>
    int? CurrentItemId { get; }
    bool CategoryListOpen { get; }
    Transform? ActiveCategory { get; }
    void SetCategoryShown(Transform category, bool shown);
    void CloseCategoryItems(Transform category);
}

/// <summary>
/// Leads the player through the shop to an item a quest asks for: only the target's category is offered
/// besides bonus and money, and a moving highlight sits on the next thing to tap.
/// </summary>
public sealed class UIHighlightsManager : Script
{
    /// <summary>
    /// Categories of these two kinds stay visible while a target is set.
    /// </summary>
    public const int BonusKind = 6, MoneyKind = 9;

    public List<GameObject> m_ShopButtons = new();
    public GameObject? m_ExitShopButton;
    public GameObject? m_BuyShopButton;
    public GameObject? m_DinamicHighLights;
    [NotCopied] private Transform? m_TargetShopCategory;
    [NotCopied] private Transform? m_TargetShopItem;
    [NotCopied] private int? targetItemId;

    /// <summary>The shop, while one exists.</summary>
    public static IShopGuide? Shop { get => ShopSlot.Value; set => ShopSlot.Value = value; }
    private sealed class Slot { public IShopGuide? Value; }
    /// <summary>
    /// The holder is kept as a service of the engine host, so the shop reference belongs to the
    /// current host and not to the whole process.
    /// </summary>
    private static Slot ShopSlot => EngineHost.Current.GetService(static _ => new Slot());

    public static UIHighlightsManager? Instance => HostSingleton<UIHighlightsManager>.Get();
    public static bool InstanceExist => Instance != null;

    protected override void Awake() => HostSingleton<UIHighlightsManager>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<UIHighlightsManager>.Clear(this);

    /// <summary>
    /// Setting a target needs a shop; without one the call changes nothing and an earlier target
    /// stays. Passing null shows the categories again and clears the target, and the clearing works
    /// without a shop too.
    /// </summary>
    public void SetTargetItem(int? gameItemId)
    {
        var shop = Shop;
        if (gameItemId is { } id)
        {
            if (shop == null) return;
            targetItemId = id;
            m_TargetShopItem = shop.ItemEntryOf(id);
            m_TargetShopCategory = shop.CategoryOf(id);
            foreach (var (category, kind) in shop.Categories)
            {
                shop.SetCategoryShown(category, kind == BonusKind || kind == MoneyKind || category == m_TargetShopCategory);
                // Item lists are closed in the target's category as well, not just in the hidden
                // ones.
                shop.CloseCategoryItems(category);
            }
            return;
        }
        if (shop != null)
            foreach (var (category, _) in shop.Categories) shop.SetCategoryShown(category, true);
        targetItemId = null;
        m_TargetShopItem = null;
        m_TargetShopCategory = null;
    }

    /// <summary>
    /// Update never touches the shop and exit button highlights, so they stay as the caller leaves
    /// them. The buy and moving highlights are set again by each Update, which overrides a caller's
    /// choice.
    /// </summary>
    public void ActivateShopButtonsHighlights(bool on) { foreach (var b in m_ShopButtons) b?.SetActive(on); }
    public void ActivateExitShopButtonsHighlights(bool on) => m_ExitShopButton?.SetActive(on);
    public void ActivateBuyShopButtonsHighlights(bool on) => m_BuyShopButton?.SetActive(on);
    public void ActivateDinamicHighLight(bool on) => m_DinamicHighLights?.SetActive(on);

    public void SetPositionDinamicHighLight(System.Numerics.Vector3 position)
    {
        if (m_DinamicHighLights != null) m_DinamicHighLights.transform.position = position;
    }

    protected override void Update()
    {
        var shop = Shop;
        if (targetItemId is { } id && shop != null && shop.CurrentItemId is { } current && shop.CategoryListOpen)
        {
            // The right item is already chosen, so only buying is left. The return matters,
            // because the last line of the method would switch the buy highlight off again.
            if (current == id)
            {
                ActivateDinamicHighLight(false);
                ActivateBuyShopButtonsHighlights(true);
                return;
            }
            // The category comes first and the item second: with the target in category B and A
            // active, the highlight sits on B, and once B is active it moves to the item's entry.
            // A missing entry hides it.
            Transform? on = shop.ActiveCategory != m_TargetShopCategory ? m_TargetShopCategory : m_TargetShopItem;
            if (on != null) { SetPositionDinamicHighLight(on.position); ActivateDinamicHighLight(true); }
            else ActivateDinamicHighLight(false);
        }
        else ActivateDinamicHighLight(false);
        ActivateBuyShopButtonsHighlights(false);
    }
}
