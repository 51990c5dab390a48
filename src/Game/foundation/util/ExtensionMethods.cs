using Cityborne.Engine;

namespace Game.GlobalComponent;

public static class ExtensionMethods
{
    /// <summary>The object's <typeparamref name="T"/>, or null for no object, a destroyed one, or none on it.</summary>
    public static T? MyGetComponent<T>(this GameObject? g) where T : class
    {
        if (g is null || !g.IsAlive) return null;
        var c = g.GetComponent<T>();
        return c is EngineObject e && !e.IsAlive ? null : c;
    }

    /// <summary>Detaches every child at once and destroys it at the end of the frame.</summary>
    public static void DestroyChildrens(this Transform t)
    {
        while (t.childCount > 0)
        {
            var child = t.GetChild(0);
            child.SetParent(null);
            EngineObject.Destroy(child.gameObject);
        }
    }

    public static bool LayerInMask(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;
}
