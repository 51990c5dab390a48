/*
 * Exercises inverse kinematics at two levels. The first tests call the two-bone solver directly on
 * a built humanoid's arm and check reach, bone lengths and elbow direction. The others run an
 * animator over an idle clip with the layer's IK pass on, and set goals either from a script hook
 * or from outside before a step. In both, the results are read from the bones' world transforms,
 * so an animator test must step the host before it looks at them.
 */
using System.Numerics;
using Cityborne.Engine.Tests.Core.Math;

namespace Cityborne.Engine.Tests.Animation;

public class IKTests
{
    private static HumanoidSkeleton Humanoid(out GameObject go)
    {
        go = new GameObject("Body");
        return HumanoidBuilder.Build(go.transform);
    }

    [Theory]
    [InlineData(-0.3f, 1.2f, 0.35f)]
    [InlineData(-0.45f, 1.1f, 0.15f)]
    [InlineData(-0.2f, 1.6f, 0.2f)]
    [InlineData(-0.55f, 1.45f, -0.1f)]
    public void Two_bone_limb_reaches_a_reachable_target(float x, float y, float z)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var sk = Humanoid(out _);
        // The indexer can give null for a role, hence the null-forgiving marks; the built humanoid
        // has these three.
        var (up, mid, end) = (sk[HumanBodyBones.LeftUpperArm]!, sk[HumanBodyBones.LeftLowerArm]!, sk[HumanBodyBones.LeftHand]!);
        // Lengths are taken before solving, because the solver moves the joints and the later
        // checks need the untouched values.
        float upper = Vector3.Distance(up.position, mid.position), lower = Vector3.Distance(mid.position, end.position);
        var target = new Vector3(x, y, z);
        // Guards the test data: a target beyond the arm's full length could never be met, and the
        // failure would wrongly point at the solver.
        Assert.True(Vector3.Distance(up.position, target) < upper + lower);
        IKSolver.SolveTwoBone(up, mid, end, target, 1f, hint: new Vector3(-0.4f, 1.2f, -0.5f), hintWeight: 1f);
        Assert.True(Vector3.Distance(end.position, target) < 1e-3f, $"hand at {end.position}, target {target}");
        // Bones keep their lengths.
        Assert.Equal(upper, Vector3.Distance(up.position, mid.position), 4);
        Assert.Equal(lower, Vector3.Distance(mid.position, end.position), 4);
    }

    [Fact]
    public void An_unreachable_target_straightens_the_limb_towards_it()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var sk = Humanoid(out _);
        var (up, mid, end) = (sk[HumanBodyBones.RightUpperArm]!, sk[HumanBodyBones.RightLowerArm]!, sk[HumanBodyBones.RightHand]!);
        // The offset is about 4.5 units long, far beyond an arm of this body.
        var target = up.position + new Vector3(0.3f, -2f, 4f);
        float reach = Vector3.Distance(up.position, mid.position) + Vector3.Distance(mid.position, end.position);
        IKSolver.SolveTwoBone(up, mid, end, target, 1f);
        var p = end.position;
        // Beyond full reach, the cosine that a law-of-cosines solution gives for the elbow leaves
        // the range -1 to 1, and its arc cosine is NaN. Checking for that first gives a clearer
        // failure than the distance below.
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z));
        // Two decimals leave room for a limb that stops just short of perfectly straight. The dot
        // product limit of 0.9999 allows under one degree of aim error.
        Assert.Equal(reach, Vector3.Distance(up.position, p), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(p - up.position), Vector3.Normalize(target - up.position)) > 0.9999f);
    }

    [Fact]
    public void The_hint_chooses_which_way_the_elbow_points()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var sk = Humanoid(out _);
        var (up, mid, end) = (sk[HumanBodyBones.LeftUpperArm]!, sk[HumanBodyBones.LeftLowerArm]!, sk[HumanBodyBones.LeftHand]!);
        var target = up.position + new Vector3(-0.3f, 0f, 0.2f);
        // The same arm is solved twice without a reset, so the second pass starts with the elbow
        // on the wrong side and must swing it over. Multiplying by side turns both checks into one
        // positive test.
        foreach (float side in new[] { 1f, -1f })
        {
            IKSolver.SolveTwoBone(up, mid, end, target, 1f, up.position + new Vector3(-0.2f, side, 0f), 1f);
            Assert.True((mid.position.Y - up.position.Y) * side > 0.05f, $"elbow at {mid.position} for hint side {side}");
        }
    }

    private sealed class Reacher : Script
    {
        public Vector3 target;
        public int calls;
        /// <summary>
        /// Goals and weights are set afresh on each call. The hint one unit below the target asks
        /// the elbow to point downwards.
        /// </summary>
        protected internal override void OnAnimatorIK(int layerIndex)
        {
            calls++;
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.LeftHand, target);
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            a.SetIKHintPosition(AvatarIKHint.LeftElbow, target + new Vector3(0f, -1f, 0f));
            a.SetIKHintPositionWeight(AvatarIKHint.LeftElbow, 1f);
        }
    }

    private static (Animator a, HumanoidSkeleton sk) AnimatedHumanoid(bool ikPass)
    {
        var go = new GameObject("Hero");
        var sk = HumanoidBuilder.Build(go.transform);
        var idle = new AnimationClip("idle", loop: true);
        // Two identity keys on the spine give the state a pose that does not change with time, so
        // any difference seen later comes from the IK.
        idle.SetBoneKeys("mixamorig:Hips/mixamorig:Spine", [0f, 1f], null, [Quaternion.Identity, Quaternion.Identity]);
        var c = new AnimatorController("C");
        var layer = c.AddLayer("Base Layer");
        layer.iKPass = ikPass;
        layer.stateMachine.AddState("Idle", idle);
        var a = go.AddComponent<Animator>();
        a.avatar = sk.avatar;
        a.runtimeAnimatorController = c;
        return (a, sk);
    }

    [Fact]
    public void The_ik_pass_calls_the_hook_and_solves_its_goals_after_the_pose()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var (a, sk) = AnimatedHumanoid(ikPass: true);
        var r = a.gameObject.AddComponent<Reacher>();
        r.target = new Vector3(-0.4f, 1.1f, 0.3f);
        host.Run(3, 0.1f);
        // One layer with its IK pass on gives one call per update, hence three for three steps.
        Assert.Equal(3, r.calls);
        Assert.True(Vector3.Distance(sk[HumanBodyBones.LeftHand]!.position, r.target) < 1e-3f);
    }

    [Fact]
    public void Look_at_turns_the_head_to_the_target_and_weight_zero_leaves_the_pose()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var (a, sk) = AnimatedHumanoid(ikPass: true);
        var head = sk[HumanBodyBones.Head]!;
        host.Step(0.1f);
        // The snapshot is taken after one animated step, so it holds the idle pose that the
        // zero-weight step must reproduce.
        var before = sk.all.Select(t => t.rotation).ToArray();
        var target = head.position + new Vector3(2f, 0.5f, 1f);
        a.SetLookAtPosition(target);
        // The overall weight of 0 must win although body and head weights are both 1.
        a.SetLookAtWeight(0f, 1f, 1f);
        host.Step(0.1f);
        for (int i = 0; i < before.Length; i++) MathAssert.SameRotation(before[i], sk.all[i].rotation);

        // Only the weights change here; the target set before the previous step is still in force.
        // The last argument is the clamp, and 0 leaves the turn unlimited.
        a.SetLookAtWeight(1f, 0.3f, 1f, 0f, 0f);
        host.Step(0.1f);
        var fwd = Vector3.Transform(Vector3.UnitZ, head.rotation);
        // Head position is read again because the spine's share of the turn moves the head. The
        // 0.999 limit allows roughly 2.5°.
        Assert.True(Vector3.Dot(fwd, Vector3.Normalize(target - head.position)) > 0.999f);
        // The body took part of the turn.
        Assert.True(Quat.Angle(Quaternion.Identity, sk[HumanBodyBones.Spine]!.localRotation) > 1f);
    }

    [Fact]
    public void Clamped_look_at_turns_at_most_its_limit()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var (a, sk) = AnimatedHumanoid(ikPass: true);
        var head = sk[HumanBodyBones.Head]!;
        a.SetLookAtPosition(head.position + new Vector3(0f, 0f, -3f)); // straight behind
        // Body weight 0 leaves the turn to the head. A clamp of 0.5 halves the possible 180°, so
        // the bound is 90° plus a small margin, and the lower bound of 1° rejects a head that
        // never moved.
        a.SetLookAtWeight(1f, 0f, 1f, 0f, 0.5f);
        host.Step(0.1f);
        float turned = Quat.Angle(Quaternion.Identity, head.rotation);
        Assert.InRange(turned, 1f, 90.5f);
    }
}
