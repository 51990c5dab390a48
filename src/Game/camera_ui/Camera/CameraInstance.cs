using Cityborne.Engine;

namespace Game.Character;

/// <summary>The "GameCamera" root under which the camera-side singletons live.</summary>
public static class CameraInstance
{
    public const string RootName = "GameCamera";

    private sealed class Slot { public GameObject? Root; }

    public static GameObject GetCameraRoot()
    {
        var slot = EngineHost.Current.GetService(static _ => new Slot());
        if (slot.Root is { } cached && cached.IsAlive) return cached;
        slot.Root = GameObject.Find(RootName) ?? new GameObject(RootName);
        return slot.Root;
    }

    /// <summary>The first T under the root (inactive ones included), else a new object named <paramref name="name"/> carrying one.</summary>
    public static T CreateInstance<T>(string name) where T : Component
    {
        var root = GetCameraRoot();
        var found = root.GetComponentInChildren<T>(includeInactive: true);
        if (found != null) return found;
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        return go.AddComponent<T>();
    }
}
