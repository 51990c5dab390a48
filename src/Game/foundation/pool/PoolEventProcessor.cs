using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>Callback run on a pooled object just before it goes back to its pool.</summary>
public delegate void PoolEvent(GameObject poolingObject);

/// <summary>Per-object callbacks for the next return only; run newest first.</summary>
public sealed class PoolEventProcessor
{
    private readonly Dictionary<GameObject, List<PoolEvent>> beforeReturnToPoolEvent = new();

    /// <summary>Adds the callback unless an equal one (same target and method) is already listed.</summary>
    public void AddBeforeReturnToPoolEvent(GameObject gameObject, PoolEvent poolEvent)
    {
        if (!beforeReturnToPoolEvent.TryGetValue(gameObject, out var list))
            beforeReturnToPoolEvent[gameObject] = list = new List<PoolEvent>();
        if (!list.Contains(poolEvent)) list.Add(poolEvent);
    }

    /// <summary>Runs the object's callbacks newest first; a failing one is logged and the rest still run.</summary>
    public void InvokeBeforeReturnToPoolEvents(GameObject gameObject)
    {
        if (!beforeReturnToPoolEvent.TryGetValue(gameObject, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[list.Count - 1 - i](gameObject); }
            catch (Exception e) { Debug.LogError(e.Message + "\n" + e.StackTrace); }
        }
        list.Clear();
    }

    internal int CountFor(GameObject gameObject) => beforeReturnToPoolEvent.TryGetValue(gameObject, out var l) ? l.Count : 0;
}
