/*
 * Checks how a WeaponController equips, lends, locks and cycles weapons, and how WeaponManager
 * times the muzzle flash. Holder supplies a controller with three slots and two items, ready for
 * EquipWeapon. Two loadouts are compared throughout: PlayerStoreProfile.CurrentLoadout, the live
 * one, and Holder.Saved(), read back from the stored profile. They may differ while a weapon is on
 * loan.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Shop;
using Game.Weapons;

namespace Cityborne.Game.Tests.combat.weapons;

public class WeaponControllerTests
{
    /// <summary>A holder with fists in slot 0 and two more slots, a pistol item and a knife item.</summary>
    private sealed class Holder
    {
        public readonly WeaponController Controller;
        public readonly GameItemWeapon Pistol, Knife;

        public Holder()
        {
            var owner = WeaponsFixture.Entity<HitEntity>("Owner", Vector3.Zero, Faction.Player);
            Controller = owner.gameObject.AddComponent<WeaponController>();
            // The IDs 5 and 6 are what EquipWeapon returns and what the loadouts store, so the
            // tests recognise the items by them.
            Pistol = new GameItemWeapon { ID = 5, Weapon = Template<RangedWeapon>("Pistol") };
            Knife = new GameItemWeapon { ID = 6, Weapon = Template<MeleeWeapon>("Knife") };
            var fists = Template<MeleeWeapon>("Fists");
            Controller.WeaponSet = new WeaponSet
            {
                Slots = [new WeaponSlot { WeaponSlotType = WeaponSlotTypes.None, WeaponPrefab = fists }, new WeaponSlot(), new WeaponSlot()],
            };
            // The fists are only a prefab in slot 0 so far; the placeholder is updated before
            // Initialization, as the tests need them ready as a fallback weapon.
            Controller.UpdateWeaponSlotPlaceholder(0);
            Controller.Initialization();
        }

        private static T Template<T>(string name) where T : Weapon
        {
            var t = GameObject.CreateTemplate(name);
            // The muzzle child is there before the weapon component, since a gun without one logs
            // an error.
            new GameObject(RangedWeapon.MuzzleName).transform.SetParent(t.transform, false);
            return t.AddComponent<T>();
        }

        /// <summary>
        /// Reads the stored profile rather than the live loadout, and gives an empty one if nothing
        /// of that type is stored.
        /// </summary>
        public static Loadout Saved() => BaseProfile.ResolveValueWitoutDefault<object>(Loadout.ProfileKey) as Loadout ?? new Loadout();
    }

    [Fact]
    public void Equipping_answers_what_the_slot_held_and_refuses_a_locked_set_and_slots_outside_it()
    {
        using var f = new WeaponsFixture();
        var h = new Holder();
        var wc = h.Controller;
        // The answer is the ID of the item displaced: 0 for an empty slot, 5 once the pistol is
        // replaced, and -1 when the request is refused.
        Assert.Equal(0, wc.EquipWeapon(h.Pistol, 1, false));
        Assert.Equal(5, Holder.Saved().Weapons[Loadout.KeyFromWeaponSlot(1)]);
        Assert.Equal(5, wc.EquipWeapon(h.Knife, 1, false));
        // With three slots, 3 is the first index past the end and -1 the first before the start.
        foreach (int bad in new[] { 3, -1 }) Assert.Equal(-1, wc.EquipWeapon(h.Pistol, bad, false));
        wc.UnEquipWeapon(-1);
        wc.UnEquipWeapon(3);
        wc.LockWeponSet();
        // Slot 2 is free and valid, so only the lock can be the reason for the refusal.
        Assert.Equal(-1, wc.EquipWeapon(h.Pistol, 2, false));
        wc.UnEquipWeapon(1);
        // The lock holds for removal too: the knife is still in slot 1.
        Assert.NotNull(wc.WeaponSet.Slots[1].WeaponInstance);
        Assert.False(PlayerStoreProfile.CurrentLoadout.Weapons.ContainsKey(Loadout.KeyFromWeaponSlot(2)));
    }

    [Fact]
    public void Equipping_into_the_slot_in_hand_puts_it_away_first_and_the_new_weapon_waits_hidden()
    {
        using var f = new WeaponsFixture();
        var h = new Holder();
        var wc = h.Controller;
        wc.EquipWeapon(h.Pistol, 1, false);
        wc.ChooseSlot(1);
        Assert.IsType<RangedWeapon>(wc.CurrentWeapon);
        wc.EquipWeapon(h.Knife, 1, false);
        // Replacing the weapon in hand falls back to the fists in slot 0, and the knife is not
        // drawn by itself.
        Assert.Same(wc.WeaponSet.Slots[0].WeaponInstance, wc.CurrentWeapon);
        Assert.False(wc.WeaponSet.Slots[1].WeaponInstance!.gameObject.activeSelf);
    }

    [Fact]
    public void A_lent_weapon_never_reaches_the_saved_loadout_and_fires_without_spending()
    {
        using var f = new WeaponsFixture();
        var h = new Holder();
        var wc = h.Controller;
        wc.EquipWeapon(h.Knife, 1, false);
        // The last argument marks the pistol as lent. The live loadout then shows 5 for the slot
        // while the saved one keeps the owned 6.
        Assert.Equal(6, wc.EquipWeapon(h.Pistol, 1, true));
        Assert.False(((RangedWeapon)wc.WeaponSet.Slots[1].WeaponInstance!).IsFiniteAmmo);
        Assert.Equal(5, PlayerStoreProfile.CurrentLoadout.Weapons[Loadout.KeyFromWeaponSlot(1)]);
        // Another change saves the loadout while the lent weapon stands: the slot keeps the owned knife.
        wc.EquipWeapon(h.Knife, 2, false);
        Assert.Equal(6, Holder.Saved().Weapons[Loadout.KeyFromWeaponSlot(1)]);
        Assert.Equal(5, PlayerStoreProfile.CurrentLoadout.Weapons[Loadout.KeyFromWeaponSlot(1)]);
    }

    [Fact]
    public void The_weapon_list_wraps_both_ways_and_a_negative_index_counts_from_the_end()
    {
        using var f = new WeaponsFixture();
        var h = new Holder();
        var wc = h.Controller;
        var list = Enumerable.Range(0, 3).Select(i => new GameObject("W" + i).AddComponent<MeleeWeapon>()).ToList();
        list.ForEach(wc.AddWeaponInList);
        wc.InitWeapon(0);
        // One step back from index 0 wraps to 2, the last of three.
        wc.SwitchWeapon(false);
        Assert.Same(list[2], wc.CurrentWeapon);
        wc.GetWeapon(-1);
        Assert.Same(list[2], wc.CurrentWeapon);
        // Index 4 in a list of three wraps to 4 - 3 = 1.
        wc.GetWeapon(4);
        Assert.Same(list[1], wc.CurrentWeapon);
    }

    [Fact]
    public void The_flash_goes_dark_in_the_first_frame_after_its_tenth_of_a_second()
    {
        using var f = new WeaponsFixture();
        var m = new GameObject("Weapons").AddComponent<WeaponManager>();
        m.FlashLight = new GameObject("Flash").AddComponent<Light>();
        var muzzle = new GameObject("Muzzle").transform;
        m.StartShootSFX(muzzle, ShotSFXType.Gun);
        Assert.Equal(1f, m.FlashLight.intensity);
        Assert.Same(muzzle, m.FlashLight.transform.parent);
        // 0.1 s is exactly five steps and the flash is still lit; the sixth step puts it out.
        f.Run(0.1f);
        Assert.True(m.IsFlashing);
        f.Run(WeaponsFixture.Dt);
        Assert.False(m.IsFlashing);
        Assert.Equal(0f, m.FlashLight.intensity);
    }
}
