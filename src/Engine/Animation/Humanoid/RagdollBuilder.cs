using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// Plans the bodies, colliders and joints of a ragdoll for a humanoid tree (eleven bodies: hips,
/// chest (the spine without a chest), head, upper and lower arms and legs) and hands them to a physics adapter.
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
        // The trunk body sits on the chest when there is one (damage and sensors look for the chest
        // by name); the spine between it and the hips then rides with the hips.
        var trunk = bones.ContainsKey(HumanBodyBones.Chest) ? HumanBodyBones.Chest : HumanBodyBones.Spine;
        HumanBodyBones Map(HumanBodyBones b) => b == HumanBodyBones.Spine ? trunk : b;
        var present = parts
            .Select(p => p with { Bone = Map(p.Bone), Parent = p.Parent.HasValue ? Map(p.Parent.Value) : null, Tip = p.Tip.HasValue ? Map(p.Tip.Value) : null })
            .Where(p => bones.ContainsKey(p.Bone) && (p.Parent == null || bones.ContainsKey(p.Parent.Value))).ToList();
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
            if (p.Bone == HumanBodyBones.Hips)
            {
                // The pelvis block spans the hip joints and reaches up to the trunk body.
                float span = bones.TryGetValue(HumanBodyBones.LeftUpperLeg, out var l) && bones.TryGetValue(HumanBodyBones.RightUpperLeg, out var r)
                    ? Vector3.Distance(l.position, r.position) : length * 1.2f;
                float w = MathF.Max(span * 1.6f, length * 0.9f);
                float below = length * 0.25f;
                size = new Vector3(w, length + below, w * 0.6f);
                center = toTip * 0.5f - dir * (below * 0.5f);
                size = axis == 1 ? size : SwapToAxis(size, axis);
            }
            else if (p.Kind == RagdollColliderKind.Box)
            {
                // The trunk is as wide as the shoulders.
                float span = bones.TryGetValue(HumanBodyBones.LeftUpperArm, out var l) && bones.TryGetValue(HumanBodyBones.RightUpperArm, out var r)
                    ? Vector3.Distance(l.position, r.position) : 0f;
                float w = MathF.Max(span * 0.85f, length * 0.9f);
                size = new Vector3(w, length, w * 0.55f);
                size = axis == 1 ? size : SwapToAxis(size, axis);
            }
            else if (p.Bone == HumanBodyBones.Head)
            {
                float r = 0.11f * MathF.Max(0.5f, LegLength(bones) / 0.86f);
                size = new Vector3(r, r * 2.2f, 0f);
                center = new Vector3(0f, r, 0f);
                axis = 1;
            }
            else
            {
                float r = length * (p.Arm ? 0.2f : 0.22f);
                size = new Vector3(r, length, 0f);
            }
            // Legs, trunk and head bend about the side axis, T-posed arms about the vertical. The axes
            // point so that the wide (negative) side of each range is the natural bend: knees and hips
            // forward-up, elbows and shoulders forward, the head down; the left arm mirrors the right.
            bool left = p.Bone is HumanBodyBones.LeftUpperArm or HumanBodyBones.LeftLowerArm;
            var twistAxis = p.Arm ? (left ? -Vector3.UnitY : Vector3.UnitY) : -Vector3.UnitX;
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

    // Box sizes are written for a body along Y; a bone pointing along X or Z swaps that length over.
    private static Vector3 SwapToAxis(Vector3 s, int axis) => axis == 0 ? new Vector3(s.Y, s.X, s.Z) : new Vector3(s.X, s.Z, s.Y);

    // The body's size, wherever it stands: a grown-up's leg is 0.86 m.
    private static float LegLength(IReadOnlyDictionary<HumanBodyBones, Transform> bones) =>
        bones.TryGetValue(HumanBodyBones.LeftUpperLeg, out var u) && bones.TryGetValue(HumanBodyBones.LeftLowerLeg, out var l) && bones.TryGetValue(HumanBodyBones.LeftFoot, out var f)
            ? Vector3.Distance(u.position, l.position) + Vector3.Distance(l.position, f.position) : 0.86f;

    private static Vector3 LocalDown(Transform t) => t.InverseTransformDirection(-Vector3.UnitY);

    private static int DominantAxis(Vector3 d)
    {
        var a = Vector3.Abs(d);
        return a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
    }
}
