/*
 * Runs ParticleSystem through an EngineHost in steps of 0.1 s and checks how many particles live,
 * where they are and which state the system reports. MakeSystem configures a system while its
 * object is inactive, then activates it; from there host.Run or host.Step moves time on. Expected
 * counts are rate times elapsed time plus bursts, less what has died or been capped, so they
 * depend on the step length and on the lifetime in force.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Particles;

public class ParticleSystemTests
{
    private const float Dt = 0.1f;

    /// <summary>
    /// The object stays inactive until setup has run, so a system that plays on awake starts with
    /// its final settings. Setup runs after the defaults and may override them; a test that leaves
    /// them alone gets no emission over time and particles that outlive it.
    /// </summary>
    private static ParticleSystem MakeSystem(Action<ParticleSystem> setup, bool active = true)
    {
        var go = new GameObject("ps");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.SetRandomSeed(42);
        ps.startLifetime = 100f;
        ps.rateOverTime = 0f;
        setup(ps);
        if (active) go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// At 3 per second a 0.1 s step earns only 0.3 of a particle, so the fraction must carry over
    /// from step to step to reach 3 after ten.
    /// </summary>
    [Theory]
    [InlineData(10f, 1.0f, 10)]
    [InlineData(10f, 2.5f, 25)]
    [InlineData(3f, 1.0f, 3)]
    [InlineData(25f, 0.4f, 10)]
    public void Rate_over_time_emits_rate_times_elapsed(float rate, float seconds, int expected)
    {
        using var host = new EngineHost();
        var ps = MakeSystem(p => { p.rateOverTime = rate; p.duration = 100f; });
        // Rounding matters: a float quotient just below 25 would be cut to 24 by the cast alone.
        host.Run((int)MathF.Round(seconds / Dt), Dt);
        Assert.Equal(expected, ps.particleCount);
    }

    /// <summary>
    /// Particles live 100 s here, so the counts only add up: 30 at the start, 5 at 0.5 s, 5 at 0.7
    /// s and 30 again at 1.0 s. Each check falls after a burst time and not on it, out of reach of
    /// rounding.
    /// </summary>
    [Fact]
    public void Bursts_fire_at_their_time_with_their_cycles_and_again_each_loop()
    {
        using var host = new EngineHost();
        var ps = MakeSystem(p =>
        {
            p.duration = 1f;
            p.loop = true;
            p.bursts.Add(new ParticleBurst(0f, 30));
            p.bursts.Add(new ParticleBurst(0.5f, 5, cycleCount: 2, repeatInterval: 0.2f));
        });
        host.Step(Dt);
        Assert.Equal(30, ps.particleCount);
        host.Run(5, Dt);                   // t = 0.6: first cycle of the second burst
        Assert.Equal(35, ps.particleCount);
        host.Run(2, Dt);                   // t = 0.8: its repeat
        Assert.Equal(40, ps.particleCount);
        host.Run(3, Dt);                   // t wraps past 1.0: the loop fires the first burst again
        Assert.Equal(70, ps.particleCount);
    }

    [Fact]
    public void Particles_die_when_their_lifetime_ends()
    {
        using var host = new EngineHost();
        var ps = MakeSystem(p => { p.startLifetime = 1f; p.playOnAwake = false; });
        ps.Emit(5);
        Assert.Equal(5, ps.particleCount);
        // Checks at 0.9 s and 1.1 s bracket the 1 s lifetime without hanging on the step that
        // lands on it.
        host.Run(9, Dt);
        Assert.Equal(5, ps.particleCount);
        host.Run(2, Dt);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_one_shot_system_stops_after_its_duration_and_runs_its_stop_action()
    {
        using var host = new EngineHost();
        var ps = MakeSystem(p =>
        {
            p.loop = false;
            p.duration = 1f;
            p.rateOverTime = 10f;
            p.startLifetime = 0.5f;
            p.stopAction = ParticleSystemStopAction.Destroy;
        });
        var go = ps.gameObject;
        host.Run(10, Dt);
        // Emission ended at 1 s, but particles from the last 0.5 s still live and keep the system
        // playing; the next 0.6 s outlasts them.
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        Assert.InRange(ps.particleCount, 1, 10);
        host.Run(6, Dt);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Disable_stop_action_deactivates_the_object()
    {
        using var host = new EngineHost();
        var ps = MakeSystem(p => { p.loop = false; p.duration = 0.2f; p.rateOverTime = 10f; p.startLifetime = 0.2f; p.stopAction = ParticleSystemStopAction.Disable; });
        host.Run(10, Dt);
        Assert.False(ps.gameObject.activeSelf);
    }

    [Fact]
    public void Stop_ends_emission_but_lets_live_particles_finish_and_clear_removes_them()
    {
        using var host = new EngineHost();
        var ps = MakeSystem(p => { p.rateOverTime = 10f; p.startLifetime = 0.5f; });
        host.Run(10, Dt);
        int alive = ps.particleCount;
        Assert.True(alive > 0);
        ps.Stop();
        Assert.False(ps.isEmitting);
        host.Step(Dt);
        Assert.InRange(ps.particleCount, 1, alive);
        host.Run(5, Dt);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        host.Run(3, Dt);
        Assert.True(ps.particleCount > 0);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        ps.Pause();
        // Unpaused, 0.3 s at 10 per second would add three particles.
        host.Run(3, Dt);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPaused);
    }

    [Fact]
    public void Play_with_children_starts_the_whole_tree_and_max_particles_caps_it()
    {
        using var host = new EngineHost();
        var parent = MakeSystem(p => { p.playOnAwake = false; p.rateOverTime = 100f; p.maxParticles = 7; });
        var child = new GameObject("child").AddComponent<ParticleSystem>();
        child.playOnAwake = false;
        child.SetRandomSeed(3);
        child.rateOverTime = 10f;
        child.transform.SetParent(parent.transform);
        parent.Play();
        Assert.True(child.isPlaying);
        // In 0.5 s the parent would emit 50 but stops at its cap of 7; the child reaches 10 × 0.5
        // = 5.
        host.Run(5, Dt);
        Assert.Equal(7, parent.particleCount);
        Assert.Equal(5, child.particleCount);
    }

    [Fact]
    public void Gravity_shape_and_colour_over_life_shape_each_particle()
    {
        using var host = new EngineHost();
        var ps = MakeSystem(p =>
        {
            p.playOnAwake = false;
            p.simulationSpace = ParticleSystemSimulationSpace.World;
            p.shapeType = ParticleSystemShapeType.Cone;
            p.shapeAngle = 0f;
            p.shapeRadius = 0f;
            p.startSpeed = 10f;
            p.gravityModifier = 1f;
            p.startLifetime = 2f;
            p.colorOverLifetime = new Gradient(Color.white, new Color(1, 1, 1, 0));
        });
        ps.transform.rotation = Quat.Euler(-90, 0, 0); // local +Z points up
        ps.Emit(1);
        // After one second the exact curve gives 10 - 4.905 = 5.10 m; with velocity updated before
        // position in ten steps it is 10 - 0.0981 × 55 = 4.60 m. The range below admits both.
        host.Run(10, Dt);
        var buf = new Particle[1];
        ps.GetParticles(buf);
        // v = 10 - 9.81 t, integrated per step.
        Assert.True(buf[0].position.Y is > 4.5f and < 5.5f, $"height {buf[0].position.Y}");
        Assert.Equal(0f, buf[0].position.X, 3);
        Assert.Equal(0.5f, ps.CurrentColor(buf[0]).a, 2);
    }

    [Fact]
    public void Same_seed_same_particles()
    {
        Vector3[] Run()
        {
            using var host = new EngineHost();
            var ps = MakeSystem(p => { p.rateOverTime = 20f; p.shapeType = ParticleSystemShapeType.Sphere; p.startSpeed = new MinMaxCurve(1f, 4f); });
            host.Run(20, Dt);
            var buf = new Particle[ps.particleCount];
            ps.GetParticles(buf);
            return buf.Select(b => b.position).ToArray();
        }
        var a = Run();
        Assert.Equal(40, a.Length);
        Assert.Equal(a, Run());
        // Guards against a trivial match: equal runs would prove little if the particles all sat
        // at one point.
        Assert.True(a.Distinct().Count() > 30);
    }
}
