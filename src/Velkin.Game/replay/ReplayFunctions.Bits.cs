namespace Velkin.Game.Replay;

/// <summary>
/// Nibble and bit arrays. Their counts are i32. Nibbles are masked to 4 bits so that a value
/// above 15 cannot overwrite its neighbour in the same byte.
/// </summary>
public static partial class ReplayFunctions
{
    /// <summary>One byte: value1 in the low 4 bits, value2 in the high 4 bits.</summary>
    public static void Write2Nibbles(BinaryWriter writer, int value1, int value2) =>
        writer.Write((byte)(value1 & 0xF | (value2 & 0xF) << 4));

    public static (int value1, int value2) Read2Nibbles(BinaryReader reader)
    {
        int b = reader.ReadByte();
        return (b & 0xF, b >> 4);
    }

    /// <summary>i32 count, then one byte per pair, element 2k low and 2k+1 high.</summary>
    public static void WriteNibbleArray(BinaryWriter writer, IReadOnlyList<int> nibbles)
    {
        writer.Write(nibbles.Count);
        WriteNibbleBytes(writer, nibbles);
    }

    /// <summary>The bytes without the count; <paramref name="count"/> must be the array's own count.</summary>
    public static void WriteNibbleArray(BinaryWriter writer, IReadOnlyList<int> nibbles, int count)
    {
        if (count != nibbles.Count)
            throw new ArgumentException($"ReplayFunctions.WriteNibbleArray: count {count} for {nibbles.Count} nibbles.", nameof(count));
        WriteNibbleBytes(writer, nibbles);
    }

    public static int[] ReadNibbleArray(BinaryReader reader) => ReadNibbleArray(reader, reader.ReadInt32());

    public static int[] ReadNibbleArray(BinaryReader reader, int count)
    {
        BinaryReader data = ArrayBytes(reader, count < 0 ? -1 : (count + 1L) / 2);
        var nibbles = new int[count];
        for (int i = 0; i < count; i += 2)
        {
            (int low, int high) = Read2Nibbles(data);
            nibbles[i] = low;
            if (i + 1 < count) nibbles[i + 1] = high;
        }
        return nibbles;
    }

    /// <summary>The older form: count div 2 bytes, so an odd count's last element reads as 0.</summary>
    public static int[] ReadNibbleArray_legacy(BinaryReader reader)
    {
        int count = reader.ReadInt32();
        BinaryReader data = ArrayBytes(reader, count < 0 ? -1 : count / 2);
        var nibbles = new int[count];
        for (int i = 0; i + 1 < count; i += 2)
            (nibbles[i], nibbles[i + 1]) = Read2Nibbles(data);
        return nibbles;
    }

    /// <summary>i32 count, then count / 8 + 1 bytes; element i is bit i mod 8 of byte i div 8.</summary>
    public static void WriteBooleanArray(BinaryWriter writer, IReadOnlyList<bool> bools)
    {
        writer.Write(bools.Count);
        WriteBooleanBytes(writer, bools);
    }

    /// <summary>The bytes without the count; <paramref name="count"/> must be the array's own count.</summary>
    public static void WriteBooleanArray(BinaryWriter writer, IReadOnlyList<bool> bools, int count)
    {
        if (count != bools.Count)
            throw new ArgumentException($"ReplayFunctions.WriteBooleanArray: count {count} for {bools.Count} booleans.", nameof(count));
        WriteBooleanBytes(writer, bools);
    }

    public static bool[] ReadBooleanArray(BinaryReader reader) => ReadBooleanArray(reader, reader.ReadInt32());

    public static bool[] ReadBooleanArray(BinaryReader reader, int count)
    {
        BinaryReader data = ArrayBytes(reader, count < 0 ? -1 : count / 8 + 1L);
        byte[] bytes = data.ReadBytes(count / 8 + 1);
        if (bytes.Length < count / 8 + 1)
            throw new EndOfStreamException("ReplayFunctions.ReadBooleanArray: the data ends before the array does.");
        var bools = new bool[count];
        for (int i = 0; i < count; i++) bools[i] = (bytes[i / 8] >> (i % 8) & 1) != 0;
        return bools;
    }

    private static void WriteNibbleBytes(BinaryWriter writer, IReadOnlyList<int> nibbles)
    {
        for (int i = 0; i < nibbles.Count; i += 2)
            Write2Nibbles(writer, nibbles[i], i + 1 < nibbles.Count ? nibbles[i + 1] : 0);
    }

    private static void WriteBooleanBytes(BinaryWriter writer, IReadOnlyList<bool> bools)
    {
        var bytes = new byte[bools.Count / 8 + 1];
        for (int i = 0; i < bools.Count; i++)
            if (bools[i]) bytes[i / 8] |= (byte)(1 << (i % 8));
        writer.Write(bytes);
    }
}
