using System.Globalization;
using System.Numerics;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Traffic;

/// <summary>
/// The stored text of a graph: {"$type":"Game.Traffic.RoadPoint[]","$content":[...]}, each point written
/// in full where it is first reached ("$id") and referred to by "$ref" everywhere after, so links share
/// the very records of the array. Written depth first, a text nests as deep as the network is long, so
/// neither direction recurses per level.
/// </summary>
public static class RoadGraphText
{
    public const string ArrayTypeName = "Game.Traffic.RoadPoint[]";

    public static string Write(RoadPoint[] points)
    {
        var sb = new StringBuilder();
        var ids = new Dictionary<RoadPoint, int>(ReferenceEqualityComparer.Instance);
        sb.Append("{\"$type\":\"").Append(ArrayTypeName).Append("\",\"$content\":[");
        var stack = new Stack<(RoadPoint point, int next)>();
        for (int i = 0; i < points.Length; i++)
        {
            if (i > 0) sb.Append(',');
            if (!Open(sb, points[i], ids)) continue;
            stack.Push((points[i], 0));
            while (stack.Count > 0)
            {
                var (p, next) = stack.Pop();
                if (next > 0) CloseLink(sb, p.RoadLinks[next - 1]);
                if (next >= p.RoadLinks.Length) { Close(sb, p); continue; }
                if (next > 0) sb.Append(',');
                sb.Append("{\"Link\":");
                stack.Push((p, next + 1));
                var target = p.RoadLinks[next]?.Link;
                if (target == null) sb.Append("null");
                else if (Open(sb, target, ids)) stack.Push((target, 0));
            }
        }
        sb.Append("]}");
        return sb.ToString();
    }

    // Writes a reference and answers false, or opens the point's record up to its links and answers true.
    private static bool Open(StringBuilder sb, RoadPoint p, Dictionary<RoadPoint, int> ids)
    {
        if (ids.TryGetValue(p, out int id)) { sb.Append("{\"$ref\":\"").Append(id).Append("\"}"); return false; }
        id = ids.Count + 1;
        ids[p] = id;
        sb.Append("{\"$id\":\"").Append(id).Append("\",\"Point\":{\"x\":").Append(F(p.Point.X))
          .Append(",\"y\":").Append(F(p.Point.Y)).Append(",\"z\":").Append(F(p.Point.Z)).Append("},\"RoadLinks\":[");
        return true;
    }

    private static void CloseLink(StringBuilder sb, RoadLink? l) =>
        sb.Append(",\"SpacerLineWidth\":").Append(F(l?.SpacerLineWidth ?? 0f)).Append(",\"IsDebug\":").Append(l?.IsDebug == true ? "true" : "false").Append('}');

    private static void Close(StringBuilder sb, RoadPoint p) =>
        sb.Append("],\"LineCount\":").Append(p.LineCount.ToString(CultureInfo.InvariantCulture)).Append(",\"SpeedLimit\":").Append(F(p.SpeedLimit)).Append('}');

    private static string F(float f)
    {
        if (float.IsNaN(f)) f = 0f;
        else if (!float.IsFinite(f)) f = float.MaxValue;
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        return s.IndexOfAny(['.', 'E', 'e']) < 0 ? s + ".0" : s;
    }

    /// <summary>The points of a stored graph, shared objects restored as one; anything but a point array throws.</summary>
    public static RoadPoint[] Read(string text)
    {
        // The token reader builds the tree without recursing; the walk below keeps its own stack too.
        using var reader = new JsonTextReader(new StringReader(text)) { MaxDepth = null, FloatParseHandling = FloatParseHandling.Double, DateParseHandling = DateParseHandling.None };
        var root = JToken.ReadFrom(reader) as JObject ?? throw new InvalidCastException("A graph text holds an object at its root.");
        if ((string?)root["$type"] != ArrayTypeName || root["$content"] is not JArray items)
            throw new InvalidCastException($"A graph text must hold a {ArrayTypeName}.");
        var byId = new Dictionary<string, RoadPoint>(StringComparer.Ordinal);
        var result = new RoadPoint[items.Count];
        // Document order, as it was written: a nested definition is read whole before its parent's next link.
        var stack = new Stack<(JArray links, RoadPoint point, int next)>();
        for (int i = 0; i < items.Count; i++)
        {
            var root0 = items[i] as JObject ?? throw new InvalidDataException($"Point {i} is not an object.");
            result[i] = Resolve(root0, byId, out var links0);
            if (links0 != null) stack.Push((links0, result[i], 0));
            while (stack.Count > 0)
            {
                var (links, p, k) = stack.Pop();
                if (k >= links.Count) continue;
                stack.Push((links, p, k + 1));
                var l = links[k] as JObject ?? throw new InvalidDataException("A link is not an object.");
                RoadPoint? target = null;
                if (l["Link"] is JObject t)
                {
                    target = Resolve(t, byId, out var nested);
                    if (nested != null) stack.Push((nested, target, 0));
                }
                p.RoadLinks[k] = new RoadLink
                {
                    Link = target,
                    SpacerLineWidth = Number(l["SpacerLineWidth"], 0f),
                    IsDebug = l["IsDebug"]?.Type == JTokenType.Boolean && (bool)l["IsDebug"]!,
                };
            }
        }
        return result;
    }

    // A reference gives its point; a definition makes the point and hands back its links to read.
    private static RoadPoint Resolve(JObject o, Dictionary<string, RoadPoint> byId, out JArray? links)
    {
        links = null;
        if (o["$ref"] is { } r) return byId.TryGetValue((string?)r ?? "", out var known) ? known : throw new InvalidDataException($"Unknown reference {r}.");
        var p = new RoadPoint();
        if (o["$id"] is { } id) byId[(string?)id ?? ""] = p;
        var pt = o["Point"] as JObject;
        p.Point = new Vector3(Number(pt?["x"], float.NaN), Number(pt?["y"], float.NaN), Number(pt?["z"], float.NaN));
        p.LineCount = o["LineCount"]?.Type == JTokenType.Integer ? (int)Math.Clamp((long)o["LineCount"]!, int.MinValue, int.MaxValue) : 1;
        p.SpeedLimit = Number(o["SpeedLimit"], RoadPoint.NoSpeedLimit);
        links = o["RoadLinks"] as JArray ?? [];
        p.RoadLinks = new RoadLink[links.Count];
        return p;
    }

    private static float Number(JToken? t, float fallback) => t?.Type is JTokenType.Float or JTokenType.Integer ? (float)(double)t : fallback;

    /// <summary>What <see cref="Cure"/> changed in one graph.</summary>
    public readonly record struct Repairs(int DroppedPoints, int DroppedLinks, int AddedReverses, int LaneCounts, int SpeedLimits)
    {
        public bool Any => DroppedPoints + DroppedLinks + AddedReverses + LaneCounts + SpeedLimits > 0;
        public override string ToString() =>
            $"{DroppedPoints} points off the map, {DroppedLinks} dangling or self links, {AddedReverses} reverses added, {LaneCounts} lane counts raised to 1, {SpeedLimits} speed limits cleared";
    }

    /// <summary>
    /// Makes a loaded graph hold to what traffic relies on: finite points, links only to other points of the
    /// array, every link with a reverse, at least one lane, a speed limit that is a limit.
    /// </summary>
    public static RoadPoint[] Cure(RoadPoint[] loaded, out Repairs repairs)
    {
        int points = 0, links = 0, reverses = 0, lanes = 0, limits = 0;
        var kept = new List<RoadPoint>(loaded.Length);
        foreach (var p in loaded)
        {
            if (p != null && float.IsFinite(p.Point.X) && float.IsFinite(p.Point.Y) && float.IsFinite(p.Point.Z)) kept.Add(p);
            else points++;
        }
        var members = new HashSet<RoadPoint>(kept, ReferenceEqualityComparer.Instance);
        var extra = new Dictionary<RoadPoint, List<RoadLink>>(ReferenceEqualityComparer.Instance);
        foreach (var p in kept)
        {
            if (p.LineCount < 1) { p.LineCount = 1; lanes++; }
            if (float.IsNaN(p.SpeedLimit) || p.SpeedLimit < 0f || float.IsPositiveInfinity(p.SpeedLimit)) { p.SpeedLimit = RoadPoint.NoSpeedLimit; limits++; }
            int before = p.RoadLinks.Length;
            p.RoadLinks = [.. p.RoadLinks.Where(l => l?.Link != null && !ReferenceEquals(l.Link, p) && members.Contains(l.Link))];
            links += before - p.RoadLinks.Length;
        }
        foreach (var p in kept)
            foreach (var l in p.RoadLinks)
            {
                var b = l.Link!;
                if (b.RoadLinks.Any(x => ReferenceEquals(x.Link, p)) || (extra.TryGetValue(b, out var e) && e.Any(x => ReferenceEquals(x.Link, p)))) continue;
                if (!extra.TryGetValue(b, out var list)) extra[b] = list = new List<RoadLink>();
                list.Add(new RoadLink { Link = p, SpacerLineWidth = float.IsFinite(l.SpacerLineWidth) ? l.SpacerLineWidth : 0f });
                reverses++;
            }
        foreach (var (p, list) in extra) p.RoadLinks = [.. p.RoadLinks, .. list];
        repairs = new Repairs(points, links, reverses, lanes, limits);
        return [.. kept];
    }
}
