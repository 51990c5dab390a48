/*
 * Finds objects and components by type, name or tag. Walk does the traversal for all but the path
 * form of FindByName: a lazy, depth-first pass over the searchable scenes that leaves out
 * destroyed objects and, on request, inactive ones. SortInHierarchyOrder rebuilds that same order
 * for a list gathered elsewhere by giving each component a path of indexes, so a change to Walk's
 * order must be made there too.
 */
namespace Cityborne.Engine;

/// <summary>Lookups over the loaded scenes and the persistent scene, in hierarchy order.</summary>
internal static class SceneQueries
{
    private static IEnumerable<GameObject> Walk(bool includeInactive)
    {
        var stack = new Stack<GameObject>();
        foreach (var scene in EngineHost.Current.Scenes.Searchable())
        {
            // Pushed backwards so that the first root is popped first. With roots A and B, and C
            // under A, the order is A, C, B.
            for (int r = scene.roots.Count - 1; r >= 0; r--) stack.Push(scene.roots[r]);
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                // Skipping an object here also skips everything under it, since its children are
                // never pushed.
                if (go.destroyed) continue;
                if (!includeInactive && !go.activeInHierarchyFlag) continue;
                yield return go;
                var ch = go.transformRef.children;
                for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].owner);
            }
        }
    }

    /// <summary>
    /// Puts components in the order <see cref="FindAll{T}"/> returns them: by scene, depth first
    /// through the hierarchy, then by place on their object.
    /// </summary>
    public static void SortInHierarchyOrder<T>(List<T> list) where T : Component
    {
        if (list.Count < 2) return;
        var scenes = new List<Scene>(EngineHost.Current.Scenes.Searchable());
        var keyed = new List<(List<int> path, int component, T item)>(list.Count);
        // The keys are worked out once per item, as each one needs several linear IndexOf searches
        // that would be costly inside the comparison.
        foreach (var c in list) keyed.Add((HierarchyPath(c.owner, scenes), c.owner.components.IndexOf(c), c));
        keyed.Sort(static (a, b) =>
        {
            // The first differing index decides: [0, 1, 5] sorts before [0, 2].
            for (int i = 0; i < a.path.Count && i < b.path.Count; i++)
                if (a.path[i] != b.path[i]) return a.path[i].CompareTo(b.path[i]);
            // An object comes before everything under it.
            int c = a.path.Count.CompareTo(b.path.Count);
            return c != 0 ? c : a.component.CompareTo(b.component);
        });
        for (int i = 0; i < list.Count; i++) list[i] = keyed[i].item;
    }

    /// <summary>The scene's place, the root's place in it, then each child's place under its parent.</summary>
    private static List<int> HierarchyPath(GameObject go, List<Scene> scenes)
    {
        // Built from the object upwards and then reversed. The second child of the first root in
        // the first scene is collected as 1, 0, 0 and returned as [0, 0, 1].
        var path = new List<int>();
        var t = go.transformRef;
        for (; t.parent != null; t = t.parent) path.Add(t.parent.children.IndexOf(t));
        var scene = t.owner.sceneRef;
        // An object without a scene gets -1 here and for the scene, which sorts it ahead of the
        // rest.
        path.Add(scene?.RootIndex(t.owner) ?? -1);
        path.Add(scene != null ? scenes.IndexOf(scene) : -1);
        path.Reverse();
        return path;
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

    /// <summary>
    /// A name with a slash is a path from a root, so "/City/Roads" looks for Roads directly under a
    /// root City, while "City" alone matches at any depth. Both forms return only objects active in
    /// the hierarchy.
    /// </summary>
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
                    // If the rest of the path is missing or inactive under this root, the loop
                    // goes on to other roots of the same name.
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

    /// <summary>
    /// ToArray completes the walk before returning, so the caller may change the hierarchy while
    /// looping over the result.
    /// </summary>
    public static GameObject[] FindAllWithTag(string tag) => Walk(false).Where(g => g.tag == tag).ToArray();
}
