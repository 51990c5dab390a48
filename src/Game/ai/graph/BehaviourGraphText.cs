using Cityborne.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tavrik.AI.StateSystem;

/// <summary>
/// Reads a behaviour graph from JSON text:
/// <code>{ "start": "Chase", "states": { "Chase": { "actions": [ { "type": "MoveAction" } ],
///   "transitions": [ { "decisions": [ { "type": "Near", "m_Range": 2 } ], "true": "near", "false": "far" } ],
///   "events": [ { "decisions": [ ... ], "port": "hit" } ], "ports": { "near": "Attack", "far": null } } } }</code>
/// Each "ports" entry is an output of the state wired to the named state (null leaves it open); transitions
/// and events lead through those ports. Action and decision types resolve only by the names registered with
/// <see cref="BehaviourTypes"/>, and their other keys fill the type's fields. Anything unknown (a type, a state,
/// a port, a field) refuses the whole graph with one error that names the graph and the entry.
/// </summary>
public static class BehaviourGraphText
{
    public sealed class GraphTextException(string message) : Exception(message);

    private static readonly JsonSerializer fields = JsonSerializer.Create(new JsonSerializerSettings
    {
        MissingMemberHandling = MissingMemberHandling.Error,
        TypeNameHandling = TypeNameHandling.None,
        Converters = { new AnimationCurveText() },
    });

    /// <summary>The graph, or null (with one error) when the text is damaged.</summary>
    public static TGraph? Load<TGraph, TState, T>(string graphName, string? json, BehaviourTypes types)
        where TGraph : BehaviourGraph<T>, new() where TState : BehaviourState<T>, new() where T : class
    {
        try { return Parse<TGraph, TState, T>(graphName, json, types); }
        catch (GraphTextException e)
        {
            Debug.LogError(e.Message);
            return null;
        }
    }

    public static TGraph Parse<TGraph, TState, T>(string graphName, string? json, BehaviourTypes types)
        where TGraph : BehaviourGraph<T>, new() where TState : BehaviourState<T>, new() where T : class
    {
        JObject root;
        try { root = JObject.Parse(json ?? ""); }
        catch (JsonException e) { throw Fail(graphName, "text", e.Message); }
        var graph = new TGraph { name = graphName };
        if (root["states"] is not JObject states) throw Fail(graphName, "states", "missing");
        var byName = new Dictionary<string, TState>(StringComparer.Ordinal);
        foreach (var (stateName, _) in states)
        {
            var node = graph.AddNode<TState>();
            node.name = stateName;
            byName[stateName] = node;
        }
        foreach (var (stateName, token) in states)
        {
            if (token is not JObject body) throw Fail(graphName, stateName, "a state must be an object");
            var state = byName[stateName];
            string Entry(string what) => $"{stateName}.{what}";
            state.m_Actions = Items(body["actions"], Entry("actions")).Select((a, i) => (StateAction?)Make(graphName, Entry($"actions[{i}]"), a, types, typeof(StateAction))).ToArray();
            var ports = body["ports"] as JObject ?? new JObject();
            foreach (var (port, _) in ports) state.AddInstanceOutput(typeof(BehaviourState<T>.Connection), port);
            string? Port(JToken? name, string entry)
            {
                if (name == null || name.Type == JTokenType.Null) return null;
                var p = name.Type == JTokenType.String ? (string)name! : throw Fail(graphName, entry, "a port name must be text");
                return state.HasPort(p) ? p : throw Fail(graphName, entry, $"unknown port \"{p}\"");
            }
            state.m_ProcessedTransitions = Items(body["transitions"], Entry("transitions")).Select((t, i) =>
            {
                string entry = Entry($"transitions[{i}]");
                var made = new ProcessedTransition<T>
                {
                    m_Decisions = Items(t["decisions"], entry + ".decisions").Select((d, k) => (ProcessedDecision?)Make(graphName, $"{entry}.decisions[{k}]", d, types, typeof(ProcessedDecision))).ToArray(),
                    TruePortName = Port(t["true"], entry + ".true") ?? "",
                    FalsePortName = Port(t["false"], entry + ".false") ?? "",
                };
                // A transition is wired through its true port; without one its false port would never count.
                if (made.TruePortName.Length == 0 && made.FalsePortName.Length > 0)
                    throw Fail(graphName, entry + ".true", "a false port needs a true port (an open one will do)");
                return (ProcessedTransition?)made;
            }).ToArray();
            state.m_EventTransitions = Items(body["events"], Entry("events")).Select((t, i) =>
            {
                string entry = Entry($"events[{i}]");
                return (EventTransition<T>?)new EventTransition<T>
                {
                    m_Decisions = Items(t["decisions"], entry + ".decisions").Select((d, k) => (EventDecision<T>?)Make(graphName, $"{entry}.decisions[{k}]", d, types, typeof(EventDecision<T>))).ToArray(),
                    m_PortName = Port(t["port"], entry + ".port") ?? "",
                };
            }).ToArray();
            state.OnAfterDeserialize();
        }
        // Wiring last: every connection runs the state's set-up, which points the transitions at their targets.
        foreach (var (stateName, token) in states)
        {
            var state = byName[stateName];
            foreach (var (port, target) in token?["ports"] as JObject ?? new JObject())
            {
                if (target == null || target.Type == JTokenType.Null) { state.SetupStates(); continue; }
                if (target.Type != JTokenType.String || !byName.TryGetValue((string)target!, out var to))
                    throw Fail(graphName, $"{stateName}.ports.{port}", $"unknown state {target}");
                state.GetOutputPort(port)!.Connect(to.Enter);
            }
        }
        var start = root["start"];
        if (start != null && start.Type != JTokenType.Null)
            graph.StartState = start.Type == JTokenType.String && byName.TryGetValue((string)start!, out var s) ? s : throw Fail(graphName, "start", $"unknown state {start}");
        return graph;
    }

    private static IEnumerable<JObject> Items(JToken? token, string entry) => token switch
    {
        null or { Type: JTokenType.Null } => [],
        JArray a => a.Select((x, i) => x as JObject ?? throw new GraphTextException($"entry {entry}[{i}]: must be an object")),
        _ => throw new GraphTextException($"entry {entry}: must be a list"),
    };

    private static object Make(string graphName, string entry, JObject item, BehaviourTypes types, Type baseType)
    {
        var typeName = item["type"]?.Type == JTokenType.String ? (string)item["type"]! : throw Fail(graphName, entry, "no \"type\"");
        if (!types.TryResolve(typeName, baseType, out var type)) throw Fail(graphName, entry, $"unknown type \"{typeName}\"");
        var made = Activator.CreateInstance(type)!;
        var values = (JObject)item.DeepClone();
        values.Remove("type");
        try { fields.Populate(values.CreateReader(), made); }
        catch (JsonException e) { throw Fail(graphName, entry, e.Message); }
        return made;
    }

    private static GraphTextException Fail(string graphName, string entry, string what) =>
        new($"Behaviour graph \"{graphName}\": entry {entry}: {what}; its NPCs stand idle.");
}

/// <summary>The action and decision types a graph text may name, registered by the code that defines them.</summary>
public sealed class BehaviourTypes
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    public BehaviourTypes Register<TItem>() where TItem : new()
    {
        byName[typeof(TItem).Name] = typeof(TItem);
        return this;
    }

    public bool TryResolve(string name, Type baseType, out Type type) =>
        byName.TryGetValue(name, out type!) && baseType.IsAssignableFrom(type);

    public IEnumerable<string> Names => byName.Keys;
}

/// <summary>A curve as a list of [time, value] pairs, or of {time, value, in, out} keys.</summary>
public sealed class AnimationCurveText : JsonConverter<AnimationCurve>
{
    public override AnimationCurve? ReadJson(JsonReader reader, Type objectType, AnimationCurve? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        var token = JToken.Load(reader);
        if (token is not JArray keys) throw new JsonSerializationException("a curve must be a list of keys");
        var frames = keys.Select(k => k switch
        {
            JArray { Count: 2 } p => new Keyframe(p[0].Value<float>(), p[1].Value<float>()),
            JObject o => new Keyframe(o.Value<float>("time"), o.Value<float>("value"), o.Value<float?>("in") ?? 0f, o.Value<float?>("out") ?? 0f),
            _ => throw new JsonSerializationException("a curve key is [time, value] or {time, value}"),
        }).ToArray();
        return LinearCurve(frames);
    }

    /// <summary>Keys joined by straight lines unless their tangents were given.</summary>
    public static AnimationCurve LinearCurve(Keyframe[] frames)
    {
        for (int i = 0; i < frames.Length; i++)
        {
            if (frames[i].inTangent != 0f || frames[i].outTangent != 0f) continue;
            float slopeIn = i > 0 ? (frames[i].value - frames[i - 1].value) / MathF.Max(1e-6f, frames[i].time - frames[i - 1].time) : 0f;
            float slopeOut = i < frames.Length - 1 ? (frames[i + 1].value - frames[i].value) / MathF.Max(1e-6f, frames[i + 1].time - frames[i].time) : 0f;
            frames[i] = new Keyframe(frames[i].time, frames[i].value, i > 0 ? slopeIn : slopeOut, i < frames.Length - 1 ? slopeOut : slopeIn);
        }
        return new AnimationCurve(frames);
    }

    public override void WriteJson(JsonWriter writer, AnimationCurve? value, JsonSerializer serializer)
    {
        writer.WriteStartArray();
        foreach (var k in value?.keys ?? []) { writer.WriteStartArray(); writer.WriteValue(k.time); writer.WriteValue(k.value); writer.WriteEndArray(); }
        writer.WriteEndArray();
    }
}
