/*
 * Tests the player's progress, upgrades, model switching, HUD links and on-screen buttons in a
 * small GamePlay scene, and separately where the city puts its resurrection points.
 * GamePlayFixture builds that scene: memory-backed preferences, layers, HUD, controls, progress
 * content and finally the hero. Tests then act through the live objects or RunCheat and read the
 * results from static state such as PlayerInfoManager, so each one builds and disposes its own
 * fixture. The city test needs no scene and works on a generated layout.
 */
using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.Hud;
using Cityborne.Content.Player;
using Cityborne.Content.TouchControls;
using Cityborne.Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.UI;

namespace Cityborne.Content.Tests.PlayerLife;

/// <summary>A "GamePlay" scene with the HUD, the controls and the player's lifecycle installed, and the hero in it.</summary>
public sealed class GamePlayFixture : IDisposable
{
    public readonly EngineHost host = new() { RethrowExceptions = true };
    /// <summary>
    /// A field initialiser runs before the constructor body, so the memory store is in place before
    /// the scene loads and anything reads a preference.
    /// </summary>
    private readonly IDisposable prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
    /// <summary>
    /// Filled by the scene's build callback rather than by the constructor directly, as is hud;
    /// both are set once the scene has been built.
    /// </summary>
    public PlayerProgressRefs refs = null!;
    public HudRefs hud = null!;

    public GamePlayFixture()
    {
        GameLayers.Apply(host);
        host.Scenes.Register("GamePlay", _ =>
        {
            // The box is centred on the origin and 1 high, so its top is at Y = 0.5; the hero is
            // spawned at 0.6, just above it.
            new GameObject("Ground") { layer = GameLayers.Terrain }.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
            hud = HudContent.Build();
            ControlsCanvas.Build();
            var points = new ResurrectionPoints(new GameObject("H"), new GameObject("P"), []);
            // Install is given the HUD, so the HUD has to be built first.
            refs = PlayerProgressContent.Install(new PlayerProgressOptions { Hud = hud, Points = points });
        });
        host.Scenes.Load("GamePlay");
        host.Step(0.02f);
        PlayerContent.Spawn(new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        host.Run(5, 0.02f);
    }

    public CheatManager Cheats => GameObject.FindObjectOfType<CheatManager>()!;

    /// <summary>
    /// Runs a developer action by its name. Run takes a position in the list, so the name is looked
    /// up each time; FindIndex gives -1 for an unknown one and the assert fails showing it. The
    /// second Toggle undoes the first.
    /// </summary>
    public void RunCheat(string name)
    {
        var cheats = Cheats;
        cheats.Toggle();
        int index = cheats.Cheats.ToList().FindIndex(c => c.name == name);
        Assert.True(index >= 0, name);
        cheats.Run(index);
        cheats.Toggle();
    }

    public void Dispose()
    {
        // The host goes first, so whatever its objects might save while being torn down still
        // reaches the memory store.
        host.Dispose();
        prefs.Dispose();
    }
}

public class PlayerProgressContentTests
{
    [Fact]
    public void The_developer_actions_add_a_level_with_its_banner_and_money()
    {
        using var f = new GamePlayFixture();
        Assert.False(f.refs.LevelUpBanner.activeSelf);
        f.RunCheat(ProgressDeveloperActions.AddExperienceName);
        Assert.Equal(2, PlayerInfoManager.Level);
        Assert.Equal(0, PlayerInfoManager.Experience);
        Assert.Equal(1, PlayerInfoManager.UpgradePoints);
        Assert.True(f.refs.LevelUpBanner.activeSelf);
        // The cast rounds down, so the two extra steps make sure the banner's time has fully
        // passed.
        f.host.Run((int)(PlayerProgressContent.LevelUpBannerTime / 0.02f) + 2, 0.02f);
        Assert.False(f.refs.LevelUpBanner.activeSelf);

        f.RunCheat(ProgressDeveloperActions.AddMoneyName);
        Assert.Equal(10000, PlayerInfoManager.Money);
        // Reads the stored profile value as well, which shows that the money was saved and not
        // just held in memory.
        Assert.Equal(10000, BaseProfile.GetValue<int>("MoneyPlayerInfo"));
    }

    [Fact]
    public void Upgrade_points_spent_on_the_heros_stats_change_how_he_takes_hits_and_how_much_he_can_take()
    {
        using var f = new GamePlayFixture();
        var player = PlayerManager.Instance!.Player!;
        player.Health.RegenPerSecond = 0f;
        float Bullet()
        {
            // Refilling first makes each shot independent of the one before; the result is the
            // health lost to one bullet of 100 damage.
            player.Health.Set(player.Health.Max);
            player.OnHit(Game.Character.CharacterController.DamageType.Bullet, null, 100f, Vector3.Zero, Vector3.Zero, 0f);
            return player.Health.Max - player.Health.Current;
        }
        float before = Bullet(), maxBefore = player.Health.Max;

        // Two points for two upgrades: the zero checked at the end shows that each cost one.
        PlayerInfoManager.Instance!.SetInfoValue(PlayerInfoType.UpgradePoints, 2);
        Assert.True(Game.Character.Stats.StatUpgrades.Upgrade(Game.Character.Stats.StatsList.BulletsDefence));
        Assert.True(Game.Character.Stats.StatUpgrades.Upgrade(Game.Character.Stats.StatsList.Health));
        // Cleared again after the upgrades, so that the second measurement is damage alone even if
        // applying a stat set a rate.
        player.Health.RegenPerSecond = 0f;

        // One defence upgrade takes off a tenth: if the first shot cost 80, this one must cost 72,
        // to two decimals.
        Assert.Equal(before * 0.9f, Bullet(), 2);
        Assert.True(player.Health.Max > maxBefore, $"{player.Health.Max} after {maxBefore}");
        Assert.Equal(0, PlayerInfoManager.UpgradePoints);
    }

    [Fact]
    public void Switching_the_heros_model_moves_his_hand_points_to_the_new_hands_and_the_animator_plays_it()
    {
        using var f = new GamePlayFixture();
        var player = PlayerManager.Instance!.Player!;
        var helper = player.GetComponent<PlayerSetuperHelper>()!;
        var motor = player.AnimController!;
        var old = motor.CharacterModel!;
        // Found under the old model before the switch. The same Transform must later hang from the
        // new hand, so it has to be moved and not recreated.
        var hook = old.GetComponentsInChildren<Transform>().First(t => t.name == PlayerSetuper.HookPlaceholder);
        var other = Cityborne.Content.People.Models.PeopleCatalog.All.First(s => s.name != Cityborne.Content.People.Models.PeopleCatalog.Player).name;
        var model = PlayerSetuper.SwitchModel(helper, f.host.Templates.Get(other)!, old);

        Assert.Same(model.transform, motor.CharacterModel);
        Assert.Same(old.parent, model.transform.parent);
        var animator = player.GetComponent<Animator>()!;
        // The Animator is the one on the player, so this shows that its bones now resolve inside
        // the new model.
        var hand = animator.GetBoneTransform(HumanBodyBones.RightHand);
        Assert.NotNull(hand);
        Assert.True(hand!.IsChildOf(model.transform));
        Assert.Same(hand, hook.parent);
        // Gives scripts that might still hold the old model's transforms some frames in which to
        // fail.
        f.host.Run(10, 0.02f);
        Assert.Empty(f.host.Exceptions);
    }

    [Fact]
    public void The_hud_reads_the_player_through_its_links_and_the_hub_gets_the_get_in_button()
    {
        using var f = new GamePlayFixture();
        var links = HudLinks.Current;
        var player = PlayerManager.Instance!.Player!;
        Assert.Same(f.refs.Info, links.PlayerInfo);
        Assert.Equal(player.transform.position, links.PlayerPosition!()!.Value);
        Assert.Same(player.gameObject, links.PlayerObject!());
        Assert.False(links.PlayerIsDead!());
        Assert.NotNull(f.refs.Hub.GetInVehicleButton);
        // OnGroundGetIn is a slash-separated path, and its last segment is the button's own name.
        Assert.Equal(PlayerSetuper.OnGroundGetIn.Split('/')[^1], f.refs.Hub.GetInVehicleButton!.name);
    }

    [Theory]
    [InlineData(new ControlsType[0])]
    [InlineData(new[] { ControlsType.Car })]
    public void The_set_up_shows_transformation_or_get_out_buttons_by_what_the_character_can_do(ControlsType[] panels)
    {
        using var f = new GamePlayFixture();
        var helper = PlayerManager.Instance!.GetDefaultHelper()!;
        helper.TransformationControlsPanels = panels.ToList();
        PlayerSetuper.SetUpUI(helper, helper);
        bool transforms = panels.Length > 0;
        var controls = ControlsPanelManager.Instance!;
        var character = controls.GetControlPanel(ControlsType.Character)!;
        Assert.Equal(transforms, character.Find(PlayerSetuper.OnGroundTransformation)!.gameObject.activeSelf);
        Assert.Equal(!transforms, character.Find(PlayerSetuper.OnGroundGetIn)!.gameObject.activeSelf);
        foreach (var kind in new[] { ControlsType.Moto, ControlsType.Car, ControlsType.Copter, ControlsType.Mech, ControlsType.Tank })
        {
            var panel = controls.GetControlPanel(kind)!;
            // With just Car in the list, the Car panel shows Transformation while the Moto panel
            // shows neither button: any transformation at all hides GetOutButton on every vehicle
            // panel tested here.
            Assert.Equal(panels.Contains(kind), panel.Find("Transformation")!.gameObject.activeSelf);
            Assert.Equal(!transforms, panel.Find("GetOutButton")!.gameObject.activeSelf);
        }
    }

    [Fact]
    public void The_city_gets_a_hospital_a_police_station_and_ports_on_its_shores()
    {
        using var host = new EngineHost();
        // A fixed seed gives the checks below the same layout on every run.
        var layout = CityGenerator.Generate(CityScene.DefaultSeed);
        var points = CityResurrectionPoints.Add(layout);
        Assert.Equal(CityResurrectionPoints.HospitalName, points.Hospital.name);
        Assert.True(Vector3.Distance(points.Hospital.transform.position, points.Police.transform.position) > 50f);
        Assert.NotEmpty(points.Ports);
        foreach (var water in layout.Water)
            Assert.Contains(points.Ports, p => p.name.Contains(water.Name, StringComparison.Ordinal));
        foreach (var port in points.Ports)
        {
            var p = port.transform.position;
            // The test uses X and Z alone, so a port must stand beside the water and not merely
            // above it.
            Assert.DoesNotContain(layout.Water, w => w.Area.Contains(p.X, p.Z));
            Assert.InRange(p.Y, 0f, 1f);
        }
        // In front of its door, on the street side: outside every building footprint.
        foreach (var point in new[] { points.Hospital, points.Police })
        {
            var p = point.transform.position;
            Assert.DoesNotContain(layout.Buildings, b => b.Parts.Any(part => part.Footprint.Contains(p.X, p.Z)));
        }
    }
}
