namespace Game.Character.Superpowers;

/// <summary>Per-kind push multipliers, shared by the super kick and the explosions.</summary>
[Serializable]
public sealed class ForceMultipliers
{
    /// <summary>Targets of no kind of their own.</summary>
    public float none = 1.5f;
    public float car = 2f;
    public float motorcycle = 1.5f;
    public float human = 5f;
    public float ragdoll = 5f;
    /// <summary>Breakable props.</summary>
    public float PDO = 1.5f;
    public float hevyVehicle = 0.3f;
}
