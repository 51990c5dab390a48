/*
 * Drives the hero's powers the way a player would, through virtual buttons, and checks when each
 * may be used again and what its projectiles hit. Rig supplies the hero, the player manager and
 * the registered buttons on top of a BlastFixture. The tests then press, step time and count the
 * effects that appeared or read the state left behind. The cooldowns run on different clocks, so
 * several tests set Time.timeScale to 0 to tell real time from game time.
 */
using System.Numerics;
using Cityborne.Engine;
using Cityborne.Game.Tests.combat.effects;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Superpowers;
using Game.Effects;
using Game.GlobalComponent;
using Game.UI;

namespace Cityborne.Game.Tests.combat.powers;

public class PowerTests
{
    /// <summary>A hero known to the player manager, with one copy counted each time a marked effect is shown.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly BlastFixture World = new();
        public readonly Player Hero;

        public Rig()
        {
            Hero = new GameObject("Hero").AddComponent<Player>();
            new GameObject("PlayerManager").AddComponent<PlayerManager>().Player = Hero;
            // Tests press these by name, and the power button handler reports a name that matches
            // no button, so a new power needs its entry here.
            foreach (var b in new[] { "superPower1", "superPower2", "superPower3", "lazer", "fireball" }) VirtualInput.RegisterButton(b);
            World.Run(0.02f);
        }

        public static Transform Marker(string name) => GameObject.CreateTemplate(name).transform;
        /// <summary>
        /// Only objects without a parent are counted, so a marker fixed below another object would
        /// not show up here.
        /// </summary>
        public static int Shown(string name) => EngineObject.FindObjectsOfType<Transform>().Count(t => t.name.StartsWith(name) && t.parent == null);

        public void Dispose()
        {
            // The time scale is static, so a test that fails while paused would otherwise leave
            // the next one frozen.
            Time.timeScale = 1f;
            World.Dispose();
        }
    }

    [Fact]
    public void The_hand_blast_held_fires_once_and_again_two_real_seconds_later_even_while_paused_and_the_spirit_ball_shares_the_rest()
    {
        using var r = new Rig();
        var fx = r.Hero.gameObject.AddComponent<SuperHeroEffects>();
        fx.SuperPower1Start = Rig.Marker("BlastStart");
        fx.SuperPower3Start = Rig.Marker("Spirit");
        r.World.Run(0.02f);
        VirtualInput.SetButtonDown("superPower1");
        r.World.Run(1.9f);
        Assert.Equal(1, Rig.Shown("BlastStart"));
        // Game time stops here but the rest goes on: 1.9 s and 0.2 s add up to 2.1 real seconds,
        // and the held button fires again.
        Time.timeScale = 0f;
        r.World.Run(0.2f);
        Assert.Equal(2, Rig.Shown("BlastStart"));
        Time.timeScale = 1f;
        VirtualInput.SetButtonUp("superPower1");
        r.World.Run(2.1f);
        VirtualInput.SetButtonDown("superPower3");
        r.World.Run(0.04f);
        VirtualInput.SetButtonUp("superPower3");
        // The blast button goes down 0.04 s after the spirit ball was asked for and stays down, so
        // the blast is only waiting for the shared rest to end. At 1.84 s it has not come; at 2.14
        // s it has.
        VirtualInput.SetButtonDown("superPower1");
        r.World.Run(1.8f);
        Assert.Equal(1, Rig.Shown("Spirit"));
        Assert.False(fx.PlayFlag);
        // The earlier blasts' effects are gone by now (3 s each); the next one comes once the shared rest is over.
        Assert.Equal(0, Rig.Shown("BlastStart"));
        r.World.Run(0.3f);
        Assert.Equal(1, Rig.Shown("BlastStart"));
    }

    [Fact]
    public void A_power_without_its_template_does_nothing_and_says_so_once()
    {
        using var r = new Rig();
        r.Hero.gameObject.AddComponent<SuperHeroEffects>();
        r.World.Run(0.02f);
        for (int i = 0; i < 2; i++)
        {
            VirtualInput.SetButtonDown("superPower3");
            r.World.Run(0.04f);
            VirtualInput.SetButtonUp("superPower3");
            // Longer than the two second rest, so the second press is a real new attempt and not
            // one swallowed by the cooldown.
            r.World.Run(2.2f);
        }
        Assert.Single(r.World.Logs.Entries, l => l.Type == LogType.Warning && l.Message.Contains("SuperPower3Start"));
    }

    [Fact]
    public void The_ultimate_held_over_frames_starts_once_and_is_ready_a_second_of_game_time_later()
    {
        using var r = new Rig();
        var ulti = r.Hero.gameObject.AddComponent<SuperHeroUlti>();
        r.World.Run(0.02f);
        VirtualInput.SetButtonDown("superPower2");
        r.World.Run(0.5f);
        Assert.False(ulti.PlayFlag);
        // This second does not count towards the cooldown. Only 0.5 s before it and 0.6 s after it
        // do, and 1.1 s is enough. The button is still down at the end, so holding it does not
        // start the power again.
        Time.timeScale = 0f;
        r.World.Run(1f);
        Assert.False(ulti.PlayFlag);
        Time.timeScale = 1f;
        r.World.Run(0.6f);
        Assert.True(ulti.PlayFlag);
    }

    [Theory]
    [InlineData(1.4f, false)]
    [InlineData(1.5f, true)]
    public void The_beam_reaches_a_wall_from_a_metre_and_a_half_and_keeps_its_points_nearer(float wall, bool reaches)
    {
        using var r = new Rig();
        var start = new GameObject("LazerStart").transform;
        start.position = new Vector3(0f, 1f, 0f);
        var go = new GameObject("Wall") { layer = GameLayers.SimpleStaticObject };
        // The wall is 1 m thick, so its near face stands exactly at the given distance; 1.5 m
        // itself still counts as reached.
        go.transform.position = new Vector3(0f, 1f, wall + 0.5f);
        go.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
        var line = new GameObject("Beam").AddComponent<LineRenderer>();
        line.positionCount = 2;
        // A mark that no cast could produce, so an end point left untouched can be told from one
        // that was set. The line is switched on in both cases.
        line.SetPosition(1, new Vector3(9f, 9f, 9f));
        var fx = r.Hero.gameObject.AddComponent<SuperHeroEffects>();
        fx.LazerStartPoint = start;
        fx.lineRenderer = line;
        r.World.Run(0.04f);
        VirtualInput.SetButtonDown("lazer");
        r.World.Run(0.04f);
        Assert.Equal(reaches ? new Vector3(0f, 1f, wall) : new Vector3(9f, 9f, 9f), line.GetPosition(1));
        Assert.True(line.enabled);
        VirtualInput.SetButtonUp("lazer");
        r.World.Run(0.04f);
        Assert.False(line.enabled);
    }

    private static GameObject Blast() => BlastFixture.Template(e => { e.ExplosionRange = 3f; e.MaxDamage = 10f; });

    [Fact]
    public void A_fireball_that_meets_nothing_blows_up_where_it_is_after_its_delay_and_fuse_and_is_gone_at_two_seconds_sparing_the_hero()
    {
        using var r = new Rig();
        r.Hero.Health.Setup(100f, 100f);
        // The hero stands at the centre of the blast with a collider and a matching layer, so he
        // is unhurt because the ball spares him and not because he was out of reach.
        r.Hero.gameObject.AddComponent<SphereCollider>().radius = 0.3f;
        r.Hero.gameObject.layer = GameLayers.Character;
        var near = BlastFixture.Box<HitEntity>("Near", 0.5f);
        var ball = new GameObject("FireBall");
        ball.transform.position = Vector3.Zero;
        // Turned to fly along +X, towards the box. The ball has no collider, so only its timer can
        // set it off, which happens between 1.24 s and 1.34 s.
        ball.transform.rotation = Quat.Euler(0f, 90f, 0f);
        var h = ball.AddComponent<FireBallHandler>();
        h.ExplosionDamageObj = Blast();
        h.zSpeed = 1f;
        r.World.Run(1.24f);
        Assert.Equal(1000f, near.Health.Current);
        r.World.Run(0.1f);
        Assert.True(near.Health.Current < 1000f);
        Assert.Equal(100f, r.Hero.Health.Current);
        Assert.True(ball != null && ball.activeSelf);
        r.World.Run(0.7f);
        // Destroyed and switched off both count as gone.
        Assert.True(ball == null || !ball.activeInHierarchy);
    }

    [Fact]
    public void A_ball_meeting_something_of_both_masks_makes_one_blast_and_no_fuse_blast_after()
    {
        using var r = new Rig();
        var target = BlastFixture.Box<HitEntity>("Target", 1f);
        target.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        int hits = 0;
        target.OnHitEvent += _ => hits++;
        var ball = new GameObject("Spirit") { layer = GameLayers.IgnoreRaycast };
        // The ball is kept off while it is put together, so it starts with the delay, speed and
        // masks set below.
        ball.SetActive(false);
        ball.transform.rotation = Quat.Euler(0f, 90f, 0f);
        ball.AddComponent<Rigidbody>().isKinematic = true;
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = 0.3f;
        sphere.isTrigger = true;
        var h = ball.AddComponent<SpiritBombHandler>();
        h.ExplosionDamageObj = Blast();
        h.DelayMove = 0f;
        // At 50 Hz this is 0.8 m a frame, less than the 1 m depth of the box, so the ball cannot
        // step over it.
        h.zSpeed = 40f;
        // One contact matches both masks, so each could ask for a blast of its own. The target
        // must still be struck once, and the full second leaves time for a late one to be counted.
        h.DamageLayers = h.Explodelayer = GameLayers.Mask(GameLayers.Character);
        ball.SetActive(true);
        r.World.Run(1f);
        Assert.Equal(1, hits);
    }

    [Fact]
    public void A_power_button_presses_its_button_briefly_fills_and_is_usable_again_after_two_point_one_seconds()
    {
        using var r = new Rig();
        var go = new GameObject("PowerButton");
        var button = go.AddComponent<Button>();
        var fill = go.AddComponent<Image>();
        var h = go.AddComponent<PowerCoolDownHandler>();
        h.PowerButton = button;
        h.LoadingImage = fill;
        h.PowerString = "fireball";
        r.World.Run(0.02f);
        h.PowerLaunched();
        Assert.True(Controls.GetButton("fireball"));
        r.World.Run(0.12f);
        Assert.False(Controls.GetButton("fireball"));
        r.World.Run(1.0f);
        // At 1.12 s of 2.1 the image is about half full. The bounds lie evenly around a half, so
        // they hold whether it fills or empties.
        Assert.InRange(fill.fillAmount, 0.4f, 0.6f);
        Assert.False(button.interactable);
        // This makes 2.02 s, just short of the 2.1; the step after it reaches 2.14.
        r.World.Run(0.9f);
        Assert.False(button.interactable);
        r.World.Run(0.12f);
        Assert.True(button.interactable);
        Assert.Equal(0f, fill.fillAmount);

        h.PowerString = "noSuchPower";
        h.PowerLaunched();
        h.PowerLaunched();
        Assert.Single(r.World.Logs.Entries, l => l.Message.Contains("names no button"));
    }
}
