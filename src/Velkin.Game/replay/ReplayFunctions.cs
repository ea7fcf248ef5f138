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

    // Chunk size for arrays read from a stream that cannot tell its length.
    private const int ARRAY_CHUNK = 64 * 1024;

    /// <summary>
    /// A reader holding the next <paramref name="bytes"/> bytes of an array, before anything is allocated for
    /// its elements: a seekable stream is checked against its length and read in place; any other stream is
    /// read in chunks first, so a false count ends at the end of the data instead of allocating for it.
    /// </summary>
    private static BinaryReader ArrayBytes(BinaryReader reader, long bytes)
    {
        if (bytes < 0)
            throw new InvalidDataException("ReplayFunctions: negative element count.");
        Stream s = reader.BaseStream;
        if (s.CanSeek)
        {
            if (s.Length - s.Position < bytes)
                throw new EndOfStreamException("ReplayFunctions: the data ends before the array does.");
            return reader;
        }
        if (bytes > Array.MaxLength)
            throw new InvalidDataException("ReplayFunctions: an array larger than any replay.");
        var held = new MemoryStream();
        var chunk = new byte[Math.Min(bytes, ARRAY_CHUNK)];
        for (long left = bytes; left > 0;)
        {
            int read = reader.Read(chunk, 0, (int)Math.Min(left, chunk.Length));
            if (read <= 0)
                throw new EndOfStreamException("ReplayFunctions: the data ends before the array does.");
            held.Write(chunk, 0, read);
            left -= read;
        }
        held.Position = 0;
        return new BinaryReader(held);
    }
}
