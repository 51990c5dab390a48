/*
 * Runs scene behaviours and developer cheats against a small live scene. The behaviour tests build
 * their objects by hand in an EngineHost, step it by fixed time slices and compare positions,
 * velocities and visibility. The cheat tests start from a PlayerFixture and add the managers
 * around its player through one shared helper. Messages and cheat methods are called directly, so
 * neither physics contacts nor key presses are needed to set them off.
 */
using System.Numerics;
using Cityborne.Engine;
using Cityborne.Game.Tests.player;
using Game.Character;
using Game.GlobalComponent;

namespace Cityborne.Game.Tests.foundation.util;

public class SceneObjectBehaviourTests
{
    [Fact]
    public void A_touched_body_turns_dynamic_and_falls_only_when_the_player_enters()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var go = new GameObject("Crate");
        go.transform.position = new Vector3(0f, 5f, 0f);
        go.AddComponent<BoxCollider>().isTrigger = true;
        var body = go.AddComponent<Rigidbody>();
        // A kinematic body ignores gravity, so the crate hangs at height 5 until the behaviour
        // releases it.
        body.isKinematic = true;
        go.AddComponent<TriggerEnterDestroy>();
        var stranger = new GameObject("Other").AddComponent<BoxCollider>();
        var player = new GameObject("Hero") { tag = GameTags.Player }.AddComponent<BoxCollider>();

        // The trigger message is sent by hand, so only the tag of the collider passed along
        // separates the two cases.
        go.SendMessage("OnTriggerEnter", stranger);
        host.Run(10, 0.02f);
        Assert.True(body.isKinematic);
        Assert.Equal(5f, go.transform.position.Y, 3);

        go.SendMessage("OnTriggerEnter", player);
        host.Run(10, 0.02f);
        Assert.False(body.isKinematic);
        // Ten steps of 0.02 s are 0.2 s of falling, roughly 0.2 m under ordinary gravity, which is
        // enough to pass the 4.9 mark.
        Assert.True(go.transform.position.Y < 4.9f, $"still at {go.transform.position.Y}");
        // Despite the component's name, the object is still alive after the player enters.
        Assert.True(go.IsAlive);
    }

    [Fact]
    public void Models_hide_while_the_player_sits_in_a_vehicle_and_come_back_when_he_gets_out()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var hub = new GameObject("Hub").AddComponent<PlayerInteractionsManager>();
        var models = new[] { new GameObject("A"), new GameObject("B") };
        var hide = new GameObject("HideMe").AddComponent<HideMe>();
        hide.Models = models;
        // Being seated is repeated for a second frame to check that the models stay hidden and do
        // not flip back.
        foreach (var (seated, shown) in new[] { (false, true), (true, false), (true, false), (false, true) })
        {
            hub.sitInVehicle = seated;
            host.Step(0.02f);
            Assert.All(models, m => Assert.Equal(shown, m.activeSelf));
            Assert.Equal(!shown, hide.isHiden);
        }
    }

    [Fact]
    public void A_hanging_body_keeps_up_with_the_body_it_follows_and_is_put_back_when_pulled_away()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var main = new GameObject("Main").AddComponent<Rigidbody>();
        main.useGravity = false;
        var parent = new GameObject("Parent");
        var go = new GameObject("Hanging");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(0f, -2f, 0f);
        go.AddComponent<SphereCollider>().radius = 0.2f;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        var slow = go.AddComponent<RigidBodySlowDown>();
        slow.MainRigidbody = main;
        // The first step records the start distance to the parent: an offset of (0, -2, 0) gives
        // 2.
        host.Step(0.02f);
        Assert.Equal(2f, slow.StartDistanceToParant, 3);

        main.velocity = new Vector3(2f, 0f, 0f);     // within 3 m/s of the hanging body: left alone
        host.Step(0.02f);
        Assert.Equal(Vector3.Zero, body.velocity);
        // Now the difference is 10 m/s, over the limit of 3, so the hanging body takes on the
        // velocity of the main one.
        main.velocity = new Vector3(10f, 0f, 0f);
        host.Step(0.02f);
        Assert.Equal(10f, body.velocity.X, 3);

        // Both bodies are stopped first, so the next step can move the hanging one only because of
        // its distance.
        main.velocity = Vector3.Zero;
        body.velocity = Vector3.Zero;
        go.transform.position = new Vector3(0f, -4f, 0f);  // twice its start distance below the parent
        host.Step(0.02f);
        Assert.Equal(new Vector3(0f, -2f, 0f), go.transform.position);
        // The field keeps the distance measured before the body was put back, hence 4 and not 2.
        Assert.Equal(4f, slow.distanceToParrant, 3);
    }
}

/// <summary>
/// Shares its collection with the developer tool tests, so the two classes do not run at the same
/// time.
/// </summary>
[Collection(DevelopmentBuildCollection.Name)]
public class DeveloperCheatTests
{
    /// <summary>
    /// An expected position of zero is a marker for "does not move", not a place to land.
    /// </summary>
    public static TheoryData<Vector3, bool, Vector3> Marks => new()
    {
        { new Vector3(50f, 3f, 50f), true, new Vector3(50f, 0f, 50f) },    // onto the ground under the mark
        { new Vector3(-40f, 0f, 0f), true, new Vector3(-40f, -6f, 0f) },   // through the water onto the basin floor
        { new Vector3(500f, 0f, 0f), true, Vector3.Zero },                 // over empty space: he stays
        { new Vector3(50f, 0f, 50f), false, Vector3.Zero },                // no mark placed: he stays
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void Teleport_lands_the_player_on_the_static_world_under_the_map_mark(Vector3 mark, bool placed, Vector3 expected)
    {
        using var f = new PlayerFixture();
        var cheats = Cheats(f);
        var markGo = new GameObject("UserMark");
        markGo.transform.position = mark;
        markGo.SetActive(placed);
        var mapGo = new GameObject("Map");
        // The map object stays inactive, since the teleport needs only its UserMark.
        mapGo.SetActive(false);
        cheats.miniMap = mapGo.AddComponent<global::Game.MiniMap.MiniMap>();
        cheats.miniMap.UserMark = markGo;
        // Half a second lets the player come to rest, so that the position remembered next is a
        // steady one.
        f.Run(0.5f);
        var before = f.Position;

        cheats.Teleport();
        Assert.True(Vector3.Distance(expected == Vector3.Zero ? before : expected, f.Position) < 0.01f, $"at {f.Position}");
        // The player must arrive, or stay, without any speed left over.
        Assert.Equal(Vector3.Zero, f.Body.velocity);
    }

    [Fact]
    public void Health_and_stamina_cheats_fill_the_players_stats_and_the_panel_lists_them()
    {
        using var f = new PlayerFixture();
        var cheats = Cheats(f);
        f.Run(0.1f);
        // The comparison is ordered, so it fixes the sequence of the entries as well as their
        // names.
        Assert.Equal(["Add health", "Reset stamina", "Teleport to the map mark"], cheats.Cheats.Select(c => c.name));

        cheats.AddHealth();
        // The cheat raises the maximum together with the current value; filling up to the old
        // maximum would not pass.
        Assert.Equal((1000000f, 1000000f), (f.player.Health.Current, f.player.Health.Max));
        // Emptied first, so that the refill is visible.
        f.player.Stamina.Set(0f);
        cheats.ResetStamina();
        Assert.Equal(f.player.Stamina.Max, f.player.Stamina.Current);
    }

    /// <summary>
    /// Gives the scene the managers the cheats work through, and registers the fixture's player as
    /// the default one before the CheatManager is created.
    /// </summary>
    private static CheatManager Cheats(PlayerFixture f)
    {
        var manager = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        new GameObject("Hub").AddComponent<PlayerInteractionsManager>();
        manager.SetDefualtPlayer(f.player);
        return new GameObject("Dev").AddComponent<CheatManager>();
    }
}
