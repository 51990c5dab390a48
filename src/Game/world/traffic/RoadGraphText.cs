using System.Globalization;
using System.Numerics;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Traffic;

/// <summary>
/// The stored text of a graph: {"$type":"Game.Traffic.RoadPoint[]","$content":[...]}, each point written
/// in full where it is first reached ("$id") and referred to by "$ref" everywhere after, so links share
/// the very records of the array. The profile serializer has no reference tags yet; this keeps the format.
/// </summary>
public static class RoadGraphText
{
    public const string ArrayTypeName = "Game.Traffic.RoadPoint[]";

    public static string Write(RoadPoint[] points)
    {
        var sb = new StringBuilder();
        var ids = new Dictionary<RoadPoint, int>(ReferenceEqualityComparer.Instance);
        sb.Append("{\"$type\":\"").Append(ArrayTypeName).Append("\",\"$content\":[");
        for (int i = 0; i < points.Length; i++)
        {
            if (i > 0) sb.Append(',');
            WritePoint(sb, points[i], ids);
        }
        sb.Append("]}");
        return sb.ToString();
    }

    private static void WritePoint(StringBuilder sb, RoadPoint p, Dictionary<RoadPoint, int> ids)
    {
        if (ids.TryGetValue(p, out int id)) { sb.Append("{\"$ref\":\"").Append(id).Append("\"}"); return; }
        id = ids.Count + 1;
        ids[p] = id;
        sb.Append("{\"$id\":\"").Append(id).Append("\",\"Point\":{\"x\":").Append(F(p.Point.X))
          .Append(",\"y\":").Append(F(p.Point.Y)).Append(",\"z\":").Append(F(p.Point.Z)).Append("},\"RoadLinks\":[");
        for (int k = 0; k < p.RoadLinks.Length; k++)
        {
            if (k > 0) sb.Append(',');
            var l = p.RoadLinks[k];
            sb.Append("{\"Link\":");
            if (l.Link == null) sb.Append("null"); else WritePoint(sb, l.Link, ids);
            sb.Append(",\"SpacerLineWidth\":").Append(F(l.SpacerLineWidth)).Append(",\"IsDebug\":").Append(l.IsDebug ? "true" : "false").Append('}');
        }
        sb.Append("],\"LineCount\":").Append(p.LineCount.ToString(CultureInfo.InvariantCulture))
          .Append(",\"SpeedLimit\":").Append(F(p.SpeedLimit)).Append('}');
    }

    private static string F(float f)
    {
        if (!float.IsFinite(f)) f = float.MaxValue;
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        return s.IndexOfAny(['.', 'E', 'e']) < 0 ? s + ".0" : s;
    }

    /// <summary>The points of a stored graph, shared objects restored as one; anything but a point array throws.</summary>
    public static RoadPoint[] Read(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text)) { MaxDepth = null, FloatParseHandling = FloatParseHandling.Double };
        var root = JToken.ReadFrom(reader) as JObject ?? throw new InvalidCastException("A graph text holds an object at its root.");
        if ((string?)root["$type"] != ArrayTypeName || root["$content"] is not JArray items)
            throw new InvalidCastException($"A graph text must hold a {ArrayTypeName}.");
        var byId = new Dictionary<string, RoadPoint>(StringComparer.Ordinal);
        var result = new RoadPoint[items.Count];
        for (int i = 0; i < items.Count; i++) result[i] = ReadPoint((JObject)items[i], byId);
        return result;
    }

    private static RoadPoint ReadPoint(JObject o, Dictionary<string, RoadPoint> byId)
    {
        if (o["$ref"] is { } r) return byId.TryGetValue((string)r!, out var known) ? known : throw new InvalidDataException($"Unknown reference {r}.");
        var p = new RoadPoint();
        if (o["$id"] is { } id) byId[(string)id!] = p;
        var pt = (JObject)o["Point"]!;
        p.Point = new Vector3((float)pt["x"]!, (float)pt["y"]!, (float)pt["z"]!);
        p.LineCount = (int?)o["LineCount"] ?? 1;
        p.SpeedLimit = (float?)o["SpeedLimit"] ?? RoadPoint.NoSpeedLimit;
        var links = (JArray?)o["RoadLinks"] ?? [];
        p.RoadLinks = new RoadLink[links.Count];
        for (int k = 0; k < links.Count; k++)
        {
            var l = (JObject)links[k];
            p.RoadLinks[k] = new RoadLink
            {
                Link = l["Link"] is JObject t ? ReadPoint(t, byId) : null,
                SpacerLineWidth = (float?)l["SpacerLineWidth"] ?? 0f,
                IsDebug = (bool?)l["IsDebug"] ?? false,
            };
        }
        return p;
    }
}
