/*
 * Shuffles the numbers 0 to 255 into a table once, in the static initialiser, and only reads it
 * afterwards. Sample hashes the four corners of the cell around the point, takes a Grad value from
 * each and blends them with Fade weights. The pattern repeats every 256 units on both axes.
 */
namespace Cityborne.Engine;

/// <summary>Gradient noise on a fixed permutation table, so worlds look the same on every run.</summary>
internal static class PerlinNoise2D
{
    private static readonly byte[] perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        var p = new byte[512];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        // Fixed-seed xorshift shuffle: table is part of the noise's identity and must never change.
        uint s = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            int j = (int)(s % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        // The second copy keeps perm[xi] + yi + 1, at most 511, in range without another mask.
        for (int i = 0; i < 256; i++) p[256 + i] = p[i];
        return p;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    public static float Sample(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        // The mask wraps negatives too: x = -0.25 floors to -1, giving cell 255 and xf = 0.75.
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        float xf = x - fx, yf = y - fy;
        float u = Fade(xf), v = Fade(yf);

        int aa = perm[perm[xi] + yi], ab = perm[perm[xi] + yi + 1];
        int ba = perm[perm[xi + 1] + yi], bb = perm[perm[xi + 1] + yi + 1];

        // Each corner gets the offset from itself to the point, so whole-number inputs give n = 0
        // and a result of 0.5.
        float x1 = Mathf.LerpUnclamped(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Mathf.LerpUnclamped(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        float n = Mathf.LerpUnclamped(x1, x2, v);
        // Raw range is within [-1, 1].
        return Mathf.Clamp01((n + 1f) * 0.5f);
    }
}
