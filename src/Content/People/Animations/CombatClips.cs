/*
 * Builds the fighting and gun clips by posing the rig at a few moments and passing the timed poses
 * to ClipMaker. ClipSet calls the public methods; the families of blows take an index into the
 * matching ClipNames array, which selects both the motion and the clip's name. Punch, Uppercut,
 * Kick, Spin and Swing hold the shared timing, and their blows start from and return to the guard,
 * while GroundSmash starts and ends standing. The gun clips vary two base poses, Pistol and Rifle,
 * by a recoil amount. No state is kept between calls.
 */
using System.Numerics;
using Cityborne.Engine;
using static Cityborne.Content.People.Animations.Poses;
using static Cityborne.Content.People.Animations.LocomotionClips;

namespace Cityborne.Content.People.Animations;

/// <summary>Blows with fists, feet and weapons, and the gun poses.</summary>
internal static class CombatClips
{
    public static AnimationClip Guard(BodyRig r)
    {
        var a = Poses.Guard(r);
        // The hips sink 1.5 cm and come back over 1.2 seconds. The first and last keys are the
        // same pose, so a repeat shows no jump.
        var b = Edit(a, p => { p.hips += V(0f, -0.015f, 0f); p.armL.fore += V(0f, 0.05f, 0f); p.head = V(-6f, 0f, 0f); });
        return ClipMaker.Keys(r, ClipNames.Guard, true, (0f, a), (0.6f, b), (1.2f, a));
    }

    /// <summary>A punch by the right arm (mirrored for the left): wind, strike through, overshoot, recover.</summary>
    private static AnimationClip Punch(BodyRig r, string name, bool left, float height, float hook)
    {
        var g = Poses.Guard(r);
        // Within these edits += shifts the guard's own value, while = and Set replace it. The hips
        // turn 28 degrees one way here and 20 the other way in the hit, and that 48 degree swing
        // carries the blow.
        var wind = Edit(g, p => { p.hipsRot = V(4f, 28f, 0f); p.chest = V(4f, 12f, 0f); p.armR.Set(V(0.5f, -0.75f, -0.1f), V(-0.1f, 0.6f, 0.75f)); p.hips += V(0.02f, -0.02f, -0.03f); });
        var hit = Edit(g, p =>
        {
            p.hips += V(-0.03f, 0f, 0.08f); p.hipsRot = V(6f, -20f, 0f); p.spine = V(3f, -10f, 0f); p.chest = V(5f, -18f, 0f); p.head = V(-6f, 25f, 0f);
            // Height sets how far the arm points up or down for one unit forward, and hook bends
            // it across the body. With height 0.2 and hook 0.5 the upper arm is (0.4, 0.2, 1) and
            // the forearm (-0.85, 0.2, 1), a clear bend; with hook 0 the two are almost in line.
            p.armR.Set(V(-0.1f + hook, height, 1f), V(-0.15f - hook * 1.4f, height, 1f));
            p.armL.Set(V(0.4f, -0.8f, 0.45f), V(-0.25f, 0.85f, 0.35f));
            p.legR.footPitch = 20f;
        });
        var over = Edit(hit, p => { p.hipsRot = V(7f, -26f, 0f); p.armR.upper += V(-0.05f, -0.05f, 0f); });
        var keys = new (float, Pose)[] { (0f, g), (0.1f, wind), (0.2f, hit), (0.28f, over), (0.55f, g) };
        // The poses above are written for the right arm only. For a left punch every key is
        // mirrored, the guard at both ends included, so the sides stay consistent through the
        // clip.
        if (left) keys = keys.Select(k => (k.Item1, k.Item2.Mirrored())).ToArray();
        return ClipMaker.Keys(r, name, false, keys);
    }

    /// <summary>
    /// The side passed here must agree with the name at the same index. The last arm catches any
    /// index outside 0 to 5 and builds the uppercut under the name at index 6.
    /// </summary>
    public static AnimationClip Punches(BodyRig r, int i) => i switch
    {
        0 => Punch(r, ClipNames.Punches[0], true, 0.05f, 0f),
        1 => Punch(r, ClipNames.Punches[1], false, 0.05f, 0f),
        2 => Punch(r, ClipNames.Punches[2], true, -0.15f, 0.3f),
        3 => Punch(r, ClipNames.Punches[3], false, 0.2f, 0.5f),
        4 => Punch(r, ClipNames.Punches[4], true, 0.6f, 0f),
        5 => Punch(r, ClipNames.Punches[5], false, -0.3f, 0.2f),
        _ => Uppercut(r, ClipNames.Punches[6]),
    };

    private static AnimationClip Uppercut(BodyRig r, string name)
    {
        var g = Poses.Guard(r);
        // The hips drop 12 cm here and end 5 cm above the guard in the rise, so the legs drive the
        // fist through 17 cm of height.
        var dip = Edit(g, p => { p.hips += V(0f, -0.12f, 0f); p.hipsRot = V(15f, 25f, 0f); p.armR.Set(V(0.3f, -0.9f, 0.1f), V(0.1f, 0.2f, 1f)); });
        var rise = Edit(g, p => { p.hips += V(0f, 0.05f, 0.06f); p.hipsRot = V(-8f, -15f, 0f); p.chest = V(-10f, -15f, 0f); p.head = V(-15f, 15f, 0f); p.armR.Set(V(-0.1f, 0.5f, 0.85f), V(-0.1f, 1f, 0.2f)); foreach (var l in new[] { p.legL, p.legR }) l.footPitch = 25f; });
        // The extra key at 0.4 lifts the hips 2 cm more, so the body drifts at the top instead of
        // freezing before it drops back.
        return ClipMaker.Keys(r, name, false, (0f, g), (0.15f, dip), (0.3f, rise), (0.4f, Edit(rise, p => p.hips += V(0f, 0.02f, 0f))), (0.75f, g));
    }

    /// <summary>A kick: chamber the knee, snap the leg out (low or high, front or round), recoil, set down.</summary>
    private static AnimationClip Kick(BodyRig r, string name, bool left, float height, float round)
    {
        var g = Poses.Guard(r);
        var chamber = Edit(g, p =>
        {
            p.hips += V(-0.04f, 0.01f, 0f); p.hipsRot = V(-4f, -10f * round, 8f * round);
            p.legR.Dirs(V(0.15f + 0.5f * round, -0.1f + height * 0.5f, 1f), V(0.1f, -1f, -0.2f));
            // The left foot is set at ankle height, almost under the body, to carry the weight
            // while the right leg is in the air.
            p.legL.foot = V(-0.1f, r.ankle, 0.05f); p.legL.footPitch = 0f;
        });
        var extend = Edit(chamber, p =>
        {
            p.hipsRot = V(-10f - 15f * height, -35f * round, 25f * round + 5f); p.spine = V(-5f, 0f, 5f * round); p.chest = V(-4f * height, 10f * round, 0f); p.head = V(4f, 25f * round, 0f);
            // Blends the kick's direction from low to high and from front to side. Height 0 and
            // round 0.2 give (0.28, -0.6, 0.94), a low front kick; height 0.9 and round 1 give (1,
            // 0.48, 0.7), high and out to the side. Passing d twice keeps thigh and shin in line,
            // so the knee is straight.
            var d = V(0.1f + 0.9f * round, -0.6f + height * 1.2f, 1f - 0.3f * round);
            p.legR.Dirs(d, d); p.legR.footPitch = 40f - 30f * round;
            p.armR.Set(V(0.6f, -0.7f, -0.2f), V(0.4f, -0.5f, 0.3f));
        });
        var over = Edit(extend, p => { var d = p.legR.thigh + V(0.05f * round, 0.05f, 0f); p.legR.Dirs(d, d); });
        // The chamber pose is used twice: the knee folds before the leg snaps out and again at
        // 0.48, so the foot is drawn back before it is set down.
        var keys = new (float, Pose)[] { (0f, g), (0.14f, chamber), (0.26f, extend), (0.34f, over), (0.48f, chamber), (0.7f, g) };
        if (left) keys = keys.Select(k => (k.Item1, k.Item2.Mirrored())).ToArray();
        return ClipMaker.Keys(r, name, false, keys);
    }

    /// <summary>
    /// The two numbers are height and round. As with the punches, side and name must match by
    /// index, and any index outside 0 to 4 gives the spinning kick.
    /// </summary>
    public static AnimationClip Kicks(BodyRig r, int i) => i switch
    {
        0 => Kick(r, ClipNames.Kicks[0], true, 0f, 0.2f),
        1 => Kick(r, ClipNames.Kicks[1], false, 0f, 0.2f),
        2 => Kick(r, ClipNames.Kicks[2], true, 1f, 0f),
        3 => Kick(r, ClipNames.Kicks[3], false, 1f, 0f),
        4 => Kick(r, ClipNames.Kicks[4], false, 0.9f, 1f),
        _ => Spin(r, ClipNames.Kicks[5]),
    };

    /// <summary>A spinning high kick: the whole body turns once about the standing foot.</summary>
    private static AnimationClip Spin(BodyRig r, string name)
    {
        var g = Poses.Guard(r);
        // Sampled from a function of time, not keyed: the start and end of a full turn are the
        // same orientation, so a few keys could not show which way, or that, the body goes round.
        return ClipMaker.Sample(r, name, 0.9f, t =>
        {
            // Progress of the turn: 0 until 0.1 s, 0.5 at 0.375 s and 1 from 0.65 s on. The
            // smoothed ease below starts and stops gently, reaching about 0.16 when k is 0.25.
            float k = Math.Clamp((t - 0.1f) / 0.55f, 0f, 1f);
            float ease = k * k * (3f - 2f * k);
            // The yaw is added to this pose further down, so each sample has to begin from the
            // plain guard and not from the previous sample's result.
            var p = Edit(g, q => { });
            if (t > 0.1f && t < 0.75f)
            {
                float lift = MathF.Sin(MathF.PI * k);
                // Lift goes 0, 1, 0 over the turn and acts twice, in d and in the blend from a
                // hanging leg. At lift 0.5, d is (0.65, 0, 0.4) and the leg points along (0.375,
                // -0.5, 0.2); at 1 it points along (1, 0.8, 0.4). From 0.65 to 0.75 s lift is
                // about 0 and the leg hangs down before the guard returns.
                var d = V(0.3f + 0.7f * lift, -0.8f + 1.6f * lift, 0.4f);
                p.legR.Dirs(Vector3.Lerp(V(0.1f, -1f, 0f), d, lift), Vector3.Lerp(V(0.1f, -1f, 0f), d, lift));
                p.hipsRot = V(-5f * lift, 0f, 20f * lift);
                p.legL.foot = V(-0.05f, r.ankle, 0f);
            }
            float yaw = 360f * ease;
            var rot = Quat.Euler(0f, yaw, 0f);
            p.hipsRot += V(0f, yaw, 0f);
            // Foot targets are points in the model's frame and do not follow the hips' rotation,
            // so they are turned by the same yaw; otherwise the legs would twist under the body.
            // The right foot needs this only while its leg follows a target.
            p.legL.foot = Vector3.Transform(p.legL.foot, rot);
            if (p.legR.ik > 0.5f) p.legR.foot = Vector3.Transform(p.legR.foot, rot);
            return p;
        }, false);
    }

    /// <summary>A blow with a weapon in the right hand (or both): raise, swing through, follow through, recover.</summary>
    private static AnimationClip Swing(BodyRig r, string name, Pose raise, Pose strike, float length)
    {
        var g = Poses.Guard(r);
        var follow = Edit(strike, p => { p.hipsRot += V(3f, -6f, 0f); p.chest += V(4f, -6f, 0f); });
        // Key times are shares of the length, so a longer blow slows evenly. A length of 0.75 puts
        // the raise at 0.225, the strike at 0.36 and the follow-through at 0.465.
        return ClipMaker.Keys(r, name, false, (0f, g), (length * 0.3f, raise), (length * 0.48f, strike), (length * 0.62f, follow), (length, g));
    }

    /// <summary>
    /// Each step of i aims the thrust higher, with the forearm's height going -0.2, 0, 0.2, and
    /// adds 0.05 s to the 0.55 s length. The index must lie within ClipNames.Stabs, which is read
    /// for the name.
    /// </summary>
    public static AnimationClip Stabs(BodyRig r, int i)
    {
        var raise = Edit(Poses.Guard(r), p => { p.armR.Set(V(0.4f, -0.8f, -0.3f), V(0.1f, -0.3f, 0.9f)); p.hipsRot = V(4f, 25f, 0f); });
        var thrust = Edit(Poses.Guard(r), p => { p.hips += V(0f, -0.04f, 0.12f); p.hipsRot = V(10f, -15f, 0f); p.chest = V(6f, -10f, 0f); p.armR.Set(V(-0.1f, -0.25f + 0.2f * i, 1f), V(-0.12f, -0.2f + 0.2f * i, 1f)); p.legL.foot = V(-0.12f, r.ankle, 0.3f); });
        return Swing(r, ClipNames.Stabs[i], raise, thrust, 0.55f + 0.05f * i);
    }

    public static AnimationClip TwoHanded(BodyRig r, int i)
    {
        // Side flips the sideways parts of both poses, so blow 1 comes from the opposite side.
        // Blows 0 and 2 use the same poses and differ in name only. The left foot steps forward in
        // either case.
        float side = i == 1 ? -1f : 1f;
        var raise = Edit(Poses.Guard(r), p =>
        {
            p.hipsRot = V(0f, 35f * side, 0f); p.chest = V(-8f, 20f * side, 0f);
            var up = V(0.35f * side, 0.9f, -0.1f);
            p.armR.upper = up; p.armR.fore = V(-0.2f * side, 1f, -0.3f); p.armL.upper = V(0.1f * side, 0.9f, 0f); p.armL.fore = V(0.3f * side, 1f, -0.3f);
        });
        var strike = Edit(Poses.Guard(r), p =>
        {
            p.hips += V(0f, -0.1f, 0.1f); p.hipsRot = V(22f, -25f * side, 0f); p.chest = V(15f, -20f * side, 0f);
            p.armR.upper = V(-0.15f * side, -0.4f, 1f); p.armR.fore = V(-0.2f * side, -0.6f, 1f); p.armL.upper = V(-0.1f * side, -0.45f, 1f); p.armL.fore = V(0.1f * side, -0.6f, 1f);
            p.legL.foot = V(-0.14f, r.ankle, 0.3f);
        });
        return Swing(r, ClipNames.TwoHanded[i], raise, strike, 0.75f);
    }

    public static AnimationClip AxeHits(BodyRig r, int i)
    {
        var raise = Edit(Poses.Guard(r), p => { p.chest = V(-12f, 15f, 0f); p.hipsRot = V(-4f, 20f, 0f); p.armR.Set(V(0.2f, 1f, -0.2f), V(-0.1f, 1f, -0.5f)); p.armL.Set(V(0.05f, 1f, -0.1f), V(0.2f, 1f, -0.5f)); p.hips += V(0f, 0.02f, 0f); });
        // The index changes only the hips' yaw at the end of the chop: -8 degrees for the first
        // hit and -28 for the second.
        var chop = Edit(Poses.Guard(r), p => { p.hips += V(0f, -0.16f, 0.12f); p.hipsRot = V(28f, -8f - 20f * i, 0f); p.chest = V(18f, -10f, 0f); p.armR.Set(V(-0.05f, -0.3f, 1f), V(-0.1f, -0.8f, 0.7f)); p.armL.Set(V(-0.1f, -0.35f, 1f), V(0f, -0.8f, 0.7f)); p.legL.foot = V(-0.16f, r.ankle, 0.35f); });
        return Swing(r, ClipNames.AxeHits[i], raise, chop, 0.95f);
    }

    /// <summary>The ground smash: leap, both fists high, slam down to the ground; the blast goes off on impact.</summary>
    public static AnimationClip GroundSmash(BodyRig r)
    {
        var s = Stand(r);
        var load = Crouched(r, 0.2f, 20f);
        var high = Edit(s, p => { p.hips += V(0f, 0.3f, 0.1f); p.chest = V(-14f, 0f, 0f); p.head = V(-10f, 0f, 0f); p.armL.Set(V(0.2f, 1f, 0.1f), V(-0.2f, 1f, -0.1f)); p.armR.Set(V(0.2f, 1f, 0.1f), V(-0.2f, 1f, -0.1f)); foreach (var l in new[] { p.legL, p.legR }) l.Dirs(V(l.side * 0.1f, -1f, 0.45f), V(0f, -1f, -0.4f)); });
        var slam = Edit(Crouched(r, 0.5f, 45f), p => { p.legL.foot = V(-0.22f, r.ankle, 0.1f); p.legR.foot = V(0.22f, r.ankle, -0.1f); p.armL.Set(V(0.2f, -0.5f, 0.85f), V(-0.05f, -1f, 0.15f)); p.armR.Set(V(0.2f, -0.5f, 0.85f), V(-0.05f, -1f, 0.15f)); p.head = V(-20f, 0f, 0f); });
        // The slam is held almost still from 0.55 to 0.95, with a 2 cm rise, before the body
        // stands up.
        var clip = ClipMaker.Keys(r, ClipNames.GroundSmash, false, (0f, s), (0.15f, load), (0.4f, high), (0.55f, slam), (0.95f, slam.Moved(V(0f, 0.02f, 0f))), (1.35f, s));
        // The event time equals the slam key's time. Move both together, or the blast will no
        // longer meet the fists.
        clip.AddEvent(0.55f, "Smash");
        return clip;
    }

    // ---- guns -----------------------------------------------------------------------------------

    private static Pose Pistol(BodyRig r, float kick) => Edit(Stand(r), p =>
    {
        // Kick is the recoil, 0 at rest and 1 at its peak. Going from 0 to 1 tips the chest from
        // -2 to -6 degrees, lifts the forearm's direction from 0.12 to 0.47 and bends the hand by
        // -30.
        p.hipsRot = V(2f, 0f, 0f); p.spine = V(0f, 0f, 0f); p.chest = V(-2f - kick * 4f, 0f, 0f); p.head = V(-2f, 0f, 0f);
        // Both hands at eye level, arms almost straight toward the target.
        p.armR.Set(V(-0.25f, 0.1f + kick * 0.15f, 1f), V(-0.3f, 0.12f + kick * 0.35f, 1f)); p.armR.hand = V(-kick * 30f, 0f, 0f);
        p.armL.Set(V(-0.45f, -0.1f, 0.85f), V(-0.6f, 0.2f, 0.85f));
    });

    /// <summary>
    /// Recoil works as in Pistol but moves less: at kick 1 the chest goes from -2 to -5 degrees and
    /// the right forearm rises by only 0.1.
    /// </summary>
    private static Pose Rifle(BodyRig r, float kick) => Edit(Stand(r), p =>
    {
        p.hipsRot = V(2f, 25f, 0f); p.spine = V(0f, -10f, 0f); p.chest = V(-2f - kick * 3f, 35f, 0f); p.neck = V(4f, 0f, 0f); p.head = V(6f, 0f, 0f);
        // The trigger hand in by the chest and the left shoulder turned forward, so the off hand reaches
        // the fore-end (the hero's inverse kinematics puts it on the grip).
        p.armR.Set(V(0.2f, -0.9f, 0f), V(-0.7f, 0.3f + kick * 0.1f, 0.65f)); p.armR.hand = V(0f, 0f, 0f);
        p.armL.Set(V(-0.3f, -0.45f, 1f), V(-0.15f, 0.05f + kick * 0.12f, 1f));
    });

    /// <summary>
    /// Breathing only: the chest tips 0.8 degrees and returns over two seconds, ending on the
    /// starting pose.
    /// </summary>
    public static AnimationClip PistolAim(BodyRig r) => ClipMaker.Keys(r, ClipNames.PistolAim, true, (0f, Pistol(r, 0f)), (1f, Edit(Pistol(r, 0f), p => p.chest += V(0.8f, 0f, 0f))), (2f, Pistol(r, 0f)));
    public static AnimationClip RifleAim(BodyRig r) => ClipMaker.Keys(r, ClipNames.RifleAim, true, (0f, Rifle(r, 0f)), (1f, Edit(Rifle(r, 0f), p => p.chest += V(0.8f, 0f, 0f))), (2f, Rifle(r, 0f)));
    /// <summary>
    /// Starts and ends on the pose PistolAim starts from, so going between aiming and firing needs
    /// no correction. The recoil peaks at 0.05 s and takes five times as long to settle.
    /// </summary>
    public static AnimationClip PistolShoot(BodyRig r) => ClipMaker.Keys(r, ClipNames.PistolShoot, true, (0f, Pistol(r, 0f)), (0.05f, Pistol(r, 1f)), (0.3f, Pistol(r, 0f)));
    public static AnimationClip RifleShoot(BodyRig r) => ClipMaker.Keys(r, ClipNames.RifleShoot, true, (0f, Rifle(r, 0f)), (0.04f, Rifle(r, 1f)), (0.15f, Rifle(r, 0f)));

    public static AnimationClip PistolReload(BodyRig r)
    {
        var down = Edit(Pistol(r, 0f), p => { p.armR.Set(V(0.1f, -0.7f, 0.7f), V(-0.4f, 0.1f, 0.9f)); p.head = V(15f, 0f, 0f); });
        var slap = Edit(down, p => p.armL.Set(V(-0.1f, -0.9f, 0.4f), V(-0.5f, 0.2f, 0.8f)));
        var fetch = Edit(down, p => p.armL.Set(V(0.3f, -1f, 0f), V(0.2f, -0.8f, 0.5f)));
        // The keys run fetch, then slap, although slap is defined first. Both change only the left
        // arm of the lowered pose, so the gun hand stays still while the other hand works.
        return ClipMaker.Keys(r, ClipNames.PistolReload, false, (0f, Pistol(r, 0f)), (0.25f, down), (0.55f, fetch), (0.85f, slap), (1.1f, down), (1.4f, Pistol(r, 0f)));
    }

    public static AnimationClip RifleReload(BodyRig r)
    {
        var tilt = Edit(Rifle(r, 0f), p => { p.armR.Set(V(0.4f, -0.7f, 0.3f), V(-0.35f, -0.2f, 1f)); p.head = V(18f, 0f, 0f); });
        var fetch = Edit(tilt, p => p.armL.Set(V(0.3f, -1f, 0.05f), V(0.1f, -0.6f, 0.6f)));
        var insert = Edit(tilt, p => p.armL.Set(V(-0.2f, -0.8f, 0.6f), V(-0.2f, 0.1f, 1f)));
        // Built on the insert pose, so the left hand goes straight from the magazine to the rack
        // while the gun stays tilted; only the last key brings the aim back.
        var rack = Edit(insert, p => p.armL.Set(V(-0.35f, -0.6f, 0.5f), V(-0.6f, 0.2f, 0.6f)));
        return ClipMaker.Keys(r, ClipNames.RifleReload, false, (0f, Rifle(r, 0f)), (0.3f, tilt), (0.7f, fetch), (1.1f, insert), (1.5f, rack), (1.9f, Rifle(r, 0f)));
    }
}
