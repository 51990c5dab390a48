/*
 * Advances layered state machines and turns the states they are in into bone transforms, root
 * motion, IK and event calls. AnimatorSystem holds registered animators in a frame list and a
 * physics list and calls Animator.Update on the enabled ones with the matching delta time. Update
 * refreshes the plan and pose, steps the layers, runs state behaviours, samples clips, applies
 * root motion, writes bones, solves IK and dispatches events, in that order. Parameter writes and
 * state requests change shared state that a later layer step reads. Layers and parameters are
 * usable only once a plan exists, which EnsurePlan checks.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// Plays a controller's layered state machines on the bones under its object: parameters,
/// transitions, blend trees, clip sampling, events, root motion and an IK pass. Runs in the
/// animation phase of the frame (after Update, before LateUpdate), or in each physics step in
/// <see cref="AnimatorUpdateMode.AnimatePhysics"/>. Disabled animators and inactive objects cost nothing.
/// </summary>
public sealed class Animator : Behaviour
{
    [Authored] private RuntimeAnimatorController? controllerRef;
    [Authored] private Avatar? avatarRef;
    /// <summary>
    /// Decides which AnimatorSystem list Add puts this animator in, so a change at run time has to
    /// go through updateMode, which registers again.
    /// </summary>
    [Authored] private AnimatorUpdateMode mode;
    /// <summary>Moves the object by the root bone's motion (unless a script on it takes OnAnimatorMove).</summary>
    public bool applyRootMotion;
    /// <summary>Keep the state machine and parameters when disabled; otherwise they restart on enable.</summary>
    public bool keepAnimatorStateOnDisable;
    /// <summary>
    /// Read while clips are sampled, not when events are dispatched: a change made in a state
    /// behaviour hook counts in the same update, one made in OnAnimatorMove counts from the next.
    /// </summary>
    public bool fireEvents = true;
    /// <summary>Bone whose motion is root motion when there is no avatar (path under this object).</summary>
    public string? rootMotionBone;
    /// <summary>Multiplies every state's speed; negative plays backwards.</summary>
    public float speed = 1f;

    /// <summary>
    /// Its version counter rises on float, int and bool writes and is the key that keeps the cached
    /// weights in treeWeights valid.
    /// </summary>
    internal readonly AnimatorParameters values = new();
    /// <summary>
    /// Null means the controller still has to be set up; EnsurePlan builds it on demand while the
    /// animator is active and enabled.
    /// </summary>
    private ControllerPlan? plan;
    private AnimatorController? planOwner;
    /// <summary>
    /// Last slotVersion seen on controllerRef. A difference leads to new clip bindings without
    /// restarting the states.
    /// </summary>
    private int planSlotVersion = -1;
    /// <summary>
    /// One entry per plan layer in the same order, so a layer index is valid here, in layerWeights
    /// and in plan.layers.
    /// </summary>
    private LayerRuntime[] layers = [];
    private float[] layerWeights = [];
    /// <summary>
    /// Built on first need by EnsurePose and dropped by an avatar change or Rebind, so code that
    /// uses it must call EnsurePose first.
    /// </summary>
    private AnimatorPose? pose;
    /// <summary>
    /// Cache indexed by HumanBodyBones. An empty array means nothing has been looked up since the
    /// avatar changed or Rebind ran.
    /// </summary>
    private Transform?[] humanBones = [];
    private readonly AnimatorIK ik = new();
    /// <summary>
    /// Reused buffer: the layers fill it during Step and RunBehaviours reads it in the same update,
    /// so it must be cleared before the layers step.
    /// </summary>
    private readonly List<BehaviourCall> calls = new();
    /// <summary>
    /// Maps an authored behaviour to this animator's own copy. Keys compare by reference, so two
    /// behaviours with equal contents still get separate copies.
    /// </summary>
    private readonly Dictionary<StateMachineBehaviour, StateMachineBehaviour> behaviourCopies = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Names already warned about, created at the first warning. They are not cleared by
    /// Initialise, so a repeated name stays quiet even after a restart.
    /// </summary>
    private HashSet<string>? warnedEvents, warnedStates;
    /// <summary>
    /// Null when no blend is running. Update passes the field by reference, which lets Apply clear
    /// it.
    /// </summary>
    private PoseBlend? poseBlend;
    private bool registered;

    /// <summary>
    /// World-space movement of the last update, set before OnAnimatorMove runs so that a script can
    /// apply it itself.
    /// </summary>
    public Vector3 deltaPosition { get; private set; }
    public Quaternion deltaRotation { get; private set; } = Quaternion.Identity;
    /// <summary>Root motion speed of the last update (world units per second).</summary>
    public Vector3 velocity { get; private set; }
    /// <summary>
    /// Turn rate about the Y axis in radians per second; X and Z stay 0 because root rotation is
    /// yaw alone.
    /// </summary>
    public Vector3 angularVelocity { get; private set; }
    /// <summary>True once a controller is set up on an enabled animator: parameters can be read and written.</summary>
    public bool isInitialized => plan != null;

    // ---- setup --------------------------------------------------------------------------------

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => controllerRef;
        set
        {
            // Assigning the same controller leaves the running states and parameters alone.
            if (controllerRef == value) return;
            controllerRef = value;
            // Dropping the plan forces a full restart. On a disabled animator that waits for
            // EngineEnable, which initialises whenever the plan is null.
            plan = null;
            if (isActiveAndEnabled) Initialise();
        }
    }

    public Avatar? avatar
    {
        get => avatarRef;
        // The bones are put back before the pose is dropped, since the pose is what knows their
        // bound transforms. The next EnsurePose builds a new one with the new avatar.
        set { avatarRef = value; pose?.RestoreBindPose(); pose = null; humanBones = []; }
    }

    public AnimatorUpdateMode updateMode
    {
        get => mode;
        // Add chooses a list from the current mode, so the new mode must be stored before Register
        // runs.
        set { if (mode == value) return; Unregister(); mode = value; if (isActiveAndEnabled) Register(); }
    }

    public bool isHuman => avatarRef?.isHuman ?? false;
    public bool hasRootMotion => RootMotionBoneIndex >= 0;
    /// <summary>
    /// Builds the pose if there is none yet, so asking for hasRootMotion can trigger the bone
    /// lookup. A negative index means there is no root motion bone.
    /// </summary>
    private int RootMotionBoneIndex { get { EnsurePose(); return pose!.rootBone; } }

    internal override void EngineEnable()
    {
        Register();
        // With keepAnimatorStateOnDisable an existing plan, its layers and parameters carry on
        // where they stopped; otherwise each enable starts again from the defaults.
        if (plan == null || !keepAnimatorStateOnDisable) Initialise();
    }

    internal override void EngineDisable() => Unregister();
    internal override void EngineDestroy() => Unregister();

    private void Register()
    {
        // Keeps an animator from entering the system's list twice, which would step it twice a
        // frame.
        if (registered) return;
        registered = true;
        AnimatorSystem.For(EngineHost.Current).Add(this);
    }

    private void Unregister()
    {
        if (!registered) return;
        registered = false;
        AnimatorSystem.For(EngineHost.Current).Remove(this);
    }

    /// <summary>Builds the runtime state of the controller: parameters at their defaults, layers at their default states.</summary>
    private void Initialise()
    {
        // Cleared first, so that with no controller isInitialized turns false and EnsurePlan keeps
        // callers away from the old layers.
        plan = null;
        if (controllerRef == null) return;
        var c = controllerRef.baseController;
        plan = c.Plan;
        planOwner = c;
        planSlotVersion = controllerRef.slotVersion;
        values.Reset(plan.parameters);
        // Must be emptied before the layers are built, because every LayerRuntime is handed this
        // map and copies from the previous run must not be found in it.
        behaviourCopies.Clear();
        layers = new LayerRuntime[plan.layers.Length];
        layerWeights = new float[layers.Length];
        for (int i = 0; i < layers.Length; i++) layers[i] = new LayerRuntime(plan.layers[i], i, behaviourCopies);
        // On a restart the pose may already exist and needs its bindings prepared for the new
        // plan. Without a pose, EnsurePose does this later.
        if (pose != null) PrepareBindings();
    }

    /// <summary>Edits to the controller after play started take effect here (states are reset).</summary>
    private bool EnsurePlan()
    {
        if (controllerRef == null) return false;
        // A disabled animator is not set up on demand, but one that was set up earlier keeps its
        // plan and still answers parameter and state queries.
        if (plan == null && !isActiveAndEnabled) return false;
        var c = controllerRef.baseController;
        // A missing plan, another base controller or a rebuilt plan object restarts everything. If
        // just slotVersion moved on, the clips are bound again while states, times and parameters
        // carry on.
        if (plan == null || planOwner != c || !ReferenceEquals(plan, c.Plan)) Initialise();
        else if (planSlotVersion != controllerRef.slotVersion) { planSlotVersion = controllerRef.slotVersion; if (pose != null) PrepareBindings(); }
        return plan != null;
    }

    private void EnsurePose()
    {
        if (pose != null) return;
        pose = new AnimatorPose(transform, avatarRef, rootMotionBone);
        humanBones = new Transform?[(int)HumanBodyBones.LastBone];
        var head = GetBoneTransform(HumanBodyBones.Head);
        // Expresses the object's forward direction in the head's local space, so look-at can tell
        // where the face points whatever the bone's own axes are. Example: with forward at +Z and
        // the head bone turned 90 degrees about Y, the inverse rotation gives (-1, 0, 0). It has
        // to be measured here, before this pose animates the head.
        if (head != null) ik.headForwardLocal = Vector3.Transform(transform.forward, Quaternion.Inverse(head.rotation));
        // Covers the usual order, where Initialise ran before a pose existed and had to skip the
        // bindings.
        if (plan != null) PrepareBindings();
    }

    /// <summary>Binds every clip the controller can play now, so the first update does not.</summary>
    private void PrepareBindings()
    {
        // Setup reaches this from both sides, plan first or pose first, and the work needs both.
        if (pose == null || plan == null || controllerRef == null) return;
        foreach (var c in controllerRef.animationClips) pose.Binding(c, values);
        pose.BeginFrame(layers.Length);
        // Passes one layer per runtime layer in the same order, so the masks line up with the
        // layer indices used in sampling.
        pose.BuildMasks(Array.ConvertAll(plan.layers, l => l.layer));
    }

    /// <summary>Puts the bones back to their bound pose, finds them again (after a skeleton change) and restarts the machines.</summary>
    public void Rebind()
    {
        pose?.RestoreBindPose();
        pose = null;
        humanBones = [];
        // Runs while pose is null, so it skips PrepareBindings and EnsurePose below does that work
        // once. On a disabled animator the pose waits for its next use.
        Initialise();
        if (isActiveAndEnabled) EnsurePose();
    }

    // ---- hashing ------------------------------------------------------------------------------

    /// <summary>A stable id for a parameter, state or tag name (CRC-32 of its UTF-8 bytes).</summary>
    public static int StringToHash(string name) => NameHash.Of(name);

    // ---- parameters ---------------------------------------------------------------------------

    public AnimatorControllerParameter[] parameters { get { EnsurePlan(); return (AnimatorControllerParameter[])values.defs.Clone(); } }
    public int parameterCount { get { EnsurePlan(); return values.defs.Length; } }
    public AnimatorControllerParameter GetParameter(int index) { EnsurePlan(); return values.defs[index]; }

    /// <summary>
    /// Turns a hash into an index within the value array of its kind, or a negative number when
    /// there is no plan or no match; setters then do nothing and getters return 0 or false. The alt
    /// kind is accepted as well as kind. The id overloads pass a null name.
    /// </summary>
    private int Param(int hash, string? name, AnimatorControllerParameterType kind, AnimatorControllerParameterType alt)
    {
        if (!EnsurePlan()) return -1;
        return values.Require(hash, name, kind, alt, this);
    }

    private const AnimatorControllerParameterType F = AnimatorControllerParameterType.Float, I = AnimatorControllerParameterType.Int,
        B = AnimatorControllerParameterType.Bool, T = AnimatorControllerParameterType.Trigger;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), name, value);
    public void SetFloat(int id, float value) => SetFloat(id, null, value);
    /// <summary>
    /// Raising the version makes TreeWeights compute blend weights again on next use; without it a
    /// tree would keep blending by the old value.
    /// </summary>
    private void SetFloat(int id, string? name, float value) { int i = Param(id, name, F, F); if (i >= 0) { values.floats[i] = value; values.version++; } }

    /// <summary>Moves the parameter towards value over about dampTime seconds, for a frame of deltaTime.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), name, value, dampTime, deltaTime);
    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetFloat(id, null, value, dampTime, deltaTime);
    /// <summary>
    /// Moves the stored value part of the way through Damp, so it must be called each frame with
    /// that frame's deltaTime to reach the target.
    /// </summary>
    private void SetFloat(int id, string? name, float value, float dampTime, float deltaTime)
    {
        int i = Param(id, name, F, F);
        if (i >= 0) { values.Damp(i, value, dampTime, deltaTime); values.version++; }
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);
    private float GetFloat(int id, string? name) { int i = Param(id, name, F, F); return i >= 0 ? values.floats[i] : 0f; }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), name, value);
    public void SetInteger(int id, int value) => SetInteger(id, null, value);
    private void SetInteger(int id, string? name, int value) { int i = Param(id, name, I, I); if (i >= 0) { values.ints[i] = value; values.version++; } }
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);
    private int GetInteger(int id, string? name) { int i = Param(id, name, I, I); return i >= 0 ? values.ints[i] : 0; }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), name, value);
    public void SetBool(int id, bool value) => SetBool(id, null, value);
    /// <summary>
    /// Trigger is the alternative kind, so SetBool and GetBool also work on a trigger parameter.
    /// </summary>
    private void SetBool(int id, string? name, bool value) { int i = Param(id, name, B, T); if (i >= 0) { values.bools[i] = value; values.version++; } }
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);
    private bool GetBool(int id, string? name) { int i = Param(id, name, B, T); return i >= 0 && values.bools[i]; }

    /// <summary>Sets a trigger: it stays set until a transition uses it (once) or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name, true);
    public void SetTrigger(int id) => SetTrigger(id, null, true);
    public void ResetTrigger(string name) => SetTrigger(StringToHash(name), name, false);
    public void ResetTrigger(int id) => SetTrigger(id, null, false);
    /// <summary>
    /// Triggers are stored in the same array as bools. Both kinds passed to Param are Trigger, so a
    /// plain Bool parameter is not accepted here, unlike SetBool on a trigger.
    /// </summary>
    private void SetTrigger(int id, string? name, bool value) { int i = Param(id, name, T, T); if (i >= 0) values.bools[i] = value; }

    // ---- layers and states --------------------------------------------------------------------

    public int layerCount => EnsurePlan() ? layers.Length : 0;
    public string GetLayerName(int layerIndex) => EnsurePlan() && layerIndex >= 0 && layerIndex < layers.Length ? layers[layerIndex].plan.layer.name : "";
    /// <summary>
    /// Compares names exactly and returns the first match, or -1 when there is no plan or no such
    /// layer.
    /// </summary>
    public int GetLayerIndex(string layerName)
    {
        if (!EnsurePlan()) return -1;
        for (int i = 0; i < layers.Length; i++) if (layers[i].plan.layer.name == layerName) return i;
        return -1;
    }
    public float GetLayerWeight(int layerIndex) => Layer(layerIndex)?.weight ?? 0f;
    /// <summary>The base layer is always fully weighted.</summary>
    public void SetLayerWeight(int layerIndex, float weight) { var l = Layer(layerIndex); if (l != null && layerIndex > 0) l.weight = Mathf.Clamp01(weight); }

    /// <summary>
    /// Gives null for an index out of range or when there is no plan, which is why the public
    /// queries return defaults instead of throwing.
    /// </summary>
    private LayerRuntime? Layer(int index) => EnsurePlan() && index >= 0 && index < layers.Length ? layers[index] : null;

    /// <summary>
    /// Looks in the same map that Request uses, so true means Play with this hash on this layer
    /// finds its state.
    /// </summary>
    public bool HasState(int layerIndex, int stateID) => Layer(layerIndex)?.plan.byHash.ContainsKey(stateID) ?? false;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        // A negative current index means the layer has no state to report.
        if (l == null || l.current < 0) return default;
        return Info(l, l.current, l.currentTime);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        if (l == null || l.next < 0) return default;
        return Info(l, l.next, l.nextTime);
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.inTransition ?? false;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        // A layer is in transition while next is 0 or more; otherwise the default struct is
        // returned.
        if (l == null || l.next < 0) return default;
        return new AnimatorTransitionInfo
        {
            normalizedTime = l.transitionDuration > 0f ? Mathf.Clamp01(l.transitionElapsed / l.transitionDuration) : 1f,
            duration = l.transitionDuration,
            anyState = l.transitionFromAny,
            nameHash = StringToHash(l.transition?.name ?? ""),
        };
    }

    /// <summary>
    /// Reports a state's length as it plays, with its own speed and speed parameter but not the
    /// animator's speed field. Example: a 2 second motion at speed 2 with multiplier 1.5 has an
    /// effective speed of 3 and a length of about 0.67 seconds. Near zero speed the plain length is
    /// returned, which avoids dividing by 0.
    /// </summary>
    private AnimatorStateInfo Info(LayerRuntime l, int s, float time)
    {
        var sp = l.plan.states[s];
        float mult = sp.state.speedParameterActive ? values.NumberByName(sp.state.speedParameter) : 1f;
        float eff = MathF.Abs(sp.state.speed * mult);
        float len = StateLength(s, l);
        return new AnimatorStateInfo
        {
            fullPathHash = sp.fullHash, shortNameHash = sp.shortHash, tagHash = sp.tagHash,
            normalizedTime = time, length = eff > 1e-6f ? len / eff : len,
            speed = sp.state.speed, speedMultiplier = mult, loop = Loops(sp.state.motion),
        };
    }

    /// <summary>
    /// A blend tree counts as looping if at least one child loops at any depth, whatever its
    /// current weight. A missing motion does not loop.
    /// </summary>
    private static bool Loops(Motion? m) => m switch
    {
        AnimationClip c => c.loop,
        BlendTree t => t.children.Exists(ch => Loops(ch.motion)),
        _ => false,
    };

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        if (l == null || l.current < 0) return [];
        var list = new List<AnimatorClipInfo>();
        // During a transition the current state keeps what the next one has not yet taken, so at a
        // blend of 0.25 its clips share 0.75.
        float w = l.next >= 0 ? 1f - TransitionBlend(l) : 1f;
        CollectClips(l.plan.states[l.current].state.motion, w, list);
        return list.ToArray();
    }

    public AnimatorClipInfo[] GetNextAnimatorClipInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        if (l == null || l.next < 0) return [];
        var list = new List<AnimatorClipInfo>();
        CollectClips(l.plan.states[l.next].state.motion, TransitionBlend(l), list);
        return list.ToArray();
    }

    public int GetCurrentAnimatorClipInfoCount(int layerIndex) => GetCurrentAnimatorClipInfo(layerIndex).Length;

    /// <summary>
    /// Walks nested blend trees and multiplies weights on the way down: a child at 0.4 in a tree
    /// that has 0.5 is listed with 0.2. Children with no weight are left out. The clip listed is
    /// the one controllerRef resolves to, which is also the one that is sampled.
    /// </summary>
    private void CollectClips(Motion? m, float weight, List<AnimatorClipInfo> into)
    {
        if (m is AnimationClip c) { into.Add(new AnimatorClipInfo { clip = controllerRef!.Resolve(c), weight = weight }); return; }
        if (m is not BlendTree t || t.children.Count == 0) return;
        Span<float> w = stackalloc float[t.children.Count];
        TreeWeights(t, w);
        for (int i = 0; i < t.children.Count; i++) if (w[i] > 0f) CollectClips(t.children[i].motion, weight * w[i], into);
    }

    /// <summary>
    /// Share of the next state, from 0 to 1: 0.1 seconds into a 0.4 second transition gives 0.25. A
    /// transition without duration counts as finished, which avoids dividing by 0.
    /// </summary>
    private static float TransitionBlend(LayerRuntime l) => l.transitionDuration > 0f ? Mathf.Clamp01(l.transitionElapsed / l.transitionDuration) : 1f;

    // Weights are asked for several times an update (state length, sampling, clip info): keep them until a parameter changes.
    private readonly Dictionary<BlendTree, (int version, float[] weights)> treeWeights = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Fills w with one weight per child. The caller must size w to the tree's child count.
    /// </summary>
    private void TreeWeights(BlendTree t, Span<float> w)
    {
        // The length test catches a tree whose children were added or removed after caching, which
        // the parameter version does not show.
        if (treeWeights.TryGetValue(t, out var cached) && cached.version == values.version && cached.weights.Length == w.Length)
        {
            cached.weights.CopyTo(w);
            return;
        }
        t.ComputeWeights(values.NumberByName(t.blendParameter), t.is2D ? values.NumberByName(t.blendParameterY) : 0f, w);
        // Reuses the cached array when the size still fits, so a parameter that changes every
        // frame does not allocate every frame. With no cache entry weights is null and a new array
        // is made.
        var arr = cached.weights?.Length == w.Length ? cached.weights : new float[w.Length];
        w.CopyTo(arr);
        treeWeights[t] = (values.version, arr);
    }

    /// <summary>Seconds of one cycle of the state's motion at speed 1 (a blend tree: its children's weighted mean).</summary>
    internal float StateLength(int state, LayerRuntime l)
    {
        float len = MotionLength(l.plan.states[state].state.motion);
        // A missing motion, an empty tree or a zero-length clip counts as 1 second, so callers
        // always get a positive length.
        return len > 1e-6f ? len : 1f;
    }

    /// <summary>
    /// Recurses through blend trees using the same weights as sampling. Example: a 1 second clip at
    /// 0.25 and a 2 second clip at 0.75 give 0.25 + 1.5 = 1.75 seconds.
    /// </summary>
    private float MotionLength(Motion? m)
    {
        if (m is AnimationClip c) return controllerRef!.Resolve(c).length;
        if (m is not BlendTree t || t.children.Count == 0) return 0f;
        Span<float> w = stackalloc float[t.children.Count];
        TreeWeights(t, w);
        float sum = 0f;
        for (int i = 0; i < t.children.Count; i++) if (w[i] > 0f) sum += w[i] * MotionLength(t.children[i].motion);
        return sum;
    }

    // ---- playback control ---------------------------------------------------------------------

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Request(StringToHash(stateName), stateName, layer, normalizedTime, -1f, false);
    /// <summary>
    /// The duration of -1 marks an immediate switch. The cross-fade calls clamp theirs to 0 or
    /// more, so the layer can tell the two apart.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Request(stateNameHash, null, layer, normalizedTime, -1f, false);

    /// <summary>Fades into the state over a fraction of the current state's length; applied at the next update.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(StringToHash(stateName), stateName, layer, normalizedTimeOffset, MathF.Max(0f, normalizedTransitionDuration), false);
    /// <summary>
    /// The final false says that the duration is a fraction of a state's length; the fixed-time
    /// versions pass true for seconds.
    /// </summary>
    public void CrossFade(int stateHashName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(stateHashName, null, layer, normalizedTimeOffset, MathF.Max(0f, normalizedTransitionDuration), false);

    /// <summary>Fades into the state over seconds; applied at the next update.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(StringToHash(stateName), stateName, layer, normalizedTimeOffset, MathF.Max(0f, fixedTransitionDuration), true);
    public void CrossFadeInFixedTime(int stateHashName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(stateHashName, null, layer, normalizedTimeOffset, MathF.Max(0f, fixedTransitionDuration), true);

    /// <summary>
    /// Hands the request to one layer. With layer -1 the first layer that has the state takes it:
    /// if layers 1 and 2 both have it, layer 1 changes and layer 2 does not. An explicit layer is
    /// the sole one tried.
    /// </summary>
    private void Request(int hash, string? name, int layer, float time, float duration, bool fixedDuration)
    {
        if (!EnsurePlan()) return;
        for (int i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            if (!layers[i].plan.byHash.TryGetValue(hash, out var s)) continue;
            layers[i].Request(s, time, duration, fixedDuration);
            return;
        }
        // Reached when no layer tried has the state. The warning appears once per label, so a call
        // repeated every frame does not flood the log.
        warnedStates ??= new HashSet<string>();
        string label = name ?? $"Hash {hash}";
        if (warnedStates.Add(label)) Debug.LogWarning($"Animator on '{gameObject.name}': state '{label}' could not be found.");
    }

    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        EnsurePlan();
        // Returns the first copy that is a T. EnsurePlan comes first because initialising rebuilds
        // the map.
        foreach (var b in behaviourCopies.Values) if (b is T t) return t;
        return null;
    }

    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        EnsurePlan();
        return behaviourCopies.Values.OfType<T>().ToArray();
    }

    // ---- bones --------------------------------------------------------------------------------

    /// <summary>The bone playing a humanoid role, through the avatar; null without one.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        if (avatarRef == null || bone < 0 || bone >= HumanBodyBones.LastBone) return null;
        // Scripts can ask for a bone before the first pose exists or just after an avatar change,
        // when the cache is still empty.
        if (humanBones.Length == 0) humanBones = new Transform?[(int)HumanBodyBones.LastBone];
        var t = humanBones[(int)bone];
        // A cached bone must also still test true as an object; otherwise the avatar looks it up
        // again. A failed lookup is stored as null, so the next call tries again.
        if (t != null && t) return t;
        t = avatarRef.Resolve(transform, bone);
        humanBones[(int)bone] = t;
        return t;
    }

    /// <summary>
    /// This is the transform of the animator's own object, not of the root motion bone.
    /// </summary>
    public Vector3 rootPosition { get => transform.position; set => transform.position = value; }
    public Quaternion rootRotation { get => transform.rotation; set => transform.rotation = value; }

    /// <summary>Blends from a captured pose (a ragdoll's, say) to the animated pose over seconds.</summary>
    public void BlendFromPose(SkeletonPose from, float duration) => poseBlend = new PoseBlend(from, MathF.Max(1e-4f, duration));

    // ---- IK -----------------------------------------------------------------------------------

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => ik.goals[(int)goal].position = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => ik.goals[(int)goal].rotation = rotation;
    /// <summary>
    /// Weights are clamped to the range 0 to 1 on entry, so the solver does not get one outside it
    /// from here.
    /// </summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => ik.goals[(int)goal].positionWeight = Mathf.Clamp01(value);
    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => ik.goals[(int)goal].rotationWeight = Mathf.Clamp01(value);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => ik.goals[(int)goal].position;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => ik.goals[(int)goal].rotation;
    public float GetIKPositionWeight(AvatarIKGoal goal) => ik.goals[(int)goal].positionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => ik.goals[(int)goal].rotationWeight;
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position) => ik.hints[(int)hint].position = position;
    public void SetIKHintPositionWeight(AvatarIKHint hint, float value) => ik.hints[(int)hint].weight = Mathf.Clamp01(value);
    public Vector3 GetIKHintPosition(AvatarIKHint hint) => ik.hints[(int)hint].position;
    public float GetIKHintPositionWeight(AvatarIKHint hint) => ik.hints[(int)hint].weight;
    public void SetLookAtPosition(Vector3 position) => ik.lookAtPosition = position;
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        // The overall weight is clamped to 0 to 1, while the body, head, eyes and clamp values are
        // stored as given.
        ik.lookWeight = Mathf.Clamp01(weight); ik.lookBody = bodyWeight; ik.lookHead = headWeight; ik.lookEyes = eyesWeight; ik.lookClamp = clampWeight;
    }

    // ---- the update ---------------------------------------------------------------------------

    /// <summary>Advances the animator by deltaTime seconds now (also what the frame does each update).</summary>
    public void Update(float deltaTime)
    {
        if (!EnsurePlan() || destroyed) return;
        EnsurePose();
        // Kept in a local so the check after the behaviours can tell whether a hook replaced the
        // pose.
        var p = pose!;
        calls.Clear();
        // All layers advance before any hook runs, so a hook that queries another layer sees it
        // already at this update's time.
        for (int i = 0; i < layers.Length; i++) layers[i].Step(this, deltaTime, calls);
        RunBehaviours();
        // A hook may have destroyed the animator, removed the controller, or dropped the pose
        // through Rebind or a new avatar. Sampling into the old pose would then write to stale
        // bones, so the rest of the update is skipped.
        if (destroyed || plan == null || pose != p) return;

        p.BeginFrame(layers.Length);
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            // Stored before the state check, so layerWeights has a current value for every layer
            // when the pose is written.
            layerWeights[i] = l.weight;
            if (l.current < 0) continue;
            float blend = l.next >= 0 ? TransitionBlend(l) : 0f;
            // The previous and current times are both passed, so sampling covers the span played
            // in this update and not just one moment.
            SampleMotion(l.plan.states[l.current].state.motion, i, l.currentPrev, l.currentTime, l.currentFresh, 1f - blend);
            if (l.next >= 0) SampleMotion(l.plan.states[l.next].state.motion, i, l.nextPrev, l.nextTime, l.nextFresh, blend);
            // Marks the state as no longer newly entered, so the next update samples on from its
            // previous time.
            l.currentFresh = false;
            l.nextFresh = false;
        }

        // The object moves before the bones are written. The captured-pose blend and IK come after
        // the write because they adjust the bones it has set, and events come last so their
        // receivers see the finished pose.
        ApplyRootMotion(p, deltaTime);
        p.Write(layerWeights, values);
        poseBlend?.Apply(deltaTime, ref poseBlend);
        RunIK();
        DispatchEvents(p);
    }

    /// <summary>
    /// Sends each clip under the motion to the pose with its share of the weight. All children of a
    /// tree get the same cycle times, so clips of different lengths stay in step, such as the
    /// footfalls of a walk and a run.
    /// </summary>
    private void SampleMotion(Motion? m, int layer, float prev, float now, bool fresh, float weight)
    {
        if (weight <= 0f || m == null) return;
        if (m is AnimationClip c)
        {
            pose!.SampleClip(controllerRef!.Resolve(c), layer, prev, now, fresh, weight, fireEvents, values);
            return;
        }
        if (m is not BlendTree t || t.children.Count == 0) return;
        Span<float> w = stackalloc float[t.children.Count];
        TreeWeights(t, w);
        // Children at 0.0001 or less are not worth sampling, so their events are not collected
        // either. CollectClips uses a limit of 0 and can still list them.
        for (int i = 0; i < t.children.Count; i++)
            if (w[i] > 1e-4f) SampleMotion(t.children[i].motion, layer, prev, now, fresh, weight * w[i]);
    }

    private void ApplyRootMotion(AnimatorPose p, float dt)
    {
        // Clears the last motion so that scripts do not read old values, and returns before
        // OnAnimatorMove is called.
        if (p.rootBone < 0) { deltaPosition = Vector3.Zero; deltaRotation = Quaternion.Identity; velocity = Vector3.Zero; angularVelocity = Vector3.Zero; return; }
        var bone = p.bones[p.rootBone];
        // The root delta is measured in the space of the bone's parent, or of this object if the
        // bone has no parent, and is turned into world space from there.
        var space = bone.parent ?? transform;
        deltaPosition = space.TransformVector(p.rootDelta);
        // yawDelta is in degrees and is converted to radians here. Example: 9 degrees in a 0.1
        // second update is 0.157 radians, so angularVelocity.Y below becomes about 1.57.
        deltaRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.yawDelta * Mathf.Deg2Rad);
        // An update of 0 seconds, as in a paused frame, reports no speed instead of dividing by 0.
        velocity = dt > 0f ? deltaPosition / dt : Vector3.Zero;
        angularVelocity = dt > 0f ? new Vector3(0f, p.yawDelta * Mathf.Deg2Rad / dt, 0f) : Vector3.Zero;

        bool handled = false;
        foreach (var s in ScriptsWith(ScriptMethods.OnAnimatorMove))
        {
            // Set before the call, so a script that throws still counts as having taken over and
            // the object is not moved for it.
            handled = true;
            try { s.OnAnimatorMove(); }
            catch (Exception ex) { EngineHost.Current.ReportException(ex, s, nameof(Script.OnAnimatorMove)); }
        }
        if (!handled && applyRootMotion)
        {
            // The delta stands on the left, so the yaw turns about the world's up axis after the
            // object's own rotation. Normalising stops rounding errors from building up over many
            // frames.
            transform.SetPositionAndRotation(transform.position + deltaPosition, Quaternion.Normalize(deltaRotation * transform.rotation));
        }
    }

    /// <summary>
    /// Returns the shared scratch list, which the next call clears and refills, so the result must
    /// be used up before then and not kept.
    /// </summary>
    private List<Script> ScriptsWith(ScriptMethods m)
    {
        scratchScripts.Clear();
        foreach (var c in gameObject.components)
            if (c is Script s && s.awoken && s.isActiveAndEnabled && s.Overrides(m)) scratchScripts.Add(s);
        return scratchScripts;
    }

    private readonly List<Script> scratchScripts = new();

    private void RunIK()
    {
        for (int i = 0; i < layers.Length; i++)
        {
            // Layers without the IK pass are skipped. With several such layers, the hooks and the
            // solver run once for each, in layer order.
            if (!layers[i].plan.layer.iKPass) continue;
            var hooks = ScriptsWith(ScriptMethods.OnAnimatorIK);
            for (int k = 0; k < hooks.Count; k++)
            {
                var s = hooks[k];
                try { s.OnAnimatorIK(i); }
                catch (Exception ex) { EngineHost.Current.ReportException(ex, s, nameof(Script.OnAnimatorIK)); }
            }
            // Comes after the hooks so it uses the targets they have just set. Without an avatar
            // the hooks still run, but no humanoid bones can be found to solve.
            if (avatarRef != null) ik.Solve(this);
        }
    }

    private void RunBehaviours()
    {
        if (calls.Count == 0) return;
        var host = EngineHost.Current;
        // Hooks may Play or set parameters; those act on the next update and add no calls here.
        for (int ci = 0; ci < calls.Count; ci++)
        {
            var c = calls[ci];
            // Entering a state machine has no state attached, so it is handled apart from the
            // per-state calls and finds its copy through the authored behaviour.
            if (c.kind == BehaviourCall.Kind.MachineEnter)
            {
                // Makes the copy on first use if the map has none, and stores it so later calls
                // and GetBehaviour reach the same instance.
                if (!behaviourCopies.TryGetValue(c.prototype!, out var copy)) { copy = c.prototype!.CloneForAnimator(); behaviourCopies[c.prototype!] = copy; }
                try { copy.OnStateMachineEnter(this, c.machineHash); }
                catch (Exception ex) { host.ReportException(ex, $"{copy.GetType().Name}.OnStateMachineEnter on '{gameObject.name}'"); }
                continue;
            }
            var arr = c.layer.behaviours[c.state];
            if (arr.Length == 0) continue;
            // A state that is neither current nor next has already been left, as when its exit
            // call runs after a transition ended, and is reported as one full cycle.
            float time = c.state == c.layer.current ? c.layer.currentTime : c.state == c.layer.next ? c.layer.nextTime : 1f;
            var info = Info(c.layer, c.state, time);
            foreach (var b in arr)
            {
                // Each hook has its own try, so one that throws is reported and the others still
                // run.
                try
                {
                    switch (c.kind)
                    {
                        case BehaviourCall.Kind.Enter: b.OnStateEnter(this, info, c.layer.layerIndex); break;
                        case BehaviourCall.Kind.Update: b.OnStateUpdate(this, info, c.layer.layerIndex); break;
                        default: b.OnStateExit(this, info, c.layer.layerIndex); break;
                    }
                }
                catch (Exception ex) { host.ReportException(ex, $"{b.GetType().Name}.{c.kind} on '{gameObject.name}'"); }
                // A hook may destroy the animator; the remaining calls are dropped, and Update
                // stops on the same flag.
                if (destroyed) return;
            }
        }
    }

    /// <summary>Events call the named method on the object's scripts; a name nobody answers warns once.</summary>
    private void DispatchEvents(AnimatorPose p)
    {
        if (p.events.Count == 0) return;
        // Works on a copy because a receiver may call Update or Rebind, which can change the
        // pose's event list during the loop.
        var list = p.events.ToArray();
        foreach (var e in list)
        {
            // Checked before each event, since the receiver of an earlier one may have destroyed
            // or deactivated the object.
            if (destroyed || !gameObject.activeInHierarchy) return;
            bool any = false;
            // The components are copied because a receiver may add or remove some, and the
            // destroyed test skips a script that an earlier receiver removed. Every script with
            // the method is called, not just the first.
            foreach (var c in gameObject.components.ToArray())
                if (c is Script s && !s.destroyed && NamedCalls.TryCall(s, e.functionName, e.parameter)) any = true;
            if (!any)
            {
                warnedEvents ??= new HashSet<string>();
                if (warnedEvents.Add(e.functionName))
                    Debug.LogWarning($"Animation event '{e.functionName}' on '{gameObject.name}' has no receiver.");
            }
        }
    }
}

/// <summary>Finds and steps the enabled animators of a host in its frame phases.</summary>
internal sealed class AnimatorSystem
{
    private readonly EngineHost host;
    private readonly List<Animator> frame = new(), physics = new();
    /// <summary>
    /// The loops run over these arrays, so animators can be enabled or disabled during a step
    /// without disturbing them. They are rebuilt only when the dirty flags show a change.
    /// </summary>
    private Animator[] frameSnapshot = [], physicsSnapshot = [];
    private bool frameDirty, physicsDirty;

    // Before the solver's systems, so a physics-mode root motion is seen by the same step.
    internal const int PhysicsOrder = -100;

    /// <summary>
    /// Private so that instances come from For, where GetService ties them to a host; a second
    /// instance on one host would register the phases again.
    /// </summary>
    private AnimatorSystem(EngineHost host)
    {
        this.host = host;
        host.AddSystem(EnginePhase.Animation, 0, RunFrame);
        host.AddSystem(EnginePhase.PhysicsStep, PhysicsOrder, RunPhysics);
    }

    public static AnimatorSystem For(EngineHost host) => host.GetService(h => new AnimatorSystem(h));

    public void Add(Animator a)
    {
        if (a.updateMode == AnimatorUpdateMode.AnimatePhysics) { physics.Add(a); physicsDirty = true; }
        else { frame.Add(a); frameDirty = true; }
    }

    public void Remove(Animator a)
    {
        // Both lists are tried, so removal does not depend on the animator's current mode.
        if (physics.Remove(a)) physicsDirty = true;
        if (frame.Remove(a)) frameDirty = true;
    }

    private void RunFrame()
    {
        // An animator added while this loop runs is picked up at the next frame's run.
        if (frameDirty) { frameSnapshot = frame.ToArray(); frameDirty = false; }
        var c = host.Clock;
        foreach (var a in frameSnapshot)
        {
            // The snapshot can still hold an animator that was disabled earlier in this same loop,
            // so the state is checked again right before stepping.
            if (!a.isActiveAndEnabled) continue;
            // Unscaled time keeps running when the game's time scale is changed, which suits menus
            // shown over a paused game.
            float dt = a.updateMode == AnimatorUpdateMode.UnscaledTime ? c.unscaledDeltaTime : c.deltaTime;
            Step(a, dt);
        }
    }

    private void RunPhysics()
    {
        if (physicsDirty) { physicsSnapshot = physics.ToArray(); physicsDirty = false; }
        // Physics-mode animators advance by the fixed step, so their motion matches the simulation
        // and not the frame rate.
        float dt = host.Clock.fixedDeltaTime;
        foreach (var a in physicsSnapshot) if (a.isActiveAndEnabled) Step(a, dt);
    }

    private void Step(Animator a, float dt)
    {
        // A ComponentException is passed on and ends the loop. Any other exception is reported
        // with the object's name, and the remaining animators are still stepped.
        try { a.Update(dt); }
        catch (ComponentException) { throw; }
        catch (Exception ex) { host.ReportException(ex, $"Animator on '{a.gameObject.name}'"); }
    }
}
