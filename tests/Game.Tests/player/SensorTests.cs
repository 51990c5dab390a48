/*
 * Checks three position-sensing components and the guard that keeps a fast body from passing
 * through walls. The first test feeds trigger messages to a water sensor by hand. The others build
 * on a player fixture's world, add boxes of known size and compare the results with heights worked
 * out from those boxes. The sensors refresh their readings in CheckSurface, so each change of
 * place or overlap is followed by that call before anything is asserted. The wall test instead
 * lets the host step, because the guard works as part of a frame.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Cityborne.Game.Tests.player;

public class SensorTests
{
    [Fact]
    public void Overlapping_water_volumes_count_and_an_extra_exit_never_goes_negative()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        GameLayers.Apply(host);
        var s = new GameObject("S").AddComponent<WaterSensor>();
        // The height given here is the transform's, and that is the surface the test expects back:
        // 2 for the upper volume, with nothing added for the box's own size.
        Collider Water(float y)
        {
            var w = new GameObject("W") { layer = 4 };
            w.transform.position = new Vector3(0f, y, 0f);
            return w.AddComponent<BoxCollider>();
        }
        var a = Water(1f);
        var b = Water(2f);
        // Sending the messages directly, with no physics step, makes the overlap count depend on
        // these calls alone.
        s.gameObject.SendMessage("OnTriggerEnter", a);
        s.gameObject.SendMessage("OnTriggerEnter", b);
        s.CheckSurface();
        Assert.True(s.InWater);
        Assert.Equal(2f, s.CurrWaterSurfaceHeight);
        // One of two overlaps ends, so the count falls from 2 to 1 and the sensor must still
        // report water.
        s.gameObject.SendMessage("OnTriggerExit", b);
        s.CheckSurface();
        Assert.True(s.InWater);
        s.gameObject.SendMessage("OnTriggerExit", a);
        // The second exit for the same volume is deliberate: two entries and three exits would
        // leave a plain counter at -1, and the next real entry would then bring it to 0 instead of
        // 1.
        s.gameObject.SendMessage("OnTriggerExit", a);
        s.CheckSurface();
        Assert.False(s.InWater);
        Assert.Equal(0, s.WaterTriggersCount);
    }

    [Fact]
    public void The_ground_height_is_the_highest_ground_hit_and_water_below_counts_as_water()
    {
        using var f = new PlayerFixture();
        PlayerFixture.Box("Low", new Vector3(50f, 2f, 0f), new Vector3(2f, 0.1f, 2f), 9);
        PlayerFixture.Box("High", new Vector3(50f, 5f, 0f), new Vector3(2f, 0.1f, 2f), 9);
        var probe = new GameObject("Probe").AddComponent<SurfaceSensor>();
        probe.transform.position = new Vector3(50f, 6f, 0f);
        // From y 6 a ray of 10 reaches both boxes, so the sensor has to choose between their tops
        // at 2.05 and 5.05.
        probe.CheckingRayLenght = 10f;
        probe.SurfaceLayerMask = PlayerBuilder.SurfaceMask;
        probe.CheckSurface();
        Assert.True(probe.AboveGround);
        // The upper box is centred at 5 and is 0.1 thick, which puts its top at 5 + 0.05.
        Assert.Equal(5.05f, probe.CurrGroundSurfaceHeight, 3);

        probe.transform.position = new Vector3(-40f, 2f, 0f);
        probe.CheckSurface();
        Assert.True(probe.AboveWater);
        Assert.Equal(PlayerFixture.WaterSurface, probe.CurrWaterSurfaceHeight, 3);
    }

    [Fact]
    public void The_building_escape_lands_on_open_ground_never_on_a_roof_and_stays_put_without_ground()
    {
        using var f = new PlayerFixture();
        var escape = new GameObject("Escape").AddComponent<DontGoTrowBuilding>();
        var capsule = f.player.GetComponent<Collider>();

        // A roof all around the start: every try that lands on it fails until the walk leaves it.
        PlayerFixture.Box("Roof", new Vector3(0f, 6f, 0f), new Vector3(14f, 0.5f, 14f), 10);
        // A fixed seed repeats the same draws on every run, so a failure can be reproduced.
        var rng = new System.Random(7);
        escape.Random01 = () => (float)rng.NextDouble();
        // No step runs before the search, so the new roof must be pushed into the physics world
        // here or the queries could miss it.
        Physics.SyncTransforms();
        Assert.True(escape.TryFindGround(Vector3.Zero, capsule, out var spot));
        // The roof's top is at 6.25, so a height of 1 already rules out a landing on it.
        Assert.Equal(1f, spot.Y, 2);
        // The roof reaches 7 from the centre on each axis, and 0.3 is added as margin. A spot is
        // rejected when both coordinates lie inside, so being clear along one axis is enough.
        Assert.False(MathF.Abs(spot.X) < 7.3f && MathF.Abs(spot.Z) < 7.3f, $"spot {spot}");

        // Far out over nothing there is no ground: he stays where he is.
        var start = new Vector3(5000f, 0f, 5000f);
        Assert.False(escape.TryFindGround(start, capsule, out var none));
        // The out value is usable even when the search fails: it holds the start position
        // unchanged.
        Assert.Equal(start, none);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_jumping_through_a_wall_in_one_frame_is_stopped_before_it_even_behind_a_trigger_volume(bool volumeOnTheWay)
    {
        using var f = new PlayerFixture(new Vector3(0f, 6f, 0f));
        PlayerFixture.Box("TallWall", new Vector3(20.5f, 5f, 0f), new Vector3(1f, 10f, 20f), 10);
        int entries = 0;
        if (volumeOnTheWay)
        {
            var zone = new GameObject("Zone");
            zone.transform.position = new Vector3(14f, 6f, 0f);
            var box = zone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // The volume spans x 13.5 to 14.5, across the path but clear of both the start and the
            // end of the jump. A sweep that stopped at triggers would find it before the wall.
            box.size = new Vector3(1f, 8f, 6f);
            zone.AddComponent<EntryCounter>().Entered = () => entries++;
        }
        // One step before the jump gives the guard a frame at the old place, and the assert
        // confirms he is airborne.
        f.host.Step(PlayerFixture.Dt);
        Assert.False(f.Motor.AnimOnGround);
        f.Body.position = new Vector3(24f, f.Body.position.Y, 0f);   // past the wall at x 20 to 21
        f.host.Step(PlayerFixture.Dt);
        Assert.True(f.Body.position.X < 20f, $"went through to {f.Body.position}");
        Assert.Equal(0, entries);   // the physics reports trigger entries; the guard adds none
    }

    /// <summary>
    /// Passes trigger entries on to a delegate, so a test can count them; with no delegate set an
    /// entry does nothing.
    /// </summary>
    private sealed class EntryCounter : Script
    {
        public Action? Entered;
        protected override void OnTriggerEnter(Collider other) => Entered?.Invoke();
    }
}
