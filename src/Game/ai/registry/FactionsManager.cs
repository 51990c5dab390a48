using System.Globalization;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Game.Managers;

/// <summary>
/// The faction model of the gameplay scene: relations between any two sides, the player's standing
/// with each faction (saved, but for the police and civilians), the crimes that lower it and the
/// wanted level shown as stars.
/// </summary>
public sealed class FactionsManager : Script
{
    public const string PlayerRelationsFactionsArrayName = "PlayerRelationsFactions";
    public const string PlayerRelationsValuesArrayName = "PlayerRelationsValues";
    public const float PolliceAttentionTime = 20f;
    public const float PoliceRelationWarmingValue = 0.5f;
    public const string NotInitializedMessage = "FactionsManager is not initialized";
    public const int MaxStars = 5;

    public List<PlayerRelations> PlayerDefaultRelations = new();
    public List<NpcRelations> NpcRelationsList = new();
    public Slider? CopRelationSlider;
    public Slider? CopRelationSubSlider;

    [NotCopied] private readonly List<PlayerRelations> playerRelationsList = new();
    [NotCopied] private readonly List<HitEntity> victimsList = new();
    [NotCopied] private SlowUpdateProc? slowUpdateProc;
    [NotCopied] private float lastCrimeTime;
    private static readonly Faction[] ignoredFactionsToSave = [Faction.Police, Faction.Civilian];

    public static FactionsManager Instance => HostSingleton<FactionsManager>.Get() ?? throw new InvalidOperationException(NotInitializedMessage);
    public static FactionsManager? InstanceOrNull => HostSingleton<FactionsManager>.Get();

    public IReadOnlyList<PlayerRelations> PlayerRelationsList => playerRelationsList;
    public float LastCrimeTime => lastCrimeTime;

    /// <summary>Raised after the police standing changed, with the stars it now shows.</summary>
    public event Action<int>? WantedLevelChanged;

    protected override void Awake()
    {
        HostSingleton<FactionsManager>.Publish(this);
        if (CopRelationSubSlider != null) { CopRelationSubSlider.maxValue = PlayerRelations.FriendlyRelationsTreshold; CopRelationSubSlider.value = 0f; }
        if (CopRelationSlider != null) { CopRelationSlider.maxValue = MaxStars; CopRelationSlider.value = 0f; }
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, 1f);
        lastCrimeTime = Time.time;
        LoadPlayerRelations();
        LoadDefaultFactionsValues();
    }

    protected override void OnDestroy() => HostSingleton<FactionsManager>.Clear(this);

    protected override void FixedUpdate() => slowUpdateProc?.ProceedOnFixedUpdate();

    // ---- relations ------------------------------------------------------------------------------

    public Relations GetRelations(Faction entityFaction, Faction targetFaction)
    {
        if (entityFaction == Faction.NoneFaction || targetFaction == Faction.NoneFaction) return Relations.Neutral;
        if (entityFaction == targetFaction) return Relations.Friendly;
        if (entityFaction == Faction.Player) return GetPlayerRelations(targetFaction);
        if (targetFaction == Faction.Player) return GetPlayerRelations(entityFaction);
        return GetNpcRelations(entityFaction, targetFaction);
    }

    public Relations GetPlayerRelations(Faction faction) => FindPlayerRelations(faction).CurrentRelations;

    public float GetPlayerRelationsValue(Faction faction) => FindPlayerRelations(faction).RelationValue;

    public float GetPlayerRelationNormalized(Faction faction) => GetPlayerRelationsValue(faction) / PlayerRelations.FriendlyRelationsTreshold;

    public Relations GetNpcRelations(Faction firstFac, Faction secondFac)
    {
        foreach (var pair in NpcRelationsList)
            if (pair.Pairs(firstFac, secondFac)) return pair.TheirRelations;
        NpcRelationsList.Add(new NpcRelations(firstFac, secondFac, Relations.Neutral));
        return Relations.Neutral;
    }

    public PlayerRelations FindPlayerRelations(Faction faction)
    {
        foreach (var r in playerRelationsList)
            if (r.NpcFaction == faction) return r;
        var created = new PlayerRelations(faction, 0f);
        playerRelationsList.Add(created);
        return created;
    }

    public void ChangePlayerRelations(Faction faction, float value)
    {
        FindPlayerRelations(faction).ChangeRelationValue(value);
        if (faction == Faction.Police) UpdateCopRelationSlider();
    }

    public void ChangePlayerRelations(Faction faction, Relations newRelations)
    {
        FindPlayerRelations(faction).CurrentRelations = newRelations;
        if (faction == Faction.Police) UpdateCopRelationSlider();
    }

    public void ChangeFriendlyFactionsRelation(Faction rootFaction, float amount) =>
        ForEachFriendOf(rootFaction, f => ChangePlayerRelations(f, amount));

    public void ChangeFriendlyFactionsRelation(Faction rootFaction, Relations newRelations) =>
        ForEachFriendOf(rootFaction, f => ChangePlayerRelations(f, newRelations));

    private void ForEachFriendOf(Faction root, Action<Faction> change)
    {
        // By index: a change never adds pairs, but a listener might look one up.
        for (int i = 0; i < NpcRelationsList.Count; i++)
        {
            var pair = NpcRelationsList[i];
            if (pair.TheirRelations != Relations.Friendly || pair.FirstFaction == pair.SecondFaction) continue;
            if (pair.FirstFaction == root) change(pair.SecondFaction);
            else if (pair.SecondFaction == root) change(pair.FirstFaction);
        }
    }

    // ---- crimes and the wanted level ------------------------------------------------------------

    public void CommitedACrime()
    {
        if (GetPlayerRelations(Faction.Police) != Relations.Hostile)
        {
            ChangePlayerRelations(Faction.Police, -1f);
            ChangeFriendlyFactionsRelation(Faction.Police, -1f);
        }
        lastCrimeTime = Time.time;
    }

    /// <summary>A hit on a police-friendly human is a crime once for as long as its object is in use.</summary>
    public void PlayerAttackHuman(HitEntity victim)
    {
        if (victim == null || victimsList.Contains(victim)) return;
        if (GetNpcRelations(victim.Faction, Faction.Police) != Relations.Friendly) return;
        victimsList.Add(victim);
        CommitedACrime();
        PoolManager.InstanceOrNull?.AddBeforeReturnEvent(victim, _ => victimsList.Remove(victim));
    }

    /// <summary>The stars shown: at most <see cref="MaxStars"/>.</summary>
    public int WantedStars => Math.Min(MaxStars, StarsFor(GetPlayerRelationsValue(Faction.Police)));

    /// <summary>Whole stars of a standing's magnitude, one per <see cref="PlayerRelations.OneStarWeight"/>.</summary>
    public static int StarsFor(float standing) => (int)(MathF.Abs(standing) / PlayerRelations.OneStarWeight);

    public void UpdateCopRelationSlider()
    {
        float standing = GetPlayerRelationsValue(Faction.Police);
        if (CopRelationSubSlider != null) CopRelationSubSlider.value = MathF.Abs(standing);
        if (CopRelationSlider != null) CopRelationSlider.value = StarsFor(standing);
        WantedLevelChanged?.Invoke(WantedStars);
    }

    /// <summary>The police lose attention: 20 s after the last crime a negative standing warms up a step a second, up to 0.</summary>
    private void SlowUpdate()
    {
        if (Time.time - lastCrimeTime <= PolliceAttentionTime) return;
        float standing = GetPlayerRelationsValue(Faction.Police);
        if (standing >= 0f) return;
        float step = MathF.Min(PoliceRelationWarmingValue, -standing);
        ChangePlayerRelations(Faction.Police, step);
        ChangeFriendlyFactionsRelation(Faction.Police, step);
    }

    // ---- saved standing -------------------------------------------------------------------------

    private static bool IsIgnored(Faction f) => Array.IndexOf(ignoredFactionsToSave, f) >= 0;

    public void SavePlayerRelations()
    {
        var factions = new List<int>();
        var values = new List<float>();
        foreach (var r in playerRelationsList)
        {
            if (IsIgnored(r.NpcFaction)) continue;
            factions.Add((int)r.NpcFaction);
            values.Add(r.RelationValue);
        }
        BaseProfile.StoreArray(factions.ToArray(), PlayerRelationsFactionsArrayName);
        BaseProfile.StoreArray(values.ToArray(), PlayerRelationsValuesArrayName);
    }

    /// <summary>
    /// Restores the saved standings over the two arrays' common length. A damaged array leaves the
    /// list as it was, with one warning; an unknown faction or a non-finite standing is skipped.
    /// </summary>
    public void LoadPlayerRelations()
    {
        var factions = ReadSavedArray(PlayerRelationsFactionsArrayName);
        if (factions == null || factions.Length == 0) return;
        var values = ReadSavedArray(PlayerRelationsValuesArrayName);
        if (values == null || values.Length == 0 || HasGaps(factions) || HasGaps(values))
        {
            Debug.LogWarning("FactionsManager: the saved standings are damaged; the defaults are used.");
            return;
        }
        playerRelationsList.Clear();
        int n = Math.Min(factions.Length, values.Length);
        for (int i = 0; i < n; i++)
        {
            double f = factions[i]!.Value;
            float v = (float)values[i]!.Value;
            if (f != Math.Floor(f) || f < int.MinValue || f > int.MaxValue || !Enum.IsDefined((Faction)(int)f) || !float.IsFinite(v)) continue;
            var faction = (Faction)(int)f;
            if (IsIgnored(faction)) continue;
            playerRelationsList.Add(new PlayerRelations(faction, v));
        }
    }

    /// <summary>Every default faction the list lacks gets a copy of its authored record.</summary>
    public void LoadDefaultFactionsValues()
    {
        foreach (var d in PlayerDefaultRelations)
        {
            bool present = false;
            foreach (var r in playerRelationsList) present |= r.NpcFaction == d.NpcFaction;
            if (!present) playerRelationsList.Add(d.Copy());
        }
    }

    public static void ClearPlayerRelations()
    {
        BaseProfile.ClearArray(PlayerRelationsFactionsArrayName);
        BaseProfile.ClearArray(PlayerRelationsValuesArrayName);
    }

    private static bool HasGaps(double?[] a) => Array.IndexOf(a, null) >= 0;

    /// <summary>The stored numbers; an element that is missing or not a number reads as null. Null when nothing is stored.</summary>
    private static double?[]? ReadSavedArray(string key)
    {
        var count = ReadNumber(key + BaseProfile.ArrayLengthInteline);
        if (count is not { } c || c < 1 || c != Math.Floor(c)) return null;
        // A count far beyond anything saved is damage too; the elements would all be missing.
        int n = (int)Math.Min(c, 4096);
        var result = new double?[n];
        for (int i = 0; i < n; i++) result[i] = ReadNumber(key + i.ToString(CultureInfo.InvariantCulture));
        return result;
    }

    private static double? ReadNumber(string key)
    {
        if (!BaseProfile.HasKey(key)) return null;
        try
        {
            var decoded = BrakkanSerializier.JSONDeserialize(AppPreferences.GetString(BaseProfile.StoreKey(key)));
            return decoded switch
            {
                sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal =>
                    Convert.ToDouble(decoded, CultureInfo.InvariantCulture),
                // The writer spells the non-finite floats as text; they read back as numbers and are skipped later.
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => null,
            };
        }
        catch (Exception e) when (BaseProfile.IsDecodeFailure(e)) { return null; }
    }
}
