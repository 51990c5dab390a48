/*
 * Checks that ragdolls fall, fly and settle without jitter, with joints that hold together and
 * stay within their limits. Ragdoll builds the skeleton and its physics, and Thrown adds an
 * impulse on the hips. After a long run of steps, AssertAtRest checks the bodies, Drift measures
 * leftover motion, and AssertJointsHold compares the angles from JointAngles with each joint's
 * limits.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.PhysicsLayer;

/// <summary>Ragdolls built from a humanoid skeleton through the physics adapter.</summary>
public sealed class RagdollTests : PhysicsScene
{
    private const float Mass = 70f;

    private (GameObject root, HumanoidSkeleton sk, RagdollPhysicsAdapter adapter) Ragdoll(HumanoidNamingScheme scheme, Vector3 at, Quaternion rotation)
    {
        var root = new GameObject("Ragdoll");
        // The root stays inactive until the skeleton and its physics parts are all in place, so
        // they come alive together in the finished pose.
        root.SetActive(false);
        root.transform.SetPositionAndRotation(at, rotation);
        var sk = HumanoidBuilder.Build(root.transform, scheme);
        var adapter = RagdollPhysicsAdapter.Build(root.transform, sk.bones, Mass);
        root.SetActive(true);
        return (root, sk, adapter);
    }

    /// <summary>Twist about the joint's axis and the swing of that axis, in degrees from the rest pose.</summary>
    private static (float twist, float swing) JointAngles(CharacterJoint j)
    {
        // Needs a connected body and a recorded rest rotation; a joint lacking either throws here
        // instead of passing unchecked.
        var parent = j.connectedBody!.transform;
        var rel = Quaternion.Inverse(parent.rotation) * j.transform.rotation;
        // The joint's rotation relative to its parent, with the rest rotation taken out: the
        // identity means the joint is exactly in its rest pose.
        var r = Quaternion.Normalize(Quaternion.Inverse(j.restLocalRotation!.Value) * rel);
        // q and -q are the same rotation; choosing W >= 0 keeps the twist between -180 and 180
        // degrees.
        if (r.W < 0f) r = Quaternion.Negate(r);
        var axis = Vector3.Normalize(j.axis);
        var swung = Vector3.Transform(axis, r);
        // Rounding can push the dot product just past 1, where Acos gives NaN, so it is clamped.
        float swing = MathF.Acos(Math.Clamp(Vector3.Dot(swung, axis), -1f, 1f)) * 180f / MathF.PI;
        // Only the part of the rotation along the axis counts. A pure 30 degree turn about it
        // gives atan2(sin 15, cos 15) * 2 = 30 of twist, and a swing of 0.
        float twist = 2f * MathF.Atan2(Vector3.Dot(new Vector3(r.X, r.Y, r.Z), axis), r.W) * 180f / MathF.PI;
        return (twist, swing);
    }

    private static void AssertJointsHold(GameObject root, float tolerance)
    {
        foreach (var j in root.GetComponentsInChildren<CharacterJoint>())
        {
            var (twist, swing) = JointAngles(j);
            // The two twist limits are sorted first, so the check works whichever of them is the
            // larger.
            float lo = MathF.Min(j.lowTwistLimit.limit, j.highTwistLimit.limit), hi = MathF.Max(j.lowTwistLimit.limit, j.highTwistLimit.limit);
            Assert.True(twist >= lo - tolerance && twist <= hi + tolerance, $"{j.name} twist {twist:F1} outside [{lo}, {hi}]");
            // The swing is measured as one angle with no direction, so it is held against the
            // wider of the two swing limits, and never against less than MinCone.
            float cone = MathF.Max(CharacterJoint.MinCone, MathF.Max(j.swing1Limit.limit, j.swing2Limit.limit));
            Assert.True(swing <= cone + tolerance, $"{j.name} swing {swing:F1} past {cone}");
        }
    }

    private static void AssertAtRest(RagdollPhysicsAdapter adapter, float speed)
    {
        foreach (var b in adapter.Bodies)
        {
            var p = b.position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{b.name} position {p}");
            Assert.True(b.velocity.Length() < speed, $"{b.name} still moves at {b.velocity.Length():F3} m/s");
            // Turning gets four times the number allowed for speed: 0.05 m/s goes with 0.2 rad/s.
            Assert.True(b.angularVelocity.Length() < speed * 4f, $"{b.name} still turns at {b.angularVelocity.Length():F3} rad/s");
            Assert.True(p.Y > -0.05f, $"{b.name} sank through the ground to {p.Y:F2}");
        }
    }

    /// <summary>Largest distance any body moved over the given steps: jitter shows as motion of a lying body.</summary>
    private float Drift(RagdollPhysicsAdapter adapter, int steps)
    {
        // ToArray reads the positions now; a lazy query would read them after the steps and report
        // no motion.
        var before = adapter.Bodies.Select(b => b.position).ToArray();
        Steps(steps);
        return adapter.Bodies.Select((b, i) => Vector3.Distance(b.position, before[i])).Max();
    }

    [Theory]
    [InlineData(HumanoidNamingScheme.Metarig)]
    [InlineData(HumanoidNamingScheme.PrefixedRig)]
    public void A_standing_ragdoll_falls_and_settles_without_jitter(HumanoidNamingScheme scheme)
    {
        Ground();
        // The lean of 4 degrees makes the ragdoll topple instead of balancing on its feet.
        var (root, sk, adapter) = Ragdoll(scheme, new Vector3(0, 0.02f, 0), Quat.Euler(0f, 30f, 4f));
        Assert.Equal(11, adapter.Bodies.Count);
        Assert.Equal(Mass, adapter.Bodies.Sum(b => b.mass), 2);

        // 400 steps are 8 seconds, for both the fall and the settling.
        Steps(400);
        AssertAtRest(adapter, 0.05f);
        Assert.True(Drift(adapter, 50) < 0.01f, "a lying ragdoll keeps moving");
        AssertJointsHold(root, 12f);
        Assert.True(sk[HumanBodyBones.Head]!.position.Y < 0.5f, "the ragdoll did not fall over");
    }

    private (GameObject root, RagdollPhysicsAdapter adapter, Rigidbody hips) Thrown(HumanoidNamingScheme scheme, Vector3 impulse)
    {
        Ground();
        var (root, sk, adapter) = Ragdoll(scheme, new Vector3(0, 0.02f, 0), Quaternion.Identity);
        // A few steps let the ragdoll meet the ground before it is thrown.
        Steps(5);
        var hips = sk[HumanBodyBones.Hips]!.GetComponent<Rigidbody>()!;
        // The impulse acts on the hips alone and the joints must drag the rest along. Shared by
        // all 70 kg, an upward 200 comes to about 2.9 m/s.
        hips.AddForce(impulse, ForceMode.Impulse);
        return (root, adapter, hips);
    }

    [Fact]
    public void A_ragdoll_thrown_by_the_hips_flies_and_stays_whole()
    {
        var (root, _, hips) = Thrown(HumanoidNamingScheme.Metarig, new Vector3(0f, 200f, 220f));
        // Each joint's bone stays as long as it was: no joint comes apart while the body flies and lands.
        var joints = root.GetComponentsInChildren<CharacterJoint>();
        // Measured after the impulse is given but before the next step, so these are the lengths
        // before the throw moves anything.
        var lengths = joints.Select(j => Vector3.Distance(j.transform.position, j.connectedBody!.transform.position)).ToArray();
        float top = 0f;
        for (int i = 0; i < 150; i++)
        {
            Steps(1);
            top = MathF.Max(top, hips.position.Y);
            // Checked after every step, since a joint that stretched in flight could close again
            // before the end.
            for (int k = 0; k < joints.Length; k++)
            {
                float d = Vector3.Distance(joints[k].transform.position, joints[k].connectedBody!.transform.position);
                Assert.True(float.IsFinite(d) && MathF.Abs(d - lengths[k]) < 0.1f, $"{joints[k].name} pulled {d - lengths[k]:F3} m off its parent");
            }
        }
        Assert.True(top > 1.0f, $"the throw only lifted the hips to {top:F2}");
        Assert.True(hips.position.Z > 1f, "the throw did not carry the body");
    }

    // Forward, sideways and backwards throws land the arms in different poses on the ground.
    [Theory]
    [InlineData(HumanoidNamingScheme.Metarig, 0f, 200f, 220f)]
    [InlineData(HumanoidNamingScheme.PrefixedRig, 0f, 200f, 220f)]
    [InlineData(HumanoidNamingScheme.Metarig, 220f, 200f, 0f)]
    [InlineData(HumanoidNamingScheme.PrefixedRig, -160f, 240f, -160f)]
    [InlineData(HumanoidNamingScheme.Metarig, 60f, 260f, -200f)]
    public void A_thrown_ragdoll_comes_to_rest_within_its_limits(HumanoidNamingScheme scheme, float x, float y, float z)
    {
        var (root, adapter, _) = Thrown(scheme, new Vector3(x, y, z));
        Steps(600);
        AssertAtRest(adapter, 0.05f);
        Assert.True(Drift(adapter, 50) < 0.01f, "a thrown ragdoll keeps moving");
        AssertJointsHold(root, 12f);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(-60f)]
    public void Limits_are_measured_from_the_bind_pose_whatever_pose_the_ragdoll_wakes_in(float kneeBend)
    {
        Ground();
        var (root, sk, adapter) = Ragdoll(HumanoidNamingScheme.Metarig, new Vector3(0, 0.02f, 0), Quaternion.Identity);
        // The shin is bent while the ragdoll is inactive, after the joints were built. If waking
        // took the current pose as the rest pose, the limits would shift by the 60 degrees of the
        // bend.
        root.SetActive(false);
        var shin = sk[HumanBodyBones.LeftLowerLeg]!;
        shin.localRotation = Quat.Euler(kneeBend, 0f, 0f);
        root.SetActive(true);
        Steps(400);
        AssertJointsHold(root, 12f);
        AssertAtRest(adapter, 0.05f);
    }
}
