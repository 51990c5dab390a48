using Game.Character.CharacterController;

namespace Game.Weapons;

/// <summary>Whether a weapon's owner spares a victim: the factions' relation, owner first; neutral in a scene without factions.</summary>
public static class WeaponRelations
{
    public static bool Friendly(HitEntity? owner, HitEntity? victim) =>
        owner != null && victim != null && FactionsManager.InstanceOrNull is { } f && f.GetRelations(owner.Faction, victim.Faction) == Relations.Friendly;
}
