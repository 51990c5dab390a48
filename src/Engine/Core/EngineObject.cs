namespace Cityborne.Engine;

/// <summary>Marks a non-public field as authored data: copied by Instantiate like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute { }

/// <summary>Keeps a public field out of template copies (caches, run state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Base of scene objects and components. A destroyed object stays a live C# reference,
/// so every cached reference must be tested with <see cref="IsAlive"/> or the implicit bool.
/// </summary>
public abstract class EngineObject : INamedObject
{
    private static int nextId;
    private readonly int instanceId = Interlocked.Increment(ref nextId);
    internal bool destroyed;
    internal bool destroyQueued;

    public abstract string name { get; set; }

    public int GetInstanceID() => instanceId;

    /// <summary>False once the object has been destroyed (after the frame it was destroyed in).</summary>
    public bool IsAlive => !destroyed;

    public static bool Alive(EngineObject? o) => o is not null && !o.destroyed;

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override string ToString() => $"{name} ({GetType().Name})";

    // ---- creation and destruction -------------------------------------------------------------

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null, true);
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => Cloner.Instantiate(original, parent, null, null, false);
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject => Cloner.Instantiate(original, parent, null, null, worldPositionStays);
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : EngineObject => Cloner.Instantiate(original, null, position, rotation, true);
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent) where T : EngineObject => Cloner.Instantiate(original, parent, position, rotation, true);

    /// <summary>Destroys at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        var host = EngineHost.Current;
        if (delay > 0f) host.ScheduleDestroy(obj, delay);
        else host.QueueDestroy(obj);
    }

    /// <summary>Destroys at once (tools and teardown); prefer <see cref="Destroy"/> in game code.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        EngineHost.Current.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        EngineHost.Current.Scenes.MoveToPersistent(go.transform.root.gameObject);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => SceneQueries.FindFirst<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => SceneQueries.FindAll<T>(includeInactive).ToArray();
    public static T? FindAnyObjectByType<T>() where T : class => SceneQueries.FindFirst<T>(false);
}
