/*
 * Checks a car's rules for entry, contact damage, impact sounds, exit side, controller hand-back,
 * paint and failing physics steps. VehicleFixture supplies a car that is already initialised; the
 * tests set its fields and call its methods directly, with hand-made contacts and speeds, so that
 * values sit exactly on a limit. Where a new component or collider has to be known to the engine
 * first, the host runs a step before anything is read. The small classes at the end stand in for a
 * vehicle and a controller whose step throws, and for a controller whose shutdown finishes only
 * when the test says so.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Game.Tests.vehicles;

public class VehicleBodyTests
{
    /// <summary>
    /// The first row passes just under the limit, and 20 itself is already too fast. The other rows
    /// stand still and break one condition apiece, so a refusal has a single cause.
    /// </summary>
    [Theory]
    [InlineData(19.9f, "", false, false, true)]
    [InlineData(20f, "", false, false, false)]
    [InlineData(0f, GameTags.Racer, false, false, false)]
    [InlineData(0f, "", true, false, false)]
    [InlineData(0f, "", false, true, false)]
    public void A_car_takes_a_driver_below_twenty_metres_a_second_when_no_racer_no_door_lock_and_not_deep_in_water(
        float speed, string tag, bool doorLock, bool deep, bool enters)
    {
        using var f = new VehicleFixture();
        // No host step follows, so friction cannot pull the speed away from the limit before
        // IsAbleToEnter reads it.
        f.Body.velocity = new Vector3(0f, 0f, speed);
        if (tag != "") f.car.gameObject.tag = tag;
        f.car.whileDoorOpenLock = doorLock;
        f.car.DeepInWater = deep;
        Assert.Equal(enters, f.car.IsAbleToEnter());
    }

    /// <summary>Signed approach speeds: the threshold reads the size, the damage the signed product (so a ram from behind heals nothing).</summary>
    [Theory]
    [InlineData(GameLayers.ComplexStaticObject, 6.9f, 0f, 0f)]
    [InlineData(GameLayers.ComplexStaticObject, 7f, 70f, 0f)]
    [InlineData(GameLayers.SimpleStaticObject, 10f, 100f, 0f)]
    [InlineData(GameLayers.Terrain, 10f, 100f, 0f)]
    [InlineData(GameLayers.BigDynamic, 7f, 0f, 70f)]
    [InlineData(GameLayers.BigDynamic, 6.9f, 0f, 0f)]
    [InlineData(GameLayers.SmallDynamic, 20f, 0f, 0f)]
    public void Contacts_hurt_the_car_on_static_layers_and_the_other_vehicle_on_big_dynamic_from_seven_metres_a_second(
        int layer, float normalSpeed, float ownDamage, float otherDamage)
    {
        using var f = new VehicleFixture();
        var other = new GameObject("Other") { layer = layer };
        var otherStatus = other.AddComponent<VehicleStatus>();
        // One step lets the status just added start before its health is taken as the baseline.
        f.host.Run(1, VehicleFixture.Dt);
        float own0 = f.status.Health.Current, other0 = otherStatus.Health.Current;
        // Normal and velocity both point along Z, so the approach speed is exactly normalSpeed.
        // Damage is ten times that speed from 7 up: 7 gives 70, which costs 140 health after
        // doubling, while 6.9 gives nothing. Static layers charge the car, BigDynamic charges the
        // other vehicle and SmallDynamic neither.
        f.car.Contact(new VehicleContact(other, null, f.car.transform.position + Vector3.UnitZ * 2f, Vector3.UnitZ, Vector3.UnitZ * normalSpeed));
        // The damage model takes twice what passes the defence.
        Assert.Equal(2f * ownDamage, own0 - f.status.Health.Current, 2);
        Assert.Equal(2f * otherDamage, other0 - otherStatus.Health.Current, 2);
    }

    [Fact]
    public void A_standing_street_prop_on_the_static_layer_is_knocked_loose_without_hurting_the_car()
    {
        using var f = new VehicleFixture();
        var bin = new GameObject("Bin") { layer = GameLayers.SimpleStaticObject };
        bin.AddComponent<BoxCollider>();
        bin.AddComponent<PseudoDynamicObject>();
        f.host.Run(1, VehicleFixture.Dt);
        float own0 = f.status.Health.Current;
        // PseudoDynamicObject makes the difference here. By the rule for static layers a plain
        // object at 24 m/s would deal 240 damage and cost the car 480 health.
        f.car.Contact(new VehicleContact(bin, null, f.car.transform.position + Vector3.UnitZ * 2f, Vector3.UnitZ, Vector3.UnitZ * 24f));
        Assert.Equal(own0, f.status.Health.Current);
    }

    /// <summary>
    /// The limits differ by layer. A character is silent at 7 and heard just above it, and another
    /// vehicle is silent at 7 too, but static objects sound at 1 already and a ComplexStaticObject
    /// at 30 gives the strong variant.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.Character, 7f, TypeOfSound.None)]
    [InlineData(GameLayers.Character, 7.1f, TypeOfSound.CarHitHuman)]
    [InlineData(GameLayers.SimpleStaticObject, 1f, TypeOfSound.CarHit)]
    [InlineData(GameLayers.ComplexStaticObject, 30f, TypeOfSound.StrongCarHit)]
    [InlineData(GameLayers.BigDynamic, 7f, TypeOfSound.None)]
    [InlineData(GameLayers.BigDynamic, 8f, TypeOfSound.CarHitCar)]
    [InlineData(GameLayers.Default, 1f, TypeOfSound.CarHitCar)]
    [InlineData(GameLayers.SmallDynamic, 8f, TypeOfSound.CarHit)]
    public void Impact_sounds_follow_the_layer_and_the_unsigned_speed(int layer, float v, TypeOfSound expected)
    {
        using var f = new VehicleFixture();
        f.Run(1f);
        var other = new GameObject("Other") { layer = layer };
        Assert.Equal(expected, f.car.ImpactSound(other, null, v, out _));
    }

    [Fact]
    public void A_light_small_object_hit_again_within_half_a_second_makes_no_second_sound()
    {
        using var f = new VehicleFixture();
        f.Run(1f);
        var crate = new GameObject("Crate") { layer = GameLayers.SmallDynamic };
        var body = crate.AddComponent<Rigidbody>();
        // The light body decides the sound: a small object passed without a body at the same speed
        // gives CarHit in the table above, this one CarHitHuman.
        body.mass = 2f;
        Assert.Equal(TypeOfSound.CarHitHuman, f.car.ImpactSound(crate, body, 8f, out _));
        // 0.4 s after the first sound is still inside the window; 0.2 s more makes 0.6 s and the
        // sound returns. The silent attempt in between must not restart the window, or the last
        // call would be silent as well.
        f.Run(0.4f);
        Assert.Equal(TypeOfSound.None, f.car.ImpactSound(crate, body, 8f, out _));
        f.Run(0.2f);
        Assert.Equal(TypeOfSound.CarHitHuman, f.car.ImpactSound(crate, body, 8f, out _));
    }

    [Fact]
    public void Both_sides_blocked_send_him_out_three_metres_up_and_a_free_left_side_is_the_door()
    {
        using var f = new VehicleFixture();
        f.car.ExitLeftMinDistance = f.car.ExitRightMinDistance = 2f;
        var driver = new GameObject("Driver").transform;
        // With nothing in the way the method returns false and offers the left side first, at
        // ExitLeftMinDistance, hence X = -2.
        Assert.False(f.car.IsDoorBlockedOffset(GameLayers.Mask(GameLayers.ComplexStaticObject), driver, out var free, true));
        Assert.Equal(-2f, free.X, 3);
        foreach (float x in new[] { -1.8f, 1.8f })
        {
            // The walls cover 1.7 to 1.9 m on either side, between the hull's edge at 0.9 and the
            // exit points at 2, so both ways out are cut.
            var wall = new GameObject("Wall") { layer = GameLayers.ComplexStaticObject };
            wall.transform.position = new Vector3(x, 1f, 0f);
            wall.AddComponent<BoxCollider>().size = new Vector3(0.2f, 3f, 6f);
        }
        // The new colliders need a step before the door check can find them.
        f.host.Run(1, VehicleFixture.Dt);
        // The offset is filled in even when the result is true: a blocked car still gives the
        // caller a place to put the driver.
        Assert.True(f.car.IsDoorBlockedOffset(GameLayers.Mask(GameLayers.ComplexStaticObject), driver, out var up, true));
        Assert.Equal(new Vector3(0f, 3f, 0f), up);
    }

    [Fact]
    public void Init_without_a_controller_template_fails_naming_the_vehicle()
    {
        using var f = new VehicleFixture();
        // The fixture has already run Init with a template, so this second call fails only because
        // the template is gone. The message starts with the object's name, Car.
        f.car.VehicleControllerPrefab = null;
        var e = Assert.Throws<InvalidOperationException>(() => f.car.Init());
        Assert.Equal("Car DrivableVehicle is missing VehicleControllerPrefab", e.Message);
    }

    [Fact]
    public void A_get_out_callback_after_a_new_driver_got_in_keeps_his_wheels_and_returns_only_its_own_controller()
    {
        using var f = new VehicleFixture();
        // This template's controller keeps its shutdown callback, so GetOut stays pending and the
        // next Drive can overtake it.
        var template = GameObject.CreateTemplate("Held");
        template.AddComponent<HeldController>();
        f.car.VehicleControllerPrefab = template;
        var substrate = new GameObject("Substrate");
        substrate.transform.SetParent(f.car.transform, false);
        var wheels = new GameObject("WheelSet");
        wheels.transform.SetParent(f.car.transform, false);
        f.car.VehicleSubstrateColider = substrate;
        f.car.Wheels = wheels;
        var player = new GameObject("P").AddComponent<Player>();
        f.car.Drive(player);
        var first = (HeldController)f.car.controller!;
        f.car.GetOut();
        // The first controller is still in use by the pool while its shutdown waits, so the second
        // ride must receive another instance.
        f.car.Drive(player);
        var second = f.car.controller!;
        Assert.NotSame(first, second);
        // The late callback belongs to the first ride. It may hand back the first controller, but
        // must not clear the current one, hide the wheels or show the substrate, because a driver
        // is sitting in the car again.
        first.Held!();
        Assert.Same(second, f.car.controller);
        Assert.True(wheels.activeSelf);
        Assert.False(substrate.activeSelf);
        Assert.False(PoolManager.Instance.IsInUse(first.gameObject));
        Assert.True(PoolManager.Instance.IsInUse(second.gameObject));
    }

    /// <summary>
    /// Only tuning with an index inside the two-entry list repaints; index 1 picks Body Red. An
    /// index of -1 or 5, or tuning switched off, leaves the materials as they were.
    /// </summary>
    [Theory]
    [InlineData(true, 1, "Body Red", "Glass")]
    [InlineData(true, -1, "Body", "Glass")]
    [InlineData(true, 5, "Body", "Glass")]
    [InlineData(false, 1, "Body", "Glass")]
    public void Tuning_paints_the_body_slots_of_a_many_material_renderer_with_the_chosen_paint(bool tuning, int index, string slot, string glass)
    {
        using var f = new VehicleFixture();
        var painted = new GameObject("Panel").AddComponent<MeshRenderer>();
        painted.sharedMaterials = [new Material(Shader.standard) { name = "Body" }, new Material(Shader.standard) { name = "Glass" }];
        var single = new GameObject("Bonnet").AddComponent<MeshRenderer>();
        single.sharedMaterials = [new Material(Shader.standard) { name = "Body" }];
        f.car.Tuning = tuning;
        f.car.BodyMaterials = [new Material(Shader.standard) { name = "Body Blue" }, new Material(Shader.standard) { name = "Body Red" }];
        f.car.bodyMaterialIndex = index;
        // Slots are chosen by material name, so Glass stays. The bonnet keeps its paint although
        // its slot is called Body, because a renderer with a single material is passed over.
        f.car.ChangeBodyColor([painted, single]);
        Assert.Equal([slot, glass], painted.sharedMaterials.Select(m => m.name));
        Assert.Equal("Body", single.sharedMaterials[0].name);
    }

    [Fact]
    public void A_broken_physics_step_reaches_the_host_once_per_vehicle_and_controller_and_its_repeats_are_counted()
    {
        using var f = new VehicleFixture();
        // The fixture rethrows by default, which would end the run at the first failing step.
        f.host.RethrowExceptions = false;
        var logs = new CaptureLogSink();
        var body = new GameObject("Broken body").AddComponent<BrokenVehicle>();
        var controller = new GameObject("Broken controller").AddComponent<BrokenController>();
        using (Debug.CaptureOnThisThread(logs)) f.host.Run(10, VehicleFixture.Dt);
        // Ten steps fail ten times per object and StepFailures counts them all, yet the host
        // receives one exception from each object, two together. A fault that repeats with the
        // physics rate therefore does not flood the log.
        Assert.Equal(10, body.StepFailures);
        Assert.Equal(10, controller.StepFailures);
        Assert.Equal(2, f.host.Exceptions.Count(e => e.Message == BrokenVehicle.Fault));
        Assert.Single(logs.Entries, e => e.Type == LogType.Exception && e.Message.Contains("'Broken body'"));
        Assert.Single(logs.Entries, e => e.Type == LogType.Exception && e.Message.Contains("'Broken controller'"));
    }
}

public sealed class BrokenVehicle : DrivableVehicle
{
    /// <summary>
    /// Both broken classes throw this text, so one filter on the host's exceptions finds the two of
    /// them.
    /// </summary>
    public const string Fault = "the step broke";
    protected override void VehicleStep() => throw new InvalidOperationException(Fault);
}

public sealed class BrokenController : VehicleController
{
    protected override void PhysicsStep() => throw new InvalidOperationException(BrokenVehicle.Fault);
}

/// <summary>A controller whose shutdown waits (as for a get-out animation) until the test lets it finish.</summary>
public sealed class HeldController : VehicleController
{
    /// <summary>
    /// Null until DeInit has run; the test invokes it to finish the shutdown at a moment of its
    /// choosing.
    /// </summary>
    public Action? Held;

    public override void DeInit(Action? callback)
    {
        // Uninitialised at once, but base.DeInit is not called and the callback is only stored, so
        // whatever waits for it, such as the return to the pool, waits too.
        IsInitialized = false;
        Held = callback;
    }
}
