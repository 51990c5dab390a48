using Cityborne.Content.Combat;
using Game.Character.CharacterController;
using Game.Weapons;

namespace Cityborne.Content.Tests.Combat;

public class WeaponTableTests
{
    [Fact]
    public void Every_authored_row_is_sound_and_the_hero_has_a_slot_for_each_with_fists_first_and_a_melee_slot_next()
    {
        Assert.All(WeaponTable.Rows, r => Assert.Empty(WeaponTable.Check(r)));
        Assert.Equal(WeaponTable.Rows.Length + 1, WeaponTable.HeroSlots.Length);
        Assert.Equal((WeaponSlotTypes.None, WeaponSlotTypes.Melee), (WeaponTable.HeroSlots[0], WeaponTable.HeroSlots[1]));
        Assert.Equal(WeaponTable.Rows.Length, WeaponTable.Rows.Select(r => r.ItemId).Distinct().Count());
    }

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
        Assert.Contains(found, f => f.Contains(fault, StringComparison.OrdinalIgnoreCase));
    }
}
