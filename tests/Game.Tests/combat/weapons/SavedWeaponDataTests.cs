/*
 * Feeds broken stored values to the auto-aim switch and the loadout, and checks that loading falls
 * back to a default instead of failing.
 */
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Shop;

namespace Cityborne.Game.Tests.combat.weapons;

public class SavedWeaponDataTests
{
    /// <summary>
    /// One value cannot be parsed at all; the other is valid JSON of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("\"maybe\"")]
    public void A_damaged_auto_aim_switch_reads_on_and_a_damaged_loadout_the_starter_one_with_a_warning(string damage)
    {
        using var f = new WeaponsFixture();
        AppPreferences.SetString(BaseProfile.StoreKey("AutoAim"), damage);
        AppPreferences.SetString(BaseProfile.StoreKey(Loadout.ProfileKey), damage);
        // Starts from false, so a true afterwards can only come from LoadAutoAim.
        f.Targets.UseAutoAim = false;
        f.Targets.LoadAutoAim();
        Assert.True(f.Targets.UseAutoAim);

        var starter = new Loadout();
        starter.Weapons["WeaponSlot0"] = 42;
        // Starter is static, so the finally block must put it back or later tests would get this
        // loadout.
        var before = PlayerStoreProfile.Starter;
        PlayerStoreProfile.Starter = () => starter;
        try
        {
            Assert.Same(starter, PlayerStoreProfile.LoadLoadout());
            Assert.True(f.Logs.Contains(LogType.Warning, "loadout"));
        }
        finally { PlayerStoreProfile.Starter = before; }
    }
}
