/*
 * Checks that the meter put into every scene leaves the frame cap alone, while a meter that a
 * scene adds itself raises it to 1000. Both scenes run on one host, the plain one first, since the
 * cap must still be 60 when it is checked.
 */
using Cityborne.Content.Demos;
using Cityborne.Engine;

namespace Cityborne.Content.Tests.Demos;

public class FrameRateMeterTests
{
    [Fact]
    public void The_meter_every_scene_gets_keeps_the_games_frame_cap_and_a_scenes_own_meter_lifts_it()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        // The cap is static and outlives the host, so it is kept here and put back in the finally
        // block.
        int before = Application.targetFrameRate;
        try
        {
            Application.targetFrameRate = 60;
            FrameRateMeter.MeasureEveryScene(host);
            host.Scenes.Register("Plain", _ => new GameObject("street"));
            host.Scenes.Register("Measured", _ => new GameObject("bench").AddComponent<FrameRateMeter>());

            host.Scenes.Load("Plain");
            host.Run(3, 1f / 60f);
            Assert.NotNull(EngineObject.FindObjectOfType<FrameRateMeter>());
            Assert.Equal(60, Application.targetFrameRate);

            host.Scenes.Load("Measured");
            host.Run(3, 1f / 60f);
            Assert.Equal(1000, Application.targetFrameRate);
        }
        finally { Application.targetFrameRate = before; }
    }
}
