using Cityborne.Engine;
using Game.Character.CharacterController;
using Newtonsoft.Json.Linq;

namespace Cityborne.Content.Npc;

/// <summary>
/// The authored faction table, read from "Npc/Factions": the relations between NPC factions and the
/// player's standing with each when nothing is saved. Entries naming an unknown faction or a relation
/// other than the three are skipped, with one warning.
/// </summary>
public static class FactionsData
{
    public const string ResourcePath = "Npc/Factions";

    public sealed record Table(List<NpcRelations> Relations, List<PlayerRelations> Defaults);

    public static Table Load() => Parse(Resources.Load<TextAsset>(ResourcePath)?.text);

    public static Table Parse(string? json)
    {
        var table = new Table(new(), new());
        int skipped = 0;
        JObject? root = null;
        try { root = string.IsNullOrWhiteSpace(json) ? null : JObject.Parse(json); }
        catch (Newtonsoft.Json.JsonException) { }
        if (root == null)
        {
            Debug.LogWarning($"Factions: no readable table at {ResourcePath}; every side is neutral.");
            return table;
        }
        foreach (var e in root["NpcRelationsList"] as JArray ?? [])
        {
            if (e is JObject o && Named(o["FirstFaction"], out Faction a) && Named(o["SecondFaction"], out Faction b) && Named(o["TheirRelations"], out Relations r))
                table.Relations.Add(new NpcRelations(a, b, r));
            else skipped++;
        }
        foreach (var e in root["PlayerDefaultRelations"] as JArray ?? [])
        {
            if (e is JObject o && Named(o["NpcFaction"], out Faction f) && o["RelationValue"] is JValue { Type: JTokenType.Integer or JTokenType.Float } v
                && float.IsFinite(v.Value<float>()))
                table.Defaults.Add(new PlayerRelations(f, v.Value<float>()));
            else skipped++;
        }
        if (skipped > 0) Debug.LogWarning($"Factions: {skipped} entries of {ResourcePath} name no known faction, relation or standing and are skipped.");
        return table;
    }

    /// <summary>Only the names themselves: a number would let any value through the enumeration.</summary>
    private static bool Named<T>(JToken? token, out T value) where T : struct, Enum
    {
        value = default;
        return token is JValue { Type: JTokenType.String } s && Enum.TryParse(s.Value<string>(), false, out value)
            && Enum.IsDefined(value) && !char.IsDigit(s.Value<string>()![0]) && s.Value<string>()![0] != '-';
    }
}
