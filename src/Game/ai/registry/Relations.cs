/*
 * Holds the relation data: a stance enum, the player's numeric standing with a faction, and a
 * stance shared by a pair of NPC factions. The player's stance is computed from the number on each
 * read, whereas the NPC stance is stored directly.
 */
namespace Game.Character.CharacterController;

/// <summary>How two sides stand with each other.</summary>
public enum Relations
{
    Friendly = 0,
    Neutral = 1,
    Hostile = 2,
}

/// <summary>The player's standing with one faction: a number that crimes lower and rewards raise, not clamped.</summary>
[Serializable]
public sealed class PlayerRelations
{
    public const float HostileRelationsTreshold = -10f;
    public const float FriendlyRelationsTreshold = 10f;
    public const float OneStarWeight = 2f;

    public Faction NpcFaction;
    public float RelationValue;

    public PlayerRelations() { }

    public PlayerRelations(Faction faction, float value)
    {
        NpcFaction = faction;
        RelationValue = value;
    }

    /// <summary>
    /// Reading maps the number to a band with inclusive edges, so 10 is Friendly and 9.9 Neutral.
    /// Writing discards the exact number: Friendly turns 25 into 10.
    /// </summary>
    public Relations CurrentRelations
    {
        get => RelationValue <= HostileRelationsTreshold ? Relations.Hostile
            : RelationValue >= FriendlyRelationsTreshold ? Relations.Friendly
            : Relations.Neutral;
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

    /// <summary>
    /// Gives an independent object, so ChangeRelationValue on the copy leaves this standing alone.
    /// </summary>
    public PlayerRelations Copy() => new(NpcFaction, RelationValue);
}

/// <summary>An authored relation between two NPC factions; it holds in both directions.</summary>
[Serializable]
public sealed class NpcRelations
{
    public Faction FirstFaction;
    public Faction SecondFaction;
    public Relations TheirRelations = Relations.Neutral;

    public NpcRelations() { }

    public NpcRelations(Faction first, Faction second, Relations relations)
    {
        FirstFaction = first;
        SecondFaction = second;
        TheirRelations = relations;
    }

    /// <summary>
    /// Matches in either order, so a Gang and Police entry also answers for Police and Gang.
    /// </summary>
    public bool Pairs(Faction a, Faction b) => (FirstFaction == a && SecondFaction == b) || (FirstFaction == b && SecondFaction == a);
}
