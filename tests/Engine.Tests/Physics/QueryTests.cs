/*
 * Checks the static Physics queries: rays, lines, shape casts and overlaps, with their layer
 * masks, trigger settings and result buffers. Each test places colliders at known spots and
 * queries them directly, without running a physics step first, so new colliders must be visible to
 * queries at once. Expected distances follow from the default shapes, a unit box and a sphere of
 * radius 0.5.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.PhysicsLayer;

public class QueryTests : PhysicsScene
{
    private const int Walls = 8, Water = 4;

    /// <summary>A wall at z = 5 on layer 8, a water trigger volume at z = 3 and a crate on a body at z = 8.</summary>
    private void BuildRow()
    {
        Static<BoxCollider>("Wall", new Vector3(0, 0, 5), Walls).size = new Vector3(4, 4, 1);
        var water = Static<BoxCollider>("Water", new Vector3(0, 0, 3), Water);
        water.size = new Vector3(4, 4, 1);
        water.isTrigger = true;
        var crate = Body<BoxCollider>("Crate", new Vector3(0, 0, 8));
        // Without gravity the crate would stay at z = 8 even if steps were run.
        crate.useGravity = false;
    }

    /// <summary>
    /// The rows peel the line of objects from the front: the water goes when triggers are ignored,
    /// the wall when its layer is also masked out, and a mask for the unused layer 20 leaves
    /// nothing.
    /// </summary>
    public static IEnumerable<object?[]> RayCases() => new[]
    {
        // mask, trigger setting, expected first hit (null: none)
        new object?[] { Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Water" },
        new object?[] { Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "Wall" },
        new object?[] { ~(1 << Walls), QueryTriggerInteraction.Ignore, "Crate" },
        new object?[] { 1 << Walls, QueryTriggerInteraction.Collide, "Wall" },
        new object?[] { 1 << 20, QueryTriggerInteraction.Collide, null },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_respects_mask_and_triggers(int mask, QueryTriggerInteraction q, string? expected)
    {
        BuildRow();
        bool hit = Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var h, 100f, mask, q);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.collider.name);
        Assert.Equal(expected == "Water", h.collider.isTrigger);
        // Near faces lie half a metre before the centres, as the boxes are 1 m deep. The ray
        // starts at z = -10, so the water at 2.5 is hit at distance 12.5.
        float face = expected switch { "Water" => 2.5f, "Wall" => 4.5f, _ => 7.5f };
        Assert.Equal(face + 10f, h.distance, 3);
        Assert.Equal(face, h.point.Z, 3);
        Assert.Equal(-1f, h.normal.Z, 3);
        // Of the three objects only the crate has a Rigidbody, so the hit must report none for the
        // wall and the water.
        Assert.Equal(expected == "Crate", h.rigidbody != null);
        Assert.Same(h.collider.transform, h.transform);
    }

    [Fact]
    public void Global_switch_stops_rays_hitting_triggers()
    {
        BuildRow();
        Physics.queriesHitTriggers = false;
        // This overload passes no trigger setting, so the global switch decides; with the water
        // skipped, the wall is the first hit.
        Assert.True(Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var h));
        Assert.Equal("Wall", h.collider.name);
    }

    [Fact]
    public void All_hits_give_each_collider_once_and_the_buffer_caps_them()
    {
        // Centres run from z = 3 to z = 25 in steps of 2, so the near surfaces are at 2.5, 4.5,
        // 6.5, 8.5 and so on.
        for (int i = 0; i < 12; i++) Static<SphereCollider>("S" + i, new Vector3(0, 0, 3 + i * 2));
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(12, all.Length);
        Assert.Equal(12, all.Select(h => h.collider).Distinct().Count());
        // The hits are sorted here so that the test does not depend on the order RaycastAll
        // returns.
        var sorted = all.OrderBy(h => h.distance).ToArray();
        Assert.Equal("S0", sorted[0].collider.name);
        Assert.Equal(2.5f, sorted[0].distance, 3);

        var buffer = new RaycastHit[10];
        Assert.Equal(10, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), buffer));
        Assert.All(buffer, h => Assert.NotNull(h.collider));
        // Within 8 m lie the surfaces at 2.5, 4.5 and 6.5; the next one, at 8.5, is out of reach.
        // The return value is the number of hits, not the buffer's length.
        Assert.Equal(3, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 8f));
    }

    [Fact]
    public void Unbounded_ray_and_line_test()
    {
        Static<BoxCollider>("Far", new Vector3(0, 0, 5000));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(4999.5f, h.distance, 1);
        // The box's near face is at z = 4999.5, so a line ending at 4000 stops short and one
        // ending at 6000 crosses it.
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 4000)));
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 6000), out var l));
        Assert.Equal("Far", l.collider.name);
    }

    [Fact]
    public void Sphere_cast_hits_the_nearest_and_all_finds_every_one()
    {
        Static<BoxCollider>("Near", new Vector3(0.8f, 0, 4));
        Static<BoxCollider>("Far", new Vector3(0, 0, 10));
        // The ray misses Near; a sphere of 0.5 clips its edge first.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var ray) && ray.collider.name == "Far");
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var h, 50f));
        Assert.Equal("Near", h.collider.name);
        // Near's closest edge is at x = 0.3, z = 3.5. A sphere of radius 0.5 touches it when its
        // centre is sqrt(0.25 - 0.09) = 0.4 before the edge, so the distance is about 3.1.
        Assert.InRange(h.distance, 3.0f, 3.6f);
        var all = Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 50f);
        Assert.Equal(new[] { "Far", "Near" }, all.Select(x => x.collider.name).OrderBy(n => n));
        // The vector holds half extents: 0.5 reaches past Near's edge at x = 0.3, while a box 0.5
        // wide in full would reach only 0.25 and miss it.
        Assert.True(Physics.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, out var b, Quaternion.Identity, 50f));
        Assert.Equal("Near", b.collider.name);
        Assert.True(Physics.CapsuleCast(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.4f, Vector3.UnitZ, out var c, 50f));
        Assert.Equal("Near", c.collider.name);
    }

    [Fact]
    public void Overlaps_find_what_touches_the_volume()
    {
        Static<SphereCollider>("Ball", new Vector3(2, 0, 0));
        Static<BoxCollider>("Block", new Vector3(-2, 0, 0), Walls);
        // Ball and Block both begin 1.5 m from the origin, on opposite sides, so a radius of 1.6
        // reaches both and 1.4 neither. The mask drops Block here.
        Assert.Equal(new[] { "Ball" }, Physics.OverlapSphere(Vector3.Zero, 1.6f, ~(1 << Walls)).Select(c => c.name));
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 1.6f).Length);
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 1.4f));
        Assert.False(Physics.CheckSphere(Vector3.Zero, 3f, 1 << 20));
        var one = new Collider[1];
        // Both colliders are in range, but the count is capped by the array's single slot.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, one));
        Assert.Empty(Physics.OverlapBox(Vector3.Zero, new Vector3(1.2f, 0.1f, 0.1f), Quaternion.Identity));
        Assert.Equal(2, Physics.OverlapBox(Vector3.Zero, new Vector3(1.6f, 0.1f, 0.1f), Quaternion.Identity).Length);
        // Stood upright the same box reaches neither.
        Assert.Empty(Physics.OverlapBox(Vector3.Zero, new Vector3(1.6f, 0.1f, 0.1f), Quat.AngleAxis(90f, Vector3.UnitZ)));
        // The capsule stands at x = 1 and reaches x = 1.6, past Ball's surface at 1.5, while Block
        // ends at x = -1.5, far on the other side.
        Assert.Equal(new[] { "Ball" }, Physics.OverlapCapsule(new Vector3(1, -3, 0), new Vector3(1, 3, 0), 0.6f).Select(c => c.name));
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(1f, float.NaN)]
    public void Bad_input_hits_nothing_and_logs_once(float dirZ, float length)
    {
        Static<BoxCollider>("Wall", new Vector3(0, 0, 5));
        var sink = new CaptureLogSink();
        using var capture = Debug.CaptureOnThisThread(sink);
        for (int i = 0; i < 3; i++) Assert.False(Physics.Raycast(Vector3.Zero, new Vector3(0, 0, dirZ), out _, length));
        // Three identical bad calls must add up to one warning, so a query repeated every frame
        // does not flood the log.
        Assert.Single(sink.Entries, e => e.Type == LogType.Warning);
    }
}
