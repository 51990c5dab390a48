/*
 * Covers the mech's quick turns, firing cone, footstep pitch, sitting down and the spider's fit to
 * a slope. The fixture builds one machine, as a walker or a spider, on ground that can be tilted.
 * Animation tests call its animation controller directly with inputs made by In. The slope test
 * has to seat a driver first, because the movement controller arrives with Drive. The cone and
 * pitch tests need just the component they ask, since its answer is computed from the arguments
 * and its settings.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Mech;
using Game.Vehicle;

namespace Cityborne.Game.Tests.vehicles;

/// <summary>A bare mech: body, hull, an animator with the mech's parameters, and its animation controller.</summary>
public sealed class MechFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly EngineHost host = new() { RethrowExceptions = true };
    public readonly DrivableMech mech;
    public readonly MechAnimationController anim;
    public readonly Animator animator;
    private readonly IDisposable prefs;

    /// <summary>
    /// The slope tilts the ground about the x axis, in degrees; spider picks both the controller
    /// type and the matching flag of the animation controller, and the two must agree.
    /// </summary>
    public MechFixture(bool spider = false, float slope = 0f)
    {
        prefs = ArmedWorld.Open(host, slope);
        new GameObject("MechPanel").AddComponent<MechControlPanel>();
        var controller = GameObject.CreateTemplate("MechController");
        MechController c = spider ? controller.AddComponent<MechSpiderController>() : controller.AddComponent<MechWalkerController>();
        c.GroundMask = GameLayers.Mask(GameLayers.Terrain);

        var root = new GameObject("Mech") { layer = GameLayers.BigDynamic };
        // Assembled while inactive, so that the animator has its controller and the spider flag is
        // set before any component wakes.
        root.SetActive(false);
        var body = root.AddComponent<Rigidbody>();
        body.mass = 4000f;
        body.isKinematic = true;
        mech = root.AddComponent<DrivableMech>();
        animator = root.AddComponent<Animator>();
        var ctrl = new AnimatorController("Mech");
        // The animation code sets these parameters by name, so they have to exist on the animator
        // with the right type: floats for movement, triggers for one-time moves, and a bool for
        // shooting.
        foreach (var f in new[] { "Forward", "Turn" }) ctrl.AddParameter(f, AnimatorControllerParameterType.Float);
        foreach (var t in new[] { "Up", "Down", "Right90", "Left90", "Turn180" }) ctrl.AddParameter(t, AnimatorControllerParameterType.Trigger);
        ctrl.AddParameter("MakeShoot", AnimatorControllerParameterType.Bool);
        // One idle state is enough, since the tests look at flags and at whether the animator is
        // enabled, not at poses.
        ctrl.AddLayer("Base Layer").stateMachine.AddState("Idle");
        animator.runtimeAnimatorController = ctrl;
        anim = root.AddComponent<MechAnimationController>();
        anim.isSpider = spider;
        var hull = HelicopterFixture.Child(root, "Hull", new Vector3(0f, 2f, 0f));
        hull.AddComponent<BoxCollider>().size = new Vector3(2f, 2.5f, 2f);
        hull.AddComponent<VehicleStatus>();
        mech.VehiclePoints.EnterFromPositions.Add(HelicopterFixture.Child(root, "Enter0", new Vector3(-2f, 0f, 0f)).transform);
        mech.VehicleControllerPrefab = controller;
        root.transform.position = new Vector3(0f, 0.2f, 0f);
        root.SetActive(true);
        mech.Init();
        host.Run(2, Dt);
    }

    /// <summary>
    /// Usable once a driver has got in; before that the mech has no movement controller to return.
    /// </summary>
    public MechController Controller => (MechController)mech.controller!;

    public void Run(float seconds) => host.Run((int)MathF.Round(seconds / Dt), Dt);

    public void Dispose()
    {
        host.Dispose();
        prefs.Dispose();
    }
}

public class MechTests
{
    /// <summary>
    /// Makes one frame of input in which everything not named is at rest, so each test line shows
    /// just what is pressed.
    /// </summary>
    private static MechInputs In(float x = 0f, float y = 0f, bool right = false, bool left = false, bool fire = false) =>
        new() { move = new Vector2(x, y), right90 = right, left90 = left, fire = fire };

    [Fact]
    public void A_quick_turn_fires_once_a_press_and_rearms_only_with_no_turn_held_and_no_pull_back()
    {
        using var f = new MechFixture();
        // The first press uses up the turn, and holding it on the next call does not bring it
        // back.
        f.anim.Move(In(right: true));
        Assert.False(f.anim.ButtonsAvailableForUse);
        f.anim.Move(In(right: true));
        Assert.False(f.anim.ButtonsAvailableForUse);
        // No turn is pressed here, yet the stick is pulled back, and that alone keeps the turns
        // locked. The neutral input after it unlocks them.
        f.anim.Move(In(y: -0.95f));
        Assert.False(f.anim.ButtonsAvailableForUse);
        f.anim.Move(In());
        Assert.True(f.anim.ButtonsAvailableForUse);
        // From the unlocked state a pull back locks them again, without any turn button.
        f.anim.Move(In(y: -0.95f));
        Assert.False(f.anim.ButtonsAvailableForUse);
    }

    /// <summary>The cone faces the model's front, the body's −forward: (yaw of the shot from −forward, allowed).</summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(20f, true)]
    [InlineData(-24f, true)]
    [InlineData(30f, false)]
    [InlineData(90f, false)]
    [InlineData(180f, false)]
    public void The_beams_fire_only_within_twenty_five_degrees_of_the_front(float yaw, bool allowed)
    {
        using var f = new MechFixture();
        var gun = new GameObject("Guns").AddComponent<MechGunController>();
        // The gun's object is not rotated, so the front is -Z and the yaw is the angle away from
        // it. 20 and -24 degrees lie inside the 25 on either side, 30 lies outside.
        var direction = Vector3.Transform(-Vector3.UnitZ, Quat.Euler(0f, yaw, 0f));
        Assert.Equal(allowed, gun.DirectionPermittedForShooting(direction));
        // With the limit off even a shot straight backward, at 180 degrees, is allowed.
        gun.LimitedShotDirections = false;
        Assert.True(gun.DirectionPermittedForShooting(direction));
    }

    /// <summary>Footstep pitch by the move: walking, full push diagonally, turning on the spot.</summary>
    [Theory]
    [InlineData(0f, 1f, 0.4f + 0.8f / 1.2f)]
    [InlineData(1f, 1f, 0.4f + 1.41421f * 0.7f * 0.8f / 1.2f)]
    [InlineData(1f, 0f, 0.4f + 1.2f * 0.8f / 1.2f)]
    [InlineData(0f, 0.5f, 0.4f + 0.5f * 0.8f / 1.2f)]
    public void Footsteps_are_pitched_by_how_hard_it_moves(float x, float y, float pitch)
    {
        var c = new GameObject("C").AddComponent<MechController>();
        // The pitch is 0.4 plus 0.8 times the strength of the move over 1.2. Walking straight
        // counts as 1 and gives about 1.07; a full diagonal is 1.414 * 0.7, about 0.99, and gives
        // 1.06; turning on the spot counts as 1.2 and reaches the top at 1.2.
        Assert.Equal(pitch, c.MovePitch(new Vector2(x, y)), 3);
    }

    [Fact]
    public void Getting_in_again_before_it_has_sat_down_keeps_its_animator_running()
    {
        using var f = new MechFixture();
        f.anim.StandUp();
        // Sitting down ends with the animator being switched off after a delay. Standing up a
        // second later must cancel that, or the animator would stop during the three seconds that
        // follow.
        f.anim.Down();
        f.Run(1f);
        f.anim.StandUp();
        f.Run(3f);
        Assert.True(f.animator.enabled);
        // The same order without an interruption does switch it off, which shows that three
        // seconds are long enough for the check above to mean something.
        f.anim.Down();
        f.Run(3f);
        Assert.False(f.animator.enabled);
    }

    [Fact]
    public void A_spider_on_a_thirty_degree_slope_lies_along_it_and_with_nothing_below_stands_upright()
    {
        using var f = new MechFixture(spider: true, slope: 30f);
        var driver = new GameObject("Pilot").AddComponent<global::Game.Character.CharacterController.Player>();
        // Getting in creates the spider controller, so the cast below must come after it.
        f.mech.Drive(driver);
        var spider = (MechSpiderController)f.Controller;
        f.Run(0.1f);
        // The angle between the target's up and the world's up. The clamp matters because rounding
        // can push the dot product just past 1, where Acos returns NaN.
        float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Transform(Vector3.UnitY, spider.TargetRotation), Vector3.UnitY), -1f, 1f)) * Mathf.Rad2Deg;
        Assert.Equal(30f, tilt, 0);
        f.Run(1f);
        // The target alone is not enough: the body must have turned as well. At 30 degrees the dot
        // product is about 0.87, below the 0.9 asked for.
        Assert.True(Vector3.Dot(f.mech.transform.up, Vector3.UnitY) < 0.9f);
        f.mech.MainRigidbody!.position = f.mech.transform.position = new Vector3(0f, 20f, 0f);
        f.Run(1.5f);
        // Twenty metres up the ground no longer counts as below it, and after 1.5 s the body must
        // be within about 8 degrees of upright.
        Assert.True(Vector3.Dot(f.mech.transform.up, Vector3.UnitY) > 0.99f);
    }
}
