/*
 * Checks the rules that weapons, weapon sets and ammo containers apply to their own data: defaults
 * for missing numbers, parts left out, free slots and stored counts. Weapons are built on an
 * inactive object, filled in and then activated, because activation is when the defaults and
 * checks are applied. The slot and ammo tests write through ShopManager.SetBIValue into the
 * fixture's in-memory profile, so nothing carries over between tests.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Shop;
using Game.Weapons;

namespace Cityborne.Game.Tests.combat.weapons;

public class WeaponModelTests
{
    [Theory]
    // archetype, authored reach, damage, delay → reach, damage, delay after creation (500 = the camera's far clip)
    [InlineData(WeaponArchetype.Ranged, 0f, 0f, 0f, 500f, 1f, 1f)]
    [InlineData(WeaponArchetype.Melee, -2f, -1f, -1f, 1f, 1f, 1f)]
    [InlineData(WeaponArchetype.Ranged, 40f, 9f, 0.3f, 40f, 9f, 0.3f)]
    public void Reach_damage_and_delay_of_zero_or_less_take_the_defaults(WeaponArchetype kind, float reach, float damage, float delay, float r, float d, float p)
    {
        using var f = new WeaponsFixture();
        var go = new GameObject("Weapon");
        // While the object is inactive the fields can be set before the weapon's start-up code
        // reads them.
        go.SetActive(false);
        Weapon w = kind == WeaponArchetype.Melee ? go.AddComponent<MeleeWeapon>() : go.AddComponent<RangedWeapon>();
        w.AttackDistance = reach;
        w.Damage = damage;
        w.AttackDelay = delay;
        new GameObject(RangedWeapon.MuzzleName).transform.SetParent(go.transform, false);
        f.Targets.Camera = null;
        go.SetActive(true);
        // The 500 in the rows only marks the far-clip case; the expected reach is what
        // Weapon.FarClip() answers with the targeting camera removed.
        Assert.Equal(r == 500f ? Weapon.FarClip() : r, w.AttackDistance);
        Assert.Equal(d, w.Damage);
        Assert.Equal(p, w.AttackDelay);
        // Exactly one delay after the last attack the cool-down is already over.
        w.lastAttackTime = Time.time - w.AttackDelay;
        Assert.False(w.IsOnCooldown);
    }

    [Fact]
    public void A_gun_without_a_muzzle_says_so_and_a_blow_without_a_trigger_is_left_out_by_name()
    {
        using var f = new WeaponsFixture();
        var go = new GameObject("Bare");
        go.SetActive(false);
        go.AddComponent<RangedWeapon>();
        var melee = new GameObject("Club");
        melee.SetActive(false);
        var m = melee.AddComponent<MeleeWeapon>();
        m.Name = "Club";
        // Only the state is set and no trigger, so activation drops this entry and warns with the
        // weapon's name.
        m.MeleeAnimations = [new MeleeWeapon.MeleeAnim { AnimationState = MeleeAttackState.PunchLeft1 }];
        go.SetActive(true);
        melee.SetActive(true);
        Assert.True(f.Logs.Contains(LogType.Error, RangedWeapon.NoMuzzleMessage));
        Assert.True(f.Logs.Contains(LogType.Warning, "Club"));
        Assert.Empty(m.MeleeAnimations);
        // An attack long past rules out the cool-down, so None comes from the empty list of blows.
        m.lastAttackTime = -10f;
        Assert.Equal(MeleeAttackState.None, m.GetMeleeAttackState());
    }

    [Fact]
    public void A_new_weapon_goes_into_a_free_bought_slot_of_its_kind_or_a_universal_one_and_slots_outside_the_set_are_empty()
    {
        using var f = new WeaponsFixture();
        var locked = new GameItem { ID = 77 };
        var held = new GameObject("Held").AddComponent<MeleeWeapon>();
        var set = new WeaponSet
        {
            Slots =
            [
                new WeaponSlot { WeaponSlotType = WeaponSlotTypes.Main, WeaponPrefab = held },
                new WeaponSlot { WeaponSlotType = WeaponSlotTypes.Universal, BuyToUnlock = locked },
                new WeaponSlot { WeaponSlotType = WeaponSlotTypes.Universal },
            ],
        };
        // Slot 0 is of the right kind but occupied and slot 1 is still locked, which leaves
        // universal slot 2.
        Assert.Equal(2, set.GetEmptySlotOfTypeInt(WeaponSlotTypes.Main));
        // Storing a value for item 77 unlocks slot 1 even though that value is 0; being earlier,
        // it now wins over slot 2.
        ShopManager.SetBIValue(77, 0, false);
        Assert.Equal(1, set.GetEmptySlotOfTypeInt(WeaponSlotTypes.Main));
        Assert.Null(set.WeaponInSlot(-1));
        Assert.Null(set.WeaponInSlot(3));
        Assert.True(set.SlotIsEmpty(3));
        Assert.Same(held, set.WeaponInSlot(0));
    }

    /// <summary>
    /// A negative stored value counts as 0, and 0 replaces the held count only up to twenty: 35
    /// stays, 15 becomes 0. A positive value always wins, so 35 with 12 stored becomes 12.
    /// </summary>
    [Theory]
    // count held, stored value → count after reading the store
    [InlineData(35, 0, 35)]
    [InlineData(15, 0, 0)]
    [InlineData(35, 12, 12)]
    [InlineData(35, -4, 35)]
    [InlineData(15, -4, 0)]
    public void A_stored_zero_keeps_a_count_above_twenty_and_a_negative_one_reads_as_zero(int held, int stored, int expected)
    {
        using var f = new WeaponsFixture();
        var item = new GameItemAmmo { ID = 300, AmmoType = AmmoTypes.mm9 };
        ShopManager.SetBIValue(item.ID, stored, false);
        var c = new GameObject("Ammo").AddComponent<JointAmmoContainer>();
        c.GameItemAmmo = item;
        // Set after the component exists, so that UpdateAmmo meets this count and not one from
        // start-up.
        c.AmmoCount = held;
        c.UpdateAmmo();
        Assert.Equal(expected, c.AmmoCount);
    }
}
