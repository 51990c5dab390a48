using System.Numerics;
using Cityborne.Engine;

namespace Tavrik.AI;

/// <summary>
/// A sphere query asked now and then, told as a trigger's contacts would be: what it newly finds
/// enters, what it no longer finds leaves, what it finds stays. Cheaper than a trigger sphere that
/// meets everything of its layers round it on every physics step.
/// </summary>
public sealed class SphereSense
{
    private readonly HashSet<Collider> seen = new(), now = new();
    private readonly Collider[] hits;
    private readonly Action<Collider> enter, leave;
    private readonly Action<Collider>? stay;

    public SphereSense(int capacity, Action<Collider> enter, Action<Collider> leave, Action<Collider>? stay = null)
    {
        hits = new Collider[capacity];
        (this.enter, this.leave, this.stay) = (enter, leave, stay);
    }

    public void Look(Vector3 centre, float radius, int layerMask)
    {
        int n = Physics.OverlapSphereNonAlloc(centre, radius, hits, layerMask, QueryTriggerInteraction.Ignore);
        now.Clear();
        for (int i = 0; i < n; i++) now.Add(hits[i]);
        Array.Clear(hits, 0, n);
        foreach (var c in now)
            if (!seen.Contains(c)) enter(c);
        foreach (var c in seen)
            if (!now.Contains(c) && c.IsAlive) leave(c);
        seen.Clear();
        seen.UnionWith(now);
        if (stay != null) foreach (var c in seen) stay(c);
    }

    /// <summary>Forgets what it saw: the next look reports everything as new.</summary>
    public void Forget() => seen.Clear();
}
