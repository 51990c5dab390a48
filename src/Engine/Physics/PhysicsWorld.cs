using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Cityborne.Engine;

/// <summary>
/// The per-host simulation: owns the solver world, the bodies of all active colliders and rigid
/// bodies, the layer matrix and ignore lists, and steps once per fixed step after FixedUpdate.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    internal readonly World jitter;
    internal readonly EngineHost host;
    private readonly List<PhysicsBody> dynamicBodies = new();
    // Statics whose transforms changed since the step last looked; the rest are never polled.
    private readonly List<PhysicsBody> movedStatics = new();
    private readonly List<Joint> jointScratch = new();
    private readonly List<(PhysicsBody b, Vector3 pos, Quaternion rot, bool writeTransform)> kinematicTargets = new();
    private bool depthOrderDirty;
    private int addedSinceOptimize;
    internal readonly Dictionary<RigidBodyShape, Collider> shapeMap = new(ReferenceEqualityComparer.Instance);
    internal readonly Dictionary<ulong, Collider> shapeIds = new();
    internal readonly List<Collider> triggers = new();
    internal readonly List<Joint> joints = new();
    internal readonly uint[] collideMask = new uint[32];
    private readonly HashSet<(int, int)> ignoredColliders = new();
    internal readonly HashSet<(ulong, ulong)> ignoredBodies = new();
    private readonly HashSet<string> warned = new();
    private readonly IDisposable system;
    internal readonly ContactEvents events;

    internal PhysicsQueries Queries { get; }
    /// <summary>Whether queries hit triggers when they pass <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool queriesHitTriggers { get; set; } = true;
    /// <summary>Steps on the solver's worker threads. Off by default: the same result either way, and hosts on parallel test threads share the pool.</summary>
    public bool MultiThreaded { get; set; }
    public int StepCount { get; private set; }

    public static PhysicsWorld Of(EngineHost host) => host.GetService(h => new PhysicsWorld(h));

    private PhysicsWorld(EngineHost host)
    {
        this.host = host;
        jitter = new World { SolveMode = SolveMode.Deterministic };
        jitter.SolverIterations = (8, 4);
        layerFilter = new LayerFilter(this);
        jitter.BroadPhaseFilter = layerFilter;
        // Two statics never touch. Left in, the first step after a load files every pair of overlapping city colliders,
        // and the narrow phase walks those thousands of dead pairs each step (4 ms) while the tree prunes a little at a time.
        var pairs = jitter.DynamicTree.Filter;
        jitter.DynamicTree.Filter = (a, b) => !BothStatic(a, b) && pairs(a, b);
        Array.Fill(collideMask, uint.MaxValue);
        events = new ContactEvents(this);
        Queries = new PhysicsQueries(this);
        system = host.AddSystem(EnginePhase.PhysicsStep, 0, () => Step(host.Clock.fixedDeltaTime));
        host.Scenes.sceneLoaded += OnSceneLoaded;
        GameObject.LayerChanged += OnLayerChanged;
    }

    public Vector3 gravity
    {
        get => jitter.Gravity;
        set
        {
            if (!Finite(value)) { WarnOnce("gravity", $"gravity {value} ignored"); return; }
            jitter.Gravity = value;
            foreach (var b in dynamicBodies) b.jb.SetActivationState(true);
        }
    }

    /// <summary>Solver iterations per step and velocity relaxation iterations.</summary>
    public (int solver, int relaxation) SolverIterations { get => jitter.SolverIterations; set => jitter.SolverIterations = value; }
    public int Substeps { get => jitter.SubstepCount; set => jitter.SubstepCount = Math.Max(1, value); }

    private static bool BothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static;

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal void WarnOnce(string key, string message)
    {
        bool first;
        lock (warned) first = warned.Add(key); // batched queries warn from worker threads
        if (first) Debug.LogWarning(message);
    }

    // ---- layers and ignore lists ------------------------------------------------------------

    private readonly LayerFilter layerFilter;
    /// <summary>Bodies the filter must look at beyond their one layer: triggers, mixed colliders, ignore entries, no contacts.</summary>
    private int filteredBodies;
    private bool layersIgnored;

    internal void CountFiltered(int by)
    {
        filteredBodies += by;
        RefreshFilterUse();
    }

    // With no layer pair off and no body needing more, every pair would pass: the solver then calls no filter at all.
    private void RefreshFilterUse() => jitter.BroadPhaseFilter = layersIgnored || filteredBodies > 0 ? layerFilter : null;

    internal bool LayersCollide(int a, int b) => (collideMask[a] & (1u << b)) != 0;
    internal int CollisionMaskOf(int layer) => unchecked((int)collideMask[layer]);

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0..31");
        if (ignore) { collideMask[layer1] &= ~(1u << layer2); collideMask[layer2] &= ~(1u << layer1); }
        else { collideMask[layer1] |= 1u << layer2; collideMask[layer2] |= 1u << layer1; }
        layersIgnored = Array.Exists(collideMask, m => m != uint.MaxValue);
        RefreshFilterUse();
        if (ignore) DropArbiters((a, b) => !LayersCollide(a.layerCached, b.layerCached));
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => !LayersCollide(layer1, layer2);

    private static (int, int) Key(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        return x < y ? (x, y) : (y, x);
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ignore)
        {
            if (ignoredColliders.Add(Key(a, b))) CountIgnore(a, b, +1);
            DropArbiters((x, y) => (x == a && y == b) || (x == b && y == a));
        }
        else if (ignoredColliders.Remove(Key(a, b))) CountIgnore(a, b, -1);
    }

    private static void CountIgnore(Collider a, Collider b, int by)
    {
        a.ignoreRefs += by; b.ignoreRefs += by;
        a.body?.RefreshFilter(); b.body?.RefreshFilter();
    }

    /// <summary>Two jointed bodies that must not collide.</summary>
    internal void IgnoreBodies(PhysicsBody a, PhysicsBody b, bool ignore)
    {
        var key = BodyKey(a.jb, b.jb);
        if (!(ignore ? ignoredBodies.Add(key) : ignoredBodies.Remove(key))) return;
        int by = ignore ? 1 : -1;
        a.ignoreRefs += by; b.ignoreRefs += by;
        a.RefreshFilter(); b.RefreshFilter();
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredColliders.Contains(Key(a, b));

    internal bool Ignored(Collider a, Collider b) =>
        (ignoredColliders.Count > 0 && ignoredColliders.Contains(Key(a, b))) ||
        (ignoredBodies.Count > 0 && a.body != null && b.body != null && ignoredBodies.Contains(BodyKey(a.body.jb, b.body.jb)));

    internal static (ulong, ulong) BodyKey(JRigidBody a, JRigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    /// <summary>Contacts already made before a filter changed would otherwise live on.</summary>
    internal void DropArbiters(Func<Collider, Collider, bool> drop)
    {
        var doomed = new List<Arbiter>();
        foreach (var b in dynamicBodies)
            foreach (var arb in b.jb.Contacts)
            {
                ref var cd = ref arb.Handle.Data;
                if (shapeIds.TryGetValue(cd.Key.Key1, out var c1) && shapeIds.TryGetValue(cd.Key.Key2, out var c2) && drop(c1, c2))
                    doomed.Add(arb);
            }
        foreach (var arb in doomed.Distinct()) jitter.Remove(arb);
    }

    /// <summary>The same for the contacts of one body only.</summary>
    internal void DropArbitersOf(PhysicsBody b, Func<Collider, Collider, bool> drop)
    {
        List<Arbiter>? doomed = null;
        foreach (var arb in b.jb.Contacts)
        {
            ref var cd = ref arb.Handle.Data;
            if (shapeIds.TryGetValue(cd.Key.Key1, out var c1) && shapeIds.TryGetValue(cd.Key.Key2, out var c2) && drop(c1, c2))
                (doomed ??= new()).Add(arb);
        }
        if (doomed != null) foreach (var arb in doomed) jitter.Remove(arb);
    }

    /// <summary>One of the two excludes the other: a kinematic body on a layer it names.</summary>
    internal static bool ExcludedPair(Collider a, Collider b) => Excludes(a, b) || Excludes(b, a);

    private static bool Excludes(Collider c, Collider kinematic) =>
        c.body?.rb is { excludeKinematicLayers: var mask and not 0 } && kinematic.body is { jb.MotionType: MotionType.Kinematic }
        && (mask & (1 << kinematic.layerCached)) != 0;

    /// <summary>
    /// Called by the solver for every pair it considers, each step, on its worker threads: bodies whose
    /// shapes all answer alike carry the answer's inputs (<see cref="PhysicsBody.filterLayer"/>), so most
    /// pairs cost one look into the layer matrix.
    /// </summary>
    private sealed class LayerFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            if (sa.RigidBody.Tag is not PhysicsBody pa || sb.RigidBody.Tag is not PhysicsBody pb) return true;
            int la = pa.filterLayer, lb = pb.filterLayer;
            if (la == PhysicsBody.NoContacts || lb == PhysicsBody.NoContacts) return false;
            if (la >= 0 && lb >= 0) return (w.collideMask[la] & (1u << lb)) != 0;
            return PerCollider(sa, sb);
        }

        private bool PerCollider(RigidBodyShape sa, RigidBodyShape sb)
        {
            if (!w.ColliderOf(sa, out var ca) || !w.ColliderOf(sb, out var cb)) return true;
            // Triggers never touch; their overlaps are found by ContactEvents.
            if (ca.triggerCached || cb.triggerCached) return false;
            if (!w.LayersCollide(ca.layerCached, cb.layerCached)) return false;
            if (ca.body?.rb is { detectCollisions: false } || cb.body?.rb is { detectCollisions: false }) return false;
            if (ExcludedPair(ca, cb)) return false;
            return !w.Ignored(ca, cb);
        }
    }

    /// <summary>Most bodies hold one collider: that one needs no map look-up.</summary>
    internal bool ColliderOf(RigidBodyShape s, out Collider c)
    {
        if (s.RigidBody.Tag is PhysicsBody { single: { } one }) { c = one; return true; }
        return shapeMap.TryGetValue(s, out c!);
    }

    private void OnLayerChanged(GameObject go)
    {
        foreach (var c in go.AllComponents)
            if (c is Collider col && col.body != null && col.body.world == this && col.layerCached != go.layer)
                col.body.RebuildShapes();
    }

    // ---- registration -------------------------------------------------------------------------

    internal void MapShapes(PhysicsBody b)
    {
        foreach (var c in b.colliders)
            foreach (var s in c.shapes) { shapeMap[s] = c; shapeIds[s.ShapeId] = c; }
        RefreshTriggers(b);
    }

    internal void UnmapShapes(PhysicsBody b)
    {
        foreach (var c in b.colliders)
            foreach (var s in c.shapes) { shapeMap.Remove(s); shapeIds.Remove(s.ShapeId); }
    }

    private void RefreshTriggers(PhysicsBody b)
    {
        foreach (var c in b.colliders)
        {
            bool listed = triggers.Contains(c);
            if (c.isTrigger && !listed) triggers.Add(c);
            else if (!c.isTrigger && listed) triggers.Remove(c);
        }
    }

    internal void AddCollider(Collider c)
    {
        if (c.body != null) return;
        var rb = c.FindBodyAbove();
        if (rb?.body != null && rb.body.world == this)
        {
            Attach(c, rb.body);
            rb.body.RebuildShapes();
            return;
        }
        if (c is WheelCollider)
        {
            if (rb == null) WarnOnce("wheel:" + c.GetInstanceID(), $"wheel collider {c.name} has no rigid body above it; it does nothing");
            return; // joins its body when that registers
        }
        var sb = new PhysicsBody(this, null, c.transform);
        Attach(c, sb);
        sb.WatchAnchor();
        addedSinceOptimize++;
        sb.RebuildShapes();
    }

    private void Attach(Collider c, PhysicsBody b)
    {
        c.body = b;
        b.colliders.Add(c);
        if (c is WheelCollider w)
        {
            if (b.wheels.Count == 0) wheeledBodies++;
            b.wheels.Add(w);
        }
    }

    // Bodies with wheels; the step skips its pass over all bodies for them while there are none.
    private int wheeledBodies;

    internal void RemoveCollider(Collider c)
    {
        var b = c.body;
        if (b == null) return;
        events.ColliderRemoved(c);
        Detach(c);
        if (b.IsStatic) DropBody(b, wake: !c.isTrigger);
        else b.RebuildShapes();
    }

    private void Detach(Collider c)
    {
        var b = c.body!;
        foreach (var s in c.shapes) { shapeMap.Remove(s); shapeIds.Remove(s.ShapeId); }
        b.colliders.Remove(c);
        b.single = null;
        b.onAnchorOnly = false;
        if (c is WheelCollider w && b.wheels.Remove(w) && b.wheels.Count == 0) wheeledBodies--;
        triggers.Remove(c);
        c.body = null;
        c.shapes.Clear();
    }

    private void DropBody(PhysicsBody b, bool wake = true)
    {
        if (b.removed) return;
        UnmapShapes(b);
        var box = BoundsOf(b);
        if (b.filterLayer < 0) CountFiltered(-1);
        b.removed = true;
        jitter.Remove(b.jb);
        if (b.IsStatic) b.UnwatchAnchor();
        else dynamicBodies.Remove(b);
        foreach (var j in joints) j.BodyRemoved(b);
        if (wake && box is { } bb) WakeIn(bb);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.body != null) return;
        var b = new PhysicsBody(this, rb, rb.transform);
        rb.body = b;
        addedSinceOptimize++;
        dynamicBodies.Add(b);
        depthOrderDirty = true;
        // Take over colliders below, stopping at other bodies.
        var stack = new Stack<Transform>();
        stack.Push(rb.transform);
        var previous = new HashSet<PhysicsBody>();
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var go = t.gameObject;
            if (t != rb.transform && go.GetComponent<Rigidbody>() != null) continue;
            foreach (var comp in go.AllComponents)
            {
                if (comp is not Collider c || c.destroyed || !c.isActiveAndEnabled) continue;
                if (c.body != null)
                {
                    if (c.body == b) continue;
                    previous.Add(c.body);
                    Detach(c);
                }
                Attach(c, b);
            }
            foreach (var child in t.children) if (child.gameObject.activeInHierarchy) stack.Push(child);
        }
        foreach (var p in previous)
        {
            if (p.IsStatic && p.colliders.Count == 0) DropBody(p);
            else p.RebuildShapes();
        }
        b.RebuildShapes();
        rb.OnRegistered();
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        rb.OnUnregistered();
        var held = b.colliders.ToArray();
        foreach (var c in held)
        {
            if (!c.isActiveAndEnabled) events.ColliderRemoved(c);
            Detach(c);
        }
        rb.body = null;
        DropBody(b);
        // Colliders that stay active fall back to a body above or become static.
        foreach (var c in held) if (c.isActiveAndEnabled && !c.destroyed) AddCollider(c);
    }

    /// <summary>The bodies of rigid bodies, kinematic ones included: all that can move.</summary>
    internal IReadOnlyList<PhysicsBody> DynamicBodies => dynamicBodies;

    internal static JBoundingBox? BoundsOf(PhysicsBody b)
    {
        JBoundingBox? all = null;
        foreach (var s in b.jb.Shapes)
        {
            s.CalculateBoundingBox(b.jb.Orientation, b.jb.Position, out var box);
            all = all is { } a ? JBoundingBox.CreateMerged(a, box) : box;
        }
        return all;
    }

    private readonly List<IDynamicTreeProxy> wakeScratch = new();

    /// <summary>Wakes sleeping bodies near a changed body so they notice the change.</summary>
    internal void WakeAround(PhysicsBody b)
    {
        if (BoundsOf(b) is { } box) WakeIn(box);
    }

    private void WakeIn(JBoundingBox box)
    {
        wakeScratch.Clear();
        jitter.DynamicTree.Query(wakeScratch, box);
        foreach (var p in wakeScratch)
            if (p is RigidBodyShape s && s.RigidBody.MotionType == MotionType.Dynamic && !s.RigidBody.IsActive)
                s.RigidBody.SetActivationState(true);
    }

    // ---- the step -----------------------------------------------------------------------------

    /// <summary>Picks up transforms moved by game code (the step does this itself).</summary>
    public void SyncTransforms()
    {
        SyncMovedStatics();
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var b = dynamicBodies[i];
            if (!b.SyncFromTransforms(out bool rebuilt) || rebuilt) continue;
            if (b.rb!.isKinematic) continue; // moved with a velocity in the step
            b.PlaceFromAnchor();
            b.jb.SetActivationState(true);
        }
    }

    internal void QueueStatic(PhysicsBody b)
    {
        if (b.queued || b.removed) return;
        // Game code moves transforms on its own thread; the lock is for the rare static written from a worker.
        lock (movedStatics)
        {
            if (b.queued) return;
            b.queued = true;
            movedStatics.Add(b);
        }
    }

    /// <summary>Statics moved by game code since the last step: placed anew, and sleepers near them woken.</summary>
    private void SyncMovedStatics()
    {
        for (int i = 0; i < movedStatics.Count; i++)
        {
            var b = movedStatics[i];
            b.queued = false;
            if (!b.removed && b.SyncFromTransforms(out bool rebuilt) && !rebuilt) { b.PlaceFromAnchor(); WakeAround(b); }
        }
        movedStatics.Clear();
    }

    // In the load rather than in the first step: that step falls in the first frames, the longest of the run.
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => RegroupAfterBulk();

    private void RegroupAfterBulk()
    {
        if (addedSinceOptimize <= Math.Max(64, jitter.DynamicTree.Proxies.Count / 4)) return;
        jitter.DynamicTree.Optimize();
        addedSinceOptimize = 0;
    }

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        StepCount++;
        if (depthOrderDirty) { dynamicBodies.Sort((a, b) => a.depth.CompareTo(b.depth)); depthOrderDirty = false; }
        // A scene load inserts bodies one by one into the tree; a full pass makes queries several times faster.
        // Bodies added later (the first spawns) are a small share, which the solver's own gradual passes take in:
        // a second full pass for them cost the game's second step 30 ms.
        RegroupAfterBulk();

        SyncMovedStatics();

        kinematicTargets.Clear();
        stepDt = dt;
        int kinematics = 0;
        // Bodies left alone by game code only integrate their pushes: on worker threads, each its own.
        bool parallel = MultiThreaded && dynamicBodies.Count >= 2 * ParallelChunk;
        if (parallel) OnSolverPool(0, dynamicBodies.Count, simpleIntegrator ??= IntegrateUntouched);
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var b = dynamicBodies[i];
            if (b.integrated)
            {
                b.integrated = false;
                // Carried since by a parent placed earlier in this pass: placed and woken as a single thread would, and
                // integrated now if it slept then (an awake body's integration does not depend on where it is).
                if (b.anchor.poseVersion != b.recordedVersion && b.SyncFromTransforms(out _))
                {
                    bool slept = !b.jb.IsActive;
                    b.PlaceFromAnchor();
                    b.jb.SetActivationState(true);
                    if (slept) b.rb!.Integrate(dt);
                }
                continue;
            }
            if (b.removed) continue;
            var rb = b.rb!;
            bool moved = b.SyncFromTransforms(out _);
            if (rb.isKinematic)
            {
                kinematics++;
                Vector3 pos = b.AnchorPose().pos; Quaternion rot = b.AnchorPose().rot;
                bool write = false;
                if (moved) { pos = b.anchor.position; rot = b.anchor.rotation; }
                if (rb.hasMovePosition) { pos = rb.movePosition; write = true; }
                if (rb.hasMoveRotation) { rot = rb.moveRotation; write = true; }
                rb.hasMovePosition = rb.hasMoveRotation = false;
                if (moved || write) kinematicTargets.Add((b, pos, rot, write));
                DriveKinematic(b, pos, rot, dt, moved || write);
            }
            else
            {
                if (moved) { b.PlaceFromAnchor(); b.jb.SetActivationState(true); }
                if (rb.hasMovePosition || rb.hasMoveRotation)
                {
                    var (p, r) = b.AnchorPose();
                    if (rb.hasMovePosition) p = rb.movePosition;
                    if (rb.hasMoveRotation) r = rb.moveRotation;
                    rb.hasMovePosition = rb.hasMoveRotation = false;
                    b.anchor.SetPositionAndRotation(p, r);
                    b.PlaceFromAnchor();
                    b.jb.SetActivationState(true);
                }
            }
            b.preStepVelocity = b.jb.Velocity;
            b.preStepAngularVelocity = b.jb.AngularVelocity;
            rb.Integrate(dt);
        }
        // After the transform writes are picked up: a joint starts from the poses game code gave its bodies.
        jointScratch.Clear(); jointScratch.AddRange(joints);
        foreach (var j in jointScratch) j.EnsureBuilt(this);
        if (wheeledBodies > 0)
            foreach (var b in dynamicBodies)
                if (b.wheels.Count > 0 && !b.rb!.isKinematic) WheelCollider.StepWheels(b, dt);
        foreach (var j in joints) j.PreStep(dt);

        // The workers are one pool for the process: a world stepping on them holds it like any other use.
        if (MultiThreaded) lock (SolverPoolGate) jitter.Step(dt, true);
        else jitter.Step(dt, false);

        foreach (var (b, pos, rot, write) in kinematicTargets)
        {
            if (b.removed) continue;
            if (write) b.anchor.SetPositionAndRotation(pos, rot);
            b.jb.Position = pos + Vector3.Transform(b.com, rot);
            b.jb.Orientation = rot;
        }
        WriteAnchors();
        for (int i = 0; i < dynamicBodies.Count && kinematics > 0; i++)
        {
            var b = dynamicBodies[i];
            if (!b.rb!.isKinematic) continue;
            // Kinematic bodies carried by a body written above follow it now, with the velocity of that move.
            if (b.anchor.poseVersion != b.recordedVersion)
            {
                var target = b.anchor.position + Vector3.Transform(b.com, b.anchor.rotation);
                b.jb.Velocity = (target - (Vector3)b.jb.Position) / dt;
                b.PlaceFromAnchor();
            }
            b.RecordVersions();
        }
        // Statics carried along by the writes above follow now; woken neighbours wait for the next step.
        for (int i = 0; i < movedStatics.Count; i++)
        {
            var b = movedStatics[i];
            b.queued = false;
            if (!b.removed && b.anchor.poseVersion != b.recordedVersion) b.PlaceFromAnchor();
        }
        movedStatics.Clear();

        // A break destroys joints, so walk a copy (kept between steps).
        jointScratch.Clear(); jointScratch.AddRange(joints);
        foreach (var j in jointScratch) j.CheckBreak(dt);
        jointScratch.Clear();
        events.AfterStep();
    }

    private const int ParallelChunk = 128;
    // The solver's worker pool is one per process and takes one batch of work at a time, while worlds of other
    // hosts may step on other threads: every use of it (a world's solver step, the engine's own batches) holds this.
    private static readonly object SolverPoolGate = new();

    /// <summary>
    /// Moving bodies write their poses back, parents before children. With worker threads, bodies at one
    /// depth write side by side: none of them holds another, so each write touches its own subtree only.
    /// </summary>
    private void WriteAnchors()
    {
        int n = dynamicBodies.Count;
        if (!MultiThreaded || n < 2 * ParallelChunk)
        {
            for (int i = 0; i < n; i++) WriteAnchor(dynamicBodies[i]);
            return;
        }
        for (int start = 0; start < n;)
        {
            int depth = dynamicBodies[start].depth, end = start;
            while (end < n && dynamicBodies[end].depth == depth) end++;
            if (end - start < 2 * ParallelChunk) for (int i = start; i < end; i++) WriteAnchor(dynamicBodies[i]);
            else
            {
                // Parents' cached matrices are filled first, so no two workers refresh a shared one.
                if (depth > 0) for (int i = start; i < end; i++) _ = dynamicBodies[i].anchor.parent?.localToWorldMatrix;
                // The solver's own workers: awake from the step just run, where a fresh pool would first have to wake.
                OnSolverPool(start, end, anchorWriter);
            }
            start = end;
        }
    }

    /// <summary>A moving body writes its pose back and notes its transforms' versions; kinematic ones follow after all writes.</summary>
    private static void WriteAnchor(PhysicsBody b)
    {
        if (b.rb!.isKinematic) return;
        if (b.jb.IsActive) b.WriteAnchor();
        // Nothing written later moves it: deeper bodies hold no ancestor of it, bodies at its depth none at all.
        b.RecordVersions();
    }

    private Action<Jitter2.Parallelization.Parallel.Batch>? anchorWriterCache;
    private Action<Jitter2.Parallelization.Parallel.Batch> anchorWriter => anchorWriterCache ??= batch =>
    {
        for (int i = batch.Start; i < batch.End; i++) WriteAnchor(dynamicBodies[i]);
    };

    private float stepDt;
    private Action<Jitter2.Parallelization.Parallel.Batch>? simpleIntegrator;

    /// <summary>
    /// Bodies with one collider on their own transform, untouched by game code since the last step and with no
    /// pushes, only damp and integrate: nothing there reaches another body or the solver's shared state.
    /// </summary>
    private void IntegrateUntouched(Jitter2.Parallelization.Parallel.Batch batch)
    {
        for (int i = batch.Start; i < batch.End; i++)
        {
            var b = dynamicBodies[i];
            var rb = b.rb!;
            if (b.removed || rb.isKinematic || rb.hasMovePosition || rb.hasMoveRotation || rb.HasPushes) continue;
            if (b.anchor.poseVersion != b.recordedVersion || b.single == null || !b.onAnchorOnly) continue;
            b.preStepVelocity = b.jb.Velocity;
            b.preStepAngularVelocity = b.jb.AngularVelocity;
            rb.Integrate(stepDt);
            b.integrated = true;
        }
    }

    private static void OnSolverPool(int start, int end, Action<Jitter2.Parallelization.Parallel.Batch> work)
    {
        int tasks = Math.Min(Jitter2.Parallelization.ThreadPool.Instance.ThreadCount, (end - start) / ParallelChunk);
        lock (SolverPoolGate) Jitter2.Parallelization.Parallel.ForBatch(start, end, Math.Max(1, tasks), work, execute: true);
    }

    private static void DriveKinematic(PhysicsBody b, Vector3 pos, Quaternion rot, float dt, bool moving)
    {
        var jb = b.jb;
        if (!moving) { jb.Velocity = JVector.Zero; jb.AngularVelocity = JVector.Zero; return; }
        var target = pos + Vector3.Transform(b.com, rot);
        jb.Velocity = (target - (Vector3)jb.Position) / dt;
        Quaternion cur = jb.Orientation;
        var dq = Quaternion.Normalize(rot * Quaternion.Inverse(cur));
        if (dq.W < 0) dq = -dq;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        jb.AngularVelocity = s > 1e-7f ? axis / s * (angle / dt) : Vector3.Zero;
        jb.SetActivationState(true);
    }

    public void Dispose()
    {
        host.Scenes.sceneLoaded -= OnSceneLoaded;
        GameObject.LayerChanged -= OnLayerChanged;
        system.Dispose();
        jitter.Dispose();
    }
}
