/*
 * Returns a damaged copy of a byte array, drawing each choice from the caller's generator, so the
 * same input and generator state give the same damage. Mutate applies one edit, or two to five in
 * a quarter of the calls, and passes each result of Once to the next round, since an edit may
 * return a new array of another length. The result can equal the input, so a caller has to compare
 * them.
 */
using System.Buffers.Binary;

namespace Velkin.Fuzz;

/// <summary>Byte-level damage of the kinds a disk, a copy or a hand produces: flips, stray values, cuts and splices.</summary>
public static class Mutator
{
    /// <summary>
    /// Values are picked by index, so adding or moving one changes what existing cases do.
    /// </summary>
    private static readonly int[] Ints = [0, 1, -1, 2, 3, 255, 256, 0x7FFF, 0x8000, 0xFFFF, 0x10000, int.MaxValue, int.MinValue, 1_000_000_000];
    private static readonly float[] Floats = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e6f, -1e6f, 1500f, 3.4e38f, -0f];

    public static byte[] Mutate(byte[] input, System.Random rng)
    {
        // Once writes in place, and callers reuse the same sound bytes for case after case.
        var bytes = (byte[])input.Clone();
        int rounds = rng.Next(4) == 0 ? rng.Next(2, 6) : 1;
        for (int r = 0; r < rounds; r++) bytes = Once(bytes, rng);
        return bytes;
    }

    private static byte[] Once(byte[] bytes, System.Random rng)
    {
        // An earlier cut at 0 leaves nothing to index.
        if (bytes.Length == 0) return [(byte)rng.Next(256)];
        int at = rng.Next(bytes.Length);
        switch (rng.Next(10))
        {
            case 0:
            case 1:
                bytes[at] ^= (byte)(1 << rng.Next(8));
                return bytes;
            case 2:
                bytes[at] = (byte)(rng.Next(3) switch { 0 => 0, 1 => 0xFF, _ => rng.Next(256) });
                return bytes;
            case 3:
                // Skipped near the end: with 10 bytes and at = 7, only 3 remain.
                if (at + 4 <= bytes.Length) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), Ints[rng.Next(Ints.Length)]);
                return bytes;
            case 4:
                if (at + 4 <= bytes.Length) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at), Floats[rng.Next(Floats.Length)]);
                return bytes;
            case 5:
                if (at + 2 <= bytes.Length) BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), (ushort)rng.Next(65536));
                return bytes;
            case 6:
                return bytes[..at];
            case 7:
            {
                var extra = new byte[rng.Next(1, 64)];
                rng.NextBytes(extra);
                return [.. bytes[..at], .. extra, .. bytes[at..]];
            }
            case 8:
            {
                // Capped at what is left: at 90 of 100 bytes, a draw of 40 removes 10.
                int length = Math.Min(rng.Next(1, 64), bytes.Length - at);
                return [.. bytes[..at], .. bytes[(at + length)..]];
            }
            default:
            {
                int length = Math.Min(rng.Next(1, 128), bytes.Length - at);
                int to = rng.Next(bytes.Length);
                // Inserts a copy of the run before to and overwrites nothing, so the data grows.
                return [.. bytes[..to], .. bytes.AsSpan(at, length), .. bytes[to..]];
            }
        }
    }
}
