/*
 * Draws one weapon slot as a button and turns a click into either a purchase or a weapon change.
 * The slot is looked up afresh through the player's controller at each use, so nothing here caches
 * its state.
 */
using Cityborne.Engine;
using Game.Character;
using Game.Shop;

namespace Game.Weapons;

/// <summary>One button of the weapon choice panel, bound to one slot of the player's set.</summary>
public sealed class UIWeaponHelper : Script
{
    public int RelatedSlotIndex;
    public Button? Button;
    public Image? ButtonIcon;
    public Image? WeaponIcon;
    public Sprite? EmptySlotIcon;
    public GameObject? WaterMark;

    private static WeaponController? Controller => PlayerManager.Instance?.Player?.WeaponController;

    public WeaponSlot? RelatedSlot
    {
        get
        {
            var set = Controller?.WeaponSet;
            return set != null && RelatedSlotIndex >= 0 && RelatedSlotIndex < set.Slots.Length ? set.Slots[RelatedSlotIndex] : null;
        }
    }

    /// <summary>
    /// A slot without an unlock item is never locked; one with an item is locked until that item
    /// has been bought.
    /// </summary>
    public bool SlotIsLocked => RelatedSlot is { BuyToUnlock: { } item } && !ShopManager.BoughtAlredy(item);

    protected override void Awake()
    {
        Button ??= GetComponent<Button>();
        ButtonIcon ??= GetComponent<Image>();
    }

    protected override void OnEnable() => UpdateImage();

    public void UpdateImage()
    {
        var slot = RelatedSlot;
        if (slot == null) return;
        if (slot.WeaponPrefab == null)
        {
            bool locked = SlotIsLocked;
            // An empty slot can be clicked only while locked, because the click then offers the
            // purchase; an unlocked empty one has nothing to choose.
            if (Button != null) Button.interactable = locked;
            if (WeaponIcon != null) WeaponIcon.sprite = locked ? ShopIcons.LockedSlotSprite : EmptySlotIcon;
            WaterMark?.SetActive(true);
            return;
        }
        if (Button != null) Button.interactable = true;
        if (WeaponIcon != null) WeaponIcon.sprite = slot.WeaponPrefab.image;
        WaterMark?.SetActive(false);
    }

    public void OnClick()
    {
        if (SlotIsLocked)
        {
            // UpdateImage goes along as the callback, so the button can be redrawn from the
            // dialog.
            WeaponDialogPanel.BuyWeaponSlot(RelatedSlot!.BuyToUnlock!, UpdateImage);
            return;
        }
        Controller?.ChooseSlot(RelatedSlotIndex);
        WeaponManager.Instance?.CloseWeaponPanel();
    }
}
