/*
 * Tests the people's models, animator controllers and clips. The model tests instantiate each
 * catalogue entry and look its bones up by path, name and avatar role. The controller tests build
 * controllers from one shared clip set and check parameters, states, events and a melee blow
 * played on a live Animator. The clip tests sample curves and root motion to catch loop jumps and
 * sliding feet.
 */
using System.Numerics;
using Cityborne.Content.People;
using Cityborne.Content.People.Animations;
using Cityborne.Content.People.Models;
using Cityborne.Engine;
using N = Cityborne.Content.People.Animations.AnimatorNames;

namespace Cityborne.Content.Tests.People;

public class PeopleModelTests
{
    /// <summary>
    /// Feeds the theory one case per catalogue entry, so a failure names the model and a new entry
    /// is covered without touching the test.
    /// </summary>
    public static TheoryData<string> Models() { var d = new TheoryData<string>(); foreach (var s in PeopleCatalog.All) d.Add(s.name); return d; }

    /// <summary>
    /// Depth-first search by name that includes the starting transform and returns the first match,
    /// or null when the name is nowhere below.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        foreach (var c in t) if (FindDeep(c, name) is { } f) return f;
        return null;
    }

    [Theory, MemberData(nameof(Models))]
    public void Every_model_answers_both_bone_schemes_and_every_looked_up_name(string model)
    {
        using var host = new EngineHost();
        PeopleContent.Register(host);
        var copy = EngineObject.Instantiate(host.Templates.Get(model)!);
        var root = copy.transform;

        var pelvis = root.Find("metarig/hips");
        Assert.NotNull(pelvis);
        // The other naming scheme has to lead to the very same transform, not to a copy: its
        // two-part path ends at the pelvis.
        Assert.Same(pelvis, root.Find("mixamorig:Hips/mixamorig:Spine"));
        Assert.NotNull(root.Find("metarig/hips/spine/chest/shoulder.R/upper_arm.R/forearm.R/hand.R/WeaponsPlaceholder"));
        Assert.NotNull(root.Find("metarig/hips/spine/chest/shoulder.R/upper_arm.R/forearm.R/hand.R/HookPlaceholder"));
        Assert.NotNull(root.Find("metarig/hips/spine/chest/shoulder.L/upper_arm.L/forearm.L/hand.L/LeftWeaponsPlaceholder"));
        foreach (var bone in new[] { "hips", "head", "chest", "upper_arm.L", "upper_arm.R", "shin.L", "shin.R" })
            Assert.NotNull(FindDeep(root, bone));

        var anim = copy.GetComponent<Animator>()!;
        Assert.True(anim.isHuman);
        foreach (var role in new[] { HumanBodyBones.Hips, HumanBodyBones.Head, HumanBodyBones.LeftToes, HumanBodyBones.RightToes, HumanBodyBones.LeftHand, HumanBodyBones.RightHand, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm })
            Assert.NotNull(anim.avatar!.Resolve(root, role));
        Assert.Same(pelvis, anim.avatar!.Resolve(root, HumanBodyBones.Hips));
    }
}

public class PeopleControllerTests
{
    /// <summary>
    /// Built once and shared by the tests of this class, so a test must not alter these clips; the
    /// hooks below are added to a controller's states instead.
    /// </summary>
    private static readonly ClipSet Clips = PeopleContent.Clips(PeopleCatalog.Find(PeopleCatalog.Player)!);

    /// <summary>
    /// Checks presence first, with a message naming the controller and the parameter, and then the
    /// type, because a parameter of the right name but the wrong kind is also a failure.
    /// </summary>
    private static void HasParameters(AnimatorController c, AnimatorControllerParameterType kind, params string[] names)
    {
        foreach (var n in names)
        {
            var p = c.parameters.FirstOrDefault(x => x.name == n);
            Assert.True(p != null, $"{c.name} lacks {n}");
            Assert.Equal(kind, p!.type);
        }
    }

    /// <summary>
    /// Collects states recursively, so those in nested machines are found at any depth.
    /// </summary>
    private static IEnumerable<AnimatorState> States(AnimatorStateMachine m) => m.states.Concat(m.stateMachines.SelectMany(States));

    [Fact]
    public void Player_controller_has_every_motor_parameter_and_the_states_it_asks_about()
    {
        var c = PeopleControllers.Player(Clips);
        HasParameters(c, AnimatorControllerParameterType.Float, N.Forward, N.Turn, N.Jump, N.JumpLeg, N.StrafeDir, N.GroundedSpeedMultiplier, N.MeleeWeaponAttackSpeed, N.ShootSpeed);
        HasParameters(c, AnimatorControllerParameterType.Bool, N.Crouch, N.OnGround, N.Strafe, N.Sprint, N.IsMoving, N.IsOnWater, N.IsFlying, N.Flying, N.NearWall,
            N.Gliding, N.UseSuperheroLandings, N.DoMelee, N.RangedWeaponShoot, N.RangedWeaponRecharge, N.JumpOut, N.ForceGet, N.DeadInCar, N.CharacterLeftFromVehicle, N.DoSmash);
        HasParameters(c, AnimatorControllerParameterType.Int, N.Melee, N.MeleeWeaponType, N.RangedWeaponType, N.VehicleType, N.IdleIndex);
        HasParameters(c, AnimatorControllerParameterType.Trigger, N.Reset, N.Die, N.ClimbLow, N.ClimbMedium, N.ClimbHigh, N.ShootRopeFly, N.ShootRopeDrag, N.RopeFail,
            N.GetIn, N.GetOut, N.StartInCar, N.SuperPower1, N.SuperPower2, N.SuperPower3, N.SuperPower4, N.FireBall, N.DoAbility);
        // Multipliers nobody writes must leave the speed alone.
        Assert.All(new[] { N.GroundedSpeedMultiplier, N.MeleeWeaponAttackSpeed, N.ShootSpeed }, n => Assert.Equal(1f, c.parameters.First(p => p.name == n).defaultFloat));
        var baseStates = States(c.layers[0].stateMachine).Select(s => s.name).ToHashSet();
        // Assert.Subset takes the larger set first: the three named states must be among the base
        // layer's, which may hold more.
        Assert.Subset(baseStates, new HashSet<string> { N.Grounded, N.RopeDrag, N.Fail });
        Assert.All(N.MeleeStates, m => Assert.Contains(N.MeleeState(m.clip), baseStates));
    }

    /// <summary>
    /// An empty marker behaviour, used only to see whether something attached under one host turns
    /// up under another.
    /// </summary>
    private sealed class Hook : StateMachineBehaviour { }

    [Fact]
    public void Each_host_builds_its_own_controllers_over_the_shared_clips_so_one_hosts_hooks_stay_its_own()
    {
        AnimatorController a, b;
        using (new EngineHost())
        {
            a = PeopleControllers.Player(Clips);
            // Within one host a second request returns the same controller, so hooks added to it
            // reach everyone who asks there.
            Assert.Same(a, PeopleControllers.Player(Clips));
            // What the hero's combat hooks do to the host's controller.
            foreach (var state in States(a.layers[0].stateMachine).Where(s => s.tag == N.MeleeTag)) state.AddStateMachineBehaviour<Hook>();
        }
        // Runs after the first host is disposed. The new host must get a fresh controller, or the
        // marker hooks just added would leak into it.
        using (new EngineHost()) b = PeopleControllers.Player(Clips);
        Assert.NotSame(a, b);
        // Compares by reference and in order, so the clips must be the same objects and not equal
        // copies: only the controller is rebuilt.
        Assert.Equal(a.animationClips, b.animationClips, ReferenceEqualityComparer.Instance);
        Assert.Empty(States(b.layers[0].stateMachine).SelectMany(s => s.behaviours).OfType<Hook>());
    }

    [Fact]
    public void Npc_and_get_up_controllers_have_their_parameters()
    {
        var npc = PeopleControllers.Npc(Clips);
        HasParameters(npc, AnimatorControllerParameterType.Float, N.Forward, N.Turn, N.StrafeDir, N.ShootSpeed);
        HasParameters(npc, AnimatorControllerParameterType.Bool, N.OnGround, N.Strafe, N.IsMoving, N.DoMelee, N.DoSmash, N.RangedWeaponShoot, N.RangedWeaponRecharge, N.ForceGet, N.DeadInCar);
        HasParameters(npc, AnimatorControllerParameterType.Int, N.Melee, N.MeleeWeaponType, N.RangedWeaponType, N.VehicleType);
        HasParameters(npc, AnimatorControllerParameterType.Trigger, N.StartInCar);
        HasParameters(PeopleControllers.GetUp(Clips), AnimatorControllerParameterType.Bool, N.GetUpFromBack, N.GetUpFromChest);
        HasParameters(PeopleControllers.Pedestrian(Clips), AnimatorControllerParameterType.Bool, N.Walk);
    }

    [Fact]
    public void Player_clips_carry_the_events_the_game_answers_and_the_beam_calls_its_five_in_order()
    {
        var names = PeopleControllers.Player(Clips).animationClips.SelectMany(c => c.events).Select(e => e.functionName).ToHashSet();
        // These names must be among the clip events, and others may exist. The check after it is
        // stricter: it compares the whole event list of one clip, so an extra or reordered event
        // fails.
        Assert.Subset(names, new HashSet<string> { "ClimbStart", "ClimbEnd", "Smash", "StartTweak", "RopeFlyReshoot", "ExitAnimStart", "ExitAnimEnd",
            "SuperPowerEnd1", "ActivateDamage", "RenderLaser", "DoCheck", "UltiStartEffect", "UltiEndEffect", "SpawnLeftHandFireBallAttack" });
        Assert.Equal(new[] { "KamKamUltiStartEffect", "KamKamMoveEnd", "KamKamSpawnBigBangStart", "KamKamSpawnBigBangEnd", "KamKamUltiEndEffect" },
            Clips[ClipNames.SuperPower4].events.Select(e => e.functionName));
    }

    [Fact]
    public void Melee_numbers_pick_their_blow_and_the_player_stays_grounded_after()
    {
        using var host = new EngineHost();
        PeopleContent.Register(host);
        var copy = EngineObject.Instantiate(host.Templates.Get(PeopleCatalog.Player)!);
        var anim = copy.GetComponent<Animator>()!;
        // A first update lets the animator enter its start state before the state is queried.
        anim.Update(0.1f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(N.Grounded));
        anim.SetBool(N.DoMelee, true);
        anim.SetInteger(N.Melee, 103);
        anim.Update(0.02f);
        anim.Update(0.02f);
        // After two short updates the blow may still be blending in, so it counts whether it is
        // the current state or the next one.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(N.MeleeState("HighKickRight1")) || anim.GetNextAnimatorStateInfo(0).IsName(N.MeleeState("HighKickRight1")));
        // The flag is cleared so the blow is not asked for again; 90 updates of 1/60 s then give
        // it 1.5 s to finish and return to Grounded.
        anim.SetBool(N.DoMelee, false);
        for (int i = 0; i < 90; i++) anim.Update(1f / 60f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(N.Grounded));
    }
}

public class PeopleClipTests
{
    private static readonly ClipSet Clips = PeopleContent.Clips(PeopleCatalog.Find("Civilian_0")!);

    [Fact]
    public void Looping_clips_end_where_they_start()
    {
        foreach (var name in Clips.Names)
        {
            var clip = Clips[name];
            if (!clip.loop) continue;
            foreach (var path in clip.bonePaths)
                foreach (var ch in new[] { "localRotation.x", "localRotation.y", "localRotation.z", "localRotation.w", "localPosition.y" })
                {
                    // A rise that is root motion (climbing) moves the body, not the pose.
                    if (ch == "localPosition.y" && !clip.rootPositionYInPose) continue;
                    var curve = clip.GetCurve(path, ch);
                    // A bone need not have a curve for every channel, and a missing curve has no
                    // ends to compare.
                    if (curve == null) continue;
                    // The tolerance of 0.02 applies to raw curve values, that is, to quaternion
                    // components as well as to height.
                    Assert.True(MathF.Abs(curve.Evaluate(0f) - curve.Evaluate(clip.length)) < 0.02f, $"{name} jumps on {path} {ch} at the loop");
                }
        }
    }

    [Theory]
    [InlineData(ClipNames.Walk, LocomotionSpeeds.Walk)]
    [InlineData(ClipNames.Run, LocomotionSpeeds.Run)]
    [InlineData(ClipNames.Sprint, LocomotionSpeeds.Sprint)]
    public void Locomotion_moves_at_its_speed_with_planted_feet(string clipName, float speed)
    {
        using var host = new EngineHost();
        PeopleContent.Register(host);
        var go = EngineObject.Instantiate(host.Templates.Get("Civilian_0" + PeopleContent.PedestrianSuffix)!);
        var anim = go.GetComponent<Animator>()!;
        // A controller holding just this clip keeps blending with other clips out of the measured
        // speed.
        anim.runtimeAnimatorController = AnimatorController.FromClips("Test", Clips[clipName]);
        anim.applyRootMotion = true;
        var foot = go.transform.Find("metarig/hips/thigh.L/shin.L/foot.L")!;
        const float dt = 1f / 120f;
        float length = Clips[clipName].length;
        // Covers two cycles, so the seam of the loop is crossed as well. A clip of 1 s gives 240
        // samples.
        int frames = (int)(length * 2f / dt);
        float lowest = float.MaxValue;
        var samples = new List<Vector3>();
        for (int i = 0; i < frames; i++)
        {
            anim.Update(dt);
            samples.Add(foot.position);
            lowest = MathF.Min(lowest, foot.position.Y);
        }
        // Root motion speed: what the motor turns into body velocity.
        Assert.Equal(speed, go.transform.position.Length() / (frames * dt), 1);
        // While the foot is down, it does not slide.
        for (int i = 1; i < samples.Count; i++)
        {
            // Both neighbouring samples must lie within 1 cm of the lowest point; otherwise the
            // foot is lifting or landing and may move freely.
            if (samples[i].Y > lowest + 0.01f || samples[i - 1].Y > lowest + 0.01f) continue;
            // Height is dropped so that only sliding along the ground counts. At a speed of 2 m/s
            // the limit would be 0.5 m/s, or about 4 mm between samples.
            var d = samples[i] - samples[i - 1]; d.Y = 0f;
            Assert.True(d.Length() / dt < 0.25f * speed, $"{clipName}: the planted foot slides at {d.Length() / dt:0.00} m/s at {i * dt % length / length:0.00} of the cycle, height {samples[i].Y - lowest:0.000}");
        }
    }
}
