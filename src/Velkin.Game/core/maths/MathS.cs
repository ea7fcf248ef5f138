using Velkin.Game.Base;

namespace Velkin.Game.Core;

/// <summary>Range tests, sampled circles, weighted and excluding random picks, and a fast square root.</summary>
public static class MathS
{
    private const float TwoPi = 6.2831855f;

    public static bool Within(int value, int min, int max) => min <= value && value <= max;

    public static bool Within(float value, float min, float max) => min <= value && value <= max;

    public static bool Within(byte value, byte min, byte max) => min <= value && value <= max;

    public static bool Between(int value, int min, int max) => min < value && value < max;

    public static bool Between(float value, float min, float max) => min < value && value < max;

    public static bool Between(byte value, byte min, byte max) => min < value && value < max;

    public static Vector3[] GetSampledCircle(int sampleCount, float radius) => GetSampledCircle(new Vector3[sampleCount], radius);

    /// <summary>Fills the buffer with evenly spaced points of a horizontal circle, the first on the x axis.</summary>
    public static Vector3[] GetSampledCircle(Vector3[] buffer, float radius)
    {
        int n = buffer.Length;
        for (int i = 0; i < n; i++)
        {
            float theta = TwoPi / n * i;
            buffer[i] = new Vector3(MathF.Cos(theta) * radius, 0f, MathF.Sin(theta) * radius);
        }
        return buffer;
    }

    /// <summary>An index drawn with the given chances; -1 for none.</summary>
    /// <remarks>Indices of zero chance are never drawn, even when the draw lands exactly on 0.</remarks>
    public static int WeightedRandomIndex(float[]? chances, RandomSource? rng = null)
    {
        if (chances == null || chances.Length == 0) return -1;
        if (chances.Length == 1) return 0;
        float target = (rng ?? RandomStreams.Of(RandomStream.Cosmetic)).value * chances.Sum();
        float running = 0f;
        for (int i = 0; i < chances.Length; i++)
        {
            running += chances[i];
            if (chances[i] > 0f && running >= target) return i;
        }
        return -1;
    }

    /// <summary>A uniformly drawn index below <paramref name="length"/> that is not excluded; -1 when every index is.</summary>
    public static int RandomIndexExcluding(int length, int[] excludeAscending, RandomSource? rng = null)
    {
        int left = length - excludeAscending.Length;
        if (left <= 0) return -1;
        int r = (rng ?? RandomStreams.Of(RandomStream.Cosmetic)).Range(0, left);
        int i = 0;
        while (i < excludeAscending.Length && r + i >= excludeAscending[i])
            i++;
        return r + i;
    }

    /// <summary>Approximate 1 / √x by the bit-level estimate and two Newton steps.</summary>
    public static float Q_rsqrt(float x)
    {
        int k = BitConverter.SingleToInt32Bits(x);
        float y = BitConverter.Int32BitsToSingle(0x5F375A86 - (k >> 1));
        y *= 1.5f - 0.5f * x * y * y;
        y *= 1.5f - 0.5f * x * y * y;
        return y;
    }

    public static float fsqrt(float number) => Q_rsqrt(number) * number;
}
