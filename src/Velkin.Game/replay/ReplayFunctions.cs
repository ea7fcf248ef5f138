namespace Velkin.Game.Replay;

/// <summary>
/// Compact little-endian encoders and decoders for replay data. Every reader raises an
/// end-of-stream error when the data ends early; the container turns that into a failed load.
/// </summary>
public static partial class ReplayFunctions
{
    /// <summary>Largest element count a u16 count field can carry.</summary>
    public const int MaxListCount = ushort.MaxValue;

    private const float Quantum16 = 65535f;

    /// <summary>
    /// The 16-bit code of <paramref name="offset"/> within a range of <paramref name="width"/>:
    /// trunc(65535 / width × offset). A zero-width range gives code 0 instead of the NaN that the
    /// division would produce, and codes are held to 0..65535 so rounding never wraps them.
    /// </summary>
    private static ushort Quantise16(float width, float offset)
    {
        if (width == 0f) return 0;
        return (ushort)Truncate(Quantum16 / width * offset, 0, ushort.MaxValue);
    }

    private static float Dequantise16(float lo, float width, ushort code) => lo + width / Quantum16 * code;

    /// <summary>trunc(x) held to [min, max]; NaN gives 0 (or min when 0 is outside).</summary>
    private static int Truncate(float x, int min, int max)
    {
        if (float.IsNaN(x)) return Math.Clamp(0, min, max);
        if (x <= min) return min;
        if (x >= max) return max;
        return (int)x;
    }

    private static void CheckCount(int count)
    {
        if (count > MaxListCount)
            throw new OverflowException($"ReplayFunctions: {count} elements do not fit a 16-bit count.");
    }

    /// <summary>Fails early on an array count the remaining data cannot hold, before allocating it.</summary>
    private static void EnsureAvailable(BinaryReader reader, long bytes)
    {
        if (bytes < 0)
            throw new InvalidDataException("ReplayFunctions: negative element count.");
        Stream s = reader.BaseStream;
        if (s.CanSeek && s.Length - s.Position < bytes)
            throw new EndOfStreamException("ReplayFunctions: the data ends before the array does.");
    }
}
