using System.Numerics;

namespace Cityborne.Engine;

/// <summary>Analytic limb and look-at solvers on transforms, used by the animator's IK pass and by game code.</summary>
public static class IKSolver
{
    private const float Eps = 1e-6f;

    /// <summary>
    /// Bends upper → lower → end so the end reaches target (blended by weight), with the bend plane
    /// turned towards hint. Out-of-reach targets stretch the limb straight towards them.
    /// </summary>
    public static void SolveTwoBone(Transform upper, Transform lower, Transform end, Vector3 target, float weight,
        Vector3? hint = null, float hintWeight = 0f)
    {
        weight = Mathf.Clamp01(weight);
        if (weight <= 0f) return;
        Vector3 a = upper.position, b = lower.position, c = end.position;
        target = Vector3.Lerp(c, target, weight);
        float lab = Vector3.Distance(a, b), lbc = Vector3.Distance(b, c);
        if (lab < Eps || lbc < Eps) return;
        var at = target - a;
        float d = Math.Clamp(at.Length(), MathF.Abs(lab - lbc) + 1e-4f, lab + lbc - 1e-5f);

        // 1. Set the elbow/knee angle for the wanted reach.
        var ab = b - a; var bc = c - b;
        var axis = Vector3.Cross(ab, bc);
        if (axis.LengthSquared() < Eps * Eps)
        {
            // A straight limb has no bend plane: take it from the hint, else any side.
            var side = hint.HasValue ? hint.Value - a : Vector3.UnitY;
            axis = Vector3.Cross(ab, side);
            if (axis.LengthSquared() < Eps * Eps) axis = Vector3.Cross(ab, Vector3.UnitX);
            if (axis.LengthSquared() < Eps * Eps) axis = Vector3.Cross(ab, Vector3.UnitZ);
        }
        axis = Vector3.Normalize(axis);
        float cur = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a - b), Vector3.Normalize(c - b)), -1f, 1f));
        float want = MathF.Acos(Math.Clamp((lab * lab + lbc * lbc - d * d) / (2f * lab * lbc), -1f, 1f));
        RotateWorld(lower, Quaternion.CreateFromAxisAngle(axis, cur - want));

        // 2. Swing the whole limb so the end points at the target.
        var toEnd = end.position - a;
        if (at.LengthSquared() > Eps * Eps && toEnd.LengthSquared() > Eps * Eps)
            RotateWorld(upper, Quat.FromToRotation(toEnd, at));

        // 3. Twist about the reach line so the middle joint points at the hint.
        if (hint.HasValue && hintWeight > 0f && at.LengthSquared() > Eps * Eps)
        {
            var n = Vector3.Normalize(at);
            var mid = Plane(lower.position - a, n);
            var h = Plane(hint.Value - a, n);
            if (mid.LengthSquared() > Eps * Eps && h.LengthSquared() > Eps * Eps)
            {
                mid = Vector3.Normalize(mid); h = Vector3.Normalize(h);
                float ang = MathF.Atan2(Vector3.Dot(Vector3.Cross(mid, h), n), Vector3.Dot(mid, h));
                RotateWorld(upper, Quaternion.CreateFromAxisAngle(n, ang * Mathf.Clamp01(hintWeight)));
            }
        }
    }

    private static Vector3 Plane(Vector3 v, Vector3 n) => v - n * Vector3.Dot(v, n);

    /// <summary>Applies a world-space rotation to a transform about its own position.</summary>
    public static void RotateWorld(Transform t, Quaternion q) => t.rotation = Quaternion.Normalize(q * t.rotation);

    /// <summary>
    /// Turns a chain (body bones, then head bones, then eyes) so the head's forward looks at target.
    /// Each group takes its share of what is left; clamp limits the turn (0 free, 0.5 up to 90°, 1 none).
    /// </summary>
    public static void SolveLookAt(Transform head, Vector3 headForwardLocal, ReadOnlySpan<Transform?> body, ReadOnlySpan<Transform?> neckAndHead,
        ReadOnlySpan<Transform?> eyes, Vector3 target, float weight, float bodyWeight, float headWeight, float eyesWeight, float clampWeight)
    {
        weight = Mathf.Clamp01(weight);
        if (weight <= 0f) return;
        // The clamp limits the whole turn from the animated pose: aim at a point no further round than it.
        float maxAngle = 180f * (1f - Mathf.Clamp01(clampWeight));
        var fwd0 = Vector3.Transform(headForwardLocal, head.rotation);
        var dir = target - head.position;
        var full = Quat.FromToRotation(fwd0, dir);
        float angle = Quat.Angle(Quaternion.Identity, full);
        if (angle > maxAngle && angle > 0f)
            target = head.position + Vector3.Transform(fwd0, Quat.SlerpUnclamped(Quaternion.Identity, full, maxAngle / angle)) * dir.Length();
        Group(head, headForwardLocal, body, target, Mathf.Clamp01(bodyWeight) * weight);
        Group(head, headForwardLocal, neckAndHead, target, Mathf.Clamp01(headWeight) * weight);
        foreach (var eye in eyes)
        {
            if (eye == null) continue;
            var fwd = Vector3.Transform(headForwardLocal, head.rotation);
            Aim(eye, fwd, target - eye.position, Mathf.Clamp01(eyesWeight) * weight);
        }
    }

    private static void Group(Transform head, Vector3 headForwardLocal, ReadOnlySpan<Transform?> bones, Vector3 target, float share)
    {
        int n = 0;
        foreach (var t in bones) if (t != null) n++;
        if (n == 0 || share <= 0f) return;
        // Fractions of the remaining turn per bone so that together the group takes its share.
        float f = 1f - MathF.Pow(1f - Mathf.Clamp(share, 0f, 0.99999f), 1f / n);
        if (share >= 1f) f = 1f;
        int left = n;
        foreach (var t in bones)
        {
            if (t == null) continue;
            var fwd = Vector3.Transform(headForwardLocal, head.rotation);
            float part = share >= 1f ? 1f / left : f;
            Aim(t, fwd, target - head.position, part);
            left--;
        }
    }

    private static void Aim(Transform bone, Vector3 from, Vector3 to, float fraction)
    {
        if (from.LengthSquared() < Eps || to.LengthSquared() < Eps) return;
        var full = Quat.FromToRotation(from, to);
        RotateWorld(bone, Quat.SlerpUnclamped(Quaternion.Identity, full, fraction));
    }
}

/// <summary>IK goals an animator holds until changed; solved after each IK layer's OnAnimatorIK.</summary>
internal sealed class AnimatorIK
{
    public struct Goal { public Vector3 position; public Quaternion rotation; public float positionWeight, rotationWeight; }
    public struct Hint { public Vector3 position; public float weight; }

    public readonly Goal[] goals = new Goal[4];
    public readonly Hint[] hints = new Hint[4];
    public Vector3 lookAtPosition;
    public float lookWeight, lookBody, lookHead = 1f, lookEyes, lookClamp = 0.5f;
    public Vector3 headForwardLocal = Vector3.UnitZ;

    public AnimatorIK() { for (int i = 0; i < 4; i++) goals[i].rotation = Quaternion.Identity; }

    private static readonly HumanBodyBones[][] chains =
    [
        [HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot],
        [HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot],
        [HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand],
        [HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand],
    ];

    public static HumanBodyBones EndBone(AvatarIKGoal g) => chains[(int)g][2];

    public void Solve(Animator a)
    {
        var head = a.GetBoneTransform(HumanBodyBones.Head);
        if (lookWeight > 0f && head != null)
        {
            IKSolver.SolveLookAt(head, headForwardLocal,
                [a.GetBoneTransform(HumanBodyBones.Spine), a.GetBoneTransform(HumanBodyBones.Chest), a.GetBoneTransform(HumanBodyBones.UpperChest)],
                [a.GetBoneTransform(HumanBodyBones.Neck), head],
                [a.GetBoneTransform(HumanBodyBones.LeftEye), a.GetBoneTransform(HumanBodyBones.RightEye)],
                lookAtPosition, lookWeight, lookBody, lookHead, lookEyes, lookClamp);
        }
        for (int g = 0; g < 4; g++)
        {
            ref var goal = ref goals[g];
            if (goal.positionWeight <= 0f && goal.rotationWeight <= 0f) continue;
            var up = a.GetBoneTransform(chains[g][0]); var mid = a.GetBoneTransform(chains[g][1]); var end = a.GetBoneTransform(chains[g][2]);
            if (up == null || mid == null || end == null) continue;
            if (goal.positionWeight > 0f)
                IKSolver.SolveTwoBone(up, mid, end, goal.position, goal.positionWeight, hints[g].weight > 0f ? hints[g].position : null, hints[g].weight);
            if (goal.rotationWeight > 0f) end.rotation = Quat.Slerp(end.rotation, goal.rotation, goal.rotationWeight);
        }
    }
}
