/*
 * Checks the hero's tap-driven walking and fighting, and the ring that marks the tapped spot, by
 * running frames in a small world. The fixture builds an input hub, a camera, a ring and an AI
 * controller around a chase world, and each test owns a fresh one. Tests write into the hub's
 * input slots, let frames pass through the chase world, then read the outcome from the controller,
 * the ring, the hero or the gangster. Nothing reacts until frames run, so input has to be written
 * before the run and results read after it.
 */
using System.Numerics;
using Cityborne.Engine;
using Cityborne.Game.Tests.player;
using Game.Character.CharacterController;
using Game.Character.Extras;
using Game.Character.Input;
using Game.GlobalComponent;

namespace Cityborne.Game.Tests.ai;

/// <summary>The hero on the test ground with a navigation mesh, a hub written by hand, a main camera and the ring.</summary>
public sealed class TapFixture : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, so the world and its hero exist when the
    /// constructor creates further objects.
    /// </summary>
    public readonly ChaseFixture Chase = new();
    public readonly InputManager2 Hub;
    public readonly AIController AI;
    public readonly RTSProjector Marker;

    public TapFixture()
    {
        var hubGo = new GameObject(InputManager2.ObjectName);
        hubGo.AddComponent<CustomInput2>();
        Hub = hubGo.AddComponent<InputManager2>();
        Hub.InputPreset = InputPreset.Custom;
        var cam = new GameObject("MainCamera") { tag = GameTags.MainCamera };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 3f, -6f);
        var marker = new GameObject("Marker");
        var ring = marker.AddComponent<Projector>();
        ring.farClipPlane = 30f;
        ring.layerMask = GameLayers.Mask(GameLayers.Terrain);
        Marker = marker.AddComponent<RTSProjector>();
        var hero = Chase.Player.gameObject;
        hero.AddComponent<NavMeshAgent>();
        AI = hero.AddComponent<AIController>();
        AI.Activate(true);
        // Frames run here after activation, so a test's first input meets a controller that has
        // already been running.
        Chase.Run(0.1f);
    }

    public Player Hero => Chase.Player;
    public Vector3 At => Hero.transform.position;

    /// <summary>One frame with the waypoint slot holding the point, as a tap leaves it.</summary>
    public void Tap(Vector3 point)
    {
        var slot = Hub.GetInput2(InputType.WaypointPos);
        slot.Value = point;
        slot.Valid = true;
        Chase.Run(PlayerFixture.Dt);
        // Clearing the flag and running a second frame makes the tap last one frame; left valid,
        // the slot would repeat the same point in later runs.
        slot.Valid = false;
        Chase.Run(PlayerFixture.Dt);
    }

    public BaseStatusNPC Gangster(Vector3 at)
    {
        var go = new GameObject("Gangster");
        go.transform.position = at;
        go.AddComponent<CapsuleCollider>();
        var npc = go.AddComponent<BaseStatusNPC>();
        npc.Faction = Faction.Gang;
        // With 1000 health he outlasts the punching stretch in the fight test, which needs him
        // hurt but still being attacked.
        npc.Health.Setup(1000f, 1000f);
        npc.Initialization(false);
        return npc;
    }

    public void Dispose() => Chase.Dispose();
}

public class PlayerAITests
{
    [Fact]
    public void A_tap_walks_the_hero_there_under_a_white_ring_and_a_second_tap_within_a_metre_changes_nothing()
    {
        using var f = new TapFixture();
        var goal = new Vector3(3f, 0f, 12f);
        f.Tap(goal);
        Assert.Equal(goal, f.AI.TargetPos);
        Assert.True(f.Marker.Ring!.RingShown);
        Assert.Equal(AIController.PointColour, f.Marker.Ring.color);
        Assert.InRange(Vector3.Distance(f.Marker.Ring.RingCentre, goal), 0f, 0.05f);

        f.Chase.Run(0.3f);
        // The second point is 0.8 m from the first, under the one-metre limit, so both the target
        // and the ring must stay at the first point.
        f.Tap(goal + new Vector3(0.8f, 0f, 0f));
        Assert.Equal(goal, f.AI.TargetPos);
        Assert.InRange(Vector3.Distance(f.Marker.Ring.RingCentre, goal), 0f, 0.05f);

        f.Chase.Run(7f);
        // Arrival is judged on flat distance with 1.2 m of slack, so stopping a little short of
        // the goal passes; the zero inputs below show that he has really stopped.
        Assert.True(ChaseFixture.Flat(f.At, goal) < 1.2f, $"the hero stands at {f.At}");
        Assert.Equal(Vector3.Zero, f.AI.LastInput.camMove);
        Assert.Equal(Vector3.Zero, f.AI.LastInput.inputMove);
        Assert.Null(f.AI.EnemyTarget);
    }

    [Fact]
    public void A_tap_beside_a_gangster_walks_the_hero_up_to_punch_him_looking_at_his_head_until_he_falls()
    {
        using var f = new TapFixture();
        // Stopping 0.2 m inside fist reach leaves a margin, so the punches thrown from there can
        // connect.
        f.AI.AttackDistance = Human.FistReach - 0.2f;
        var gangster = f.Gangster(new Vector3(0f, 0f, 10f));
        // The tap lands 1.5 m to the side of the gangster, so the enemy is picked by closeness to
        // the point and no direct hit is needed.
        f.Tap(gangster.transform.position + new Vector3(1.5f, 0f, 0f));
        Assert.Same(gangster, f.AI.EnemyTarget);
        Assert.Equal(AIController.EnemyColour, f.Marker.Ring!.color);

        Assert.True(f.Chase.World.RunUntil(() => f.AI.AttackingEnemy, 8f), $"the hero never came within reach ({f.At})");
        f.Chase.Run(1.5f);
        Assert.True(f.AI.AttackingEnemy);
        Assert.True(f.Hero.IsAiming);
        Assert.Equal(gangster.transform.position + new Vector3(0f, AIController.EnemyLookHeight, 0f), f.AI.LastInput.lookPos);
        Assert.True(gangster.Health.Current < gangster.Health.Max, "no punch landed");
        Assert.Equal(DamageType.MeleeHit, gangster.LastDamageType);
        Assert.Same(f.Hero, gangster.LastHitOwner);

        // Death comes from a direct call, so the moment is fixed; the controller then has to drop
        // the enemy, its path and the aim within 0.1 s.
        gangster.Die(f.Hero);
        f.Chase.Run(0.1f);
        Assert.Null(f.AI.EnemyTarget);
        Assert.False(f.AI.Agent!.hasPath);
        Assert.Equal(Vector3.Zero, f.AI.LastInput.camMove);
        Assert.False(f.Hero.IsAiming);
    }

    [Fact]
    public void A_tap_by_nobody_clears_the_enemy_and_a_pooled_gangster_is_never_chosen()
    {
        using var f = new TapFixture();
        var gangster = f.Gangster(new Vector3(0f, 0f, 10f));
        f.Tap(gangster.transform.position + new Vector3(1f, 0f, 0f));
        Assert.Same(gangster, f.AI.EnemyTarget);
        // This point is about 8.5 m from the gangster (6 m off on both axes), too far to pick him,
        // so the earlier choice is cleared.
        f.Tap(new Vector3(-6f, 0f, 4f));
        Assert.Null(f.AI.EnemyTarget);
        // Once inactive he is passed over even at 0.5 m, closer than the tap that chose him
        // before.
        gangster.gameObject.SetActive(false);
        f.Tap(gangster.transform.position + new Vector3(0.5f, 0f, 0f));
        Assert.Null(f.AI.EnemyTarget);
    }

    [Fact]
    public void In_the_RPG_preset_the_stick_keeps_the_target_ten_metres_ahead_without_a_ring()
    {
        using var f = new TapFixture();
        f.Hub.InputPreset = InputPreset.RPG;
        var move = f.Hub.GetInput2(InputType.Move);
        move.Value = new Vector2(0f, 1f);
        // The slot stays valid for the rest of the test, which acts as a stick held forward.
        move.Valid = true;
        f.Chase.Run(0.2f);
        Assert.InRange(f.AI.TargetPos.Z - f.At.Z, 9f, 10.01f);
        f.Chase.Run(2f);
        Assert.True(f.At.Z > 2f, "the hero did not head for the stick's point");
        // The target moves ahead with the hero; the lower bound leaves room for the ground he
        // covers between updates.
        Assert.InRange(f.AI.TargetPos.Z - f.At.Z, 8.5f, 10.01f);
        Assert.False(f.Marker.Ring!.RingShown);
    }

    /// <summary>
    /// The angle falls linearly from 16 to 6 in each half of the pulse. With a pulse of 1, 0.2 s is
    /// 40% of the first half, giving 16 − 4 = 12, while 0.52 s is 4% into the second half, giving
    /// 15.6. Past the pulse, or with a zero or negative pulse, it stays at 16.
    /// </summary>
    [Theory]
    // pulse length, seconds after the ring was put, angle expected (widest 16, narrowest 6)
    [InlineData(1f, 0f, 16f)]
    [InlineData(1f, 0.2f, 12f)]
    [InlineData(1f, 0.48f, 6.4f)]
    [InlineData(1f, 0.52f, 15.6f)]
    [InlineData(1f, 0.98f, 6.4f)]
    [InlineData(1f, 1.2f, 16f)]
    [InlineData(0f, 0.1f, 16f)]
    [InlineData(-1f, 0.1f, 16f)]
    public void The_ring_shrinks_from_widest_to_narrowest_twice_over_its_pulse_then_stays_widest(float pulse, float after, float angle)
    {
        using var f = new TapFixture();
        f.Marker.AnimTimeout = pulse;
        f.Marker.FovMax = 16f;
        f.Marker.FovMin = 6f;
        f.Marker.Project(new Vector3(5f, 0f, 5f), Color.white);
        if (after > 0f) f.Chase.Run(after);
        Assert.Equal(angle, f.Marker.Ring!.fieldOfView, 1);
        // With a zero wait no frame has run since the ring was put, so its visibility is checked
        // only in the other rows.
        Assert.True(after == 0f || f.Marker.Ring.RingShown);
    }
}
