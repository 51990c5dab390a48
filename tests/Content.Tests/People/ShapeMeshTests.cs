using System.Numerics;
using Cityborne.Content.People.Models;
using Cityborne.Engine;

namespace Cityborne.Content.Tests.People;

/// <summary>Triangles buried inside another closed shape of the same part are left out of its mesh.</summary>
public class ShapeMeshTests
{
    private static Mesh Ellipsoid(float radius, Vector3 at) =>
        new ShapeMesh().Ellipsoid(at, new Vector3(radius), Quaternion.Identity, Paint.Skin, 8, 5).ToMesh("one");

    private static int Triangles(Mesh m) => m.GetTriangles().Length / 3;

    [Fact]
    public void A_shape_inside_another_is_dropped_with_its_vertices_and_the_outer_one_is_kept_whole()
    {
        var outer = Ellipsoid(0.1f, Vector3.Zero);
        var both = new ShapeMesh()
            .Ellipsoid(Vector3.Zero, new Vector3(0.1f), Quaternion.Identity, Paint.Skin, 8, 5)
            .Ellipsoid(new Vector3(0.02f, 0f, 0f), new Vector3(0.03f), Quaternion.Identity, Paint.Eyes, 6, 3)
            .Box(new Vector3(0f, -0.02f, 0f), new Vector3(0.05f, 0.05f, 0.05f), Quaternion.Identity, Paint.Brows)
            .ToMesh("both");
        Assert.Equal(Triangles(outer), Triangles(both));
        Assert.Equal(outer.vertexCount, both.vertexCount);
        Assert.Equal(outer.vertices, both.vertices);
    }

    [Fact]
    public void Shapes_that_overlap_lose_only_what_lies_inside_the_other()
    {
        // Two balls a radius apart: each keeps its far side and loses part of the side inside the other.
        var a = new Vector3(-0.05f, 0f, 0f);
        var b = new Vector3(0.05f, 0f, 0f);
        var pair = new ShapeMesh()
            .Ellipsoid(a, new Vector3(0.1f), Quaternion.Identity, Paint.Skin, 8, 5)
            .Ellipsoid(b, new Vector3(0.1f), Quaternion.Identity, Paint.Hair, 8, 5)
            .ToMesh("pair");
        int one = Triangles(Ellipsoid(0.1f, a));
        Assert.InRange(Triangles(pair), one + 1, 2 * one - 1);
        // Both far sides are still there.
        Assert.True(pair.vertices.Min(v => v.X) < -0.14f && pair.vertices.Max(v => v.X) > 0.14f);
    }

    [Fact]
    public void A_limb_hides_nothing_but_is_hidden_inside_a_shape_and_touching_faces_stay()
    {
        // A ball inside a limb's shaft is kept: a tapered limb need not be convex, so it is not trusted to hide.
        var inLimb = new ShapeMesh()
            .Limb(new Vector3(0f, -0.2f, 0f), new Vector3(0f, 0.2f, 0f), 0.1f, 0.1f, Vector3.UnitX, 1f, (1f, Paint.Jacket))
            .Ellipsoid(Vector3.Zero, new Vector3(0.02f), Quaternion.Identity, Paint.Skin, 6, 3);
        var limbOnly = new ShapeMesh()
            .Limb(new Vector3(0f, -0.2f, 0f), new Vector3(0f, 0.2f, 0f), 0.1f, 0.1f, Vector3.UnitX, 1f, (1f, Paint.Jacket)).ToMesh("limb");
        var ball = new ShapeMesh().Ellipsoid(Vector3.Zero, new Vector3(0.02f), Quaternion.Identity, Paint.Skin, 6, 3).ToMesh("ball");
        Assert.Equal(Triangles(limbOnly) + Triangles(ball), Triangles(inLimb.ToMesh("inLimb")));

        // A short limb inside a box is dropped.
        var boxed = new ShapeMesh()
            .Box(Vector3.Zero, new Vector3(0.4f), Quaternion.Identity, Paint.Hat)
            .Limb(new Vector3(0f, -0.05f, 0f), new Vector3(0f, 0.05f, 0f), 0.03f, 0.03f, Vector3.UnitX, 1f, (1f, Paint.Jacket))
            .ToMesh("boxed");
        Assert.Equal(12, Triangles(boxed));

        // Two boxes sharing a face: the faces lying on each other's surface are not inside, so both stay whole.
        var stacked = new ShapeMesh()
            .Box(Vector3.Zero, new Vector3(0.2f), Quaternion.Identity, Paint.Hat)
            .Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.2f), Quaternion.Identity, Paint.HatShade)
            .ToMesh("stacked");
        Assert.Equal(24, Triangles(stacked));
    }
}
