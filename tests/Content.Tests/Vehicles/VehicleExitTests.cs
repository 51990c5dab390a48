/*
 * Checks how the hero leaves a vehicle: by braking, by jumping, by the door or by dying. Each test
 * gets a vehicle from Placed, puts him in it with Seated, sets the speed, height or seat state it
 * needs, and then calls the interactions manager's exit or death method. What follows at once is
 * asserted straight away, while a ragdoll may come some frames later and is watched for with
 * RagdollWithin.
 */
using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Vehicle;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>Leaving the city's two-wheeler, helicopter and tank by the way the moment asks, and dying in them.</summary>
public class VehicleExitTests
{
    /// <summary>
    /// Only the car has to be prepared through the vehicle scripts; the others are found in the
    /// city after the first frames. Any kind other than car, moto or copter gives the tank.
    /// </summary>
    private static DrivableVehicle Placed(RigRun run, string kind)
    {
        if (kind == "car") VehicleScripts.Prepare(run.Rig, "car");
        run.Host.Run(3, RigRun.Dt);
        return kind switch
        {
            "car" => EngineObject.FindObjectsOfType<DrivableVehicle>().First(v => v.name == VehicleInstaller.SpawnCarName),
            "moto" => EngineObject.FindObjectsOfType<DrivableMotorcycle>().First(v => v.name == RidersInstaller.MotorcycleName),
            "copter" => VehicleSpot.Named(ArmedVehiclesInstaller.HarbourHelicopterName)!.Vehicle()!,
            _ => VehicleSpot.Named(ArmedVehiclesInstaller.HarbourTankName)!.Vehicle()!,
        };
    }

    /// <summary>
    /// Enters at once, without the walk to the door, then runs 30 frames so that he has settled
    /// before a test changes anything.
    /// </summary>
    private static (Game.Character.CharacterController.Player hero, PlayerInteractionsManager hub) Seated(RigRun run, DrivableVehicle v)
    {
        var hub = PlayerInteractionsManager.Instance!;
        hub.InstantEnterVehicle(v);
        run.Host.Run(30, RigRun.Dt);
        Assert.True(hub.inVehicle);
        return (run.Rig.Player!, hub);
    }

    /// <summary>
    /// Steps all the frames even once a ragdoll has been seen, so the time that passes does not
    /// depend on the result, and one that has ended again still counts.
    /// </summary>
    private static bool RagdollWithin(RigRun run, Game.Character.CharacterController.Player hero, int frames)
    {
        bool ragdoll = false;
        for (int i = 0; i < frames; i++)
        {
            run.Host.Step(RigRun.Dt);
            ragdoll |= hero.CurrentRagdoll != null;
        }
        return ragdoll;
    }

    /// <summary>
    /// Both limits belong to the higher case: 6.9 brakes while 7 jumps, and 19.9 stays on his feet
    /// while 20 gives a ragdoll.
    /// </summary>
    [Theory]
    [InlineData(6.9f, false, false)]
    [InlineData(7f, true, false)]
    [InlineData(19.9f, true, false)]
    [InlineData(20f, true, true)]
    public void Leaving_a_motorbike_brakes_it_below_seven_jumps_off_from_seven_and_as_a_ragdoll_from_twenty(float speed, bool jump, bool ragdoll)
    {
        using var run = new RigRun();
        var bike = Placed(run, "moto");
        // Heading along a world axis, so the speed it rides at is exactly the case's, not a rounding below the limit.
        bike.transform.rotation = bike.MainRigidbody!.rotation = Quaternion.Identity;
        var (hero, hub) = Seated(run, bike);
        // Set only after he is seated, as the 30 frames in Seated would otherwise change the speed
        // before he leaves.
        bike.MainRigidbody.velocity = new Vector3(0f, 0f, speed);
        hub.GetOutFromVehicle();
        // Read before the next step, so physics has not yet altered it: a braked bike stands at 0,
        // and one he jumped from keeps its full speed.
        Assert.Equal(jump ? speed : 0f, bike.MainRigidbody.velocity.Length(), 2);
        Assert.Equal(jump, hero.GetComponent<Animator>()!.GetBool(AnimationController.Params.JumpOut));
        Assert.Equal(ragdoll, RagdollWithin(run, hero, 90));
        Assert.False(hub.inVehicle);
        Assert.Empty(run.Host.Exceptions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_grounded_helicopter_is_left_by_the_door_and_one_in_the_air_by_a_long_jump(bool airborne)
    {
        using var run = new RigRun();
        var heli = (DrivableHelicopter)Placed(run, "copter");
        var (hero, hub) = Seated(run, heli);
        if (airborne)
        {
            var up = heli.transform.position + new Vector3(0f, 40f, 0f);
            // The transform and the rigidbody are moved together, so that neither pulls the
            // helicopter back to the other's old place.
            heli.transform.position = up;
            heli.MainRigidbody!.position = up;
            // Gives the ground check time to notice the 40 m lift, yet is too short for a fall to
            // the ground.
            run.Host.Run(2, RigRun.Dt);
        }
        Assert.Equal(!airborne, heli.IsGrounded);
        hub.GetOutFromVehicle();
        Assert.Equal(airborne, hero.GetComponent<Animator>()!.GetBool(AnimationController.Params.JumpOut));
        run.Host.Run(30, RigRun.Dt);
        Assert.False(hub.inVehicle);
        Assert.Empty(run.Host.Exceptions);
    }

    /// <summary>
    /// The tank is the odd one out: he dies in it and is taken out without a ragdoll.
    /// </summary>
    [Theory]
    [InlineData("car", true)]
    [InlineData("moto", true)]
    [InlineData("tank", false)]
    public void Dying_in_a_vehicle_takes_him_out_with_the_death_set_and_a_ragdoll_by_its_kind(string kind, bool ragdoll)
    {
        using var run = new RigRun();
        var (hero, hub) = Seated(run, Placed(run, kind));
        hub.DieInCar();
        Assert.False(hub.inVehicle);
        Assert.True(PlayerDieManager.Instance!.dieInCar);
        Assert.Equal(ragdoll, RagdollWithin(run, hero, 120));
        // He must no longer hang under the vehicle in the hierarchy, or he would go on moving with
        // it.
        Assert.Null(hero.GetComponentInParent<DrivableVehicle>());
        Assert.Empty(run.Host.Exceptions);
    }

    [Fact]
    public void Seat_settling_shows_the_cars_figure_of_him_refuses_leaving_until_it_ends_and_leaving_restores_his_body()
    {
        using var run = new RigRun();
        var car = Placed(run, "car");
        var (hero, hub) = Seated(run, car);
        var figure = car.controller!.VehicleSpecific!.PlayerOnlySkeleton!.gameObject;
        // Inactive children are included, so the check covers his whole body whatever is hidden at
        // the moment.
        var body = hero.rootModel!.GetComponentsInChildren<Renderer>(true);
        // Puts the seat back by hand into the settling state, which Seated has already let pass.
        hub.sitInVehicle = false;
        hub.animationController!.TweakStart = true;
        run.Host.Step(RigRun.Dt);
        Assert.True(figure.activeInHierarchy);
        Assert.All(body, r => Assert.False(r.enabled));
        hub.GetOutFromVehicle();
        Assert.True(hub.inVehicle, "left while settling");
        // The settling time in whole frames, with five spare to cover the rounding down and the
        // frame that ends it.
        run.Host.Run((int)(hub.tweakTimeOut / RigRun.Dt) + 5, RigRun.Dt);
        Assert.False(hub.animationController.TweakStart);
        Assert.True(hub.sitInVehicle);
        hub.GetOutFromVehicle();
        Assert.False(hub.inVehicle);
        Assert.False(figure.activeInHierarchy);
        Assert.All(body, r => Assert.True(r.enabled));
        Assert.Empty(run.Host.Exceptions);
    }
}
