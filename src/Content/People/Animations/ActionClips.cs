/*
 * Builds the body's action clips in code, each from a handful of poses set at times in seconds. A
 * builder takes a base pose such as Stand, Crouched or Seated for the given rig, reshapes it with
 * Edit, and passes the timed poses to ClipMaker; the two wall climbing clips are sampled from a
 * function of time instead. Keyed loops close on the pose they open with, so they repeat without a
 * jump. Some clips also carry named events at fixed times, which must be moved along with the keys
 * they belong to. The left side is negative x for legs and hips, while an arm's x points outward
 * on either side.
 */
using System.Numerics;
using Cityborne.Engine;
using static Cityborne.Content.People.Animations.Poses;
using static Cityborne.Content.People.Animations.LocomotionClips;

namespace Cityborne.Content.People.Animations;

/// <summary>Jumps, falls and landings; climbs; rope, flight and glide; hits, deaths and get-ups; vehicles; powers.</summary>
internal static class ActionClips
{
    /// <summary>
    /// Bends both knees by one amount: at 0.5 the thigh leans forward by 0.5 for each 1 down and
    /// the shin back by 0.45. The hips stay at standing height, so the bent legs lift the feet off
    /// the ground.
    /// </summary>
    private static Pose Tuck(BodyRig r, float knees)
    {
        var p = Stand(r);
        p.hips = V(0f, r.standHips, 0f);
        // A leg's x is not mirrored for it, so it is multiplied by side; the arms take the same x
        // on both sides.
        foreach (var l in new[] { p.legL, p.legR })
            l.Dirs(V(l.side * 0.1f, -1f, knees), V(l.side * 0.05f, -1f, -knees * 0.9f));
        p.legL.footPitch = 25f; p.legR.footPitch = 25f;
        return p;
    }

    /// <summary>
    /// Lasts 0.35 s and ends in the air with the same arm pose that JumpUp opens with and nearly
    /// the same tuck (0.5 against 0.55), so one can follow the other with little change.
    /// </summary>
    public static AnimationClip JumpStart(BodyRig r)
    {
        var s = Stand(r);
        // Anticipation: sink and swing the arms back, then drive up through the toes.
        var load = Edit(Crouched(r, 0.16f, 18f), p => { p.armL.Set(V(0.25f, -0.8f, -0.55f), V(0.2f, -0.8f, -0.4f)); p.armR.Set(V(0.25f, -0.8f, -0.55f), V(0.2f, -0.8f, -0.4f)); });
        // The stretched pose: hips 6 cm above standing, legs nearly straight and slightly behind,
        // feet pitched 45 degrees onto the toes, arms thrown up.
        var push = Edit(s, p =>
        {
            p.hips = V(0f, r.standHips + 0.06f, 0.02f); p.hipsRot = V(-4f, 0f, 0f); p.chest = V(-6f, 0f, 0f); p.head = V(-6f, 0f, 0f);
            p.armL.Set(V(0.3f, 0.9f, 0.4f), V(0.1f, 1f, 0.2f)); p.armR.Set(V(0.3f, 0.9f, 0.4f), V(0.1f, 1f, 0.2f));
            foreach (var l in new[] { p.legL, p.legR }) { l.Dirs(V(l.side * 0.05f, -1f, -0.05f), V(l.side * 0.03f, -1f, -0.1f)); l.footPitch = 45f; }
        });
        var air = Edit(Tuck(r, 0.5f), p => { p.armL.Set(V(0.6f, 0.4f, 0.3f), V(0.5f, 0.7f, 0.2f)); p.armR.Set(V(0.6f, 0.4f, 0.3f), V(0.5f, 0.7f, 0.2f)); });
        return ClipMaker.Keys(r, ClipNames.JumpStart, false, (0f, s), (0.1f, load), (0.2f, push), (0.35f, air));
    }

    public static AnimationClip JumpUp(BodyRig r)
    {
        var a = Edit(Tuck(r, 0.55f), p => { p.armL.Set(V(0.6f, 0.4f, 0.3f), V(0.5f, 0.7f, 0.2f)); p.armR.Set(V(0.6f, 0.4f, 0.3f), V(0.5f, 0.7f, 0.2f)); p.chest = V(4f, 0f, 0f); });
        // The thighs shift by 0.1 in opposite directions, a slight scissor that keeps the airborne
        // loop from freezing.
        var b = Edit(a, p => { p.legL.thigh += V(0f, 0f, 0.1f); p.legR.thigh += V(0f, 0f, -0.1f); p.armL.upper += V(0f, 0.08f, 0f); });
        return ClipMaker.Keys(r, ClipNames.JumpUp, true, (0f, a), (0.4f, b), (0.8f, a));
    }

    /// <summary>
    /// A loop of 0.9 s in which the thighs trade places: the left goes from 0.4 to 0.05 forward
    /// while the right goes from 0.05 to 0.4. The arms tilt against each other at the same time.
    /// </summary>
    public static AnimationClip Fall(BodyRig r)
    {
        var a = Edit(Tuck(r, 0.25f), p =>
        {
            p.armL.Set(V(0.85f, 0.3f, 0.1f), V(0.7f, 0.6f, 0.2f)); p.armR.Set(V(0.85f, 0.2f, 0.15f), V(0.75f, 0.5f, 0.3f));
            // Only the thighs are replaced here; the shins keep the backward lean that Tuck gave
            // them.
            p.legL.thigh = V(-0.1f, -1f, 0.4f); p.legR.thigh = V(0.12f, -1f, 0.05f); p.head = V(8f, 0f, 0f);
        });
        var b = Edit(a, p => { p.armL.upper += V(0f, 0.2f, 0f); p.armR.upper += V(0f, -0.1f, 0f); p.legL.thigh = V(-0.1f, -1f, 0.05f); p.legR.thigh = V(0.12f, -1f, 0.4f); p.chest = V(-3f, 0f, 4f); });
        return ClipMaker.Keys(r, ClipNames.Fall, true, (0f, a), (0.45f, b), (0.9f, a));
    }

    /// <summary>
    /// Opens on the touch-down pose and not on Stand, because the body arrives from the air. It
    /// sinks by 0.22 at 0.1 s, then settles.
    /// </summary>
    public static AnimationClip Land(BodyRig r)
    {
        var s = Stand(r);
        var touch = Edit(s, p => { foreach (var l in new[] { p.legL, p.legR }) l.footPitch = 10f; p.armL.Set(V(0.6f, -0.2f, 0.3f), V(0.5f, 0.2f, 0.4f)); p.armR.Set(V(0.6f, -0.2f, 0.3f), V(0.5f, 0.2f, 0.4f)); });
        var absorb = Edit(Crouched(r, 0.22f, 20f), p => { p.armL.Set(V(0.45f, -0.6f, 0.5f), V(0.3f, -0.3f, 0.8f)); p.armR.Set(V(0.45f, -0.6f, 0.5f), V(0.3f, -0.3f, 0.8f)); });
        // Overshoots standing height by 1.2 cm at 0.3 s before the last key brings the body to
        // rest.
        var over = Edit(s, p => { p.hips += V(0f, 0.012f, 0f); p.chest = V(-3f, 0f, 0f); });
        return ClipMaker.Keys(r, ClipNames.Land, false, (0f, touch), (0.1f, absorb), (0.3f, over), (0.45f, s));
    }

    public static AnimationClip HardLand(BodyRig r)
    {
        var s = Stand(r);
        // A deeper crouch than in Land, 0.42 against 0.22, with the feet staggered front to back
        // and the head lifted 20 degrees against the forward lean.
        var deep = Edit(Crouched(r, 0.42f, 38f), p =>
        {
            p.legL.foot = V(-0.17f, r.ankle, 0.15f); p.legR.foot = V(0.17f, r.ankle, -0.15f);
            p.armR.Set(V(0.3f, -0.7f, 0.6f), V(0.1f, -1f, 0.1f)); // hand to the ground
            p.armL.Set(V(0.6f, -0.3f, 0.2f), V(0.6f, 0f, 0.3f)); p.head = V(-20f, 0f, 0f);
        });
        var rise = Edit(Crouched(r, 0.2f, 18f), p => { p.legL.foot = V(-0.15f, r.ankle, 0.08f); p.legR.foot = V(0.15f, r.ankle, -0.06f); });
        // The deep pose is keyed twice, at 0.12 and 0.55 s, with a shift of only 1 cm. That holds
        // the crouch; with the first key alone the body would start rising at once.
        return ClipMaker.Keys(r, ClipNames.HardLand, false, (0f, Edit(s, p => p.hips += V(0f, 0.02f, 0f))), (0.12f, deep), (0.55f, deep.Moved(V(0f, 0.01f, 0f))), (0.85f, rise), (1.1f, s));
    }

    public static AnimationClip SuperheroLand(BodyRig r)
    {
        var s = Stand(r);
        // One knee down, a fist to the ground, head bowed: then rise tall.
        var kneel = Stand(r);
        // The height comes from the shin length and not from a fixed number, so rigs of other
        // proportions kneel to match.
        kneel.hips = V(0f, r.proportions.shin * 0.95f, -0.05f);
        kneel.hipsRot = V(28f, -10f, 0f); kneel.spine = V(12f, 0f, 0f); kneel.chest = V(10f, 0f, 0f); kneel.neck = V(10f, 0f, 0f); kneel.head = V(12f, 0f, 0f);
        kneel.legL.foot = V(-0.16f, r.ankle, 0.38f);
        // The left leg above is placed by its foot, the right one here by directions: its shin
        // points straight back, which folds the knee.
        kneel.legR.Dirs(V(0.1f, -0.2f, 0.1f), V(0.05f, 0.1f, -1f)); kneel.legR.footPitch = 60f;
        kneel.armR.Set(V(0.2f, -0.8f, 0.55f), V(0.05f, -1f, 0.05f)); kneel.armR.hand = V(0f, 0f, 0f);
        kneel.armL.Set(V(0.85f, -0.4f, -0.3f), V(0.8f, -0.2f, -0.5f));
        var hold = Edit(kneel, p => { p.head = V(4f, 0f, 0f); });
        var up = Edit(s, p => { p.chest = V(-5f, 0f, 0f); p.head = V(-4f, 0f, 0f); });
        // The body drops 3 cm below the kneel at 0.1 s and comes up to it at 0.25 s, which gives
        // the impact some weight. Between 0.25 and 0.75 s only the head moves, then the body
        // rises.
        return ClipMaker.Keys(r, ClipNames.SuperheroLand, false, (0f, Edit(s, p => p.hips += V(0f, 0.05f, 0f))), (0.1f, kneel.Moved(V(0f, -0.03f, 0f))), (0.25f, kneel), (0.75f, hold), (1.15f, up), (1.4f, s));
    }

    // ---- climbing --------------------------------------------------------------------------

    private static AnimationClip Climb(BodyRig r, string name, float length, float reach)
    {
        // Shared by the three climbs. Keys and events are fractions of length, so they keep their
        // order at any duration; reach is the vertical part of both arm directions. The hips shift
        // by only 5 cm, so the clip itself does not carry the body up the obstacle.
        var s = Stand(r);
        var reachUp = Edit(s, p =>
        {
            p.hips += V(0f, -0.05f, 0.05f); p.chest = V(-4f, 0f, 0f); p.head = V(-15f, 0f, 0f);
            p.armL.Set(V(0.15f, reach, 0.8f), V(0.1f, reach, 0.9f)); p.armR.Set(V(0.15f, reach, 0.8f), V(0.1f, reach, 0.9f));
        });
        var pull = Edit(s, p =>
        {
            p.hipsRot = V(35f, 0f, 0f); p.spine = V(10f, 0f, 0f); p.chest = V(10f, 0f, 0f); p.head = V(-20f, 0f, 0f);
            p.armL.Set(V(0.3f, -0.4f, 0.8f), V(0.05f, -1f, 0.2f)); p.armR.Set(V(0.3f, -0.4f, 0.8f), V(0.05f, -1f, 0.2f));
            p.legL.Dirs(V(-0.1f, -0.3f, 1f), V(0f, -1f, 0.1f)); p.legR.Dirs(V(0.1f, -1f, -0.2f), V(0.05f, -1f, -0.6f));
        });
        // Built on pull, so the arms stay pressed down while the right knee comes forward and the
        // hips straighten from 35 to 20 degrees.
        var knee = Edit(pull, p => { p.legR.Dirs(V(0.1f, -0.2f, 1f), V(0f, -1f, 0f)); p.hipsRot = V(20f, 0f, 0f); });
        var stand = Edit(s, p => { p.chest = V(2f, 0f, 0f); });
        var clip = ClipMaker.Keys(r, name, false, (0f, s), (length * 0.2f, reachUp), (length * 0.5f, pull), (length * 0.72f, knee), (length, stand));
        // For the medium climb of 1.3 s the events fall at about 0.2 and 1.25 s: the first before
        // the arms are fully out at 0.26 s, the second just before the final pose.
        clip.AddEvent(length * 0.15f, "ClimbStart");
        clip.AddEvent(length * 0.96f, "ClimbEnd");
        return clip;
    }

    /// <summary>
    /// The reach grows with the obstacle: -0.4 puts the hands below the shoulders, 0.2 slightly
    /// above them and 0.9 well overhead.
    /// </summary>
    public static AnimationClip ClimbLow(BodyRig r) => Climb(r, ClipNames.ClimbLow, 0.9f, -0.4f);
    public static AnimationClip ClimbMedium(BodyRig r) => Climb(r, ClipNames.ClimbMedium, 1.3f, 0.2f);
    public static AnimationClip ClimbHigh(BodyRig r) => Climb(r, ClipNames.ClimbHigh, 1.8f, 0.9f);

    /// <summary>
    /// Gives one moment of the climbing cycle, with phase in radians. At 0 the left arm is high
    /// (0.95 against 0.25) and the right thigh is forward (0.7 against 0); at pi the sides have
    /// swapped. Opposite hand and foot thus work together.
    /// </summary>
    private static Pose OnWall(BodyRig r, float phase)
    {
        var p = Stand(r);
        p.hips = V(0f, r.standHips - 0.05f, -0.1f);
        p.hipsRot = V(-6f, 0f, 0f); p.chest = V(-6f, 0f, 0f); p.head = V(-12f, 0f, 0f);
        float c = MathF.Cos(phase), sn = MathF.Sin(phase);
        p.armL.Set(V(0.35f, 0.6f + 0.35f * c, 0.5f), V(0.1f, 0.7f + 0.3f * c, 0.6f));
        p.armR.Set(V(0.35f, 0.6f - 0.35f * c, 0.5f), V(0.1f, 0.7f - 0.3f * c, 0.6f));
        p.legL.Dirs(V(-0.2f, -1f, 0.35f + 0.35f * -c), V(-0.1f, -1f, -0.1f + 0.3f * sn * 0f));
        p.legR.Dirs(V(0.2f, -1f, 0.35f + 0.35f * c), V(0.1f, -1f, -0.1f));
        p.legL.footPitch = 40f; p.legR.footPitch = 40f;
        return p;
    }

    /// <summary>Hand over hand up the wall; the climb itself is root motion, one cycle a second.</summary>
    public static AnimationClip WallClimb(BodyRig r) =>
        ClipMaker.Sample(r, ClipNames.WallClimb, 1.0f, t => OnWall(r, 2f * MathF.PI * t / 1.0f), true, riseY: WallClimbRise);

    /// <summary>Hand under hand down the wall, at the climb's pace.</summary>
    public static AnimationClip WallClimbDown(BodyRig r) =>
        ClipMaker.Sample(r, ClipNames.WallClimbDown, 1.0f, t => OnWall(r, -2f * MathF.PI * t / 1.0f), true, riseY: -WallClimbRise);

    /// <summary>Metres climbed per cycle, the same pace as the motor's plain climbing loop.</summary>
    public const float WallClimbRise = 2f;

    public static AnimationClip WallHang(BodyRig r)
    {
        // A quarter turn makes the cosine zero, so both arms sit at 0.6 and both thighs at 0.35:
        // the even pose of the cycle, which suits hanging still.
        var a = OnWall(r, MathF.PI / 2f);
        var b = Edit(a, p => p.hips += V(0f, -0.015f, 0f));
        return ClipMaker.Keys(r, ClipNames.WallHang, true, (0f, a), (1f, b), (2f, a));
    }

    // ---- rope ---------------------------------------------------------------------------------

    private static Pose ThrowBack(BodyRig r) => Edit(Stand(r), p =>
    {
        // Hips and chest together turn 35 degrees, and the head turns 30 back, so the gaze stays
        // close to straight ahead while the right arm winds up.
        p.hipsRot = V(2f, -15f, 0f); p.chest = V(-4f, -20f, 0f); p.head = V(-4f, 30f, 0f);
        p.armR.Set(V(0.6f, 0.4f, -0.5f), V(0.1f, 1f, -0.1f)); p.armL.Set(V(0.5f, -0.5f, 0.6f), V(0.3f, -0.2f, 0.9f));
    });

    /// <summary>
    /// The release, also used as the opening of RopeDrag and RopeFail. RopeShot ends on it, so
    /// either can follow without a jump; a change here affects all three clips.
    /// </summary>
    private static Pose ThrowOut(BodyRig r) => Edit(Stand(r), p =>
    {
        p.hipsRot = V(3f, 10f, 0f); p.chest = V(2f, 15f, 0f); p.head = V(-6f, -20f, 0f);
        p.armR.Set(V(0.05f, 0.35f, 1f), V(0f, 0.38f, 1f)); p.armR.hand = V(-20f, 0f, 0f);
        p.armL.Set(V(0.6f, -0.6f, -0.3f), V(0.5f, -0.6f, -0.3f));
    });

    public static AnimationClip RopeShot(BodyRig r) =>
        ClipMaker.Keys(r, ClipNames.RopeShot, false, (0f, Stand(r)), (0.12f, ThrowBack(r)), (0.24f, ThrowOut(r)), (0.45f, ThrowOut(r)));

    /// <summary>
    /// k runs from -1 to 1 and sets the point of the swing. At -1 the hips lean back 16 degrees and
    /// both thighs are 0.3 forward; at 1 the lean is 4 degrees and the left thigh is at 0.7, the
    /// right at -0.1. The right arm stays up whatever k is.
    /// </summary>
    private static Pose Swing(BodyRig r, float k) => Edit(Stand(r), p =>
    {
        p.hips = V(0f, r.standHips, 0f);
        p.hipsRot = V(-10f + 6f * k, 0f, 0f); p.chest = V(-8f, 0f, 0f); p.head = V(-12f, 0f, 0f);
        p.armR.Set(V(0.15f, 1f, 0.4f), V(0.05f, 1f, 0.45f)); p.armR.hand = V(-30f, 0f, 0f);
        p.armL.Set(V(0.8f, -0.2f, 0.3f), V(0.7f, 0.2f, 0.5f));
        p.legL.Dirs(V(-0.1f, -1f, 0.5f + 0.2f * k), V(-0.05f, -1f, -0.2f)); p.legR.Dirs(V(0.1f, -1f, 0.1f - 0.2f * k), V(0.05f, -1f, -0.5f));
        p.legL.footPitch = 30f; p.legR.footPitch = 35f;
    });

    /// <summary>
    /// Goes from one end of the swing to the other and back in 1.2 s; opening and closing on k = -1
    /// makes the loop seamless.
    /// </summary>
    public static AnimationClip RopeFly(BodyRig r) =>
        ClipMaker.Keys(r, ClipNames.RopeFly, true, (0f, Swing(r, -1f)), (0.6f, Swing(r, 1f)), (1.2f, Swing(r, -1f)));

    public static AnimationClip RopeReshoot(BodyRig r)
    {
        // Starts and ends at k = 0, the middle of the RopeFly swing. Only the right arm is changed
        // in between: drawn back at 0.12 s and thrown forward at 0.25 s.
        var clip = ClipMaker.Keys(r, ClipNames.RopeReshoot, false, (0f, Swing(r, 0f)), (0.12f, Edit(Swing(r, 0f), p => p.armR.Set(V(0.6f, 0.3f, -0.5f), V(0.1f, 1f, -0.2f)))), (0.25f, Edit(Swing(r, 0f), p => p.armR.Set(V(0.05f, 0.4f, 1f), V(0f, 0.4f, 1f)))), (0.5f, Swing(r, 0f)));
        // Comes 0.03 s before the arm is fully forward, so it should move with that key.
        clip.AddEvent(0.22f, "RopeFlyReshoot");
        return clip;
    }

    public static AnimationClip RopeDrag(BodyRig r)
    {
        // Edits ThrowOut, so the right arm stays stretched toward the target while the hips drop
        // 14 cm, the feet spread front to back and the left arm comes forward.
        var braced = Edit(ThrowOut(r), p =>
        {
            p.hips = V(0f, r.standHips - 0.14f, -0.08f); p.hipsRot = V(-6f, 10f, 0f); p.chest = V(-10f, 10f, 0f);
            p.legL.foot = V(-0.16f, r.ankle, 0.3f); p.legR.foot = V(0.18f, r.ankle, -0.3f);
            p.armL.Set(V(0.1f, -0.1f, 1f), V(-0.2f, 0.1f, 1f));
        });
        var yank = Edit(braced, p =>
        {
            p.hips += V(0f, 0.02f, -0.08f); p.hipsRot = V(-12f, 25f, 0f); p.chest = V(-14f, 20f, 0f);
            p.armR.Set(V(0.45f, -0.3f, 0.3f), V(0.2f, 0.3f, 0.8f)); p.armL.Set(V(0.2f, -0.4f, 0.6f), V(0f, 0.1f, 0.9f));
        });
        // The yank pose is keyed at 0.45 and again at 0.8 s to hold the strain before the body
        // returns to standing.
        return ClipMaker.Keys(r, ClipNames.RopeDrag, false, (0f, ThrowOut(r)), (0.15f, braced), (0.45f, yank), (0.8f, yank), (1.1f, Stand(r)));
    }

    public static AnimationClip RopeFail(BodyRig r)
    {
        // Shoulder rotation is not mirrored as the arm directions are: lifting both takes -8 on
        // the left and 8 on the right.
        var shrug = Edit(Stand(r), p => { p.armL.Set(V(0.55f, -0.7f, 0.3f), V(0.4f, 0.1f, 0.9f)); p.armR.Set(V(0.55f, -0.7f, 0.3f), V(0.4f, 0.1f, 0.9f)); p.armL.shoulder = V(0f, 0f, -8f); p.armR.shoulder = V(0f, 0f, 8f); p.head = V(6f, 0f, 8f); });
        return ClipMaker.Keys(r, ClipNames.RopeFail, false, (0f, ThrowOut(r)), (0.3f, ThrowOut(r)), (0.6f, shrug), (1.0f, Stand(r)));
    }

    // ---- flight -------------------------------------------------------------------------------

    public static AnimationClip FlyHover(BodyRig r)
    {
        var a = Edit(Stand(r), p =>
        {
            p.hips = V(0f, r.standHips, 0f); p.chest = V(-4f, 0f, 0f);
            p.legL.Dirs(V(-0.08f, -1f, 0.15f), V(-0.04f, -1f, -0.1f)); p.legR.Dirs(V(0.08f, -1f, 0.05f), V(0.04f, -1f, -0.25f));
            p.legL.footPitch = 35f; p.legR.footPitch = 40f;
            p.armL.Set(V(0.45f, -0.85f, 0.05f), V(0.4f, -0.85f, 0.2f)); p.armR.Set(V(0.45f, -0.85f, 0.05f), V(0.4f, -0.85f, 0.2f));
        });
        // A drift of 4 cm, up and back in 2.2 s, with the arms opening upward and the left thigh
        // moving forward a little.
        var b = Edit(a, p => { p.hips += V(0f, 0.04f, 0f); p.armL.upper += V(0f, 0.1f, 0f); p.armR.upper += V(0f, 0.1f, 0f); p.legL.thigh += V(0f, 0f, 0.08f); });
        return ClipMaker.Keys(r, ClipNames.FlyHover, true, (0f, a), (1.1f, b), (2.2f, a));
    }

    private static Pose Soar(BodyRig r, float k)
    {
        var p = Stand(r);
        p.hips = V(0f, r.standHips, 0f);
        // The pitches add up along the spine: 80 - 4 - 6 - 30 - 30 leaves the head about 10
        // degrees from level, so the flyer looks ahead and not at the ground. A change to the hips
        // needs a matching one in neck and head.
        p.hipsRot = V(80f, 0f, 2f * k); p.spine = V(-4f, 0f, 0f); p.chest = V(-6f, 0f, 0f); p.neck = V(-30f, 0f, 0f); p.head = V(-30f, 0f, 0f);
        // One fist ahead, the other arm along the body.
        p.armR.Set(V(0.1f, 0.3f, 1f), V(0.02f, 0.3f, 1f));
        p.armL.Set(V(0.25f, -1f, -0.35f), V(0.2f, -1f, -0.3f));
        // The thighs move opposite ways with k, only 0.03 each, and the hips roll by 2 degrees.
        p.legL.Dirs(V(-0.05f, -1f, 0.03f * k), V(-0.03f, -1f, -0.05f)); p.legR.Dirs(V(0.05f, -1f, -0.03f * k), V(0.03f, -1f, -0.18f));
        p.legL.footPitch = 60f; p.legR.footPitch = 60f;
        return p;
    }

    public static AnimationClip Fly(BodyRig r) => ClipMaker.Keys(r, ClipNames.Fly, true, (0f, Soar(r, -1f)), (0.8f, Soar(r, 1f)), (1.6f, Soar(r, -1f)));

    public static AnimationClip Glide(BodyRig r)
    {
        // Reuses Soar's spine, head and shins but lowers the pitch to 65 degrees, spreads the arms
        // and thighs, and rolls 3 degrees. With k at 1 the left arm rises by 0.1 and the right
        // drops by as much, so the arms bank with the body.
        Pose G(float k) => Edit(Soar(r, k), p =>
        {
            p.hipsRot = V(65f, 0f, 3f * k);
            p.armL.Set(V(1f, 0.1f * k, 0.1f), V(1f, 0.15f * k, 0.15f)); p.armR.Set(V(1f, -0.1f * k, 0.1f), V(1f, -0.15f * k, 0.15f));
            p.legL.thigh = V(-0.25f, -1f, 0f); p.legR.thigh = V(0.25f, -1f, 0f);
        });
        return ClipMaker.Keys(r, ClipNames.Glide, true, (0f, G(-1f)), (0.9f, G(1f)), (1.8f, G(-1f)));
    }

    // ---- hits, deaths, get-ups ---------------------------------------------------------------

    public static AnimationClip Hit(BodyRig r, bool front)
    {
        var s = Stand(r);
        // Flips the forward and backward parts of the pose: a hit from the front bends the body
        // back, one from behind bends it forward. The sideways turns are the same for both.
        float d = front ? 1f : -1f;
        var hit = Edit(s, p =>
        {
            p.hips += V(0f, -0.03f, -0.06f * d); p.hipsRot = V(-8f * d, 5f, 0f); p.spine = V(-8f * d, 0f, 0f); p.chest = V(-12f * d, 8f, 4f);
            p.neck = V(-10f * d, 0f, 0f); p.head = V(-14f * d, 10f, 0f);
            p.armL.Set(V(0.5f, -0.6f, 0.4f * d), V(0.45f, -0.3f, 0.6f * d)); p.armR.Set(V(0.6f, -0.5f, 0.2f * d), V(0.6f, -0.2f, 0.4f * d));
            p.legL.foot = V(-0.12f, r.ankle, -0.12f * d);
        });
        // The blow peaks at 0.08 s. Half of the recovery is done by 0.3 s and the other half takes
        // until 0.6 s, so the return slows down toward the end.
        return ClipMaker.Keys(r, front ? ClipNames.HitFront : ClipNames.HitBack, false, (0f, s), (0.08f, hit), (0.3f, Pose.Lerp(hit, s, 0.5f)), (0.6f, s));
    }

    public static AnimationClip Death(BodyRig r, bool forward)
    {
        var s = Stand(r);
        var buckle = Edit(s, p => { p.hips += V(0f, -0.25f, 0f); p.hipsRot = V(forward ? 25f : -10f, 10f, 0f); p.chest = V(forward ? 15f : -15f, 0f, 5f); p.head = V(forward ? 20f : -20f, 0f, 0f); p.legL.foot = V(-0.15f, r.ankle, 0.1f); p.armL.Set(V(0.5f, -0.7f, 0.3f), V(0.4f, -0.7f, 0.4f)); });
        // Starts from buckle but replaces the hips and both legs: the hips drop to 90 percent of
        // the shin length and the shins fold back, bringing the body to its knees.
        var knees = Edit(buckle, p => { p.hips = V(0f, r.proportions.shin * 0.9f, forward ? 0.1f : -0.1f); foreach (var l in new[] { p.legL, p.legR }) { l.Dirs(V(l.side * 0.1f, -0.3f, 1f), V(0f, 0.1f, -1f)); l.footPitch = 50f; } });
        // The lying pose is moved 0.75 along the direction of the fall, so the body ends up ahead
        // of or behind the spot where it stood. Lie uses the same poses without this shift.
        var down = forward ? OnChest(r).Moved(V(0f, 0f, 0.75f)) : OnBack(r).Moved(V(0f, 0f, -0.75f));
        // The last pose is keyed twice, so the body lies still from 0.95 s to the end.
        return ClipMaker.Keys(r, forward ? ClipNames.DeathForward : ClipNames.Death, false, (0f, s), (0.25f, buckle), (0.55f, knees), (0.95f, down), (1.2f, down));
    }

    public static AnimationClip Lie(BodyRig r, bool back)
    {
        var a = back ? OnBack(r) : OnChest(r);
        // One degree of chest movement in a loop of 2 s is the only motion, and it starts and ends
        // on the unchanged lying pose.
        return ClipMaker.Keys(r, back ? ClipNames.LieOnBack : ClipNames.LieOnChest, true, (0f, a), (1f, Edit(a, p => p.chest += V(1f, 0f, 0f))), (2f, a));
    }

    /// <summary>
    /// Opens on the pose that Lie holds for the back, so the two join. The body then goes through
    /// sitting with hips at 0.12, a deep squat and a nearly upright pose to Stand.
    /// </summary>
    public static AnimationClip GetUpFromBack(BodyRig r)
    {
        var lie = OnBack(r);
        var sit = Edit(Stand(r), p =>
        {
            p.hips = V(0f, 0.12f, 0f); p.hipsRot = V(-25f, 0f, 0f); p.spine = V(15f, 0f, 0f); p.chest = V(15f, 0f, 0f); p.head = V(5f, 0f, 0f);
            foreach (var l in new[] { p.legL, p.legR }) { l.Dirs(V(l.side * 0.2f, 0.1f, 1f), V(l.side * 0.05f, -1f, 0.4f)); }
            p.armL.Set(V(0.4f, -0.9f, -0.3f), V(0.2f, -1f, -0.1f)); p.armR.Set(V(0.4f, -0.9f, -0.3f), V(0.2f, -1f, -0.1f));
        });
        // Both feet are set 0.2 ahead and the arms reach forward. The hips are then written
        // outright, which replaces the position Crouched gave them but keeps its other bends.
        var squat = Edit(Crouched(r, 0.5f, 40f), p => { p.legL.foot = V(-0.15f, r.ankle, 0.2f); p.legR.foot = V(0.15f, r.ankle, 0.2f); p.hips = V(0f, r.standHips - 0.5f, 0.05f); p.armL.Set(V(0.2f, -0.6f, 0.8f), V(0.1f, -0.3f, 1f)); p.armR.Set(V(0.2f, -0.6f, 0.8f), V(0.1f, -0.3f, 1f)); });
        var up = Edit(Stand(r), p => p.chest = V(2f, 0f, 0f));
        return ClipMaker.Keys(r, ClipNames.GetUpFromBack, false, (0f, lie), (0.5f, sit), (1.1f, squat), (1.7f, up), (2f, Stand(r)));
    }

    /// <summary>
    /// The counterpart for a body lying on its chest, opening on the pose Lie uses there: push up
    /// on the arms, come to both knees, step into a lunge, stand.
    /// </summary>
    public static AnimationClip GetUpFromChest(BodyRig r)
    {
        var lie = OnChest(r);
        var push = Edit(lie, p => { p.hips = V(0f, 0.25f, 0f); p.hipsRot = V(70f, 0f, 0f); p.armL.Set(V(0.3f, -0.3f, 1f), V(0.1f, -1f, 0.1f)); p.armR.Set(V(0.3f, -0.3f, 1f), V(0.1f, -1f, 0.1f)); p.head = V(-30f, 0f, 0f); });
        var kneel = Edit(Stand(r), p =>
        {
            // The kneeling height is the shin length plus 5 cm, so it follows the rig's
            // proportions.
            p.hips = V(0f, r.proportions.shin + 0.05f, -0.1f); p.hipsRot = V(30f, 0f, 0f); p.chest = V(15f, 0f, 0f); p.head = V(-20f, 0f, 0f);
            foreach (var l in new[] { p.legL, p.legR }) { l.Dirs(V(l.side * 0.1f, -1f, 0.2f), V(0f, 0.05f, -1f)); l.footPitch = 60f; }
            p.armL.Set(V(0.2f, -0.6f, 0.8f), V(0.1f, -1f, 0.1f)); p.armR.Set(V(0.2f, -0.6f, 0.8f), V(0.1f, -1f, 0.1f));
        });
        var lunge = Edit(Crouched(r, 0.35f, 25f), p => { p.legL.foot = V(-0.15f, r.ankle, 0.3f); p.legR.foot = V(0.15f, r.ankle, -0.2f); });
        return ClipMaker.Keys(r, ClipNames.GetUpFromChest, false, (0f, lie), (0.45f, push), (0.95f, kneel), (1.5f, lunge), (1.9f, Stand(r)));
    }

    // ---- vehicles -----------------------------------------------------------------------------

    public static AnimationClip SitInCar(BodyRig r)
    {
        var a = Seated(r);
        // The forearms move by 0.03 in opposite vertical directions, like small corrections on a
        // wheel, while the head turns 6 degrees.
        var b = Edit(a, p => { p.armL.fore += V(0.1f, 0.03f, 0f); p.armR.fore += V(-0.05f, -0.03f, 0f); p.head = V(4f, 6f, 0f); });
        return ClipMaker.Keys(r, ClipNames.SitInCar, true, (0f, a), (1.5f, b), (3f, a));
    }

    public static AnimationClip DeadInCar(BodyRig r)
    {
        // The slump is spread over the spine: the pitches add 80 degrees and the rolls 50 on top
        // of the seated hips. The clip does not loop and ends in this pose after 0.5 s.
        var a = Edit(Seated(r), p => { p.spine = V(20f, 0f, 10f); p.chest = V(15f, 0f, 10f); p.neck = V(25f, 0f, 10f); p.head = V(20f, 0f, 20f); p.armL.Set(V(0.2f, -1f, 0.1f), V(0.1f, -1f, 0.3f)); p.armR.Set(V(0.3f, -1f, 0.2f), V(0.2f, -1f, 0.4f)); });
        return ClipMaker.Keys(r, ClipNames.DeadInCar, false, (0f, Seated(r)), (0.5f, a));
    }

    /// <summary>Stepping in from the door on the model's left: turn, duck, sit, swing the legs in.</summary>
    public static AnimationClip GetInCar(BodyRig r)
    {
        var s = Stand(r);
        var reach = Edit(s, p => { p.armL.Set(V(0.6f, -0.4f, 0.6f), V(0.4f, -0.2f, 0.9f)); p.head = V(0f, -20f, 0f); p.hipsRot = V(2f, -20f, 0f); });
        // The hips move 0.25 to the left, the side the door is on, and turn 70 degrees; the left
        // foot is lifted 0.15 above its ankle height to step in.
        var duck = Edit(Crouched(r, 0.3f, 30f), p => { p.hips += V(-0.25f, 0f, 0f); p.hipsRot = V(30f, -70f, 0f); p.legL.foot = V(-0.4f, r.ankle + 0.15f, 0.05f); p.head = V(-15f, 0f, 0f); });
        // A stage between: already seated but still turned 25 degrees to the door. The following
        // key takes the turn out, which brings the legs in.
        var seated = Edit(Seated(r), p => p.hipsRot = V(-12f, -25f, 0f));
        var clip = ClipMaker.Keys(r, ClipNames.GetInCar, false, (0f, s), (0.35f, reach), (0.8f, duck), (1.3f, seated), (1.7f, Seated(r)));
        // Falls 0.1 s before the body reaches the seat at 1.3 s.
        clip.AddEvent(1.2f, "StartTweak");
        return clip;
    }

    public static AnimationClip GetOutCar(BodyRig r)
    {
        var s = Stand(r);
        // The left leg goes out first while the body is still in the seat and turned 40 degrees to
        // the door.
        var swing = Edit(Seated(r), p => { p.hipsRot = V(-10f, -40f, 0f); p.legL.Dirs(V(-0.6f, -0.4f, 0.7f), V(-0.3f, -1f, 0.2f)); });
        var rise = Edit(Crouched(r, 0.3f, 30f), p => { p.hips += V(-0.2f, 0f, 0f); p.hipsRot = V(30f, -60f, 0f); });
        var clip = ClipMaker.Keys(r, ClipNames.GetOutCar, false, (0f, Seated(r)), (0.4f, swing), (0.9f, rise), (1.4f, s), (1.6f, s));
        clip.AddEvent(0.02f, "ExitAnimStart");
        // Placed 0.05 s before the end, so it still falls inside the clip; JumpOutCar and
        // GetOffBike keep the same margin. Shortening a clip means moving this event too.
        clip.AddEvent(1.55f, "ExitAnimEnd");
        return clip;
    }

    public static AnimationClip JumpOutCar(BodyRig r)
    {
        // The hips' sideways position carries the body out: -0.6 here, -1.4 in the roll and -1.6
        // at the end.
        var dive = Edit(Tuck(r, 0.8f), p => { p.hips = V(-0.6f, r.standHips * 0.8f, 0f); p.hipsRot = V(40f, -80f, 0f); p.armL.Set(V(0.3f, -0.2f, 0.9f), V(0.2f, 0.3f, 0.9f)); p.armR.Set(V(0.3f, 0f, 0.9f), V(0.1f, 0.4f, 0.9f)); });
        var roll = Edit(Crouched(r, 0.5f, 45f), p => { p.hips += V(-1.4f, 0f, 0f); p.hipsRot = V(45f, -90f, 0f); });
        // Ends standing 1.6 to the left of where the clip's origin is. A clip that starts at the
        // origin would snap the body back unless the character has been moved by as much.
        var clip = ClipMaker.Keys(r, ClipNames.JumpOutCar, false, (0f, Seated(r)), (0.25f, dive), (0.6f, roll), (1.05f, Stand(r).Moved(V(-1.6f, 0f, 0f))));
        clip.AddEvent(0.02f, "ExitAnimStart");
        clip.AddEvent(1.0f, "ExitAnimEnd");
        return clip;
    }

    /// <summary>Hauling a driver out through the door (forced entry).</summary>
    public static AnimationClip PullOut(BodyRig r)
    {
        var s = Stand(r);
        var grab = Edit(s, p => { p.hips += V(0f, -0.1f, 0f); p.hipsRot = V(15f, -30f, 0f); p.armL.Set(V(0.3f, -0.2f, 1f), V(0.1f, 0f, 1f)); p.armR.Set(V(0.2f, -0.2f, 1f), V(-0.1f, 0f, 1f)); });
        // Built on grab, so the hip shifts add up: 0.1 down and then 0.05 up leaves the body 0.05
        // lower and 0.2 back. The turn swings from -30 to 20 degrees to haul the driver out.
        var yank = Edit(grab, p => { p.hips += V(0.1f, 0.05f, -0.2f); p.hipsRot = V(-10f, 20f, 0f); p.chest = V(-10f, 20f, 0f); p.armL.Set(V(0.5f, -0.5f, 0.3f), V(0.3f, 0.2f, 0.6f)); p.armR.Set(V(0.4f, -0.6f, 0.2f), V(0.1f, 0.3f, 0.6f)); });
        // After the pull the body stands at 1.1 s, then goes through the ducking pose into the
        // seat, so forced entry needs no separate GetInCar clip afterwards.
        var clip = ClipMaker.Keys(r, ClipNames.PullOut, false, (0f, s), (0.35f, grab), (0.7f, yank), (1.1f, s), (1.4f, GetInPose(r)), (2f, Seated(r)));
        clip.AddEvent(1.3f, "StartTweak");
        return clip;
    }

    /// <summary>
    /// Has the hip shift and turn of the duck in GetInCar, without its lifted foot and raised head;
    /// change the two together to keep both ways of entering alike.
    /// </summary>
    private static Pose GetInPose(BodyRig r) => Edit(Crouched(r, 0.3f, 30f), p => { p.hips += V(-0.25f, 0f, 0f); p.hipsRot = V(30f, -70f, 0f); });

    private static Pose Bike(BodyRig r) => Edit(Stand(r), p =>
    {
        // Hips, spine and chest lean forward 38 degrees in all, and neck and head take back 30 of
        // them, so the rider looks nearly level.
        p.hips = V(0f, r.standHips - 0.05f, 0f); p.hipsRot = V(25f, 0f, 0f); p.spine = V(8f, 0f, 0f); p.chest = V(5f, 0f, 0f); p.neck = V(-15f, 0f, 0f); p.head = V(-15f, 0f, 0f);
        foreach (var l in new[] { p.legL, p.legR }) { l.Dirs(V(l.side * 0.35f, -0.7f, 0.6f), V(l.side * 0.05f, -1f, -0.1f)); l.footPitch = 10f; }
        p.armL.Set(V(0.2f, -0.5f, 0.9f), V(0.1f, -0.3f, 1f)); p.armR.Set(V(0.2f, -0.5f, 0.9f), V(0.1f, -0.3f, 1f));
    });

    /// <summary>
    /// The glance turns the head 5 degrees. Its pitch of -15 is repeated because the assignment
    /// replaces the whole vector; leaving it out would drop the rider's gaze.
    /// </summary>
    public static AnimationClip SitOnBike(BodyRig r) => ClipMaker.Keys(r, ClipNames.SitOnBike, true, (0f, Bike(r)), (1f, Edit(Bike(r), p => p.head = V(-15f, 5f, 0f))), (2f, Bike(r)));

    public static AnimationClip GetOnBike(BodyRig r)
    {
        // The right leg swings out wide and high to clear the seat while the hips roll and the
        // arms already reach forward for the bars.
        var leg = Edit(Stand(r), p => { p.legR.Dirs(V(0.9f, -0.2f, -0.3f), V(0.6f, -1f, 0f)); p.hipsRot = V(10f, 0f, -10f); p.armL.Set(V(0.2f, -0.5f, 0.9f), V(0.1f, -0.3f, 1f)); });
        var clip = ClipMaker.Keys(r, ClipNames.GetOnBike, false, (0f, Stand(r)), (0.4f, leg), (0.8f, Bike(r)), (1f, Bike(r)));
        clip.AddEvent(0.7f, "StartTweak");
        return clip;
    }

    public static AnimationClip GetOffBike(BodyRig r)
    {
        // The same leg swing as in GetOnBike, played between the riding pose and standing in the
        // opposite order, and without the arms at the bars.
        var leg = Edit(Stand(r), p => { p.legR.Dirs(V(0.9f, -0.2f, -0.3f), V(0.6f, -1f, 0f)); p.hipsRot = V(10f, 0f, -10f); });
        var clip = ClipMaker.Keys(r, ClipNames.GetOffBike, false, (0f, Bike(r)), (0.4f, leg), (0.8f, Stand(r)), (1f, Stand(r)));
        clip.AddEvent(0.02f, "ExitAnimStart");
        clip.AddEvent(0.95f, "ExitAnimEnd");
        return clip;
    }

    // ---- powers -------------------------------------------------------------------------------

    private static Pose Charge(BodyRig r) => Edit(Crouched(r, 0.12f, 8f), p =>
    {
        p.legL.foot = V(-0.22f, r.ankle, 0.12f); p.legR.foot = V(0.22f, r.ankle, -0.12f);
        // The trunk turns 50 degrees to the right and the head 45 back, so the eyes stay on the
        // target while the hands are at the hip.
        p.hipsRot = V(8f, 30f, 0f); p.chest = V(0f, 20f, 0f); p.head = V(0f, -45f, 0f);
        // Cupped hands drawn back at the right hip.
        p.armL.Set(V(-0.4f, -0.6f, 0.4f), V(-0.8f, -0.3f, -0.1f)); p.armR.Set(V(0.5f, -0.7f, -0.4f), V(-0.5f, -0.3f, 0.3f));
    });

    /// <summary>
    /// Both palms forward: arms level and slightly inward, hands bent up 60 degrees. Beam holds it,
    /// and Ultimate also makes its two single throws from it.
    /// </summary>
    private static Pose Release(BodyRig r) => Edit(Crouched(r, 0.14f, 4f), p =>
    {
        p.legL.foot = V(-0.22f, r.ankle, 0.2f); p.legR.foot = V(0.22f, r.ankle, -0.2f);
        p.hipsRot = V(4f, -5f, 0f); p.chest = V(-4f, -5f, 0f); p.head = V(-4f, 5f, 0f);
        p.armL.Set(V(-0.1f, 0.02f, 1f), V(-0.05f, 0.05f, 1f)); p.armR.Set(V(-0.1f, 0.02f, 1f), V(-0.05f, 0.05f, 1f));
        p.armL.hand = V(-60f, 0f, 0f); p.armR.hand = V(-60f, 0f, 0f);
    });

    /// <summary>The energy beam: charge at the hip, turn to the target, thrust both palms, hold, recover.</summary>
    public static AnimationClip Beam(BodyRig r)
    {
        var s = Stand(r);
        // The charge lasts from 0.5 to 1.4 s with the hips sinking 2 cm so that it does not look
        // frozen; the release is held from 1.6 to 3.0 s.
        var clip = ClipMaker.Keys(r, ClipNames.SuperPower4, false, (0f, s), (0.5f, Charge(r)), (1.4f, Edit(Charge(r), p => p.hips += V(0f, -0.02f, 0f))), (1.6f, Release(r)), (3.0f, Release(r)), (3.6f, s));
        clip.AddEvent(0.1f, "KamKamUltiStartEffect");
        // This event and the next two sit exactly on keys: the end of the charge, the palms
        // reaching forward, and the end of the hold. Retiming a key means retiming its event.
        clip.AddEvent(1.4f, "KamKamMoveEnd");
        clip.AddEvent(1.6f, "KamKamSpawnBigBangStart");
        clip.AddEvent(3.0f, "KamKamSpawnBigBangEnd");
        clip.AddEvent(3.4f, "KamKamUltiEndEffect");
        return clip;
    }

    /// <summary>The hand blast: the right palm thrust forward and held, the laser rendered along it.</summary>
    public static AnimationClip HandBlast(BodyRig r)
    {
        var s = Stand(r);
        // The body turns 30 degrees to bring the right shoulder forward, and the head turns 25
        // back toward the target.
        var aim = Edit(s, p => { p.hipsRot = V(2f, 20f, 0f); p.chest = V(-2f, 10f, 0f); p.head = V(-2f, -25f, 0f); p.armR.Set(V(-0.05f, 0.05f, 1f), V(-0.05f, 0.05f, 1f)); p.armR.hand = V(-70f, 0f, 0f); p.armL.Set(V(-0.3f, -0.6f, 0.7f), V(-0.5f, -0.2f, 0.7f)); });
        var recoil = Edit(aim, p => { p.chest = V(-6f, 10f, 0f); p.armR.upper += V(0f, 0.15f, -0.1f); });
        // Returning to aim at 1.3 s makes the recoil fade slowly through the whole blast, and the
        // arm does not drop until the event at 1.3 s has come.
        var clip = ClipMaker.Keys(r, ClipNames.SuperPower1, false, (0f, s), (0.3f, aim), (0.45f, recoil), (1.3f, aim), (1.7f, s));
        // On the key where the arm is out. The next event comes 0.1 s later, between this key and
        // the recoil at 0.45 s.
        clip.AddEvent(0.3f, "ActivateDamage");
        clip.AddEvent(0.4f, "RenderLaser");
        clip.AddEvent(1.3f, "SuperPowerEnd1");
        clip.AddEvent(1.6f, "DoCheck");
        return clip;
    }

    /// <summary>The ultimate: hands raised to gather power, then both hands thrown forward (two fireballs and the big bang).</summary>
    public static AnimationClip Ultimate(BodyRig r)
    {
        var s = Stand(r);
        var gather = Edit(s, p => { p.hips += V(0f, -0.08f, 0f); p.legL.foot = V(-0.22f, r.ankle, 0.05f); p.legR.foot = V(0.22f, r.ankle, -0.05f); p.chest = V(-12f, 0f, 0f); p.head = V(-20f, 0f, 0f); p.armL.Set(V(0.5f, 0.85f, 0.1f), V(-0.3f, 1f, 0.1f)); p.armR.Set(V(0.5f, 0.85f, 0.1f), V(-0.3f, 1f, 0.1f)); });
        // Takes the two-handed release and pulls the right arm aside, which leaves the left palm
        // alone in front; throwR does the reverse.
        var throwL = Edit(Release(r), p => p.armR.Set(V(0.5f, -0.5f, 0.1f), V(0.3f, -0.3f, 0.6f)));
        var throwR = Edit(Release(r), p => p.armL.Set(V(0.5f, -0.5f, 0.1f), V(0.3f, -0.3f, 0.6f)));
        var clip = ClipMaker.Keys(r, ClipNames.SuperPower2, false, (0f, s), (0.6f, gather), (1.2f, gather), (1.4f, throwL), (1.7f, throwR), (2.1f, Release(r)), (2.7f, s));
        clip.AddEvent(0.1f, "UltiStartEffect");
        // The three spawn events share their times with throwL, throwR and the two-handed release,
        // so each shot starts as its palm is fully forward.
        clip.AddEvent(1.4f, "SpawnLeftHandFireBall");
        clip.AddEvent(1.7f, "SpawnRightHandFireBall");
        clip.AddEvent(2.1f, "SpawnBigBang");
        clip.AddEvent(2.5f, "UltiEndEffect");
        return clip;
    }

    /// <summary>The spirit ball: both arms raised high holding it, then hurled forward.</summary>
    public static AnimationClip SpiritBall(BodyRig r)
    {
        var s = Stand(r);
        var hold = Edit(s, p => { p.chest = V(-10f, 0f, 0f); p.head = V(-25f, 0f, 0f); p.armL.Set(V(0.3f, 1f, 0.15f), V(-0.1f, 1f, 0.2f)); p.armR.Set(V(0.3f, 1f, 0.15f), V(-0.1f, 1f, 0.2f)); });
        var hurl = Edit(s, p => { p.hipsRot = V(20f, 0f, 0f); p.chest = V(15f, 0f, 0f); p.legL.foot = V(-0.15f, r.ankle, 0.3f); p.armL.Set(V(0.1f, -0.2f, 1f), V(0f, -0.3f, 1f)); p.armR.Set(V(0.1f, -0.2f, 1f), V(0f, -0.3f, 1f)); });
        // The ball is held overhead from 0.4 to 1.0 s and hurled at 1.25 s. The clip carries no
        // events, so code that launches a ball has to get that moment by other means.
        return ClipMaker.Keys(r, ClipNames.SuperPower3, false, (0f, s), (0.4f, hold), (1.0f, hold), (1.25f, hurl), (1.8f, s));
    }

    public static AnimationClip FireBall(BodyRig r)
    {
        var s = Stand(r);
        // Hips and chest turn 50 degrees to draw the left arm back, and the head turns 40 against
        // them; cast then swings the trunk 35 degrees the other way.
        var wind = Edit(s, p => { p.hipsRot = V(0f, 30f, 0f); p.chest = V(0f, 20f, 0f); p.head = V(0f, -40f, 0f); p.armL.Set(V(0.6f, 0.3f, -0.6f), V(0.2f, 0.9f, -0.2f)); });
        var cast = Edit(s, p => { p.hipsRot = V(5f, -20f, 0f); p.chest = V(5f, -15f, 0f); p.head = V(-5f, 30f, 0f); p.legL.foot = V(-0.15f, r.ankle, 0.25f); p.armL.Set(V(-0.05f, 0.1f, 1f), V(-0.05f, 0.1f, 1f)); p.armL.hand = V(-60f, 0f, 0f); });
        var clip = ClipMaker.Keys(r, ClipNames.FireBall, false, (0f, s), (0.25f, wind), (0.45f, cast), (0.8f, s));
        // On the same time as the cast key, when the left palm is fully forward.
        clip.AddEvent(0.45f, "SpawnLeftHandFireBallAttack");
        return clip;
    }

    /// <summary>
    /// The super kick (the "DoAbility" trigger): a wound-up front kick whose foot lands half a second
    /// in, when the kick's push goes out.
    /// </summary>
    public static AnimationClip Ability(BodyRig r)
    {
        var s = Stand(r);
        var wind = Edit(s, p =>
        {
            p.hips += V(0f, -0.04f, -0.05f); p.hipsRot = V(-6f, 10f, 0f); p.chest = V(-4f, -8f, 0f); p.head = V(4f, -2f, 0f);
            // Raises the right knee in front with the shin hanging down, the folded leg that
            // strike then opens.
            p.legR.Dirs(V(0.08f, 0.15f, 1f), V(0.05f, -1f, -0.25f)); p.legR.footPitch = 30f;
            p.legL.foot = V(-0.12f, r.ankle, -0.02f);
            p.armL.Set(V(-0.35f, -0.55f, 0.55f), V(-0.25f, 0.35f, 0.75f)); p.armR.Set(V(0.45f, -0.6f, -0.45f), V(0.35f, -0.5f, -0.35f));
        });
        var strike = Edit(wind, p =>
        {
            p.hips += V(0f, 0.02f, 0.04f); p.hipsRot = V(-16f, 0f, 0f); p.spine = V(-6f, 0f, 0f); p.chest = V(-4f, 0f, 0f); p.head = V(14f, 0f, 0f);
            // Thigh and shin get one and the same direction, which makes the leg straight.
            var leg = V(0.06f, -0.12f, 1f); p.legR.Dirs(leg, leg); p.legR.footPitch = 55f;
            p.armL.Set(V(-0.55f, -0.35f, 0.45f), V(-0.45f, 0.05f, 0.8f)); p.armR.Set(V(0.65f, -0.45f, -0.4f), V(0.55f, -0.35f, -0.3f));
        });
        // The straight leg is held from 0.46 to 0.62 s, so the half-second mark of the push falls
        // inside the hold. The wind pose comes again at 0.85 s so that the knee folds before the
        // foot goes down.
        return ClipMaker.Keys(r, ClipNames.Ability, false, (0f, s), (0.3f, wind), (0.46f, strike), (0.62f, strike), (0.85f, wind), (1.2f, s));
    }
}
