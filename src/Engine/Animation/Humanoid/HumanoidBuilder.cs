/*
 * Turns a set of body measures into a posed tree of named transforms, plus the data needed to
 * animate it and to give it volume. Build works outwards from the hips: trunk and head first, then
 * both sides in one loop. Each bone is created already parented, then recorded by role and in
 * creation order. Segments are recorded beside the bones, with lengths taken from the same
 * measures as the joint offsets, so the two must be changed together. Paths for the avatar come
 * last, read back from the finished hierarchy relative to the parent.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>Body measures of a built humanoid, in metres. Leg and trunk lengths add up to <see cref="height"/>.</summary>
public sealed class HumanoidProportions
{
    public float height = 1.8f;
    /// <summary>Between the two upper-arm joints.</summary>
    public float shoulderWidth = 0.38f;
    /// <summary>Between the two hip joints.</summary>
    public float hipWidth = 0.2f;
    public float upperArm = 0.29f;
    public float foreArm = 0.26f;
    public float hand = 0.18f;
    public float thigh = 0.44f;
    public float shin = 0.42f;
    /// <summary>Ankle above the sole.</summary>
    public float ankleHeight = 0.08f;
    public float footLength = 0.2f;
    public float neck = 0.1f;
    public float head = 0.22f;
    /// <summary>Limb thickness as a fraction of the limb's length (for meshes and colliders).</summary>
    public float limbThickness = 0.22f;

    /// <summary>
    /// With the defaults this is 0.08 + 0.42 + 0.44 = 0.94, which leaves 1.8 - 0.94 - 0.1 - 0.22 =
    /// 0.54 for the trunk. The trunk never drops below 0.1, so a height too small for the other
    /// measures gives a body taller than the height asked for.
    /// </summary>
    public float hipsHeight => ankleHeight + shin + thigh;
    /// <summary>Hips to neck: what is left of the height.</summary>
    public float trunk => MathF.Max(0.1f, height - hipsHeight - neck - head);
}

/// <summary>A bone with the bone it points at, so content can hang a limb mesh and physics a collider on it.</summary>
public readonly record struct BoneSegment(HumanBodyBones Bone, Transform Transform, Vector3 LocalDirection, float Length, float Radius);

/// <summary>The result of <see cref="HumanoidBuilder.Build"/>.</summary>
public sealed class HumanoidSkeleton
{
    /// <summary>The top transform: "mixamorig:Hips", or "metarig" (above "hips").</summary>
    public required Transform root;
    public required Avatar avatar;
    public required HumanoidNamingScheme scheme;
    public required HumanoidProportions proportions;
    /// <summary>
    /// Holds only transforms that play a role; the "metarig" top and the end markers appear in the
    /// list of all transforms but not here.
    /// </summary>
    public readonly Dictionary<HumanBodyBones, Transform> bones = new();
    /// <summary>
    /// One entry per role in bones, but not in parent order: the chest is recorded before the hips.
    /// </summary>
    public readonly List<BoneSegment> segments = new();
    /// <summary>Every transform of the tree, bones and end markers, parents before children.</summary>
    public readonly List<Transform> all = new();

    /// <summary>
    /// Gives null for a role this skeleton lacks, such as UpperChest on the metarig or the eyes and
    /// jaw in both schemes.
    /// </summary>
    public Transform? this[HumanBodyBones bone] => bones.TryGetValue(bone, out var t) ? t : null;
}

/// <summary>
/// Builds a humanoid bone tree in a T-pose, facing +Z, feet at the parent's origin: identity
/// local rotations, offsets from the proportions. Builds transforms only (no renderers).
/// </summary>
public static class HumanoidBuilder
{
    /// <summary>
    /// Each call adds a new tree under parent and leaves its existing children alone. Resolve the
    /// resulting avatar against this same parent, since its paths start there.
    /// </summary>
    public static HumanoidSkeleton Build(Transform parent, HumanoidNamingScheme scheme = HumanoidNamingScheme.PrefixedRig, HumanoidProportions? proportions = null)
    {
        // The skeleton keeps the caller's object itself, not a copy; changing it later does not
        // move bones already built.
        var p = proportions ?? new HumanoidProportions();
        bool rig = scheme == HumanoidNamingScheme.PrefixedRig;
        var top = rig ? null : Bone(parent, HumanoidNaming.MetarigRoot, Vector3.Zero);
        Transform attach = top ?? parent;
        var hips = Bone(attach, Name(HumanBodyBones.Hips, scheme), new Vector3(0f, p.hipsHeight, 0f));
        var sk = new HumanoidSkeleton { root = top ?? hips, avatar = new Avatar(rig ? "mixamorig" : "metarig"), scheme = scheme, proportions = p };
        // Must come before the hips are added, to keep parents ahead of children in the list.
        if (top != null) sk.all.Add(top);
        Add(sk, HumanBodyBones.Hips, hips);

        // Trunk: three segments on the prefixed rig, two on the metarig.
        float trunk = p.trunk;
        var spine = Add(sk, HumanBodyBones.Spine, Bone(hips, Name(HumanBodyBones.Spine, scheme), new Vector3(0f, trunk * 0.1f, 0f)));
        Transform chestTop;
        // Offsets are shares of the trunk that add up to 1 from hips to neck: 0.1 + 0.3 + 0.3 +
        // 0.3 on the prefixed rig, 0.1 + 0.45 + 0.45 on the metarig. Changing one share means
        // changing the others, or the neck moves off its height.
        var chest = Add(sk, HumanBodyBones.Chest, Bone(spine, Name(HumanBodyBones.Chest, scheme), new Vector3(0f, trunk * (rig ? 0.3f : 0.45f), 0f)));
        if (rig)
        {
            // The metarig has no name for this role, so it may only be requested in this branch.
            // Neck and shoulders hang from chestTop, which lets the code below serve both schemes.
            chestTop = Add(sk, HumanBodyBones.UpperChest, Bone(chest, Name(HumanBodyBones.UpperChest, scheme), new Vector3(0f, trunk * 0.3f, 0f)));
            Segment(sk, HumanBodyBones.Chest, chest, trunk * 0.3f, p.shoulderWidth * 0.45f);
            Segment(sk, HumanBodyBones.UpperChest, chestTop, trunk * 0.3f, p.shoulderWidth * 0.5f);
        }
        else
        {
            chestTop = chest;
            Segment(sk, HumanBodyBones.Chest, chest, trunk * 0.45f, p.shoulderWidth * 0.5f);
        }
        Segment(sk, HumanBodyBones.Hips, hips, trunk * 0.1f, p.hipWidth * 0.8f);
        Segment(sk, HumanBodyBones.Spine, spine, rig ? trunk * 0.3f : trunk * 0.45f, p.shoulderWidth * 0.4f);
        var neck = Add(sk, HumanBodyBones.Neck, Bone(chestTop, Name(HumanBodyBones.Neck, scheme), new Vector3(0f, rig ? trunk * 0.3f : trunk * 0.45f, 0f)));
        Segment(sk, HumanBodyBones.Neck, neck, p.neck, p.neck * 0.5f);
        var head = Add(sk, HumanBodyBones.Head, Bone(neck, Name(HumanBodyBones.Head, scheme), new Vector3(0f, p.neck, 0f)));
        Segment(sk, HumanBodyBones.Head, head, p.head, p.head * 0.45f);
        if (rig) sk.all.Add(Bone(head, "mixamorig:HeadTop_End", new Vector3(0f, p.head, 0f)));

        // Left is -1, so left limbs lie towards negative X; the sign mirrors only X offsets and
        // arm directions.
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            bool left = side < 0f;
            // The shoulder sits 0.1 of the width from the centre and the upper arm 0.4 further
            // out. By default that is 0.038 + 0.152 = 0.19 per side, giving the full 0.38 between
            // the arm joints.
            var sh = Add(sk, left ? HumanBodyBones.LeftShoulder : HumanBodyBones.RightShoulder,
                Bone(chestTop, Name(left ? HumanBodyBones.LeftShoulder : HumanBodyBones.RightShoulder, scheme),
                    new Vector3(side * p.shoulderWidth * 0.1f, (rig ? trunk * 0.3f : trunk * 0.45f) * 0.8f, 0f)));
            var ua = Add(sk, left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm,
                Bone(sh, Name(left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm, scheme), new Vector3(side * p.shoulderWidth * 0.4f, 0f, 0f)));
            var fa = Add(sk, left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm,
                Bone(ua, Name(left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, scheme), new Vector3(side * p.upperArm, 0f, 0f)));
            var hd = Add(sk, left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand,
                Bone(fa, Name(left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, scheme), new Vector3(side * p.foreArm, 0f, 0f)));
            var dir = new Vector3(side, 0f, 0f);
            // Thickness comes from the upper arm's length rather than the shoulder's own, so both
            // segments have the same radius where they meet.
            Segment(sk, left ? HumanBodyBones.LeftShoulder : HumanBodyBones.RightShoulder, sh, p.shoulderWidth * 0.4f, p.upperArm * p.limbThickness * 0.5f, dir);
            Segment(sk, left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm, ua, p.upperArm, p.upperArm * p.limbThickness * 0.5f, dir);
            Segment(sk, left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, fa, p.foreArm, p.foreArm * p.limbThickness * 0.45f, dir);
            Segment(sk, left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, hd, p.hand, p.hand * 0.25f, dir);

            var th = Add(sk, left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg,
                Bone(hips, Name(left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg, scheme), new Vector3(side * p.hipWidth * 0.5f, 0f, 0f)));
            var sn = Add(sk, left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg,
                Bone(th, Name(left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, scheme), new Vector3(0f, -p.thigh, 0f)));
            var ft = Add(sk, left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot,
                Bone(sn, Name(left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, scheme), new Vector3(0f, -p.shin, 0f)));
            // Drops three quarters of the ankle height, by default 0.06 of 0.08, leaving the toe
            // joint 0.02 above the sole. The remaining 0.3 of the foot length belongs to the toe
            // segment.
            var toeOffset = new Vector3(0f, -p.ankleHeight * 0.75f, p.footLength * 0.7f);
            var toe = Add(sk, left ? HumanBodyBones.LeftToes : HumanBodyBones.RightToes,
                Bone(ft, Name(left ? HumanBodyBones.LeftToes : HumanBodyBones.RightToes, scheme), toeOffset));
            if (rig) sk.all.Add(Bone(toe, left ? "mixamorig:LeftToe_End" : "mixamorig:RightToe_End", new Vector3(0f, 0f, p.footLength * 0.3f)));
            var down = -Vector3.UnitY;
            Segment(sk, left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg, th, p.thigh, p.thigh * p.limbThickness * 0.5f, down);
            Segment(sk, left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, sn, p.shin, p.shin * p.limbThickness * 0.4f, down);
            // The foot slopes down and forward, so its length is the diagonal to the toe joint,
            // about 0.152 by default. Ankle height and foot length must not both be zero, as a
            // zero offset has no direction to normalise.
            Segment(sk, left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, ft, toeOffset.Length(), p.ankleHeight * 0.5f, Vector3.Normalize(toeOffset));
            Segment(sk, left ? HumanBodyBones.LeftToes : HumanBodyBones.RightToes, toe, p.footLength * 0.3f, p.ankleHeight * 0.3f, Vector3.UnitZ);
        }

        foreach (var (role, t) in sk.bones) sk.avatar.SetBonePath(role, PathFrom(parent, t));
        return sk;
    }

    /// <summary>
    /// Only valid for roles the scheme names; the null from NameOf is not checked here.
    /// </summary>
    private static string Name(HumanBodyBones role, HumanoidNamingScheme scheme) => HumanoidNaming.NameOf(role, scheme)!;

    /// <summary>
    /// Takes scene and layer from the parent, so the whole tree shares those of the object it is
    /// built under. The position is set after parenting, which makes it an offset from the parent
    /// joint.
    /// </summary>
    private static Transform Bone(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name, parent.gameObject.sceneRef, null);
        go.layer = parent.gameObject.layer;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    private static Transform Add(HumanoidSkeleton sk, HumanBodyBones role, Transform t)
    {
        sk.bones[role] = t;
        sk.all.Add(t);
        return t;
    }

    /// <summary>
    /// Trunk, neck and head point up, so they use this form; limbs pass their own direction.
    /// </summary>
    private static void Segment(HumanoidSkeleton sk, HumanBodyBones role, Transform t, float length, float radius) =>
        Segment(sk, role, t, length, radius, Vector3.UnitY);

    private static void Segment(HumanoidSkeleton sk, HumanBodyBones role, Transform t, float length, float radius, Vector3 dir) =>
        sk.segments.Add(new BoneSegment(role, t, dir, length, radius));

    /// <summary>The path of t below ancestor, as Transform.Find takes it.</summary>
    public static string PathFrom(Transform ancestor, Transform t)
    {
        // Names are gathered from t upwards and then reversed, giving for example
        // "metarig/hips/spine". The ancestor's own name is left out, and t equal to ancestor gives
        // an empty path. If ancestor is not above t, the walk runs to the top of the hierarchy.
        var parts = new List<string>();
        for (var x = t; x != null && x != ancestor; x = x.parent) parts.Add(x.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
