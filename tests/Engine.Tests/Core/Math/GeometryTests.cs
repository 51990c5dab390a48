/*
 * Checks the geometric types against small shapes whose answers can be worked out by hand: boxes,
 * planes, rectangles, rays and transform matrices. Many cases sit on or just beside a boundary,
 * because whether an edge counts as inside is part of the behaviour being fixed. The box tests
 * share UnitBox, and results that may carry rounding go through MathAssert.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Core.Math;

public class GeometryTests
{
    /// <summary>
    /// Built from centre and size, so it spans x -1..1, y 0..2 and z 9..11.
    /// </summary>
    private static readonly Bounds UnitBox = new(new Vector3(0f, 1f, 10f), new Vector3(2f, 2f, 2f));

    /// <summary>
    /// Distances are in world units whatever the length of the direction given: the first row
    /// passes a direction of length 5 and still expects 9. A miss expects distance 0. The diagonal
    /// row covers 4 units in x and 4 in z before it enters, hence 4 * sqrt(2).
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> Rays => new()
    {
        // origin, direction, hit, distance
        { Vector3.Zero, new(0f, 0f, 5f), true, 9f },                   // straight in through the -Z face
        { new(0f, 1f, 20f), Vec3.back, true, 9f },                      // from the far side
        { new(0f, 1f, 10f), Vec3.up, true, 0f },                        // starts inside
        { Vector3.Zero, Vec3.back, false, 0f },                         // box behind the ray
        { new(5f, 1f, 0f), Vec3.forward, false, 0f },                   // parallel, outside the slab
        { new(-5f, 1f, 5f), Vector3.Normalize(new(1f, 0f, 1f)), true, 4f * MathF.Sqrt(2f) }, // diagonal, enters at x = -1
    };

    [Theory, MemberData(nameof(Rays))]
    public void Bounds_IntersectRay(Vector3 origin, Vector3 direction, bool hit, float distance)
    {
        Assert.Equal(hit, UnitBox.IntersectRay(new Ray(origin, direction), out float d));
        MathAssert.Near(distance, d);
    }

    [Fact]
    public void Bounds_containment_encapsulation_and_distance()
    {
        // Works on a copy: the changes to b below must not reach UnitBox, which is used again at
        // the end.
        Bounds b = UnitBox;
        // A point exactly on the corner counts as contained.
        Assert.True(b.Contains(new Vector3(1f, 2f, 11f)));
        Assert.False(b.Contains(new Vector3(1.01f, 2f, 11f)));
        MathAssert.Near(new Vector3(1f, 1f, 10f), b.ClosestPoint(new Vector3(4f, 1f, 10f)));
        // The nearest point has x = 1, so the gap is 3 and its square 9.
        MathAssert.Near(9f, b.SqrDistance(new Vector3(4f, 1f, 10f)));
        Assert.Equal(0f, b.SqrDistance(b.center));

        b.Encapsulate(new Vector3(0f, 5f, 10f));
        MathAssert.Near(new Vector3(-1f, 0f, 9f), b.min);
        MathAssert.Near(new Vector3(1f, 5f, 11f), b.max);
        // The added box spans -0.5..0.5 on each axis, so it lowers the y and z minimum but leaves
        // x at -1.
        b.Encapsulate(new Bounds(new Vector3(0f, 0f, 0f), Vector3.One));
        MathAssert.Near(new Vector3(-1f, -0.5f, -0.5f), b.min);
        // Expand adds to the full size, so 2 moves each face out by 1.
        b.Expand(2f);
        MathAssert.Near(new Vector3(-2f, -1.5f, -1.5f), b.min);

        // Boxes that only touch, here at x = 1, do intersect; moving the centre to 2.1 opens a gap
        // of 0.1.
        Assert.True(UnitBox.Intersects(new Bounds(new Vector3(2f, 1f, 10f), new Vector3(2f, 2f, 2f))));
        Assert.False(UnitBox.Intersects(new Bounds(new Vector3(2.1f, 1f, 10f), new Vector3(2f, 2f, 2f))));
    }

    [Fact]
    public void Plane_distance_side_and_raycast()
    {
        var ground = new Plane(Vec3.up, new Vector3(0f, 2f, 0f));
        // The stored distance is minus the dot product of normal and point, so a plane at height 2
        // has -2 and a point at y = 5 lies 5 - 2 = 3 above it.
        Assert.Equal(-2f, ground.distance);
        Assert.Equal(3f, ground.GetDistanceToPoint(new Vector3(7f, 5f, 1f)));
        Assert.True(ground.GetSide(new Vector3(0f, 3f, 0f)));
        Assert.False(ground.GetSide(Vector3.Zero));

        Assert.True(ground.Raycast(new Ray(new Vector3(0f, 10f, 0f), Vec3.down), out float enter));
        MathAssert.Near(8f, enter);
        // Pointing away, the ray's line meets the plane behind the origin: the call returns false
        // but still reports a negative enter. A parallel ray is also false.
        Assert.False(ground.Raycast(new Ray(new Vector3(0f, 10f, 0f), Vec3.up), out enter));
        Assert.True(enter < 0f);
        Assert.False(ground.Raycast(new Ray(new Vector3(0f, 10f, 0f), Vec3.right), out _));
    }

    [Fact]
    public void TestPlanesAABB_rejects_boxes_fully_outside_any_plane()
    {
        // Slab 0 <= x <= 10 with inward normals.
        Plane[] slab = { new(Vec3.right, Vector3.Zero), new(Vec3.left, new Vector3(10f, 0f, 0f)) };
        Assert.True(GeometryUtility.TestPlanesAABB(slab, new Bounds(new Vector3(5f, 0f, 0f), Vector3.One)));
        // With a half size of 0.5, a centre at -0.4 still reaches x = 0.1 inside the slab, while
        // -0.6 reaches only -0.1.
        Assert.True(GeometryUtility.TestPlanesAABB(slab, new Bounds(new Vector3(-0.4f, 0f, 0f), Vector3.One)));
        Assert.False(GeometryUtility.TestPlanesAABB(slab, new Bounds(new Vector3(-0.6f, 0f, 0f), Vector3.One)));
        Assert.False(GeometryUtility.TestPlanesAABB(slab, new Bounds(new Vector3(11f, 0f, 0f), Vector3.One)));
    }

    [Fact]
    public void Rect_edges_contains_and_overlaps()
    {
        Rect r = Rect.MinMaxRect(1f, 2f, 5f, 4f);
        Assert.Equal(new Rect(1f, 2f, 4f, 2f), r);
        Assert.Equal(new Vector2(3f, 3f), r.center);
        // The minimum edges belong to the rectangle and the maximum edges do not, so x = 5 is
        // outside.
        Assert.True(r.Contains(new Vector2(1f, 2f)));
        Assert.False(r.Contains(new Vector2(5f, 3f)));
        Assert.True(r.Overlaps(new Rect(4f, 3f, 5f, 5f)));
        // Sharing just the edge x = 5 is not an overlap, unlike touching Bounds.
        Assert.False(r.Overlaps(new Rect(5f, 2f, 1f, 1f)));

        // Setting xMin moves the left edge alone: the right edge stays at 5 and the width grows
        // from 4 to 5.
        r.xMin = 0f;
        Assert.Equal(5f, r.xMax);
        Assert.Equal(5f, r.width);
    }

    [Fact]
    public void Ray_keeps_direction_unit()
    {
        // The direction is normalized on construction, so GetPoint(2) moves 2 units and not 8.
        var ray = new Ray(Vector3.One, new Vector3(0f, 0f, 4f));
        Assert.Equal(Vec3.forward, ray.direction);
        Assert.Equal(new Vector3(1f, 1f, 3f), ray.GetPoint(2f));
    }

    [Fact]
    public void TRS_scales_then_rotates_then_translates()
    {
        Matrix4x4 m = Matrices.TRS(new Vector3(10f, 0f, 0f), Quat.Euler(0f, 90f, 0f), new Vector3(2f, 2f, 2f));
        // Forward is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and then moved to x = 12.
        // MultiplyVector leaves out the translation and gives x = 2.
        MathAssert.Near(new Vector3(12f, 0f, 0f), Matrices.MultiplyPoint(m, Vec3.forward));
        MathAssert.Near(new Vector3(12f, 0f, 0f), Matrices.MultiplyPoint3x4(m, Vec3.forward));
        MathAssert.Near(new Vector3(2f, 0f, 0f), Matrices.MultiplyVector(m, Vec3.forward));

        Assert.True(Matrices.Decompose(m, out Vector3 p, out Quaternion q, out Vector3 s));
        MathAssert.Near(new Vector3(10f, 0f, 0f), p);
        MathAssert.SameRotation(Quat.Euler(0f, 90f, 0f), q);
        MathAssert.Near(new Vector3(2f, 2f, 2f), s);
        MathAssert.Near(Vec3.forward, Matrices.MultiplyPoint(Matrices.Inverse(m), new Vector3(12f, 0f, 0f)));
    }
}
