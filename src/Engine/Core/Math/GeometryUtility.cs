namespace Cityborne.Engine;

/// <summary>Geometry tests shared by culling and queries.</summary>
public static partial class GeometryUtility
{
    /// <summary>
    /// False when the box lies wholly on the negative side of any plane. Normals point inwards,
    /// so a frustum's planes give "possibly visible" (conservative at corners).
    /// </summary>
    public static bool TestPlanesAABB(Plane[] planes, Bounds bounds)
    {
        foreach (Plane p in planes)
        {
            System.Numerics.Vector3 n = p.normal;
            float reach = MathF.Abs(n.X) * bounds.extents.X + MathF.Abs(n.Y) * bounds.extents.Y + MathF.Abs(n.Z) * bounds.extents.Z;
            if (p.GetDistanceToPoint(bounds.center) + reach < 0f) return false;
        }
        return true;
    }
}
