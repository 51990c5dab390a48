namespace Cityborne.Engine.Backends.Raylib;

/// <summary>
/// A texture's mip levels made on the CPU and uploaded with the picture. The software driver's own
/// mipmap generation leaves textures that, at their next use in a batched draw (particles, sprites,
/// ribbons), stall the main thread until the rasteriser has finished everything drawn before.
/// </summary>
internal static class MipChain
{
    /// <summary>
    /// Every level one after the other, largest first, down to 1x1; each texel the mean of the 2x2 above it,
    /// rounded as the driver rounds (a side of 1 stays 1). Null for sides that are not powers of two, where the driver's
    /// filtered halving is not a plain mean and stays the driver's.
    /// </summary>
    public static Color32[]? Build(ReadOnlySpan<Color32> top, int width, int height, out int levels)
    {
        levels = 1;
        if (width <= 0 || height <= 0 || (width & (width - 1)) != 0 || (height & (height - 1)) != 0) return null;
        int total = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h;
            if (w == 1 && h == 1) break;
        }
        var all = new Color32[total];
        top.CopyTo(all);
        int src = 0, dst = width * height;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                // A side of 1 takes its one row or column twice.
                int r0 = src + Math.Min(2 * y, h - 1) * w, r1 = src + Math.Min(2 * y + 1, h - 1) * w;
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    Color32 a = all[r0 + x0], b = all[r0 + x1], c = all[r1 + x0], d = all[r1 + x1];
                    all[dst + y * nw + x] = new Color32(Mean(a.r, b.r, c.r, d.r), Mean(a.g, b.g, c.g, d.g), Mean(a.b, b.b, c.b, d.b), Mean(a.a, b.a, c.a, d.a));
                }
            }
            src = dst; dst += nw * nh; w = nw; h = nh;
        }
        return all;
    }

    /// <summary>Each row's pair halved with rounding, then the two halves: to the bit what the driver's own halving gives.</summary>
    private static byte Mean(int a, int b, int c, int d) => (byte)((((a + b + 1) >> 1) + ((c + d + 1) >> 1) + 1) >> 1);
}
