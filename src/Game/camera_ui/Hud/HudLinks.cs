using System.Numerics;
using Cityborne.Engine;

namespace Game.UI;

/// <summary>
/// What the HUD needs from the player, the shop and the advertising layer, which live elsewhere.
/// The owners plug their answers in here (one set per engine host); an unset link reads as absent
/// and the HUD piece that needs it does nothing.
/// </summary>
public sealed class HudLinks
{
    public static HudLinks For(EngineHost host) => host.GetService(static _ => new HudLinks());
    public static HudLinks Current => For(EngineHost.Current);

    /// <summary>The player's progress values and their change events.</summary>
    public Game.Character.IPlayerInfoSource? PlayerInfo { get; set; }

    /// <summary>The player's position, while a player exists (the interactions hub).</summary>
    public Func<Vector3?>? PlayerPosition { get; set; }

    /// <summary>The player's scene object (the player manager), which the minimap follows by default.</summary>
    public Func<GameObject?>? PlayerObject { get; set; }

    /// <summary>Whether the player exists and is dead.</summary>
    public Func<bool>? PlayerIsDead { get; set; }

    /// <summary>The player's stamina stat: current value, and a refill to its maximum.</summary>
    public Func<float>? StaminaCurrent { get; set; }
    public Action? RefillStamina { get; set; }

    /// <summary>The advertising layer's rewarded video; null while no advertising layer exists.</summary>
    public Action? ShowRewardedVideo { get; set; }

    /// <summary>The shop's VIP badge picture of a VIP level (its VIP bonus item's icon).</summary>
    public Func<int, Sprite?>? VipBadge { get; set; }

    /// <summary>The consumables the equipment displays count and use.</summary>
    public IEquipmentItems? Equipment { get; set; }

    /// <summary>The help-for-advert manager's pause between offers, reset by the developer buttons.</summary>
    public Action? ResetHelpfulAdsTimer { get; set; }
}

/// <summary>The shop and body-armour side of the consumable displays.</summary>
public interface IEquipmentItems
{
    int BodyArmorItemId { get; }
    int HealthKitItemId { get; }
    int OwnedCount(int gameItemId);
    bool PickupManagerExists { get; }
    void EnableSlider(bool enable);
    void ResurrectBodyArmor();
    void ResurrectHealth();
    /// <summary>Opens the shop at its health-kit category on the given item.</summary>
    void OpenShopAt(int gameItemId);
}
