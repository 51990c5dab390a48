/*
 * Exercises the entity registry: who hears an alarm, what a death pays and reports, which entity a
 * search returns, and how distant ragdolls are cleared. The fixture supplies a player world,
 * in-memory preferences, and the level and faction managers, then spawns NPCs that count alarms.
 * Tests place these NPCs at chosen distances and call the shared registry instance directly, so
 * the outcome depends on faction, temperament, position and elapsed world time. Small recording
 * classes stand in for NPC reactions and game events, letting a test compare exact counts and
 * tuples.
 */
using System.Numerics;
using Cityborne.Engine;
using Cityborne.Game.Tests.player;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Managers;
using Game.Shop;

namespace Cityborne.Game.Tests.ai;

/// <summary>An NPC status that counts the alarms it hears.</summary>
public sealed class CountingNpc : BaseStatusNPC
{
    /// <summary>
    /// Both fields are written only by the override, which does not call the base method, so
    /// hearing an alarm here records it and starts no other reaction.
    /// </summary>
    public int Alarms;
    public HitEntity? Heard;
    public override void OnStatusAlarm(HitEntity disturber) { Alarms++; Heard = disturber; }
}

public sealed class RecordingEvents : IEvent
{
    /// <summary>
    /// Keeps the order of events and stores a null killer as null, so a death without an owner can
    /// be told apart from one with an owner.
    /// </summary>
    public readonly List<(Faction faction, HitEntity victim, HitEntity? killer)> Kills = new();
    public void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer) => Kills.Add((faction, victim, killer));
}

/// <summary>The player on a flat ground with a wall, a profile in memory, the levels and the factions of the game.</summary>
public sealed class RegistryFixture : IDisposable
{
    public readonly PlayerFixture World;
    public readonly FactionsManager Factions;
    private readonly IDisposable store;

    public RegistryFixture()
    {
        // The memory store is installed before any manager is created, so profile reads and writes
        // during set-up stay in this thread's memory.
        store = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        World = new PlayerFixture();
        // The screen used in the alarm test is on one of these layers; without that layer in the
        // mask it would not block the player's sight.
        PlayerManager.Instance!.PlayerSignlineMask = GameLayers.Mask(GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject);
        new GameObject("PlayerInfoManager").AddComponent<PlayerInfoManager>();
        new GameObject("LevelManager").AddComponent<LevelManager>();
        var go = new GameObject("FactionsManager");
        // The object is kept inactive while its relation tables are assigned, so the manager wakes
        // with them already in place.
        go.SetActive(false);
        Factions = go.AddComponent<FactionsManager>();
        Factions.PlayerDefaultRelations = FactionsFixture.Defaults();
        Factions.NpcRelationsList = FactionsFixture.Table();
        go.SetActive(true);
    }

    public Player Player => World.player;

    public CountingNpc Npc(Vector3 at, Faction faction, ActionType temperament = ActionType.Neutral)
    {
        var go = new GameObject("Npc");
        // Faction, temperament and position are set while the object is inactive, so its
        // components start with their final values; initialization follows activation.
        go.SetActive(false);
        go.AddComponent<SpecificNPCLinks>().SmartActionType = temperament;
        go.AddComponent<BaseNPC>();
        var npc = go.AddComponent<CountingNpc>();
        npc.Faction = faction;
        npc.NpcShootVectorOffset = new Vector3(0f, 1.5f, 0f);
        go.transform.position = at;
        go.SetActive(true);
        npc.Initialization(true);
        return npc;
    }

    public void Dispose()
    {
        // Teardown reverses set-up: the world goes first, while the memory store is still
        // installed, and only then is the store released.
        World.Dispose();
        store.Dispose();
    }
}

public class RegistryTests
{
    [Fact]
    public void A_disturber_alarms_at_once_not_again_within_two_seconds_and_again_after()
    {
        using var f = new RegistryFixture();
        var police = f.Npc(new Vector3(0f, 0f, 6f), Faction.Police);
        var registry = EntityManager.Instance;
        var results = new List<bool>();
        // The calls fall at 0, 1, 2 and 3 seconds. The refusal at 1 s does not restart the wait,
        // or the call at 2 s would be refused too; the one at 3 s is refused because only a second
        // has passed since the last accepted alarm.
        foreach (float wait in new[] { 0f, 1f, 1f, 1f })
        {
            f.World.Run(wait);
            results.Add(registry.OverallAlarm(f.Player, null, Vector3.Zero, 20f));
        }
        Assert.Equal([true, false, true, false], results);
        Assert.Equal(2, police.Alarms);
        Assert.Same(f.Player, police.Heard);
    }

    /// <summary>
    /// Two passes add up here. The first alarms cowards and police that the player can see; the
    /// second alarms friends of the victim. An NPC that fits both hears the alarm twice, so the
    /// counts show which passes reached it.
    /// </summary>
    [Fact]
    public void An_alarm_reaches_cowards_and_police_in_the_players_sight_and_again_the_victims_friends()
    {
        using var f = new RegistryFixture();
        // The line from the origin to the hidden NPC at (-5, 0, 10) crosses z = 6 at x = -3, where
        // this screen stands; the police officer at z = 5 is in front of it.
        PlayerFixture.Box("Screen", new Vector3(-4f, 1f, 6f), new Vector3(4f, 4f, 0.5f), GameLayers.ComplexStaticObject);
        var victim = f.Npc(new Vector3(2f, 0f, 4f), Faction.Civilian, ActionType.Coward);
        var cowardFriend = f.Npc(new Vector3(3f, 0f, 6f), Faction.Civilian, ActionType.Coward);
        var police = f.Npc(new Vector3(-2f, 0f, 5f), Faction.Police, ActionType.Agressive);
        var calmFriend = f.Npc(new Vector3(0f, 0f, 8f), Faction.Military, ActionType.Neutral);
        var calmStranger = f.Npc(new Vector3(1f, 0f, 8f), Faction.Gang, ActionType.Neutral);
        var hidden = f.Npc(new Vector3(-5f, 0f, 10f), Faction.Civilian, ActionType.Coward);
        var sidekick = f.Npc(new Vector3(4f, 0f, 2f), Faction.Player, ActionType.Coward);
        // At 40 m this coward lies outside the alarm radius of 20, so temperament and faction no
        // longer matter.
        var far = f.Npc(new Vector3(0f, 0f, 40f), Faction.Civilian, ActionType.Coward);
        var disturber = f.Npc(new Vector3(1f, 0f, 3f), Faction.Gang, ActionType.Coward);

        Assert.True(EntityManager.Instance.OverallAlarm(disturber, victim, Vector3.Zero, 20f));
        // The victim hears only the first pass, as a coward in sight; the pass over friends leaves
        // the victim out.
        Assert.Equal(1, victim.Alarms);
        // A visible coward of the victim's own faction qualifies in both passes, hence two.
        Assert.Equal(2, cowardFriend.Alarms);
        Assert.Equal(2, police.Alarms);
        Assert.Equal(0, calmFriend.Alarms); // soldiers are police friends, not civilians'
        Assert.Equal(0, calmStranger.Alarms);
        Assert.Equal(0, hidden.Alarms);
        // A coward on the player's side stays silent although near, and so does the disturber, who
        // is a coward too.
        Assert.Equal(0, sidekick.Alarms);
        Assert.Equal(0, far.Alarms);
        Assert.Equal(0, disturber.Alarms);
        Assert.Same(disturber, police.Heard);

        EntityManager.Instance.SingleAlarm(disturber, calmStranger);
        // Only the first of the three calls may count: a missing disturber raises nothing, and the
        // player is accepted as a target without an error.
        EntityManager.Instance.SingleAlarm(null, calmStranger);
        EntityManager.Instance.SingleAlarm(disturber, f.Player);
        Assert.Equal(1, calmStranger.Alarms);
    }

    /// <summary>
    /// Experience needs both the player as killer and a victim who is not a friend: standings of 0
    /// and -10 pay, 10 does not. The kill event depends on the killer alone, so it is raised for a
    /// friend as well.
    /// </summary>
    [Theory]
    // killer, victim faction, player's standing with it, experience earned, kill event raised
    [InlineData("player", Faction.Gang, 0f, 150, true)]
    [InlineData("player", Faction.Gang, -10f, 150, true)]
    [InlineData("player", Faction.Gang, 10f, 0, true)]
    [InlineData("other", Faction.Gang, 0f, 0, false)]
    [InlineData("nobody", Faction.Civilian, 0f, 0, false)]
    public void A_death_pays_the_player_for_a_kill_of_a_non_friend_and_always_counts(string killer, Faction faction, float standing, int experience, bool killEvent)
    {
        using var f = new RegistryFixture();
        var events = new GameObject("Events").AddComponent<GameEventManager>();
        var heard = new RecordingEvents();
        events.Event = heard;
        var voices = new GameObject("Characters").AddComponent<CharacterManagerGameplay>();
        f.Factions.ChangePlayerRelations(faction, standing);
        var victim = f.Npc(new Vector3(0f, 0f, 3f), faction);
        // The fraction shows how the reward becomes a whole number: 150.9 pays 150, so it is cut
        // off and not rounded.
        victim.ExperienceForAKill = 150.9f;
        var other = f.Npc(new Vector3(0f, 0f, 9f), Faction.Gang);
        HitEntity? owner = killer switch { "player" => f.Player, "other" => other, _ => null };
        var kills = new List<HitEntity>();
        EntityManager.Instance.PlayerKillEvent += kills.Add;
        // The gain is measured as a difference, so experience already in the profile does not
        // affect the result.
        int before = PlayerInfoManager.Instance!.GetInfoValue(PlayerInfoType.Experience);

        victim.Die(owner);

        Assert.Equal(experience, PlayerInfoManager.Instance.GetInfoValue(PlayerInfoType.Experience) - before);
        Assert.Equal(killEvent ? [victim] : [], kills);
        Assert.True(EntityManager.Instance.EntityWasKilled(victim));
        Assert.DoesNotContain(victim, EntityManager.Instance.Enemies);
        // This count, like the registry entry and the game event, is the same for any killer in
        // the rows, including none.
        Assert.Equal(1, voices.enemycount);
        Assert.Equal([(faction, (HitEntity)victim, owner)], heard.Kills);
    }

    [Fact]
    public void Find_takes_the_nearest_living_active_untagged_entity_strictly_within_the_radius()
    {
        using var f = new RegistryFixture();
        var at = new Vector3(20f, 0f, 20f);
        var edge = f.Npc(at + new Vector3(2f, 0f, 0f), Faction.Gang);
        // The only candidate sits at exactly 2 m and is not found, so the radius itself is
        // excluded.
        Assert.Null(EntityManager.Instance.Find(at, 2f, GameTags.Player));
        var tagged = f.Npc(at + new Vector3(0.5f, 0f, 0f), Faction.Gang);
        tagged.gameObject.tag = GameTags.Player;
        var pooled = f.Npc(at + new Vector3(0.6f, 0f, 0f), Faction.Gang);
        pooled.gameObject.SetActive(false);
        var dead = f.Npc(at + new Vector3(0.7f, 0f, 0f), Faction.Gang);
        // He is marked dead by hand, not through Die, to test that the search rejects a dead
        // entity by its state.
        dead.Health.Set(0f);
        dead.Dead = true;
        var near = f.Npc(at + new Vector3(1.5f, 0f, 0f), Faction.Gang);
        var farther = f.Npc(at + new Vector3(0f, 0f, 1.9f), Faction.Gang);
        Assert.Same(near, EntityManager.Instance.Find(at, 2f, GameTags.Player));
        // The tag argument names what to skip. With another tag excluded, the NPC at 0.5 m becomes
        // eligible and beats the one at 1.5 m.
        Assert.Same(tagged, EntityManager.Instance.Find(at, 2f, GameTags.Robot));
        near.gameObject.SetActive(false);
        Assert.Same(farther, EntityManager.Instance.Find(at, 2f, GameTags.Player));
        farther.Die();
        // The edge NPC is still alive at 2 m, so this null again rests on the strict limit; the
        // slightly larger radius below finds it.
        Assert.Null(EntityManager.Instance.Find(at, 2f, GameTags.Player));
        Assert.Same(edge, EntityManager.Instance.Find(at, 2.01f, GameTags.Player));
    }

    [Fact]
    public void Clearing_ends_the_ragdolls_beyond_the_radius_two_tenths_of_a_second_later_and_keeps_those_within()
    {
        using var f = new RegistryFixture();
        RagdollStatus Ragdoll(float z)
        {
            var body = new GameObject("Body");
            var human = body.AddComponent<Human>();
            body.SetActive(false);
            var go = new GameObject("Ragdoll");
            go.transform.position = new Vector3(0f, 0f, z);
            var wake = go.AddComponent<RagdollWakeUper>();
            wake.Init(body, 100f, 100f, new Defence(), Faction.Civilian);
            var status = go.AddComponent<RagdollStatus>();
            EntityManager.Instance.RegisterLivingRagdoll(status);
            _ = human;
            return status;
        }
        var near = Ragdoll(50f);
        var far = Ragdoll(150f);
        // With a radius of 100 around the origin, the ragdoll at 50 is kept and the one at 150 is
        // due to end.
        EntityManager.Instance.ReturnAllLivingRagdollsAroundPoint(Vector3.Zero, 100f);
        f.World.Run(0.1f);
        // At 0.1 s the far ragdoll must still be whole, which shows that the call only schedules
        // its end; by 0.3 s in total it is gone.
        Assert.True(far.IsAlive);
        Assert.NotNull(far.wakeUper!.MainObject);
        f.World.Run(0.2f);
        Assert.False(far.IsAlive);
        Assert.True(near.IsAlive);
        Assert.NotNull(near.wakeUper!.MainObject);
    }
}
