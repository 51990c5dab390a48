/*
 * Checks the metro: losing police stars on the way down, choosing a destination on the map, the
 * entry cutscene, and how a player walking below a station is taken in. Most tests use a bare host
 * with a manager and stations, call the manager directly and read its current and terminus
 * stations. The last one needs a moving player with physics, so it builds its own stations on the
 * player fixture. Opening the map stops time through the global time scale, which the fixture
 * undoes when it is disposed.
 */
using System.Numerics;
using Cityborne.Engine;
using Cityborne.Game.Tests.player;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Managers;
using Game.MiniMap;

namespace Cityborne.Game.Tests.world;

public sealed class MetroFixture : IDisposable
{
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    public readonly MetroManager Manager;

    public MetroFixture()
    {
        GameLayers.Apply(Host);
        Manager = new GameObject("MetroManager").AddComponent<MetroManager>();
    }

    /// <summary>
    /// Builds a station with a trigger, an entry point 4 m in front of it and a minimap mark as a
    /// child. The station finds its mark by itself, since nothing here assigns it; tests step the
    /// host once before they use it.
    /// </summary>
    public Metro Station(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(4f, 2f, 4f);
        var metro = go.AddComponent<Metro>();
        metro.EnterPoint = new GameObject("EnterPoint").transform;
        metro.EnterPoint.SetParent(go.transform, false);
        metro.EnterPoint.localPosition = new Vector3(0f, 0f, 4f);
        new GameObject("Mark").AddComponent<MetroMarkForMiniMap>().transform.SetParent(go.transform, false);
        return metro;
    }

    public void Step(int n = 1) { for (int i = 0; i < n; i++) Host.Step(0.02f); }

    public void Dispose()
    {
        // Time scale is static and outlives the host, so a test that stops while the map is open
        // would otherwise leave time frozen for the next one.
        GameplayUtils.ResumeGame();
        Host.Dispose();
    }
}

public class MetroTests
{
    /// <summary>
    /// Both wanted cases rise by 4: -3 becomes 1 and -5 becomes -1. At -6 the standing is too low
    /// to be helped, and at -1.5 it is not low enough to count as wanted.
    /// </summary>
    [Theory]
    [InlineData(-3f, 1f)]     // one star
    [InlineData(-5f, -1f)]    // two stars
    [InlineData(-6f, -6f)]    // three: too hot to lose
    [InlineData(-1.5f, -1.5f)] // none
    [InlineData(3f, 3f)]      // a good standing is not wanted, so it does not rise
    public void Going_down_shakes_off_one_or_two_stars_and_leaves_other_standings_alone(float standing, float after)
    {
        using var f = new MetroFixture();
        var factions = new GameObject("Factions").AddComponent<FactionsManager>();
        factions.ChangePlayerRelations(Faction.Police, standing);
        f.Manager.ChangePoliceRelationOnEnter();
        Assert.Equal(after, factions.GetPlayerRelationsValue(Faction.Police), 3);
    }

    [Fact]
    public void Taps_on_the_map_choose_move_the_choice_and_ride_and_the_ride_clears_the_choice()
    {
        using var f = new MetroFixture();
        Metro a = f.Station("A", Vector3.Zero), b = f.Station("B", new Vector3(200f, 0f, 0f)), c = f.Station("C", new Vector3(0f, 0f, 300f));
        var panel = new GameObject("Panel");
        // The panel starts inactive, so finding it active later proves that entering the metro
        // opened it.
        panel.SetActive(false);
        panel.AddComponent<MetroPanel>().NormalScale = 20f;
        f.Manager.MetroPanel = panel.GetComponent<MetroPanel>();
        f.Step();
        // Stations have registered themselves with the manager by the end of the first step, in
        // the order they were created.
        Assert.Equal([a, b, c], f.Manager.Metros);

        b.MetroMark!.MarckOnClick();
        Assert.Null(f.Manager.TerminusMetro); // outside the metro a tap does nothing

        f.Manager.CurrentMetro = a;
        f.Manager.GetInMetro(); // no entry cutscene: it goes on as if it had played
        Assert.True(f.Manager.InMetro);
        Assert.True(panel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        // The current station's colour is a sum of two colours that both have full red, so the
        // channel reads 1 + 1 = 2 and is not clamped.
        Assert.Equal(2f, a.MetroMark!.CurrentColour.r); // yellow and red summed

        b.MetroMark.MarckOnClick();
        Assert.Same(b, f.Manager.TerminusMetro);
        Assert.Equal(Color.green, b.MetroMark.CurrentColour);
        // Tapping a different station moves the choice and must also put the previous mark back to
        // white.
        c.MetroMark!.MarckOnClick();
        Assert.Same(c, f.Manager.TerminusMetro);
        Assert.Equal(Color.white, b.MetroMark.CurrentColour);

        // A second tap on the station already chosen is the confirmation: it rides there, closes
        // the metro and lets time run again.
        c.MetroMark.MarckOnClick();
        Assert.Same(c, f.Manager.CurrentMetro);
        Assert.Null(f.Manager.TerminusMetro);
        Assert.False(f.Manager.InMetro);
        Assert.Equal(1f, Time.timeScale);
        f.Manager.TakeTheSubway(); // no choice: nothing
        Assert.Same(c, f.Manager.CurrentMetro);
    }

    [Fact]
    public void A_forced_end_of_the_entry_cutscene_leaves_the_metro_without_the_map()
    {
        using var f = new MetroFixture();
        var a = f.Station("A", Vector3.Zero);
        var entry = new GameObject("Entry").AddComponent<CutsceneManager>();
        // The cutscene never finishes by itself, so its 0.1 s limit ends it. Ten steps of 0.02 s
        // make 0.2 s, enough to pass that limit.
        entry.Scenes = [new CutsceneManager.Frame { Scenes = [new GameObject("Stuck").AddComponent<Cutscene>()], Time = 0.1f }];
        a.MainEnterCutsceneManager = entry;
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        f.Manager.MetroPanel = panel.AddComponent<MetroPanel>();
        f.Step();
        f.Manager.CurrentMetro = a;
        f.Manager.GetInMetro();
        Assert.True(f.Manager.InMetro);
        f.Step(10);
        Assert.False(f.Manager.InMetro);
        // A cutscene cut short counts as a failed entry, unlike a missing one, which goes straight
        // on to the map.
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void Only_coming_down_more_than_two_metres_below_a_station_takes_the_player_in_and_a_car_in_its_box_is_cleared()
    {
        using var w = new PlayerFixture(new Vector3(-10f, 0f, 0f));
        var manager = new GameObject("MetroManager").AddComponent<MetroManager>();
        new GameObject("Hub").AddComponent<PlayerInteractionsManager>().Player = w.player;
        Metro Station(float x, float y, float z = 0f)
        {
            var go = new GameObject("Station");
            go.transform.position = new Vector3(x, y, z);
            var trigger = go.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            // The box is 8 m high and reaches 4 m below the station, so both heights tried below
            // are inside it. What decides is the height difference, not whether the trigger was
            // touched.
            trigger.size = new Vector3(4f, 8f, 4f);
            return go.AddComponent<Metro>();
        }
        var level = Station(0f, 2.5f);
        var deep = Station(-6f, 2.6f, 10f);
        w.Run(0.1f);

        w.player.transform.position = new Vector3(0f, 0.6f, 0f); // 1.9 m below
        w.Run(0.2f);
        Assert.False(manager.InMetro);
        // Out first: the anti-tunnelling check would stop a jump through the other station's box.
        w.player.transform.position = new Vector3(-10f, 0f, 0f);
        w.Run(0.2f);
        w.player.transform.position = new Vector3(-6f, 0.5f, 10f); // 2.1 m below
        w.Run(0.2f);
        Assert.True(manager.InMetro);
        Assert.Same(deep, manager.CurrentMetro);
        var station = deep;
        _ = level;

        var car = new GameObject("Car") { layer = GameLayers.BigDynamic };
        car.transform.position = new Vector3(-6f, 1f, 10f);
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4f);
        var body = car.AddComponent<Rigidbody>();
        body.isKinematic = true;
        // Inside this namespace a plain Game would mean Cityborne.Game, so the full name starts
        // from global.
        car.AddComponent<global::Game.Vehicle.DrivableVehicle>();
        // The offset puts the box's centre at height 2.6 - 1.6 = 1, level with the car. The hero
        // stands at the same spot and is caught by the box too, which is how the test shows that a
        // non-vehicle is listed but left alone.
        station.DeathBoxCenter = new Vector3(0f, -1.6f, 0f);
        station.DeathBoxExtents = new Vector3(3f, 1f, 3f);
        w.Run(0.1f);
        station.RemoveObstructive();
        // Each body once, though it has a collider in the box; only the vehicle goes.
        Assert.Equal(new HashSet<Rigidbody> { body, w.Body }, station.m_ObstructiveRigids.ToHashSet());
        Assert.Equal(2, station.m_ObstructiveRigids.Count);
        w.Run(0.1f);
        // Passes whichever way the car goes: destroyed, switched off, or with its body gone.
        Assert.False(car != null && car.activeInHierarchy && body != null && body.IsAlive, "the car is still there");
        Assert.True(w.player.gameObject.activeInHierarchy);
    }
}
