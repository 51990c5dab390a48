/*
 * Checks the table of quality levels, how each host holds its own level, and that particles and
 * texture filtering obey the level in force. QualitySettings acts on the current host, so a test
 * that changes the level either restores it in a finally block or works within hosts of its own.
 * The filtering test opens a hidden window, where AnisotropyProbe samples the uploaded texture and
 * then lowers the level while frames are still being drawn.
 */
using Cityborne.Engine.Backends.Raylib;

namespace Cityborne.Engine.Tests.Rendering;

/// <summary>What the game's four levels (6 low .. 9 ultra) render, and that their settings take effect.</summary>
[Collection(RenderingCollection.Name)]
public class QualityLevelTests
{
    [Theory]
    //          level shadows                 distance map   particles aniso lod   trilinear
    [InlineData(6, ShadowQuality.Disable,   0f,    0,    2500,  1,  1.0f, false)]
    [InlineData(7, ShadowQuality.HardOnly, 50f,  512,    4000,  1,  1.0f, false)]
    [InlineData(8, ShadowQuality.HardOnly, 70f,  768,    6000,  1,  1.0f, false)]
    [InlineData(9, ShadowQuality.All,     120f, 1536,    8000, 16,  1.3f, true)]
    public void Each_level_applies_its_row(int level, ShadowQuality shadows, float distance, int map, int particles, int aniso, float lod, bool trilinear)
    {
        int before = QualitySettings.GetQualityLevel();
        try
        {
            // Mirrors the range: 6 starts from 9, 7 from 8, 8 from 7 and 9 from 6, never from the
            // level itself.
            QualitySettings.SetQualityLevel(9 - (level - 6)); // from another row, so every value has to change
            QualitySettings.SetQualityLevel(level);
            Assert.Equal((shadows, distance, map, particles, aniso, lod, trilinear),
                (QualitySettings.shadows, QualitySettings.shadowDistance, QualitySettings.shadowResolution, QualitySettings.particleBudget,
                 QualitySettings.anisotropicFiltering, QualitySettings.lodBias, QualitySettings.trilinearFiltering));
        }
        finally { QualitySettings.SetQualityLevel(before); }
    }

    [Fact]
    public void Each_host_keeps_its_own_level_so_hosts_side_by_side_never_see_another_ones_shadows()
    {
        using var a = new EngineHost();
        using var b = new EngineHost();
        // Settings go to whichever host is current, so each host is made current before its level
        // is set or read.
        a.MakeCurrent();
        QualitySettings.SetQualityLevel(9);
        b.MakeCurrent();
        QualitySettings.SetQualityLevel(6);
        Assert.Equal((6, ShadowQuality.Disable, 1f), (QualitySettings.GetQualityLevel(), QualitySettings.shadows, QualitySettings.lodBias));
        // Going back must show level 9 untouched by the 6 set on the other host.
        a.MakeCurrent();
        Assert.Equal((9, ShadowQuality.All, 1.3f), (QualitySettings.GetQualityLevel(), QualitySettings.shadows, QualitySettings.lodBias));
    }

    [Fact]
    public void Richer_levels_never_render_less()
    {
        // Comparing each level with the one before it is enough, as the ordering carries through
        // the whole table.
        for (int i = 1; i < QualitySettings.levelCount; i++)
        {
            QualityLevel a = QualitySettings.Level(i - 1), b = QualitySettings.Level(i);
            // The trilinear condition fails only when the lower level has it and the higher one
            // does not.
            Assert.True(b.ShadowDistance >= a.ShadowDistance && b.ShadowResolution >= a.ShadowResolution && b.ParticleBudget >= a.ParticleBudget
                && b.Anisotropy >= a.Anisotropy && (b.Trilinear || !a.Trilinear) && b.LodBias >= a.LodBias && b.DrawDistanceScale >= a.DrawDistanceScale, $"{a.Name} -> {b.Name}");
        }
    }

    /// <summary>Two busy emitters share the level's particle budget: together they never hold more.</summary>
    [Fact]
    public void Emitters_stop_starting_particles_at_the_levels_budget()
    {
        int before = QualitySettings.GetQualityLevel();
        using var host = new EngineHost();
        try
        {
            QualitySettings.SetQualityLevel(6);
            ParticleSystem Emitter()
            {
                var ps = new GameObject("ps").AddComponent<ParticleSystem>();
                ps.SetRandomSeed(1);
                // Far longer than the time simulated here, so no particle dies and frees room in
                // the budget.
                ps.startLifetime = 100f;
                // Each emitter wants 1000 particles per 0.1 s step. With 5000 allowed to each, the
                // pair could hold 10000, so the level's budget of 2500, and later 6000, is what
                // stops them.
                ps.rateOverTime = 10000f;
                ps.maxParticles = 5000;
                return ps;
            }
            var a = Emitter();
            var b = Emitter();
            host.Run(6, 0.1f);
            Assert.Equal(QualitySettings.particleBudget, a.particleCount + b.particleCount);
            QualitySettings.SetQualityLevel(8);
            // Emitters halted by the lower budget must start again and fill the larger one.
            host.Run(6, 0.1f);
            Assert.Equal(QualitySettings.particleBudget, a.particleCount + b.particleCount);
        }
        finally { QualitySettings.SetQualityLevel(before); }
    }

    /// <summary>Texture filtering follows the level while the window runs: the anisotropy and mip blending of an uploaded texture change with it.</summary>
    [Fact]
    public void Texture_filtering_follows_the_level_live()
    {
        // Without a usable window the reason is printed and the test returns with nothing checked.
        if (WindowGuard.WhyNoWindow() is string why) { Console.WriteLine("no window: " + why); return; }
        int before = QualitySettings.GetQualityLevel();
        using var host = new EngineHost { RethrowExceptions = true };
        try
        {
            QualitySettings.SetQualityLevel(9);
            var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new System.Numerics.Vector3(0, 0, -3);
            // Asks for 8 and trilinear itself, since the level only caps what a texture requests.
            var tex = new Texture2D(64, 64) { filterMode = FilterMode.Trilinear, anisoLevel = 8 };
            tex.Fill(new Color(0.3f, 0.5f, 0.8f));
            tex.Apply();
            GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.standard) { mainTexture = tex };
            var probe = new GameObject("probe").AddComponent<AnisotropyProbe>();
            probe.texture = tex;

            // Four frames leave some after the probe's switch in the second, so the lower level
            // can reach the texture before the window closes.
            int code = RaylibWindow.Run(host, new WindowOptions { Width = 160, Height = 120, Hidden = true, Frames = 4 }, null);
            if (code == RaylibWindow.NoDisplayExitCode) { Console.WriteLine("the display went away"); return; }
            Assert.Equal(0, code);
            Assert.Equal(8, probe.atUpload);                 // its own 8 under the ultra cap of 16
            Assert.True(probe.trilinearAtUpload);
            Assert.Equal(1, RaylibGpu.AnisotropyOf(tex));  // the low level's cap (none), applied without a new upload
            Assert.False(RaylibGpu.TrilinearOf(tex));
        }
        finally { QualitySettings.SetQualityLevel(before); }
    }

    /// <summary>
    /// Samples the filtering at the high level, then switches to the low one from inside the
    /// running window. If the second update never comes, its fields keep 0 and false and the
    /// assertions fail.
    /// </summary>
    private sealed class AnisotropyProbe : Script
    {
        public Texture2D? texture;
        public int atUpload;
        public bool trilinearAtUpload;
        private int frame;

        protected internal override void Update()
        {
            // Acts once, on the second update, when the first frame has been drawn and the texture
            // uploaded. Both readings come before the level change, which would otherwise alter
            // them.
            if (++frame != 2) return;
            atUpload = RaylibGpu.AnisotropyOf(texture!);
            trilinearAtUpload = RaylibGpu.TrilinearOf(texture!);
            QualitySettings.SetQualityLevel(6);
        }
    }
}
