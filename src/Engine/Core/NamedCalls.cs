/*
 * Calls script methods that are known only by name. NamedCalls finds them by reflection and caches
 * the answer per class and name; TryCall invokes one at once. InvokeScheduler looks the method up
 * when the call is scheduled, keeps it as a delegate, and Run fires it once its game time and
 * frame have come. Cancelling only marks an entry; Run is what takes marked entries out of the
 * list.
 */
using System.Reflection;

namespace Cityborne.Engine;

/// <summary>Resolves a method of a script by name once per class and keeps the result.</summary>
internal static class NamedCalls
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    private static readonly Dictionary<(Type, string), MethodInfo?> noArg = new();
    private static readonly Dictionary<(Type, string), MethodInfo?> oneArg = new();

    /// <summary>
    /// A miss is stored as null as well, so a name the class lacks is searched for only once.
    /// </summary>
    public static MethodInfo? FindNoArg(Type t, string name)
    {
        lock (noArg)
        {
            if (noArg.TryGetValue((t, name), out var m)) return m;
            m = Find(t, name, 0);
            noArg[(t, name)] = m;
            return m;
        }
    }

    private static MethodInfo? FindOneArg(Type t, string name)
    {
        lock (oneArg)
        {
            if (oneArg.TryGetValue((t, name), out var m)) return m;
            m = Find(t, name, 1);
            oneArg[(t, name)] = m;
            return m;
        }
    }

    private static MethodInfo? Find(Type t, string name, int arity)
    {
        // Reflection does not return a base class's private methods from a derived type, so each
        // level is searched on its own. Starting at the most derived class lets a redeclared
        // method win over the base one.
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            foreach (var mi in x.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (mi.Name == name && mi.GetParameters().Length == arity && !mi.IsGenericMethodDefinition) return mi;
        return null;
    }

    /// <summary>Calls name() or name(value) on the script if it has one; false if it has neither.</summary>
    public static bool TryCall(Script s, string name, object? value)
    {
        var t = s.GetType();
        MethodInfo? m = null;
        object?[]? args = null;
        if (value != null)
        {
            m = FindOneArg(t, name);
            if (m != null)
            {
                var pt = m.GetParameters()[0].ParameterType;
                // A value of another type is converted, so an int 3 reaches a float parameter as
                // 3f. If that fails, m goes back to null and the no-argument method is tried
                // instead.
                if (!pt.IsInstanceOfType(value))
                {
                    try { value = Convert.ChangeType(value, pt, System.Globalization.CultureInfo.InvariantCulture); }
                    catch (Exception) { m = null; }
                }
                args = [value];
            }
        }
        if (m == null) { m = FindNoArg(t, name); args = null; }
        // With a null value the no-argument form has priority; only then is a one-argument method
        // called, with null or the default of its value type, such as 0 for int.
        if (m == null && value == null)
        {
            m = FindOneArg(t, name);
            if (m != null) { var pt = m.GetParameters()[0].ParameterType; args = [pt.IsValueType ? Activator.CreateInstance(pt) : null]; }
        }
        if (m == null) return false;
        // Invoke wraps what the script throws, so the inner exception is the one to report. The
        // result is still true, because the method was found and called.
        try { m.Invoke(s, args); }
        catch (TargetInvocationException ex) { EngineHost.Current.ReportException(ex.InnerException ?? ex, s, name); }
        return true;
    }
}

/// <summary>Delayed and repeating calls by name, on game time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Script target;
        public required string name;
        public required Action action;
        public double due;
        public int notBeforeFrame;
        public float repeat;
        public bool cancelled;
    }

    private readonly EngineHost host;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();

    public InvokeScheduler(EngineHost host) { this.host = host; }

    public void Schedule(Script target, string name, Action? action, float delay, float repeat)
    {
        if (target.destroyed) return;
        if (action == null)
        {
            var m = NamedCalls.FindNoArg(target.GetType(), name);
            if (m == null)
            {
                Debug.LogWarning($"Trying to Invoke method: {target.GetType().Name}.{name} couldn't be called.");
                return;
            }
            // Binding to Action needs a method that returns void. The reflection cost is paid here
            // and not on every run.
            action = (Action)Delegate.CreateDelegate(typeof(Action), target, m);
        }
        if (repeat == 0f) repeat = -1f;
        // notBeforeFrame makes even a zero delay wait for a later frame than the one that
        // scheduled it.
        entries.Add(new Entry
        {
            target = target, name = name, action = action,
            due = host.Clock.time + Math.Max(0f, delay),
            notBeforeFrame = host.Clock.frameCount + 1,
            repeat = repeat,
        });
    }

    /// <summary>
    /// Entries are marked and not removed, so this can be called from an action while Run is
    /// working. A null name cancels every call on the target.
    /// </summary>
    public void Cancel(Script target, string? name)
    {
        foreach (var e in entries)
            if (e.target == target && (name == null || e.name == name)) e.cancelled = true;
    }

    public void CancelAll(GameObject go)
    {
        foreach (var e in entries) if (e.target.owner == go) e.cancelled = true;
    }

    public bool IsInvoking(Script target, string? name)
    {
        foreach (var e in entries)
            if (!e.cancelled && e.target == target && (name == null || e.name == name)) return true;
        return false;
    }

    /// <summary>Runs due calls; a repeating call runs at most once per frame.</summary>
    public void Run()
    {
        if (entries.Count == 0) return;
        var clock = host.Clock;
        // Due entries are copied out first, because an action may call Schedule, and adding to a
        // list while it is enumerated throws.
        due.Clear();
        foreach (var e in entries)
            if (!e.cancelled && clock.frameCount >= e.notBeforeFrame && clock.time >= e.due - EngineHost.TimeEpsilon) due.Add(e);
        foreach (var e in due)
        {
            // An earlier action in this pass may have cancelled this entry or destroyed its
            // target.
            if (e.cancelled || e.target.destroyed) { e.cancelled = true; continue; }
            // Updated before the action runs, so a Cancel from inside it sticks and a throwing
            // action is not retried as a one-shot. The next time counts from the planned one: due
            // at 1.0 with repeat 0.5 but run at 1.7, it becomes 1.5 and runs again next frame.
            if (e.repeat > 0f) e.due += e.repeat; else e.cancelled = true;
            try { e.action(); }
            catch (Exception ex) { host.ReportException(ex, e.target, e.name); }
        }
        entries.RemoveAll(static e => e.cancelled);
    }
}
