using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.Managers;

namespace Game.Weapons;

/// <summary>Whether a weapon's owner spares a victim, and the player's multiplier stats.</summary>
public static class WeaponRelations
{
    /// <summary>The factions' relation, owner first; neutral in a scene without factions.</summary>
    public static bool Friendly(HitEntity? owner, HitEntity? victim) =>
        owner != null && victim != null && FactionsManager.InstanceOrNull is { } f && f.GetRelations(owner.Faction, victim.Faction) == Relations.Friendly;

    /// <summary>A multiplier stat of the player; one he has no entry for multiplies by 1, not 0.</summary>
    public static float StatMultiplier(Player player, StatsList stat)
    {
        float v = player.stats.GetPlayerStat(stat);
        return v > 0f ? v : 1f;
    }
}
