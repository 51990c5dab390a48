using Cityborne.Engine.Backends.Raylib;

namespace Cityborne.Engine.Tests.Rendering;

public class MipChainTests
{
    private static Color32 Grey(byte v, byte a = 255) => new(v, v, v, a);

    /// <summary>
    /// Levels follow the picture down to 1x1, each texel the halved pairs of its row halved again with
    /// rounding, the driver's rounding: (1, 0 / 0, 0) gives 1 where a plain rounded mean gives 0.
    /// </summary>
    [Fact]
    public void Each_level_halves_the_one_above_rounding_as_the_driver_does()
    {
        // 4x2, rows bottom-up: the left 2x2 block is 1,0 / 0,0; the right one 200,100 / 50,0 with alpha 10,11 / 12,13.
        var top = new[]
        {
            Grey(1), Grey(0), Grey(200, 10), Grey(100, 11),
            Grey(0), Grey(0), Grey(50, 12), Grey(0, 13),
        };
        var all = MipChain.Build(top, 4, 2, out int levels);

        Assert.NotNull(all);
        Assert.Equal(3, levels); // 4x2, 2x1, 1x1
        Assert.Equal(8 + 2 + 1, all!.Length);
        Assert.Equal(top, all[..8]);
        Assert.Equal(Grey(1), all[8]);
        // (200 + 100) / 2 = 150, (50 + 0 + 1) / 2 = 25, (150 + 25 + 1) / 2 = 88; alpha 11, 13, 12.
        Assert.Equal(Grey(88, 12), all[9]);
        // A side of 1: the row's one pair, (1 + 88 + 1) / 2 = 45, alpha (255 + 12 + 1) / 2 = 134.
        Assert.Equal(Grey(45, 134), all[10]);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(64, 48)]
    [InlineData(0, 4)]
    public void Sides_that_are_not_powers_of_two_are_left_to_the_driver(int width, int height)
    {
        Assert.Null(MipChain.Build(new Color32[Math.Max(0, width * height)], width, height, out int levels));
        Assert.Equal(1, levels);
    }
}
