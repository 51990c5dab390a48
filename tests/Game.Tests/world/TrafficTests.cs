/*
 * Checks the traffic code: the sector grid round the player, the road graph and its text form,
 * lane geometry, weighted prefab draws, traffic lights, pedestrians and drivers. Tests that need
 * engine objects first make a host, a TrafficHost or an NpcFixture, because objects, game time and
 * the log belong to it. They then build a small scene by hand, move game time on in 0.02 s steps
 * and compare the outcome with numbers that can be worked out on paper. Tests of pure geometry or
 * text reading use plain RoadPoint objects and no host. Disposing the host ends the scene, so a
 * test must not use its objects afterwards.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Traffic;
using Game.Enemy;
using Game.Character.CharacterController;

namespace Cityborne.Game.Tests.world;

/// <summary>A host with a fixed step, its log captured, for the traffic's pieces.</summary>
public sealed class TrafficHost : IDisposable
{
    /// <summary>
    /// Seconds of game time per step. Tests that read the clock can be exact only to about one
    /// step, hence their rounding and tolerances.
    /// </summary>
    public const float Dt = 0.02f;
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    public readonly CaptureLogSink Logs = new();
    private readonly IDisposable logs;

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the capture starts.
    /// The capture covers this thread, the one the test also steps on.
    /// </summary>
    public TrafficHost() { logs = Debug.CaptureOnThisThread(Logs); }

    public void Step(float seconds)
    {
        // The small margin absorbs rounding in the running sum: 0.1 s must give five steps, and
        // without it a sum a hair under 0.1 would add a sixth.
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) Host.Step(Dt);
    }

    /// <summary>A 10 × 10 grid of 100 m sectors round the origin following its own viewer.</summary>
    public (SectorManager sectors, Transform viewer) Sectors(Vector3 viewerAt)
    {
        var viewer = new GameObject("Viewer").transform;
        viewer.position = viewerAt;
        // The grid's size and place are not set here, so the sector numbers expected below rest on
        // SectorManager's defaults. Changing those breaks the numbers, not the logic.
        var sectors = new GameObject("Sectors").AddComponent<SectorManager>();
        sectors.Viewer = viewer;
        return (sectors, viewer);
    }

    public void Dispose()
    {
        // The host goes first, while the capture is still open, so that anything logged during its
        // teardown still lands in Logs.
        Host.Dispose();
        logs.Dispose();
    }
}

public class SectorGridTests
{
    /// <summary>
    /// A sector's number is row × 10 + column, with columns along x and rows along z, both counted
    /// from -500 m. So (-450, -350) is column 0, row 1, sector 10. The lower edge belongs to the
    /// grid and the upper edge does not; outside it the answer is -1.
    /// </summary>
    [Theory]
    [InlineData(-500f, -500f, 0)]
    [InlineData(499.9f, 499.9f, 99)]
    [InlineData(500f, 0f, -1)]
    [InlineData(-500.1f, 0f, -1)]
    [InlineData(-450f, -350f, 10)]
    public void A_position_falls_in_its_sector_and_the_far_edge_is_outside(float x, float z, int sector)
    {
        using var h = new TrafficHost();
        var (s, _) = h.Sectors(Vector3.Zero);
        Assert.Equal(sector, s.GetSector(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void Neighbour_blocks_list_the_columns_outer_and_the_centre_last()
    {
        using var h = new TrafficHost();
        var (s, _) = h.Sectors(Vector3.Zero);
        // Sector 0 is a corner: columns -1 and rows -1 fall away, leaving 10 from its own column,
        // 1 and 11 from the next, then itself. Order matters here, as the lists are compared
        // element by element.
        Assert.Equal([10, 1, 11, 0], s.GetAroundSectors(0));
        Assert.Equal([4, 14, 15, 6, 16, 5], s.GetAroundSectors(5));
        Assert.Equal([44, 54, 64, 45, 65, 46, 56, 66, 55], s.GetAroundSectors(55));
        // Numbers off the grid give an empty list, so a caller may pass on the -1 that GetSector
        // returns.
        Assert.Empty(s.GetAroundSectors(-1));
        Assert.Empty(s.GetAroundSectors(100));
    }

    [Fact]
    public void Listeners_hear_only_a_change_of_sector_and_at_speed_the_block_ahead_comes_on()
    {
        using var h = new TrafficHost();
        var (s, viewer) = h.Sectors(new Vector3(50f, 0f, 50f)); // sector 55
        var on = new List<int[]>();
        var off = new List<int[]>();
        s.AddOnActivateListener(a => on.Add(a));
        s.AddOnDeactivateListener(a => off.Add(a));
        // Seven seconds span several 2 s updates. With the viewer standing still none of them may
        // report anything, not even the starting block.
        h.Step(7f);
        Assert.Empty(on);
        Assert.Empty(off);
        var all = s.GetAllActiveSectors();
        // Nine sectors round 55, plus one more entry: with no look-ahead the current sector stands
        // in for the extra ones, so 55 appears twice at the end.
        Assert.Equal(10, all.Length);
        Assert.Equal([55, 55], all[^2..]);

        // 20 m/s along +x: the next update (period 2 s standing) finds the viewer in sector 56.
        for (int i = 0; i < 150 && on.Count == 0; i++)
        {
            // Sector 56 starts at x = 100, 50 m away, which takes 2.5 s or 125 steps. The limit of
            // 150 steps lets the test fail instead of looping for ever.
            viewer.position += new Vector3(20f * TrafficHost.Dt, 0f, 0f);
            h.Host.Step(TrafficHost.Dt);
        }
        Assert.Single(on);
        // The block round 56 adds the column 47, 57, 67, and the look-ahead block round 57 adds
        // 48, 58, 68. Sectors that were already active are not announced again. Both lists are
        // sorted because their order is not under test.
        Assert.Equal([47, 48, 57, 58, 67, 68], on[0].Order());
        Assert.Equal([44, 54, 64], off[0].Order());
        Assert.True(s.IsExtraSectors());
        // Twice the 100 m sector while the look-ahead is on; the teleport test shows it at 100
        // without.
        Assert.Equal(200f, s.DynamicSectorSize);
        Assert.True(s.IsInActiveSector(s.GetSectorCenter(58)));
        Assert.False(s.IsInActiveSector(s.GetSectorCenter(54)));
    }

    [Fact]
    public void A_teleport_switches_to_the_blocks_round_the_new_place_with_no_look_ahead()
    {
        using var h = new TrafficHost();
        var (s, viewer) = h.Sectors(new Vector3(50f, 0f, 50f)); // sector 55
        // Gives the manager a few frames at the old place, so that what follows is a jump and not
        // its starting position.
        h.Step(0.1f);
        viewer.position = new Vector3(-250f, 0f, 50f); // sector 52, 300 m in one update
        // Longer than the 2 s update period, so at least one update sees the new place. Taken as
        // speed, 300 m in one update would be 150 m/s and call for a look-ahead, which must not
        // happen.
        h.Step(2.5f);
        Assert.False(s.IsExtraSectors());
        Assert.Equal(100f, s.DynamicSectorSize);
        // Distinct removes the repeated centre sector, which GetAroundSectors lists once.
        Assert.Equal(s.GetAroundSectors(52).Order(), s.GetAllActiveSectors().Distinct().Order());
    }

    [Fact]
    public void A_viewer_out_at_sea_keeps_the_nearest_edge_of_the_city_and_nothing_outside_is_active()
    {
        using var h = new TrafficHost();
        var (s, viewer) = h.Sectors(new Vector3(-450f, 0f, 0f));
        h.Step(0.1f);
        // Off the grid to the west, level with row 5. The nearest sector is 50, centred on x =
        // -450, and it must stay active, while the viewer's own position has no sector and the far
        // side of the grid stays off.
        viewer.position = new Vector3(-2000f, 0f, 20f);
        h.Step(2.5f);
        Assert.True(s.IsInActiveSector(new Vector3(-450f, 0f, 20f)));
        Assert.False(s.IsInActiveSector(new Vector3(-2000f, 0f, 20f)));
        Assert.False(s.IsInActiveSector(new Vector3(450f, 0f, 20f)));
    }

    [Fact]
    public void Fast_spawn_area_remembers_the_player_for_a_second_per_host()
    {
        using var h = new TrafficHost();
        // Game time and the stamp both start at 0, and that must not read as a player seen just
        // now.
        Assert.False(FastSpawnArea.PlayerInArea);
        h.Step(1f);
        FastSpawnArea.lastTimeTriggerStay = Time.time;
        h.Step(0.5f);
        Assert.True(FastSpawnArea.PlayerInArea);
        // Now 1.1 s after the stamp, past the one second it is good for.
        h.Step(0.6f);
        Assert.False(FastSpawnArea.PlayerInArea);
        // The stamp is reached through a static member but kept per host: a second host reads 0
        // while the first is still alive.
        using var other = new TrafficHost();
        Assert.Equal(0f, FastSpawnArea.lastTimeTriggerStay);
    }
}

public class RoadGraphTests
{
    private static Node2 Node(Vector3 at, int lanes = 1)
    {
        var go = GameObject.CreateTemplate("Node");
        go.transform.position = at;
        var n = go.AddComponent<Node2>();
        n.LineCount = lanes;
        return n;
    }

    [Fact]
    public void Cure_gives_every_link_its_reverse_and_drops_self_and_missing_links()
    {
        using var h = new TrafficHost();
        var a = Node(Vector3.Zero);
        var b = Node(new Vector3(10f, 0f, 0f));
        // One good link in one direction only, one from a node to itself and one that leads
        // nowhere. Curing keeps the first, drops the other two and gives b a link back with the
        // same 1.5 spacer.
        NodeHelper.Link(a, b, 1.5f);
        NodeHelper.Link(a, a);
        a.NodeLinks.Add(new NodeLink());
        RoadMapPreprocessor.CureNodes([a, b]);
        Assert.Equal([b], a.GetLinkedNodesList());
        Assert.Equal(1.5f, NodeHelper.FindLink(b.NodeLinks, a)!.SpacerLineWidth);
    }

    /// <summary>
    /// The number of pieces is the length over 50, rounded up: 50 m stays whole, 50.1 m becomes two
    /// pieces of 25.05 m and 120 m three of 40 m.
    /// </summary>
    [Theory]
    [InlineData(50f, 0)]
    [InlineData(50.1f, 1)]
    [InlineData(120f, 2)]
    public void Segments_over_50_m_split_into_equal_two_way_pieces(float length, int inserted)
    {
        using var h = new TrafficHost();
        var a = Node(Vector3.Zero, 2);
        var b = Node(new Vector3(length, 0f, 0f), 2);
        NodeHelper.Link(a, b, 1f);
        // Link made only a to b. Curing adds the way back, which the two-way check below relies
        // on.
        RoadMapPreprocessor.CureNodes([a, b]);
        var pre = GameObject.CreateTemplate("Pre").AddComponent<RoadMapPreprocessor>();
        var points = RoadGraphText.Read(pre.PrebuildRoadPoints([a, b]));
        Assert.Equal(2 + inserted, points.Length);
        foreach (var p in points)
            foreach (var l in p.RoadLinks)
            {
                Assert.Equal(length / (inserted + 1), Vector3.Distance(p.Point, l.Link!.Point), 3);
                Assert.Contains(l.Link.RoadLinks, back => ReferenceEquals(back.Link, p));
                Assert.Equal(1f, l.SpacerLineWidth);
            }
        // The two original nodes come first in the array, so skipping them leaves the inserted
        // points, which carry no speed limit of their own.
        Assert.All(points.Skip(2), p => Assert.Equal(RoadPoint.NoSpeedLimit, p.SpeedLimit));
    }

    [Fact]
    public void The_text_shares_points_writes_no_infinity_and_nests_deep_without_running_out_of_stack()
    {
        // A chain of 20000 points: written depth first, it nests 20000 levels deep.
        var chain = Enumerable.Range(0, 20000).Select(i => new RoadPoint { Point = new Vector3(i * 10f, 0f, 0f) }).ToArray();
        // Links run both ways, the one back first. Point 0 has only the link forward, which is why
        // its RoadLinks[0] is point 1 below. A reader or writer that called itself per level could
        // exhaust the stack, which in .NET ends the whole process and not just the test.
        for (int i = 0; i < chain.Length; i++)
        {
            var links = new List<RoadLink>();
            if (i > 0) links.Add(new RoadLink { Link = chain[i - 1] });
            if (i + 1 < chain.Length) links.Add(new RoadLink { Link = chain[i + 1] });
            chain[i].RoadLinks = [.. links];
        }
        // JSON has no number for infinity, so the writer puts the largest float in its place.
        chain[0].SpeedLimit = float.PositiveInfinity;
        var text = RoadGraphText.Write(chain);
        Assert.Contains("\"SpeedLimit\":3.4028235E+38", text);
        Assert.DoesNotContain("Infinity", text);
        var back = RoadGraphText.Read(text);
        Assert.Equal(chain.Length, back.Length);
        var a = back[0];
        var b = a.RoadLinks[0].Link!;
        // Same, not Equal: a point met by several routes must come back as one object, or changes
        // made through one link would not be seen through another.
        Assert.Same(b, back[1]);
        Assert.Same(a, b.RoadLinks.First(l => ReferenceEquals(l.Link, a)).Link);
    }

    /// <summary>
    /// A point is written in full where it is first met, under an $id, and afterwards only as a
    /// $ref. Point 2 is first met inside point 1's link, so the array's second element is just a
    /// reference. Head leaves the outer object open, and the text after it must close it.
    /// </summary>
    private const string Head = "{\"$type\":\"Game.Traffic.RoadPoint[]\",\"$content\":";

    // Two points, two lanes, 50 km/h, linked both ways with a 1.5 m spacer: as written, and as other writers may put it.
    public static TheoryData<string> SameTwoPoints => new()
    {
        Head + "[{\"$id\":\"1\",\"Point\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},\"RoadLinks\":[{\"Link\":{\"$id\":\"2\",\"Point\":{\"x\":10.0,\"y\":0.0,\"z\":0.0},\"RoadLinks\":[{\"Link\":{\"$ref\":\"1\"},\"SpacerLineWidth\":1.5,\"IsDebug\":false}],\"LineCount\":2,\"SpeedLimit\":50.0},\"SpacerLineWidth\":1.5,\"IsDebug\":false}],\"LineCount\":2,\"SpeedLimit\":50.0},{\"$ref\":\"2\"}]}",
        // Fields in another order, whole numbers, the content before the type.
        "{\"$content\":[{\"$id\":\"1\",\"SpeedLimit\":50,\"LineCount\":2,\"RoadLinks\":[{\"SpacerLineWidth\":1.5,\"Link\":{\"$id\":\"2\",\"SpeedLimit\":50,\"RoadLinks\":[{\"SpacerLineWidth\":1.5,\"Link\":{\"$ref\":\"1\"}}],\"LineCount\":2,\"Point\":{\"z\":0,\"y\":0,\"x\":10}}}],\"Point\":{\"z\":0,\"x\":0,\"y\":0}},{\"$ref\":\"2\"}],\"$type\":\"Game.Traffic.RoadPoint[]\"}",
        // Fields nobody reads, nested deep, and a reference carrying fields of its own.
        "{\"Note\":{\"a\":[1,{\"b\":[]}]},\"$type\":\"Game.Traffic.RoadPoint[]\",\"$content\":[{\"$id\":\"1\",\"Name\":\"a\",\"Point\":{\"x\":0,\"y\":0,\"z\":0,\"w\":{\"q\":1}},\"Tags\":[{\"Link\":{\"$ref\":\"9\"}}],\"RoadLinks\":[{\"Link\":{\"$id\":\"2\",\"Point\":{\"x\":10,\"y\":0,\"z\":0},\"RoadLinks\":[{\"Link\":{\"$ref\":\"1\",\"Point\":{\"x\":5}},\"SpacerLineWidth\":1.5,\"Extra\":[[]]}],\"LineCount\":2,\"SpeedLimit\":50},\"SpacerLineWidth\":1.5}],\"LineCount\":2,\"SpeedLimit\":50},{\"$ref\":\"2\",\"RoadLinks\":[]}]}",
    };

    [Theory]
    [MemberData(nameof(SameTwoPoints))]
    public void A_text_reads_the_same_whatever_order_its_fields_come_in_and_whatever_else_it_holds(string text)
    {
        var back = RoadGraphText.Read(text);
        Assert.Equal(2, back.Length);
        var (a, b) = (back[0], back[1]);
        // In the third text the reference to point 1 carries x = 5, which must not move that
        // point, and the unknown id 9 sits inside a field nobody reads, so it must do no harm.
        Assert.Equal([Vector3.Zero, new Vector3(10f, 0f, 0f)], back.Select(p => p.Point));
        Assert.All(back, p => Assert.Equal((2, 50f), (p.LineCount, p.SpeedLimit)));
        Assert.Same(b, Assert.Single(a.RoadLinks).Link);
        Assert.Same(a, Assert.Single(b.RoadLinks).Link);
        Assert.All(back, p => Assert.Equal(1.5f, p.RoadLinks[0].SpacerLineWidth));
    }

    /// <summary>
    /// A foreign type name, a bare array, a reference to an id that is never defined and a text cut
    /// off in the middle must all end in an empty graph and a log entry, not in an exception.
    /// </summary>
    public static TheoryData<string> Damaged => new()
    {
        "{\"$type\":\"System.Diagnostics.Process\",\"$content\":[]}",
        "[1,2,3]",
        "{\"$type\":\"Game.Traffic.RoadPoint[]\",\"$content\":[{\"$ref\":\"9\"}]}",
        "{\"$type\":\"Game.Traffic.RoadPoint[]\",\"$content\":[{\"Point\":",
        "",
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_text_is_logged_by_name_and_leaves_its_graph_empty(string text)
    {
        using var h = new TrafficHost();
        // The log entry must name the asset, so that someone can find the bad one. The second
        // argument is used only when there is no asset, and is then logged word for word.
        Assert.Empty(TrafficManager.Load(new TextAsset("Traffic/Bad", text), "missing"));
        Assert.Contains(h.Logs.Entries, e => e.Message.Contains("Traffic/Bad"));
        Assert.Empty(TrafficManager.Load(null, "Missing SerializedMapForVehicle"));
        Assert.Contains(h.Logs.Entries, e => e.Message == "Missing SerializedMapForVehicle");
    }

    [Fact]
    public void Loading_repairs_what_traffic_relies_on_with_one_warning()
    {
        using var h = new TrafficHost();
        // The faults are a lane count of 0, a negative limit, a link from a to itself, a link to a
        // point that will have no valid position, and no link back from b.
        var a = new RoadPoint { Point = Vector3.Zero, LineCount = 0, SpeedLimit = -5f };
        var b = new RoadPoint { Point = new Vector3(10f, 0f, 0f), SpeedLimit = 777f };
        var stray = new RoadPoint { Point = new Vector3(12345f, 0f, 0f) };
        a.RoadLinks = [new RoadLink { Link = b }, new RoadLink { Link = a }, new RoadLink { Link = stray }];
        // The odd values 12345 and 777 serve as markers: each occurs once in the written text, so
        // replacing it puts NaN in exactly one field.
        var text = RoadGraphText.Write([a, b, stray]).Replace("12345.0", "NaN").Replace("777.0", "NaN");
        var points = TrafficManager.Load(new TextAsset("Traffic/Odd", text), "missing");
        // The point at NaN is gone together with the link to it, the lane count is raised to 1,
        // both bad limits become no limit, and b gains its link back to a.
        Assert.Equal(2, points.Length);
        Assert.Equal(1, points[0].LineCount);
        Assert.All(points, p => Assert.Equal(RoadPoint.NoSpeedLimit, p.SpeedLimit));
        Assert.Single(points[0].RoadLinks);
        Assert.Same(points[0], Assert.Single(points[1].RoadLinks).Link);
        // Several repairs, yet one entry for the asset, so a badly damaged map does not flood the
        // log.
        Assert.Single(h.Logs.Entries, e => e.Message.Contains("Traffic/Odd"));
    }
}

public class LaneTests
{
    /// <summary>
    /// The segment runs along +z, so the right-hand side of a traveller from a to b is +x. Both
    /// directions get the same spacer.
    /// </summary>
    private static (RoadPoint a, RoadPoint b) Segment(float length, int lanes, float spacer)
    {
        var a = new RoadPoint { Point = Vector3.Zero, LineCount = lanes };
        var b = new RoadPoint { Point = new Vector3(0f, 0f, length), LineCount = lanes };
        a.RoadLinks = [new RoadLink { Link = b, SpacerLineWidth = spacer }];
        b.RoadLinks = [new RoadLink { Link = a, SpacerLineWidth = spacer }];
        return (a, b);
    }

    /// <summary>
    /// A lane's middle lies (line - 0.5) × width from the road's line: 0.5 × 3 = 1.5 for lane 1 and
    /// 1.5 × 3 = 4.5 for lane 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1.5f)]
    [InlineData(2, 4.5f)]
    public void Lanes_keep_right_one_width_apart_half_a_metre_up(int line, float right)
    {
        var (a, b) = Segment(40f, 2, 0f);
        RoadLanes.CalcTargetPoint(a, b, line, 3f, 6f, 0.5f, out var start, out var end);
        Assert.Equal(new Vector3(right, 0.5f, 0f), start);
        Assert.Equal(new Vector3(right, 0.5f, 40f), end);
    }

    [Fact]
    public void A_lane_ends_12_m_short_of_a_two_lane_junction_and_follows_the_bisector_round_a_bend()
    {
        var (a, j) = Segment(40f, 2, 0f);
        var x = new RoadPoint { Point = new Vector3(10f, 0f, 40f) };
        var y = new RoadPoint { Point = new Vector3(-10f, 0f, 40f) };
        // Three links make j a junction; with two it would be a bend. The lane then stops at 40 -
        // 12 = 28, where 12 is the 6 passed in times the two lanes.
        j.RoadLinks = [.. j.RoadLinks, new RoadLink { Link = x }, new RoadLink { Link = y }];
        RoadLanes.CalcTargetPoint(a, j, 1, 3f, 6f, 0.5f, out _, out var end);
        Assert.Equal(28f, end.Z, 4);

        // A right-angle bend: the lane's corner lies on the bisector, pushed out by |dIn − dOut| = √2.
        var p = new RoadPoint { Point = Vector3.Zero };
        var bend = new RoadPoint { Point = new Vector3(0f, 0f, 20f) };
        var q = new RoadPoint { Point = new Vector3(20f, 0f, 20f) };
        p.RoadLinks = [new RoadLink { Link = bend }];
        bend.RoadLinks = [new RoadLink { Link = p }, new RoadLink { Link = q }];
        q.RoadLinks = [new RoadLink { Link = bend }];
        // The incoming lane lies at x = 1.5 and the outgoing one at z = 18.5, so they meet at
        // (1.5, 18.5), which is 1.5 × √2 from the bend.
        RoadLanes.CalcTargetPoint(p, bend, 1, 3f, 6f, 0f, out _, out var corner);
        Assert.Equal(1.5f * MathF.Sqrt(2f), Vector3.Distance(corner, bend.Point), 3);
        // The distance alone would also accept a corner on the opposite, outer side of the bend.
        Assert.True(corner.X > 0f && corner.Z < 20f);
    }

    [Fact]
    public void At_a_dead_end_the_traveller_turns_round_and_on_a_plain_stretch_keeps_its_lane_clamped()
    {
        var (a, b) = Segment(40f, 2, 0f);
        RoadPoint from = a, to = b;
        int line = 2;
        // The only link at b leads back to a, so from and to simply change places.
        RoadLanes.GetNextRoute(ref from, ref to, ref line);
        Assert.Same(b, from);
        Assert.Same(a, to);

        var c = new RoadPoint { Point = new Vector3(0f, 0f, 80f), LineCount = 1 };
        b.RoadLinks = [.. b.RoadLinks, new RoadLink { Link = c }];
        c.RoadLinks = [new RoadLink { Link = b }];
        for (int i = 0; i < 10; i++)
        {
            // GetNextRoute changes all three by reference, so they are set afresh each round. The
            // road goes on to c, which has one lane, so lane 2 becomes 1, and turning back to a is
            // not allowed while there is a way on.
            from = a; to = b; line = 2;
            RoadLanes.GetNextRoute(ref from, ref to, ref line);
            Assert.Same(c, to);
            Assert.Equal(1, line);
        }
    }
}

public class WeightedChoiceTests
{
    private static GameObject T(string name) => GameObject.CreateTemplate(name);

    private static PrefabDistribution D(params (GameObject t, float w)[] entries) =>
        new() { Chances = entries.Select(e => new Chance { Prefab = e.t, Percent = e.w }).ToList() };

    [Fact]
    public void Weights_normalise_mix_and_draw_by_their_running_sum()
    {
        using var h = new TrafficHost();
        GameObject a = T("A"), b = T("B"), c = T("C"), d = T("D");
        Assert.Equal([25f, 25f, 50f], D((a, 1), (b, 1), (c, 2)).Normalize().Chances.Select(x => x.Percent));
        // Shares are rounded to two decimals, so they may add up to 99.99 and not 100. Code that
        // draws from them must not count on an exact 100.
        Assert.Equal([33.33f, 33.33f, 33.33f], D((a, 1), (b, 1), (c, 1)).Normalize().Chances.Select(x => x.Percent));

        // A prefab missing from one list counts as 0 there: a gets (100 + 50) / 2 and b gets (0 +
        // 50) / 2.
        var avg = PrefabDistribution.AverageDistribution([D((a, 100)), D((a, 50), (b, 50))]);
        Assert.Equal([(a, 75f), (b, 25f)], avg.Chances.Select(x => (x.Prefab!, x.Percent)));
        // The values are distances, and the nearer list weighs more: at 1 and 3 the shares are 75
        // and 25.
        var far = PrefabDistribution.AverageDistanceDistribution(new Dictionary<PrefabDistribution, float> { [D((a, 100))] = 1f, [D((b, 100))] = 3f });
        Assert.Equal([(a, 75f), (b, 25f)], far.Chances.Select(x => (x.Prefab!, x.Percent)));
        // c's share would be half of 0.1, or 0.05. So small a share is set to 0, though the entry
        // stays in the list.
        var tiny = PrefabDistribution.AverageDistanceDistribution(new Dictionary<PrefabDistribution, float> { [D((a, 99.9f), (c, 0.1f))] = 1f, [D((b, 100))] = 1f });
        Assert.Equal(0f, tiny.Chances.Single(x => x.Prefab == c).Percent);

        // The running sums are 25, 50 and 100. A draw that equals a sum falls to the next entry,
        // so 25 gives b, but the very top, 100, still gives the last entry and not null.
        var draw = D((a, 25), (b, 25), (d, 50));
        Assert.Same(b, draw.Draw(25f));
        Assert.Same(d, draw.Draw(100f));
        Assert.Null(new PrefabDistribution().Draw(0f));
    }

    [Fact]
    public void Negative_and_nan_weights_count_nothing_and_a_list_of_nothing_draws_nothing()
    {
        using var h = new TrafficHost();
        GameObject a = T("A"), b = T("B");
        // Added up as they stand, the weights would come to -40. Counted as 0, the negative one
        // leaves b as the only possible draw, which twenty draws confirm.
        var d = D((a, -50f), (b, 10f));
        for (int i = 0; i < 20; i++) Assert.Same(b, d.GetRandomPrefab());
        var none = D((a, float.NaN), (b, 0f));
        // Two draws, one warning: a list with nothing to draw is reported the first time only.
        Assert.Null(none.GetRandomPrefab());
        Assert.Null(none.GetRandomPrefab());
        Assert.Single(h.Logs.Entries, e => e.Message.Contains("sum to 0"));
    }
}

public class TrafficLightTests
{
    private static TrafficLight Light(bool redFirst)
    {
        var go = new GameObject("Light");
        // The object stays inactive until its fields are set, so the light does not start with an
        // empty cycle. The test chooses the moment it starts by activating it.
        go.SetActive(false);
        var l = go.AddComponent<TrafficLight>();
        l.RedFirst = redFirst;
        l.LightAndObjects =
        [
            new LightObjects { TrafficLight = TrafficLightColor.Red, ActiveTime = 10f, Objects = [new GameObject("red")] },
            new LightObjects { TrafficLight = TrafficLightColor.Yellow, ActiveTime = 2f, Objects = [new GameObject("yellow")] },
            new LightObjects { TrafficLight = TrafficLightColor.Green, ActiveTime = 10f, Objects = [new GameObject("green")] },
        ];
        return l;
    }

    [Fact]
    public void From_game_time_0_red_first_shows_red_5_yellow_2_green_10_yellow_2_red_10_and_the_other_green_first()
    {
        using var h = new TrafficHost();
        var red = Light(true);
        var green = Light(false);
        red.gameObject.SetActive(true);
        green.gameObject.SetActive(true);
        // One main colour and the yellow after it, 10 + 2. The whole round is twice that, 24 s.
        Assert.Equal(12f, red.CycleTime);
        var seen = new List<(TrafficLightColor colour, float from)>();
        // Red first starts halfway through its red, with 5 s left, so changes fall at 5, 7, 17 and
        // 19. The next would come at 29, and stopping at 28.5 leaves the light on red for the
        // checks of its objects.
        for (float t = 0f; t < 28.5f; t += TrafficHost.Dt)
        {
            if (seen.Count == 0 || seen[^1].colour != red.Current) seen.Add((red.Current, Time.time));
            // While the first light shows its opening red, the other must be green throughout, or
            // crossing roads would both be let through.
            if (seen.Count == 1) Assert.Equal(TrafficLightColor.Green, green.Current);
            h.Host.Step(TrafficHost.Dt);
        }
        Assert.Equal([TrafficLightColor.Red, TrafficLightColor.Yellow, TrafficLightColor.Green, TrafficLightColor.Yellow, TrafficLightColor.Red], seen.Select(s => s.colour));
        Assert.Equal([0f, 5f, 7f, 17f, 19f], seen.Select(s => MathF.Round(s.from)));
        Assert.True(red.LightAndObjects[0].Objects[0].activeSelf);
        Assert.False(red.LightAndObjects[2].Objects[0].activeSelf);
    }

    [Fact]
    public void Enabled_at_13_s_red_first_walks_down_from_green_with_4_s_left()
    {
        using var h = new TrafficHost();
        h.Step(13f);
        var l = Light(true);
        l.gameObject.SetActive(true);
        Assert.Equal(TrafficLightColor.Green, l.Current);
        // Green runs from 7 to 17, so 4 s are left at 13. The phase comes from game time and not
        // from the moment of enabling, which keeps lights that are switched on later in step with
        // the others.
        Assert.Equal(Time.time + 4f, l.ChangesAt, 2);
    }
}

public class TrafficLightsGeneratorTests
{
    [Fact]
    public void Packs_go_on_junctions_of_three_and_of_four_roads_and_nothing_happens_without_nodes()
    {
        using var h = new TrafficHost();
        var generator = new GameObject("Generator").AddComponent<TrafficLightsGenerator>();
        // The refusal must come before anything is built, so no empty container is left in the
        // scene.
        Assert.Equal(TrafficLightsGenerator.NoNodesMessage, Assert.Throws<InvalidOperationException>(generator.GenerateTrafficLightsPacks).Message);
        Assert.Null(GameObject.Find(TrafficLightsGenerator.ContainerName));

        var nodes = new GameObject("VehicleNodes");
        Node2 N(string name, float x)
        {
            var go = new GameObject(name);
            go.transform.SetParent(nodes.transform, false);
            go.transform.position = new Vector3(x, 0f, 0f);
            return go.AddComponent<Node2>();
        }
        var ends = Enumerable.Range(0, 4).Select(i => N("End" + i, 100f + i)).ToArray();
        var t = N("T", 0f);
        var x = N("X", 50f);
        foreach (var e in ends.Take(3)) NodeHelper.Link(t, e);
        foreach (var e in ends) NodeHelper.Link(x, e);
        // The reverse of a link T already has. Counted as a further road it would make T a
        // junction of four and give it the wrong pack.
        NodeHelper.Link(ends[0], t);
        generator.VehicleNodesContainer = nodes;
        generator.TripleTrafficLights = GameObject.CreateTemplate("Triple");
        generator.FourthTrafficLights = GameObject.CreateTemplate("Fourth");
        generator.GenerateTrafficLightsPacks();
        // A second run must replace the first one's packs; otherwise the container would hold four
        // children and not two.
        generator.GenerateTrafficLightsPacks();
        var container = GameObject.Find(TrafficLightsGenerator.ContainerName)!.transform;
        Assert.Equal(2, container.childCount);
        var names = Enumerable.Range(0, container.childCount).Select(i => container.GetChild(i).name).Order().ToArray();
        Assert.StartsWith("T_Triple", names[0]);
        Assert.StartsWith("X_Fourth", names[1]);
    }
}

public class PedestrianControllerTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The scene is one straight sidewalk
    /// of 30 m with three lanes, and the NPC stands beside a.
    /// </summary>
    private static (Cityborne.Game.Tests.ai.NpcFixture f, HumanoidNPC npc, RoadPoint a, RoadPoint b) Walker()
    {
        var f = new Cityborne.Game.Tests.ai.NpcFixture();
        var viewer = new GameObject("Viewer").transform;
        new GameObject("Sectors").AddComponent<SectorManager>().Viewer = viewer;
        var a = new RoadPoint { Point = new Vector3(0f, 0f, 0f), LineCount = 3 };
        var b = new RoadPoint { Point = new Vector3(0f, 0f, 30f), LineCount = 3 };
        a.RoadLinks = [new RoadLink { Link = b }];
        b.RoadLinks = [new RoadLink { Link = a }];
        var tm = new GameObject("Traffic");
        // Kept inactive until the flags and points are set, so that the manager wakes up with this
        // hand-made sidewalk in place.
        tm.SetActive(false);
        var traffic = tm.AddComponent<TrafficManager>();
        traffic.useRoadPointsList = traffic.usePedestrainPointsList = true;
        traffic.PedestrainPointsList = [a, b];
        tm.SetActive(true);
        var stroller = GameObject.CreateTemplate("Stroller");
        var c = stroller.AddComponent<PedestrianHumanoidController>();
        c.ObstacleSensor = stroller.AddComponent<DummyNPCSensor>();
        var t = f.Template(Faction.Civilian, links:
            [new(NPCControllerType.Simple, f.Simple.GetComponent<BaseControllerNPC>()), new(NPCControllerType.Pedestrian, c)]);
        f.Step(0.1f);
        var npc = f.Take(t, new Vector3(0.5f, 0f, 1f));
        return (f, npc, a, b);
    }

    [Theory]
    [InlineData(6f, true)]
    [InlineData(3f, false)]
    public void A_pedestrian_held_up_more_than_four_seconds_turns_back_and_one_held_less_goes_on(float held, bool turnsBack)
    {
        var (f, npc, a, b) = Walker();
        using var _ = f;
        npc.ChangeController(NPCControllerType.Pedestrian, out var c);
        var walker = (PedestrianHumanoidController)c!;
        // Taking up the controller already makes it look for a path by itself, with a lane that
        // may vary. Setting one explicitly fixes the direction and lane for the numbers below.
        walker.InitPedestrianPath(a, b, 1);
        Assert.Equal(30f, walker.MovePoint.Z, 3);
        Assert.Equal(0.15f, walker.MovePoint.X, 3); // half of one 0.3 m sidewalk lane right of the line
        walker.ObstacleSensor!.counter = held;
        f.Step(5.5f);
        // Turning back swaps the two ends of the path; the walker does not look for a new one.
        Assert.Same(turnsBack ? b : a, walker.currentFromPoint);
        Assert.Same(turnsBack ? a : b, walker.currentToPoint);
    }

    [Fact]
    public void A_pedestrian_without_a_path_finds_the_nearest_sidewalk_point_and_forgets_it_when_it_leaves()
    {
        var (f, npc, a, _) = Walker();
        using var __ = f;
        npc.ChangeController(NPCControllerType.Pedestrian, out var c);
        var walker = (PedestrianHumanoidController)c!;
        // The NPC stands about 1 m from a and 29 m from b. The lane is only checked to be within
        // a's three.
        Assert.Same(a, walker.currentFromPoint);
        Assert.InRange(walker.currentLine, 1, 3);
        walker.DeInit();
        Assert.Null(walker.currentFromPoint);
    }
}

public class TrafficDriverRuleTests
{
    /// <summary>
    /// The limit counts only when the point is within 30 m, and then the lower of limit and cruise
    /// speed holds. A blocked road overrides both. Speeds are set in km/h and returned in m/s, so
    /// 10 becomes about 2.78.
    /// </summary>
    [Theory]
    [InlineData(20f, 10f, false, 10f)]
    [InlineData(40f, 10f, false, 40f)]
    [InlineData(20f, RoadPoint.NoSpeedLimit, false, 40f)]
    [InlineData(20f, 10f, true, 0f)]
    public void Cruise_keeps_to_a_point_s_limit_within_30_m_and_stops_while_blocked(float distance, float limit, bool blocked, float kmh)
    {
        using var h = new TrafficHost();
        var car = new GameObject("Car");
        var body = car.AddComponent<Rigidbody>();
        var driver = new GameObject("Driver").AddComponent<TrafficDriver>();
        driver.RootBody = body;
        driver.cruiseVel = 40f;
        // Car and driver both stand at the origin, so the point's z is its distance.
        driver.toPoint = new RoadPoint { Point = new Vector3(0f, 0f, distance), SpeedLimit = limit };
        driver.roadBlocked = blocked;
        Assert.Equal(kmh / 3.6f, driver.CalcCurrentCruiseVel(), 4);
    }

    [Fact]
    public void A_blocked_driver_honks_after_3_s_and_then_every_3_to_15_s()
    {
        using var h = new TrafficHost();
        var driver = new GameObject("Driver").AddComponent<TrafficDriver>();
        var honks = new List<float>();
        driver.OnKlaxon = _ => honks.Add(Time.time);
        driver.roadBlocked = true;
        driver.klaxonTimeout = TrafficDriver.KlaxonTimeoutMin;
        // Its frame step honks; the road stays blocked throughout.
        h.Step(60f);
        Assert.InRange(honks[0], 2.9f, 3.2f);
        foreach (var (x, y) in honks.Zip(honks.Skip(1))) Assert.InRange(y - x, 2.9f, 15.1f);
        driver.roadBlocked = false;
        // With the road clear, the call puts the wait back to its minimum, so the next hold-up
        // again starts with 3 s and not with what was left of a longer wait.
        driver.Klaxon();
        Assert.Equal(TrafficDriver.KlaxonTimeoutMin, driver.klaxonTimeout);
    }
}
