/*
 * Answers how two factions stand by sending each query to one of two lists: the player's numeric
 * standing per faction, or a table of NPC pairs. GetRelations settles the trivial cases itself and
 * passes the rest on. Both lookups scan linearly and append a neutral entry on a miss, so a query
 * can grow a list. Awake publishes the manager and then merges the default standings.
 */
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.CharacterController;

public enum Relations { Friendly = 0, Neutral = 1, Hostile = 2 }

/// <summary>The player's standing with one faction.</summary>
[Serializable]
public sealed class PlayerRelations
{
    public const float HostileRelationsTreshold = -10f;
    public const float FriendlyRelationsTreshold = 10f;
    public const float OneStarWeight = 2f;

    public Faction NpcFaction;
    public float RelationValue;

    public Relations CurrentRelations
    {
        // Both thresholds are inclusive: -10 is already Hostile and 10 already Friendly, while
        // -9.9 and 9.9 are Neutral.
        get => RelationValue <= HostileRelationsTreshold ? Relations.Hostile
            : RelationValue >= FriendlyRelationsTreshold ? Relations.Friendly : Relations.Neutral;
        // Overwrites the number with the edge of the band, so setting Hostile on a standing of -35
        // raises it to -10.
        set
        {
            switch (value)
            {
                case Relations.Friendly: RelationValue = FriendlyRelationsTreshold; break;
                case Relations.Neutral: RelationValue = 0f; break;
                case Relations.Hostile: RelationValue = HostileRelationsTreshold; break;
            }
        }
    }

    public void ChangeRelationValue(float delta) => RelationValue += delta;
}

/// <summary>How two NPC factions stand towards each other, in both directions.</summary>
[Serializable]
public sealed class NpcRelations
{
    public Faction FirstFaction, SecondFaction;
    /// <summary>
    /// Set explicitly because the enum's zero value is Friendly.
    /// </summary>
    public Relations TheirRelations = Relations.Neutral;
}

/// <summary>Who is friends with whom: the player's standing per faction and the table between NPC factions.</summary>
public sealed class FactionsManager : Script
{
    public const string NotInitializedMessage = "FactionsManager is not initialized";

    public List<PlayerRelations> PlayerDefaultRelations = new();
    public List<NpcRelations> NpcRelationsList = new();
    [NotCopied] public List<PlayerRelations> playerRelationsList = new();

    public static FactionsManager Instance => InstanceOrNull ?? throw new InvalidOperationException(NotInitializedMessage);
    public static FactionsManager? InstanceOrNull => HostSingleton<FactionsManager>.Get();

    protected override void Awake()
    {
        HostSingleton<FactionsManager>.TryPublish(this);
        LoadDefaultFactionsValues();
    }

    protected override void OnDestroy() => HostSingleton<FactionsManager>.Clear(this);

    public Relations GetRelations(Faction entityFaction, Faction targetFaction)
    {
        // The order of these tests matters: None against None is Neutral only because this comes
        // before the equality test, and Player against Player ends as Friendly without touching
        // the player's list.
        if (entityFaction == Faction.NoneFaction || targetFaction == Faction.NoneFaction) return Relations.Neutral;
        if (entityFaction == targetFaction) return Relations.Friendly;
        if (entityFaction == Faction.Player) return GetPlayerRelations(targetFaction);
        if (targetFaction == Faction.Player) return GetPlayerRelations(entityFaction);
        return GetNpcRelations(entityFaction, targetFaction);
    }

    public Relations GetPlayerRelations(Faction faction) => FindPlayerRelations(faction).CurrentRelations;

    public Relations GetNpcRelations(Faction firstFac, Faction secondFac)
    {
        foreach (var r in NpcRelationsList)
            if ((r.FirstFaction == firstFac && r.SecondFaction == secondFac) || (r.FirstFaction == secondFac && r.SecondFaction == firstFac))
                return r.TheirRelations;
        // Reached only after the scan has ended, since adding to a list while enumerating it
        // throws.
        NpcRelationsList.Add(new NpcRelations { FirstFaction = firstFac, SecondFaction = secondFac });
        return Relations.Neutral;
    }

    /// <summary>
    /// Returns the stored entry itself, so a change made through it shows in the next GetRelations
    /// call.
    /// </summary>
    public PlayerRelations FindPlayerRelations(Faction faction)
    {
        foreach (var r in playerRelationsList) if (r.NpcFaction == faction) return r;
        var added = new PlayerRelations { NpcFaction = faction };
        playerRelationsList.Add(added);
        return added;
    }

    public void LoadDefaultFactionsValues()
    {
        // An entry already present wins over its default, and a second call adds nothing for the
        // same factions. If the defaults name a faction twice, the first is kept.
        foreach (var d in PlayerDefaultRelations)
            if (!playerRelationsList.Exists(r => r.NpcFaction == d.NpcFaction)) playerRelationsList.Add(d);
    }

}
