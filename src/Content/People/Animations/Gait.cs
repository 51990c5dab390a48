using System.Numerics;

namespace Cityborne.Content.People.Animations;

/// <summary>How a locomotion cycle moves: speed and cadence decide the stride, so feet stay planted.</summary>
public sealed record GaitStyle
{
    /// <summary>Metres per second of root motion.</summary>
    public float speed = 1.6f;
    /// <summary>Seconds per full cycle (two steps).</summary>
    public float period = 1.1f;
    /// <summary>Share of the cycle each foot is on the ground (above 0.5 walks, below runs).</summary>
    public float duty = 0.62f;
    public float stepHeight = 0.12f;
    /// <summary>Hips rise and fall (metres); a walk is highest over the planted foot, a run lowest.</summary>
    public float bob = 0.025f;
    public float hipsDrop = 0.03f;
    public float sway = 0.02f;
    public float lean = 3f;
    public float pelvisTwist = 6f;
    public float armSwing = 22f;
    public float elbow = 18f;
    public float elbowSwing = 10f;
    /// <summary>Travel direction in the model's frame (body faces +Z); sideways for strafing.</summary>
    public Vector3 direction = Vector3.UnitZ;
    public float stanceWidth = 0.0f;
    /// <summary>Arms held (not swinging) when set, e.g. weapon carry; swing is scaled by this.</summary>
    public float armSwingScale = 1f;
}

/// <summary>A walk, run or sprint cycle built from a style: feet fixed on the ground through their stance.</summary>
public static class Gait
{
    public static Func<float, Pose> Cycle(BodyRig rig, GaitStyle g)
    {
        float T = g.period, v = g.speed, beta = g.duty;
        var dir = Vector3.Normalize(g.direction);
        bool run = beta < 0.5f;
        float A = v * beta * T * 0.5f; // foot reach ahead of (and behind) the hips over a stance
        return t =>
        {
            float phi = t / T;
            var p = Poses.Stand(rig);
            float sideShift = Vector3.Dot(dir, Vector3.UnitX);
            float mid = beta * 0.5f;
            float bobWave = MathF.Cos(2f * MathF.PI * 2f * (phi - mid));
            // A walk vaults over the planted leg (the reach limit below lowers the double support);
            // a run sinks into the stance and rises in flight.
            float y = rig.standHips - g.hipsDrop + (run ? -g.bob * bobWave : g.bob * bobWave);
            // Weight over the planted foot: toward the left in the left stance (phase 0..0.5).
            float sway = -g.sway * MathF.Cos(2f * MathF.PI * (phi - mid));
            var root = dir * (v * t);

            float swingL = Swing(phi, 0f), swingR = Swing(phi, 0.5f); // +1 leg forward
            float fwdLeg = swingL - swingR; // > 0 left leg ahead
            p.hipsRot = new Vector3(g.lean * 0.5f, g.pelvisTwist * fwdLeg * 0.5f * (1f - MathF.Abs(sideShift)), run ? 0f : 2.5f * MathF.Cos(2f * MathF.PI * (phi - mid)));
            p.spine = new Vector3(g.lean * 0.3f, -g.pelvisTwist * fwdLeg * 0.4f, -p.hipsRot.Z * 0.6f);
            p.chest = new Vector3(g.lean * 0.3f + (run ? 1.5f * bobWave : 0f), -g.pelvisTwist * fwdLeg * 0.5f, -p.hipsRot.Z * 0.4f);
            // Keep the eyes level and on the travel line.
            float pitchSum = p.hipsRot.X + p.spine.X + p.chest.X;
            p.neck = new Vector3(-pitchSum * 0.45f, g.pelvisTwist * fwdLeg * 0.2f, 0f);
            p.head = new Vector3(-pitchSum * 0.5f + (run ? 1.5f * bobWave : 0f), g.pelvisTwist * fwdLeg * 0.2f, -p.hipsRot.Z * 0.3f);

            Foot(rig, p, g, Side.Left, phi, 0f, dir, A, T, v);
            Foot(rig, p, g, Side.Right, phi, 0.5f, dir, A, T, v);
            // Never ask a leg to reach further than it can: lower the hips instead (softly, and for the
            // swinging foot too, so the limit is continuous as a foot leaves the ground).
            var hipsXZ = new Vector3(root.X + sway, 0f, root.Z);
            float limit = y;
            limit = SoftMin(limit, ReachHeight(rig, p.legL, hipsXZ), 0.04f);
            limit = SoftMin(limit, ReachHeight(rig, p.legR, hipsXZ), 0.04f);
            p.hips = new Vector3(hipsXZ.X, MathF.Min(y, limit), hipsXZ.Z);

            // Arms swing against the legs; the elbow bends more as the arm comes forward.
            foreach (var s in new[] { Side.Left, Side.Right })
            {
                float legSwing = s == Side.Left ? swingL : swingR;
                float a = -legSwing * g.armSwing * g.armSwingScale;
                var arm = p.Arm(s);
                float rad = a * MathF.PI / 180f;
                var upper = new Vector3(0.12f, -MathF.Cos(rad), MathF.Sin(rad));
                float e = (g.elbow + g.elbowSwing * MathF.Max(0f, -legSwing)) * MathF.PI / 180f + rad;
                var fore = new Vector3(0.06f, -MathF.Cos(e), MathF.Sin(e));
                arm.Set(upper, fore);
                arm.hand = new Vector3(0f, 0f, 0f);
            }
            return p;
        };

        // Leg swing wave: +1 at heel strike (leg forward), -1 at toe-off.
        static float Swing(float phi, float offset) => MathF.Cos(2f * MathF.PI * (phi - offset));
    }

    private static float SoftMin(float a, float b, float k) => 0.5f * (a + b - MathF.Sqrt((a - b) * (a - b) + k * k));

    /// <summary>Highest hips over which the leg still reaches its foot target with a little bend left.</summary>
    private static float ReachHeight(BodyRig rig, LegRef leg, Vector3 hipsXZ)
    {
        var joint = hipsXZ + new Vector3(leg.side * rig.proportions.hipWidth * 0.5f, 0f, 0f);
        var d = leg.foot - joint; d.Y = 0f;
        float reach = rig.legLength * 0.985f;
        return leg.foot.Y + MathF.Sqrt(MathF.Max(0.01f, reach * reach - d.LengthSquared()));
    }

    private static void Foot(BodyRig rig, Pose p, GaitStyle g, Side s, float phi, float offset, Vector3 dir, float A, float T, float v)
    {
        float beta = g.duty;
        float q = phi - offset; q -= MathF.Floor(q);
        var leg = p.Leg(s);
        float side = leg.side;
        var lateral = new Vector3(side * (rig.proportions.hipWidth * 0.5f + g.stanceWidth), 0f, 0f);
        // Hips travel at v; a planted foot stays where it landed.
        float hipsTravel = v * (phi * T);
        float rel; float lift = 0f; float pitch = 0f;
        if (q < beta)
        {
            rel = A - v * q * T;
            float k = q / beta;
            pitch = k < 0.15f ? -12f * (1f - k / 0.15f) : k > 0.7f ? 28f * (k - 0.7f) / 0.3f : 0f;
        }
        else
        {
            float s01 = (q - beta) / (1f - beta);
            // Hermite from behind to ahead, leaving and arriving at ground speed (zero world speed).
            float m = -v * (1f - beta) * T;
            float h00 = 2 * s01 * s01 * s01 - 3 * s01 * s01 + 1, h10 = s01 * s01 * s01 - 2 * s01 * s01 + s01;
            float h01 = -2 * s01 * s01 * s01 + 3 * s01 * s01, h11 = s01 * s01 * s01 - s01 * s01;
            rel = h00 * -A + h10 * m + h01 * A + h11 * m;
            lift = g.stepHeight * MathF.Pow(MathF.Sin(MathF.PI * s01), 0.7f);
            pitch = s01 < 0.3f ? 28f * (1f - s01 / 0.3f) + 10f * s01 / 0.3f : 10f - 22f * (s01 - 0.3f) / 0.7f;
        }
        var world = dir * (hipsTravel + rel) + lateral;
        float ankleY = rig.ankle + lift;
        // Toe-off pivots about the ball of the foot: the heel rises, the toes stay put.
        if (q < beta && pitch > 0f)
        {
            float r = rig.proportions.footLength * 0.7f, rad = pitch * MathF.PI / 180f;
            ankleY += r * MathF.Sin(rad);
            world += Vector3.UnitZ * (r * (1f - MathF.Cos(rad)));
        }
        leg.foot = new Vector3(world.X, ankleY, world.Z);
        leg.ik = 1f;
        leg.footPitch = pitch;
        leg.toe = q < beta && pitch > 0f ? -pitch * 0.8f : 0f;
    }
}
