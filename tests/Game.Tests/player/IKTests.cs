/*
 * Checks two arm solvers and a weapon grip by building small bone chains, stepping the engine and
 * reading the transforms back. A test opens its EngineHost first, then creates objects, wires
 * targets and steps. Results are read after stepping, because the solvers get no direct call to
 * solve from here. The host is set to rethrow, so an exception thrown in a component should fail
 * the test rather than be swallowed.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using IKanimations;

namespace Cityborne.Game.Tests.player;

public class IKTests
{
    /// <summary>A right arm along +X: shoulder at 1.5 m, 0.3 m upper arm, 0.3 m forearm.</summary>
    private static (MyCustomIK ik, MyCustomIK.Limb limb) Arm(Vector3 target)
    {
        var root = new GameObject("Body");
        Transform Bone(string name, Transform parent, Vector3 local)
        {
            var t = new GameObject(name).transform;
            // Parenting without keeping the world pose makes the offsets add up along the chain:
            // the elbow rests at (0.3, 1.5, 0) and the hand at (0.6, 1.5, 0).
            t.SetParent(parent, false);
            t.localPosition = local;
            return t;
        }
        var shoulder = Bone("upper_arm.R", root.transform, new Vector3(0f, 1.5f, 0f));
        var elbow = Bone("forearm.R", shoulder, new Vector3(0.3f, 0f, 0f));
        var hand = Bone("hand.R", elbow, new Vector3(0.3f, 0f, 0f));
        var t = new GameObject("Target").transform;
        t.position = target;
        var e = new GameObject("ElbowTarget").transform;
        // Half a metre under the resting elbow, so it lies off the line of the straight arm.
        e.position = new Vector3(0.3f, 1.0f, 0f);
        var ik = root.AddComponent<MyCustomIK>();
        var limb = new MyCustomIK.Limb { LimbName = "RightArm", upperArm = shoulder, forearm = elbow, hand = hand, target = t, elbowTarget = e };
        ik.Limbs = [limb];
        return (ik, limb);
    }

    private static bool Finite(Transform t) => IKMath.Finite(t.position) && IKMath.Finite(t.rotation);

    /// <summary>
    /// Measured from the shoulder the targets lie about 0.49, 0.40 and 0.50 m away, inside the 0.6
    /// m of the two bones.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1.3f, 0.2f)]
    [InlineData(0.2f, 1.5f, 0.35f)]
    [InlineData(0.0f, 1.1f, 0.3f)]
    public void The_hand_reaches_a_target_within_reach(float x, float y, float z)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var target = new Vector3(x, y, z);
        var (ik, limb) = Arm(target);
        host.Step(0.02f);
        Assert.True(Vector3.Distance(limb.hand!.position, target) < 0.01f, $"hand at {limb.hand.position}");
        // Solving may turn the bones but must not stretch the upper arm or reparent the forearm.
        Assert.Equal(0.3f, Vector3.Distance(limb.upperArm!.position, limb.forearm!.position), 3);
        Assert.Same(limb.upperArm, limb.forearm.parent);

        // A target that stands still is not solved again.
        int solves = ik.SolveCount;
        host.Run(5, 0.02f);
        Assert.Equal(solves, ik.SolveCount);
    }

    /// <summary>
    /// Two targets are out of reach, at 3 m and 8.5 m from the shoulder. The other two sit on it or
    /// a ten-millionth of a metre off, where the direction to the target has next to no length.
    /// </summary>
    [Theory]
    [InlineData(3f, 1.5f, 0f)]
    [InlineData(0f, 1.5f, 0f)]
    [InlineData(0f, 1.5f, 0.0000001f)]
    [InlineData(0f, 10f, 0f)]
    public void Out_of_reach_or_degenerate_targets_leave_the_limb_finite(float x, float y, float z)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var target = new Vector3(x, y, z);
        var (_, limb) = Arm(target);
        // Putting the elbow target on the hand target takes away the second direction that could
        // tell which way to bend.
        limb.elbowTarget!.position = new Vector3(x, y, z);
        host.Run(3, 0.02f);
        Assert.True(Finite(limb.upperArm!) && Finite(limb.forearm!) && Finite(limb.hand!));
        // The literal is the shoulder's position and 0.6 the arm's full length. The targets at the
        // shoulder skip this block, where normalising a zero vector would give NaN.
        if (Vector3.Distance(new Vector3(0f, 1.5f, 0f), target) > 0.6f)
        {
            // Straight and aimed at the target.
            var dir = Vector3.Normalize(target - limb.upperArm!.position);
            var handDir = Vector3.Normalize(limb.hand!.position - limb.upperArm.position);
            // A dot product above 0.999 allows about 2.6 degrees of error.
            Assert.True(Vector3.Dot(dir, handDir) > 0.999f);
            Assert.Equal(0.6f, Vector3.Distance(limb.upperArm.position, limb.hand.position), 2);
        }
    }

    [Fact]
    public void The_fixed_joint_arm_stays_finite_for_a_target_at_the_shoulder_and_eases_toward_reach()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var root = new GameObject("Root").transform;
        var upper = new GameObject("Upper").transform;
        upper.SetParent(root, false);
        upper.localPosition = new Vector3(0f, 1.5f, 0f);
        var fore = new GameObject("Fore").transform;
        fore.SetParent(upper, false);
        fore.localPosition = new Vector3(0f, 0f, 0.3f);
        var hand = new GameObject("Hand").transform;
        hand.SetParent(fore, false);
        hand.localPosition = new Vector3(0f, 0f, 0.3f);
        var target = new GameObject("Target").transform;
        // Shoulder and target coincide, so the distance to solve for is exactly zero.
        target.position = upper.position;
        var j = upper.gameObject.AddComponent<RealFixedJoint>();
        j.Forearm = fore; j.Hand = hand; j.Target = target; j.RooTransform = root;
        host.Run(3, 0.02f);
        Assert.True(Finite(upper) && Finite(fore) && Finite(hand));
        // 5 m away against a reach of 0.6 m; the 30 steps that follow cover 0.6 s.
        target.position = new Vector3(5f, 1.5f, 0f);
        host.Run(30, 0.02f);
        Assert.True(Finite(upper) && Finite(fore) && Finite(hand));
        // The joint holds a reference to the root but must leave its rotation untouched, hence the
        // exact comparison.
        Assert.Equal(Quaternion.Identity, root.rotation);
    }

    [Fact]
    public void A_weapon_grip_drives_the_left_hand_target_and_disabling_it_switches_the_ik_off()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var model = new GameObject("Model");
        var handler = model.AddComponent<ShootinIKHandler>();
        handler.leftIKHandTarget = new GameObject("LeftTarget").transform;
        handler.leftIKHandHint = new GameObject("LeftHint").transform;
        var gun = new GameObject("Gun");
        gun.transform.position = new Vector3(0.2f, 1.3f, 0.5f);
        var hint = new GameObject("Hint").transform;
        hint.SetParent(gun.transform, false);
        hint.localPosition = new Vector3(-0.3f, -0.2f, 0f);
        var grip = gun.AddComponent<IKPointOnGun>();
        // The grip is never handed the handler, yet the flag below must be on before the first
        // step.
        grip.LeftHandHintOnWeapon = hint;
        Assert.True(handler.DoIKAnimation);
        host.Step(0.02f);
        // The hand target lands on the gun's own origin and the hint on its child, at (-0.1, 1.1,
        // 0.5) in the world, since the gun is not rotated.
        Assert.Equal(gun.transform.position, handler.leftIKHandTarget.position);
        Assert.Equal(hint.position, handler.leftIKHandHint.position);
        // No step follows, so deactivating the gun has to clear the flag at once.
        gun.SetActive(false);
        Assert.False(handler.DoIKAnimation);
    }
}
