using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.People.Animations;

/// <summary>
/// The metarig of one set of proportions: bone paths under the model root, bind offsets, and the
/// solver that turns a <see cref="Pose"/> into local rotations. Bind rotations are all identity (the
/// builder's T-pose), so a bone's model rotation is the product of the local rotations above it.
/// </summary>
public sealed class BodyRig
{
    public enum B { Hips, Spine, Chest, Neck, Head, ShoulderL, UpperArmL, ForeArmL, HandL, ShoulderR, UpperArmR, ForeArmR, HandR, ThighL, ShinL, FootL, ToeL, ThighR, ShinR, FootR, ToeR }
    public const int BoneCount = 21;

    private static readonly (B bone, B? parent, string name)[] tree =
    [
        (B.Hips, null, "hips"), (B.Spine, B.Hips, "spine"), (B.Chest, B.Spine, "chest"), (B.Neck, B.Chest, "neck"), (B.Head, B.Neck, "head"),
        (B.ShoulderL, B.Chest, "shoulder.L"), (B.UpperArmL, B.ShoulderL, "upper_arm.L"), (B.ForeArmL, B.UpperArmL, "forearm.L"), (B.HandL, B.ForeArmL, "hand.L"),
        (B.ShoulderR, B.Chest, "shoulder.R"), (B.UpperArmR, B.ShoulderR, "upper_arm.R"), (B.ForeArmR, B.UpperArmR, "forearm.R"), (B.HandR, B.ForeArmR, "hand.R"),
        (B.ThighL, B.Hips, "thigh.L"), (B.ShinL, B.ThighL, "shin.L"), (B.FootL, B.ShinL, "foot.L"), (B.ToeL, B.FootL, "toe.L"),
        (B.ThighR, B.Hips, "thigh.R"), (B.ShinR, B.ThighR, "shin.R"), (B.FootR, B.ShinR, "foot.R"), (B.ToeR, B.FootR, "toe.R"),
    ];

    public readonly HumanoidProportions proportions;
    /// <summary>Paths from the model root ("metarig/hips/...").</summary>
    public readonly string[] paths = new string[BoneCount];
    private readonly Vector3 hipJointL, hipJointR;

    public BodyRig(HumanoidProportions p)
    {
        proportions = p;
        foreach (var (bone, parent, name) in tree)
            paths[(int)bone] = parent == null ? HumanoidNaming.MetarigRoot + "/" + name : paths[(int)parent.Value] + "/" + name;
        hipJointL = new Vector3(-p.hipWidth * 0.5f, 0f, 0f);
        hipJointR = new Vector3(p.hipWidth * 0.5f, 0f, 0f);
    }

    public static string NameOf(B b) => tree[(int)b].name;

    /// <summary>Standing height of the hips with the knees just off straight.</summary>
    public float standHips => proportions.hipsHeight - 0.015f;
    /// <summary>The ankle's height above the sole.</summary>
    public float ankle => proportions.ankleHeight;
    public float legLength => proportions.thigh + proportions.shin;

    /// <summary>Hips position and the local rotation of every bone.</summary>
    public void Solve(Pose p, out Vector3 hipsPos, Quaternion[] local)
    {
        var model = new Quaternion[BoneCount];
        hipsPos = p.hips;
        var rh = E(p.hipsRot);
        model[(int)B.Hips] = rh;
        model[(int)B.Spine] = rh * E(p.spine);
        var rc = model[(int)B.Spine] * E(p.chest);
        model[(int)B.Chest] = rc;
        model[(int)B.Neck] = rc * E(p.neck);
        model[(int)B.Head] = model[(int)B.Neck] * E(p.head);
        Arm(p.armL, rc, model, B.ShoulderL, -Vector3.UnitX);
        Arm(p.armR, rc, model, B.ShoulderR, Vector3.UnitX);
        Leg(p.legL, p, rh, model, B.ThighL, hipJointL);
        Leg(p.legR, p, rh, model, B.ThighR, hipJointR);
        foreach (var (bone, parent, _) in tree)
            local[(int)bone] = parent == null ? model[(int)bone] : Quaternion.Normalize(Quaternion.Inverse(model[(int)parent.Value]) * model[(int)bone]);
    }

    private static void Arm(ArmRef a, Quaternion rc, Quaternion[] model, B shoulder, Vector3 bind)
    {
        int s = (int)shoulder;
        model[s] = rc * E(a.shoulder);
        model[s + 1] = rc * Quat.FromToRotation(bind, Dir(a.upper, bind));
        model[s + 2] = rc * Quat.FromToRotation(bind, Dir(a.fore, bind));
        model[s + 3] = model[s + 2] * E(a.hand);
    }

    private void Leg(LegRef l, Pose p, Quaternion rh, Quaternion[] model, B thigh, Vector3 joint)
    {
        int t = (int)thigh;
        var down = -Vector3.UnitY;
        // Directions in the hips' frame, from IK or as given.
        Vector3 dThigh = Dir(l.thigh, down), dShin = Dir(l.shin, down);
        if (l.ik > 0f)
        {
            var inv = Quaternion.Inverse(rh);
            var target = Vector3.Transform(l.foot - p.hips, inv) - joint;
            float a = proportions.thigh, b = proportions.shin;
            float d = Math.Clamp(target.Length(), 0.05f, (a + b) * 0.9995f);
            var u = target.LengthSquared() > 1e-8f ? Vector3.Normalize(target) : down;
            // Knees bend forward and a little out.
            var hint = new Vector3(joint.X * 0.6f, 0f, 1f);
            var w = hint - u * Vector3.Dot(hint, u);
            w = w.LengthSquared() > 1e-8f ? Vector3.Normalize(w) : Vector3.UnitZ;
            float along = (a * a - b * b + d * d) / (2f * d);
            float h = MathF.Sqrt(MathF.Max(0f, a * a - along * along));
            var knee = u * along + w * h;
            var ikThigh = Vector3.Normalize(knee);
            var ikShin = Vector3.Normalize(u * d - knee);
            dThigh = Vector3.Normalize(Vector3.Lerp(dThigh, ikThigh, Math.Clamp(l.ik, 0f, 1f)));
            dShin = Vector3.Normalize(Vector3.Lerp(dShin, ikShin, Math.Clamp(l.ik, 0f, 1f)));
        }
        model[t] = rh * Quat.FromToRotation(down, dThigh);
        model[t + 1] = rh * Quat.FromToRotation(down, dShin);
        // A planted foot keeps level under the heading; a free foot follows the shin.
        var fwd = Vector3.Transform(Vector3.UnitZ, rh);
        var heading = Quat.Euler(0f, MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg, 0f);
        var planted = heading * Quat.Euler(l.footPitch, 0f, 0f);
        var free = model[t + 1] * Quat.Euler(l.footPitch, 0f, 0f);
        model[t + 2] = Quat.Slerp(free, planted, Math.Clamp(l.ik, 0f, 1f));
        model[t + 3] = model[t + 2] * Quat.Euler(l.toe, 0f, 0f);
    }

    private static Quaternion E(Vector3 e) => Quat.Euler(e.X, e.Y, e.Z);
    private static Vector3 Dir(Vector3 d, Vector3 fallback) => d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : fallback;

    /// <summary>Model-space ankle of a leg whose thigh and shin point along the given directions (hips frame).</summary>
    public Vector3 AnkleOf(Pose p, Side s)
    {
        var local = new Quaternion[BoneCount];
        Solve(p, out var hp, local);
        var rh = local[(int)B.Hips];
        int t = s == Side.Left ? (int)B.ThighL : (int)B.ThighR;
        var rt = rh * local[t];
        var rs = rt * local[t + 1];
        var joint = s == Side.Left ? hipJointL : hipJointR;
        return hp + Vector3.Transform(joint, rh) + Vector3.Transform(new Vector3(0, -proportions.thigh, 0), rt) + Vector3.Transform(new Vector3(0, -proportions.shin, 0), rs);
    }
}
