namespace Game.Shop;

/// <summary>The offer to buy a locked weapon slot.</summary>
public static class WeaponDialogPanel
{
    public const string BuySlotTitle = "Buy slot?";

    /// <summary>Shows the yes/no offer; the shop screen answers it. Without one the slot stays locked.</summary>
    public static Action<GameItem, Action>? Offer { get; set; }

    public static void BuyWeaponSlot(GameItem slotItem, Action onBought) => Offer?.Invoke(slotItem, onBought);
}
