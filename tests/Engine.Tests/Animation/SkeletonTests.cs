/*
 * Tests the humanoid skeleton from its construction to its use. Rigs are built under two
 * bone-naming schemes, and their paths, proportions and avatar role lookups are checked. Further
 * tests let an avatar carry a clip from one scheme to the other, copy and restore poses, and turn
 * a skeleton into a ragdoll. The ragdoll comes in two stages: a plan that is plain data, then a
 * build that replays the plan through a physics interface, recorded here by a test double.
 */
using System.Numerics;
using Cityborne.Engine.Tests.Core.Math;

namespace Cityborne.Engine.Tests.Animation;

public class SkeletonTests
{
    [Theory]
    [InlineData(HumanoidNamingScheme.PrefixedRig, "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:Neck/mixamorig:Head/mixamorig:HeadTop_End")]
    [InlineData(HumanoidNamingScheme.PrefixedRig, "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:LeftShoulder/mixamorig:LeftArm/mixamorig:LeftForeArm/mixamorig:LeftHand")]
    [InlineData(HumanoidNamingScheme.PrefixedRig, "mixamorig:Hips/mixamorig:RightUpLeg/mixamorig:RightLeg/mixamorig:RightFoot/mixamorig:RightToeBase")]
    [InlineData(HumanoidNamingScheme.Metarig, "metarig/hips/spine/chest/shoulder.R/upper_arm.R/forearm.R/hand.R")]
    [InlineData(HumanoidNamingScheme.Metarig, "metarig/hips/spine/chest/neck/head")]
    [InlineData(HumanoidNamingScheme.Metarig, "metarig/hips/thigh.L/shin.L/foot.L/toe.L")]
    public void Built_bones_are_found_by_their_paths(HumanoidNamingScheme scheme, string path)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var go = new GameObject("Model");
        var sk = HumanoidBuilder.Build(go.transform, scheme);
        // The paths start below the model object, so its own name is not part of them. The Metarig
        // scheme adds a node called metarig above the hips, which the prefixed scheme lacks.
        Assert.NotNull(go.transform.Find(path));
        // Every role the avatar names resolves to the built bone.
        foreach (var (role, bone) in sk.bones) Assert.Same(bone, sk.avatar.Resolve(go.transform, role));
        Assert.True(sk.avatar.isHuman);
    }

    [Fact]
    public void The_player_rig_has_25_bones_standing_on_the_origin_with_the_asked_height()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var go = new GameObject("Model");
        var p = new HumanoidProportions { height = 2f };
        var sk = HumanoidBuilder.Build(go.transform, HumanoidNamingScheme.PrefixedRig, p);
        Assert.Equal(25, sk.all.Count);
        // This end bone marks the top of the skull, so its world height is the height asked for,
        // provided the feet stand at zero.
        var top = go.transform.Find("mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:Neck/mixamorig:Head/mixamorig:HeadTop_End")!;
        Assert.Equal(2f, top.position.Y, 4);
        // Toe height derives from the proportions object and not from a fixed number, so the check
        // follows changes to the default ankle height.
        Assert.Equal(p.ankleHeight * 0.25f, sk[HumanBodyBones.LeftToes]!.position.Y, 4);
        Assert.True(sk[HumanBodyBones.LeftHand]!.position.X < 0f); // left is -x
        // The builder must leave bare transforms: no renderer, collider or script may come with
        // the bones.
        Assert.Equal(0, go.GetComponentsInChildren<Component>().Count(c => c is not Transform));
    }

    [Fact]
    public void Avatar_from_a_hierarchy_maps_either_scheme_and_the_animator_retargets_by_role()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var npc = new GameObject("Npc");
        var sk = HumanoidBuilder.Build(npc.transform, HumanoidNamingScheme.Metarig);
        // Made from the hierarchy alone, without using the avatar the builder returned, so this
        // tests the recognition of bone names.
        var avatar = Avatar.FromHierarchy(npc.transform);
        Assert.Equal("metarig/hips/spine/chest/neck/head", avatar.GetBonePath(HumanBodyBones.Head));

        // A clip authored on the player's names drives the other rig's bone of the same role.
        var nod = new AnimationClip("nod", loop: true);
        var bend = Quat.Euler(30f, 0f, 0f);
        // No object in the Metarig hierarchy has this path, so the clip can reach the neck only by
        // way of its role. Equal keys at both ends make the expected rotation independent of the
        // time sampled.
        nod.SetBoneKeys("mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:Neck", [0f, 1f], null, [bend, bend]);
        var c = new AnimatorController("C");
        c.AddLayer("Base Layer").stateMachine.AddState("Nod", nod);
        var a = npc.AddComponent<Animator>();
        // The avatar is what lets the animator translate between roles and this rig's bones, both
        // for the clip and for GetBoneTransform below.
        a.avatar = avatar;
        a.runtimeAnimatorController = c;
        host.Step(0.1f);
        MathAssert.SameRotation(bend, sk[HumanBodyBones.Neck]!.localRotation);
        Assert.Same(sk[HumanBodyBones.LeftToes], a.GetBoneTransform(HumanBodyBones.LeftToes));
    }

    [Fact]
    public void Poses_copy_between_skeletons_by_bone_name()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var a = HumanoidBuilder.Build(new GameObject("A").transform);
        var b = HumanoidBuilder.Build(new GameObject("B").transform);
        a[HumanBodyBones.LeftLowerArm]!.localRotation = Quat.Euler(0f, 70f, 0f);
        a[HumanBodyBones.Hips]!.localPosition = new Vector3(0.1f, 0.5f, 0.2f);
        // Both rigs use the default scheme, so their bone names match. Hips position is changed as
        // well as an elbow rotation, to show that translation is copied too.
        PoseUtility.CopyPoseByName(a.root, b.root);
        MathAssert.SameRotation(Quat.Euler(0f, 70f, 0f), b[HumanBodyBones.LeftLowerArm]!.localRotation);
        MathAssert.Near(new Vector3(0.1f, 0.5f, 0.2f), b[HumanBodyBones.Hips]!.localPosition);

        var captured = SkeletonPose.Capture(a.root);
        // Overwriting the bone after the capture proves that the pose holds its own values: had it
        // only pointed at the live transforms, Apply would bring back the identity.
        a[HumanBodyBones.LeftLowerArm]!.localRotation = Quaternion.Identity;
        captured.Apply();
        MathAssert.SameRotation(Quat.Euler(0f, 70f, 0f), a[HumanBodyBones.LeftLowerArm]!.localRotation);
    }

    /// <summary>
    /// Writes down what the builder asks for, without any simulation. The joint method also checks
    /// order, since a joint can only attach to a body that has been added.
    /// </summary>
    private sealed class RecordingPhysics : IRagdollPhysics
    {
        public readonly List<string> calls = new();
        public readonly HashSet<Transform> bodies = new();
        /// <summary>
        /// The set ignores a bone added twice, so its count is the number of distinct bodies, while
        /// the call list keeps every request.
        /// </summary>
        public void AddBody(Transform bone, float mass) { bodies.Add(bone); calls.Add("body " + bone.gameObject.name); }
        public void AddCapsule(Transform bone, float radius, float height, Vector3 center, int direction) => calls.Add("capsule");
        public void AddBox(Transform bone, Vector3 size, Vector3 center) => calls.Add("box");
        public void AddCharacterJoint(Transform child, Transform parentBody, Vector3 axis, Vector3 swingAxis, RagdollJointLimits limits)
        {
            Assert.Contains(parentBody, bodies); // the parent body exists before its joint
            calls.Add("joint");
        }
    }

    [Theory]
    [InlineData(HumanoidNamingScheme.PrefixedRig, 70f)]
    [InlineData(HumanoidNamingScheme.Metarig, 55f)]
    public void Ragdoll_plan_shares_the_mass_and_joins_each_body_to_an_earlier_one(HumanoidNamingScheme scheme, float mass)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var sk = HumanoidBuilder.Build(new GameObject("Body").transform, scheme);
        var plan = RagdollBuilder.Plan(sk, mass);
        Assert.Equal(11, plan.Count);
        // Mass and fraction are checked apart: the fractions must make up 1 whatever the total,
        // and the masses must add up to the amount passed in, 70 or 55.
        Assert.Equal(mass, plan.Sum(s => s.Mass), 3);
        Assert.Equal(1f, plan.Sum(s => s.MassFraction), 4);
        var seen = new HashSet<HumanBodyBones>();
        foreach (var s in plan)
        {
            // Parents must come before children, as the build creates joints in plan order. The
            // set is empty for the first entry, so that entry cannot have a parent and must
            // therefore be the hips.
            if (s.Parent.HasValue) Assert.Contains(s.Parent.Value, seen);
            else Assert.Equal(HumanBodyBones.Hips, s.Bone);
            Assert.True(s.Size.X > 0f && s.Size.Y > 0f);
            // The hips have no joint, so their limits are not examined.
            Assert.True(s.Parent == null || s.Limits.LowTwist < s.Limits.HighTwist, $"{s.Bone} twist range");
            seen.Add(s.Bone);
        }
        // Knees and elbows bend one way only.
        Assert.Equal(0f, plan.Single(s => s.Bone == HumanBodyBones.LeftLowerLeg).Limits.HighTwist);
        // The limb ends differ in which limit closes them. For the knee the upper twist is 0, and
        // with the lower twist below it the whole range is on one side; for the elbow it is the
        // first swing that is 0.
        Assert.Equal(0f, plan.Single(s => s.Bone == HumanBodyBones.RightLowerArm).Limits.Swing1);

        var phys = new RecordingPhysics();
        RagdollBuilder.Build(plan, phys);
        Assert.Equal(11, phys.bodies.Count);
        // Each of the 11 bodies except the hips hangs on its parent by one joint, which leaves 10.
        Assert.Equal(10, phys.calls.Count(c => c == "joint"));
    }
}
