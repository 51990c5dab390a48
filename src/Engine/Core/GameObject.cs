/*
 * Keeps a scene object's transform, component list and active flags, and answers queries over
 * them. The constructor attaches the transform first, then the other components, and refreshes
 * activation last; later additions go through AddComponent, which also activates the new part when
 * the object is active in the hierarchy. Each addition rebuilds the union of lifecycle methods its
 * scripts use, and SetScriptMethods reports changes in it to the host. Queries and messages walk
 * the component list, skipping destroyed entries, and the tree variants recurse through child
 * transforms or climb the parents. An object without a scene is a template, which several queries
 * treat apart.
 */
namespace Cityborne.Engine;

public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }

/// <summary>A scene object: a transform, ordered components, activation, tag and layer.</summary>
public sealed class GameObject : EngineObject
{
    private string objName;
    private int objLayer;
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal Scene? sceneRef;
    internal readonly List<Component> components;
    /// <summary>
    /// Null only until the constructor has attached the transform; the tree walks below use it
    /// without a null test.
    /// </summary>
    internal Transform transformRef = null!;
    /// <summary>How many entries the last copy of this tree mapped, so the next one is sized for them.</summary>
    internal int copyMapSize;

    public override string name { get => objName; set => objName = value ?? ""; }
    public string tag { get; set; } = "Untagged";

    public int layer
    {
        get => objLayer;
        set
        {
            // A layer doubles as a bit position in 32-bit masks. C# shifts an int by the count
            // modulo 32, so layer 32 would alias layer 0.
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            // Returning here keeps the event for real changes, so listeners do no work when the
            // same layer is set again.
            if (objLayer == value) return;
            objLayer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes, so physics can refilter the object's bodies.</summary>
    internal static event Action<GameObject>? LayerChanged;

    public Transform transform => transformRef;
    public GameObject gameObject => this;
    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag;
    /// <summary>
    /// Templates yield Scene.None here rather than null; isTemplate tells them apart.
    /// </summary>
    public Scene scene => sceneRef ?? Scene.None;
    /// <summary>True for objects that live outside every scene (templates and their parts).</summary>
    public bool isTemplate => sceneRef == null;

    /// <summary>Creates an object in the scene being built, else the active scene.</summary>
    public GameObject(string name = "New Game Object", params Type[] componentTypes)
        : this(name, EngineHost.Current.Scenes.CreationTarget, componentTypes) { }

    /// <summary>
    /// With a null scene the object joins no root list and its activation is not refreshed, which
    /// is how templates are built.
    /// </summary>
    internal GameObject(string name, Scene? scene, Type[]? componentTypes, int capacity = 4)
    {
        objName = name ?? "";
        components = new(capacity);
        Type transformType = typeof(Transform);
        // A type derived from Transform in the list replaces the plain one; if several are given,
        // the last wins. The second loop skips them all, because AddComponent throws on a
        // transform.
        if (componentTypes != null)
            foreach (var t in componentTypes)
                if (typeof(Transform).IsAssignableFrom(t)) transformType = t;
        var tr = (Transform)ComponentFactory.Create(transformType);
        tr.Attach(this);
        transformRef = tr;
        // Added by hand, ahead of the other components, so the transform sits at index 0 as
        // AllComponents promises.
        components.Add(tr);
        if (scene != null) scene.AddRoot(this);
        sceneRef = scene;
        if (componentTypes != null)
            foreach (var t in componentTypes)
                if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
        // Runs once the whole list is attached, so activation sees the complete object.
        if (scene != null) Activation.Refresh(this);
    }

    /// <summary>An inactive-by-placement object outside every scene, to be registered as a template.</summary>
    public static GameObject CreateTemplate(string name, params Type[] componentTypes) => new(name, null, componentTypes);

    /// <summary>
    /// Writes the object's own flag alone and leaves the hierarchy state to Activation.Refresh.
    /// Setting the value it already has does nothing.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        Activation.Refresh(this);
    }

    public bool CompareTag(string t) => tag == t;

    // ---- components ------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Every lifecycle method some script here overrides, so senders skip objects with no listener.</summary>
    internal ScriptMethods scriptMethods;

    /// <summary>
    /// Rebuilds the union from zero instead of adding bits to the old one, so methods of a script
    /// no longer listed drop out. Code that alters the component list must call this afterwards, as
    /// AddComponent does.
    /// </summary>
    internal void ComponentsChanged()
    {
        ScriptMethods m = 0;
        foreach (var c in components) if (c is Script s) m |= s.methods;
        SetScriptMethods(m);
    }

    internal void SetScriptMethods(ScriptMethods m)
    {
        if (m == scriptMethods) return;
        var host = EngineHost.Current;
        // A destroyed object was already withdrawn from the host's tallies by ForgetScriptMethods,
        // so changing them again would count it twice.
        if (!destroyed)
        {
            // Both host calls take the old and the new union, so they must come before the field
            // is overwritten.
            host.CountCollisionListener(scriptMethods, m);
            host.TrackGuiListener(this, scriptMethods, m);
        }
        scriptMethods = m;
        host.ScriptMethodsChanged();
    }

    /// <summary>A destroyed object listens no more; its methods stay for calls still in flight.</summary>
    internal void ForgetScriptMethods(EngineHost host)
    {
        // Call this before the destroyed flag is set; afterwards it returns here and the host
        // would go on counting the object.
        if (destroyed) return;
        host.CountCollisionListener(scriptMethods, 0);
        host.TrackGuiListener(this, scriptMethods, 0);
    }

    /// <summary>
    /// Attaches, lists and counts the component before activating it, so code run by activation can
    /// already find it through GetComponent. Throws on a destroyed object and for transform types.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add {type.Name} to destroyed object {objName}");
        if (typeof(Transform).IsAssignableFrom(type)) throw new InvalidOperationException($"{objName} already has a transform");
        var c = ComponentFactory.Create(type);
        c.Attach(this);
        components.Add(c);
        ComponentsChanged();
        if (activeInHierarchyFlag) Activation.Activate(c);
        return c;
    }

    /// <summary>
    /// The first match in list order wins. T may be an interface, since the test is a plain type
    /// check.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On a miss the out value is null despite its non-nullable type, so callers must look at
        // the result first.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // The caller's list is emptied first, so one list can be reused without old results
        // leaking in.
        results.Clear();
        foreach (var c in components) if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>All components in their listed order, the transform first.</summary>
    public IReadOnlyList<Component> AllComponents => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // A start object inactive in the hierarchy ends the search, unless it is a template, whose
        // parts are searched by their own flags. The search is depth first: the object itself,
        // then the first child's whole subtree, then the second's.
        if (!includeInactive && !activeInHierarchyFlag && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var tr = transformRef;
        for (int i = 0; i < tr.childCount; i++)
        {
            var child = tr.GetChild(i).gameObject;
            if (!includeInactive && !child.activeSelfFlag) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Tests the object's own flag, so an inactive object cuts off its whole subtree, while
        // parents of the starting object are not consulted.
        if (!includeInactive && !activeSelfFlag) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        var tr = transformRef;
        for (int i = 0; i < tr.childCount; i++) tr.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transformRef; t != null; t = t.parent)
        {
            // Skips an inactive ancestor but keeps climbing. The template test is asked of the
            // starting object and lifts the activity rule for the whole climb.
            if (!includeInactive && !t.gameObject.activeInHierarchyFlag && !isTemplate) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transformRef; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchyFlag && !isTemplate) continue;
            foreach (var c in t.gameObject.components) if (c is T x && !c.destroyed) list.Add(x);
        }
        return list.ToArray();
    }

    // ---- messages --------------------------------------------------------------------------

    /// <summary>Calls the named method on every script of this object that has it (animation events use this).</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        bool any = false;
        // Iterates over a copy because a called method may add components, and changing a List
        // during foreach throws. The destroyed test comes at each turn, so a script destroyed by
        // an earlier receiver is passed over.
        foreach (var c in components.ToArray())
        {
            if (c is not Script s || c.destroyed) continue;
            if (NamedCalls.TryCall(s, methodName, value)) any = true;
        }
        if (!any && options == SendMessageOptions.RequireReceiver)
            Debug.LogWarning($"SendMessage {methodName} has no receiver on {this}");
    }

    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        for (var t = transformRef; t != null; t = t.parent) t.gameObject.SendMessage(methodName, value, SendMessageOptions.DontRequireReceiver);
    }

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        SendMessage(methodName, value, SendMessageOptions.DontRequireReceiver);
        var tr = transformRef;
        // Parents hear the message before their children. The child count is read again on each
        // pass, so receivers may change the hierarchy during the walk.
        for (int i = 0; i < tr.childCount; i++) tr.GetChild(i).gameObject.BroadcastMessage(methodName, value, options);
    }

    // ---- lookups ---------------------------------------------------------------------------

    /// <summary>First active object with this name; a path "a/b/c" starts at a root object.</summary>
    public static GameObject? Find(string name) => SceneQueries.FindByName(name);
    public static GameObject? FindWithTag(string tag) => SceneQueries.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => SceneQueries.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => SceneQueries.FindAllWithTag(tag);

    /// <summary>Primitive shapes are the rendering layer's business; it installs the builder.</summary>
    public static Func<PrimitiveType, GameObject>? PrimitiveBuilder { get; set; }

    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        // Without an installed builder the result is a bare object named after the shape, such as
        // "Cube", holding only a transform.
        if (PrimitiveBuilder != null) return PrimitiveBuilder(type);
        return new GameObject(type.ToString());
    }
}

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }
