/*
 * Checks what follows the hero's death: the fade, the message, the place where he wakes, the cause
 * that is sent out and the loss of his weapon. DeathFixture puts a PlayerDieManager with its
 * screen objects and wake-up points into the player's world and records the manager's events in a
 * list and three counters. A test kills him through Kill, steps the world and compares those
 * records with the scene. The cause arrives well after the revival, so tests that need it wait
 * with RunToCause. Time scale matters too, as the sequence runs in real time and the cause in game
 * time.
 */
using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Managers;

namespace Cityborne.Game.Tests.player;

/// <summary>The hero's world with the death sequence: a dead panel, a hospital, a police station and two ports.</summary>
public sealed class DeathFixture : IDisposable
{
    public readonly PlayerFixture world;
    public readonly PlayerDieManager deaths;
    public readonly Image black;
    public readonly Text message;
    public readonly GameObject panel, hospital, police, nearPort, farPort;
    /// <summary>
    /// Causes are kept in order of arrival, so a test with two deaths can tell the first from the
    /// second.
    /// </summary>
    public readonly List<DethType> causes = new();
    public int weaponsLost, died, resurrected;

    public DeathFixture()
    {
        // The world has to come first, because it holds the host and the player that the rest of
        // the fixture works with.
        world = new PlayerFixture();
        panel = new GameObject("DeadPanel");
        // The panel starts hidden and the black image fully clear, so that any change seen later
        // is the work of the sequence.
        panel.SetActive(false);
        black = new GameObject("Black").AddComponent<Image>();
        black.color = new Color(0f, 0f, 0f, 0f);
        message = new GameObject("Message").AddComponent<Text>();
        hospital = Point("Hospital", new Vector3(20f, 0f, 20f));
        police = Point("Police", new Vector3(-10f, 0f, 30f));
        // The player stands at the origin: the far port comes first in the list.
        farPort = Point("FarPort", new Vector3(0f, 0f, 50f));
        // This port is 30 from the player against 50 for the far one, so taking the first entry of
        // the list would give the wrong port.
        nearPort = Point("NearPort", new Vector3(30f, 0f, 0f));
        deaths = new GameObject("PlayerDieManager").AddComponent<PlayerDieManager>();
        deaths.Links = new UILinks { DeadPanel = panel, BlackScreen = black, DeadMessageText = message };
        deaths.DeadMessage = "FALLEN";
        deaths.HospitalRessurectPoint = hospital;
        deaths.PoliceRessurectPoint = police;
        deaths.Ports = [farPort, nearPort];
        // The handlers are attached before any test can kill the player, so no event is missed.
        deaths.PlayerDeadEvent += causes.Add;
        deaths.CurrentWeaponLost += () => weaponsLost++;
        deaths.PlayerDiedEvent += _ => died++;
        deaths.PlayerResurrectEvent += _ => resurrected++;
    }

    private static GameObject Point(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go;
    }

    public Player Player => world.player;

    /// <summary>
    /// Gives a damage owner of the wanted faction, standing 30 behind the origin. The faction is
    /// what the wake-up rules look at in these tests.
    /// </summary>
    public HitEntity Shooter(Faction faction)
    {
        var go = new GameObject("Shooter");
        go.transform.position = new Vector3(0f, 0f, -30f);
        var e = go.AddComponent<HitEntity>();
        e.Faction = faction;
        return e;
    }

    /// <summary>
    /// The hit is worth ten times full health, so one is enough to kill whatever the damage kind.
    /// It goes through OnHit, as ordinary damage does, and so leaves behind the damage type from
    /// which the cause is worked out.
    /// </summary>
    public void Kill(DamageType kind, HitEntity? owner = null) =>
        Player.OnHit(kind, owner, 10f * Player.Health.Max, Player.transform.position, Vector3.UnitY, 0f);

    /// <summary>Runs until the cause event arrives (the whole sequence and its 2 s delay).</summary>
    public DethType RunToCause(float maxSeconds = 12f)
    {
        // Counting first makes the wait end on a new event and not on one already in the list.
        // That is why a test can call this twice and get two causes in turn.
        int before = causes.Count;
        Assert.True(world.RunUntil(() => causes.Count > before, maxSeconds), "no death cause");
        return causes[^1];
    }

    public void Dispose() => world.Dispose();
}

public class DeathTests
{
    [Fact]
    public void The_sequence_fades_in_puts_him_back_types_the_message_in_real_time_and_sends_the_cause_after_two_seconds()
    {
        using var f = new DeathFixture();
        f.Kill(DamageType.Instant);
        Assert.True(f.Player.Dead);
        Assert.Equal(1, f.died);
        Assert.True(f.panel.activeSelf);
        // The first tenth of the fade is already there before any step has run, so the sequence
        // starts inside the killing hit itself.
        Assert.Equal(0.1f, f.black.color.a, 4);

        // The game is paused at once: the letters, the hold and the fades go on regardless.
        Time.timeScale = 0f;
        float start = Time.unscaledTime;
        // Four time marks, each empty until its moment is seen and then never written again. They
        // are filled in this order and the loop ends with the last.
        float? full = null, typed = null, erased = null, clear = null;
        int frames = 0;
        // The frame limit turns a stuck sequence into a failed check below instead of an endless
        // loop.
        while (clear == null && frames++ < 400)
        {
            f.world.host.Step(PlayerFixture.Dt);
            float t = Time.unscaledTime - start;
            // He is revived and moved at the moment the screen is fully black, so the jump to the
            // hospital cannot be seen.
            if (f.resurrected == 1 && full == null)
            {
                full = t;
                Assert.Equal(1f, f.black.color.a);
                Assert.False(f.Player.Dead);
                Assert.Equal(f.hospital.transform.position, f.Player.transform.position);
            }
            if (typed == null && f.message.text == "FALLEN") typed = t;
            // An empty text counts as erased only after the whole word was seen, because the
            // message is also empty before typing starts.
            if (typed != null && erased == null && f.message.text == "") erased = t;
            if (erased != null && f.black.color.a <= 0f) clear = t;
        }
        Assert.NotNull(clear);
        // Ten frames of fade-in; a letter every 0.2 s (the sixth at 1.0 s); its 0.2 s and the hold of 1 s;
        // a letter off every 0.1 s (the last at 0.5 s) and its 0.1 s; five frames of fade-out.
        Assert.InRange(full!.Value, 0.16f, 0.22f);
        Assert.InRange(typed!.Value - full.Value, 0.98f, 1.04f);
        // The window lies around 0.2 + 1.0 + 0.5 = 1.7 s, the time from the full word to the empty
        // one.
        Assert.InRange(erased!.Value - typed.Value, 1.68f, 1.74f);
        Assert.InRange(clear!.Value - erased.Value, 0.16f, 0.24f);
        // The flag drops as soon as the screen is clear, while the panel needs one more frame to
        // be hidden.
        Assert.False(f.deaths.DeadEventTriggered);
        f.world.host.Step(PlayerFixture.Dt);
        Assert.False(f.panel.activeSelf);

        // The cause waits 2 s of game time, so not while paused.
        f.world.Run(3f);
        Assert.Empty(f.causes);
        Time.timeScale = 1f;
        // The two runs stand on either side of the limit: nothing after 1.9 s, the cause by 2.1 s.
        f.world.Run(1.9f);
        Assert.Empty(f.causes);
        f.world.Run(0.2f);
        Assert.Equal([DethType.None], f.causes);
        Assert.Equal(0, f.weaponsLost);
    }

    /// <summary>
    /// The damage kind gives the cause, and the killer or the water gives the place. Water leads to
    /// the nearest port and the police to their station, both at the price of the weapon. The other
    /// rows end at the hospital with the weapon kept, even when a gang did the shooting.
    /// </summary>
    [Theory]
    [InlineData(DamageType.Water, Faction.NoneFaction, "NearPort", DethType.Drowing, true)]
    [InlineData(DamageType.Bullet, Faction.Police, "Police", DethType.Shooting, true)]
    [InlineData(DamageType.Bullet, Faction.Gang, "Hospital", DethType.Shooting, false)]
    [InlineData(DamageType.Collision, Faction.NoneFaction, "Hospital", DethType.Falling, false)]
    [InlineData(DamageType.Explosion, Faction.Police, "Police", DethType.Explosion, true)]
    [InlineData(DamageType.Energy, Faction.NoneFaction, "Hospital", DethType.None, false)]
    public void The_cause_decides_where_he_wakes_and_whether_he_keeps_his_weapon(DamageType kind, Faction by, string point, DethType cause, bool weaponLost)
    {
        using var f = new DeathFixture();
        // NoneFaction means that nobody did it, so the hit has no owner at all.
        f.Kill(kind, by == Faction.NoneFaction ? null : f.Shooter(by));
        Assert.Equal(cause, f.RunToCause());
        // The case names the object to look up. A tolerance of 0.3 allows for what he moves in the
        // seconds between waking and the cause.
        Assert.Equal(GameObject.Find(point)!.transform.position, f.Player.transform.position, new ApproxVector(0.3f));
        Assert.Equal(weaponLost ? 1 : 0, f.weaponsLost);
        Assert.Null(f.Player.CurrentRagdoll);
        Assert.Equal(f.Player.Health.Max, f.Player.Health.Current);
    }

    [Fact]
    public void A_death_in_a_car_counts_as_an_accident_once()
    {
        using var f = new DeathFixture();
        var hub = PlayerInteractionsManager.Instance!;
        hub.inVehicle = true;
        f.Kill(DamageType.Bullet);
        Assert.True(f.deaths.DeadEventTriggered);
        // He is out of the vehicle again before the cause is sent, so the accident must have been
        // noted at the moment of death.
        hub.inVehicle = false;
        Assert.Equal(DethType.CarAccident, f.RunToCause());
        // The second death happens on foot with the same bullet damage. It gives Shooting, which
        // shows that the note from the first one is used up.
        f.Kill(DamageType.Bullet);
        Assert.Equal(DethType.Shooting, f.RunToCause());
    }

    [Fact]
    public void A_second_death_during_the_message_waits_for_the_running_sequence_and_then_gets_its_own()
    {
        using var f = new DeathFixture();
        f.Kill(DamageType.Instant);
        // At the revival the screen is black and the message is still to come, so the sequence is
        // in the middle of its run when the next hit lands.
        Assert.True(f.world.RunUntil(() => f.resurrected == 1, 2f));
        // Slow motion is set so that the check after the hit can show that a death puts the time
        // scale back to 1, even when no new sequence starts.
        Time.timeScale = 0.5f;
        f.Kill(DamageType.Collision);
        Assert.Equal(1f, Time.timeScale);
        // He is dead, yet the counter stays at one: the new sequence has to wait for the old one
        // to finish.
        Assert.Equal(1, f.died);
        Assert.True(f.Player.Dead);

        // When the first sequence ends he is not left lying dead: his second death starts its own.
        Assert.True(f.world.RunUntil(() => f.died == 2, 4f));
        Assert.True(f.world.RunUntil(() => f.resurrected == 2, 2f));
        Assert.False(f.Player.Dead);
        // Instant damage alone would give None, but the collision came before the first cause was
        // sent, so both read Falling. Neither may have arrived earlier, or the second wait would
        // run out.
        Assert.Equal([DethType.Falling, DethType.Falling], [f.RunToCause(), f.RunToCause()]);
    }

    [Fact]
    public void A_game_modes_own_sequence_replaces_the_standard_one()
    {
        using var f = new DeathFixture();
        int ran = 0;
        // The replacement must release the death flag itself. Without that call the manager would
        // still count a death as running.
        IEnumerator Own()
        {
            ran++;
            yield return null;
            f.deaths.ResetDeadEventTriggered();
        }
        f.deaths.PlayerDieCoroutine = Own;
        f.Kill(DamageType.Instant);
        f.world.Run(4f);
        Assert.Equal(1, ran);
        Assert.False(f.panel.activeSelf);
        Assert.Equal(0, f.resurrected);
        Assert.Empty(f.causes);
        // Nothing in the replacement revives him, so he stays dead until the test does it.
        Assert.True(f.Player.Dead);
        Assert.False(f.deaths.DeadEventTriggered);

        // Clearing the replacement brings the standard sequence back, and the revival is needed
        // because a dead player cannot die again.
        f.deaths.ClearPlayerDieCoroutine();
        f.Player.Resurrect();
        f.Kill(DamageType.Instant);
        Assert.Equal(DethType.None, f.RunToCause());
    }

    [Fact]
    public void Enemies_within_160_m_of_the_body_go_back_to_their_pool()
    {
        using var f = new DeathFixture();
        var pool = new GameObject("Pool").AddComponent<PoolManager>();
        var template = GameObject.CreateTemplate("Enemy", typeof(HitEntity));
        // Takes the enemy from the pool and not from a plain constructor, as it must have a pool
        // to go back to.
        GameObject Enemy(float z)
        {
            var e = pool.GetFromPool(template, new Vector3(0f, 0f, z), Quaternion.Identity);
            e.GetComponent<HitEntity>()!.Initialization(true);
            return e;
        }
        // He dies at the origin, so 159 and 161 lie just inside and just outside the radius.
        var near = Enemy(159f);
        var far = Enemy(161f);
        f.Kill(DamageType.Instant);
        Assert.True(f.world.RunUntil(() => f.resurrected == 1, 2f));
        Assert.False(near.activeSelf);
        Assert.True(far.activeSelf);
        // The list may still hold pooled entities, so it is the active ones among them that are
        // searched.
        Assert.DoesNotContain(near.GetComponent<HitEntity>()!, EntityManager.Instance.Enemies.Where(e => e.gameObject.activeInHierarchy));
    }

    [Fact]
    public void A_ragdoll_special_to_the_last_damage_is_used_for_the_death()
    {
        using var f = new DeathFixture();
        new GameObject("Pool").AddComponent<PoolManager>();
        var burnt = GameObject.CreateTemplate("BurntRagdoll");
        f.deaths.RagdolChangers = [new RagdolChanger { LastHitDamageType = DamageType.Explosion, ChangedRagdoll = burnt }];
        // A matching entry gives back the template itself, and a damage type without an entry
        // gives null.
        Assert.Same(burnt, f.deaths.GetSpecificRagdoll(DamageType.Explosion));
        Assert.Null(f.deaths.GetSpecificRagdoll(DamageType.Bullet));
        f.Kill(DamageType.Explosion);
        // Comparing the start of the name is enough, whatever a spawned copy has added to it.
        Assert.StartsWith("BurntRagdoll", f.Player.CurrentRagdoll!.name);
    }
}
