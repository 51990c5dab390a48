/*
 * Checks the hero's powered flight and his glide: taking off, steering, landing, the height limit
 * and what a reset or a death has to undo. Flyer builds a player allowed to fly and ToggleFly uses
 * the fly button for both start and stop. The tests then steer with the camera and the vertical
 * axis. Much of the checking is about balance, as every start needs its stop and a flight must
 * give back exactly the invulnerability it took. Some tests hold a grant of their own to make a
 * wrong count visible.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Cityborne.Game.Tests.player;

public class FlightTests
{
    /// <summary>
    /// Both settings are made before the first take-off. The argument decides whether a flight
    /// takes a grant of ragdoll invulnerability for as long as it lasts.
    /// </summary>
    private static PowersFixture Flyer(bool collisionInvul)
    {
        var w = new PowersFixture();
        w.Motor.useSuperFly = true;
        w.Motor.rdCollInvulOnFly = collisionInvul;
        return w;
    }

    /// <summary>
    /// The same tap starts a flight or ends one, depending on the current state. The 0.4 s
    /// afterwards give the change time to happen before a test reads it.
    /// </summary>
    private static void ToggleFly(PowersFixture w)
    {
        w.Tap(w.fly);
        w.f.Run(0.4f);
    }

    [Fact]
    public void Flight_follows_the_fly_button_flies_where_the_camera_looks_and_lands_upright()
    {
        using var w = Flyer(false);
        int starts = 0, stops = 0;
        w.Motor.StartSuperFlyEvent += () => starts++;
        w.Motor.StopSuperFlyEvent += () => stops++;
        ToggleFly(w);
        Assert.True(w.Motor.IsSuperFlying);
        Assert.Equal(AnimState.Fly, w.Motor.CurAnimState);
        Assert.False(w.f.Body.useGravity);

        // A negative pitch turns the camera upwards, so pushing forward must carry him both up and
        // ahead.
        w.f.camera.rotation = Quat.Euler(-30f, 0f, 0f);
        w.f.vertical.Update(1f);
        w.f.Run(2f);
        Assert.True(w.Position.Y > 5f && w.Position.Z > 8f, $"at {w.Position}");
        w.f.vertical.Update(0f);

        ToggleFly(w);
        Assert.False(w.Motor.IsSuperFlying);
        Assert.Equal((1, 1), (starts, stops));
        Assert.True(w.f.RunUntil(() => w.Motor.AnimOnGround, 4f));
        // He leans while flying, so the dot product of his up direction with the world's shows
        // that landing has set him straight.
        Assert.True(Vector3.Dot(w.Player.transform.up, Vector3.UnitY) > 0.99f);
    }

    [Fact]
    public void Taking_off_from_the_ground_lifts_him_clear_and_he_hovers_there_without_input()
    {
        using var w = Flyer(false);
        float ground = w.Position.Y;
        // The tap is used without the usual wait, or the lift might be over before it can be seen.
        w.Tap(w.fly);
        Assert.True(w.Motor.IsLiftingOff);
        w.f.Run(1f);
        Assert.False(w.Motor.IsLiftingOff);
        float lifted = w.Position.Y - ground;
        Assert.InRange(lifted, 2.5f, 5f);
        Assert.Equal(AnimState.Fly, w.Motor.CurAnimState);
        w.f.Run(1f);
        // Over another second without input he may sink by 0.1 at most and rise by 1, so gravity
        // has no hold on him.
        Assert.InRange(w.Position.Y - ground, lifted - 0.1f, lifted + 1f);

        // Taking off again in the air is a plain start: no second lift.
        ToggleFly(w);
        w.Tap(w.fly);
        Assert.False(w.Motor.IsLiftingOff);
    }

    [Fact]
    public void Each_flight_takes_and_gives_back_one_grant_of_ragdoll_invulnerability()
    {
        using var w = Flyer(true);
        w.Player.RDCollInvul = true; // someone else's grant, which no flight may give back
        // Two flights in a row would show a count that is off by one per flight.
        for (int i = 0; i < 2; i++)
        {
            ToggleFly(w);
            Assert.True(w.Motor.IsSuperFlying);
            ToggleFly(w);
            Assert.False(w.Motor.IsSuperFlying);
        }
        Assert.True(w.Player.RDCollInvul);
        // Giving back the outside grant once must bring the count to nothing. If a flight had left
        // one behind, the property would still be true.
        w.Player.RDCollInvul = false;
        Assert.False(w.Player.RDCollInvul);
    }

    /// <summary>
    /// One case switches the setting on during the flight and the other switches it off. What is
    /// given back has to follow what the take-off or the switch took, not the setting found at
    /// landing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_the_flight_grant_during_a_flight_never_gives_back_more_than_it_took(bool startWithGrant)
    {
        using var w = Flyer(startWithGrant);
        w.Player.RDCollInvul = true; // an outside grant
        ToggleFly(w);
        w.Motor.SetCollisionInvulStatus(!startWithGrant);
        ToggleFly(w);
        Assert.False(w.Motor.IsSuperFlying);
        Assert.True(w.Player.RDCollInvul, "the outside grant is still held");
        w.Player.RDCollInvul = false;
        Assert.False(w.Player.RDCollInvul, "and nothing else is");
    }

    [Fact]
    public void A_reset_during_flight_runs_the_stop_steps()
    {
        using var w = Flyer(true);
        int starts = 0, stops = 0;
        w.Motor.StartSuperFlyEvent += () => starts++;
        w.Motor.StopSuperFlyEvent += () => stops++;
        ToggleFly(w);
        Assert.True(w.Player.RDCollInvul);
        // As an item removal does: the motor first, then the player's move state.
        w.Motor.Reset();
        // The stop event must come from the motor's own reset, before the player's state is
        // touched.
        Assert.True(stops >= 1);
        w.Player.ResetMoveState();
        w.f.Run(0.1f);
        Assert.False(w.Motor.IsSuperFlying);
        // Two resets follow one another here, and the second must not announce the same stop
        // again.
        Assert.Equal(starts, stops);
        Assert.False(w.Player.RDCollInvul);
        Assert.Equal(0f, w.f.Body.drag);
    }

    [Fact]
    public void A_fast_fall_with_room_below_glides_forward_and_ground_ends_it()
    {
        // No flight power is set and no button is touched: from 60 up, the speed of the fall alone
        // starts the glide.
        using var w = new PowersFixture(new Vector3(0f, 60f, -40f));
        Assert.True(w.f.RunUntil(() => w.Motor.IsGliding, 3f));
        float z = w.Position.Z;
        w.f.Run(0.5f);
        Assert.True(w.Position.Z > z + 1.5f, "sails along his facing");
        Assert.True(w.f.RunUntil(() => w.Motor.AnimOnGround, 10f));
        Assert.False(w.Motor.IsGliding);
    }

    [Fact]
    public void Flying_above_the_ceiling_hurts_by_the_step_and_raises_the_notice_until_he_is_below_it()
    {
        using var w = Flyer(false);
        var notice = PlayerFixture.DangerNotice();
        float full = w.Player.Health.Max;

        // On foot above the ceiling is no danger: only flight is limited.
        w.Motor.MaxHigh = -1f;
        w.f.Run(0.5f);
        Assert.Equal(full, w.Player.Health.Current);
        Assert.False(notice.IsActive);

        // The limit is now just above the ground, so a short climb takes him over it.
        w.Motor.MaxHigh = 2f;
        ToggleFly(w);
        w.f.camera.rotation = Quat.Euler(-60f, 0f, 0f);
        w.f.vertical.Update(1f);
        Assert.True(w.f.RunUntil(() => w.Player.ToHighToFly, 4f), $"at {w.Position}");
        w.f.vertical.Update(0f);
        // Health is read after the limit was passed, since the damage may have begun before the
        // wait ended.
        float before = w.Player.Health.Current;
        w.f.Run(1f);
        Assert.True(w.Player.ToHighToFly);
        // 25 a second, doubled by the damage model.
        Assert.Equal(before - 2f * w.Motor.OverHighDamagePerTic, w.Player.Health.Current, 0);
        Assert.True(notice.IsActive);
        Assert.Equal(global::Game.UI.DangerIndicator.TooHigh, notice.Text!.text);

        // Raising the limit puts him below it without any flying down. The pause after it lets the
        // state settle before the health is read again.
        w.Motor.MaxHigh = 100f;
        w.f.Run(0.2f);
        float below = w.Player.Health.Current;
        w.f.Run(0.5f);
        Assert.Equal(below, w.Player.Health.Current);
        Assert.False(notice.IsActive);
    }

    [Fact]
    public void Killed_high_in_flight_mid_climb_he_comes_back_on_foot_with_his_body_whole_and_no_notice()
    {
        using var w = Flyer(false);
        var notice = PlayerFixture.DangerNotice();
        w.Motor.MaxHigh = 2f;
        ToggleFly(w);
        w.f.camera.rotation = Quat.Euler(-60f, 0f, 0f);
        w.f.vertical.Update(1f);
        Assert.True(w.f.RunUntil(() => notice.IsActive, 4f));
        w.f.vertical.Update(0f);
        w.Motor.ClimbStart(); // a climb-over cut short leaves the capsule off and gravity off
        // A leftover contact normal is planted so that the check below can tell clearing from
        // never having been set.
        w.Motor.collisionNormal = Vector3.UnitX;

        // No step runs between death, revival and the checks, so the whole clean-up has to happen
        // inside these two calls.
        w.Player.Die();
        w.Player.Resurrect();
        Assert.False(w.Player.Dead);
        Assert.False(w.Player.IsFlying);
        Assert.False(w.Motor.IsSuperFlying);
        Assert.Equal(MoveState.Default, w.Player.State);
        Assert.True(w.Player.GetComponent<Collider>()!.enabled);
        Assert.False(w.Motor.StartClimbEvent);
        Assert.Equal(Vector3.Zero, w.Motor.collisionNormal);
        Assert.False(notice.IsActive);
        Assert.False(w.Player.FlyingSound);
        Assert.True(w.f.RunUntil(() => w.Motor.AnimOnGround, 6f), $"at {w.Position}");
    }
}
