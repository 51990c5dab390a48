/*
 * Checks the geometry and material data that renderers draw from: primitive sizes and winding,
 * mesh edits, shader lookup, and named material parameters. Mesh and material tests work on bare
 * objects, while those that create GameObjects open an EngineHost first. Front faces are clockwise
 * throughout, so (b - a) × (c - a) points the way a face looks. The last test covers the split
 * between a material shared by renderers and a renderer's own copy.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public class MeshAndMaterialTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitives_have_their_sizes_and_faces_wound_to_match_their_normals(PrimitiveType type, float x, float y, float z)
    {
        var m = MeshBuilder.Build(type);
        var size = m.bounds.size;
        Assert.Equal(x, size.X, 3); Assert.Equal(y, size.Y, 3); Assert.Equal(z, size.Z, 3);
        var v = m.vertices; var n = m.normals; var t = m.triangles;
        // At least two triangles, so the loop below cannot pass on an empty mesh.
        Assert.True(t.Length >= 6);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product gives the side the winding faces and must agree with the sum of
            // the corner normals. The strict comparison also rejects triangles without area, whose
            // cross product is zero.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{type} triangle {i / 3} is wound against its normals");
        }
    }

    [Fact]
    public void Quad_faces_a_camera_looking_along_z()
    {
        var m = MeshBuilder.Build(PrimitiveType.Quad);
        Assert.All(m.normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void RecalculateNormals_uses_clockwise_front_faces_and_rejects_bad_indices()
    {
        // Going from the origin to +Y to +X, the cross product Y × X is -Z, the normal expected
        // below.
        var m = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX } };
        m.triangles = new[] { 0, 1, 2 };
        m.RecalculateNormals();
        Assert.Equal(-Vector3.UnitZ, m.normals[0]);
        int before = m.version;
        // Index 3 is past the last of three vertices, and the two indices on the next line do not
        // make a whole triangle.
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1, 3 });
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1 });
        // Assigning vertices has to raise the version and refresh the bounds without a further
        // call; the largest coordinates are now (2, 3, 4).
        m.vertices = new[] { Vector3.Zero, new Vector3(2, 3, 4), Vector3.UnitX };
        Assert.True(m.version > before);
        Assert.Equal(new Vector3(2, 3, 4), m.bounds.max);
    }

    [Fact]
    public void CreatePrimitive_builds_a_drawable_object_with_its_collider()
    {
        using var host = new EngineHost();
        var go = GameObject.CreatePrimitive(PrimitiveType.Capsule);
        Assert.NotNull(go.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.NotNull(go.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.NotNull(go.GetComponent<CapsuleCollider>());
        Assert.NotNull(GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<BoxCollider>());
    }

    [Fact]
    public void Material_parameters_round_trip_by_name()
    {
        var m = new Material(Shader.Find("Standard"));
        m.SetFloat("_Glossiness", 0.25f);
        m.SetColor("_TintColor", new Color(0.1f, 0.2f, 0.3f, 0.4f));
        m.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        m.mainTextureScale = new Vector2(2, 3);
        m.mainTextureOffset = new Vector2(0.5f, 0.25f);
        m.EnableKeyword("_EMISSION");
        Assert.Equal(0.25f, m.GetFloat("_Glossiness"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), m.GetColor("_TintColor"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Wind"));
        // Scale and offset share one vector: scale in x and y, offset in z and w.
        Assert.Equal(new Vector4(2, 3, 0.5f, 0.25f), m.GetVector("_MainTex_ST"));
        Assert.True(m.HasProperty("_Wind") && m.HasProperty("_Color") && !m.HasProperty("_Nope"));
        Assert.True(m.IsKeywordEnabled("_EMISSION") && m.isEmissive);
        m.DisableKeyword("_EMISSION");
        Assert.False(m.IsKeywordEnabled("_EMISSION"));
        // A float that was never set reads as 0 instead of throwing.
        Assert.Equal(0f, m.GetFloat("_Missing"));
    }

    [Theory]
    [InlineData("Standard", 1f, false)]
    [InlineData("Standard", 0.5f, true)]
    [InlineData("Transparent", 1f, true)]
    [InlineData("Particles/Additive", 1f, true)]
    [InlineData("Unlit/Color", 1f, false)]
    public void Transparency_comes_from_the_shader_or_the_alpha(string shader, float alpha, bool transparent)
    {
        var m = new Material(Shader.Find(shader)) { color = new Color(1, 1, 1, alpha) };
        Assert.Equal(transparent, m.isTransparent);
        // The queue must agree with the flag, because a blended material left in an opaque queue
        // would be drawn too early.
        Assert.Equal(transparent, m.renderQueue >= RenderQueue.Transparent);
    }

    [Fact]
    public void Unknown_shaders_are_null_so_optional_effects_can_switch_off()
    {
        Assert.Null(Shader.Find("PostEffect/No_Such_Effect"));
        // Two names may lead to one shader instance, so this compares by reference.
        Assert.Same(Shader.standard, Shader.Find("Diffuse"));
    }

    [Fact]
    public void Reading_material_gives_the_renderer_its_own_copy()
    {
        using var host = new EngineHost();
        var shared = Material.Lit(Color.red);
        var a = GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var b = GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared; b.sharedMaterial = shared;
        // Reading material swaps a private copy into this renderer, so the green reaches neither
        // the shared material nor the other cube. Later reads return that same copy, as the last
        // assertion checks.
        a.material.color = Color.green;
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Same(a.material, a.material);
    }
}
