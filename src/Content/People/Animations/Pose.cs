using System.Numerics;

namespace Cityborne.Content.People.Animations;

public enum Side { Left, Right }

/// <summary>
/// A body pose as a flat list of numbers, so poses lerp, spline and mirror channel by channel.
/// Trunk and head are local Euler angles (degrees: x pitches forward, y turns right, z rolls
/// left-down). Arms are directions in the chest's frame, legs either a foot (ankle) target in the
/// model's space solved by two-bone IK (<see cref="LegRef.Ik"/> 1) or directions in the hips' frame.
/// </summary>
public sealed class Pose
{
    internal const int HipsPos = 0, HipsRot = 3, Spine = 6, Chest = 9, Neck = 12, Head = 15;
    internal const int ArmL = 18, ArmR = 30, LegL = 42, LegR = 54, Count = 66;
    // Offsets in an arm block and a leg block.
    internal const int Shoulder = 0, Upper = 3, Fore = 6, Hand = 9;
    internal const int Foot = 0, Thigh = 3, Shin = 6, IkW = 9, FootPitch = 10, Toe = 11;

    internal readonly float[] v = new float[Count];

    public Pose Clone() { var p = new Pose(); Array.Copy(v, p.v, Count); return p; }

    internal Vector3 Get(int i) => new(v[i], v[i + 1], v[i + 2]);
    internal void Set(int i, Vector3 x) { v[i] = x.X; v[i + 1] = x.Y; v[i + 2] = x.Z; }

    public Vector3 hips { get => Get(HipsPos); set => Set(HipsPos, value); }
    public Vector3 hipsRot { get => Get(HipsRot); set => Set(HipsRot, value); }
    public Vector3 spine { get => Get(Spine); set => Set(Spine, value); }
    public Vector3 chest { get => Get(Chest); set => Set(Chest, value); }
    public Vector3 neck { get => Get(Neck); set => Set(Neck, value); }
    public Vector3 head { get => Get(Head); set => Set(Head, value); }

    public ArmRef Arm(Side s) => new(this, s == Side.Left ? ArmL : ArmR, s == Side.Left ? -1f : 1f);
    public LegRef Leg(Side s) => new(this, s == Side.Left ? LegL : LegR, s == Side.Left ? -1f : 1f);
    public ArmRef armL => Arm(Side.Left);
    public ArmRef armR => Arm(Side.Right);
    public LegRef legL => Leg(Side.Left);
    public LegRef legR => Leg(Side.Right);

    /// <summary>Left and right swapped across the body's middle plane.</summary>
    public Pose Mirrored()
    {
        var m = new Pose();
        static Vector3 Pos(Vector3 a) => new(-a.X, a.Y, a.Z);
        static Vector3 Rot(Vector3 a) => new(a.X, -a.Y, -a.Z);
        m.hips = Pos(hips); m.hipsRot = Rot(hipsRot);
        m.spine = Rot(spine); m.chest = Rot(chest); m.neck = Rot(neck); m.head = Rot(head);
        foreach (var (from, to) in new[] { (ArmL, ArmR), (ArmR, ArmL) })
        {
            m.Set(to + Shoulder, Rot(Get(from + Shoulder)));
            m.Set(to + Upper, Pos(Get(from + Upper)));
            m.Set(to + Fore, Pos(Get(from + Fore)));
            m.Set(to + Hand, Rot(Get(from + Hand)));
        }
        foreach (var (from, to) in new[] { (LegL, LegR), (LegR, LegL) })
        {
            m.Set(to + Foot, Pos(Get(from + Foot)));
            m.Set(to + Thigh, Pos(Get(from + Thigh)));
            m.Set(to + Shin, Pos(Get(from + Shin)));
            m.v[to + IkW] = v[from + IkW]; m.v[to + FootPitch] = v[from + FootPitch]; m.v[to + Toe] = v[from + Toe];
        }
        return m;
    }

    public static Pose Lerp(Pose a, Pose b, float t)
    {
        var p = new Pose();
        for (int i = 0; i < Count; i++) p.v[i] = a.v[i] + (b.v[i] - a.v[i]) * t;
        return p;
    }

    /// <summary>Catmull-Rom through p1 (s 0) and p2 (s 1): smooth through every key, with natural follow-through.</summary>
    public static Pose Spline(Pose p0, Pose p1, Pose p2, Pose p3, float s)
    {
        var p = new Pose();
        float s2 = s * s, s3 = s2 * s;
        for (int i = 0; i < Count; i++)
        {
            float a = p0.v[i], b = p1.v[i], c = p2.v[i], d = p3.v[i];
            p.v[i] = 0.5f * (2f * b + (c - a) * s + (2f * a - 5f * b + 4f * c - d) * s2 + (3f * b - a - 3f * c + d) * s3);
        }
        return p;
    }

    /// <summary>The same pose with the whole body offset (hips and IK feet) in the model's space.</summary>
    public Pose Moved(Vector3 d)
    {
        var p = Clone();
        p.hips += d;
        p.legL.foot += d; p.legR.foot += d;
        return p;
    }
}

/// <summary>An arm of a pose. <see cref="side"/> is -1 on the left (toward -X), +1 on the right.</summary>
public sealed class ArmRef
{
    private readonly Pose p; private readonly int o;
    public readonly float side;
    internal ArmRef(Pose p, int o, float side) { this.p = p; this.o = o; this.side = side; }
    public Vector3 shoulder { get => p.Get(o + Pose.Shoulder); set => p.Set(o + Pose.Shoulder, value); }
    /// <summary>Upper arm direction in the chest's frame.</summary>
    public Vector3 upper { get => p.Get(o + Pose.Upper); set => p.Set(o + Pose.Upper, value); }
    /// <summary>Forearm direction in the chest's frame.</summary>
    public Vector3 fore { get => p.Get(o + Pose.Fore); set => p.Set(o + Pose.Fore, value); }
    public Vector3 hand { get => p.Get(o + Pose.Hand); set => p.Set(o + Pose.Hand, value); }
    /// <summary>Directions given with x toward this arm's side (+x = outward).</summary>
    public void Set(Vector3 upperOut, Vector3 foreOut) { upper = Out(upperOut); fore = Out(foreOut); }
    public Vector3 Out(Vector3 d) => new(d.X * side, d.Y, d.Z);
}

/// <summary>A leg of a pose.</summary>
public sealed class LegRef
{
    private readonly Pose p; private readonly int o;
    public readonly float side;
    internal LegRef(Pose p, int o, float side) { this.p = p; this.o = o; this.side = side; }
    /// <summary>Ankle target in the model's space (used by IK).</summary>
    public Vector3 foot { get => p.Get(o + Pose.Foot); set => p.Set(o + Pose.Foot, value); }
    /// <summary>Thigh direction in the hips' frame (used without IK).</summary>
    public Vector3 thigh { get => p.Get(o + Pose.Thigh); set => p.Set(o + Pose.Thigh, value); }
    public Vector3 shin { get => p.Get(o + Pose.Shin); set => p.Set(o + Pose.Shin, value); }
    /// <summary>1 = the foot target decides, 0 = the directions do.</summary>
    public float ik { get => p.v[o + Pose.IkW]; set => p.v[o + Pose.IkW] = value; }
    /// <summary>Foot pitch in degrees: positive drops the toes.</summary>
    public float footPitch { get => p.v[o + Pose.FootPitch]; set => p.v[o + Pose.FootPitch] = value; }
    public float toe { get => p.v[o + Pose.Toe]; set => p.v[o + Pose.Toe] = value; }
    public void Dirs(Vector3 thighDir, Vector3 shinDir) { thigh = thighDir; shin = shinDir; ik = 0f; }
}
