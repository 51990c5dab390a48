using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.Shop;

namespace Game.Weapons;

/// <summary>
/// The player's rounds of one ammunition kind outside the weapons' cartridges, shared by every gun of
/// that kind; its count is kept as the shop's bought-item value of the ammo item.
/// </summary>
public class JointAmmoContainer : Script
{
    /// <summary>Counts up to this are cleared by a stored 0; larger ones are kept, so a lost value does not empty a full reserve.</summary>
    public const int KeepAbove = 20;

    public GameItemAmmo? GameItemAmmo;
    public int ammoCount;

    public int AmmoCount { get => GetAmmoCount(); set => ammoCount = value; }

    public virtual int GetAmmoCount() => ammoCount;

    public void SaveAmmo()
    {
        if (GameItemAmmo != null) ShopManager.SetBIValue(GameItemAmmo.ID, GetAmmoCount(), false);
    }

    public void UpdateAmmo()
    {
        if (GameItemAmmo == null) return;
        int v = ShopManager.GetBIValue(GameItemAmmo.ID, false);
        if (v < 0)
        {
            Debug.LogWarning($"Stored ammo count {v} of {GameItemAmmo.AmmoType} is negative; reading 0");
            v = 0;
        }
        if (v != 0 || GetAmmoCount() <= KeepAbove) ammoCount = v;
        var wc = PlayerManager.Instance?.Player?.WeaponController;
        if (wc?.CurrentWeapon is RangedWeapon r && r.AmmoContainer == this) wc.UpdateAmmoText(r);
    }
}

/// <summary>The ammunition of energy weapons: for the player it is his stamina.</summary>
public sealed class EnergyAmmoContainer : JointAmmoContainer
{
    public bool IsPlayer;
    [NotCopied] public CharacterStat? stamina;

    protected override void Awake()
    {
        if (IsPlayer) stamina = PlayerManager.Instance?.Player?.stats.stamina;
    }

    public override int GetAmmoCount() => IsPlayer && stamina != null ? (int)stamina.Current : ammoCount;
}
