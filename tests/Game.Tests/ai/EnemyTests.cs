/*
 * Checks how zombies and worms chase, strike, change clip and leave corpses, by stepping a small
 * world by hand. ChaseFixture lays a navigation mesh over the player's ground, spawns enemies with
 * Enemy and moves time with Run. A strike by an enemy is noted in strikes under the value of
 * Frame, which Run raises only after the step, so a strike in the first step reads 0.
 */
using System.Numerics;
using Cityborne.Engine;
using Cityborne.Game.Tests.player;
using Game.Character.CharacterController;
using Game.Character.Demo;
using Game.Character.Extras;

namespace Cityborne.Game.Tests.ai;

/// <summary>The player on the test ground with a navigation mesh over 60 m around him.</summary>
public sealed class ChaseFixture : IDisposable
{
    public readonly PlayerFixture World = new();
    public readonly ZombieHUD Hud = new GameObject("ZombieHUD").AddComponent<ZombieHUD>();
    public readonly List<int> strikes = new();

    public ChaseFixture()
    {
        // The box is centred at y -0.5 and is 1 m high, so its top, the walkable floor, lies at y
        // 0.
        var settings = NavMeshBuildSettings.Default with { cellSize = 0.5f, cellHeight = 0.1f };
        var data = NavMeshBuilder.Build([NavMeshBuildSource.Box(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f))], settings, new Bounds(Vector3.Zero, new Vector3(62f, 10f, 62f)));
        NavMesh.AddNavMeshData(data);
        Player.OnHitEvent += a => { if (a is EnemyAI) strikes.Add(Frame); };
    }

    public Player Player => World.player;
    public int Frame;

    /// <summary>
    /// The object is placed before its agent is added, and has its collider and agent before T
    /// joins it.
    /// </summary>
    public T Enemy<T>(Vector3 at) where T : EnemyAI
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.position = at;
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<NavMeshAgent>();
        var e = go.AddComponent<T>();
        e.Faction = Faction.Zombie;
        e.Health.Setup(100f, 100f);
        return e;
    }

    public void Run(float seconds)
    {
        // Rounds because the quotient of two floats can land just under a whole number, and a
        // plain cast would then drop a step.
        int n = (int)MathF.Round(seconds / PlayerFixture.Dt);
        for (int i = 0; i < n; i++) { World.host.Step(PlayerFixture.Dt); Frame++; }
    }

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    public void Dispose() => World.Dispose();
}

public class EnemyTests
{
    /// <summary>
    /// At a timeout of 1 s the strikes fall near 0, 1 and 2 s, which makes three in 2.5 s. Zero and
    /// negative timeouts behave alike: a strike on every second frame, so frames 0, 2, 4, 6 and 8.
    /// </summary>
    [Theory]
    // strike timeout, seconds watched, strikes expected
    [InlineData(1f, 2.5f, 3)]
    // a timeout of one physics step: the timer falls below zero on the second frame after a strike
    [InlineData(0f, 0.2f, 5)]
    [InlineData(-3f, 0.2f, 5)]
    public void Within_reach_the_first_strike_lands_at_once_then_one_per_timeout_as_bullets_of_ten(float timeout, float seconds, int expected)
    {
        using var f = new ChaseFixture();
        f.Player.Health.Setup(1e6f, 1e6f);
        var z = f.Enemy<Zombie>(f.Player.transform.position + new Vector3(0f, 0f, 1.9f));
        z.AttackTimeout = timeout;
        f.Run(seconds);
        Assert.Equal(expected, f.strikes.Count);
        Assert.Equal(0, f.strikes[0]);
        Assert.Equal(DamageType.Bullet, f.Player.LastDamageType);
        Assert.Same(z, f.Player.LastHitOwner);
        Assert.Equal(EnemyAI.AnimationState.Attack, z.State);
    }

    [Fact]
    public void A_zombie_shambles_at_one_metre_a_second_runs_at_four_once_hit_and_walks_again_after_a_strike()
    {
        using var f = new ChaseFixture();
        var z = f.Enemy<Zombie>(new Vector3(0f, 0f, 25f));
        f.Run(2f);
        var a = z.transform.position;
        f.Run(1f);
        Assert.Equal(EnemyAI.AnimationState.Walk, z.State);
        Assert.InRange(ChaseFixture.Flat(a, z.transform.position), 0.9f, 1.1f);

        // One point of damage out of 100 is enough to turn the walk into a run; the 1.5 s that
        // follow let it get up to speed before the distance is measured.
        z.OnHit(DamageType.MeleeHit, f.Player, 1f, z.transform.position, Vector3.Zero, 0f);
        f.Run(1.5f);
        a = z.transform.position;
        f.Run(1f);
        Assert.Equal(EnemyAI.AnimationState.Run, z.State);
        Assert.True(z.Aggresive);
        Assert.InRange(ChaseFixture.Flat(a, z.transform.position), 3.7f, 4.1f);

        f.Run(4f);
        Assert.Equal(EnemyAI.AnimationState.Attack, z.State);
        Assert.NotEmpty(f.strikes);
        f.Player.transform.position += new Vector3(12f, 0f, 0f);
        f.Player.GetComponent<Rigidbody>()!.position = f.Player.transform.position;
        a = z.transform.position;
        f.Run(1f);
        Assert.Equal(EnemyAI.AnimationState.Run, z.State);
        // More than 2 m in a second rules out the 1 m/s walk as well as standing still.
        Assert.True(ChaseFixture.Flat(a, z.transform.position) > 2f, "the zombie stood still after its strike");
    }

    [Fact]
    public void The_speed_rises_steadily_from_a_walk_to_a_run()
    {
        Assert.Equal(1f, Zombie.SpeedOf(0.5f), 5);
        Assert.Equal(4f, Zombie.SpeedOf(1f), 5);
        float last = 0f;
        // Equality is allowed, so flat stretches pass, but a dip between two samples or a negative
        // start fails.
        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            Assert.True(Zombie.SpeedOf(t) >= last, $"the speed dips at {t}");
            last = Zombie.SpeedOf(t);
        }
    }

    [Fact]
    public void Past_ten_corpses_the_oldest_ones_go_one_by_one_and_the_counters_count_the_dead()
    {
        using var f = new ChaseFixture();
        var old = Enumerable.Range(0, 10).Select(i => (EnemyAI)f.Enemy<Zombie>(new Vector3(-20f + 2f * i, 0f, 25f))).ToList();
        var worm = f.Enemy<CaveWorm>(new Vector3(10f, 0f, 28f));
        f.Run(0.1f);
        foreach (var e in old) e.Die(f.Player);
        f.Run(5.5f);
        // IsAlive still holds after Die: it speaks of the object being there, not of the enemy
        // living. Ten corpses are within the limit, so they all stay.
        Assert.All(old, e => Assert.True(e.IsAlive));
        Assert.Equal(10, old[0].CorpseCount);
        Assert.False(old[0].GetComponent<Collider>()!.enabled);
        Assert.False(old[0].GetComponent<NavMeshAgent>()!.enabled);

        worm.Die(f.Player);
        f.Run(0.04f);
        // The worm's is the eleventh corpse, so one zombie corpse goes and the count, common to
        // both kinds, returns to ten. The HUD figures stay at 10 and 1, since removing a corpse
        // does not lower them.
        Assert.Equal(9, old.Count(e => e.IsAlive));
        Assert.True(worm.IsAlive);
        Assert.Equal(10, worm.CorpseCount);
        Assert.Equal((10, 1), (f.Hud.zombies, f.Hud.worms));
    }

    [Fact]
    public void A_worm_plays_its_clip_per_state_and_a_hit_keeps_the_clip_it_had()
    {
        using var f = new ChaseFixture();
        var w = f.Enemy<CaveWorm>(new Vector3(0f, 0f, 12f));
        w.gameObject.AddComponent<Animator>();
        w.ClipIdle = new AnimationClip("Idle", true);
        w.ClipMove = new AnimationClip("Move", true);
        w.ClipAttack = new AnimationClip("Attack", true);
        w.ClipDead = new AnimationClip("Dead");
        f.Run(2f);
        Assert.Same(w.ClipMove, w.Playing);
        Assert.InRange(w.AgentSpeed, 1.9f, 2f);
        // Unlike a zombie, a worm does not speed up when hit: clip and speed must be as before.
        w.OnHit(DamageType.Bullet, f.Player, 1f, w.transform.position, Vector3.Zero, 0f);
        f.Run(0.5f);
        Assert.Same(w.ClipMove, w.Playing);
        Assert.InRange(w.AgentSpeed, 1.9f, 2f);
        f.Player.Immortal = true;
        f.Run(8f);
        Assert.Same(w.ClipAttack, w.Playing);
        w.Die(f.Player);
        Assert.Same(w.ClipDead, w.Playing);
    }
}

public class CorpseCountTests
{
    [Fact]
    public void A_scene_loaded_afresh_counts_its_corpses_from_none()
    {
        using var f = new ChaseFixture();
        var scenes = f.World.host.Scenes;
        scenes.Register("Yard", _ => { });
        scenes.Load("Yard");
        f.Run(0.04f);
        var first = Enumerable.Range(0, 12).Select(i => f.Enemy<Zombie>(new Vector3(2f * i - 12f, 0f, 20f))).ToList();
        f.Run(0.04f);
        foreach (var z in first) z.Die();
        // Read before another step runs, so all twelve still count although the limit is ten.
        Assert.Equal(12, first[0].CorpseCount);

        scenes.Load("Yard");
        f.Run(0.04f);
        var fresh = f.Enemy<Zombie>(new Vector3(0f, 0f, 20f));
        f.Run(0.04f);
        fresh.Die();
        f.Run(6f);
        // Had the count carried over, this corpse would have been the thirteenth and past the
        // limit; a count of 1 and a body still there show a fresh start.
        Assert.Equal(1, fresh.CorpseCount);
        Assert.True(fresh.IsAlive);
    }
}
