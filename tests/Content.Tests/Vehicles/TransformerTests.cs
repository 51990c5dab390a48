/*
 * Checks how a robot changes into a car and back, when a change is refused, and what is left after
 * one is cut short. RobotFixture builds a robot by hand from the hero robot's template inside a
 * SeatedFixture world, and the tests call Transform and then run that world for set times to look
 * at each stage. Times add up from the call to Transform, so altering one Run shifts the stages
 * checked after it. The last test builds traffic cars directly and looks at whose health they use.
 */
using System.Numerics;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>A robot (not the player) with the hero robot's car, box and change model on flat ground.</summary>
public sealed class RobotFixture : IDisposable
{
    public readonly SeatedFixture World = new();
    public readonly Transformer Robot;
    public readonly HitEntity Owner;
    public const float Dt = SeatedFixture.Dt;

    /// <summary>
    /// A null offset means the hero robot's own car offset; an explicit zero vector is kept as
    /// given, which is how a test asks for a robot without an offset.
    /// </summary>
    public RobotFixture(Vector3? offset = null)
    {
        var go = new GameObject("Robot") { layer = GameLayers.Character };
        // The object stays inactive until its fields are filled in, so the Transformer is not
        // enabled half set up.
        go.SetActive(false);
        go.transform.position = new Vector3(30f, 0f, 30f);
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<Animator>();
        Owner = go.AddComponent<HitEntity>();
        Owner.Health.Setup(500f, 500f);
        Owner.Faction = Faction.Gang;
        var template = RobotHero.Template.GetComponent<Transformer>()!;
        Robot = go.AddComponent<Transformer>();
        Robot.robotModel = CarBody.Child(go, "Model", Vector3.Zero);
        // A copy of the template's change model, parented to this robot, so showing and hiding it
        // leaves the template alone.
        Robot.transformationModel = EngineObject.Instantiate(template.transformationModel!, go.transform);
        var box = CarBody.Child(go, "Box", Vector3.Zero).AddComponent<BoxCollider>();
        box.center = template.transformationCollider!.center;
        box.size = RobotFixture.Size;
        Robot.transformationCollider = box;
        Robot.carPrefab = template.carPrefab;
        Robot.carOffset = offset ?? RobotHero.CarOffset;
        Robot.SpaceCheckMask = template.SpaceCheckMask;
        go.SetActive(true);
        World.Run(0.2f);
    }

    /// <summary>
    /// Read from the template and not from the robot's own box, so it stays the full size while
    /// that box grows and can serve as the measure for it.
    /// </summary>
    public static Vector3 Size => RobotHero.Template.GetComponent<Transformer>()!.transformationCollider!.size;

    public void Run(float seconds) => World.Run(seconds);

    public void Dispose() => World.Dispose();
}

public class TransformerTests
{
    [Fact]
    public void A_change_to_a_car_holds_the_pose_then_grows_the_box_for_3_54_seconds_and_leaves_a_car_sharing_his_health()
    {
        using var f = new RobotFixture();
        var r = f.Robot;
        r.Transform();
        Assert.True(r.transformating);
        // Still within the held pose, so the change model must not show yet.
        f.Run(0.25f);
        Assert.False(r.transformationModel!.activeSelf);
        // Now 0.25 + 0.1 + 1.77 = 2.12 s after the call, about halfway through the growth; the
        // range of 0.4 to 0.6 below leaves slack for the exact length of the hold.
        f.Run(0.1f + 3.54f * 0.5f);
        Assert.True(r.transformationModel.activeSelf);
        Assert.False(r.robotModel!.activeSelf);
        var half = r.transformationCollider!.size.Z / RobotFixture.Size.Z;
        Assert.InRange(half, 0.4f, 0.6f);
        // Brings the total to 3.99 s, past the hold and the whole growth.
        f.Run(3.54f * 0.5f + 0.1f);
        Assert.Equal(TransformerForm.Car, r.currentForm);
        Assert.False(r.transformating);
        var car = r.car!;
        Assert.Same(car.transform, r.transform.parent);
        var status = car.GetComponentInChildren<VehicleStatus>()!;
        // The very same health object, not an equal one, so the hit on the car below also lowers
        // the robot's health.
        Assert.Same(f.Owner.Health, status.Health);
        Assert.Equal(Faction.Gang, status.Faction);
        status.OnHit(DamageType.Bullet, null, 50f, Vector3.Zero, Vector3.Zero, 0f);
        float hurt = f.Owner.Health.Current;
        Assert.True(hurt < 500f);

        // Waits out the second that must pass between attempts, or the change back would be
        // refused.
        f.Run(1.1f);
        r.Transform();
        f.Run(3.7f);
        Assert.Equal(TransformerForm.Robot, r.currentForm);
        Assert.Null(r.transform.parent);
        Assert.True(r.robotModel.activeSelf);
        // The damage taken as a car stays with him as a robot.
        Assert.Equal(hurt, f.Owner.Health.Current);
        // The car must let go of his health when he leaves it, or later damage to that car would
        // still reach him.
        Assert.NotSame(f.Owner.Health, status.Health);
        Assert.False(car.activeInHierarchy);
    }

    [Fact]
    public void A_second_attempt_within_a_second_and_a_change_without_room_or_offset_do_nothing()
    {
        using var f = new RobotFixture();
        var wall = new GameObject("Wall") { layer = GameLayers.ComplexStaticObject };
        // The one-metre cube is centred 1 m up and 1 m along z, so it fills 0.5 to 1.5 m on both
        // axes, inside the room the car needs.
        wall.transform.position = f.Robot.transform.position + new Vector3(0f, 1f, 1f);
        wall.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        f.Run(0.1f);
        Assert.False(f.Robot.EnoughSpaceForCar());
        // This try is refused for lack of room, yet it still starts the one-second wait.
        f.Robot.Transform();
        Assert.False(f.Robot.transformating);
        EngineObject.Destroy(wall);
        // The wall is gone by now, so only the wait can refuse the next try.
        f.Run(0.5f);
        f.Robot.Transform();
        Assert.False(f.Robot.transformating, "a try half a second after the last one went through");
        // 1.1 s after the first try but only 0.6 s after the second, so a try refused for coming
        // too soon must not start the wait again.
        f.Run(0.6f);
        f.Robot.Transform();
        Assert.True(f.Robot.transformating);

        // Nothing stands near this robot; the zero offset alone makes the space check fail.
        using var flat = new RobotFixture(Vector3.Zero);
        Assert.False(flat.Robot.EnoughSpaceForCar());
        flat.Robot.Transform();
        Assert.False(flat.Robot.transformating);
    }

    [Fact]
    public void A_robot_cut_off_mid_change_walks_again()
    {
        using var f = new RobotFixture();
        var r = f.Robot;
        r.Transform();
        // Falls in the middle of the change, which takes almost 4 s in all.
        f.Run(1.5f);
        r.DeInit();
        // Longer than the rest of the change, so any part of it still running after DeInit would
        // show in the asserts.
        f.Run(4f);
        Assert.False(r.transformating);
        Assert.Equal(TransformerForm.Robot, r.currentForm);
        // The fixture made the body kinematic, so DeInit has to set it free and not merely put
        // back what it found.
        Assert.False(r.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(r.GetComponent<Animator>()!.enabled);
        Assert.True(r.robotModel!.activeSelf);
        Assert.False(r.transformationModel!.activeSelf);
        Assert.False(r.transformationCollider!.gameObject.activeSelf);
        Assert.Null(r.car);
    }

    [Fact]
    public void Each_traffic_robot_car_has_its_own_health_with_its_robots_values()
    {
        // Needed only for the world it sets up; its robot takes no part.
        using var f = new RobotFixture();
        var template = GameObject.CreateTemplate("NpcRobot");
        var robot = template.AddComponent<HitEntity>();
        robot.Health = new Game.Character.Stats.CharacterStat("Health", 900f) { Current = 900f };
        robot.ExperienceForAKill = 250f;
        var cars = new List<VehicleStatus>();
        for (int i = 0; i < 2; i++)
        {
            var car = EngineObject.Instantiate(RobotHero.CarTemplate);
            // Switched off while CarTransformer is added, so that the prefab is already set when
            // the car is enabled.
            car.SetActive(false);
            car.AddComponent<CarTransformer>().NPCRobotPrefab = template;
            car.SetActive(true);
            cars.Add(car.GetComponentInChildren<VehicleStatus>()!);
        }
        Assert.All(cars, s => Assert.Equal(900f, s.Health.Max));
        Assert.All(cars, s => Assert.Equal(250f, s.ExperienceForAKill));
        // Hits one car only: the other car and the template must both stay at 900, which shows
        // that the values are taken over and the health object is not shared.
        cars[0].OnHit(DamageType.Bullet, null, 100f, Vector3.Zero, Vector3.Zero, 0f);
        Assert.True(cars[0].Health.Current < 900f);
        Assert.Equal(900f, cars[1].Health.Current);
        Assert.Equal(900f, robot.Health.Current);
    }
}
