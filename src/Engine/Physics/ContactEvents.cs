using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Cityborne.Engine;

/// <summary>
/// Turns solver contacts and trigger overlaps into enter/stay/exit calls on scripts.
/// Contacts come from the solver's arbiters; trigger overlaps are tested here every step, so a
/// sleeping body inside a trigger still counts and a trigger switched on reports what is inside.
/// Calls go to the scripts of the collider's object and, when different, of its body's object.
/// </summary>
internal sealed class ContactEvents
{
    private readonly PhysicsWorld world;
    // Keyed by the pair's two instance ids, lower first: cheaper to hash than the colliders themselves.
    private Dictionary<long, ContactData> contacts = new();
    private Dictionary<long, ContactData> nextContacts = new();
    // The pairs of this step in the order found: callbacks may end pairs, so enter and stay walk this, not the map.
    private readonly List<ContactData> found = new();
    // Pair records of the step before, reused: a step makes no garbage for contacts nobody listens to.
    private readonly Stack<ContactData> spare = new();
    // Overlaps keyed like contacts (trigger's id first): cheaper to hash than a tuple of the colliders. The maps
    // keep their room between steps, so a steady pass allocates nothing.
    private readonly List<long> foundOverlaps = new();
    private Dictionary<long, Overlap> overlaps = new();
    private Dictionary<long, Overlap> nextOverlaps = new();
    private readonly List<long> endedKeys = new();
    private readonly List<PendingExit> pendingExits = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    // The moving bodies' shapes and their boxes as placed now, gathered once a step for the static triggers; past
    // this many, a query through the tree is the cheaper walk again.
    private const int MovingScanLimit = 512;
    private readonly List<(RigidBodyShape shape, Jitter2.LinearMath.JBoundingBox box)> movingShapes = new();

    internal sealed class ContactData
    {
        // Normals point toward A.
        public Collider a = null!, b = null!;
        public long key;
        public readonly List<(Vector3 point, Vector3 normal, float separation, float impulse)> points = new(4);
        public Vector3 impulse;
        public Vector3 relativeVelocity; // velocity of B minus A
    }

    private readonly record struct Overlap(Collider trigger, Collider other);

    private readonly record struct PendingExit(Collider self, Collider other, bool trigger, ContactData? data);

    public ContactEvents(PhysicsWorld world) { this.world = world; }

    /// <summary>Number of current contact pairs someone listens to, and of trigger overlaps (tests and tools).</summary>
    public int ContactPairCount => contacts.Count;
    public int OverlapCount => overlaps.Count;

    public void AfterStep()
    {
        // Walking the solver's whole contact store is most of what contacts cost: not done while nobody could hear.
        if (world.host.CollisionListeners > 0) GatherContacts();
        GatherOverlaps();

        var oldContacts = contacts; contacts = nextContacts; nextContacts = oldContacts;
        var oldOverlaps = overlaps; overlaps = nextOverlaps; nextOverlaps = oldOverlaps;

        foreach (var data in found)
        {
            if (!contacts.TryGetValue(data.key, out var now) || now != data) continue; // ended by a callback
            bool stay = nextContacts.ContainsKey(data.key);
            SendContact(data, stay ? ScriptMethods.OnCollisionStay : ScriptMethods.OnCollisionEnter, stay);
        }
        found.Clear();
        foreach (var (key, data) in nextContacts)
            if (!contacts.ContainsKey(key) && data.a.IsRegistered && data.b.IsRegistered)
                SendContact(data, ScriptMethods.OnCollisionExit, false);
        foreach (var data in nextContacts.Values) Recycle(data);
        nextContacts.Clear();

        foreach (var key in foundOverlaps)
        {
            if (!overlaps.TryGetValue(key, out var pair)) continue;
            var which = nextOverlaps.ContainsKey(key) ? ScriptMethods.OnTriggerStay : ScriptMethods.OnTriggerEnter;
            SendTrigger(pair.trigger, pair.other, which);
            if (overlaps.ContainsKey(key)) SendTrigger(pair.other, pair.trigger, which);
        }
        foreach (var (key, pair) in nextOverlaps)
            if (!overlaps.ContainsKey(key) && pair.trigger.IsRegistered && pair.other.IsRegistered)
            {
                SendTrigger(pair.trigger, pair.other, ScriptMethods.OnTriggerExit);
                SendTrigger(pair.other, pair.trigger, ScriptMethods.OnTriggerExit);
            }
        nextOverlaps.Clear();
        foundOverlaps.Clear();
        FlushExits();
    }

    private static long PairKey(int lower, int higher) => ((long)lower << 32) | (uint)higher;

    private ContactData Rent(Collider a, Collider b)
    {
        var d = spare.Count > 0 ? spare.Pop() : new ContactData();
        d.a = a; d.b = b;
        return d;
    }

    private void Recycle(ContactData d)
    {
        d.points.Clear();
        d.impulse = Vector3.Zero;
        d.a = d.b = null!;
        spare.Push(d);
    }

    /// <summary>A collider left the simulation: the other side of each of its pairs gets an exit.</summary>
    public void ColliderRemoved(Collider c)
    {
        List<long>? ended = null;
        foreach (var (key, data) in contacts)
            if (data.a == c || data.b == c)
            {
                (ended ??= new()).Add(key);
                var other = data.a == c ? data.b : data.a;
                pendingExits.Add(new PendingExit(other, c, false, data));
            }
        if (ended != null) foreach (var k in ended) contacts.Remove(k);
        endedKeys.Clear();
        foreach (var (key, pair) in overlaps)
            if (pair.trigger == c || pair.other == c)
            {
                endedKeys.Add(key);
                pendingExits.Add(new PendingExit(pair.trigger == c ? pair.other : pair.trigger, c, true, null));
            }
        foreach (var k in endedKeys) overlaps.Remove(k);
        // Outside a step the exits wait for the next one; inside, AfterStep flushes them.
    }

    private void FlushExits()
    {
        for (int i = 0; i < pendingExits.Count; i++)
        {
            var e = pendingExits[i];
            if (!e.self.IsRegistered) continue;
            if (e.trigger) SendTrigger(e.self, e.other, ScriptMethods.OnTriggerExit);
            else if (e.data != null) SendContactSide(e.data, e.self, ScriptMethods.OnCollisionExit, false);
        }
        pendingExits.Clear();
    }

    // ---- gathering ------------------------------------------------------------------------

    private void GatherContacts()
    {
        var map = world.shapeIds;
        var bodies = world.jitter.RigidBodies;
        int scripts = world.host.ScriptMethodsVersion;
        // Straight from the solver's contact store: no walk over bodies, no set of arbiters seen.
        var all = world.jitter.RawData.Contacts;
        for (int k = 0; k < all.Length; k++)
        {
            ref var cd = ref all[k];
            uint valid = cd.UsageMask & 0xFu;
            if (valid == 0) continue;
            // The bodies come through the solver's own index and remember whether anyone on them listens, so a pair
            // nobody hears costs next to nothing; bodies of one collider (most) name it without a look-up.
            var b1 = BodyOn(bodies, cd.Body1);
            var b2 = BodyOn(bodies, cd.Body2);
            if (b1 != null && b2 != null && !Hears(b1, scripts) && !Hears(b2, scripts)) continue;
            Collider? c1 = b1?.single, c2 = c1 == null ? null : b2?.single;
            if (c1 == null || c2 == null)
            {
                if (!map.TryGetValue(cd.Key.Key1, out c1) || !map.TryGetValue(cd.Key.Key2, out c2)) continue;
                if (c1.body == null || c2.body == null) continue;
                if (!Unsafe.AreSame(ref c1.body.jb.Data, ref cd.Body1.Data)) (c1, c2) = (c2, c1);
            }
            else if (c1.body == null || c2.body == null) continue;
            if (!Listens(c1) && !Listens(c2)) continue;
            // The solver's normal points toward body 2; A is the pair's first collider.
            int id1 = c1.GetInstanceID(), id2 = c2.GetInstanceID();
            var (first, second) = id1 < id2 ? (c1, c2) : (c2, c1);
            long key = id1 < id2 ? PairKey(id1, id2) : PairKey(id2, id1);
            if (!nextContacts.TryGetValue(key, out var data))
            {
                data = Rent(first, second);
                data.key = key;
                found.Add(data);
                data.relativeVelocity = second.body!.preStepVelocityOrZero() - first.body!.preStepVelocityOrZero();
                nextContacts[key] = data;
            }
            float toA = first == c2 ? 1f : -1f;
            Vector3 p1 = cd.Body1.Data.Position, p2 = cd.Body2.Data.Position;
            for (int i = 0; i < 4; i++)
            {
                if ((valid & (1u << i)) == 0) continue;
                ref var ct = ref ContactAt(ref cd, i);
                Vector3 n = ct.Normal;
                Vector3 q1 = p1 + (Vector3)ct.RelativePosition1, q2 = p2 + (Vector3)ct.RelativePosition2;
                float sep = -Vector3.Dot(q1 - q2, n);
                data.points.Add(((q1 + q2) * 0.5f, n * toA, sep, ct.Impulse));
                data.impulse += n * (toA * ct.Impulse);
            }
        }
    }

    /// <summary>The contact's body, found through the solver's own index; null when the handle is not one of ours.</summary>
    private static PhysicsBody? BodyOn(Jitter2.DataStructures.ReadOnlyPartitionedSet<Jitter2.Dynamics.RigidBody> bodies, Jitter2.Unmanaged.JHandle<RigidBodyData> h)
    {
        if (h.IsZero) return null;
        ref var data = ref h.Data;
        int i = data._index;
        if ((uint)i >= (uint)bodies.Count) return null;
        var jb = bodies[i];
        return jb.Tag is PhysicsBody b && Unsafe.AreSame(ref jb.Data, ref data) ? b : null;
    }

    private static bool Hears(PhysicsBody b, int scripts)
    {
        if (b.heardAt == scripts) return b.hears;
        bool any = b.rb != null && HasReceiver(b.rb.gameObject, CollisionCalls);
        foreach (var c in b.colliders) any |= HasReceiver(c.gameObject, CollisionCalls);
        b.hears = any;
        b.heardAt = scripts;
        return any;
    }

    private static ref Jitter2.Dynamics.ContactData.Contact ContactAt(ref Jitter2.Dynamics.ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private void GatherOverlaps()
    {
        var map = world.shapeMap;
        bool movingGathered = false, scanMoving = false;
        foreach (var t in world.triggers)
        {
            var tb = t.body;
            if (tb == null || t.shapes.Count == 0) continue;
            var tj = tb.jb;
            int tid = t.GetInstanceID();
            foreach (var s in t.shapes)
            {
                s.CalculateBoundingBox(tj.Orientation, tj.Position, out var box);
                candidates.Clear();
                if (tb.IsStatic && !movingGathered) { scanMoving = GatherMovingShapes(); movingGathered = true; }
                if (tb.IsStatic && scanMoving)
                {
                    // A static trigger meets only bodies that move: far fewer than what a query through the city's
                    // statics walks (160 triggers, most of them static, had cost 0.8 ms a step).
                    foreach (var (shape, at) in movingShapes)
                        if (!Jitter2.LinearMath.JBoundingBox.Disjoint(box, at)) candidates.Add(shape);
                }
                else world.jitter.DynamicTree.Query(candidates, box);
                foreach (var proxy in candidates)
                {
                    if (proxy is not RigidBodyShape os) continue;
                    // A body of one collider (most) names it without a look-up.
                    var oc = os.RigidBody?.Tag is PhysicsBody { single: { } one } ? one : map.GetValueOrDefault(os);
                    if (oc == null) continue;
                    var ob = oc.body;
                    if (ob == null || ob == tb || oc is WheelCollider) continue;
                    if (tb.IsStatic && ob.IsStatic) continue;
                    // Two triggers make one pair, owned by the lower id.
                    int oid = oc.GetInstanceID();
                    if (oc.triggerCached && oid < tid) continue;
                    if (!world.LayersCollide(t.layerCached, oc.layerCached) || world.Ignored(t, oc)) continue;
                    long key = PairKey(tid, oid);
                    // Only a pair with several shapes on a side can be met twice.
                    if ((t.shapes.Count > 1 || oc.shapes.Count > 1) && nextOverlaps.ContainsKey(key)) continue;
                    var oj = ob.jb;
                    if (ShapeOverlap.Test(s, os, tj.Orientation, oj.Orientation, tj.Position, oj.Position) && nextOverlaps.TryAdd(key, new Overlap(t, oc)))
                        foundOverlaps.Add(key);
                }
            }
        }
    }

    /// <summary>False, gathering nothing, when there are too many for a scan to pay.</summary>
    private bool GatherMovingShapes()
    {
        movingShapes.Clear();
        var bodies = world.DynamicBodies;
        int count = 0;
        for (int i = 0; i < bodies.Count && count <= MovingScanLimit; i++)
            foreach (var c in bodies[i].colliders) count += c.shapes.Count;
        if (count > MovingScanLimit) return false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.removed) continue;
            var jb = b.jb;
            foreach (var c in b.colliders)
                foreach (var shape in c.shapes)
                {
                    shape.CalculateBoundingBox(jb.Orientation, jb.Position, out var box);
                    movingShapes.Add((shape, box));
                }
        }
        return true;
    }

    // ---- sending --------------------------------------------------------------------------

    private void SendContact(ContactData data, ScriptMethods which, bool stay)
    {
        if (!data.a.IsRegistered || !data.b.IsRegistered) return;
        if (stay && !data.a.body!.jb.IsActive && !data.b.body!.jb.IsActive) return; // resting bodies stay quiet
        SendContactSide(data, data.a, which, true);
        if (data.a.IsRegistered && data.b.IsRegistered) SendContactSide(data, data.b, which, true);
    }

    private void SendContactSide(ContactData data, Collider self, ScriptMethods which, bool withPoints)
    {
        var rbObj = self.body?.rb?.gameObject;
        if (!HasReceiver(self.gameObject, which) && (rbObj == null || rbObj == self.gameObject || !HasReceiver(rbObj, which))) return;
        bool isA = self == data.a;
        var other = isA ? data.b : data.a;
        var pts = new ContactPoint[withPoints ? data.points.Count : 0];
        for (int i = 0; i < pts.Length; i++)
        {
            var p = data.points[i];
            pts[i] = new ContactPoint(p.point, isA ? p.normal : -p.normal, p.separation, p.impulse, self, other);
        }
        var collision = new Collision
        {
            collider = other,
            points = pts,
            relativeVelocity = isA ? data.relativeVelocity : -data.relativeVelocity,
            impulse = isA ? data.impulse : -data.impulse,
        };
        SendTo(self.gameObject, which, collision);
        if (rbObj != null && rbObj != self.gameObject && self.IsRegistered) SendTo(rbObj, which, collision);
    }

    private void SendTrigger(Collider self, Collider other, ScriptMethods which)
    {
        if (!self.IsRegistered) return;
        SendTo(self.gameObject, which, other);
        var rbObj = self.body?.rb?.gameObject;
        if (rbObj != null && rbObj != self.gameObject && self.IsRegistered) SendTo(rbObj, which, other);
    }

    private static bool HasReceiver(GameObject go, ScriptMethods which) => (go.scriptMethods & which) != 0;

    private const ScriptMethods CollisionCalls = ScriptMethods.OnCollisionEnter | ScriptMethods.OnCollisionStay | ScriptMethods.OnCollisionExit;

    /// <summary>
    /// Pairs nobody on either side listens to are not recorded: most resting contacts cost nothing. A script
    /// added while touching hears an enter first.
    /// </summary>
    private static bool Listens(Collider c) =>
        HasReceiver(c.gameObject, CollisionCalls) || (c.body!.rb is { } rb && rb.gameObject != c.gameObject && HasReceiver(rb.gameObject, CollisionCalls));

    private void SendTo(GameObject go, ScriptMethods which, object arg)
    {
        if (!go.activeInHierarchy) return;
        if (!HasReceiver(go, which)) return;
        // Callbacks may add or remove components, and may send again (a nested step): walk a copy, rented so
        // a thousand stays a step make no garbage.
        var all = go.AllComponents;
        var list = System.Buffers.ArrayPool<Script>.Shared.Rent(all.Count);
        int n = 0;
        for (int i = 0; i < all.Count; i++) if (all[i] is Script sc && sc.Overrides(which)) list[n++] = sc;
        try { Call(list, n, which, arg); }
        finally { System.Buffers.ArrayPool<Script>.Shared.Return(list, clearArray: true); }
    }

    private void Call(Script[] list, int n, ScriptMethods which, object arg)
    {
        for (int i = 0; i < n; i++)
        {
            var s = list[i];
            if (!s.awoken || !s.isActiveAndEnabled) continue;
            try
            {
                switch (which)
                {
                    case ScriptMethods.OnCollisionEnter: s.OnCollisionEnter((Collision)arg); break;
                    case ScriptMethods.OnCollisionStay: s.OnCollisionStay((Collision)arg); break;
                    case ScriptMethods.OnCollisionExit: s.OnCollisionExit((Collision)arg); break;
                    case ScriptMethods.OnTriggerEnter: s.OnTriggerEnter((Collider)arg); break;
                    case ScriptMethods.OnTriggerStay: s.OnTriggerStay((Collider)arg); break;
                    case ScriptMethods.OnTriggerExit: s.OnTriggerExit((Collider)arg); break;
                }
            }
            catch (Exception ex) { world.host.ReportException(ex, s, which); }
        }
    }
}
