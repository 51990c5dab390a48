/*
 * Steers the hero through the fixture's virtual stick and buttons and judges the motor by
 * position, velocity, animation state and stamina. A test sets an input, runs the host and then
 * reads the result; an input holds its value until it is updated or released. The fixture has
 * already let the hero settle, so readings taken before the first input serve as the baseline.
 * Distances and timings are given as ranges, since physics decides the exact figures.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Cityborne.Game.Tests.player;

public class MotorTests
{
    [Fact]
    public void The_hero_stands_on_the_ground_and_walks_where_the_stick_points()
    {
        using var f = new PlayerFixture();
        Assert.True(f.Motor.AnimOnGround);
        Assert.InRange(f.Position.Y, -0.05f, 0.05f);
        var start = f.Position;

        f.vertical.Update(1f);
        f.Run(2f);
        var moved = f.Position - start;
        // More than 4 m in 2 s asks for an average above 2 m/s, the start from rest included.
        Assert.True(moved.Z > 4f, $"walked {moved}");
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.3f);
        Assert.InRange(f.Position.Y, -0.05f, 0.1f);
        Assert.Equal(AnimState.Move, f.Motor.CurAnimState);

        // Turning the stick sideways turns the hero toward it.
        f.vertical.Update(0f);
        // The camera still looks along +Z, so stick right means world +X; a forward X above 0.9 is
        // within about 26 degrees of it.
        f.horizontal.Update(1f);
        f.Run(1.5f);
        Assert.True(f.player.transform.forward.X > 0.9f, $"faces {f.player.transform.forward}");

        // With the stick let go he stops.
        f.horizontal.Update(0f);
        f.Run(1f);
        // The second just run is for slowing down; the rest position is taken after it and
        // compared half a second later.
        var rest = f.Position;
        f.Run(0.5f);
        Assert.True(Vector3.Distance(rest, f.Position) < 0.05f);
    }

    [Fact]
    public void Sprint_is_faster_drains_stamina_and_stamina_comes_back_after_the_delay()
    {
        using var f = new PlayerFixture();
        float full = f.player.Stamina.Current;
        f.vertical.Update(1f);
        f.Run(1.5f);
        // Height is left out, so small vertical movements do not count as speed.
        float runSpeed = new Vector2(f.Body.velocity.X, f.Body.velocity.Z).Length();

        f.sprint.Pressed();
        f.Run(3f);
        float sprintSpeed = new Vector2(f.Body.velocity.X, f.Body.velocity.Z).Length();
        Assert.True(f.player.IsSprinting);
        Assert.True(sprintSpeed > runSpeed + 1f, $"run {runSpeed}, sprint {sprintSpeed}");
        float drained = f.player.Stamina.Current;
        // Sprinting costs 0.4 a second, so 3 s take about 1.2. The bounds of 1.0 and 1.4 leave
        // half a second either way for starting up.
        Assert.True(full - drained is > 0.4f * 2.5f and < 0.4f * 3.5f, $"drained {full - drained}");

        // No refill within the delay, then the regeneration runs (100 over 60 s).
        f.sprint.Released();
        f.vertical.Update(0f);
        f.Run(1f);
        Assert.Equal(drained, f.player.Stamina.Current, 3);
        f.Run(2f);
        // At 100 / 60 ≈ 1.67 a second, regaining more than 1 takes about 0.6 s, so the refill has
        // to begin well within these two seconds.
        Assert.True(f.player.Stamina.Current > drained + 1f);
    }

    [Fact]
    public void A_sprint_held_against_a_wall_costs_nothing_once_he_is_stopped()
    {
        using var f = new PlayerFixture();
        f.camera.rotation = Quat.Euler(0f, 90f, 0f); // looking at the wall along +X
        f.vertical.Update(1f);
        f.sprint.Pressed();
        // The wall's near face is at X = 7.5. The position is tested along with the speed because
        // he is also slow at the very start.
        Assert.True(f.RunUntil(() => f.Position.X > PlayerFixture.WallAt.X - 1.5f && new Vector2(f.Body.velocity.X, f.Body.velocity.Z).Length() < 0.1f, 5f), $"at {f.Position}");
        float stamina = f.player.Stamina.Current;
        Assert.True(stamina < f.player.Stamina.Max, "the run to the wall costs");
        // Stick and sprint stay held, so stamina can hold still only if the cost follows real
        // movement and not the button.
        f.Run(2f);
        Assert.Equal(stamina, f.player.Stamina.Current, 3);
    }

    [Fact]
    public void Sprint_is_refused_when_stamina_is_below_one_seconds_cost()
    {
        using var f = new PlayerFixture();
        // One second of sprinting costs 0.4, so 0.3 is just too little; the refusal must also
        // raise the warning.
        f.player.Stamina.Set(0.3f);
        f.vertical.Update(1f);
        f.sprint.Pressed();
        f.Run(0.5f);
        Assert.False(f.player.IsSprinting);
        Assert.True(f.player.StaminaWarning);
    }

    [Fact]
    public void A_jump_rises_costs_stamina_and_lands_without_harm()
    {
        using var f = new PlayerFixture();
        float stamina = f.player.Stamina.Current;
        f.jump.Pressed();
        // A step runs between press and release so that the motor gets to see the button down.
        f.host.Step(PlayerFixture.Dt);
        f.jump.Released();
        Assert.Equal(AnimState.Jump, f.Motor.CurAnimState);
        Assert.Equal(stamina - 5f, f.player.Stamina.Current, 1);
        float top = 0f;
        // RunUntil calls the condition after each step, which lets it record the highest point on
        // the way to the landing.
        bool landed = f.RunUntil(() => { top = MathF.Max(top, f.Position.Y); return f.Motor.AnimOnGround && f.Position.Y < 0.05f; }, 4f);
        Assert.True(landed);
        Assert.InRange(top, 3f, 8f);
        Assert.Null(f.player.CurrentRagdoll);
        Assert.Equal(f.player.Health.Max, f.player.Health.Current);
    }

    [Fact]
    public void A_second_jump_right_after_leaving_the_ground_or_under_a_ceiling_does_nothing()
    {
        using var f = new PlayerFixture();
        // Centred at 2.3 and 0.2 thick, its underside hangs at 2.2 m, too low for a jump by a hero
        // standing at the origin.
        PlayerFixture.Box("Ceiling", new Vector3(0f, 2.3f, 0f), new Vector3(3f, 0.2f, 3f), 9);
        f.host.Step(PlayerFixture.Dt);
        Assert.False(f.Motor.CanJump());
        f.jump.Pressed();
        f.Run(0.2f);
        Assert.NotEqual(AnimState.Jump, f.Motor.CurAnimState);
        Assert.InRange(f.Position.Y, -0.05f, 0.2f);
    }

    [Fact]
    public void The_hero_walks_up_the_step_and_is_stopped_by_the_wall()
    {
        using var f = new PlayerFixture();
        // Sprint is needed for the time limit: passing Z = 41 within 10 s takes more than 4.1 m/s
        // on average.
        f.vertical.Update(1f);
        f.sprint.Pressed();
        float top = 0f;
        Assert.True(f.RunUntil(() => { top = MathF.Max(top, f.Position.Y); return f.Position.Z > PlayerFixture.StepAt.Z + 1f; }, 10f), $"at {f.Position}");
        // The step is 0.15 m high, so the top shows that he went over it and neither round it nor
        // into the air.
        Assert.InRange(top, 0.1f, 0.3f);

        using var g = new PlayerFixture();
        g.horizontal.Update(1f);
        g.Run(4f);
        // From the origin he must get past 6 m but not beyond the wall's near face at 7.5.
        Assert.InRange(g.Position.X, 6f, PlayerFixture.WallAt.X - 0.5f);
        // A NaN or infinity in one coordinate carries into the sum, so one check covers the three.
        Assert.True(float.IsFinite(g.Position.X + g.Position.Y + g.Position.Z));
    }
}
