/*
 * Covers the visuals around a hit: blood and sparks at the point struck, timed and area effects,
 * and objects that switch themselves off. Each test builds its objects in a BlastFixture world,
 * lets at least one frame pass so the scripts can start, then triggers the effect and steps the
 * clock to either side of the moment when something should change. Quality level is a static
 * setting, so a test that shows blood sets it first.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Extras;
using Game.Effects;
using Game.GlobalComponent.Quality;
using Game.Particles;

namespace Cityborne.Game.Tests.combat.effects;

public class HitFxTests
{
    private static (T fx, ParticleSystem ps) Singleton<T>() where T : Script
    {
        var go = new GameObject(typeof(T).Name);
        // The burst is in place before the script is added, because no test hands it over: the
        // script has to find its particle system by itself.
        var child = new GameObject("Burst");
        child.transform.SetParent(go.transform, false);
        var ps = child.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        return (go.AddComponent<T>(), ps);
    }

    [Theory]
    [InlineData(QualityManager.LowQualityLevelIndex, false)]
    [InlineData(QualityManager.LowQualityLevelIndex + 2, true)]
    public void Blood_shows_where_a_living_thing_is_struck_except_at_the_lowest_quality_and_sparks_always(int level, bool blood)
    {
        using var f = new BlastFixture();
        QualityManager.QualityLevel = level;
        var (bloodFx, bloodPs) = Singleton<BloodHitEffect>();
        var (_, sparksPs) = Singleton<SparksHitEffect>();
        f.Run(0.02f);
        // Clears whatever the first frame may have started, so isPlaying below can only come from
        // the hits.
        bloodPs.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        sparksPs.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        var living = BlastFixture.Box<HitEntity>("Living", 5f);
        var hard = BlastFixture.Box<HitEntity>("Hard", 8f);
        hard.HitEffect = HitEffectType.Sparks;
        living.OnHit(DamageType.Bullet, null, 1f, new Vector3(5f, 1f, 0f), Vector3.UnitX, 0f);
        hard.OnHit(DamageType.Bullet, null, 1f, new Vector3(8f, 1f, 0f), Vector3.UnitX, 0f);
        Assert.Equal(blood, bloodPs.isPlaying);
        // The blood effect itself is moved to the point struck. At the lowest quality it is left
        // at the origin, so the hit does not even reposition it.
        Assert.Equal(blood ? new Vector3(5f, 1f, 0f) : Vector3.Zero, bloodFx.transform.position);
        Assert.True(sparksPs.isPlaying);
    }

    [Fact]
    public void Blood_templates_come_from_the_pool_one_per_hit_and_go_back_after_five_seconds()
    {
        using var f = new BlastFixture();
        QualityManager.QualityLevel = QualityManager.LowQualityLevelIndex + 1;
        var (fx, own) = Singleton<BloodHitEffect>();
        var splash = GameObject.CreateTemplate("Splash");
        splash.AddComponent<DelayedDisableObject>();
        // With templates present, a hit takes a copy from the pool and the effect's own burst
        // stays silent, as the check on own shows.
        fx.BloodSFXPrefabs = [splash];
        f.Run(0.02f);
        own.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        fx.Emit(new Vector3(1f, 0f, 0f));
        fx.Emit(new Vector3(2f, 0f, 0f));
        Assert.Equal(2, EngineObject.FindObjectsOfType<DelayedDisableObject>().Length);
        Assert.False(own.isPlaying);
        // No Delay was set on the template, so this relies on its default of five seconds.
        f.Run(5.1f);
        Assert.Empty(EngineObject.FindObjectsOfType<DelayedDisableObject>());
    }

    /// <summary>
    /// One run lasts five seconds by default. Started again after 2 s, a plain effect counts afresh
    /// and ends at 2 + 5 = 7; a stacking one adds to what was left and ends at 5 + 5 = 10.
    /// </summary>
    [Theory]
    [InlineData(false, 7f)]
    [InlineData(true, 10f)]
    public void A_visual_started_again_while_it_runs_restarts_or_with_stacking_extends_its_duration(bool stackable, float end)
    {
        using var f = new BlastFixture();
        var fx = new GameObject("Fx").AddComponent<BaseParticlesVFX>();
        fx.StackableDuration = stackable;
        f.Run(1f);
        // TimeToStop is a point on the game clock, not a length, so the expected end is measured
        // from here.
        float t = Time.time;
        fx.StartEffect();
        f.Run(2f);
        fx.StartEffect();
        Assert.Equal(t + end, fx.TimeToStop, 2);
        f.Run(end - 2f - 0.1f);
        Assert.True(fx.IsActive);
        f.Run(0.2f);
        Assert.False(fx.IsActive);
    }

    [Fact]
    public void An_area_visual_scales_its_particles_by_the_radius_keeping_an_axis_of_zero_at_one_and_stops_them_with_the_area()
    {
        using var f = new BlastFixture();
        var go = new GameObject("AreaFx");
        var flames = new GameObject("Flames");
        var ps = flames.AddComponent<ParticleSystem>();
        var vfx = go.AddComponent<AreaVFX>();
        vfx.GameObjects = [flames];
        vfx.ScaleMultiplier = new Vector3(1f, 0f, 1f);
        // Equal bounds pin the radius to 3, so the expected scale is exact: 3 × (1, 0, 1), with
        // the zero axis held at 1 instead of being flattened.
        vfx.MinRadius = 3f;
        vfx.MaxRadius = 3f;
        vfx.EffectDuration = 0f;
        f.Run(0.04f);
        Assert.Equal(new Vector3(3f, 1f, 3f), flames.transform.localScale);
        vfx.StartEffect();
        Assert.True(ps.isPlaying);
        vfx.StopEffect();
        // Emission is what is checked, since particles already in the air may outlive the stop.
        Assert.False(ps.isEmitting);
    }

    [Fact]
    public void A_delayed_disable_switches_its_object_off_two_seconds_after_each_switch_on()
    {
        using var f = new BlastFixture();
        var go = new GameObject("Puff");
        // The object is off while the script is added and its Delay set, so the first countdown
        // already uses 2 s. The second round shows that each switch-on starts a new one.
        go.SetActive(false);
        go.AddComponent<DelayedDisableObject>().Delay = 2f;
        go.SetActive(true);
        f.Run(1.9f);
        Assert.True(go.activeSelf);
        f.Run(0.2f);
        Assert.False(go.activeSelf);
        go.SetActive(true);
        f.Run(1.9f);
        Assert.True(go.activeSelf);
        f.Run(0.2f);
        Assert.False(go.activeSelf);
    }
}
