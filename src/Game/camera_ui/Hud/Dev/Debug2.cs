/*
 * Collects static helpers for logging, assertions and switching scene objects on or off. The
 * object helpers check for null first, so callers can pass a missing reference, and those that
 * reach into children differ in whether they touch renderers, colliders or the active flags
 * themselves.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>Null-safe object switches and log shortcuts; every call on a missing object does nothing.</summary>
public static class Debug2
{
    /// <summary>Raised when an assertion fails, where an editor would pause.</summary>
    public static event Action<string>? AssertFailed { add => assertFailed.Value += value; remove => assertFailed.Value -= value; }

    private static readonly HostHook<Action<string>?> assertFailed = new(null);


    /// <summary>
    /// A failure is logged before listeners are called, and nothing is thrown here, so the caller
    /// carries on unless a listener throws.
    /// </summary>
    public static void Assert(bool condition, string message)
    {
        if (condition) return;
        Debug.LogError("Assert! " + message);
        assertFailed.Value?.Invoke(message);
    }

    /// <summary>
    /// A lone string also binds to this overload and is parsed as a format, so literal braces must
    /// be doubled or string.Format throws.
    /// </summary>
    public static void Log(string format, params object?[] args) => Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void Log(object? arg) => Debug.Log(arg?.ToString() ?? "Null");
    public static void ClearLog() { }

    /// <summary>
    /// Averages the bounds centres without weighting by size: centres at x = 0 and x = 10 give 5,
    /// however large either mesh is. With no mesh renderer it falls back to one skinned renderer,
    /// then to the object's own position. Null gives zero, which looks the same as an object at the
    /// origin.
    /// </summary>
    public static Vector3 GetCentroid(GameObject? obj)
    {
        if (obj == null) return Vector3.Zero;
        var meshes = obj.GetComponentsInChildren<MeshRenderer>();
        if (meshes.Length > 0)
        {
            var sum = Vector3.Zero;
            foreach (var m in meshes) sum += m.bounds.center;
            return sum / meshes.Length;
        }
        var skinned = obj.GetComponentInChildren<SkinnedMeshRenderer>();
        return skinned != null ? skinned.bounds.center : obj.transform.position;
    }

    /// <summary>
    /// Hides by switching renderers, so the objects stay active and their scripts and colliders are
    /// not switched off.
    /// </summary>
    public static void SetVisible(GameObject? obj, bool status, bool includeInactive)
    {
        if (obj == null) return;
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>(includeInactive)) r.enabled = status;
        foreach (var r in obj.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive)) r.enabled = status;
    }

    /// <summary>
    /// Reads the object's own flag, which can be true while an inactive parent keeps it out of the
    /// scene.
    /// </summary>
    public static bool IsActive(GameObject? obj) => obj != null && obj.activeSelf;

    public static void SetActive(GameObject? obj, bool status)
    {
        if (obj != null) obj.SetActive(status);
    }

    /// <summary>Children first, depth first, then the object itself.</summary>
    public static void SetActiveRecursively(GameObject? obj, bool status)
    {
        if (obj == null) return;
        var t = obj.transform;
        // Changes the children's own flags as well, so a child that was off on its own is turned
        // on with the rest.
        for (int i = 0; i < t.childCount; i++) SetActiveRecursively(t.GetChild(i).gameObject, status);
        obj.SetActive(status);
    }

    public static void EnableCollider(GameObject? obj, bool status)
    {
        if (obj == null) return;
        // The physics layer's colliders carry their own switch; reach it by name so this stays independent of it.
        foreach (var c in obj.GetComponentsInChildren<Collider>(true))
            c.GetType().GetProperty("enabled")?.SetValue(c, status);
    }

    public static void Destroy(EngineObject? obj, bool allowDestroyingAssets = false)
    {
        if (obj == null) return;
        _ = allowDestroyingAssets;
        if (Application.isPlaying) EngineObject.Destroy(obj);
        else EngineObject.DestroyImmediate(obj);
    }
}
