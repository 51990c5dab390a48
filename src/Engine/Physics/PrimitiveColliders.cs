/*
 * Turns collider dimensions authored in local space into solver shapes and into rough volumes. A
 * setter that changes a value calls ShapeChanged, and BuildShapes then works from the current
 * fields, multiplied by the frame's scale. MassEstimate returns a volume and a local centre, which
 * Rigidbody.ComputeCenterOfMass uses as weights. Box, sphere and capsule sizes pass through
 * ShapeSize on their way to the solver, while their estimates keep a true zero, so a collider
 * without volume adds no weight.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Cityborne.Engine;

internal static class ShapeSize
{
    // The solver rejects empty shapes; a zero-sized collider becomes a speck.
    public const float Min = 1e-4f;
    /// <summary>
    /// Takes the magnitude first, so a mirrored scale gives a positive size: -2 becomes 2 and 0
    /// becomes 0.0001.
    /// </summary>
    public static float Clamp(float v) => Math.Max(Min, MathF.Abs(v));
    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

public sealed class BoxCollider : Collider
{
    [Authored] private Vector3 centerValue;
    [Authored] private Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { if (centerValue == value) return; centerValue = value; ShapeChanged(); } }
    /// <summary>Full size along the local axes.</summary>
    public Vector3 size { get => sizeValue; set { if (sizeValue == value) return; sizeValue = value; ShapeChanged(); } }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var s = sizeValue * frame.scale;
        // Sizes lose their sign but the centre keeps the scale's sign: with scale (-1, 1, 1) a
        // centre of (1, 0, 0) moves to (-1, 0, 0), so the offset is mirrored with the object.
        into.Add(frame.Place(new BoxShape(ShapeSize.Clamp(s.X), ShapeSize.Clamp(s.Y), ShapeSize.Clamp(s.Z)), centerValue * frame.scale, Quaternion.Identity));
    }

    internal override (float, Vector3) MassEstimate(Vector3 scale)
    {
        var s = ShapeSize.Abs(sizeValue * scale);
        return (s.X * s.Y * s.Z, centerValue * scale);
    }
}

public sealed class SphereCollider : Collider
{
    [Authored] private Vector3 centerValue;
    [Authored] private float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { if (centerValue == value) return; centerValue = value; ShapeChanged(); } }
    /// <summary>Scaled by the largest axis of the object's scale.</summary>
    public float radius { get => radiusValue; set { if (radiusValue == value) return; radiusValue = value; ShapeChanged(); } }

    /// <summary>
    /// A sphere cannot be stretched, so the largest magnitude wins: scale (1, -3, 2) gives 3.
    /// </summary>
    private static float ScaleOf(Vector3 s) => Math.Max(MathF.Abs(s.X), Math.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into) =>
        into.Add(frame.Place(new SphereShape(ShapeSize.Clamp(radiusValue * ScaleOf(frame.scale))), centerValue * frame.scale, Quaternion.Identity));

    internal override (float, Vector3) MassEstimate(Vector3 scale)
    {
        float r = MathF.Abs(radiusValue * ScaleOf(scale));
        // Sphere volume, with 4π/3 written out as 4.18879.
        return (4.18879f * r * r * r, centerValue * scale);
    }
}

/// <summary>
/// A capsule along local X (0), Y (1) or Z (2). <see cref="height"/> is end to end, hemispheres included.
/// The axis can be switched at run time; the body keeps its pose and velocity.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Authored] private Vector3 centerValue;
    [Authored] private float radiusValue = 0.5f;
    [Authored] private float heightValue = 2f;
    [Authored] private int directionValue = 1;

    public Vector3 center { get => centerValue; set { if (centerValue == value) return; centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { if (radiusValue == value) return; radiusValue = value; ShapeChanged(); } }
    public float height { get => heightValue; set { if (heightValue == value) return; heightValue = value; ShapeChanged(); } }

    public int direction
    {
        get => directionValue;
        set
        {
            // Checked before the equality test and before any write, so a rejected value leaves
            // the collider as it was.
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "capsule direction is 0 (X), 1 (Y) or 2 (Z)");
            if (directionValue == value) return;
            directionValue = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Height follows the scale along the capsule's axis, and radius follows the larger of the
    /// other two. With direction 1, radius 0.5, height 2 and scale (1, 3, 2), the result is radius
    /// 1 and height 6.
    /// </summary>
    private (float radius, float height) Scaled(Vector3 s)
    {
        s = ShapeSize.Abs(s);
        float axis = directionValue == 0 ? s.X : directionValue == 1 ? s.Y : s.Z;
        float across = directionValue == 0 ? Math.Max(s.Y, s.Z) : directionValue == 1 ? Math.Max(s.X, s.Z) : Math.Max(s.X, s.Y);
        return (MathF.Abs(radiusValue) * across, MathF.Abs(heightValue) * axis);
    }

    // The solver's capsule runs along Y and its length is the straight part only.
    private Quaternion Turn => directionValue switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var (r, h) = Scaled(frame.scale);
        r = ShapeSize.Clamp(r);
        // Removes both hemispheres from the end-to-end height: radius 0.5 and height 2 leave 1. A
        // height below the diameter would go negative, so it is held at the minimum and the
        // capsule is nearly a sphere.
        float straight = Math.Max(ShapeSize.Min, h - 2f * r);
        into.Add(frame.Place(new CapsuleShape(r, straight), centerValue * frame.scale, Turn));
    }

    internal override (float, Vector3) MassEstimate(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        // The floor is zero here, so a capsule shorter than its diameter is estimated as just the
        // sphere.
        float straight = Math.Max(0f, h - 2f * r);
        return (MathF.PI * r * r * straight + 4.18879f * r * r * r, centerValue * scale);
    }
}

/// <summary>
/// A triangle mesh. Concave meshes are static only (on a body they collide as their convex hull,
/// the same as <see cref="convex"/>). Feed it with <see cref="SetTriangles"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Authored] private Vector3[] vertices = Array.Empty<Vector3>();
    [Authored] private int[] triangles = Array.Empty<int>();
    [Authored] private bool convexFlag;

    public bool convex { get => convexFlag; set { if (convexFlag == value) return; convexFlag = value; ShapeChanged(); } }
    public int triangleCount => triangles.Length / 3;
    /// <summary>
    /// Hands out the stored array itself; writing into it would change the mesh without calling
    /// ShapeChanged.
    /// </summary>
    internal Vector3[] LocalVertices => vertices;
    internal int[] LocalTriangles => triangles;

    /// <summary>Vertices in the object's local space, three indices per triangle.</summary>
    public void SetTriangles(Vector3[] meshVertices, int[] meshTriangles)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshTriangles);
        if (meshTriangles.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(meshTriangles));
        // The unsigned cast turns a negative index into a huge number, so one comparison rejects
        // both ends of the range.
        foreach (var i in meshTriangles)
            if ((uint)i >= (uint)meshVertices.Length) throw new ArgumentOutOfRangeException(nameof(meshTriangles), i, "index outside the vertex array");
        // Copies are stored only after the checks pass, so a rejected call keeps the old mesh and
        // later edits to the caller's arrays have no effect here.
        vertices = (Vector3[])meshVertices.Clone();
        triangles = (int[])meshTriangles.Clone();
        ShapeChanged();
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        if (triangles.Length == 0) return;
        var placed = new Jitter2.LinearMath.JVector[vertices.Length];
        // Vertices are scaled and moved into the body's frame one by one, so the shapes below are
        // added without frame.Place.
        for (int i = 0; i < vertices.Length; i++) placed[i] = frame.ToBody(vertices[i] * frame.scale);
        bool onBody = body?.rb != null;
        if (convexFlag || onBody)
        {
            // The hull is built from the vertices alone; the triangle list plays no part in it.
            into.Add(new PointCloudShape(placed));
            return;
        }
        // Triangles without area are left out, and the rest become separate shapes.
        var mesh = Jitter2.Collision.Shapes.TriangleMesh.Create(placed, triangles, ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }

    internal override (float, Vector3) MassEstimate(Vector3 scale)
    {
        if (vertices.Length == 0) return (0f, Vector3.Zero);
        // Starts at the first vertex with zero size, so the origin is not drawn into the box.
        var b = new Bounds(vertices[0] * scale, Vector3.Zero);
        foreach (var v in vertices) b.Encapsulate(v * scale);
        var s = b.size;
        // Uses the bounding box as the volume. The floor lets a flat mesh still count: 10 by 0 by
        // 10 gives 1e-6, not 0.
        return (Math.Max(s.X * s.Y * s.Z, 1e-6f), b.center);
    }
}
