/*
 * Events for widgets, fired in two stages: calls stored as data, which name a method on a target
 * object, then delegates added by code. A stored call looks its method up by reflection on its
 * first run and caches the result, including a failure. Both stages walk a copy of their list, so
 * handlers may change the lists while the event runs, and exceptions thrown by handlers are
 * reported without stopping the rest. The generic event also passes its value and declared type
 * down, so a stored call can receive the value.
 */
using System.Reflection;

namespace Cityborne.Engine;

/// <summary>What an authored call passes to its method.</summary>
public enum PersistentArgument { Void, Int, Float, String, Bool, Object, EventValue }

/// <summary>
/// A call written into a layout: a method named on a target object, with an optional constant
/// argument. The method is found by name (on the component, or on any component of a target object)
/// the first time it runs; a missing one is reported once.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? target;
    public string methodName = "";
    /// <summary>
    /// Selects which of the constant fields below is passed, and also the parameter type the method
    /// must accept.
    /// </summary>
    public PersistentArgument argument;
    public int intArgument;
    public float floatArgument;
    public string? stringArgument;
    public bool boolArgument;
    public EngineObject? objectArgument;
    public bool enabled = true;

    /// <summary>
    /// The lookup happens once, so target, methodName and argument have to be set before the first
    /// Invoke; later changes to them don't rebind the call. The constant values are read on each
    /// run and may change.
    /// </summary>
    [NonSerialized] private object? boundTarget;
    [NonSerialized] private MethodInfo? bound;
    [NonSerialized] private bool resolved;

    internal void Invoke(object? eventValue, Type? eventType)
    {
        // Tested before resolving, so a call whose target is missing or destroyed doesn't use up
        // its single lookup.
        if (!enabled || target is null || !target) return;
        if (!resolved) Resolve(eventType);
        if (bound == null) return;
        object? arg = argument switch
        {
            PersistentArgument.Int => intArgument,
            PersistentArgument.Float => floatArgument,
            PersistentArgument.String => stringArgument ?? "",
            PersistentArgument.Bool => boolArgument,
            PersistentArgument.Object => objectArgument,
            PersistentArgument.EventValue => eventValue,
            _ => null,
        };
        // Find accepts methods with no parameter or exactly one, so one slot is enough.
        var args = bound.GetParameters().Length == 0 ? null : new[] { arg };
        // Reflection wraps whatever the method throws, so the inner exception is the one reported.
        try { bound.Invoke(boundTarget, args); }
        catch (TargetInvocationException ex) { EngineHost.Current.ReportException(ex.InnerException ?? ex, $"UI call {methodName} on '{target.name}'"); }
    }

    private void Resolve(Type? eventType)
    {
        // Set before the search so that a failed lookup is neither repeated nor warned about
        // again.
        resolved = true;
        // Null asks for a method without parameters. That covers Void, and also EventValue on an
        // event that carries no value. For Object the argument's runtime type is used, so a
        // parameter of that type or a base type fits.
        Type? want = argument switch
        {
            PersistentArgument.Int => typeof(int),
            PersistentArgument.Float => typeof(float),
            PersistentArgument.String => typeof(string),
            PersistentArgument.Bool => typeof(bool),
            PersistentArgument.Object => objectArgument?.GetType() ?? typeof(EngineObject),
            PersistentArgument.EventValue => eventType,
            _ => null,
        };
        // For a game object, its own methods are tried first and then its components in order; the
        // first match wins.
        IEnumerable<object> candidates = target is GameObject go ? go.AllComponents.Cast<object>().Prepend(go) : [target!];
        foreach (var c in candidates)
        {
            var m = Find(c.GetType(), methodName, want);
            if (m == null) continue;
            bound = m; boundTarget = c;
            return;
        }
        Debug.LogWarning($"UI call: no method {methodName}({want?.Name}) on '{target!.name}'.");
    }

    private static MethodInfo? Find(Type t, string name, Type? arg)
    {
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Climbs from the most derived type and reads each level's own methods, because reflection
        // on a derived type doesn't return private methods of its bases. Stopping at object leaves
        // that class's own methods out.
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            foreach (var m in x.GetMethods(F | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                // IsAssignableFrom makes no numeric conversions: an Int call fits a parameter of
                // type int or object, but not float.
                if (arg == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(arg)) return m;
            }
        return null;
    }
}

/// <summary>Shared part of UI events: authored calls run first, in order, then listeners added by code.</summary>
[Serializable]
public abstract class UIEventBase
{
    /// <summary>
    /// May be null, which is why the methods here that add, count or invoke calls check for it.
    /// </summary>
    public List<PersistentCall> persistentCalls = new();

    public int GetPersistentEventCount() => persistentCalls?.Count ?? 0;
    public string GetPersistentMethodName(int i) => persistentCalls[i].methodName;

    /// <summary>
    /// Argument keeps its default, Void, so this finds a method without parameters. The call is
    /// returned so the caller can adjust it before it first runs.
    /// </summary>
    public PersistentCall AddPersistentCall(EngineObject target, string methodName)
        => Add(new PersistentCall { target = target, methodName = methodName });
    public PersistentCall AddPersistentCall(EngineObject target, string methodName, int value)
        => Add(new PersistentCall { target = target, methodName = methodName, argument = PersistentArgument.Int, intArgument = value });
    public PersistentCall AddPersistentCall(EngineObject target, string methodName, float value)
        => Add(new PersistentCall { target = target, methodName = methodName, argument = PersistentArgument.Float, floatArgument = value });
    public PersistentCall AddPersistentCall(EngineObject target, string methodName, string value)
        => Add(new PersistentCall { target = target, methodName = methodName, argument = PersistentArgument.String, stringArgument = value });
    public PersistentCall AddPersistentCall(EngineObject target, string methodName, bool value)
        => Add(new PersistentCall { target = target, methodName = methodName, argument = PersistentArgument.Bool, boolArgument = value });

    private PersistentCall Add(PersistentCall c) { (persistentCalls ??= new()).Add(c); return c; }

    protected void InvokePersistent(object? value, Type? valueType)
    {
        if (persistentCalls == null) return;
        // Runs over a copy, so calls added by a handler start with the next Invoke.
        foreach (var c in persistentCalls.ToArray()) c.Invoke(value, valueType);
    }

    /// <summary>
    /// A listener removed by an earlier one during the same run is still called this time, as the
    /// copy was taken first.
    /// </summary>
    protected static void Run<TD>(List<TD>? list, Action<TD> call) where TD : Delegate
    {
        if (list == null || list.Count == 0) return;
        foreach (var d in list.ToArray())
        {
            // Each listener has its own try, so one that throws doesn't keep the later ones from
            // running.
            try { call(d); }
            catch (Exception ex) { EngineHost.Current.ReportException(ex, $"UI listener {d.Method.Name}"); }
        }
    }
}

/// <summary>An event with no value (button clicks).</summary>
[Serializable]
public class UIEvent : UIEventBase
{
    [NonSerialized] private List<Action>? listeners;

    /// <summary>
    /// Duplicates aren't filtered: a delegate added twice runs twice.
    /// </summary>
    public void AddListener(Action a) => (listeners ??= new()).Add(a);
    /// <summary>
    /// Removes one matching entry. Delegates match by method and target, so keep the instance of a
    /// lambda that has to be removed later.
    /// </summary>
    public void RemoveListener(Action a) => listeners?.Remove(a);
    /// <summary>Removes the listeners added by code; authored calls stay.</summary>
    public void RemoveAllListeners() => listeners?.Clear();
    public int listenerCount => listeners?.Count ?? 0;

    public void Invoke()
    {
        InvokePersistent(null, null);
        Run(listeners, static a => a());
    }
}

/// <summary>An event carrying a value (toggles, sliders, scroll positions).</summary>
[Serializable]
public class UIEvent<T> : UIEventBase
{
    [NonSerialized] private List<Action<T>>? listeners;

    public void AddListener(Action<T> a) => (listeners ??= new()).Add(a);
    public void RemoveListener(Action<T> a) => listeners?.Remove(a);
    public void RemoveAllListeners() => listeners?.Clear();
    public int listenerCount => listeners?.Count ?? 0;

    /// <summary>An authored call that receives the event's value.</summary>
    public PersistentCall AddPersistentCallWithValue(EngineObject target, string methodName)
    {
        // The method needs a single parameter that accepts T, such as float or object for an event
        // of float.
        var c = new PersistentCall { target = target, methodName = methodName, argument = PersistentArgument.EventValue };
        (persistentCalls ??= new()).Add(c);
        return c;
    }

    public void Invoke(T value)
    {
        // Passes the declared type T, not the value's runtime type, so binding works even when the
        // first value is null.
        InvokePersistent(value, typeof(T));
        Run(listeners, a => a(value));
    }
}
