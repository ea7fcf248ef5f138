namespace Velkin.Game.Core;

/// <summary>
/// A growable set of bits: bit i lies in byte i / 8 under 1 &lt;&lt; (i mod 8). Copies share one byte array until one
/// of them grows it; asking about a bit grows the mask to hold it.
/// </summary>
public struct BitMask
{
    private byte[]? bytes;

    /// <summary>A read-only view of the bytes; empty before the first use.</summary>
    public readonly ReadOnlySpan<byte> mask => bytes;

    public void ExpandIfNeeded(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        var needed = index / 8 + 1;
        if (bytes is null)
            bytes = new byte[needed];
        else if (bytes.Length < needed)
        {
            var grown = new byte[needed];
            bytes.CopyTo(grown, 0);
            bytes = grown;
        }
    }

    public bool Has(int index)
    {
        ExpandIfNeeded(index);
        return (bytes![index / 8] & (1 << (index % 8))) != 0;
    }

    public void Set(int index, bool on)
    {
        ExpandIfNeeded(index);
        var bit = (byte)(1 << (index % 8));
        if (on)
            bytes![index / 8] |= bit;
        else
            bytes![index / 8] &= (byte)~bit;
    }
}
