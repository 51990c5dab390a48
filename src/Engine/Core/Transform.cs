/*
 * Stores the local pose and derives the world pose from the parent chain only when it is asked
 * for. Pose setters end in Changed, which marks this transform and its whole subtree dirty; the
 * next world read goes through Refresh, which brings the parents up to date first. World setters
 * convert to local values using the parent. Reparent keeps the children lists, the scene's roots
 * and the scene references in step, then reports the move to subclasses and scripts.
 */
using System.Numerics;

namespace Cityborne.Engine;

public enum Space { World, Self }

internal interface IPoseWatcher
{
    /// <summary>
    /// Called while a change is still spreading, before the children of that transform are marked,
    /// so their cached poses may be out of date at this point.
    /// </summary>
    void PoseChanged();
}

/// <summary>Position, rotation and scale in a parent chain, with the world matrix cached.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentRef;
    internal readonly List<Transform> children = new();

    /// <summary>
    /// While this is true, the three cached world fields below are out of date and must be read
    /// through Refresh.
    /// </summary>
    private bool dirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRot = Quaternion.Identity;
    private Vector3 worldPos;

    /// <summary>Set on every change of this transform or a parent; readers clear it.</summary>
    public bool hasChanged { get; set; } = true;
    /// <summary>Bumped on every change of this transform or a parent, so caches can tell.</summary>
    public int poseVersion { get; private set; }

    /// <summary>Told of every pose change of this transform or a parent (static colliders, so the simulation need not poll them).</summary>
    internal IPoseWatcher? poseWatcher;

    /// <summary>A second name path lookups accept, so one tree can answer two naming schemes.</summary>
    public string? alias { get; set; }

    /// <summary>
    /// Assigning a parent keeps the world pose; SetParent with false keeps the local one.
    /// </summary>
    public Transform? parent { get => parentRef; set => SetParent(value, true); }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform root { get { var t = this; while (t.parentRef != null) t = t.parentRef; return t; } }

    /// <summary>
    /// Enumerates a copy, so a loop body may reparent or detach children.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    // ---- local pose ------------------------------------------------------------------------

    public Vector3 localPosition { get => localPos; set { localPos = value; Changed(); } }
    /// <summary>
    /// Normalized on each write, so rounding errors do not build up when rotations are multiplied
    /// again and again.
    /// </summary>
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); Changed(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; Changed(); } }
    public Vector3 localEulerAngles { get => Quat.ToEuler(localRot); set => localRotation = Quat.Euler(value); }

    // ---- world pose ------------------------------------------------------------------------

    // A root's world pose is its local one: reading it needs no matrix.
    public Vector3 position
    {
        get { if (parentRef == null) return localPos; Refresh(); return worldPos; }
        // The parent's inverse matrix turns the world point into a local one, which includes
        // undoing its scale: under a parent at x 10 with scale 2, world x 14 is stored as 2.
        set => localPosition = parentRef == null ? value : parentRef.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { if (parentRef == null) return localRot; Refresh(); return worldRot; }
        // World rotation is parent times local, so the parent's inverse goes on the left. With
        // both about the same axis, a parent at 30 degrees and a value of 90 store 60.
        set => localRotation = parentRef == null ? value : Quaternion.Inverse(parentRef.rotation) * value;
    }

    public Vector3 eulerAngles { get => Quat.ToEuler(rotation); set => rotation = Quat.Euler(value); }

    /// <summary>
    /// Multiplies scales axis by axis and ignores the rotations between them, so it is only
    /// approximate for a rotated child under a parent with uneven scale.
    /// </summary>
    public Vector3 lossyScale => parentRef == null ? localScl : parentRef.lossyScale * localScl;

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return localToWorld; } }
    /// <summary>
    /// Needs nonzero scales along the whole chain, as a matrix with a zero scale has no inverse. It
    /// is computed anew on each read, so keep the result when converting many points.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix { get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; } }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Quat.LookRotation(value, Vector3.UnitY); }
    /// <summary>
    /// The new rotation is built from the base axis and not from the current rotation, so any
    /// earlier roll is lost.
    /// </summary>
    public Vector3 right { get => Vector3.Transform(Vector3.UnitX, rotation); set => rotation = Quat.FromToRotation(Vector3.UnitX, value); }
    public Vector3 up { get => Vector3.Transform(Vector3.UnitY, rotation); set => rotation = Quat.FromToRotation(Vector3.UnitY, value); }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        // Both fields are written directly so that the subtree is marked once and not twice.
        if (parentRef == null) { localPos = p; localRot = Quaternion.Normalize(r); }
        else { localPos = parentRef.InverseTransformPoint(p); localRot = Quaternion.Normalize(Quaternion.Inverse(parentRef.rotation) * r); }
        Changed();
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r) { localPos = p; localRot = Quaternion.Normalize(r); Changed(); }

    private void Refresh()
    {
        if (!dirty) return;
        // Vectors are rows here, so the leftmost matrix applies first: scale, rotate, translate.
        // With scale 2 and position (1, 0, 0), the local point (1, 0, 0) maps to (3, 0, 0).
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentRef == null)
        {
            localToWorld = local;
            worldRot = localRot;
            worldPos = localPos;
        }
        else
        {
            // Reading the parent's matrix refreshes the parent first, so a dirty chain is brought
            // up to date from the root down.
            localToWorld = local * parentRef.localToWorldMatrix;
            // Composed from quaternions and not extracted from the matrix, where scale is mixed
            // into the axes.
            worldRot = Quaternion.Normalize(parentRef.worldRotNoRefresh * localRot);
            worldPos = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
        }
        dirty = false;
    }

    /// <summary>
    /// Does refresh, despite the name; right after the matrix read in Refresh that costs only a
    /// flag test.
    /// </summary>
    private Quaternion worldRotNoRefresh { get { Refresh(); return worldRot; } }

    /// <summary>
    /// The hook runs only on the transform that was changed. Children are marked dirty but get no
    /// OnPoseChanged.
    /// </summary>
    private void Changed()
    {
        MarkDirty();
        OnPoseChanged();
    }

    private void MarkDirty()
    {
        // There is no early exit when already dirty: a reader may have cleared hasChanged since,
        // and the version and the watchers must register every change down the subtree.
        dirty = true;
        hasChanged = true;
        poseVersion++;
        poseWatcher?.PoseChanged();
        foreach (var c in children) c.MarkDirty();
    }

    /// <summary>Subclasses (UI layout) react to pose changes here.</summary>
    protected virtual void OnPoseChanged() { }

    /// <summary>Subclasses (UI layout) react to a new parent here, before the pose-changed hook.</summary>
    protected virtual void OnParentChanged(bool worldPositionStays) { }

    // ---- conversions -----------------------------------------------------------------------

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Rotation only, so the length is kept and scale has no effect.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 TransformDirection(float x, float y, float z) => TransformDirection(new Vector3(x, y, z));
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>
    /// Applies rotation and scale but not translation, as fits an offset between two points.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    // ---- motion ----------------------------------------------------------------------------

    public void Translate(Vector3 t, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(t) : t;
    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);
    /// <summary>
    /// Moves along the other transform's axes, but by the unscaled length of t.
    /// </summary>
    public void Translate(Vector3 t, Transform relativeTo) => position += relativeTo.TransformDirection(t);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = localRot * Quat.AngleAxis(angle, axis);
        else rotation = Quat.AngleAxis(angle, axis) * rotation;
    }

    /// <summary>
    /// Turns the offset from the point and the object's own rotation by the same amount, so it
    /// keeps the same side towards the point. At (3, 0, 0), 180 degrees about Y around (1, 0, 0)
    /// leads to (-1, 0, 0).
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quat.AngleAxis(angle, axis);
        var p = position;
        SetPositionAndRotation(point + Vector3.Transform(p - point, q), q * rotation);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        // Closer than 1e-6 there is no usable direction, so the rotation stays as it is.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(d, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    // ---- hierarchy -------------------------------------------------------------------------

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays) => Reparent(newParent, worldPositionStays, true);

    internal void Reparent(Transform? newParent, bool worldPositionStays, bool refreshActivation)
    {
        if (newParent == parentRef) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. A
        // cycle would make root and Refresh run without end.
        for (var t = newParent; t != null; t = t.parentRef)
            if (t == this) throw new InvalidOperationException($"{name} cannot become a child of its own descendant");
        if (destroyed || owner.destroyed) return;
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Read before parentRef changes, because these getters go through the old parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var oldScene = owner.sceneRef;
        // An object is listed either in its parent's children or among its scene's roots, never
        // both, so it leaves one list before it enters the other.
        if (parentRef != null) parentRef.children.Remove(this);
        else oldScene?.RemoveRoot(owner);
        parentRef = newParent;
        Scene? newScene;
        if (newParent != null)
        {
            newParent.children.Add(this);
            newScene = newParent.owner.sceneRef;
        }
        else
        {
            // An object that loses its parent stays in the scene it was in and becomes a root
            // there.
            newScene = oldScene;
            newScene?.AddRoot(owner);
        }
        if (newScene != oldScene) SetSceneRecursive(owner, newScene);

        if (worldPositionStays)
        {
            // Fields are set directly, leaving one Changed call below to mark the subtree after
            // all three are in place.
            if (newParent == null) { localPos = wp; localRot = wr; localScl = ws; }
            else
            {
                localPos = newParent.InverseTransformPoint(wp);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                // Divides out the parent's scale: a world scale of 2 under a parent scale of 4
                // becomes 0.5.
                localScl = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        OnParentChanged(worldPositionStays);
        Changed();
        // The combined flag on the owner avoids a loop over the components when no script wants
        // the message. Only awoken scripts on this object hear it, not those on its children.
        if ((owner.scriptMethods & ScriptMethods.OnTransformParentChanged) != 0)
            foreach (var c in owner.components) if (c is Script s && !s.destroyed && s.Overrides(ScriptMethods.OnTransformParentChanged) && s.awoken) s.OnTransformParentChanged();
        // Comes last, so that anything it sets off sees the new parent, scene and pose already in
        // place.
        if (refreshActivation) Activation.Refresh(owner);
    }

    /// <summary>
    /// A parent scale of nearly zero leaves the value undivided, which keeps infinities and NaN out
    /// of localScale.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Notes the change once for the whole subtree and leaves the recursion to SetScene.
    /// </summary>
    internal static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        EngineHost.NoteObjectsChanged();
        SetScene(go, scene);
    }

    private static void SetScene(GameObject go, Scene? scene)
    {
        go.sceneRef = scene;
        foreach (var c in go.transformRef.children) SetScene(c.owner, scene);
    }

    /// <summary>
    /// A root takes its index from the scene; without a parent or scene the result is 0.
    /// </summary>
    public int GetSiblingIndex() => parentRef?.children.IndexOf(this) ?? owner.sceneRef?.RootIndex(owner) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = parentRef?.children;
        if (list == null) { owner.sceneRef?.SetRootIndex(owner, index); return; }
        // The index counts positions after removal: moving A to 1 in [A, B, C] gives [B, A, C].
        // The clamp uses the shortened list, so int.MaxValue means the end.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        // Works on a copy, because each SetParent call removes an entry from children.
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>A direct child by name, or a path "a/b/c" of descendants.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" and "/a/b" both mean "a/b", and "/" returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first match in sibling order is final. If two children are called a, only the
            // first is searched for b.
            foreach (var c in t!.children) if (c.owner.name == part || c.alias == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself, since the walk starts here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentRef) if (t == other) return true;
        return false;
    }

    /// <summary>Copies the local pose of another transform (template copies).</summary>
    internal virtual void CopyLocalFrom(Transform src)
    {
        // Parent and children are not copied, only the local values. A direct write is enough, as
        // the source's rotation is already normalized, and Changed then marks the subtree once.
        localPos = src.localPos; localRot = src.localRot; localScl = src.localScl;
        alias = src.alias;
        Changed();
    }
}
