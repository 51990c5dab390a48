/*
 * Runs the city's traffic on a small road network and checks how cars stop, where they spawn, and
 * which slots they and their drivers take and give back. JunctionFixture builds the world: pool,
 * ground, sectors, seven linked road points, the traffic manager and a real city light moved to
 * the origin. Tests move time on by hand with Step or StepUntil. Cars come from Spawn, from
 * SpawnCountedVehicle, or from the manager's own pass once a maximum is set and the viewer is far
 * enough away. The random sequence is fixed, so results that depend on timing repeat from run to
 * run.
 */
using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Traffic;
using Game.Vehicle;

namespace Cityborne.Content.Tests.City;

/// <summary>
/// A straight road north into a four-way junction with the city's light on it (green first, then red 10 s,
/// yellow 2 s, green 10 s): city cars with their traffic drivers on flat ground, the sectors following a
/// viewer beside the road.
/// </summary>
public sealed class JunctionFixture : IDisposable
{
    /// <summary>
    /// Length of one simulation step in seconds. Times given to Step are run in whole steps of this
    /// size.
    /// </summary>
    public const float Dt = 0.02f;
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    public readonly TrafficManager Traffic;
    public readonly TrafficLight Light;
    /// <summary>The light's box across the approach lane, on while it shows red or yellow.</summary>
    public readonly BoxCollider StopBox;
    /// <summary>
    /// The southern dead end, at z = -140. Its one link leads north, so a car put here has one way
    /// to go.
    /// </summary>
    public readonly RoadPoint Start;
    /// <summary>The last point before the junction, 50 m short of it, and the junction.</summary>
    public readonly RoadPoint Near, Junction;
    private readonly IDisposable prefs;

    /// <summary>
    /// The order matters: preferences are switched to memory before content is registered, and
    /// content before the vehicle templates are read. The configure callback runs while the traffic
    /// manager is still inactive, so its settings are there when the manager starts.
    /// </summary>
    public JunctionFixture(bool puddle = false, Action<TrafficManager>? configure = null)
    {
        prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        TestContent.Register(Host);
        GameLayers.Apply(Host);
        new GameObject("PoolManager").AddComponent<PoolManager>();
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        // The box is 1 m thick, so its top lies at height 0, level with the road points.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        var viewer = new GameObject("Viewer").transform;
        // All seven road points lie within 95 m of this spot, inside the 100 m in which the pass
        // is expected to start no car. Tests that want the pass to spawn move the viewer.
        viewer.position = new Vector3(30f, 2f, -50f);
        var sectors = new GameObject("Sectors").AddComponent<SectorManager>();
        sectors.Viewer = viewer;
        sectors.SectorLineCount = 8;

        RoadPoint P(float x, float z) => new() { Point = new Vector3(x, 0f, z) };
        Start = P(0f, -140f);
        RoadPoint m1 = P(0f, -95f), m2 = P(0f, -50f), j = P(0f, 0f), w = P(-40f, 0f), e = P(40f, 0f), n = P(0f, 40f);
        // Adds a link at both ends, replacing each array with one a link longer, so the road can
        // be driven both ways.
        void Link(RoadPoint a, RoadPoint b) { a.RoadLinks = [.. a.RoadLinks, new RoadLink { Link = b }]; b.RoadLinks = [.. b.RoadLinks, new RoadLink { Link = a }]; }
        Link(Start, m1); Link(m1, m2); Link(m2, j); Link(j, w); Link(j, e); Link(j, n);
        (Near, Junction) = (m2, j);

        var go = new GameObject("TrafficManager");
        // Kept inactive while its fields are filled, because an active object would wake the
        // component as soon as it is added.
        go.SetActive(false);
        Traffic = go.AddComponent<TrafficManager>();
        Traffic.useRoadPointsList = Traffic.usePedestrainPointsList = true;
        Traffic.roadPointsList = [Start, m1, m2, j, w, e, n];
        Traffic.TrafficDriverPrefab = TrafficInstaller.Driver().GetComponent<TrafficDriver>();
        Traffic.VehiclesPrefab = [VehicleInstaller.Templates[CarModels.Sedan.Name].GetComponent<DrivableVehicle>()!];
        configure?.Invoke(Traffic);
        go.SetActive(true);

        // The city's own northbound light of a junction of two two-lane roads, moved with its lamps and stop
        // box onto the fixture's junction: the same box and phases the cars meet in the game.
        var city = CityGenerator.Generate(CityScene.DefaultSeed);
        int count = city.XLines.Length;
        var place = city.TrafficLights.First(p => CityLights.Travel(p.Yaw).Z > 0.5f
            && city.XKinds[p.Junction % count] == RoadKind.TwoLane && city.ZKinds[p.Junction / count] == RoadKind.TwoLane);
        Light = CityLights.Place(city, place, new GameObject("Lights").transform);
        // Takes away the junction's place in the city, which brings that junction to the origin
        // while the light keeps its offset from it. The lamps and box are children and move along.
        Light.transform.position -= new Vector3(city.XLines[place.Junction % count], 0f, city.ZLines[place.Junction / count]);
        // Inactive children are searched too, since the box is off while the light is green.
        StopBox = Light.GetComponentsInChildren<BoxCollider>(true).Single(b => b.gameObject.layer == GameLayers.TrafficPseudoObstacles);
        if (puddle)
        {
            // A volume on a layer that never blocks the road, lying over the stop line.
            var water = new GameObject("Puddle") { layer = GameLayers.Water };
            // Covers z from -21 to -7 and x from 0 to 3.5, the whole width of the northbound lane.
            water.transform.position = new Vector3(1.75f, 0.5f, -14f);
            var wet = water.AddComponent<BoxCollider>();
            wet.isTrigger = true;
            wet.size = new Vector3(3.5f, 1f, 14f);
        }
        // Run before the seeding, so that random draws made while the scene starts do not use up
        // part of the fixed sequence.
        Step(0.1f);
        // Cruise speeds, lanes and spawn points are drawn: a fixed sequence keeps arrival times and counts the same each run.
        Cityborne.Engine.Random.InitState(1);
    }

    /// <summary>
    /// Puts one car out at the southern end and returns it, the newest being last in the list. It
    /// takes no vehicle slot: CurrentVehicleCount stays as it was, although the car's return still
    /// lowers it by one. Use SpawnCountedVehicle where the count matters.
    /// </summary>
    public DrivableVehicle Spawn()
    {
        Assert.Equal(1, Traffic.SpawnVehicleAtPoint(Start));
        return Traffic.SpawnedVehicles[^1];
    }

    /// <summary>
    /// Returns at once if the light already shows the colour, otherwise on the first step that
    /// does. The limit of 3000 steps is 60 s, after which the assertion fails instead of the loop
    /// running on.
    /// </summary>
    public void StepUntil(TrafficLightColor colour)
    {
        for (int i = 0; i < 3000 && Light.Current != colour; i++) Host.Step(Dt);
        Assert.Equal(colour, Light.Current);
    }

    public void Step(float seconds)
    {
        // The small slack keeps rounding in the sum from adding a step: 0.1 s has to give 5 steps,
        // not 6. Zero gives none.
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) Host.Step(Dt);
    }

    public void Dispose()
    {
        // The host goes first, so anything written to preferences as it shuts down still lands in
        // the memory store.
        Host.Dispose();
        prefs.Dispose();
    }
}

public class TrafficJunctionTests
{
    private static float Speed(DrivableVehicle v) => v.MainRigidbody!.velocity.Length();

    // With the puddle, a collider that never blocks is reported beside the stop box: it must not let the car through.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_stops_at_red_a_second_queues_behind_it_and_both_go_on_green(bool puddle)
    {
        using var f = new JunctionFixture(puddle);
        f.Traffic.MaxCountVehicles = 2;
        // From the end of a green the box holds the lane 14 s: yellow, red, yellow.
        f.StepUntil(TrafficLightColor.Yellow);
        Assert.True(f.StopBox.gameObject.activeInHierarchy);
        Assert.True(f.Traffic.SpawnCountedVehicle(f.Near, f.Junction));
        var first = f.Traffic.SpawnedVehicles[^1];
        // Gives the first car time to clear the point at which the second is about to appear.
        f.Step(3f);
        Assert.True(f.Traffic.SpawnCountedVehicle(f.Near, f.Junction));
        var second = f.Traffic.SpawnedVehicles[^1];
        // The cars drive toward +Z, so the box's lowest Z is the edge they meet first.
        float stopLine = f.StopBox.bounds.min.Z, length = first.VehicleSpecificPrefab!.MaxLength;
        float furthest = float.MinValue, closest = float.MaxValue;
        // Watches each step until green. The first car's nose is its centre plus half its length,
        // and the gap between the cars is measured from centre to centre.
        while (f.Light.Current != TrafficLightColor.Green)
        {
            f.Step(JunctionFixture.Dt);
            furthest = MathF.Max(furthest, first.transform.position.Z + length * 0.5f);
            closest = MathF.Min(closest, first.transform.position.Z - second.transform.position.Z);
        }
        float z1 = first.transform.position.Z, z2 = second.transform.position.Z;
        Assert.True(furthest < stopLine, $"the first's nose reached {furthest}, the stop line is at {stopLine}");
        Assert.True(z1 > stopLine - 8f, $"the first waits at {z1}");
        // More than a length between centres means the bumpers stay at least 0.1 m apart.
        Assert.True(closest > length + 0.1f, $"the second came within {closest} m");
        // Sets a limit the other way, so that a car stopping far back does not pass as queueing.
        // With cars 4.5 m long the second may wait up to 13 m behind.
        Assert.True(z2 > z1 - 2f * length - 4f, $"the second waits at {z2}, the first at {z1}");
        // The northbound lane's middle is at x = 1.5, so the car must wait between 0.7 and 2.3.
        Assert.InRange(MathF.Abs(first.transform.position.X - 1.5f), 0f, 0.8f);

        // Shorter than the 10 s green, so both cars have to get going within this one phase.
        f.Step(8f);
        Assert.Equal(TrafficLightColor.Green, f.Light.Current);
        Assert.True(first.transform.position.Z > 0f, $"first at {first.transform.position}");
        Assert.True(second.transform.position.Z > stopLine, $"second at {second.transform.position}");
        Assert.Equal(2, f.Traffic.SpawnedVehicles.Count);
        Assert.Equal(2, f.Traffic.CurrentVehicleCount);
    }

    [Fact]
    public void A_car_held_up_by_someone_standing_in_its_lane_stops_short_of_him_and_honks()
    {
        using var f = new JunctionFixture();
        var man = new GameObject("Hero") { layer = GameLayers.Character };
        man.transform.position = new Vector3(1.5f, 0.9f, -70f);
        man.AddComponent<BoxCollider>().size = new Vector3(0.7f, 1.8f, 0.5f);
        var car = f.Spawn();
        var honks = new List<Vector3>();
        // Records where each honk comes from, so that the test can see whether there was one.
        car.GetComponentInChildren<TrafficDriver>()!.OnKlaxon = at => honks.Add(at);
        float nearest = float.MaxValue;
        for (float t = 0f; t < 20f; t += JunctionFixture.Dt)
        {
            f.Step(JunctionFixture.Dt);
            nearest = MathF.Min(nearest, -70f - car.transform.position.Z);
        }
        // His box is 0.5 m deep, so 2.25 m from his middle leaves 2 m between its near face and
        // the car's centre.
        Assert.True(nearest > 2.25f, $"the car's centre came within {nearest} m of him");
        Assert.NotEmpty(honks);
        Assert.True(car.GetComponentInChildren<TrafficDriver>()!.roadBlocked);
    }

    [Fact]
    public void A_car_spawned_behind_a_red_lights_box_starts_at_rest()
    {
        using var f = new JunctionFixture();
        f.StepUntil(TrafficLightColor.Red);
        // This is the live list, still empty here. Index 0 is read after the spawn below.
        var car = f.Traffic.SpawnedVehicles;
        // Spawn just short of the box: the car's nose ends 1 m before it.
        float length = f.Traffic.VehiclesPrefab[0].VehicleSpecificPrefab!.MaxLength;
        var near = new RoadPoint { Point = new Vector3(0f, 0f, f.StopBox.bounds.min.Z - length * 0.5f - 1f) };
        // The link goes one way: the junction does not learn of this extra point, so the shared
        // graph stays as built.
        near.RoadLinks = [new RoadLink { Link = f.Junction }];
        Assert.Equal(1, f.Traffic.SpawnVehicleAtPoint(near));
        f.Step(1.5f);
        Assert.True(Speed(car[0]) < 0.5f, $"speed {Speed(car[0])}");
    }
}

public class TrafficSpawnTests
{
    /// <summary>
    /// Builds a factions manager with the game's own relation table and two sliders for it to
    /// drive. It stays inactive until these are set, and it needs a host to be running already.
    /// </summary>
    internal static Game.Managers.FactionsManager Factions()
    {
        var go = new GameObject("FactionsManager");
        go.SetActive(false);
        var m = go.AddComponent<Game.Managers.FactionsManager>();
        var table = Cityborne.Content.Npc.FactionsData.Load();
        m.NpcRelationsList = table.Relations;
        m.PlayerDefaultRelations = table.Defaults;
        m.CopRelationSlider = new GameObject("Stars").AddComponent<Slider>();
        m.CopRelationSubSlider = new GameObject("Standing").AddComponent<Slider>();
        go.SetActive(true);
        return m;
    }

    // How far from the viewer each car the pass put out over so many frames started.
    private static List<float> SpawnDistances(JunctionFixture f, int frames)
    {
        var at = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            int before = f.Traffic.SpawnedVehicles.Count;
            f.Step(JunctionFixture.Dt);
            // A longer list marks a frame with a spawn. The distance is taken in that same frame,
            // before the car has driven off.
            if (f.Traffic.SpawnedVehicles.Count > before)
                at.Add(Vector3.Distance(f.Traffic.SpawnedVehicles[^1].transform.position, SectorManager.Instance.DynamicWorldCenter));
        }
        return at;
    }

    [Fact]
    public void The_pass_spawns_one_car_a_second_only_beyond_a_sector_from_the_viewer_and_stops_at_the_count()
    {
        using var f = new JunctionFixture();
        // Only the road's far end lies over 100 m from the viewer.
        var sectors = SectorManager.Instance;
        sectors.Viewer!.position = new Vector3(0f, 2f, -30f);
        f.Traffic.MaxCountVehicles = 3;
        // 300 frames are 6 s, twice what three cars at one a second need, so the rest of the time
        // shows that the pass stops at its maximum.
        var spawnedAt = SpawnDistances(f, 300);
        Assert.Equal(3, spawnedAt.Count);
        Assert.All(spawnedAt, d => Assert.True(d > 100f, $"spawned {d} m from the viewer"));
        Assert.Equal(3, f.Traffic.CurrentVehicleCount);
    }

    // The junction lies just beyond the close range, but its lanes start 6 m short of it: the one back toward the viewer starts inside.
    [Fact]
    public void The_pass_starts_no_lane_inside_the_close_range_even_from_a_point_beyond_it()
    {
        using var f = new JunctionFixture();
        var sectors = SectorManager.Instance;
        // From here the junction is 100.02 m away, just outside the range, while a point 6 m down
        // the road from it toward the viewer is about 94 m away.
        sectors.Viewer!.position = new Vector3(-10f, 2f, -99.5f);
        f.Traffic.MaxCountVehicles = 12;
        var starts = SpawnDistances(f, 900);
        Assert.NotEmpty(starts);
        Assert.All(starts, d => Assert.True(d > 100f, $"a car started {d} m from the viewer"));
    }

    // A junction counts the lanes of its widest road: a car put on a narrower road leaving it must still be in that road's lane.
    [Fact]
    public void A_car_spawned_at_a_junction_onto_a_narrower_road_takes_that_roads_lane()
    {
        using var f = new JunctionFixture();
        f.Junction.LineCount = 2;
        var north = f.Junction.RoadLinks.Select(l => l.Link!).Single(p => p.Point.Z > 1f);
        f.Traffic.MaxCountVehicles = 1;
        var xs = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            // Six different seeds give a randomly chosen lane six chances to come out wrong. Each
            // car goes back before the next, because the maximum is one.
            Cityborne.Engine.Random.InitState(i);
            Assert.True(f.Traffic.SpawnCountedVehicle(f.Junction, north));
            var car = f.Traffic.SpawnedVehicles[^1];
            xs.Add(car.transform.position.X);
            PoolManager.Instance.ReturnToPool(car);
        }
        // A lane middle at 1.5 with half a metre to spare each way. A second lane farther out
        // would fall outside.
        Assert.All(xs, x => Assert.InRange(x, 1f, 2f));
    }

    [Fact]
    public void Every_way_back_to_the_pool_gives_back_exactly_its_slot()
    {
        using var f = new JunctionFixture();
        var pool = PoolManager.Instance;
        var car = f.Spawn();
        f.Traffic.PerSecondPass(); // counts nothing: no count is set
        Assert.Equal(0, f.Traffic.CurrentVehicleCount);
        f.Traffic.MaxCountVehicles = 0;

        // Counted as the pass counts: +1 for the spawn, −1 by the car's before-return action.
        int Count() => f.Traffic.CurrentVehicleCount;
        Assert.True(pool.ReturnToPool(car));
        // Spawn took no slot but the return gives one back, so the count falls below zero. The two
        // cars cleared further down bring it to -3.
        Assert.Equal(-1, Count());
        Assert.Empty(f.Traffic.SpawnedVehicles);
        // The driver must come off the car, or he would still be on it when the pool hands it out
        // again.
        Assert.Null(car.GetComponentInChildren<TrafficDriver>());

        var a = f.Spawn();
        f.Step(2f);
        var b = f.Spawn();
        f.Traffic.ClearTraffic();
        Assert.Equal(-3, Count());
        Assert.Empty(f.Traffic.SpawnedVehicles);

        f.Traffic.TakePedestrianSlot(null);
        f.Traffic.FreePedestrianSlot();
        // One slot was taken and this is the second release. After the next pass the count must
        // read 0, not -1.
        f.Traffic.FreePedestrianSlot();
        f.Traffic.PerSecondPass();
        Assert.Equal(0, f.Traffic.CurrentPedestrianCount);
        _ = (a, b);
    }

    [Fact]
    public void A_race_entrant_and_a_robot_car_each_give_back_the_one_slot_they_took()
    {
        using var f = new JunctionFixture();
        var pool = PoolManager.Instance;
        // Unlike Spawn, this takes a vehicle slot by itself, so the count goes from 0 to 1 and
        // back.
        var racer = f.Traffic.SpawnConcreteVehicleForRace(f.Traffic.VehiclesPrefab[0], new Vector3(0f, 0.5f, -100f), GameTags.Racer, false);
        Assert.Equal(1, f.Traffic.CurrentVehicleCount);
        Assert.True(pool.ReturnToPool(racer));
        Assert.Equal(0, f.Traffic.CurrentVehicleCount);
        Assert.Empty(f.Traffic.SpawnedVehicles);

        Cityborne.Content.Player.PlayerProgressContent.Install();
        f.Traffic.TransformerVehiclesPrefab = [f.Traffic.VehiclesPrefab[0]];
        f.Traffic.TransformerAutopilotPrefab = GameObject.CreateTemplate("TransformerAutopilot", typeof(TransformerAutopilot)).GetComponent<TransformerAutopilot>();
        f.Traffic.MaxCountVehicles = 1;
        FastSpawnArea.lastTimeTriggerStay = Time.time;
        Assert.True(f.Traffic.SpawnCountedVehicle(f.Start, f.Start.RoadLinks[0].Link!));
        var robot = f.Traffic.SpawnedVehicles[^1];
        Assert.NotNull(robot.GetComponentInChildren<TransformerAutopilot>());
        Assert.Equal(1, f.Traffic.CurrentTransformersCount);
        Assert.True(pool.ReturnToPool(robot));
        Assert.Equal(0, f.Traffic.CurrentTransformersCount);
        // A robot-car put out this way counts both as a vehicle and as a robot-car, and its one
        // return has to clear both.
        Assert.Equal(0, f.Traffic.CurrentVehicleCount);
    }

    /// <summary>
    /// The cases fit one star for every two whole points below zero: 1.9 / 2 gives 0, 2 / 2 gives
    /// 1, and 7 / 2 gives 3. Standings that are not finite numbers count as no stars.
    /// </summary>
    [Theory]
    [InlineData(-1.9f, 0, false)]
    [InlineData(-2f, 1, true)]
    [InlineData(-7f, 3, true)]
    [InlineData(float.NaN, 0, false)]
    [InlineData(float.NegativeInfinity, 0, false)]
    public void Police_come_by_stars_of_the_standing(float standing, int stars, bool passes)
    {
        using var f = new JunctionFixture();
        var factions = Factions();
        // The call changes the standing by an amount, so it gets the difference: from 1 to -7 it
        // would be -8.
        factions.ChangePlayerRelations(Game.Character.CharacterController.Faction.Police, standing - factions.GetPlayerRelationsValue(Game.Character.CharacterController.Faction.Police));
        // A little over a second, so that at least one pass has run and read the new standing.
        f.Step(1.1f);
        Assert.Equal(passes, f.Traffic.CheckCopsSpawn());
        Assert.Equal(stars, f.Traffic.CurrentStars);
        Assert.Equal(stars, f.Traffic.MaxCopsVehicle);
    }

    [Fact]
    public void A_police_car_gives_its_slot_back_with_its_driver_inside_but_not_after_he_got_out()
    {
        using var f = new JunctionFixture();
        var factions = Factions();
        factions.ChangePlayerRelations(Game.Character.CharacterController.Faction.Police, -4f - factions.GetPlayerRelationsValue(Game.Character.CharacterController.Faction.Police));
        f.Traffic.CopVehiclesPrefab = [VehicleInstaller.Templates[CarModels.Police.Name].GetComponent<DrivableVehicle>()!];
        f.Traffic.AutopilotPrefab = GameObject.CreateTemplate("Autopilot", typeof(Autopilot)).GetComponent<Autopilot>();
        f.Step(1.1f);
        var police = f.Spawn();
        Assert.NotNull(police.GetComponentInChildren<Autopilot>());
        Assert.Equal(1, f.Traffic.CurrentCopsVehicleCount);
        PoolManager.Instance.ReturnToPool(police);
        Assert.Equal(0, f.Traffic.CurrentCopsVehicleCount);

        f.Step(1.1f);
        var dropped = f.Spawn();
        // Marks the officer as having got out. The slot then no longer goes with the car, so
        // returning it must leave the count at 1.
        dropped.GetComponentInChildren<Autopilot>()!.DriverExit = true;
        PoolManager.Instance.ReturnToPool(dropped);
        Assert.Equal(1, f.Traffic.CurrentCopsVehicleCount);
    }

    [Fact]
    public void A_car_left_behind_out_of_the_active_sectors_and_out_of_view_goes_back_to_the_pool()
    {
        using var f = new JunctionFixture();
        var car = f.Spawn();
        f.Step(3f);
        Assert.True(car.gameObject.activeSelf);
        // Over 400 m from anywhere on the road, which leaves the car outside the active sectors.
        // The 4 s that follow leave time for several passes.
        SectorManager.Instance.Viewer!.position = new Vector3(0f, 2f, 350f);
        f.Step(4f);
        Assert.False(car.gameObject.activeSelf);
        Assert.Empty(f.Traffic.SpawnedVehicles);
    }

    [Fact]
    public void Races_empty_the_streets_and_let_the_traffic_back()
    {
        using var f = new JunctionFixture();
        // Puts the road's southern end 110 m away, so that the pass may start cars there.
        SectorManager.Instance.Viewer!.position = new Vector3(0f, 2f, -30f);
        f.Traffic.MaxCountVehicles = 2;
        f.Step(3f);
        Assert.Equal(2, f.Traffic.SpawnedVehicles.Count);
        f.Traffic.AllowSpawnTraffic(false);
        // Checked without a step in between: the streets must be empty as soon as the call
        // returns.
        Assert.Empty(f.Traffic.SpawnedVehicles);
        Assert.Equal(0, f.Traffic.CurrentVehicleCount);
        // Long enough for two cars to have come, as they did above, so an empty list shows the
        // pass is held back.
        f.Step(3f);
        Assert.Empty(f.Traffic.SpawnedVehicles);
        f.Traffic.AllowSpawnTraffic(true);
        f.Step(1.5f);
        Assert.NotEmpty(f.Traffic.SpawnedVehicles);
    }
}

public class TrafficSeatedDriverTests
{
    // The fixture's car with a civilian at the wheel, drawn from the city's driver mix.
    private static (JunctionFixture f, DrivableVehicle car, DummyDriver driver) Seated()
    {
        var f = new JunctionFixture();
        f.Traffic.VehicleDriversWeight = TrafficInstaller.DriverMix(f.Traffic.gameObject, f.Traffic);
        // Both maximums are zero, so the pass adds no cars or walkers and the pedestrian count
        // moves through this driver alone.
        f.Traffic.MaxCountVehicles = f.Traffic.MaxCountPedestrians = 0;
        var car = f.Spawn();
        f.Step(0.5f);
        var driver = car.DummyDriver!;
        Assert.NotNull(driver);
        Assert.True(driver.HaveDriver);
        Assert.Same(car.transform, driver.transform.parent);
        return (f, car, driver);
    }

    /// <summary>
    /// Finds the active NPC within 6 m of the car, or null if there is none. More than one is an
    /// error and throws.
    /// </summary>
    private static Game.Character.CharacterController.BaseNPC? WalkingDriver(JunctionFixture f, DrivableVehicle car) =>
        EngineObject.FindObjectsOfType<Game.Character.CharacterController.BaseNPC>().SingleOrDefault(n => n.gameObject.activeInHierarchy && Vector3.Distance(n.transform.position, car.transform.position) < 6f);

    public enum Way { GetsOut, ThrownOut, DiesThenThrownOut }

    // A living driver out of his car takes one pedestrian slot and his NPC's return gives exactly that one back;
    // a dead one takes none.
    [Theory]
    [InlineData(Way.GetsOut, 1)]
    [InlineData(Way.ThrownOut, 1)]
    [InlineData(Way.DiesThenThrownOut, 0)]
    public void A_driver_out_of_his_car_takes_one_pedestrian_slot_and_gives_it_back_once(Way way, int taken)
    {
        var (f, car, driver) = Seated();
        using (f)
        {
            switch (way)
            {
                case Way.GetsOut: driver.InitOutOfVehicle(false, null, false); break;
                case Way.ThrownOut: driver.DropRagdoll(null, Vector3.UnitX, true, false, 0f); break;
                // He dies in his seat first, so what is thrown out is a body, which takes no
                // pedestrian slot.
                default: driver.DriverDie(); driver.DropRagdoll(null, Vector3.UnitX, false, false, 0f); break;
            }
            Assert.Equal(taken, f.Traffic.CurrentPedestrianCount);
            // Whoever took the seat's place, lying as a ragdoll, up again or already gone back by himself.
            var outside = EngineObject.FindObjectsOfType<Game.Character.CharacterController.BaseNPC>(true);
            f.Step(4f);
            // An NPC that has gone back by himself during the 4 s is returned a second time here,
            // and that must not free another slot.
            foreach (var npc in outside) PoolManager.Instance.ReturnToPool(npc.gameObject);
            Assert.Equal(0, f.Traffic.CurrentPedestrianCount);
            f.Step(0.5f);
            Assert.Equal(0, f.Traffic.CurrentPedestrianCount);
        }
    }

    [Fact]
    public void A_car_going_back_with_its_driver_seated_takes_him_along_and_leaves_the_slots_alone()
    {
        var (f, car, driver) = Seated();
        using (f)
        {
            Assert.True(PoolManager.Instance.ReturnToPool(car));
            // Seen from both sides: the driver no longer hangs on the car or counts as seated, and
            // no NPC was left standing beside it.
            Assert.NotSame(car.transform, driver.transform.parent);
            Assert.False(driver.HaveDriver);
            Assert.Equal(0, f.Traffic.CurrentPedestrianCount);
            Assert.Null(WalkingDriver(f, car));
        }
    }
}

public class TrafficWedgedCarTests
{
    // A car turning through a junction drives across the cross street's stop box: that box faces across its way.
    [Fact]
    public void A_stop_box_facing_across_the_cars_way_does_not_hold_it()
    {
        using var f = new JunctionFixture();
        var box = new GameObject("Stop line") { layer = GameLayers.TrafficPseudoObstacles };
        // Turned a quarter, the box faces along -X, across the car's way. Its 6 m width then lies
        // along the road, from z = -113 to -107, and its 3 m depth covers x from 0 to 3, so the
        // car has to drive through it.
        box.transform.SetPositionAndRotation(new Vector3(1.5f, 0.5f, -110f), Quat.LookRotation(-Vector3.UnitX));
        var c = box.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new Vector3(6f, 1f, 3f);
        var car = f.Spawn();
        f.Step(12f);
        // Beyond -100 the car has left the far end of the box behind.
        Assert.True(car.transform.position.Z > -100f, $"the car stopped at {car.transform.position.Z}");
    }

    // A post in the lane on a layer the road-block test ignores: the car runs into it and must not stay pressed on it.
    [Fact]
    public void A_car_wedged_against_something_its_box_ignores_backs_off()
    {
        using var f = new JunctionFixture();
        var post = new GameObject("Post");
        // The post's near face is at z = -110.5, in the middle of the northbound lane.
        post.transform.position = new Vector3(1.5f, 1f, -110f);
        post.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        var car = f.Spawn();
        float nearest = float.MinValue, backed = 0f;
        for (float t = 0f; t < 14f; t += JunctionFixture.Dt)
        {
            f.Step(JunctionFixture.Dt);
            float z = car.transform.position.Z;
            nearest = MathF.Max(nearest, z);
            // The longest way back from the furthest point so far. If the car gets to -113 and
            // later stands at -114.5, this is 1.5.
            backed = MathF.Max(backed, nearest - z);
        }
        // The car's centre must come within 7.5 m of the post's face, so that the retreat measured
        // is one from the post.
        Assert.True(nearest > -118f, $"the car never reached the post: {nearest}");
        Assert.True(backed > 1f, $"it backed off {backed} m");
    }
}
