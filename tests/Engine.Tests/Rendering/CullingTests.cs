/*
 * Checks which renderers a camera keeps and in what order they are drawn, from the six frustum
 * planes up to the finished opaque and transparent lists. The frustum tests share one camera whose
 * numbers can be worked out by hand. The culling tests place cubes in a fresh EngineHost, run
 * CameraCulling.Cull on that host's RenderWorld, then read its lists. The host has to exist before
 * a camera or cube is made, because Cull looks only at the world belonging to that host. Light
 * reach is tested separately on plain boxes and needs no host.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public class CullingTests
{
    /// <summary>
    /// A 90° view has a half-height of z * tan 45° = z at depth z, and the square target makes the
    /// half-width the same. At z = 10 the view therefore spans -10..10 both ways, which is why the
    /// tests probe at 11.
    /// </summary>
    private static Camera LookingAlongZ()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.targetTexture = new RenderTexture(1000, 1000);
        cam.fieldOfView = 90f;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 100f;
        return cam;
    }

    [Fact]
    public void Frustum_planes_point_inwards_in_the_documented_order()
    {
        using var host = new EngineHost();
        var planes = GeometryUtility.CalculateFrustumPlanes(LookingAlongZ());
        var inside = new Vector3(0, 0, 50);
        // A positive distance means the inner side of a plane, so a point within the view must be
        // positive for all of them.
        Assert.All(planes, p => Assert.True(p.GetDistanceToPoint(inside) > 0f));
        // left, right, bottom, top, near, far for a 90° square view: |x| = z and |y| = z are the sides.
        Assert.True(planes[0].GetDistanceToPoint(new Vector3(-11, 0, 10)) < 0f);
        // The right side is x = z, so (11, 0, 10) lies (10 - 11) / √2, about -0.71, from it.
        Assert.True(planes[1].GetDistanceToPoint(new Vector3(11, 0, 10)) < 0f);
        Assert.True(planes[2].GetDistanceToPoint(new Vector3(0, -11, 10)) < 0f);
        Assert.True(planes[3].GetDistanceToPoint(new Vector3(0, 11, 10)) < 0f);
        // The origin is one unit in front of the near plane at z = 1, on its outer side. The exact
        // -1 and 1 hold only if the plane normals have unit length.
        Assert.Equal(-1f, planes[4].GetDistanceToPoint(Vector3.Zero), 3);
        Assert.Equal(1f, planes[5].GetDistanceToPoint(new Vector3(0, 0, 99)), 3);
    }

    /// <summary>
    /// The size is the full edge length. The box at (11, 0, 10) with size 4 has its centre outside,
    /// but it spans x 9..13 and z 8..12, so its corner at x 9, z 12 is inside. The near case spans
    /// z -0.1..1.1 and passes the plane at 1 by only 0.1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50, 2, true)]      // straight ahead
    [InlineData(0, 0, -10, 2, false)]    // behind
    [InlineData(0, 0, 150, 2, false)]    // past the far plane
    [InlineData(-30, 0, 10, 2, false)]   // off to the left
    [InlineData(11, 0, 10, 4, true)]     // straddles the right side
    [InlineData(0, 0, 0.5f, 1.2f, true)] // straddles the near plane
    public void Boxes_are_kept_when_any_part_may_be_inside(float x, float y, float z, float size, bool expected)
    {
        using var host = new EngineHost();
        var planes = GeometryUtility.CalculateFrustumPlanes(LookingAlongZ());
        Assert.Equal(expected, GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(x, y, z), new Vector3(size))));
    }

    /// <summary>Lights (xyz centre, w range) round a 2 m box at the origin; a light reaches it when its sphere touches any part.</summary>
    [Theory]
    [InlineData(0, 0, 0, 0.1f, true)]        // inside
    [InlineData(3, 0, 0, 2.01f, true)]       // a face just within range
    [InlineData(3, 0, 0, 1.99f, false)]      // a face just out of range
    [InlineData(2, 2, 0, 1.5f, true)]        // an edge: 1.41 m away
    [InlineData(2, 2, 2, 1.7f, false)]       // a corner: 1.73 m away, beyond the axis distances
    [InlineData(-2, 2, -2, 1.75f, true)]
    public void A_point_light_reaches_a_box_its_sphere_touches(float x, float y, float z, float range, bool reaches)
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2f));
        // The light under test sits at index 1 between two that are far out of range, so the mask
        // must set the bit matching the light's index and no other.
        Vector4[] lights = [new(50, 0, 0, 1), new(x, y, z, range), new(0, -40, 0, 1)];
        Assert.Equal(reaches ? 0b010 : 0, PointLightReach.Mask(lights, box));
    }

    private static MeshRenderer Cube(Vector3 at, Material m, int layer = 0)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.transform.position = at;
        go.layer = layer;
        var r = go.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = m;
        return r;
    }

    [Fact]
    public void Culling_splits_opaque_batches_from_blended_things_sorted_back_to_front()
    {
        using var host = new EngineHost();
        // Pinned so that the quality level's draw distance cannot change which cubes survive.
        QualitySettings.drawDistanceScale = 1f;
        var cam = LookingAlongZ();
        var red = Material.Lit(Color.red);
        var blue = Material.Lit(Color.blue);
        var glass = new Material(Shader.transparent) { color = new Color(1, 1, 1, 0.5f) };
        var a = Cube(new Vector3(0, 0, 10), red);
        var b = Cube(new Vector3(1, 0, 20), blue);
        // Red again, behind the blue cube: sorting by distance alone would give red, blue, red and
        // split the batch.
        var c = Cube(new Vector3(2, 0, 30), red);
        Cube(new Vector3(0, 0, -10), red);                     // behind
        Cube(new Vector3(0, 0, 15), red, layer: 5);            // masked out below
        var nearGlass = Cube(new Vector3(0, 1, 12), glass);
        var farGlass = Cube(new Vector3(0, 1, 40), glass);
        cam.cullingMask = ~(1 << 5);

        var culling = new CameraCulling();
        culling.Cull(cam, RenderWorld.For(host), frame: 1);

        Assert.Equal(3, culling.opaque.Count);
        // Same material next to each other, so one group can be drawn at once.
        var mats = culling.opaque.Select(i => i.material).ToList();
        Assert.Equal(mats.IndexOf(red) + 1, mats.LastIndexOf(red));
        // Blending needs the farther pane drawn first, so z 40 comes before z 12.
        Assert.Equal(new Renderer[] { farGlass, nearGlass }, culling.transparent.Select(i => i.renderer!).ToArray());
        // Only the cube behind the camera counts as culled; the one on the masked layer is left
        // out of the count.
        Assert.Equal(1, culling.culledCount);

        // Takes the same frame number as the Cull above, since visibility is judged for that
        // frame.
        CameraCulling.UpdateVisibility(RenderWorld.For(host), 1);
        Assert.True(a.isVisible && b.isVisible && c.isVisible);
    }

    [Fact]
    public void Tints_and_texture_offsets_ride_on_the_draw_items_without_splitting_a_batch()
    {
        using var host = new EngineHost();
        QualitySettings.drawDistanceScale = 1f;
        var cam = LookingAlongZ();
        var shared = Material.Lit(Color.white);
        var other = Material.Lit(Color.white);
        var st = new Vector4(1f, 1f, 0f, 0.25f);
        var a = Cube(new Vector3(0, 0, 10), shared); a.tint = Color.red;
        // A different material instance with equal values, placed in depth between the shared
        // ones, so the run below exists only if items are grouped by instance.
        Cube(new Vector3(1, 0, 12), other);
        var b = Cube(new Vector3(2, 0, 14), shared); b.tint = Color.blue; b.textureScaleOffset = st;
        var c = Cube(new Vector3(3, 0, 16), shared);

        var culling = new CameraCulling();
        culling.Cull(cam, RenderWorld.For(host), frame: 1);

        var items = culling.opaque;
        var ofShared = items.Select((item, i) => (item, i)).Where(p => p.item.material == shared).ToList();
        Assert.Equal(3, ofShared.Count);
        // Three items whose first and last positions differ by two leave no room for another
        // between them.
        Assert.Equal(ofShared[0].i + 2, ofShared[2].i); // one run: a single instanced draw
        Assert.Equal(Color.red, items.Single(i => i.renderer == a).tint);
        Assert.Equal(st, items.Single(i => i.renderer == b).textureScaleOffset);
        Assert.Equal(Color.white, items.Single(i => i.renderer == c).tint);
        Assert.Equal(Renderer.IdentityScaleOffset, items.Single(i => i.renderer == c).textureScaleOffset);
    }

    [Fact]
    public void Opaque_groups_draw_nearest_first_within_their_render_queue()
    {
        using var host = new EngineHost();
        QualitySettings.drawDistanceScale = 1f;
        var cam = LookingAlongZ();
        var ground = Material.Lit(Color.green);   // made first: first in material order
        var near = Material.Lit(Color.red);
        var late = Material.Lit(Color.blue);
        // This cube is the nearest of all at z 5, yet its queue must outrank its distance.
        late.renderQueue = RenderQueue.AlphaTest;  // a later queue stays later however near
        Cube(new Vector3(0, 0, 60), ground);
        Cube(new Vector3(0, 0, 10), near);
        Cube(new Vector3(2, 0, 12), near);
        Cube(new Vector3(0, 0, 5), late);

        var culling = new CameraCulling();
        culling.Cull(cam, RenderWorld.For(host), frame: 1);

        var order = culling.opaqueGroups.Select(g => (culling.opaque[g.start].material!, g.count)).ToArray();
        // The near group is led by its cube at z 10 and beats the ground at z 60, although the
        // ground's material was made first.
        Assert.Equal(new[] { (near, 2), (ground, 1), (late, 1) }, order);
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform()
    {
        using var host = new EngineHost();
        var r = Cube(new Vector3(5, 0, 0), Material.Lit(Color.white));
        Assert.Equal(new Vector3(5, 0, 0), r.bounds.center);
        r.transform.localScale = new Vector3(2, 4, 2);
        r.transform.rotation = Quat.Euler(0, 45, 0);
        // Turning about Y leaves the height at 4, while the 2 by 2 footprint seen at 45° widens to
        // its diagonal, 2√2 or about 2.83.
        Assert.Equal(4f, r.bounds.size.Y, 4);
        Assert.Equal(2f * MathF.Sqrt(2f), r.bounds.size.X, 3);
    }
}
