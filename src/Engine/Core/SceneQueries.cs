namespace Cityborne.Engine;

/// <summary>Lookups over the loaded scenes and the persistent scene, in hierarchy order.</summary>
internal static class SceneQueries
{
    private static IEnumerable<GameObject> Walk(bool includeInactive)
    {
        var stack = new Stack<GameObject>();
        foreach (var scene in EngineHost.Current.Scenes.Searchable())
        {
            for (int r = scene.roots.Count - 1; r >= 0; r--) stack.Push(scene.roots[r]);
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                if (go.destroyed) continue;
                if (!includeInactive && !go.activeInHierarchyFlag) continue;
                yield return go;
                var ch = go.transformRef.children;
                for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].owner);
            }
        }
    }

    /// <summary>Sorts objects of searchable scenes into the order <see cref="Walk"/> meets them.</summary>
    public static void SortInHierarchyOrder(List<GameObject> objects)
    {
        var scenes = EngineHost.Current.Scenes;
        var keyed = new List<(int[] path, GameObject go)>(objects.Count);
        var path = new List<int>();
        foreach (var go in objects)
        {
            // Child indices up to the root, the root's place in its scene, the scene's place: read backwards.
            path.Clear();
            var t = go.transformRef;
            for (; t.parent != null; t = t.parent) path.Add(t.parent.children.IndexOf(t));
            path.Add(t.owner.sceneRef!.RootIndex(t.owner));
            path.Add(scenes.SearchOrder(t.owner.sceneRef));
            path.Reverse();
            keyed.Add((path.ToArray(), go));
        }
        keyed.Sort(static (a, b) =>
        {
            for (int i = 0; i < Math.Min(a.path.Length, b.path.Length); i++)
                if (a.path[i] != b.path[i]) return a.path[i].CompareTo(b.path[i]);
            return a.path.Length.CompareTo(b.path.Length); // a parent before its children
        });
        for (int i = 0; i < objects.Count; i++) objects[i] = keyed[i].go;
    }

    public static T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var go in Walk(includeInactive))
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) return t;
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in Walk(includeInactive))
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public static GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            var path = name.TrimStart('/');
            int slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            foreach (var scene in EngineHost.Current.Scenes.Searchable())
                foreach (var root in scene.roots)
                {
                    if (root.destroyed || root.name != rootName) continue;
                    var t = slash < 0 ? root.transformRef : root.transformRef.Find(path[(slash + 1)..]);
                    if (t != null && t.owner.activeInHierarchyFlag) return t.owner;
                }
            return null;
        }
        foreach (var go in Walk(false)) if (go.name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in Walk(false)) if (go.tag == tag) return go;
        return null;
    }

    public static GameObject[] FindAllWithTag(string tag) => Walk(false).Where(g => g.tag == tag).ToArray();
}
