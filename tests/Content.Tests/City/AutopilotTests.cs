/*
 * Sets police autopilots on a wanted hero's car and checks the chase, the sensor boxes, the
 * unstick manoeuvre, the police slots, racing and the car that turns into a robot. ChaseFixture
 * prepares the junction's traffic so that its spawns are police cars, and Police puts one where a
 * test wants it. From there a test either steps the junction, which runs physics and all scripts,
 * or calls the autopilot's own Step or sensor methods to see one decision by itself. Flags and
 * timers on the autopilot are shared between its methods, so several tests set or clear them by
 * hand first.
 */
using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.Npc;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Race;
using Game.Traffic;
using Game.UI;
using Game.Vehicle;

namespace Cityborne.Content.Tests.City;

/// <summary>The junction's flat ground with a wanted hero in a parked car and the police cars the traffic sends, their officers at the wheel.</summary>
public sealed class ChaseFixture : IDisposable
{
    public readonly JunctionFixture Junction;
    public readonly DrivableVehicle HeroCar;
    public readonly PlayerInteractionsManager Hub;

    public ChaseFixture(Action<TrafficManager>? configure = null)
    {
        Junction = new(configure: configure);
        NpcTemplates.Register(Junction.Host);
        var traffic = Junction.Traffic;
        var police = VehicleInstaller.Templates[CarModels.Police.Name];
        traffic.CopVehiclesPrefab = [police.GetComponent<DrivableVehicle>()!];
        traffic.AutopilotPrefab = PoliceCars.Autopilot("Autopilot", typeof(Autopilot)).GetComponent<Autopilot>();
        traffic.VehicleDriversWeight = TrafficInstaller.DriverMix(traffic.gameObject, traffic);
        var factions = TrafficSpawnTests.Factions();
        // The change is added to the present value, so taking that value off lands on -4 wherever
        // it stood: from 1 the change is -5.
        factions.ChangePlayerRelations(Faction.Police, -4f - factions.GetPlayerRelationsValue(Faction.Police));
        HeroCar = VehicleInstaller.Spawn(CarModels.Sedan.Name, new Vector3(60f, 0.05f, 60f), 0f);
        Hub = new GameObject("Hub").AddComponent<PlayerInteractionsManager>();
        // Both are set so that the hero counts as sitting in HeroCar, whose body is the chase's
        // target.
        Hub.inVehicle = true;
        Hub.LastDrivableVehicle = HeroCar;
        Junction.Step(1.1f);
    }

    public Rigidbody Target => HeroCar.MainRigidbody!;

    /// <summary>A police car from the traffic, standing at the point facing the way given, its autopilot chasing.</summary>
    public Autopilot Police(Vector3 at, float yaw)
    {
        var car = Junction.Spawn();
        var body = car.MainRigidbody!;
        // Body and transform are both moved and the velocities cleared, so nothing of the pose or
        // speed the traffic spawned it with carries into the next step.
        body.position = at;
        body.rotation = Quat.Euler(0f, yaw, 0f);
        car.transform.SetPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        return car.GetComponentInChildren<Autopilot>()!;
    }

    public int Cops => Junction.Traffic.CurrentCopsVehicleCount;

    /// <summary>
    /// An officer still at the wheel is not among these: the chase test expects an empty list while
    /// the police car drives on.
    /// </summary>
    public HumanoidStatusNPC[] Officers() => EngineObject.FindObjectsOfType<HumanoidStatusNPC>().Where(o => o.Faction == Faction.Police && !o.Dead).ToArray();

    public void Dispose() => Junction.Dispose();
}

public class AutopilotChaseTests
{
    // The hero's car stands at (60, 60) facing north; the police car stands still, facing him.
    [Theory]
    [InlineData(25f, 0f, false)]
    [InlineData(15f, 0f, true)]
    [InlineData(10f, 6f, false)]
    public void A_police_car_drops_its_officer_only_near_a_standing_target(float distance, float targetKmh, bool drops)
    {
        // The rows separate the two conditions for a drop: at 25 m the target stands but is too
        // far off, at 15 m it is near and standing, and at 10 m it is near but moving at 6 km/h.
        using var f = new ChaseFixture();
        var auto = f.Police(f.Target.position - new Vector3(0f, 0f, distance), 0f);
        for (int i = 0; i < 10; i++)
        {
            // Set again before each step so that friction cannot bring the target to rest; 6 km/h
            // is about 1.67 m/s.
            if (targetKmh > 0f) f.Target.velocity = new Vector3(targetKmh / 3.6f, 0f, 0f);
            f.Junction.Step(JunctionFixture.Dt);
        }
        Assert.Equal(drops, auto.DriverExit);
        // Dropping the officer ends the pursuit, so the two flags must be opposite.
        Assert.Equal(!drops, auto.isWorking);
        if (drops)
        {
            // The seated officer takes his get-out time before he stands by the door.
            f.Junction.Step(3.5f);
            var officer = Assert.Single(f.Officers());
            // Out by the driver's door, on the car's left.
            var local = auto.transform.parent!.InverseTransformPoint(officer.transform.position);
            Assert.True(local.X < -1f, $"the officer got out at {local}");
        }
        else
        {
            Assert.Empty(f.Officers());
            Assert.True(auto.speed > 0.5f, $"the pursuit stands at {auto.speed:F2} m/s");
        }
    }

    [Fact]
    public void A_police_car_that_pulled_up_at_speed_stays_parked_where_its_officer_got_out()
    {
        using var f = new ChaseFixture();
        var auto = f.Police(f.Target.position - new Vector3(0f, 0f, 30f), 0f);
        var body = auto.rootBody!;
        // Arriving at speed, so its last command before the drop is a brake.
        body.velocity = body.transform.forward * 8f;
        // The step limit makes a car that does not stop fail the next assertion instead of looping
        // for ever.
        for (int i = 0; i < 600 && !auto.DriverExit; i++) f.Junction.Step(JunctionFixture.Dt);
        Assert.True(auto.DriverExit, "it never dropped its officer");
        var at = body.position;
        f.Junction.Step(5f);
        // A float as third argument is a tolerance, here half a metre of settling; an integer
        // there would count decimal places.
        Assert.Equal(0f, Vector3.Distance(at, body.position), 0.5f);
    }

    [Fact]
    public void Pushed_off_the_car_mesh_it_heads_back_to_the_nearest_road_not_straight_at_him()
    {
        using var f = new ChaseFixture();
        // A road running north along x = 0; the police car stands 20 m east of it, the hero off to its north-east.
        var road = NavMeshBuilder.Build([NavMeshBuildSource.Box(new Vector3(0f, -0.05f, 0f), new Vector3(8f, 0.1f, 200f))],
            CityNavigation.CarSettings, new Bounds(Vector3.Zero, new Vector3(20f, 10f, 210f)));
        NavMesh.AddNavMeshData(road);
        var auto = f.Police(new Vector3(20f, 0f, 0f), 0f);
        f.Junction.Step(JunctionFixture.Dt);
        Assert.False(auto.agent!.isOnNavMesh);
        // Negative steering is to the left. From (20, 0) facing north, the hero at (60, 60) lies
        // to the right and the road, whose near edge is at x = 4, to the left, so the sign tells
        // which of the two it makes for.
        Assert.All(auto.steeringWheels!.Wheels, w => Assert.True(w.steerAngle < -1f, $"it steers {w.steerAngle} degrees"));
    }

    [Fact]
    public void Coming_at_speed_for_a_standing_target_it_stops_short_of_him_and_drops_its_officer()
    {
        using var f = new ChaseFixture();
        var auto = f.Police(f.Target.position - new Vector3(0f, 0f, 80f), 0f);
        var body = auto.rootBody!;
        // 25 m/s is 90 km/h, with 80 m to the target in which to brake.
        body.velocity = body.transform.forward * 25f;
        var heroAt = f.Target.position;
        for (int i = 0; i < 900 && !auto.DriverExit; i++) f.Junction.Step(JunctionFixture.Dt);
        Assert.True(auto.DriverExit, "it never dropped its officer");
        // If the hero's car has shifted by more than this, the police car ran into it.
        Assert.Equal(0f, Vector3.Distance(heroAt, f.Target.position), 0.2f);
        // Measured between the bodies' positions, not their bumpers, so the lower bound has to
        // allow for the length of the cars themselves.
        Assert.InRange(Vector3.Distance(body.position, f.Target.position), 4f, auto.MaxDistanceToDrop);
    }

    [Fact]
    public void A_blocked_door_holds_the_officer_in_and_he_gets_out_at_the_next_try_once_it_is_clear()
    {
        using var f = new ChaseFixture();
        var auto = f.Police(f.Target.position - new Vector3(0f, 0f, 15f), 0f);
        var car = auto.transform.parent!;
        var wall = new GameObject("Wall") { layer = GameLayers.ComplexStaticObject };
        // The wall is 0.5 m thick and centred 1.4 m to the left, so it fills the strip from 1.15
        // to 1.65 m beside the car, where the driver's door opens. The car faces north, so the
        // world's -x is its left.
        wall.transform.position = car.position + new Vector3(-1.4f, 1f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.5f, 2f, 8f);
        f.Junction.Step(1f);
        Assert.False(auto.DriverExit);
        // A positive time means that the exit was tried, found blocked and put off, not that the
        // car has yet to reach its drop.
        Assert.True(auto.exitBlockTime > 0f);
        EngineObject.Destroy(wall);
        // Removing the wall does not let him out by itself; the step has to outlast what remains
        // of the block time.
        f.Junction.Step(1.2f);
        Assert.True(auto.DriverExit);
    }

    [Fact]
    public void With_the_target_behind_it_steers_at_full_lock_at_a_tenth_of_its_cruise()
    {
        using var f = new ChaseFixture();
        var auto = f.Police(f.Target.position + new Vector3(0f, 0f, 25f), 0f);
        f.Junction.Step(JunctionFixture.Dt);
        var wheels = auto.steeringWheels!.Wheels;
        // The absolute value is taken because the target is straight behind and a turn to either
        // side is right.
        Assert.All(wheels, w => Assert.InRange(MathF.Abs(w.steerAngle), 55f, 60f));
        f.Junction.Step(2f);
        // Times 3.6 turns m/s into km/h, the unit of cruiseVel. The lower bound shows that the car
        // does move, and the upper one allows 3 km/h above a tenth of the cruise.
        Assert.InRange(auto.rootBody!.velocity.Length() * 3.6f, 1f, auto.cruiseVel * 0.1f + 3f);
    }

    [Theory]
    // Side of the aim point off the car's nose (degrees): straight on it holds its speed, sharply off it brakes.
    [InlineData(0f, false)]
    [InlineData(60f, true)]
    public void At_speed_it_brakes_for_a_sharp_bend_towards_the_target_and_not_for_a_straight_run(float angle, bool brakes)
    {
        using var f = new ChaseFixture();
        var auto = f.Police(new Vector3(0f, 0f, -100f), 0f);
        var body = auto.rootBody!;
        // A moving target 25 m away, so it pursues in a straight line rather than stopping to drop.
        float rad = angle * MathF.PI / 180f;
        // The angle runs clockwise from north, so x takes the sine and z the cosine: 0 degrees
        // puts the target at (0, 25) from the car and 60 degrees at about (21.7, 12.5).
        var at = body.position + new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * 25f;
        f.Target.position = at;
        f.Target.transform.position = at;
        f.Target.rotation = Quat.Euler(0f, angle, 0f);
        f.Target.transform.rotation = f.Target.rotation;
        // It moves off along the same bearing, so its direction from the car stays the given
        // angle.
        f.Target.velocity = f.Target.transform.forward * 10f;
        body.velocity = body.transform.forward * (90f / 3.6f);
        // Steps the autopilot alone, so the torque read below is its own decision, with no
        // junction step in between.
        auto.Step(JunctionFixture.Dt);
        var wheel = auto.wheels[0];
        // The comparison with zero binds tighter than ==, so this reads as: brakes equals (torque
        // is negative).
        Assert.True(brakes == wheel.motorTorque < 0f, $"{angle} degrees off: motor torque {wheel.motorTorque}");
    }

    [Fact]
    public void In_deep_water_it_stops_for_good_with_its_wheels_braked()
    {
        using var f = new ChaseFixture();
        var auto = f.Police(f.Target.position - new Vector3(0f, 0f, 60f), 0f);
        // Given speed first, so that the zero velocity asserted below is the work of the stop.
        auto.rootBody!.velocity = new Vector3(0f, 0f, 10f);
        auto.drivableVehicle!.DeepInWater = true;
        auto.Step(JunctionFixture.Dt);
        Assert.False(auto.isWorking);
        Assert.Equal(Vector3.Zero, auto.rootBody.velocity);
        Assert.All(auto.wheels, w => Assert.Equal(Autopilot.BrakeTorque, w.brakeTorque));
    }
}

public class AutopilotSensorTests
{
    /// <summary>
    /// The rows pin the rule down. The front box grows by 1.2 m for each m/s, so 20 gives 24 and 80
    /// is cut to 50 and gives 60. The sign of the speed is dropped, and a blocking box still
    /// reaches 3 m at a standstill.
    /// </summary>
    [Theory]
    [InlineData(Sensor.Front, 20f, 24f)]
    [InlineData(Sensor.Right, 20f, 12f)]
    [InlineData(Sensor.LeftBlocking, 20f, 15f)]
    [InlineData(Sensor.Front, -20f, 24f)]
    [InlineData(Sensor.Front, 80f, 60f)]
    [InlineData(Sensor.RightBlocking, 0f, 3f)]
    public void Sensor_boxes_reach_forward_by_speed_capped_at_50_m_per_s(Sensor kind, float speed, float length) =>
        Assert.Equal(length, AutopilotSensors.Length(kind, speed), 3);

    [Fact]
    public void The_boxes_sit_across_the_car_by_its_width_and_height_and_stretch_with_speed_every_half_second()
    {
        using var f = new ChaseFixture();
        var auto = f.Police(new Vector3(0f, 0f, -100f), 0f);
        var spec = auto.drivableVehicle!.VehicleSpecificPrefab!;
        float w = spec.MaxWidth, h = spec.MaxHeight;
        var s = auto.Sensors;
        Assert.Equal(5, s.Count);
        Assert.Equal(w * 0.5f, s[Sensor.Front].size.X, 3);
        Assert.Equal(w * 0.25f, s[Sensor.Left].size.X, 3);
        // This centre sets the side box edge to edge with the front one. With w = 2 the front box
        // spans -0.5 to 0.5 and the right box, 0.5 wide and centred at 0.75, spans 0.5 to 1, the
        // car's own side.
        Assert.Equal((w * 0.5f + w * 0.25f) * 0.5f, s[Sensor.Right].center.X, 3);
        // A blocking box lies wholly outside the car: its inner edge is at half the car's width
        // and it reaches out by BlockingWidth.
        Assert.Equal(-(w + PoliceCars.BlockingWidth) * 0.5f, s[Sensor.LeftBlocking].center.X, 3);
        Assert.All(s.Values, b => Assert.Equal(h * 0.5f, b.center.Y, 3));

        auto.speed = 20f;
        auto.rootBody!.velocity = auto.rootBody.transform.forward * 20f;
        // Just over the half second between two resizes, so one of them falls within this step.
        f.Junction.Step(0.52f);
        // At exactly 20 m/s the box would be 24 m long; the range allows for the speed changing
        // before the resize.
        Assert.InRange(s[Sensor.Front].size.Z, 15f, 30f);
        // With its centre at half its length the box begins at z = 0 and grows forwards, not back
        // through the car.
        Assert.Equal(s[Sensor.Front].size.Z * 0.5f, s[Sensor.Front].center.Z, 3);
    }

    [Fact]
    public void A_template_missing_sensor_boxes_warns_once_and_drives_with_the_rest()
    {
        using var f = new ChaseFixture();
        var logs = new CaptureLogSink();
        using var capture = Debug.CaptureOnThisThread(logs);
        var template = PoliceCars.Autopilot("FrontOnly", typeof(Autopilot));
        var triggers = template.GetComponent<Autopilot>()!.Triggers!.transform;
        // The matches are gathered into an array before the first is destroyed, and destroyed
        // immediately because the traffic spawns from this template a few lines on.
        foreach (var t in triggers.GetComponentsInChildren<CollisionTrigger>().Where(t => t.SensorType != Sensor.Front).ToArray())
            EngineObject.DestroyImmediate(t.gameObject);
        f.Junction.Traffic.AutopilotPrefab = template.GetComponent<Autopilot>();
        var auto = f.Police(f.Target.position - new Vector3(0f, 0f, 60f), 0f);
        // Many steps long, so a warning repeated on each of them would break the single-entry
        // check.
        f.Junction.Step(0.5f);
        Assert.Single(logs.Entries, e => e.Type == LogType.Warning && e.Message.Contains("sensor box"));
        Assert.Equal([Sensor.Front], auto.Sensors.Keys);
        Assert.True(auto.isWorking && auto.speed > 0.5f);
    }

    [Fact]
    public void A_body_counts_only_while_closing_in_faster_than_its_distance_allows_a_wall_always_and_a_trigger_never()
    {
        using var f = new ChaseFixture();
        var auto = f.Police(new Vector3(0f, 0f, -100f), 0f);
        var fwd = auto.rootBody!.transform.forward;
        auto.rootBody.velocity = fwd * 10f;
        // No velocity makes a bare collider, like a wall, while a zero velocity makes a rigid body
        // that happens to stand still; the sensor judges the two by different rules.
        Collider Thing(string name, Vector3 at, Vector3? velocity, bool trigger = false)
        {
            var go = new GameObject(name) { layer = GameLayers.BigDynamic };
            go.transform.position = at;
            var c = go.AddComponent<BoxCollider>();
            c.isTrigger = trigger;
            if (velocity is { } v) { var b = go.AddComponent<Rigidbody>(); b.useGravity = false; b.velocity = v; }
            return c;
        }
        var car = auto.rootBody.position;
        // The police car does 10 m/s. Against a body at the same speed nothing closes in, so
        // distance alone decides: 10 m ahead it is ignored, 4 m ahead it counts. The standing body
        // at 10 m closes in at the full 10 m/s and counts.
        var cases = new (Collider c, bool counts)[]
        {
            (Thing("Standing", car + fwd * 10f, Vector3.Zero), true),
            (Thing("Same speed", car + fwd * 10f, fwd * 10f), false),
            (Thing("Near, same speed", car + fwd * 4f, fwd * 10f), true),
            (Thing("Wall", car + fwd * 10f, null), true),
            (Thing("Stop box", car + fwd * 10f, null, trigger: true), false),
        };
        foreach (var (c, counts) in cases)
        {
            // Cleared before each case, as a flag left by the last one would pass for this one's
            // answer.
            auto.frontS = false;
            auto.OnSensorStay(c, Sensor.Front);
            Assert.True(counts == auto.frontS, $"{c.name}: counted {auto.frontS}");
        }
    }

    [Theory]
    // A building ahead slows it; beside, it leaves the car free to turn the corner it stands at.
    [InlineData(GameLayers.ComplexStaticObject, Sensor.Front, true)]
    [InlineData(GameLayers.ComplexStaticObject, Sensor.LeftBlocking, false)]
    [InlineData(GameLayers.ComplexStaticObject, Sensor.Right, false)]
    // Lamps, bins and trees at the kerb, and the road: never, or a slight angle at speed stopped it in the road.
    [InlineData(GameLayers.SimpleStaticObject, Sensor.Front, false)]
    [InlineData(GameLayers.Foliage, Sensor.Front, false)]
    [InlineData(GameLayers.Terrain, Sensor.Front, false)]
    // A standing car in the way counts on every box.
    [InlineData(GameLayers.BigDynamic, Sensor.RightBlocking, true)]
    public void The_boxes_see_walls_ahead_and_cars_anywhere_but_not_the_kerbside_furniture(int layer, Sensor sensor, bool counts)
    {
        using var f = new ChaseFixture();
        var auto = f.Police(new Vector3(0f, 0f, -100f), 0f);
        var go = new GameObject("Thing") { layer = layer };
        // Near enough that even a standing car counts as closing in.
        go.transform.position = auto.rootBody!.position + new Vector3(2f, 0f, 2f);
        var c = go.AddComponent<BoxCollider>();
        if (layer == GameLayers.BigDynamic) go.AddComponent<Rigidbody>().useGravity = false;
        // Called directly, so the sensor named in the row decides, whichever box the object really
        // lies in.
        auto.OnSensorStay(c, sensor);
        // Joins the five flags, because the question is whether the object counted at all, not
        // which flag it raised.
        Assert.Equal(counts, auto.frontS || auto.leftBlockS || auto.rightBlockS || auto.leftS || auto.rightS);
    }

    [Fact]
    public void The_front_box_eases_off_to_95_percent_and_the_side_boxes_push_the_steering_away()
    {
        using var f = new ChaseFixture();
        var auto = f.Police(new Vector3(0f, 0f, -100f), 0f);
        auto.speed = 10f;
        auto.frontS = true;
        float steer = 0f;
        auto.ProceedSensors(out float throttle, ref steer, 100f);
        // 10 m/s is 36 km/h, and 95 percent of that is 34.2; the difference of -1.8 divided by 5
        // gives a throttle of -0.36, a gentle slowing.
        Assert.Equal((36f * 0.95f - 36f) / 5f, throttle, 3);
        auto.frontS = false;
        auto.leftS = true;
        steer = 0.2f;
        auto.ProceedSensors(out _, ref steer, 100f);
        // The left box adds 0.5 to the steering, to the right and so away from what it touched:
        // 0.2 becomes 0.7.
        Assert.Equal(0.7f, steer, 3);
        // The test leaves leftS set, so both sides now press at once and the steering comes out at
        // 0 instead of 0.7.
        auto.rightBlockS = true;
        steer = 0.2f;
        auto.ProceedSensors(out _, ref steer, 100f);
        Assert.Equal(0f, steer, 3);
    }
}

public class AutopilotUnstickTests
{
    [Fact]
    public void Slow_moments_add_up_to_a_manoeuvre_that_backs_away_then_drives_forward_towards_it()
    {
        using var f = new ChaseFixture();
        var auto = f.Police(new Vector3(0f, 0f, -100f), 0f);
        var body = auto.rootBody!;
        // A tour with nowhere to go: only the stuck count runs.
        auto.Init(Tactic.WaypointTour, body);
        auto.waypoints = [];
        auto.stackTimer = 0f;
        // Holds the car at one speed by setting the velocity again before each autopilot step. The
        // small margin in the loop keeps rounding in t from adding a step too many.
        void Hold(float seconds, float v)
        {
            for (float t = 0f; t < seconds - 1e-4f; t += JunctionFixture.Dt) { body.velocity = body.transform.forward * v; auto.Step(JunctionFixture.Dt); }
        }
        Hold(1f, 0f);
        // A second at 10 m/s neither adds to the stuck count nor resets it, so it must still stand
        // near 1 afterwards.
        Hold(1f, 10f);
        Assert.InRange(auto.stackTimer, 0.95f, 1.05f);
        // Brings the count to about 2.9 s, still short of the manoeuvre; the next 0.2 s takes it
        // to 3.1 and sets it off, so the limit lies near 3 s.
        Hold(1.9f, 0f);
        Assert.False(auto.isStacked);
        Hold(0.2f, 0f);
        Assert.True(auto.isStacked);

        float steer = 0.3f;
        int back = 0, forward = 0;
        // ProceedStack itself ends the loop by clearing isStacked once both phases are over.
        while (auto.isStacked)
        {
            float throttle = 0f;
            // Set again on each pass, since ProceedStack overwrites it. With a wish to go slightly
            // right, the car backs up on full left lock and then drives forward on full right
            // lock.
            steer = 0.3f;
            auto.ProceedStack(ref throttle, ref steer, JunctionFixture.Dt);
            if (throttle < 0f) { back++; Assert.Equal(-1f, steer); }
            else { forward++; Assert.Equal(1f, steer); }
        }
        // Steps times step length gives seconds: about two of backing, then about one of driving
        // forward.
        Assert.InRange(back * JunctionFixture.Dt, 1.9f, 2.2f);
        Assert.InRange(forward * JunctionFixture.Dt, 0.9f, 1.1f);
    }
}

public class AutopilotSlotTests
{
    /// <summary>
    /// The ways a car and its officer can end. Within this class the name hides System.IO.Path.
    /// </summary>
    public enum Path { DriverInside, DroppedAliveThenCarGone, DroppedThenKilled, DeadDriver }

    [Theory]
    [InlineData(Path.DriverInside)]
    [InlineData(Path.DroppedAliveThenCarGone)]
    [InlineData(Path.DroppedThenKilled)]
    [InlineData(Path.DeadDriver)]
    public void Each_police_slot_is_given_back_once_whichever_way_the_car_and_its_officer_end(Path path)
    {
        using var f = new ChaseFixture();
        var auto = f.Police(new Vector3(0f, 0f, -100f), 0f);
        var car = auto.drivableVehicle!;
        // The spawn has already taken a slot for this car, so one less is the count to return to
        // once it is given back.
        int before = f.Cops - 1;
        var pool = PoolManager.Instance;
        // Marked dead while still seated and before the drop, because the drop decides whether he
        // climbs out or falls out.
        if (path == Path.DeadDriver) car.DummyDriver!.DriverDead = true;
        if (path != Path.DriverInside)
        {
            auto.DropPassangers();
            // Out of the car once his get-out is over.
            f.Junction.Step(3.5f);
        }
        // Null is allowed here: with the driver still inside nobody was dropped, and the later
        // uses check for it or belong to paths that have an officer.
        var officer = auto.instanceDriver;
        if (path == Path.DeadDriver)
        {
            // A dead officer falls out as a body: his slot is free at once, and his body frees nothing more.
            Assert.True(officer == null || officer.Dead, "a dead driver got out alive");
            Assert.Equal(before, f.Cops);
        }
        if (path == Path.DroppedThenKilled)
        {
            officer!.OnDie();
            Assert.True(auto.DriverWasKilled);
        }
        // The car goes back in all four cases. Whether that frees the slot depends on the officer:
        // it does if he never got out, but not while he is alive outside.
        pool.ReturnToPool(car);
        if (path == Path.DroppedAliveThenCarGone)
        {
            // Still out there fighting: his return, not the car's, gives the slot back.
            Assert.Equal(before + 1, f.Cops);
            pool.ReturnToPool(officer!.transform.root.gameObject);
        }
        // Clears away an officer still lying or standing in the scene; one returned above is
        // inactive by now and is passed over, so he is not returned twice.
        if (officer != null && officer.gameObject.activeInHierarchy) pool.ReturnToPool(officer.transform.root.gameObject);
        Assert.Equal(before, f.Cops);
        // A second return of either frees nothing more.
        f.Junction.Step(0.5f);
        Assert.Equal(before, f.Cops);
    }
}

public class AutopilotRaceTests
{
    /// <summary>
    /// Turns a police car into a racer on a straight course of waypoints 15 m apart, the first
    /// where the car stands: point 9 lies at z = 35.
    /// </summary>
    private static (Autopilot auto, Racer racer, Transform[] points) Race(ChaseFixture f, int points, int laps)
    {
        var auto = f.Police(new Vector3(0f, 0f, -100f), 0f);
        var car = auto.drivableVehicle!;
        car.gameObject.tag = Autopilot.RacerTag;
        var wps = Enumerable.Range(0, points).Select(i =>
        {
            var t = new GameObject("Waypoint" + i).transform;
            t.position = new Vector3(0f, 0f, -100f + i * 15f);
            return t;
        }).ToArray();
        var racer = new Racer { drivableVehicle = car };
        // Both race objects must exist before InitRace: the tests then look for the racer in the
        // position list and, at the end, in the UI's results.
        new GameObject("Race").AddComponent<RacePositionController>();
        new GameObject("RaceUi").AddComponent<UiRaceManager>();
        auto.InitRace(wps, racer, laps);
        return (auto, racer, wps);
    }

    [Fact]
    public void After_its_last_lap_a_racer_is_in_the_results_and_drives_on_as_untagged_traffic()
    {
        using var f = new ChaseFixture();
        var (auto, racer, points) = Race(f, 10, 3);
        Assert.Contains(RacePositionController.Instance!.Items, i => i.racer == racer && !i.isPlayer);
        // Both indices count from zero, so this is the last of ten points on the last of three
        // laps.
        auto.lapIndex = 2;
        auto.waypointIndex = 9;
        var body = auto.rootBody!;
        // Five metres short of the point, near enough for a single step to count it as reached.
        body.position = points[9].position + new Vector3(0f, 0f, -5f);
        var car = auto.drivableVehicle!;
        auto.Step(JunctionFixture.Dt);
        Assert.False(auto.isWorking);
        Assert.Equal(3, auto.lapIndex);
        Assert.Equal(Autopilot.UntaggedTag, car.gameObject.tag);
        Assert.Contains(UiRaceManager.Instance!.Results, r => r.racer == racer && !r.isPlayer);
        // A TrafficDriver beneath the car shows that ordinary traffic driving has taken over; the
        // message gives the sector and its road points, on which that may hang.
        Assert.True(car.GetComponentInChildren<TrafficDriver>() != null, $"sector {SectorManager.Instance.GetSector(car.transform.position)} points {f.Junction.Traffic.RoadPointsOf(SectorManager.Instance.GetSector(car.transform.position))?.Count} at {car.transform.position}");
    }

    [Fact]
    public void Zero_laps_race_one_and_a_race_without_waypoints_does_nothing()
    {
        // The braces dispose the first fixture before the second is built, so two junctions are
        // not alive together.
        using (var f = new ChaseFixture())
        {
            var (auto, _, _) = Race(f, 3, 0);
            Assert.Equal(1, auto.laps);
        }
        using var g = new ChaseFixture();
        var (empty, racer, _) = Race(g, 0, 2);
        for (int i = 0; i < 10; i++) empty.Step(JunctionFixture.Dt);
        // An empty course must not be taken for a finished one: the autopilot goes on working and
        // no lap is counted.
        Assert.True(empty.isWorking);
        Assert.Equal(0, racer.lap);
    }
}

public class TransformerAutopilotTests
{
    [Fact]
    public void At_the_drop_the_car_stands_up_as_its_robot_which_holds_the_robot_car_slot_until_it_is_pooled()
    {
        using var f = new ChaseFixture();
        var pool = PoolManager.Instance;
        var traffic = f.Junction.Traffic;
        var robotTemplate = GameObject.CreateTemplate("Robot");
        robotTemplate.AddComponent<HitEntity>();
        robotTemplate.AddComponent<Transformer>();
        // Twelve metres from a standing target, within the distance at which a police car drops
        // its officer.
        var car = VehicleInstaller.Spawn(CarModels.Sedan.Name, f.Target.position - new Vector3(0f, 0f, 12f), 0f);
        car.gameObject.AddComponent<CarTransformer>().NPCRobotPrefab = robotTemplate;
        var template = PoliceCars.Autopilot("TransformerAutopilot", typeof(TransformerAutopilot)).GetComponent<TransformerAutopilot>()!;
        // As the traffic spawns one: the slot taken, and given back when the autopilot goes back to the pool.
        var auto = pool.GetFromPool(template, car.transform.position, car.transform.rotation);
        traffic.TakeTransformerVehicleSlot();
        // The event runs as the autopilot goes back to the pool, so its slot is released at the
        // change into the robot, not when the test ends.
        pool.AddBeforeReturnEvent(auto, _ => { traffic.FreeTransformerVehicleSlot(); auto.DeInit(); });
        auto.transform.SetParent(car.transform, true);
        auto.InitChase(car.MainRigidbody!);
        car.MainRigidbody!.velocity = Vector3.Zero;
        var stood = car.transform.position;
        for (int i = 0; i < 200 && auto.isWorking; i++)
        {
            // Noted before each step, because the car may be replaced during the step and its last
            // standing place would be lost.
            stood = car.transform.position;
            f.Junction.Step(JunctionFixture.Dt);
        }

        var robots = EngineObject.FindObjectsOfType<Transformer>().Where(t => t.name.StartsWith("Robot", StringComparison.Ordinal)).ToArray();
        var robot = Assert.Single(robots);
        Assert.True(Vector3.Distance(robot.transform.position, stood) < 0.5f, $"robot at {robot.transform.position}, the car stood at {stood}");
        Assert.False(auto.gameObject.activeSelf);
        // The autopilot has been pooled and its slot released, so the one still counted is held by
        // the robot; pooling the robot below brings the count to 0.
        Assert.Equal(1, traffic.CurrentTransformersCount);
        pool.ReturnToPool(robot.gameObject);
        Assert.Equal(0, traffic.CurrentTransformersCount);
    }
}
