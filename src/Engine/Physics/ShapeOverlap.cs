using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cityborne.Engine;

/// <summary>
/// Whether two placed shapes overlap. A sphere against a sphere, a capsule or a box is answered in closed form:
/// the trigger pass meets hundreds of such pairs a step, and the general narrow phase costs several times more
/// for them. Everything else goes to the general narrow phase.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(RigidBodyShape a, RigidBodyShape b, in JQuaternion qa, in JQuaternion qb, in JVector pa, in JVector pb)
    {
        if (Sphere(a, qa, pa, out var ca, out float ra) && Simple(b, qb, pb, ca, ra, out bool hit)) return hit;
        if (Sphere(b, qb, pb, out var cb, out float rb) && Simple(a, qa, pa, cb, rb, out hit)) return hit;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    /// <summary>The world centre and radius of a sphere, bare or placed in its body.</summary>
    private static bool Sphere(RigidBodyShape s, in JQuaternion q, in JVector p, out JVector centre, out float radius)
    {
        if (s is SphereShape bare) { centre = p; radius = bare.Radius; return true; }
        if (s is TransformedShape { OriginalShape: SphereShape inner } t)
        {
            centre = p + JVector.Transform(t.Translation, q);
            radius = inner.Radius;
            return true;
        }
        centre = default; radius = 0f;
        return false;
    }

    /// <summary>A sphere against a simple shape; false when the shape is not one of them.</summary>
    private static bool Simple(RigidBodyShape s, in JQuaternion q, in JVector p, in JVector centre, float radius, out bool hit)
    {
        // Our placed shapes are only ever turned and moved (never scaled), so the matrix is a rotation.
        RigidBodyShape inner = s;
        JVector offset = JVector.Zero;
        JMatrix turn = JMatrix.Identity;
        if (s is TransformedShape t) { inner = t.OriginalShape; offset = t.Translation; turn = t.Transformation; }
        switch (inner)
        {
            case SphereShape other:
            {
                float r = radius + other.Radius;
                hit = (p + JVector.Transform(offset, q) - centre).LengthSquared() <= r * r;
                return true;
            }
            case CapsuleShape capsule:
            {
                var mid = p + JVector.Transform(offset, q);
                var half = JVector.Transform(JVector.Transform(new JVector(0f, capsule.Length * 0.5f, 0f), turn), q);
                var d = centre - mid;
                float hh = half.LengthSquared();
                float along = hh > 0f ? Math.Clamp(JVector.Dot(d, half) / hh, -1f, 1f) : 0f;
                float r = radius + capsule.Radius;
                hit = (d - along * half).LengthSquared() <= r * r;
                return true;
            }
            case BoxShape box:
            {
                var local = JVector.TransposedTransform(JVector.ConjugatedTransform(centre - p, q) - offset, turn);
                var h = box.Size * 0.5f;
                float dx = Math.Max(Math.Abs(local.X) - h.X, 0f);
                float dy = Math.Max(Math.Abs(local.Y) - h.Y, 0f);
                float dz = Math.Max(Math.Abs(local.Z) - h.Z, 0f);
                hit = dx * dx + dy * dy + dz * dz <= radius * radius;
                return true;
            }
            default:
                hit = false;
                return false;
        }
    }
}
