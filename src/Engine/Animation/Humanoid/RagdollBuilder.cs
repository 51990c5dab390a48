using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// Plans the bodies, colliders and joints of a ragdoll for a humanoid tree (eleven bodies: hips,
/// chest, head, upper and lower arms and legs) and hands them to a physics adapter.
/// </summary>
public static class RagdollBuilder
{
    private readonly record struct Part(HumanBodyBones Bone, HumanBodyBones? Parent, HumanBodyBones? Tip, RagdollColliderKind Kind,
        float Fraction, RagdollJointLimits Limits, bool Arm);

    // Parents before children; fractions of body mass, lower limbs carry the feet and hands.
    private static readonly Part[] parts =
    [
        new(HumanBodyBones.Hips, null, HumanBodyBones.Spine, RagdollColliderKind.Box, 0.16f, default, false),
        new(HumanBodyBones.Spine, HumanBodyBones.Hips, HumanBodyBones.Neck, RagdollColliderKind.Box, 0.30f, new(-20f, 20f, 10f, 10f), false),
        new(HumanBodyBones.Head, HumanBodyBones.Spine, null, RagdollColliderKind.Capsule, 0.08f, new(-40f, 25f, 25f, 10f), false),
        new(HumanBodyBones.LeftUpperLeg, HumanBodyBones.Hips, HumanBodyBones.LeftLowerLeg, RagdollColliderKind.Capsule, 0.11f, new(-20f, 70f, 30f, 0f), false),
        new(HumanBodyBones.RightUpperLeg, HumanBodyBones.Hips, HumanBodyBones.RightLowerLeg, RagdollColliderKind.Capsule, 0.11f, new(-20f, 70f, 30f, 0f), false),
        new(HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftFoot, RagdollColliderKind.Capsule, 0.06f, new(-80f, 0f, 0f, 0f), false),
        new(HumanBodyBones.RightLowerLeg, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightFoot, RagdollColliderKind.Capsule, 0.06f, new(-80f, 0f, 0f, 0f), false),
        new(HumanBodyBones.LeftUpperArm, HumanBodyBones.Spine, HumanBodyBones.LeftLowerArm, RagdollColliderKind.Capsule, 0.03f, new(-70f, 10f, 50f, 0f), true),
        new(HumanBodyBones.RightUpperArm, HumanBodyBones.Spine, HumanBodyBones.RightLowerArm, RagdollColliderKind.Capsule, 0.03f, new(-70f, 10f, 50f, 0f), true),
        new(HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftHand, RagdollColliderKind.Capsule, 0.025f, new(-90f, 0f, 0f, 0f), true),
        new(HumanBodyBones.RightLowerArm, HumanBodyBones.RightUpperArm, HumanBodyBones.RightHand, RagdollColliderKind.Capsule, 0.025f, new(-90f, 0f, 0f, 0f), true),
    ];

    /// <summary>Bodies in build order for a skeleton (its bones by role), masses summing to totalMass.</summary>
    public static List<RagdollBonePlan> Plan(HumanoidSkeleton skeleton, float totalMass = 70f) => Plan(skeleton.bones, totalMass);

    public static List<RagdollBonePlan> Plan(IReadOnlyDictionary<HumanBodyBones, Transform> bones, float totalMass = 70f)
    {
        var present = parts.Where(p => bones.ContainsKey(p.Bone) && (p.Parent == null || bones.ContainsKey(p.Parent.Value))).ToList();
        float sum = present.Sum(p => p.Fraction);
        var list = new List<RagdollBonePlan>();
        foreach (var p in present)
        {
            var t = bones[p.Bone];
            // The collider runs from the bone to the next planned joint (the spine body spans the trunk).
            var tip = p.Tip.HasValue && bones.TryGetValue(p.Tip.Value, out var tt) ? tt : null;
            var toTip = tip != null ? t.InverseTransformPoint(tip.position) : LocalDown(t) * 0.2f;
            float length = MathF.Max(0.05f, toTip.Length());
            var dir = toTip / length;
            int axis = DominantAxis(dir);
            Vector3 size, center = toTip * 0.5f;
            if (p.Kind == RagdollColliderKind.Box)
            {
                float w = p.Bone == HumanBodyBones.Hips ? length * 2.2f : length * 0.9f;
                size = new Vector3(w, length, w * 0.5f);
                if (p.Bone == HumanBodyBones.Hips) center = Vector3.Zero;
            }
            else if (p.Bone == HumanBodyBones.Head)
            {
                float r = 0.11f * (bones.TryGetValue(HumanBodyBones.Hips, out var h) ? MathF.Max(0.5f, h.position.Y / 0.94f) : 1f);
                size = new Vector3(r, r * 2.2f, 0f);
                center = new Vector3(0f, r, 0f);
                axis = 1;
            }
            else
            {
                float r = length * (p.Arm ? 0.2f : 0.22f);
                size = new Vector3(r, length, 0f);
            }
            // Legs and trunk bend about the side axis; T-posed arms bend about the vertical.
            var twistAxis = p.Arm ? Vector3.UnitY : Vector3.UnitX;
            var swingAxis = Vector3.UnitZ;
            float fraction = p.Fraction / sum;
            list.Add(new RagdollBonePlan(p.Bone, t, p.Parent, p.Kind, size, center, axis, fraction, fraction * totalMass, twistAxis, swingAxis, p.Limits));
        }
        return list;
    }

    /// <summary>Creates the planned bodies, colliders and joints through the adapter, parents first.</summary>
    public static void Build(IReadOnlyList<RagdollBonePlan> plan, IRagdollPhysics physics)
    {
        var byBone = plan.ToDictionary(s => s.Bone);
        foreach (var s in plan)
        {
            physics.AddBody(s.Transform, s.Mass);
            if (s.Collider == RagdollColliderKind.Box) physics.AddBox(s.Transform, s.Size, s.Center);
            else physics.AddCapsule(s.Transform, s.Size.X, s.Size.Y, s.Center, s.Direction);
            if (s.Parent.HasValue) physics.AddCharacterJoint(s.Transform, byBone[s.Parent.Value].Transform, s.Axis, s.SwingAxis, s.Limits);
        }
    }

    private static Vector3 LocalDown(Transform t) => t.InverseTransformDirection(-Vector3.UnitY);

    private static int DominantAxis(Vector3 d)
    {
        var a = Vector3.Abs(d);
        return a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
    }
}
