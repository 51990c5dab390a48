using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// Gives a planned ragdoll real bodies: a <see cref="Rigidbody"/>, a capsule or box collider and a
/// <see cref="CharacterJoint"/> (limits measured from the pose it is built in) per planned bone.
/// </summary>
public sealed class RagdollPhysicsAdapter : IRagdollPhysics
{
    /// <summary>Linear damping of every body: a little, so a lying ragdoll comes to rest.</summary>
    public float drag = 0.05f;
    /// <summary>Angular damping: limbs stop swinging instead of rocking on their joints.</summary>
    public float angularDrag = 2f;
    /// <summary>
    /// Rotational inertia against that of the bare colliders. A thin limb turns so easily about its centre
    /// that the solver's passes cannot keep it and its joints in agreement, and one resting on its limits
    /// keeps rocking; a real limb's flesh, hand or foot also sits further out than its capsule.
    /// </summary>
    public float inertiaScale = 2f;
    /// <summary>
    /// Joint friction per kilogram-metre of the limb it turns (its mass times the reach from the joint to
    /// its centre), N·m: 1.5 is about a sixth of the limb's weight on its lever, enough to brake the last
    /// rocking and too little to hold a limb up.
    /// </summary>
    public float jointFriction = 1.5f;
    /// <summary>Material of every collider (null keeps the default).</summary>
    public PhysicMaterial? material;

    private readonly List<Rigidbody> bodies = new();
    /// <summary>The bodies made so far, in build order (the root first).</summary>
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>
    /// Plans and builds a ragdoll on a humanoid's bones, and keeps neighbouring limbs from colliding
    /// with each other (a <see cref="RagdollSelfCollision"/> on <paramref name="root"/>).
    /// </summary>
    public static RagdollPhysicsAdapter Build(Transform root, IReadOnlyDictionary<HumanBodyBones, Transform> bones, float totalMass,
        PhysicMaterial? material = null)
    {
        var adapter = new RagdollPhysicsAdapter { material = material };
        RagdollBuilder.Build(RagdollBuilder.Plan(bones, totalMass), adapter);
        if (root.GetComponent<RagdollSelfCollision>() == null) root.gameObject.AddComponent<RagdollSelfCollision>();
        return adapter;
    }

    public void AddBody(Transform bone, float mass)
    {
        var rb = bone.GetComponent<Rigidbody>() ?? bone.gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.drag = drag;
        rb.angularDrag = angularDrag;
        rb.inertiaScale = inertiaScale;
        bodies.Add(rb);
    }

    public void AddCapsule(Transform bone, float radius, float height, Vector3 center, int direction)
    {
        var c = bone.gameObject.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = MathF.Max(height, radius * 2f);
        c.center = center;
        c.direction = Math.Clamp(direction, 0, 2);
        if (material != null) c.sharedMaterial = material;
    }

    public void AddBox(Transform bone, Vector3 size, Vector3 center)
    {
        var c = bone.gameObject.AddComponent<BoxCollider>();
        c.size = size;
        c.center = center;
        if (material != null) c.sharedMaterial = material;
    }

    public void AddCharacterJoint(Transform child, Transform parentBody, Vector3 axis, Vector3 swingAxis, RagdollJointLimits limits)
    {
        var j = child.gameObject.AddComponent<CharacterJoint>();
        j.connectedBody = parentBody.GetComponent<Rigidbody>();
        j.axis = axis;
        j.swingAxis = swingAxis;
        j.lowTwistLimit = new SoftJointLimit(limits.LowTwist);
        j.highTwistLimit = new SoftJointLimit(limits.HighTwist);
        j.swing1Limit = new SoftJointLimit(limits.Swing1);
        j.swing2Limit = new SoftJointLimit(limits.Swing2);
        if (child.GetComponent<Rigidbody>() is { } rb)
        {
            // The limb's centre is its collider's (one per body here); the joint sits at the bone.
            float reach = child.GetComponent<Collider>() switch
            {
                CapsuleCollider c => child.TransformVector(c.center).Length(),
                BoxCollider b => child.TransformVector(b.center).Length(),
                _ => 0f,
            };
            j.friction = jointFriction * rb.mass * reach;
        }
        // The pose the ragdoll is built in (the bind pose) is where the limits are measured from.
        j.SetRestPoseFromCurrent();
    }
}

/// <summary>
/// Keeps a ragdoll's bodies that sit next to each other in the joint tree (siblings such as the two
/// thighs, and a body with its grandparent) from colliding: they overlap at the joints and would
/// push each other apart forever. Limbs further apart still collide. Applied each time it is enabled,
/// so copies of a template filter their own colliders.
/// </summary>
public sealed class RagdollSelfCollision : Component
{
    internal override void EngineEnable()
    {
        var bodies = GetComponentsInChildren<Rigidbody>(true);
        var parentOf = new Dictionary<Rigidbody, Rigidbody>();
        foreach (var j in GetComponentsInChildren<CharacterJoint>(true))
            if (j.connectedBody != null && j.GetComponent<Rigidbody>() is { } rb) parentOf[rb] = j.connectedBody;
        Rigidbody? Up(Rigidbody b) => parentOf.TryGetValue(b, out var p) ? p : null;

        for (int i = 0; i < bodies.Length; i++)
            for (int k = i + 1; k < bodies.Length; k++)
            {
                var a = bodies[i];
                var b = bodies[k];
                var pa = Up(a);
                var pb = Up(b);
                bool near = (pa != null && pa == pb) || (pa != null && Up(pa) == b) || (pb != null && Up(pb) == a);
                if (!near) continue;
                foreach (var ca in a.GetComponents<Collider>())
                    foreach (var cb in b.GetComponents<Collider>())
                        Physics.IgnoreCollision(ca, cb);
            }
    }
}
