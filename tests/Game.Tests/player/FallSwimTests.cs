/*
 * Checks the ways the world itself hurts the hero: a long fall, deep water and a moving body that
 * runs into him. A PlayerFixture gives the ground, the water and the player, and the tests either
 * let physics do the damage or call the fall impact directly. Damage is compared with worked
 * numbers, which include the doubling by the damage model. A knock-down replaces the hero's object
 * with a ragdoll, so these tests watch CurrentRagdoll and the object's active flag. The two
 * comparers for near-equal values are used by other tests in the namespace as well.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Cityborne.Game.Tests.player;

public class FallSwimTests
{
    [Fact]
    public void A_fall_from_a_height_hurts_knocks_the_hero_into_a_ragdoll_and_he_gets_up_again()
    {
        using var f = new PlayerFixture(new Vector3(0f, 25f, 0f));
        float landing = 0f;
        RagdollWakeUper? wake = null;
        // The handlers keep the landing speed and the ragdoll's waker, both of which come out
        // during the fall and cannot be asked for later in the same way.
        f.player.HardLanding += v => landing = v;
        f.player.OnRagdoll += w => wake = w;
        float health = f.player.Health.Current;
        Assert.True(f.RunUntil(() => f.player.CurrentRagdoll != null, 4f));
        Assert.True(landing > 10f, $"landing {landing}");
        float over = landing - Player.FallVelocityTreshhold;
        // The loss grows with the square of the speed above the threshold. With a threshold of 10,
        // landing at 12 costs 2 × 2² = 8.
        Assert.Equal(health - 2f * over * over, f.player.Health.Current, 0);
        // While the ragdoll lies there the hero's own object is off, and its return is what the
        // wait below looks for.
        Assert.False(f.player.gameObject.activeSelf);
        Assert.NotNull(wake);
        Assert.Equal(RagdollState.Ragdolled, wake!.CurrentState);

        // Once the ragdoll lies still the hero stands up where it lies, on the ground.
        Assert.True(f.RunUntil(() => f.player.gameObject.activeSelf, 10f));
        Assert.Null(f.player.CurrentRagdoll);
        Assert.InRange(f.Position.Y, -0.05f, 0.5f);
        f.Run(0.5f);
        Assert.True(f.Motor.AnimOnGround);
        Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, f.player.transform.rotation), new ApproxVector(1e-3f));
    }

    [Fact]
    public void A_landing_at_the_threshold_or_under_collision_invulnerability_keeps_the_hero_up()
    {
        using var f = new PlayerFixture();
        // A speed of exactly 10 is still harmless, so the threshold itself does not count as a
        // hard landing.
        f.player.OnFallImpact(new Vector3(0f, -10f, 0f));
        Assert.Null(f.player.CurrentRagdoll);
        Assert.Equal(f.player.Health.Max, f.player.Health.Current);

        // The property counts its grants: two set and one given back leave one. A plain flag would
        // be off by now and he would go down.
        f.player.RDCollInvul = true;
        f.player.RDCollInvul = true;
        f.player.RDCollInvul = false;
        f.player.OnFallImpact(new Vector3(0f, -15f, 0f));
        Assert.Null(f.player.CurrentRagdoll);
        // (15 - 10)² × 75 / 75 = 25, doubled by the damage model.
        Assert.Equal(f.player.Health.Max - 50f, f.player.Health.Current, 3);
    }

    [Fact]
    public void In_deep_water_the_hero_swims_at_the_surface_tires_and_drowns_with_a_warning()
    {
        // The water lies away from the origin, at x = -40, and he drops in from just above it.
        using var f = new PlayerFixture(new Vector3(-40f, 0.5f, 0f));
        var notice = PlayerFixture.DangerNotice();
        Assert.True(f.RunUntil(() => f.player.IsSwiming, 3f));
        f.Run(2f);
        // The position is that of his body's base, so it hangs between 1.2 and 2.2 below the
        // surface while he swims.
        Assert.InRange(f.Position.Y, PlayerFixture.WaterSurface - 2.2f, PlayerFixture.WaterSurface - 1.2f);
        Assert.True(f.player.IsInWater);

        // Swimming forward moves him; stamina drains while he swims.
        var start = f.Position;
        float stamina = f.player.Stamina.Current;
        f.vertical.Update(1f);
        f.Run(2f);
        Assert.True(f.Position.Z - start.Z > 1f, $"swam {f.Position - start}");
        Assert.True(f.player.Stamina.Current < stamina);
        // Swimming costs stamina first. Health is untouched as long as some is left.
        Assert.Equal(f.player.Health.Max, f.player.Health.Current);

        // With stamina gone the warning is on and the water takes 10 per second, doubled.
        f.player.Stamina.Set(0f);
        f.Run(1f);
        Assert.True(f.player.StaminaWarning);
        Assert.True(f.player.IsDrowning);
        // One second at 10, doubled, makes the 20 points.
        Assert.Equal(f.player.Health.Max - 20f, f.player.Health.Current, 0);
        Assert.True(notice.IsActive);
        Assert.Equal(global::Game.UI.DangerIndicator.Drowning, notice.Text!.text);
    }

    [Fact]
    public void A_hard_contact_knocks_down_by_its_force_and_never_heals()
    {
        using var f = new PlayerFixture();
        // The car's front is at z = -4, so at 20 a second it reaches him after about a fifth of a
        // second. Without gravity it keeps its height and hits him squarely.
        var car = PlayerFixture.Box("Car", new Vector3(0f, 1f, -6f), new Vector3(2f, 1.5f, 4f), 11);
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1500f;
        rb.useGravity = false;
        rb.velocity = new Vector3(0f, 0f, 20f);
        float health = f.player.Health.Current;
        Assert.True(f.RunUntil(() => f.player.CurrentRagdoll != null, 2f));
        Assert.Equal(DamageType.Collision, f.player.LastDamageType);
        Assert.True(f.player.Health.Current < health);
        // The knock-down must be explained by the force of this contact, which has to reach the
        // threshold.
        Assert.True(f.player.LastDamage >= f.player.ContactKnockingTreshold);
    }
}

internal sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Values within the tolerance must share a hash code, and no rounding can promise that, so all
    /// get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
