/*
 * Stores a road network as JSON text, loads it back and repairs what was loaded. Write gives each
 * point an id on first reaching it, and Read resolves later references through a table of those
 * ids, so cycles and shared points survive the round trip. Both walk the links with a stack of
 * their own, because one branch can nest through the whole network. Read checks only the form of
 * the text and can return points with NaN coordinates or links without a target; Cure is a
 * separate call that removes these, and it changes the loaded points in place.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Newtonsoft.Json;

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
        // Points are matched by reference, so two separate points with equal contents still get an
        // id each.
        var ids = new Dictionary<RoadPoint, int>(ReferenceEqualityComparer.Instance);
        sb.Append("{\"$type\":\"").Append(ArrayTypeName).Append("\",\"$content\":[");
        // Each entry is an open point and the index of its next link. With A and B linked both
        // ways, A opens as id 1, its link opens B as id 2, and B's link back becomes a reference
        // to 1; then B closes, A's link closes and A closes. B's own place in the array is then
        // just a reference to 2.
        var stack = new Stack<(RoadPoint point, int next)>();
        for (int i = 0; i < points.Length; i++)
        {
            if (i > 0) sb.Append(',');
            if (!Open(sb, points[i], ids)) continue;
            stack.Push((points[i], 0));
            while (stack.Count > 0)
            {
                var (p, next) = stack.Pop();
                // Coming back to a point with next above zero means the target of the previous
                // link is fully written, so that link's remaining fields can follow.
                if (next > 0) CloseLink(sb, p.RoadLinks[next - 1]);
                if (next >= p.RoadLinks.Length) { Close(sb, p); continue; }
                if (next > 0) sb.Append(',');
                sb.Append("{\"Link\":");
                // The point goes back on the stack before its target does, so the target is
                // finished first and the point resumes at the following link.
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
        // The id is entered before any links are written; a loop leading back here then finds it
        // and ends in a reference instead of going round forever.
        id = ids.Count + 1;
        ids[p] = id;
        sb.Append("{\"$id\":\"").Append(id).Append("\",\"Point\":{\"x\":").Append(F(p.Point.X))
          .Append(",\"y\":").Append(F(p.Point.Y)).Append(",\"z\":").Append(F(p.Point.Z)).Append("},\"RoadLinks\":[");
        return true;
    }

    /// <summary>
    /// A null entry in RoadLinks is written as a link with a null target, zero width and no debug
    /// flag, which Cure drops after loading.
    /// </summary>
    private static void CloseLink(StringBuilder sb, RoadLink? l) =>
        sb.Append(",\"SpacerLineWidth\":").Append(F(l?.SpacerLineWidth ?? 0f)).Append(",\"IsDebug\":").Append(l?.IsDebug == true ? "true" : "false").Append('}');

    private static void Close(StringBuilder sb, RoadPoint p) =>
        sb.Append("],\"LineCount\":").Append(p.LineCount.ToString(CultureInfo.InvariantCulture)).Append(",\"SpeedLimit\":").Append(F(p.SpeedLimit)).Append('}');

    private static string F(float f)
    {
        // JSON has no standard form for NaN or infinity, so they are replaced by finite numbers
        // here.
        if (float.IsNaN(f)) f = 0f;
        else if (!float.IsFinite(f)) f = float.MaxValue;
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        // A whole number gets a decimal part, 5 becoming 5.0, so that it is read back as a float
        // token.
        return s.IndexOfAny(['.', 'E', 'e']) < 0 ? s + ".0" : s;
    }

    /// <summary>The points of a stored graph, shared objects restored as one; anything but a point array throws.</summary>
    public static RoadPoint[] Read(string text)
    {
        // Read as a token stream: a tree of the whole text cost ten times the reading, most of it in allocations.
        var names = new DefaultJsonNameTable();
        foreach (var n in (string[])["$type", "$content", "$id", "$ref", "Point", "x", "y", "z", "RoadLinks", "Link", "SpacerLineWidth", "IsDebug", "LineCount", "SpeedLimit"]) names.Add(n);
        // The depth limit is off because nesting grows with the network, and a long valid graph
        // would otherwise be refused. Date parsing is off so that a string resembling a date stays
        // a string.
        using var reader = new JsonTextReader(new StringReader(text))
        {
            MaxDepth = null, FloatParseHandling = FloatParseHandling.Double, DateParseHandling = DateParseHandling.None, PropertyNameTable = names,
        };
        if (Next(reader) != JsonToken.StartObject) throw new InvalidCastException("A graph text holds an object at its root.");
        string? type = null;
        List<RoadPoint>? content = null;
        while (Next(reader) == JsonToken.PropertyName)
        {
            var name = (string)reader.Value!;
            Next(reader);
            if (name == "$type")
            {
                type = reader.TokenType == JsonToken.String ? (string)reader.Value! : null;
                if (type != ArrayTypeName) throw new InvalidCastException($"A graph text must hold a {ArrayTypeName}.");
            }
            else if (name == "$content" && reader.TokenType == JsonToken.StartArray) content = ReadContent(reader);
            else reader.Skip();
        }
        // Checked again after the loop because $type may be missing or come after the content; a
        // wrong type has already thrown above.
        if (type != ArrayTypeName || content == null) throw new InvalidCastException($"A graph text must hold a {ArrayTypeName}.");
        return [.. content];
    }

    // One open point or link record; a text nests as deep as the network is long, so these stack up instead of calls.
    private sealed class Record
    {
        /// <summary>
        /// Either point or link is set, never both, and that tells the loop in ReadContent which
        /// kind of record is open.
        /// </summary>
        public RoadPoint? point;
        public string? id;
        public readonly List<RoadLink> links = new(8);
        public bool hasLinks, inLinks;
        public RoadLink? link;
    }

    private static List<RoadPoint> ReadContent(JsonReader reader)
    {
        // Holds the ids met so far, so a reference only resolves to a point whose $id came earlier
        // in the text.
        var byId = new Dictionary<string, RoadPoint>(StringComparer.Ordinal);
        var result = new List<RoadPoint>();
        var stack = new Stack<Record>();
        var spare = new Stack<Record>();
        Record Push(bool isPoint)
        {
            var o = spare.Count > 0 ? spare.Pop() : new Record();
            // The position starts as NaN, so a point whose text gives none is recognisable and
            // Cure drops it, rather than it landing at the origin.
            o.point = isPoint ? new RoadPoint { Point = new Vector3(float.NaN) } : null;
            o.link = isPoint ? null : new RoadLink();
            o.id = null; o.links.Clear(); o.hasLinks = o.inLinks = false;
            stack.Push(o);
            return o;
        }
        // Each turn depends on the stack: empty means between points of the outer array, a top
        // with inLinks set means between links of that point, and otherwise the next token is a
        // property name or the end of the top record.
        while (true)
        {
            if (stack.Count == 0)
            {
                var t = Next(reader);
                if (t == JsonToken.EndArray) return result;
                if (t != JsonToken.StartObject) throw new InvalidDataException($"Point {result.Count} is not an object.");
                Push(true);
                continue;
            }
            var top = stack.Peek();
            var token = Next(reader);
            if (top.inLinks)
            {
                if (token == JsonToken.EndArray) top.inLinks = false;
                else if (token == JsonToken.StartObject) Push(false);
                else throw new InvalidDataException("A link is not an object.");
                continue;
            }
            if (token == JsonToken.EndObject)
            {
                stack.Pop();
                spare.Push(top);
                // A finished link belongs to the point below it. A finished point belongs to the
                // link below it, or to the result when nothing is below.
                if (top.link != null) { stack.Peek().links.Add(top.link); continue; }
                var p = top.point!;
                // The links are copied into an array because the record and its list are reused by
                // a later Push.
                if (top.hasLinks) p.RoadLinks = [.. top.links];
                if (stack.Count == 0) result.Add(p);
                else stack.Peek().link!.Link = p;
                continue;
            }
            if (token != JsonToken.PropertyName) throw new InvalidDataException("A graph record holds something other than named values.");
            var name = (string)reader.Value!;
            var value = Next(reader);
            if (top.link != null)
            {
                switch (name)
                {
                    case "Link":
                        top.link.Link = null;
                        // The nested point is left unread for the main loop, so this must continue
                        // past the Skip below, which would swallow it.
                        if (value == JsonToken.StartObject) { Push(true); continue; }
                        break;
                    case "SpacerLineWidth": top.link.SpacerLineWidth = Number(reader, 0f); break;
                    case "IsDebug": top.link.IsDebug = value == JsonToken.Boolean && (bool)reader.Value!; break;
                }
                reader.Skip();
                continue;
            }
            switch (name)
            {
                case "$ref":
                {
                    var key = Key(reader);
                    top.point = byId.TryGetValue(key, out var known) ? known : throw new InvalidDataException($"Unknown reference {key}.");
                    // A reference stands for its point: the rest of the record is not read, and an id it gave goes too.
                    if (top.id != null) byId.Remove(top.id);
                    reader.Skip();
                    while (Next(reader) != JsonToken.EndObject) reader.Skip();
                    stack.Pop();
                    spare.Push(top);
                    if (stack.Count == 0) result.Add(top.point);
                    else stack.Peek().link!.Link = top.point;
                    continue;
                }
                case "$id":
                    top.id = Key(reader);
                    // Registered before the links are read, so a link further down can refer back
                    // to this point while it is still open.
                    byId[top.id] = top.point!;
                    break;
                case "Point":
                {
                    // An axis that is missing or not a number stays NaN, which makes Cure drop the
                    // whole point.
                    var at = new Vector3(float.NaN);
                    if (value == JsonToken.StartObject)
                        while (Next(reader) == JsonToken.PropertyName)
                        {
                            var axis = (string)reader.Value!;
                            Next(reader);
                            if (axis == "x") at.X = Number(reader, float.NaN);
                            else if (axis == "y") at.Y = Number(reader, float.NaN);
                            else if (axis == "z") at.Z = Number(reader, float.NaN);
                            reader.Skip();
                        }
                    top.point!.Point = at;
                    break;
                }
                case "LineCount":
                    // A count beyond int is clamped, 3000000000 becoming 2147483647, and anything
                    // but an integer token, even 2.0, gives one lane.
                    top.point!.LineCount = value == JsonToken.Integer ? (int)Math.Clamp(Integer(reader), int.MinValue, int.MaxValue) : 1;
                    break;
                case "SpeedLimit": top.point!.SpeedLimit = Number(reader, RoadPoint.NoSpeedLimit); break;
                case "RoadLinks":
                    // If the name appears twice, the later list replaces the earlier one.
                    top.links.Clear();
                    top.hasLinks = true;
                    if (value == JsonToken.StartArray) { top.inLinks = true; continue; }
                    break;
            }
            // Steps over a nested object or array that no case consumed; on a plain value or an
            // end token it does nothing.
            reader.Skip();
        }
    }

    // The next token that is not a comment; a text that ends inside a record is damaged.
    private static JsonToken Next(JsonReader reader)
    {
        do
        {
            if (!reader.Read()) throw new InvalidDataException("The graph text ends early.");
        } while (reader.TokenType == JsonToken.Comment);
        return reader.TokenType;
    }

    /// <summary>
    /// A numeric id and the same digits in quotes give the same key.
    /// </summary>
    private static string Key(JsonReader reader) =>
        reader.TokenType is JsonToken.StartObject or JsonToken.StartArray ? "" : Convert.ToString(reader.Value, CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// Integers too large for a long arrive as BigInteger and saturate by sign instead of
    /// overflowing.
    /// </summary>
    private static long Integer(JsonReader reader) => reader.Value switch
    {
        long l => l,
        System.Numerics.BigInteger b => b.Sign < 0 ? long.MinValue : long.MaxValue,
        _ => Convert.ToInt64(reader.Value, CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Strings, booleans and null give the fallback. A number outside float range turns into an
    /// infinity, which Cure later rejects in a position or a speed limit.
    /// </summary>
    private static float Number(JsonReader reader, float fallback) => reader.TokenType switch
    {
        JsonToken.Float => (float)Convert.ToDouble(reader.Value, CultureInfo.InvariantCulture),
        JsonToken.Integer => reader.Value is System.Numerics.BigInteger b ? (float)(double)b : Integer(reader),
        _ => fallback,
    };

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
        // Built from the kept points only, so links to a point dropped above are removed along
        // with links that leave the array.
        var members = new HashSet<RoadPoint>(kept, ReferenceEqualityComparer.Instance);
        var extra = new Dictionary<RoadPoint, List<RoadLink>>(ReferenceEqualityComparer.Instance);
        foreach (var p in kept)
        {
            if (p.LineCount < 1) { p.LineCount = 1; lanes++; }
            // A limit of zero is kept; only NaN, negative and infinite values are replaced.
            if (float.IsNaN(p.SpeedLimit) || p.SpeedLimit < 0f || float.IsPositiveInfinity(p.SpeedLimit)) { p.SpeedLimit = RoadPoint.NoSpeedLimit; limits++; }
            int before = p.RoadLinks.Length;
            p.RoadLinks = [.. p.RoadLinks.Where(l => l?.Link != null && !ReferenceEquals(l.Link, p) && members.Contains(l.Link))];
            links += before - p.RoadLinks.Length;
        }
        // Runs after all link lists are filtered, since it reads the links of both ends and relies
        // on there being no null entries or targets.
        foreach (var p in kept)
            foreach (var l in p.RoadLinks)
            {
                var b = l.Link!;
                // Added reverses are looked up too: if A has two links to B and B has none back,
                // the first adds a reverse and the second finds it, so B gets one.
                if (b.RoadLinks.Any(x => ReferenceEquals(x.Link, p)) || (extra.TryGetValue(b, out var e) && e.Any(x => ReferenceEquals(x.Link, p)))) continue;
                if (!extra.TryGetValue(b, out var list)) extra[b] = list = new List<RoadLink>();
                list.Add(new RoadLink { Link = p, SpacerLineWidth = float.IsFinite(l.SpacerLineWidth) ? l.SpacerLineWidth : 0f });
                reverses++;
            }
        // Appended at the end, so existing links keep their order and each array is rebuilt once
        // however many reverses it gains.
        foreach (var (p, list) in extra) p.RoadLinks = [.. p.RoadLinks, .. list];
        repairs = new Repairs(points, links, reverses, lanes, limits);
        return [.. kept];
    }
}
