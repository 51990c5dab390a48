/*
 * Checks line and trail geometry, quality levels and the fog formula through their public members,
 * then checks that fog on screen agrees with that formula. The line, trail and drawn-fog tests
 * each build their own EngineHost and add objects to it; only the last opens a window. Quality,
 * fog and screen size are static settings that outlive a test, so the tests that change them put
 * them back in a finally block, even when an assertion fails.
 */
using System.Numerics;
using Cityborne.Engine.Backends.Raylib;

namespace Cityborne.Engine.Tests.Rendering;

/// <summary>
/// xunit runs the tests of one collection one after another, which matters here because the static
/// settings they change would otherwise leak into a test running alongside.
/// </summary>
[Collection(RenderingCollection.Name)]
public class StripAndSettingsTests
{
    [Fact]
    public void LineRenderer_keeps_points_as_its_count_changes()
    {
        using var host = new EngineHost();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(1, 0, 0));
        line.SetPosition(2, new Vector3(3, 0, 0));
        // Growing from 3 to 5 must keep the points already set and fill the new slots with zero;
        // valid indices are then 0 to 4, so 5 throws.
        line.positionCount = 5;
        Assert.Equal(new Vector3(3, 0, 0), line.GetPosition(2));
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(5, Vector3.One));
        // Six points replace the five, so the count follows the array's length.
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0, 0, 4), new Vector3(3, 0, 4), Vector3.One, Vector3.One, Vector3.One });
        Assert.Equal(6, line.positionCount);
        // The segments measure 4, 3, the slanted stretch to Vector3.One, then 0 and 0 for the
        // repeated points; taking off the slanted one leaves 7.
        Assert.Equal(7f, line.Length() - Vector3.Distance(new Vector3(3, 0, 4), Vector3.One), 3);
        line.positionCount = 2;
        var copy = new Vector3[4];
        // The array has room for 4 but the line holds 2 points, and the return value is the number
        // of points, not the array's length.
        Assert.Equal(2, line.GetPositions(copy));
    }

    [Fact]
    public void LineRenderer_in_local_space_follows_its_transform()
    {
        using var host = new EngineHost();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0, 0, 2) });
        line.transform.position = new Vector3(10, 0, 0);
        line.transform.rotation = Quat.Euler(0, 90, 0);
        line.startWidth = 2f; line.endWidth = 0f; line.widthMultiplier = 0.5f;
        // The far end sits 2 m along the turned +Z (world +X); the box adds half the widest width.
        Assert.Equal(12.5f, line.bounds.max.X, 3);
        // Halfway between widths 2 and 0 is 1, times the multiplier 0.5.
        Assert.Equal(0.5f, line.WidthAt(0.5f), 4);
        line.startColor = Color.red; line.endColor = Color.blue;
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1), line.ColorAt(0.5f));
    }

    [Fact]
    public void Trail_drops_points_older_than_its_time()
    {
        using var host = new EngineHost();
        var go = new GameObject("mover");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        for (int i = 0; i < 60; i++)
        {
            // Each step moves 0.2 m, beyond the 0.1 m minimum spacing, so distance never holds a
            // point back and only age limits the count.
            go.transform.position = new Vector3(i * 0.2f, 0, 0);
            host.Step(0.1f);
        }
        // Points at most 0.5 s old survive: the last six frames.
        Assert.InRange(trail.positionCount, 5, 6);
        Assert.Equal(59 * 0.2f, trail.GetPosition(trail.positionCount - 1).X, 3);
        trail.emitting = false;
        // Ten steps of 0.1 s make 1 s, twice the trail's time, so with no new points the old ones
        // all expire.
        host.Run(10, 0.1f);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Quality_levels_set_their_row_and_clamp_out_of_range()
    {
        int before = QualitySettings.GetQualityLevel();
        try
        {
            Assert.True(QualitySettings.names.Length >= 10);
            Assert.Equal(QualitySettings.names.Length, QualitySettings.names.Distinct().Count());
            QualitySettings.SetQualityLevel(0, true);
            Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);
            Assert.True(QualitySettings.resolutionScale < 1f);
            // Level 9 exists because at least ten names were asserted above.
            QualitySettings.SetQualityLevel(9);
            Assert.Equal(ShadowQuality.All, QualitySettings.shadows);
            Assert.True(QualitySettings.drawDistanceScale > QualitySettings.Level(0).DrawDistanceScale);
            // Multisampling stays off unless asked for: it halves the frame rate on software GL.
            Assert.Equal(0, QualitySettings.antiAliasing);

            var log = new CaptureLogSink();
            // 42 is past the end, so it lands on the last level and logs a warning naming the
            // number asked for; the capture covers this one call.
            using (Debug.CaptureOnThisThread(log)) QualitySettings.SetQualityLevel(42);
            Assert.Equal(QualitySettings.levelCount - 1, QualitySettings.GetQualityLevel());
            Assert.True(log.Contains(LogType.Warning, "42"));
        }
        finally { QualitySettings.SetQualityLevel(before); }
    }

    [Theory]
    [InlineData(FogMode.Linear, 10f, 1f)]
    [InlineData(FogMode.Linear, 60f, 0.5f)]
    [InlineData(FogMode.Linear, 200f, 0f)]
    [InlineData(FogMode.Exponential, 50f, 0.60653f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.77880f)]
    public void Fog_factor_follows_its_mode(FogMode mode, float distance, float expected)
    {
        try
        {
            RenderSettings.fog = true;
            RenderSettings.fogMode = mode;
            RenderSettings.fogStartDistance = 20f;
            RenderSettings.fogEndDistance = 100f;
            RenderSettings.fogDensity = 0.01f;
            Assert.Equal(expected, RenderSettings.FogFactor(distance), 4);
        }
        finally { RenderSettings.Reset(); }
    }

    /// <summary>
    /// The window's programs are compiled per fog mode: a white face 60 m away in black fog comes out as
    /// bright as the fog factor says, for every mode, in one window switching mode between frames.
    /// </summary>
    [Fact]
    public void Drawn_fog_matches_the_fog_factor_in_every_mode()
    {
        // Without a display the test returns early and counts as passed, leaving only the printed
        // line.
        if (WindowGuard.WhyNoWindow() is string why) { Console.WriteLine("no window: " + why); return; }
        using var host = new EngineHost { RethrowExceptions = true };
        try
        {
            RenderSettings.fog = true;
            RenderSettings.fogColor = Color.black;
            RenderSettings.fogStartDistance = 10f;
            RenderSettings.fogEndDistance = 110f;
            RenderSettings.fogDensity = 0.01f;
            var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.orthographic = true;
            cam.orthographicSize = 2f;
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            cam.transform.position = new Vector3(0, 0, -60f);
            var face = GameObject.CreatePrimitive(PrimitiveType.Cube);
            face.transform.position = new Vector3(0, 0, 0.5f); // its near face at z = 0, 60 m from the eye
            face.transform.localScale = new Vector3(20f, 20f, 1f);
            face.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.unlit) { color = Color.white };

            FogMode[] modes = [FogMode.Linear, FogMode.Exponential, FogMode.ExponentialSquared];
            var seen = new List<(FogMode mode, int grey, float expected)>();
            int frame = 0;
            int code = RaylibWindow.Run(host, new WindowOptions { Width = 64, Height = 64, Hidden = true, Frames = modes.Length * 3 }, h =>
                h.AddSystem(EnginePhase.EndOfFrame, 0, () =>
                {
                    // Each mode draws two frames; the second is read back, then the next mode is set.
                    int m = frame / 3, step = frame++ % 3;
                    if (step == 0) RenderSettings.fogMode = modes[m];
                    if (step != 2) return;
                    var img = Raylib_cs.Raylib.LoadImageFromScreen();
                    // The expected value is computed here, while this mode is still the global
                    // one; after the run only the last mode would remain.
                    try { seen.Add((modes[m], Raylib_cs.Raylib.GetImageColor(img, img.Width / 2, img.Height / 2).G, RenderSettings.FogFactor(60f) * 255f)); }
                    finally { Raylib_cs.Raylib.UnloadImage(img); }
                }));
            if (code == RaylibWindow.NoDisplayExitCode) { Console.WriteLine("the display went away"); return; }
            Assert.Equal(0, code);
            // Without this count, a callback that never ran would leave the loop below nothing to
            // check.
            Assert.Equal(modes.Length, seen.Count);
            // Expected greys are about 127.5, 140 and 178, further apart than the tolerance of 8,
            // so drawing with another mode's formula fails.
            foreach (var (mode, grey, expected) in seen) Assert.True(Math.Abs(grey - expected) < 8, $"{mode}: drawn {grey}, fog factor {expected:0}");
        }
        finally
        {
            RenderSettings.Reset();
            Screen.width = 1280; Screen.height = 720;
        }
    }
}
