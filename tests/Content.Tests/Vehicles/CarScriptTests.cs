/*
 * Plays the spawn car through key scripts and direct calls, covering getting in and out, a full
 * drive, destruction and the speed limit for jumping out. ParkedCar prepares the scene and finds
 * the car; a RigScriptPlayer then presses the keys while the test steps the host frame by frame.
 * Things that show only briefly, such as an open door, sparks or a ragdoll, are latched into flags
 * during the loop and asserted afterwards. The scripted tests clear the simulated input once their
 * loop ends.
 */
using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character;
using Game.UI;
using Game.Character.Extras;
using Game.Vehicle;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>The spawn car in the city with the keys a player uses.</summary>
public class CarScriptTests
{
    /// <summary>The car the named script plays with, parked once the physics has stepped.</summary>
    private static DrivableVehicle ParkedCar(RigRun run, string script = "car")
    {
        // Prepare comes first because it sets the scene for the named script; the wreck script,
        // for instance, needs its car already smoking.
        VehicleScripts.Prepare(run.Rig, script);
        run.Host.Run(3, RigRun.Dt);
        return EngineObject.FindObjectsOfType<DrivableVehicle>().First(v => v.name == VehicleInstaller.SpawnCarName);
    }

    /// <summary>E beside the car, sit for a while with the throttle, E again.</summary>
    private static readonly RigStep[] InAndOut =
    [
        new(1.5f, []),
        new(0.2f, [KeyCode.E]),
        new(3.0f, []),
        new(3.0f, [KeyCode.W]),
        new(1.0f, []),
        new(0.2f, [KeyCode.E]),
        new(2.0f, []),
    ];

    /// <summary>
    /// Both walking settings must give the same result, since E has to work whether or not
    /// tap-to-walk is on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void E_beside_the_spawn_car_seats_him_with_the_car_panel_and_camera_and_E_again_lets_him_out(bool tapToWalk)
    {
        using var run = new RigRun();
        Cityborne.Content.Npc.NpcInstaller.SetTapToWalk(tapToWalk);
        var hero = run.Rig.Player!;
        var hub = PlayerInteractionsManager.Instance!;
        var car = ParkedCar(run);
        var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
        script.steps = InAndOut;
        // The steps add up to 10.9 s; rounding up and adding two frames lets the last step finish.
        int frames = (int)MathF.Ceiling(RigScript.Length(InAndOut) / RigRun.Dt) + 2;
        bool seated = false, cameraOnCar = false, carPanel = false, figure = false, doorIn = false, doorOut = false, wasIn = false;
        for (int i = 0; i < frames; i++)
        {
            run.Host.Step(RigRun.Dt);
            // A door counts as open once it is turned more than 30 degrees about its upright axis,
            // either way. A car without a CarSpecific or a left door counts as closed.
            bool doorOpen = car.GetComponentsInChildren<CarSpecific>().Any(d => d.transform.Find(VehicleParts.LeftDoor) is { } door
                && MathF.Abs(Quat.ToEuler(door.localRotation).Y) > 30f);
            // wasIn stays true once he has been inside. An open door on foot therefore counts as
            // getting out only after a ride, and the door opening for his first entry is not
            // mistaken for it.
            wasIn |= hub.inVehicle;
            if (wasIn && !hub.inVehicle) doorOut |= doorOpen;
            // The flags below describe the ride, so frames on foot must not set them.
            if (!hub.inVehicle) continue;
            doorIn |= doorOpen;
            seated |= car.controller is CarController && car.CurrentDriver != null;
            cameraOnCar |= CameraManager.Instance?.GetCurrentCameraMode() is VehicleCameraMode;
            carPanel |= ControlsPanelManager.Instance?.GetControlPanel(ControlsType.Car)?.gameObject.activeInHierarchy == true;
            figure |= car.controller?.VehicleSpecific?.PlayerOnlySkeleton?.gameObject.activeInHierarchy == true;
        }
        // Simulated keys are held in static state, so a key left down would outlive this run.
        InputState.ClearSimulation();
        Assert.True(seated, "he never took the wheel");
        Assert.True(cameraOnCar, "the camera did not follow the car");
        Assert.True(carPanel, "the car's controls did not show");
        Assert.True(figure, "the car did not show him seated");
        Assert.True(doorIn, "the door did not open as he got in");
        Assert.True(doorOut, "the door did not open as he got out");
        // The detailed car body is there only while the car is in use; after he leaves none may
        // remain under the car.
        Assert.Empty(car.GetComponentsInChildren<CarSpecific>());
        Assert.False(hub.inVehicle, "E did not let him out");
        Assert.Null(hero.transform.parent);
        Assert.True(hero.enabled && hero.gameObject.activeInHierarchy);
        // The camera has to be handed back to the hero's own point, not left on the car.
        Assert.Same(hero.CameraPoint, CameraManager.Instance!.CameraTarget);
        Assert.Null(car.controller);
        Assert.Empty(run.Host.Exceptions);
    }

    [Fact]
    public void The_car_script_drives_off_the_plaza_up_the_gears_brakes_rams_a_building_and_leaves_at_speed_as_a_ragdoll_that_gets_up()
    {
        using var run = new RigRun();
        run.WithoutTraffic();
        var hero = run.Rig.Player!;
        var hub = PlayerInteractionsManager.Instance!;
        var car = ParkedCar(run);
        var status = car.GetVehicleStatus()!;
        var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
        script.steps = VehicleScripts.Car;
        int frames = (int)MathF.Ceiling(RigScript.Length(VehicleScripts.Car) / RigRun.Dt) + 2;
        int topGear = 0;
        bool taillights = false, squeal = false, sparks = false, ragdoll = false;
        float exitSpeed = 0f, farthest = 0f;
        var hitSparks = SparksHitEffect.Instance!.GetComponentsInChildren<ParticleSystem>();
        for (int i = 0; i < frames; i++)
        {
            // Seat and speed are read before the step because getting out happens within it.
            // exitSpeed is thus the speed he left at, not one already changed by leaving or by the
            // physics.
            bool wasIn = hub.inVehicle;
            float speed = car.MainRigidbody!.velocity.Length();
            run.Host.Step(RigRun.Dt);
            farthest = MathF.Max(farthest, Vector3.Distance(car.transform.position, run.Rig.SpawnPoint!.position));
            if (wasIn && !hub.inVehicle) exitSpeed = speed;
            // Ragdoll and sparks are sampled before the controller check below, since he becomes a
            // ragdoll once he is out and the car may have no controller by then.
            ragdoll |= hero.CurrentRagdoll != null;
            sparks |= hitSparks.Any(p => p.particleCount > 0);
            if (car.controller is not CarController c) continue;
            topGear = Math.Max(topGear, c.CurrentGear);
            // Matches only when there is at least one taillight and the first is switched on in
            // the same frame as the brakes.
            taillights |= c.IsBraking && c.VehicleSpecific is CarSpecific { Taillights: [{ activeSelf: true }, ..] };
            squeal |= c.IsBraking && c.BrakeAudioSource is { isPlaying: true, clip: not null };
        }
        InputState.ClearSimulation();
        Assert.True(farthest > 100f, $"the car went only {farthest:F0} m");
        Assert.Equal(CarController.GearsCount, topGear);
        Assert.True(taillights, "no taillights while braking");
        Assert.True(squeal, "the brakes made no sound");
        Assert.True(sparks, "the ram made no sparks");
        // The comparison relies on the smoke states being declared from lightest to heaviest, so
        // any heavier smoke passes too.
        Assert.True(status.CurrentSmokeState >= VehicleStatus.SmokeState.Low, $"no smoke at {status.HealthProcent} health");
        Assert.True(exitSpeed >= 15f, $"he left at {exitSpeed:F1} m/s");
        Assert.True(ragdoll, "he did not land as a ragdoll");
        // A ragdoll was seen during the run and none is left at its end, which together show that
        // he got up again.
        Assert.Null(hero.CurrentRagdoll);
        Assert.True(hero.enabled && hero.gameObject.activeInHierarchy, "he did not get up");
        Assert.Empty(run.Host.Exceptions);
    }

    [Fact]
    public void The_wreck_script_beams_a_smoking_car_until_it_burns_and_blows_up_leaving_a_wreck_gone_in_five_seconds()
    {
        using var run = new RigRun();
        var car = ParkedCar(run, "wreck");
        var status = car.GetVehicleStatus()!;
        Assert.True(status.CurrentSmokeState >= VehicleStatus.SmokeState.Medium, "the parked car does not smoke");
        var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
        script.steps = VehicleScripts.Wreck;
        int frames = (int)MathF.Ceiling(RigScript.Length(VehicleScripts.Wreck) / RigRun.Dt) + 2;
        bool burned = false, wreck = false;
        float? destroyedAt = null, wreckGoneAt = null;
        float fastest = 0f;
        for (int i = 0; i < frames; i++)
        {
            run.Host.Step(RigRun.Dt);
            burned |= status.Burned;
            // Speed is taken only while the car is active, so the body's state after it has left
            // the scene cannot affect the limit.
            if (car.gameObject.activeInHierarchy) fastest = MathF.Max(fastest, car.MainRigidbody!.velocity.Length());
            // The null check keeps the first frame on which the car is gone; later frames must not
            // move that time.
            if (destroyedAt == null && !car.gameObject.activeInHierarchy) destroyedAt = i * RigRun.Dt;
            bool shown = status.DestroyedObject is { activeInHierarchy: true };
            wreck |= shown;
            // The wreck must have been seen before its absence counts. Otherwise the frames before
            // the blast, when nothing is shown either, would be taken for its end.
            if (wreck && !shown && wreckGoneAt == null) wreckGoneAt = i * RigRun.Dt;
        }
        InputState.ClearSimulation();
        Assert.True(burned, "the beams never set it on fire");
        // The fault this guards against flung it at hundreds of m/s; the blast's own throw differs from run
        // to run and has reached 16 m/s.
        Assert.True(fastest < 20f, $"the blasts flung the car at {fastest:F0} m/s");
        Assert.NotNull(destroyedAt);
        Assert.True(wreck, "no wreck was left");
        Assert.NotNull(wreckGoneAt);
        // Five seconds with half a second either way, measured from the frame the car vanished.
        Assert.InRange(wreckGoneAt!.Value - destroyedAt!.Value, 4.5f, 5.5f);
        Assert.Empty(run.Host.Exceptions);
    }

    /// <summary>
    /// The rows sit on both sides of the limit and show that exactly 15 already counts as a jump.
    /// </summary>
    [Theory]
    [InlineData(14.9f, false)]
    [InlineData(15f, true)]
    public void Leaving_a_car_at_fifteen_metres_a_second_or_more_is_a_jump_out_as_a_ragdoll_and_slower_stops_it_first(float speed, bool jump)
    {
        using var run = new RigRun();
        var hero = run.Rig.Player!;
        var hub = PlayerInteractionsManager.Instance!;
        var car = ParkedCar(run);
        // Puts him in directly, without the walk to the door; the 30 frames after it let the entry
        // finish before the speed is set.
        hub.InstantEnterVehicle(car);
        run.Host.Run(30, RigRun.Dt);
        Assert.True(hub.inVehicle);
        car.MainRigidbody!.velocity = car.transform.forward * speed;
        hub.GetOutFromVehicle();
        // Checked before another frame runs, so friction plays no part: a jump leaves the car its
        // speed, and an ordinary exit has already stopped it.
        Assert.Equal(jump ? speed : 0f, car.MainRigidbody.velocity.Length(), 2);
        bool ragdoll = false;
        // The ragdoll may come and go within these 120 frames, so any frame with one is enough.
        for (int i = 0; i < 120; i++)
        {
            run.Host.Step(RigRun.Dt);
            ragdoll |= hero.CurrentRagdoll != null;
        }
        Assert.False(hub.inVehicle);
        Assert.Equal(jump, ragdoll);
        Assert.Empty(run.Host.Exceptions);
    }
}
