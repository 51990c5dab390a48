using Cityborne.Engine;

namespace Game.Character.Input;

/// <summary>Finds or makes the named children of the "GameCamera" root that camera-side singletons live on.</summary>
internal static class CameraRoot
{
    public const string RootName = "GameCamera";

    public static GameObject FindOrCreateChild(string name)
    {
        var root = GameObject.Find(RootName) ?? new GameObject(RootName);
        var child = root.transform.Find(name);
        if (child != null) return child.gameObject;
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        return go;
    }
}
