/*
 * Exercises camera effects, the landing spring, the cross-hatch image filter and the underwater
 * look by stepping a simulated host by hand and reading their state back. The effect tests take a
 * CameraRig whose mode holds the camera at a fixed pose, so a turn away from that pose can be laid
 * to the effect under test. They get the effect from an EffectManager, set its times, call Play
 * and then advance with rig.Step. The filter tests need only a bare EngineHost. The random seed,
 * ChangeWidth and RenderSettings are static, so tests that alter them seed first or put them back
 * at the end.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CameraEffects;
using Game.GlobalComponent;
using Game.PostEffect;

namespace Cityborne.Game.Tests.camera_ui.Camera;

public class EffectTests
{
    /// <summary>
    /// The caller owns the returned rig. Tests dispose it through a separate `using var _ = rig`,
    /// because C# does not allow a using declaration on a deconstructed tuple.
    /// </summary>
    private static (CameraRig rig, EffectManager fx) Rig()
    {
        var rig = new CameraRig(false, go => { var m = go.AddComponent<FixedPoseMode>(); m.pose = new Vector3(0, 2, -4); return m; });
        var fx = new GameObject("EffectManager").AddComponent<EffectManager>();
        return (rig, fx);
    }

    [Fact]
    public void Create_gives_one_component_per_kind_and_nothing_outside_the_kinds()
    {
        var (rig, fx) = Rig();
        using var _ = rig;
        var a = fx.Create(CameraEffect.Type.SprintShake);
        // Asking again for a kind hands back the component already made instead of stacking a
        // second one on the camera.
        Assert.Same(a, fx.Create(CameraEffect.Type.SprintShake));
        Assert.IsType<SprintShake>(a);
        // The cast makes a value outside the kinds; the answer has to be null, not an exception or
        // a fallback effect.
        Assert.Null(fx.Create((CameraEffect.Type)7));
        Assert.Same(fx.Create<Fall>(), fx.Create<Fall>());
        // Five requests leave two entries: one SprintShake, one Fall, and nothing for the unknown
        // kind.
        Assert.Equal(2, fx.Effects.Count);
    }

    [Fact]
    public void Play_clamps_the_fades_and_the_fade_out_wins_where_they_overlap_and_the_effect_ends_after_its_length()
    {
        var (rig, fx) = Rig();
        using var _ = rig;
        var e = fx.Create<Earthquake>();
        // FadeIn is longer than the whole effect, so Play has to cut it from 2 to 0.5, while
        // FadeOut at 0.4 already fits. The fade-out therefore starts at 0.5 − 0.4 = 0.1 s, well
        // inside the fade-in.
        e.Length = 0.5f; e.FadeIn = 2f; e.FadeOut = 0.4f;
        e.Play();
        Assert.Equal((0.5f, 0.4f), (e.FadeIn, e.FadeOut));
        var states = new List<CameraEffect.FadeState>();
        // The cap of 100 frames stops an effect that fails to end from hanging the test. One state
        // is stored per step, so index 2 is the state after three steps.
        while (e.Playing && states.Count < 100) { rig.Step(); states.Add(e.State); }
        Assert.Equal(CameraEffect.FadeState.FadeIn, states[2]);          // 0.05 s: before the fade-out starts at 0.1 s
        Assert.Equal(CameraEffect.FadeState.FadeOut, states[10]);        // 0.18 s: both apply, fade-out wins
        // An end is noticed only on a step, so the played time may run past 0.5 s by up to two
        // frames.
        Assert.InRange(states.Count * CameraRig.Frame, 0.5f, 0.5f + 2 * CameraRig.Frame);
    }

    [Fact]
    public void A_looping_shake_restarts_without_a_gap_and_leaves_no_drift_once_faded_out()
    {
        var (rig, fx) = Rig();
        using var _ = rig;
        var shake = (SprintShake)fx.Create(CameraEffect.Type.SprintShake)!;
        // One pass lasts 0.3 s, or 18 frames, so the 60 frames below hold three full passes and
        // part of a fourth. Two restarts are accepted as well, because a pass can overrun by part
        // of a frame.
        shake.Length = 0.3f; shake.FadeIn = 0.1f; shake.FadeOut = 0.1f; shake.Loop = true; shake.Size = 2f;
        shake.Play();
        float lastTimeout = 0f;
        int restarts = 0;
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            Assert.True(shake.Playing);
            // Timeout grows during a pass, so a drop marks a restart.
            if (shake.Timeout < lastTimeout) restarts++;
            lastTimeout = shake.Timeout;
        }
        Assert.InRange(restarts, 2, 3);
        // With Loop cleared the running pass plays to its end. 30 frames are 0.5 s, longer than a
        // whole 0.3 s pass, so it must be over wherever it stood.
        shake.Loop = false;
        rig.Step(30);
        Assert.False(shake.Playing);
        // The mode places the camera each frame; the faded-out shake leaves it where the mode put it.
        var e = rig.Camera.transform.eulerAngles;
        // The fixed pose looks at the origin, so the expected angles follow from the direction
        // opposite to the camera's position.
        var expected = Quat.ToEuler(Quat.LookRotation(-rig.Camera.transform.position));
        Assert.True(Vector3.Distance(e, expected) < 0.01f, $"{e} vs {expected}");
    }

    /// <summary>The camera's angles through a second of looping sprint shake on a host seeded so.</summary>
    private static List<Quaternion> Shaken(int seed)
    {
        var (rig, fx) = Rig();
        using var _ = rig;
        // Seeding comes after the rig is built and before the effect is made, so random draws
        // during the rig's setup cannot shift the sequence the shake sees.
        Cityborne.Engine.Random.InitState(seed);
        var shake = (SprintShake)fx.Create(CameraEffect.Type.SprintShake)!;
        shake.Length = 0.3f; shake.FadeIn = 0.1f; shake.FadeOut = 0.1f; shake.Loop = true; shake.Size = 2f;
        shake.Play();
        var angles = new List<Quaternion>();
        for (int i = 0; i < 60; i++) { rig.Step(); angles.Add(rig.Camera.transform.rotation); }
        return angles;
    }

    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, false)]
    [InlineData(0, 1, false)]
    public void A_shake_follows_the_hosts_seed_so_a_seeded_run_repeats_and_another_seed_shakes_otherwise(int a, int b, bool same)
    {
        var first = Shaken(a);
        var second = Shaken(b);
        // Equal seeds must give identical rotations frame by frame, with no tolerance; even a tiny
        // difference would mean that something other than the seed feeds the shake.
        if (same) { Assert.Equal(first, second); return; }
        // Degrees between the two views at the frame they are farthest apart.
        float apart = first.Zip(second, (p, q) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(p, q))))).Max() * (180f / MathF.PI);
        // The angle uses the absolute dot product because q and −q are the same rotation, and caps
        // it at 1 because rounding above 1 would make Acos return NaN.
        Assert.True(apart > 0.05f, $"seeds {a} and {b} shook the camera alike ({apart} degrees apart at most)");
    }

    /// <summary>
    /// The rows fit a fifth of the impact speed capped at 2: 5 gives 1, 10 gives 2, and 20 gives 2
    /// where the plain ratio would give 4.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(10f, 2f)]
    [InlineData(20f, 2f)]
    public void A_hard_landing_dips_at_most_two_units_by_impact_speed(float impact, float limit)
    {
        var (rig, fx) = Rig();
        using var _ = rig;
        var fall = fx.Create<Fall>();
        // The limit is read straight after the assignment, without Play or a step, so it must
        // already reflect the new speed.
        fall.ImpactVelocity = impact;
        Assert.Equal(limit, fall.DistanceMax);
    }

    [Fact]
    public void The_spring_step_is_hookes_law_with_damping()
    {
        var s = new Spring();
        s.Setup(2f, 1f, 10f, 1f);
        s.AddForce(1f);
        float x = s.Calculate(0.1f);
        // F = −10·1 − 1·1 = −11; a = −5.5; v = 1 − 0.55 = 0.45; x = 1 + 0.045
        Assert.Equal(-11f, s.springForce, 5);
        // The position moves by the velocity just updated, 0.45 · 0.1. Using the velocity from
        // before the step would give 1.1 instead, so the order of the two updates matters.
        Assert.Equal(1.045f, x, 5);
    }

    [Fact]
    public void The_cross_hatch_clock_wraps_before_100()
    {
        using var host = new EngineHost();
        var f = new GameObject("Cam").AddComponent<PostEffectDrawingCrosshatch>();
        f.AdvanceTimer(98.95f);
        // 99.95 is 1 + 98.95, so the clock starts at 1. The next 0.1 would pass 100, and the clock
        // then goes to exactly 0 without carrying over the 0.05.
        Assert.Equal(99.95f, f.TimeX, 3);
        f.AdvanceTimer(0.1f);
        Assert.Equal(0f, f.TimeX);
    }

    [Fact]
    public void The_cross_hatch_filter_is_on_its_camera_only_while_enabled_and_hands_its_settings_to_the_shader()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var camGo = new GameObject("Cam");
        var cam = camGo.AddComponent<Cityborne.Engine.Camera>();
        var f = camGo.AddComponent<PostEffectDrawingCrosshatch>();
        host.Step(1f / 60f);
        Assert.Same(f, Assert.Single(cam.imageEffects));
        Assert.True(f.isActive);
        Assert.NotNull(f.ScShader);

        PostEffectDrawingCrosshatch.ChangeWidth = 3f;
        f.Strength = 0.5f;
        f.LineColor = Color.red;
        host.Step(1f / 60f);
        // The render callback is called directly because the material's values are checked right
        // after it; the two textures are only there to be passed in.
        f.OnRenderImage(new RenderTexture(64, 32), new RenderTexture(64, 32));
        var m = f.EffectMaterial!;
        Assert.Equal(PostEffectDrawingCrosshatch.ShaderName, m.shader.name);
        Assert.Equal(3f, m.GetFloat("_Distortion"));
        Assert.Equal(0.5f, m.GetFloat("_Strength"));
        Assert.Equal(Color.red, m.GetColor("_LineColor"));
        Assert.Equal(f.TimeX, m.GetFloat("_TimeX"));

        f.enabled = false;
        // The filter has to leave the camera's list as soon as it is disabled, and return as soon
        // as it is enabled, with no step in between.
        Assert.Empty(cam.imageEffects);
        f.enabled = true;
        Assert.Same(f, Assert.Single(cam.imageEffects));
        // ChangeWidth is static, so the 3 set above would otherwise carry over into whatever runs
        // next.
        PostEffectDrawingCrosshatch.ChangeWidth = 2f;
    }

    [Fact]
    public void The_underwater_look_is_on_exactly_while_the_surface_is_a_tenth_above_the_camera_and_ends_when_the_sensor_falls_silent()
    {
        using var rig = new CameraRig(false, go => { var m = go.AddComponent<FixedPoseMode>(); m.pose = new Vector3(0, 2, -4); return m; });
        var water = new GameObject("Underwater").AddComponent<UnderwaterEffect>();
        var before = RenderSettings.fogColor;
        // The fixed pose puts the camera at height 2. A surface at 2.09 is only 0.09 above it and
        // must not count, while 2.1 reaches the limit of a tenth.
        water.SetDepth(2.09f);
        rig.Step();
        Assert.False(water.EffectEnabled);
        water.SetDepth(2.1f);
        rig.Step();
        Assert.True(water.EffectEnabled);
        Assert.Equal(CameraClearFlags.SolidColor, rig.Camera.clearFlags);
        Assert.Equal(water.FogColor, RenderSettings.fogColor);
        rig.Step(12); // 0.2 s without a new height
        Assert.False(water.EffectEnabled);
        // Ending the effect has to bring back the fog colour that was there before it began, not
        // some fixed default.
        Assert.Equal(before, RenderSettings.fogColor);
        RenderSettings.Reset();
    }
}
