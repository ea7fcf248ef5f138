/*
 * Computes repeatable 2D noise from a permutation table that is built once and then only read.
 * Noise hashes the four corners of the cell around the point, takes a gradient term from each and
 * blends them with faded weights. The pattern repeats every 256 units on both axes.
 */
namespace Velkin.Engine.Maths;

/// <summary>Classic 2D gradient noise in 0..1, with a fixed permutation so results are the same on every run.</summary>
internal static class Perlin
{
    private static readonly int[] Permutation = BuildPermutation();

    private static int[] BuildPermutation()
    {
        var p = new int[256];
        for (int i = 0; i < 256; i++) p[i] = i;
        uint state = 0x9E3779B9u;
        // A Fisher-Yates shuffle from a fixed seed; changing the seed or the draw order changes
        // all noise output.
        for (int i = 255; i > 0; i--)
        {
            int j = (int)(Xorshift.Step(ref state) % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        var doubled = new int[512];
        // The largest index Noise forms is 255 + 255 + 1 = 511, so the second copy saves masking.
        for (int i = 0; i < 512; i++) doubled[i] = p[i & 255];
        return doubled;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };

    public static float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        var p = Permutation;
        int aa = p[p[xi] + yi], ab = p[p[xi] + yi + 1], ba = p[p[xi + 1] + yi], bb = p[p[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v);
        // Maps -1..1 to 0..1. At whole-number coordinates n is 0, giving exactly 0.5.
        return Math.Clamp((n + 1f) * 0.5f, 0f, 1f);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
