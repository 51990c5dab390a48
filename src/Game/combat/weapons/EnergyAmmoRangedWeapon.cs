/*
 * Lets an energy gun draw on its owner's stamina when that owner is a player, and on the plain
 * cartridge field otherwise; the count, its text and the attack state all follow from that one
 * property.
 */
using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Game.Weapons;

/// <summary>An energy gun: for the player the cartridge is his stamina, so it never reloads.</summary>
public class EnergyAmmoRangedWeapon : RangedWeapon
{
    public float EnergyPerShot = 1f;

    public override int AmmoInCartridgeCount
    {
        // Rounds down to whole shots: stamina 7.5 at 2 per shot reads 3.
        get => WeaponOwner is Player p ? (int)(p.stats.stamina.Current / EnergyPerShot) : ammoInCartridgeCount;
        set => ammoInCartridgeCount = value;
    }

    public override int AmmoCount => AmmoInCartridgeCount;

    public override string AmmoCountText => AmmoInCartridgeCount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void ChangeAmmo(int amount)
    {
        if (amount < 0 && WeaponOwner != null)
        {
            // Only a player pays for a shot; with another owner the count stays as it was, though
            // the event below is still raised.
            if (WeaponOwner is Player p) p.stats.stamina.Change(-EnergyPerShot);
        }
        else AmmoInCartridgeCount += amount;
        AmmoChangedEvent?.Invoke(this);
    }

    public override RangedAttackState GetRangedAttackState()
    {
        if (FriendInLine<Human>()) return RangedAttackState.ShootInFriendly;
        if (IsOnCooldown) return RangedAttackState.Idle;
        if (IsRecharging) return RangedAttackState.Recharge;
        return IsCartridgeEmpty ? RangedAttackState.Idle : RangedAttackState.Shoot;
    }

    public override void DeInit() { }
}
