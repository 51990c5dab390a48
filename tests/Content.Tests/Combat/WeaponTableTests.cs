/*
 * Holds the weapon table to its rules, then the templates made from it. Check returns a list of
 * faults for a row: the authored rows must give none, and rows spoiled in one field must give a
 * fault that names the trouble. The last test fetches the catalogue on a live host and compares
 * each weapon's muzzles and grips with its row.
 */
using Cityborne.Content.Combat;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Superpowers;
using IKanimations;
using Game.Weapons;

namespace Cityborne.Content.Tests.Combat;

public class WeaponTableTests
{
    [Fact]
    public void Every_authored_row_is_sound_and_the_hero_has_a_slot_for_each_with_fists_first_and_a_melee_slot_next()
    {
        Assert.All(WeaponTable.Rows, r => Assert.Empty(WeaponTable.Check(r)));
        // One slot more than there are rows, because the first is the None slot for the fists:
        // three rows would need four slots.
        Assert.Equal(WeaponTable.Rows.Length + 1, WeaponTable.HeroSlots.Length);
        Assert.Equal((WeaponSlotTypes.None, WeaponSlotTypes.Melee), (WeaponTable.HeroSlots[0], WeaponTable.HeroSlots[1]));
        Assert.Equal(WeaponTable.Rows.Length, WeaponTable.Rows.Select(r => r.ItemId).Distinct().Count());
    }

    /// <summary>
    /// Each case copies a sound row with one field changed, which leaves the table itself
    /// untouched. The string is a word looked for in the faults; a row without a model, for one, is
    /// expected to be reported for its muzzle.
    /// </summary>
    public static TheoryData<string, WeaponRow> BadRows()
    {
        var pistol = WeaponTable.Find("Pistol")!;
        var bat = WeaponTable.Find("Bat")!;
        return new()
        {
            { "reach", pistol with { Reach = 0f } },
            { "damage", pistol with { Damage = -1f } },
            { "delay", pistol with { Delay = 0f } },
            { "capacity", pistol with { Capacity = 0 } },
            { "scatter", pistol with { Scatter = 90f } },
            { "Muzzle", pistol with { Model = null } },
            { "blows", bat with { Blows = [] } },
            { "trigger", bat with { Blows = [new Blow(MeleeAttackState.DoubleArmHit1, 0.5f, "Nowhere")] } },
        };
    }

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_row_the_weapons_would_have_to_mend_is_rejected(string fault, WeaponRow row)
    {
        var found = WeaponTable.Check(row);
        // Case is ignored and further faults are allowed, as one bad value may break more than one
        // rule.
        Assert.Contains(found, f => f.Contains(fault, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Every_gun_has_one_muzzle_the_eyes_one_each_and_a_two_handed_grip_waits_switched_off_for_a_holder()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        TestContent.Register(host);
        var catalog = WeaponTemplates.Get();
        foreach (var row in WeaponTable.Rows)
        {
            var w = catalog.Weapons[row.Key];
            var muzzles = w.GetComponentsInChildren<Transform>(true).Where(t => t.name == RangedWeapon.MuzzleName).ToList();
            // Comparing lists asks two things at once: a single transform bears the muzzle's name,
            // and it is the very one the gun refers to.
            if (w is RangedWeapon r) Assert.Equal([r.Muzzle!], muzzles);
            else Assert.Empty(muzzles);
            var grips = w.GetComponentsInChildren<IKPointOnGun>(true);
            Assert.Equal(row.LeftGrip != null ? 1 : 0, grips.Length);
            Assert.All(grips, g => Assert.False(g.enabled, $"{row.Key}'s grip would take the hero's hand from any holder"));
        }
        var eyes = (FireEyes)catalog.Weapons["FireEyes"];
        // Checked before the mirror test, which an X of zero would pass with both muzzles on the
        // same point. With 0.03 on one side the other must be at -0.03, with equal Y and Z.
        Assert.NotEqual(0f, eyes.Muzzle!.localPosition.X);
        Assert.Equal(eyes.Muzzle.localPosition with { X = -eyes.Muzzle.localPosition.X }, eyes.SecondMuzzle!.localPosition);
    }
}
