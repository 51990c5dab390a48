/*
 * Builds the on-foot, swimming and idle animation clips in code from a body rig. A method either
 * hands ClipMaker.Sample a function from time to pose, as the gaits, the breathing idle and the
 * water clips do, or hands ClipMaker.Keys a few timed poses, usually one base pose and edited
 * clones of it. The gaits describe themselves with a GaitStyle, which Gait.Cycle turns into the
 * pose function. Clips that travel pass rootMotion: true and take their speed from
 * LocomotionSpeeds, so clip and motor share one number.
 */
using System.Numerics;
using Cityborne.Engine;
using static Cityborne.Content.People.Animations.Poses;

namespace Cityborne.Content.People.Animations;

/// <summary>Root-motion speeds of the locomotion clips, in metres per second: what the motor receives.</summary>
public static class LocomotionSpeeds
{
    /// <summary>
    /// The gait styles and the swim stroke read these constants, so a new value changes the root
    /// motion too. With the period left alone the stride changes as well: speed times period is the
    /// distance of one cycle, 1.35 m for the walk.
    /// </summary>
    public const float Walk = 1.35f, Run = 4.0f, Sprint = 6.5f, CrouchWalk = 0.9f, WalkBack = 1.1f, Strafe = 1.25f, Swim = 1.2f;
}

/// <summary>Idle, walk, run, sprint, crouch, strafe and swim cycles.</summary>
internal static class LocomotionClips
{
    /// <summary>
    /// Applies f to a clone and returns the clone, so the base pose can still be a key of its own
    /// or the start of further edits.
    /// </summary>
    public static Pose Edit(Pose b, Action<Pose> f) { var p = b.Clone(); f(p); return p; }

    public static readonly GaitStyle WalkStyle = new() { speed = LocomotionSpeeds.Walk, period = 1.0f, duty = 0.58f, stepHeight = 0.1f, bob = 0.0f, hipsDrop = 0.0f, sway = 0.025f, lean = 3f, pelvisTwist = 7f, armSwing = 24f, elbow = 14f, elbowSwing = 14f };
    /// <summary>
    /// One cycle covers 4.0 × 0.68 = 2.72 m, against 6.5 × 0.56 = 3.64 m for the sprint. Changing a
    /// period alone therefore stretches or shortens the steps without touching the speed.
    /// </summary>
    public static readonly GaitStyle RunStyle = new() { speed = LocomotionSpeeds.Run, period = 0.68f, duty = 0.3f, stepHeight = 0.24f, bob = 0.035f, hipsDrop = 0.05f, sway = 0.01f, lean = 10f, pelvisTwist = 10f, armSwing = 38f, elbow = 78f, elbowSwing = 16f };
    public static readonly GaitStyle SprintStyle = new() { speed = LocomotionSpeeds.Sprint, period = 0.56f, duty = 0.22f, stepHeight = 0.32f, bob = 0.04f, hipsDrop = 0.07f, sway = 0.005f, lean = 17f, pelvisTwist = 12f, armSwing = 55f, elbow = 85f, elbowSwing = 8f };

    /// <summary>
    /// The style's period is also the clip length, so the sampled time spans exactly one gait cycle
    /// and the last frame meets the first.
    /// </summary>
    public static AnimationClip Walk(BodyRig r) => ClipMaker.Sample(r, ClipNames.Walk, WalkStyle.period, Gait.Cycle(r, WalkStyle), true, rootMotion: true);
    public static AnimationClip Run(BodyRig r) => ClipMaker.Sample(r, ClipNames.Run, RunStyle.period, Gait.Cycle(r, RunStyle), true, rootMotion: true);
    public static AnimationClip Sprint(BodyRig r) => ClipMaker.Sample(r, ClipNames.Sprint, SprintStyle.period, Gait.Cycle(r, SprintStyle), true, rootMotion: true);

    public static AnimationClip WalkBack(BodyRig r)
    {
        // The with copy leaves WalkStyle untouched, and whatever isn't named here (duty, step
        // height, sway, elbows) follows later changes to the walk. One cycle goes back 1.1 × 1.05
        // = 1.155 m.
        var g = WalkStyle with { speed = LocomotionSpeeds.WalkBack, direction = -Vector3.UnitZ, period = 1.05f, armSwing = 12f, pelvisTwist = 4f, lean = -1f };
        return ClipMaker.Sample(r, ClipNames.WalkBack, g.period, Gait.Cycle(r, g), true, rootMotion: true);
    }

    public static AnimationClip Strafe(BodyRig r, bool right)
    {
        // Right is +X. Both sides share one style and differ only in direction and clip name, so a
        // change here keeps them matched.
        var g = WalkStyle with { speed = LocomotionSpeeds.Strafe, direction = right ? Vector3.UnitX : -Vector3.UnitX, period = 0.95f, duty = 0.6f, armSwing = 6f, pelvisTwist = 0f, stanceWidth = 0.05f, stepHeight = 0.09f, sway = 0.0f };
        return ClipMaker.Sample(r, right ? ClipNames.StrafeRight : ClipNames.StrafeLeft, g.period, Gait.Cycle(r, g), true, rootMotion: true);
    }

    public static AnimationClip CrouchWalk(BodyRig r)
    {
        // Starts from a new GaitStyle, not from WalkStyle, so edits to the walk don't reach the
        // crouch and unnamed fields keep GaitStyle's own defaults.
        var g = new GaitStyle { speed = LocomotionSpeeds.CrouchWalk, period = 1.2f, duty = 0.65f, stepHeight = 0.09f, bob = 0.012f, hipsDrop = 0.24f, sway = 0.02f, lean = 22f, pelvisTwist = 5f, armSwing = 10f, elbow = 55f, elbowSwing = 8f };
        var cycle = Gait.Cycle(r, g);
        return ClipMaker.Sample(r, ClipNames.CrouchWalk, g.period, t =>
        {
            var p = cycle(t);
            // The two pitches add up to -24 against the style's forward lean of 22, which keeps
            // the face about level. The cycle's own Y turn is kept and Z is zeroed.
            p.neck = V(-14f, p.neck.Y, 0f); p.head = V(-10f, p.head.Y, 0f);
            return p;
        }, true, rootMotion: true);
    }

    public static AnimationClip CrouchIdle(BodyRig r)
    {
        var a = Crouched(r, 0.34f, 22f);
        a.legL.foot = V(-0.14f, r.ankle, 0.12f); a.legR.foot = V(0.15f, r.ankle, -0.12f);
        var b = Edit(a, p => { p.hips += V(0.015f, -0.012f, 0f); p.chest += V(1.5f, 0f, 0f); p.head = V(-14f, 8f, 0f); });
        var c = Edit(a, p => { p.hips += V(-0.01f, 0.004f, 0f); p.head = V(-14f, -8f, 0f); });
        // Pose a is both the first and the last key, so the loop closes without a jump.
        return ClipMaker.Keys(r, ClipNames.CrouchIdle, true, (0f, a), (1.2f, b), (2.4f, c), (3.2f, a));
    }

    /// <summary>Breathing idle: the chest rises, the weight drifts, the head settles.</summary>
    public static AnimationClip Idle(BodyRig r, bool heroic)
    {
        var s = Stand(r);
        if (heroic)
        {
            // Feet apart, chest out: the hero stands like one.
            s.legL.foot = V(-0.17f, r.ankle, 0.02f); s.legR.foot = V(0.17f, r.ankle, -0.01f);
            s.chest = V(-4f, 0f, 0f); s.head = V(-3f, 0f, 0f);
            // Only the base pose depends on heroic; the breathing below is the same, and both
            // variants carry the name ClipNames.Idle.
            s.armL.Set(V(0.28f, -1f, 0.02f), V(0.2f, -1f, 0.15f)); s.armR.Set(V(0.28f, -1f, 0.02f), V(0.2f, -1f, 0.15f));
        }
        return ClipMaker.Sample(r, ClipNames.Idle, 3.2f, t =>
        {
            // Both waves last 3.2 s, the clip length, so they end where they began. The weight
            // shift w runs 1.1 radians, about 0.56 s, ahead of the breath b.
            float b = MathF.Sin(2f * MathF.PI * t / 3.2f), w = MathF.Sin(2f * MathF.PI * t / 3.2f + 1.1f);
            // The base pose is shared by all samples and the lines below add to it, so without a
            // fresh clone the offsets would pile up from frame to frame.
            var p = s.Clone();
            p.hips += V(0.012f * w, -0.004f * b, 0f);
            p.hipsRot += V(0f, 0f, -1.2f * w);
            p.spine += V(-0.8f * b, 0f, 0.6f * w);
            p.chest += V(-1.2f * b, 0f, 0.4f * w);
            p.head += V(0.8f * b, 1.5f * MathF.Sin(2f * MathF.PI * t / 3.2f * 0.5f + 0.3f) * 0f, 0f);
            foreach (var a in new[] { p.armL, p.armR }) a.upper += V(0f, 0f, 0.02f * b);
            return p;
        }, true);
    }

    public static AnimationClip IdleLook(BodyRig r)
    {
        var s = Stand(r);
        var left = Edit(s, p => { p.neck = V(2f, -25f, 0f); p.head = V(0f, -30f, -3f); p.chest = V(-1f, -8f, 0f); p.hips += V(-0.02f, 0f, 0f); });
        var right = Edit(s, p => { p.neck = V(2f, 25f, 0f); p.head = V(4f, 32f, 3f); p.chest = V(-1f, 8f, 0f); p.hips += V(0.02f, 0f, 0f); });
        // Repeating a pose in two neighbouring keys holds it: left from 0.7 to 2.0 s, right from
        // 2.8 to 4.0 s. Neck, head and chest share the turn, 25 + 30 + 8 = 63 to the left.
        return ClipMaker.Keys(r, ClipNames.IdleLook, false, (0f, s), (0.7f, left), (2.0f, left), (2.8f, right), (4.0f, right), (4.8f, s));
    }

    public static AnimationClip IdleStretch(BodyRig r)
    {
        var s = Stand(r);
        var up = Edit(s, p =>
        {
            p.chest = V(-10f, 0f, 0f); p.spine = V(-4f, 0f, 0f); p.head = V(-18f, 0f, 0f);
            p.armL.Set(V(0.3f, 1f, 0.05f), V(-0.3f, 1f, 0.1f)); p.armR.Set(V(0.3f, 1f, 0.05f), V(-0.3f, 1f, 0.1f));
            p.legL.footPitch = 0f; p.hips += V(0f, 0.01f, 0f);
        });
        // Built from up, not from s, so the arms stay raised while the trunk bends sideways.
        var side = Edit(up, p => { p.spine = V(-3f, 0f, 10f); p.chest = V(-8f, 0f, 8f); });
        return ClipMaker.Keys(r, ClipNames.IdleStretch, false, (0f, s), (0.8f, up), (1.6f, side), (2.4f, up), (3.3f, s));
    }

    public static AnimationClip IdleShift(BodyRig r)
    {
        var s = Stand(r);
        var lean = Edit(s, p =>
        {
            // The hips move towards the right foot, which stands at 0.1. Their roll of 6 is met by
            // -4 in the spine and -4 in the chest, so the shoulders stay almost level.
            p.hips = V(0.06f, r.standHips - 0.02f, 0f); p.hipsRot = V(2f, 4f, 6f); p.spine = V(0f, 0f, -4f); p.chest = V(0f, -3f, -4f);
            p.legR.foot = V(0.1f, r.ankle, 0f); p.legL.foot = V(-0.2f, r.ankle, 0.12f); p.legL.footPitch = 0f;
            // Hand on the hip.
            p.armR.Set(V(0.7f, -0.6f, -0.2f), V(-0.55f, -0.75f, 0.25f)); p.armR.hand = V(0f, 0f, 20f);
            p.head = V(0f, -10f, 3f);
        });
        // The third key changes only the head, so the leaning pose is held from 0.9 to 3.4 s while
        // the face turns from one side to the other.
        return ClipMaker.Keys(r, ClipNames.IdleShift, false, (0f, s), (0.9f, lean), (3.4f, Edit(lean, p => p.head = V(-3f, 12f, 2f))), (4.4f, s));
    }

    public static AnimationClip Swim(BodyRig r)
    {
        const float T = 1.3f;
        return ClipMaker.Sample(r, ClipNames.Swim, T, t =>
        {
            float ph = 2f * MathF.PI * t / T;
            var p = Stand(r);
            // Root motion comes from the hips moving along Z in step with time: 1.2 × 1.3 = 1.56 m
            // by the end of a stroke.
            p.hips = V(0f, r.standHips * 0.85f, LocomotionSpeeds.Swim * t);
            p.hipsRot = V(78f, 6f * MathF.Sin(ph), 12f * MathF.Sin(ph));
            p.spine = V(2f, 0f, 0f); p.chest = V(0f, 0f, 5f * MathF.Sin(ph));
            p.neck = V(-35f, 0f, 0f); p.head = V(-25f, 15f * MathF.Sin(ph), 0f);
            foreach (var s in new[] { Side.Left, Side.Right })
            {
                // Half a cycle between the sides makes arms and legs alternate.
                float o = s == Side.Left ? 0f : MathF.PI;
                float a = ph + o;
                // Crawl stroke: reach ahead, pull under the body, recover over the water.
                var arm = p.Arm(s);
                // The second direction runs 0.6 radians, about 0.12 s, behind the first, so the
                // elbow bends through the stroke. The first one's sideways reach widens from 0.2
                // to 0.4 only while the sine is positive.
                arm.Set(V(0.2f + 0.2f * MathF.Max(0f, MathF.Sin(a)), MathF.Sin(a) * 0.8f, -MathF.Cos(a)), V(0.1f, MathF.Sin(a - 0.6f) * 0.9f, -MathF.Cos(a - 0.6f)));
                var leg = p.Leg(s);
                // Three kicks per arm stroke. The factor must stay a whole number, or the legs
                // would jump at the loop.
                float k = MathF.Sin(ph * 3f + o);
                leg.Dirs(V(leg.side * 0.06f, -1f, 0.12f * k), V(leg.side * 0.04f, -1f, 0.22f * k - 0.08f));
                leg.footPitch = 55f;
            }
            return p;
        }, true, rootMotion: true);
    }

    public static AnimationClip TreadWater(BodyRig r)
    {
        const float T = 1.6f;
        return ClipMaker.Sample(r, ClipNames.TreadWater, T, t =>
        {
            float ph = 2f * MathF.PI * t / T;
            var p = Stand(r);
            p.hips = V(0f, r.standHips + 0.03f * MathF.Sin(ph * 2f), 0f);
            p.hipsRot = V(8f, 0f, 0f); p.head = V(-10f, 0f, 0f);
            foreach (var s in new[] { Side.Left, Side.Right })
            {
                float o = s == Side.Left ? 0f : MathF.PI;
                var arm = p.Arm(s);
                // The arms leave out the side offset o and so scull together, twice per cycle like
                // the bob of the hips, while the legs below use it and alternate.
                arm.Set(V(0.75f, -0.55f, 0.3f + 0.2f * MathF.Sin(ph * 2f)), V(0.4f + 0.3f * MathF.Sin(ph * 2f), -0.2f, 0.9f));
                var leg = p.Leg(s);
                float c = MathF.Sin(ph + o);
                leg.Dirs(V(leg.side * 0.15f, -0.85f, 0.35f + 0.25f * c), V(leg.side * 0.1f, -1f, -0.3f + 0.3f * c));
                leg.footPitch = 30f;
            }
            return p;
        }, true);
    }

    /// <summary>Talking with the hands (civilians on the plaza).</summary>
    public static AnimationClip Talk(BodyRig r)
    {
        var s = Stand(r);
        var a = Edit(s, p => { p.armR.Set(V(0.25f, -0.8f, 0.35f), V(0.1f, 0.1f, 1f)); p.armR.hand = V(0f, 0f, -60f); p.head = V(0f, 6f, 3f); });
        var b = Edit(s, p => { p.armL.Set(V(0.3f, -0.8f, 0.3f), V(0.2f, 0.15f, 1f)); p.armR.Set(V(0.3f, -0.8f, 0.3f), V(0.25f, 0.1f, 1f)); p.chest = V(-3f, 0f, 0f); p.head = V(-4f, -4f, 0f); });
        var c = Edit(s, p => { p.armR.Set(V(0.2f, -0.9f, 0.25f), V(0.35f, -0.2f, 0.9f)); p.hips += V(0.02f, 0f, 0f); p.head = V(3f, 10f, -3f); });
        // Each gesture is edited from the standing pose, not from the one before it, so the keys
        // can be reordered freely. Starting and ending on s closes the loop.
        return ClipMaker.Keys(r, ClipNames.Talk, true, (0f, s), (0.7f, a), (1.5f, b), (2.3f, c), (3.2f, a), (4f, s));
    }

    public static AnimationClip Cower(BodyRig r)
    {
        var a = Crouched(r, 0.22f, 28f);
        a.armL.Set(V(0.2f, -0.2f, 0.9f), V(-0.4f, 0.9f, 0.2f)); a.armR.Set(V(0.2f, -0.2f, 0.9f), V(-0.4f, 0.9f, 0.2f));
        a.head = V(20f, 0f, 0f); a.neck = V(10f, 0f, 0f);
        var b = Edit(a, p => { p.hips += V(0f, -0.02f, 0f); p.head = V(22f, 10f, 0f); });
        return ClipMaker.Keys(r, ClipNames.Cower, true, (0f, a), (0.5f, b), (1f, a));
    }

    public static AnimationClip Cheer(BodyRig r)
    {
        var s = Stand(r);
        var up = Edit(s, p => { p.armL.Set(V(0.4f, 1f, 0.1f), V(0.2f, 1f, 0f)); p.armR.Set(V(0.4f, 1f, 0.1f), V(0.2f, 1f, 0f)); p.head = V(-12f, 0f, 0f); p.hips += V(0f, 0.04f, 0f); });
        var down = Edit(s, p => { p.armL.Set(V(0.4f, 0.2f, 0.3f), V(0.1f, 1f, 0.2f)); p.armR.Set(V(0.4f, 0.2f, 0.3f), V(0.1f, 1f, 0.2f)); p.hips += V(0f, -0.05f, 0f); });
        // Two pumps in 1.2 s, with the hips travelling 9 cm between down and up. It starts and
        // ends on down so that the loop closes.
        return ClipMaker.Keys(r, ClipNames.Cheer, true, (0f, down), (0.3f, up), (0.6f, down), (0.9f, up), (1.2f, down));
    }
}
