/*
 * Defines what hangs on a scene object: the component base, the behaviour with an on-off switch,
 * and the script base with its lifecycle hooks. Components forward lookups, tags and messages to
 * their owner object, so the owner must be attached before those members are used. The flags kept
 * here (awoken, enabledFlag, enableCalled) are the state by which Activation decides which hooks
 * are due. On construction a script takes a bit mask from ScriptMethodTable, which finds the
 * overridden hooks by reflection once per class; callers test that mask before calling a hook.
 * Routines and delayed calls are handed to the current host with the script as their key.
 */
using System.Collections;

namespace Cityborne.Engine;

/// <summary>A part of a scene object.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Null until Attach runs, so a component's constructor must not touch gameObject, transform,
    /// name or tag.
    /// </summary>
    internal GameObject owner = null!;
    /// <summary>
    /// Activation sets this before it runs EngineAwake and Awake, so a hook that toggles activation
    /// again cannot wake the component twice. While it is false, deactivation passes the component
    /// over.
    /// </summary>
    internal bool awoken;

    public GameObject gameObject => owner;
    public Transform transform => owner.transformRef;
    /// <summary>
    /// A component has no name of its own: setting this renames the whole object.
    /// </summary>
    public override string name { get => owner.name; set => owner.name = value; }
    public string tag { get => owner.tag; set => owner.tag = value; }
    public bool CompareTag(string t) => owner.tag == t;

    // Parts of a template or of a copy being built are outside every scene: they count once placed.
    internal virtual void Attach(GameObject go) { owner = go; if (go.sceneRef != null) EngineHost.NoteObjectsChanged(); }

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public Component? GetComponent(Type type) => owner.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => owner.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => owner.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => owner.GetComponentsInParent<T>(includeInactive);
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) => owner.SendMessage(methodName, value, options);

    /// <summary>Engine components hook activation here (physics bodies, renderers, audio).</summary>
    internal virtual void EngineAwake() { }
    /// <summary>
    /// Runs before a script's OnEnable, while EngineDisable runs after its OnDisable, so the engine
    /// side is up whenever those hooks run.
    /// </summary>
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }
    /// <summary>True when the component takes part in enable/disable (behaviours, colliders, renderers).</summary>
    internal virtual bool IsEnabledFlag => true;
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    /// <summary>
    /// The attribute makes the copier take this field although it is not public. The copier writes
    /// the field directly, not through the property, so no hook fires until the finished copy is
    /// activated.
    /// </summary>
    [Authored] internal bool enabledFlag = true;
    /// <summary>
    /// Keeps OnEnable and OnDisable paired. If Awake sets enabled to false, Disable finds this
    /// still false and returns, then Activate sees the switch off and stops: neither hook runs. It
    /// is not copied, so a copy starts unpaired.
    /// </summary>
    internal bool enableCalled;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            // Setting the same value again must not reach the hooks.
            if (enabledFlag == value) return;
            enabledFlag = value;
            // On an inactive or unattached object only the flag changes; Activate reads it when
            // the object becomes active.
            if (owner != null && owner.activeInHierarchyFlag && !destroyed) Activation.EnabledChanged(this);
        }
    }

    /// <summary>
    /// Consulted when enabling. Disabling a behaviour goes by enableCalled instead, because the
    /// switch may already be off by then.
    /// </summary>
    internal override bool IsEnabledFlag => enabledFlag;
    /// <summary>
    /// Activation checks this again after OnEnable, since that hook may have disabled or destroyed
    /// the script, and only then registers it with the host.
    /// </summary>
    public bool isActiveAndEnabled => enabledFlag && owner != null && owner.activeInHierarchyFlag && !destroyed;
}

/// <summary>
/// Base of the game's components. Override only what you need: the engine calls a lifecycle
/// method only on types that override it.
/// </summary>
public abstract class Script : Behaviour
{
    internal bool started;
    internal bool startQueued;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1, guiSlot = -1;
    internal ScriptMethods methods;
    internal List<Coroutine>? coroutines;

    /// <summary>
    /// GetType gives the concrete class even in this base constructor, so the mask covers overrides
    /// at every level below Script.
    /// </summary>
    protected Script() { methods = ScriptMethodTable.For(GetType()); }

    /// <summary>
    /// Runs even when the script is disabled, provided its object is active; OnEnable also needs
    /// the switch on.
    /// </summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    /// <summary>
    /// The script has already been taken off the host's script lists when this runs.
    /// </summary>
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }
    protected internal virtual void OnAnimatorMove() { }
    protected internal virtual void OnAnimatorIK(int layerIndex) { }
    protected internal virtual void OnTransformParentChanged() { }

    /// <summary>Which lifecycle methods this script's class overrides.</summary>
    public bool Overrides(ScriptMethods m) => (methods & m) != 0;

    // ---- routines --------------------------------------------------------------------------

    /// <summary>Runs the routine's first step now; refused (and logged) when the object is inactive.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => EngineHost.Current.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) EngineHost.Current.Routines.Stop(this, routine); }
    public void StopCoroutine(IEnumerator routine) => EngineHost.Current.Routines.Stop(this, routine);
    public void StopAllCoroutines() => EngineHost.Current.Routines.StopAll(this);

    // ---- named calls -----------------------------------------------------------------------

    public void Invoke(string methodName, float time) => EngineHost.Current.Invokes.Schedule(this, methodName, null, time, -1f);
    public void InvokeRepeating(string methodName, float time, float repeatRate) => EngineHost.Current.Invokes.Schedule(this, methodName, null, time, repeatRate);
    /// <summary>Typed form of a delayed call; cancelled by name with the delegate's method name.</summary>
    public void Invoke(Action action, float time) => EngineHost.Current.Invokes.Schedule(this, action.Method.Name, action, time, -1f);
    /// <summary>
    /// The name comes from the delegate's method. A lambda has no name you can write in source, so
    /// pass a named method if the call must be cancelled by name.
    /// </summary>
    public void InvokeRepeating(Action action, float time, float repeatRate) => EngineHost.Current.Invokes.Schedule(this, action.Method.Name, action, time, repeatRate);
    public void CancelInvoke() => EngineHost.Current.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => EngineHost.Current.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => EngineHost.Current.Invokes.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => EngineHost.Current.Invokes.IsInvoking(this, methodName);
}

/// <summary>
/// Each name must match a virtual method of Script exactly, because the table looks methods up by
/// the flag's text. A mismatch leaves the bit unset, and the hook counts as not overridden.
/// </summary>
[Flags]
public enum ScriptMethods
{
    None = 0,
    /// <summary>
    /// A class overriding Awake and Update gets 1 | 16 = 17: testing Update gives 17 &amp; 16 = 16,
    /// true, and testing Start gives 17 &amp; 4 = 0, false.
    /// </summary>
    Awake = 1 << 0, OnEnable = 1 << 1, Start = 1 << 2, FixedUpdate = 1 << 3, Update = 1 << 4, LateUpdate = 1 << 5,
    OnDisable = 1 << 6, OnDestroy = 1 << 7, OnApplicationPause = 1 << 8, OnApplicationFocus = 1 << 9,
    OnApplicationQuit = 1 << 10, OnGUI = 1 << 11, OnCollisionEnter = 1 << 12, OnCollisionStay = 1 << 13,
    OnCollisionExit = 1 << 14, OnTriggerEnter = 1 << 15, OnTriggerStay = 1 << 16, OnTriggerExit = 1 << 17,
    OnBecameVisible = 1 << 18, OnBecameInvisible = 1 << 19, OnAnimatorMove = 1 << 20, OnAnimatorIK = 1 << 21,
    OnTransformParentChanged = 1 << 22,
}

/// <summary>Finds once per class which lifecycle methods it overrides.</summary>
internal static class ScriptMethodTable
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ScriptMethods> cache = new();

    public static ScriptMethods For(Type type) => cache.TryGetValue(type, out var m) ? m : Compute(type);

    private static ScriptMethods Compute(Type type)
    {
        lock (cache)
        {
            // Another thread may have filled the entry while this one waited for the lock.
            if (cache.TryGetValue(type, out var m)) return m;
            m = ScriptMethods.None;
            foreach (ScriptMethods flag in Enum.GetValues<ScriptMethods>())
            {
                if (flag == ScriptMethods.None) continue;
                // The base definition check rejects overloads and methods declared with "new" that
                // merely share a hook's name.
                var mi = type.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
                    .FirstOrDefault(x => x.Name == flag.ToString() && x.GetBaseDefinition().DeclaringType == typeof(Script));
                // An override inherited from a class between this one and Script counts too, as
                // its declaring type is not Script.
                if (mi != null && mi.DeclaringType != typeof(Script)) m |= flag;
            }
            // Stored only once complete, because For reads the cache without the lock.
            cache[type] = m;
            return m;
        }
    }
}
