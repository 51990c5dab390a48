/*
 * Keeps one scene's root objects in an ordered list, paired with a reference-based set that lets
 * adding a root twice, or removing one that is absent, do nothing. Queries leave out roots already
 * marked destroyed, although they may still be in the list.
 */
namespace Cityborne.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: its root objects, name and build index.</summary>
public sealed class Scene
{
    private static int nextHandle;
    internal readonly List<GameObject> roots = new();
    private readonly HashSet<GameObject> rootSet = new(ReferenceEqualityComparer.Instance);
    internal bool isLoadedFlag;

    /// <summary>
    /// Stands in for "no such scene", so lookups can return it instead of null; IsValid is false
    /// for this one instance.
    /// </summary>
    public static readonly Scene None = new("", -1) { };

    public string name { get; }
    public int buildIndex { get; }
    public int handle { get; } = Interlocked.Increment(ref nextHandle);
    public bool isLoaded => isLoadedFlag;
    public bool IsValid() => this != None;
    public int rootCount => roots.Count;

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public GameObject[] GetRootGameObjects() => roots.Where(r => !r.destroyed).ToArray();
    public void GetRootGameObjects(List<GameObject> into) { into.Clear(); foreach (var r in roots) if (!r.destroyed) into.Add(r); }

    internal void AddRoot(GameObject go) { if (rootSet.Add(go)) { roots.Add(go); EngineHost.NoteObjectsChanged(); } }
    // Objects taken from pools come and go as the last roots: look from the end.
    internal void RemoveRoot(GameObject go) { if (rootSet.Remove(go)) roots.RemoveAt(roots.LastIndexOf(go)); }
    internal int RootIndex(GameObject go) => roots.IndexOf(go);
    /// <summary>
    /// The index is clamped after the removal: in [A, B, C], moving A to 9 clamps to 2 and gives
    /// [B, C, A].
    /// </summary>
    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => $"{name} (Scene)";
}
