/*
 * Checks how registered person templates look: the palette colour each sampled part shows, the
 * meshes that models of one build share, and the detail level chosen for a distance. The template
 * tests call PeopleContent.Register on a fresh EngineHost before asking for a template by name.
 * Part then finds a renderer by its mesh's name, and ColourAt follows its uv into the texture. The
 * distance test asks a bare PersonLod instead.
 */
using System.Numerics;
using Cityborne.Content.People;
using Cityborne.Content.People.Models;
using Cityborne.Engine;

namespace Cityborne.Content.Tests.People;

/// <summary>How people are coloured and drawn: palette rows per model, shared meshes, detail levels.</summary>
public class PersonLookTests
{
    public static TheoryData<string> Models() { var d = new TheoryData<string>(); foreach (var s in PeopleCatalog.All) d.Add(s.name); return d; }

    private static GameObject Template(EngineHost host, string model) => host.Templates.Get(model)!;

    /// <summary>
    /// Objects named with a trailing ".R" are passed over, so a mesh used on both sides gives one
    /// renderer. Single throws if none or several remain.
    /// </summary>
    private static MeshRenderer Part(GameObject person, string meshName) =>
        person.GetComponentsInChildren<MeshRenderer>().Single(r => r.GetComponent<MeshFilter>()!.sharedMesh!.name == meshName && !r.gameObject.name.EndsWith(".R"));

    /// <summary>The colour a renderer shows at one of its mesh's vertices: the palette texel its uv lands on.</summary>
    private static Color32 ColourAt(MeshRenderer r, int vertex)
    {
        var uv = r.GetComponent<MeshFilter>()!.sharedMesh!.uv[vertex];
        var st = r.textureScaleOffset;
        // Scale is in X and Y, offset in Z and W. They sit on the renderer, so two models can
        // share a mesh and its uvs yet land on different texels.
        var p = new Vector2(uv.X * st.X + st.Z, uv.Y * st.Y + st.W);
        var tex = (Texture2D)r.sharedMaterial!.mainTexture!;
        return tex.GetPixel32((int)(p.X * tex.width), (int)(p.Y * tex.height));
    }

    [Theory, MemberData(nameof(Models))]
    public void Every_model_shows_its_own_outfit_colours(string model)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        PeopleContent.Register(host);
        var o = PeopleCatalog.Find(model)!.outfit;
        var person = Template(host, model);

        // Boots hide shoes, and a vest hides the top: when boots is null, the shoe colour is
        // expected.
        Assert.Equal((Color32)(o.boots ?? o.shoes), ColourAt(Part(person, "FootMesh"), 0));
        Assert.Equal((Color32)(o.vest ?? o.top), ColourAt(Part(person, "Waist"), 0));
        Assert.Equal((Color32)o.trousers, ColourAt(Part(person, "Pelvis"), 0));
        Assert.Equal((Color32)o.skin, ColourAt(Part(person, "HeadMesh"), 0));
    }

    [Fact]
    public void Models_of_one_build_share_part_meshes_and_coarser_levels_have_fewer_vertices()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        PeopleContent.Register(host);
        var average = PeopleCatalog.All.Where(s => s.build == "Average").Select(s => Template(host, s.name)).ToList();
        // With one model the Distinct checks below would pass trivially.
        Assert.True(average.Count >= 3);
        // Feet and pelvis differ only in colour between these models: one mesh each for all of them.
        Assert.Single(average.Select(p => Part(p, "FootMesh").GetComponent<MeshFilter>()!.sharedMesh).Distinct());
        Assert.Single(average.Select(p => Part(p, "Pelvis").GetComponent<MeshFilter>()!.sharedMesh).Distinct());
        // Different builds keep their own shapes.
        var tall = Template(host, PeopleCatalog.All.First(s => s.build == "Tall").name);
        Assert.NotSame(Part(average[0], "Pelvis").GetComponent<MeshFilter>()!.sharedMesh, Part(tall, "Pelvis").GetComponent<MeshFilter>()!.sharedMesh);

        foreach (var r in average[0].GetComponentsInChildren<MeshFilter>())
        {
            var near = r.sharedMesh!;
            int n = near.vertexCount, f = PersonBuilder.AtDetail(near, ShapeDetail.Far).vertexCount, d = PersonBuilder.AtDetail(near, ShapeDetail.Distant).vertexCount;
            // Equal counts pass, so a part may keep its vertices at a coarser level, but it may
            // not end up empty.
            Assert.True(n >= f && f >= d && d > 0, $"{near.name}: {n} / {f} / {d} vertices");
        }
        var head = Part(average[0], "HeadMesh").GetComponent<MeshFilter>()!.sharedMesh!;
        // The head must lose more than three quarters: from 400 vertices, at most 99 may stay.
        Assert.True(PersonBuilder.AtDetail(head, ShapeDetail.Distant).vertexCount * 4 < head.vertexCount);
    }

    /// <summary>
    /// The current level matters near a boundary: at 25.5 the answer is Distant coming from
    /// Distant, but Far coming from Far. A jump may skip a level, as 30 does from Near.
    /// </summary>
    [Theory]
    [InlineData(10f, ShapeDetail.Near, ShapeDetail.Near)]
    [InlineData(15f, ShapeDetail.Near, ShapeDetail.Far)]
    [InlineData(13.5f, ShapeDetail.Far, ShapeDetail.Far)]     // within the metre of hysteresis
    [InlineData(12.5f, ShapeDetail.Far, ShapeDetail.Near)]
    [InlineData(30f, ShapeDetail.Near, ShapeDetail.Distant)]
    [InlineData(25.5f, ShapeDetail.Distant, ShapeDetail.Distant)]
    [InlineData(25.5f, ShapeDetail.Far, ShapeDetail.Far)]
    [InlineData(20f, ShapeDetail.Distant, ShapeDetail.Far)]
    public void Detail_follows_the_distance_with_a_metre_of_hysteresis(float distance, ShapeDetail now, ShapeDetail expected)
    {
        using var host = new EngineHost();
        var lod = new GameObject("p").AddComponent<PersonLod>();
        Assert.Equal(expected, lod.LevelFor(distance, now));
    }
}
