/*
 * Checks how a tank steers, brakes, aims its turret, follows the game volume and switches its
 * engine effects. TankFixture builds a world with controller and gun templates, assembles the tank
 * while it is inactive, then activates it, calls Init and lets it settle. The tests put the driver
 * in with Drive and only then read the live controller. From there they either call ReadInputs and
 * the controller's own Drive by hand and look at the wheels straight away, or advance the host so
 * that physics and the virtual axes take part.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Managers;
using Game.Vehicle;
using Game.Weapons;

namespace Cityborne.Game.Tests.vehicles;

/// <summary>A bare tank on flat ground: hull with its health, three wheel contacts a side, a hinged turret with its barrel.</summary>
public sealed class TankFixture : IDisposable
{
    public const float Dt = 0.02f;
    /// <summary>
    /// Rethrowing makes an exception inside a component's step fail the test instead of only being
    /// recorded by the host.
    /// </summary>
    public readonly EngineHost host = new() { RethrowExceptions = true };
    public readonly DrivableTank tank;
    public readonly TankGunController gunTemplate;
    public readonly Player driver;
    private readonly IDisposable prefs;

    public TankFixture()
    {
        // Opened before any object is created, and kept so that Dispose can close it after the
        // host.
        prefs = ArmedWorld.Open(host);
        var controller = GameObject.CreateTemplate("TankController");
        var c = controller.AddComponent<TankController>();
        // Drive torque is EngineTorque times this curve at the current Speed, so 80 % is left at
        // standstill and 40 % from 60 upwards.
        c.EngineTorqueCurve = new AnimationCurve(new Keyframe(0f, 0.8f), new Keyframe(60f, 0.4f));
        gunTemplate = GameObject.CreateTemplate("TankGun").AddComponent<TankGunController>();
        var shell = GameObject.CreateTemplate("Shell");
        HelicopterFixture.Child(shell, RangedWeapon.MuzzleName, Vector3.Zero);
        var weapon = shell.AddComponent<RangeWeaponProjectile>();
        weapon.AttackDelay = 1f;
        weapon.AttackDistance = 200f;
        weapon.IsFiniteAmmo = false;
        gunTemplate.LauncherPrefab = weapon;

        var root = new GameObject("Tank") { layer = GameLayers.BigDynamic };
        // The root stays inactive until wheels, tower and templates are in place, so its
        // components wake up to a complete tank.
        root.SetActive(false);
        var body = root.AddComponent<Rigidbody>();
        body.mass = 3000f;
        tank = root.AddComponent<DrivableTank>();
        var hull = HelicopterFixture.Child(root, "Hull", new Vector3(0f, 1.1f, 0f));
        hull.AddComponent<BoxCollider>().size = new Vector3(3f, 1.2f, 6f);
        hull.AddComponent<VehicleStatus>();
        foreach (float x in new[] { -1.3f, 1.3f })
            for (int i = 0; i < 3; i++)
            {
                // i = 0, 1, 2 puts the contacts at z = -2, 0 and 2. The sign of x picks the list,
                // and the steering tests rely on that split when they expect opposite torques.
                var w = HelicopterFixture.Child(root, "Wheel", new Vector3(x, 0.55f, -2f + 2f * i));
                var wc = w.AddComponent<WheelCollider>();
                wc.radius = 0.4f;
                wc.suspensionDistance = 0.3f;
                (x < 0 ? tank.WheelCollidersLeft : tank.WheelCollidersRight).Add(wc);
            }
        var tower = HelicopterFixture.Child(root, "Tower", new Vector3(0f, 2.1f, 0f));
        tower.AddComponent<Rigidbody>().mass = 100f;
        tower.AddComponent<BoxCollider>().size = new Vector3(2f, 0.7f, 2.6f);
        // The tower is a body of its own, hinged to the hull about the vertical axis, so its yaw
        // goes through physics and needs host steps to show.
        var hinge = tower.AddComponent<HingeJoint>();
        hinge.connectedBody = body;
        hinge.axis = Vector3.UnitY;
        tank.Tower = tower;
        // The barrel is a child of the tower: it takes its yaw from there, and its local X angle
        // is the pitch alone.
        tank.MainGun = HelicopterFixture.Child(tower, "MainGun", new Vector3(0f, 0.1f, 1.3f));
        tank.MainGunOut = HelicopterFixture.Child(tank.MainGun, "MainGunOut", new Vector3(0f, 0f, 3.4f));
        HelicopterFixture.Child(root, "Enter0", new Vector3(-2.4f, 0f, 0f));
        tank.VehiclePoints.EnterFromPositions.Add(root.transform.Find("Enter0")!);
        tank.VehicleControllerPrefab = controller;
        tank.GunController = gunTemplate;
        root.SetActive(true);
        tank.Init();
        driver = new GameObject("Driver").AddComponent<Player>();
        // 25 steps of 0.02 s give the tank half a second to come to rest on its wheels before a
        // test measures anything.
        host.Run(25, Dt);
    }

    /// <summary>
    /// Looks the controller up at each access, so it is of use only after Drive. Tests keep the
    /// result in a local, since getting in again may bring another instance.
    /// </summary>
    public TankController Controller => (TankController)tank.controller!;

    /// <summary>
    /// Rounds to whole steps: 0.5 s is 25. Truncating could lose a step where the float quotient
    /// lands just under a whole number, as 0.06 / 0.02 may.
    /// </summary>
    public void Run(float seconds) => host.Run((int)MathF.Round(seconds / Dt), Dt);

    public void Dispose()
    {
        host.Dispose();
        prefs.Dispose();
    }
}

public class TankTests
{
    [Fact]
    public void Full_steering_at_rest_drives_the_tracks_apart_with_the_turning_push()
    {
        using var f = new TankFixture();
        f.tank.Drive(f.driver);
        var c = f.Controller;
        f.Run(0.2f);
        // Throttle comes first, steering second. Calling both methods by hand, with no host step
        // after them, leaves the wheel torques exactly as Drive set them.
        c.ReadInputs(0f, 1f);
        c.Drive(TankFixture.Dt);
        // Rebuilds the expected torque from the controller's own values. Near standstill the curve
        // gives about 0.8, so the left track pushes forward with 0.8 of EngineTorque and the right
        // one back with as much.
        float t = c.EngineTorque * c.EngineTorqueCurve.Evaluate(c.Speed);
        Assert.All(f.tank.WheelCollidersLeft, w => Assert.Equal(t, w.motorTorque, 2));
        Assert.All(f.tank.WheelCollidersRight, w => Assert.Equal(-t, w.motorTorque, 2));
        // The same steering now goes through the virtual axis, so the controller reads it itself
        // during the host steps. The axis is set back to zero before the assertion, so a failure
        // cannot leave it pressed.
        VirtualInput.SetAxis(TankController.SteerAxeName, 1f);
        f.Run(0.5f);
        VirtualInput.SetAxis(TankController.SteerAxeName, 0f);
        Assert.True(f.tank.MainRigidbody!.angularVelocity.Y > 0.05f, $"no turn: {f.tank.MainRigidbody.angularVelocity}");
    }

    [Fact]
    public void With_no_input_at_low_speed_the_brakes_hold_and_throttle_back_rolling_forward_brakes_hard()
    {
        using var f = new TankFixture();
        f.tank.Drive(f.driver);
        var c = f.Controller;
        f.Run(0.2f);
        c.ReadInputs(0f, 0f);
        c.Drive(TankFixture.Dt);
        // With neither throttle nor steering the brake holds at a fraction of BrakeTorque, not at
        // its full value.
        Assert.All(f.tank.WheelCollidersLeft, w => Assert.Equal(c.BrakeTorque / TankController.SmoothBrakeTorqueReducer, w.brakeTorque));
        // Steering counts as input too: half a turn with no throttle releases the holding brake
        // completely.
        c.ReadInputs(0f, 0.5f);
        c.Drive(TankFixture.Dt);
        Assert.All(f.tank.WheelCollidersLeft, w => Assert.Equal(0f, w.brakeTorque));
    }

    [Fact]
    public void Throttle_back_while_rolling_on_brakes_hard_and_rolling_back_the_steering_stays_as_the_driver_sees_it()
    {
        using var f = new TankFixture();
        f.tank.Drive(f.driver);
        var c = f.Controller;
        var body = f.tank.MainRigidbody!;
        f.Run(0.2f);
        // The speed is set directly, then three steps let the wheels catch up. Without slip, 4 m/s
        // on a 0.4 m wheel is about 95 rpm.
        body.velocity = body.transform.forward * 4f;
        f.Run(0.06f);
        // Guards the setup: the hard brake depends on wheel rpm, so a hull that had not got the
        // wheels turning would test another case.
        Assert.True(f.tank.WheelCollidersLeft[0].rpm > TankController.MinSpeedToHardBrake, $"rolling on at {f.tank.WheelCollidersLeft[0].rpm} rpm");
        c.ReadInputs(-1f, 0f);
        c.Drive(TankFixture.Dt);
        // Full throttle back at this rpm means braking with the whole BrakeTorque on both sides;
        // reversing has not begun.
        Assert.False(c.Reversing);
        Assert.All(f.tank.WheelCollidersLeft.Concat(f.tank.WheelCollidersRight), w => Assert.Equal(c.BrakeTorque, w.brakeTorque));

        body.velocity = -body.transform.forward * 4f;
        f.Run(0.06f);
        Assert.True(f.tank.WheelCollidersLeft[0].rpm < TankController.MoveDownRpm, $"rolling back at {f.tank.WheelCollidersLeft[0].rpm} rpm");
        // Rolling back swaps the track signs compared with the test at rest: steering 1 now gives
        // the left track -t and the right one t.
        c.ReadInputs(0f, 1f);
        c.Drive(TankFixture.Dt);
        float t = c.EngineTorque * c.EngineTorqueCurve.Evaluate(c.Speed);
        Assert.All(f.tank.WheelCollidersLeft, w => Assert.Equal(-t, w.motorTorque, 2));
        Assert.All(f.tank.WheelCollidersRight, w => Assert.Equal(t, w.motorTorque, 2));
    }

    /// <summary>The torque curve past its last key keeps the last value, before its first the first.</summary>
    [Theory]
    [InlineData(-10f, 0.8f)]
    [InlineData(500f, 0.4f)]
    public void The_torque_curve_holds_its_end_values_outside_its_range(float speed, float expected)
    {
        // Speed can leave the range of the keys. Extended as a straight line, this falling curve
        // would reach zero at 120 and turn the torque round beyond it.
        var curve = new AnimationCurve(new Keyframe(0f, 0.8f), new Keyframe(60f, 0.4f));
        Assert.Equal(expected, curve.Evaluate(speed), 4);
    }

    /// <summary>Barrel pitch, 0..360 with positive down: at most 10° down and 25° up; 0 and 180 are left alone.</summary>
    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(60f, 10f)]
    [InlineData(350f, -10f)]
    [InlineData(300f, -25f)]
    [InlineData(0f, 0f)]
    [InlineData(180f, 180f)]
    public void The_barrel_stays_within_ten_degrees_down_and_twenty_five_up(float pitch, float expected)
    {
        // A bare component is enough, as its default limits apply. Angles over 180 point up and
        // come back signed: 350 is 10° up and gives -10, 300 is 60° up and is cut to -25.
        var gun = new GameObject("Gun").AddComponent<TankGunController>();
        Assert.Equal(expected, gun.ClampPitch(pitch), 3);
    }

    [Fact]
    public void The_turret_swings_toward_the_aim_and_the_barrel_stops_at_its_limits()
    {
        using var f = new TankFixture();
        f.tank.Drive(f.driver);
        var gun = f.tank.HeldGunController!;
        Assert.NotNull(gun.Weapon);
        var towerBody = f.tank.Tower!.GetComponent<Rigidbody>()!;
        float yaw0 = Quat.ToEuler(f.tank.Tower.transform.rotation).Y;
        for (int i = 0; i < 100; i++)
        {
            // The target lies 40 m below and some 30 m away, about 53° down, so the barrel must
            // end at its 10° limit. The host steps after each call because the tower turns as a
            // physics body.
            gun.AimAt(f.tank.Tower.transform.position + new Vector3(30f, -40f, 5f), TankFixture.Dt);
            f.host.Step(TankFixture.Dt);
        }
        Assert.True(gun.InputSteer > 0f || Quat.ToEuler(f.tank.Tower.transform.rotation).Y != yaw0);
        Assert.True(towerBody.angularVelocity.Length() <= gun.MaximumAngularVelocity + 1e-3f);
        float pitch = f.tank.MainGun!.transform.localEulerAngles.X;
        Assert.Equal(10f, pitch, 1);
        // No host steps here, since AimAt moves the barrel itself. The target is about 84° up, so
        // pitch stops at 25° up, which the local angle shows as 360 - 25 = 335.
        for (int i = 0; i < 200; i++) gun.AimAt(f.tank.MainGun.transform.position + f.tank.Tower.transform.forward * 10f + Vector3.UnitY * 100f, TankFixture.Dt);
        Assert.Equal(335f, f.tank.MainGun.transform.localEulerAngles.X, 1);
    }

    [Fact]
    public void Leaving_takes_the_volume_listener_away_and_the_volume_is_the_game_volume_as_told()
    {
        using var f = new TankFixture();
        // The second round shows that getting in again attaches the listener anew after the first
        // exit removed it.
        for (int use = 0; use < 2; use++)
        {
            f.tank.Drive(f.driver);
            var c = f.Controller;
            SoundManager.instance.SetSoundValue(0.5f);
            Assert.Equal(0.5f, c.CurrentVolume, 4);
            f.tank.GetOut();
            // Five steps let the shutdown finish. The later change to 0.2 must then pass the
            // controller by, leaving it at the 0.5 it last heard.
            f.Run(0.1f);
            SoundManager.instance.SetSoundValue(0.2f);
            Assert.Equal(0.5f, c.CurrentVolume, 4);
        }
    }

    [Fact]
    public void The_engine_coming_back_brings_back_the_sound_and_effects_switching_it_off_took()
    {
        using var f = new TankFixture();
        var c = f.tank.VehicleControllerPrefab!.GetComponent<TankController>()!;
        var source = new GameObject("Src").AddComponent<AudioSource>();
        // Sound and exhaust go on the template before Drive, because the live controller is made
        // from it.
        c.EngineRunningAudioSource = source;
        c.NormalExhaustGas = GameObject.CreateTemplate("Exhaust");
        f.tank.ExhaustGasPoint = new GameObject("ExhaustPoint");
        f.tank.Drive(f.driver);
        var live = f.Controller;
        Assert.True(live.HasEffects);
        live.DisableEngine();
        Assert.False(live.HasEffects);
        Assert.False(live.EngineEnabled);
        live.EnableEngine();
        Assert.True(live.HasEffects);
        Assert.True(live.EngineEnabled);
    }
}
