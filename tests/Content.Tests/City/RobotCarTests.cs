/*
 * Follows robot-cars from the traffic's spawn, through standing up as a robot, to their return to
 * the pool. The fixture adds the robot-car prefabs and a short cooldown to the chase junction;
 * RobotCar then spawns one and sets it down before the hero, and Drop steps the world until its
 * autopilot stops and hands back the robot. Tests call them in that order. What ties the tests
 * together is the traffic's count of robot-cars: a slot is taken at the spawn, passes from the car
 * to its robot and is freed when whichever is left goes.
 */
using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.Npc;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Character;
using Game.Traffic;
using Game.Vehicle;

namespace Cityborne.Content.Tests.City;

/// <summary>The chase junction whose traffic sends robot-cars, one at a time at the hero's first levels.</summary>
public sealed class RobotCarFixture : IDisposable
{
    /// <summary>
    /// Runs as a callback on the traffic manager, because the template needs a current host, which
    /// has to exist by then.
    /// </summary>
    public readonly ChaseFixture Chase = new(t =>
    {
        // The hero's level decides how many may come at once.
        new GameObject("PlayerInfo").AddComponent<PlayerInfoManager>();
        t.TransformerSpawnCooldown = 1f;
        t.TransformerAutopilotPrefab = RobotCars.Autopilot(TrafficInstaller.TransformerAutopilotName).GetComponent<TransformerAutopilot>();
        t.TransformerVehiclesPrefab = [RobotCars.Template(EngineHost.Current).GetComponent<DrivableVehicle>()!];
    });

    public TrafficManager Traffic => Chase.Junction.Traffic;

    /// <summary>A robot-car from the traffic, standing short of the hero's car, facing it.</summary>
    public DrivableVehicle RobotCar(float distance = 12f)
    {
        var car = Chase.Junction.Spawn();
        // Fails here if the traffic sent an ordinary car, as it does when the robot-car slots are
        // full.
        Assert.NotNull(car.GetComponent<CarTransformer>());
        var at = Chase.Target.position - new Vector3(0f, 0f, distance);
        var body = car.MainRigidbody!;
        body.position = at;
        body.rotation = Quaternion.Identity;
        // Body and transform get the same pose, so that neither carries the car back to its spawn.
        // An unrotated car faces +Z, where the hero is, and clearing the velocities takes away its
        // spawning speed.
        car.transform.SetPositionAndRotation(at, Quaternion.Identity);
        body.velocity = body.angularVelocity = Vector3.Zero;
        return car;
    }

    /// <summary>Drives until the car stops and stands up as its robot.</summary>
    public Transformer Drop(DrivableVehicle car)
    {
        var auto = car.GetComponentInChildren<TransformerAutopilot>()!;
        // Gives the car at most 300 steps of 0.02 s, which is 6 s.
        for (int i = 0; i < 300 && auto.isWorking; i++) Chase.Junction.Step(JunctionFixture.Dt);
        Assert.False(auto.isWorking, "the robot-car never stopped beside the hero");
        // Expects one robot in the world, so an earlier one must be back in the pool before this
        // is called again.
        return Assert.Single(EngineObject.FindObjectsOfType<Transformer>());
    }

    public void Dispose() => Chase.Dispose();
}

public class RobotCarTests
{
    [Fact]
    public void A_robot_car_hunts_as_a_robot_faction_car_at_its_robots_full_health_and_stands_up_as_that_robot()
    {
        using var f = new RobotCarFixture();
        var car = f.RobotCar();
        var status = car.GetVehicleStatus()!;
        Assert.Equal(Faction.Transformer, status.Faction);
        Assert.Equal(RobotNpc.Health, status.Health.Max);
        Assert.Equal(RobotNpc.Health, status.Health.Current);
        Assert.False(car.IsAbleToEnter());
        Assert.Equal(1, f.Traffic.CurrentTransformersCount);

        var robot = f.Drop(car);
        Assert.Equal(GameTags.Robot, robot.tag);
        Assert.Equal(Faction.Transformer, robot.GetComponent<HitEntity>()!.Faction);
        Assert.True(robot.transformating);
        Assert.False(car.gameObject.activeSelf, "the car it stood up out of is still in the street");
        f.Chase.Junction.Step(3.7f);
        Assert.Equal(TransformerForm.Robot, robot.currentForm);
        Assert.False(robot.transformating);
        // The car has left the list of vehicles but the count stays at 1: the robot now holds the
        // slot.
        Assert.Equal(1, f.Traffic.CurrentTransformersCount);
        Assert.Empty(f.Traffic.SpawnedVehicles);

        // The same car from the pool again: its robot left it an empty stat, the traffic fills it.
        f.Chase.Junction.Step(1f);
        // Frees the slot. While it is held the traffic would send another kind of car, and
        // RobotCar would fail.
        PoolManager.Instance.ReturnToPool(robot.gameObject);
        var again = f.RobotCar();
        Assert.Same(car, again);
        Assert.Equal(RobotNpc.Health, again.GetVehicleStatus()!.Health.Current);
    }

    [Fact]
    public void A_robot_car_stands_up_where_a_police_car_would_still_drive_on()
    {
        using var f = new RobotCarFixture();
        var car = f.RobotCar(35f);
        var auto = car.GetComponentInChildren<TransformerAutopilot>()!;
        // The start must lie beyond the police autopilot's drop distance, or the test would not
        // tell the two apart.
        Assert.True(35f > f.Traffic.AutopilotPrefab!.MaxDistanceToDrop);
        f.Chase.Junction.Step(0.1f);
        Assert.False(auto.isWorking);
        // Still over 30 m away, so it stood up where it was put and did not drive up first.
        Assert.True(Vector3.Distance(car.transform.position, f.Chase.Target.position) > 30f);
    }

    public enum Ending { CarPooledBeforeTheDrop, TrafficClearedBeforeTheDrop, RobotPooled, RobotKilledThenPooled, TrafficClearedAfterTheDrop }

    [Theory]
    [InlineData(Ending.CarPooledBeforeTheDrop)]
    [InlineData(Ending.TrafficClearedBeforeTheDrop)]
    [InlineData(Ending.RobotPooled)]
    [InlineData(Ending.RobotKilledThenPooled)]
    [InlineData(Ending.TrafficClearedAfterTheDrop)]
    public void Every_way_a_robot_car_ends_frees_its_slot_once(Ending ending)
    {
        using var f = new RobotCarFixture();
        var pool = PoolManager.Instance;
        var car = f.RobotCar();
        Assert.Equal(1, f.Traffic.CurrentTransformersCount);
        switch (ending)
        {
            case Ending.CarPooledBeforeTheDrop:
                pool.ReturnToPool(car);
                break;
            case Ending.TrafficClearedBeforeTheDrop:
                f.Traffic.ClearTraffic();
                break;
            // The three endings after the drop share these steps: stand up, wait out the change,
            // and check that the robot still holds the slot.
            default:
            {
                var robot = f.Drop(car);
                f.Chase.Junction.Step(4f);
                Assert.Equal(1, f.Traffic.CurrentTransformersCount);
                if (ending == Ending.RobotKilledThenPooled)
                {
                    robot.GetComponent<HitEntity>()!.Die();
                    f.Chase.Junction.Step(1f);
                }
                if (ending == Ending.TrafficClearedAfterTheDrop) f.Traffic.ClearTraffic();
                // Clearing the traffic or dying may already have sent the robot back, so it is
                // returned by hand just when it is still active.
                if (robot.gameObject.activeSelf) pool.ReturnToPool(robot.gameObject);
                break;
            }
        }
        f.Chase.Junction.Step(0.5f);
        Assert.Equal(0, f.Traffic.CurrentTransformersCount);
        Assert.Empty(f.Traffic.SpawnedVehicles);
    }

    // Stored as 6: a third of it up to level 8, two thirds up to 16, all of it above.
    [Theory]
    [InlineData(1, 2)]
    [InlineData(8, 2)]
    [InlineData(9, 4)]
    [InlineData(16, 4)]
    [InlineData(17, 6)]
    public void The_most_robot_cars_at_once_rise_with_the_heros_level(int level, int most)
    {
        using var f = new RobotCarFixture();
        f.Traffic.TransformersMaxCount = 7;
        PlayerInfoManager.Level = level;
        // The value read is not the one written: 7 goes in and 2, 4 or 6 comes out, so it is read
        // after the level is set.
        Assert.Equal(most, f.Traffic.TransformersMaxCount);
    }

    [Fact]
    public void With_the_robot_car_slots_full_the_next_turn_sends_another_kind()
    {
        using var f = new RobotCarFixture();
        f.RobotCar();
        // Outlasts the fixture's 1 s cooldown, so that the full slots are what keeps a second
        // robot-car back.
        f.Chase.Junction.Step(2f);
        var next = f.Chase.Junction.Spawn();
        Assert.Null(next.GetComponent<CarTransformer>());
        Assert.Equal(1, f.Traffic.CurrentTransformersCount);
    }
}
