/*
 * Stores lists of booleans, integers and floats in binary and reads them back. Every writer sends
 * its count through WriteListCount and then writes the elements at a fixed width. Nothing in the
 * data names that width, so a list must be read by the reader that matches its writer, or all that
 * follows is misread. If the data ends early, a list reader throws and leaves the elements it has
 * already appended.
 */
namespace Velkin.Game.Replay;

/// <summary>
/// Lists: a u16 count, then the elements. Readers append to the list they are given.
/// Narrowing writers raise an overflow error for a value their width cannot hold, rather than
/// storing a wrapped value that would read back as another one.
/// </summary>
public static partial class ReplayFunctions
{
    public static void WriteBoolList(BinaryWriter writer, IReadOnlyList<bool> list)
    {
        WriteListCount(writer, list.Count);
        foreach (bool b in list) writer.Write(b);
    }

    public static void ReadBoolList(BinaryReader reader, List<bool> list)
    {
        int count = reader.ReadUInt16();
        for (int i = 0; i < count; i++) list.Add(reader.ReadBoolean());
    }

    /// <summary>One byte per element; values must lie in 0..255.</summary>
    public static void WriteInt8List(BinaryWriter writer, IReadOnlyList<int> list) => WriteUInt8List(writer, list);

    /// <summary>
    /// Bytes come back unsigned: a stored 200 reads as 200, not −56.
    /// </summary>
    public static void ReadInt8List(BinaryReader reader, List<int> list) => ReadUInt8List(reader, list);

    /// <summary>One byte per element; values must lie in 0..255.</summary>
    public static void WriteUInt8List(BinaryWriter writer, IReadOnlyList<int> list)
    {
        WriteListCount(writer, list.Count);
        foreach (int v in list) writer.Write(checked((byte)v));
    }

    public static void ReadUInt8List(BinaryReader reader, List<int> list)
    {
        int count = reader.ReadUInt16();
        for (int i = 0; i < count; i++) list.Add(reader.ReadByte());
    }

    /// <summary>
    /// Values must lie in −32768..32767. The check runs per element, so when 40000 throws, the
    /// count and the elements before it are already written.
    /// </summary>
    public static void WriteInt16List(BinaryWriter writer, IReadOnlyList<int> list)
    {
        WriteListCount(writer, list.Count);
        foreach (int v in list) writer.Write(checked((short)v));
    }

    /// <summary>
    /// Sign-extends: the bytes FF FF read as −1 here but as 65535 in ReadUInt16List.
    /// </summary>
    public static void ReadInt16List(BinaryReader reader, List<int> list)
    {
        int count = reader.ReadUInt16();
        for (int i = 0; i < count; i++) list.Add(reader.ReadInt16());
    }

    /// <summary>
    /// Values must lie in 0..65535; −1 raises an overflow error.
    /// </summary>
    public static void WriteUInt16List(BinaryWriter writer, IReadOnlyList<int> list)
    {
        WriteListCount(writer, list.Count);
        foreach (int v in list) writer.Write(checked((ushort)v));
    }

    public static void ReadUInt16List(BinaryReader reader, List<int> list)
    {
        int count = reader.ReadUInt16();
        for (int i = 0; i < count; i++) list.Add(reader.ReadUInt16());
    }

    /// <summary>
    /// Elements keep their full width, so only the count can be refused.
    /// </summary>
    public static void WriteInt32List(BinaryWriter writer, IReadOnlyList<int> list)
    {
        WriteListCount(writer, list.Count);
        foreach (int v in list) writer.Write(v);
    }

    public static void ReadInt32List(BinaryReader reader, List<int> list)
    {
        int count = reader.ReadUInt16();
        for (int i = 0; i < count; i++) list.Add(reader.ReadInt32());
    }

    public static void WriteFloatList(BinaryWriter writer, IReadOnlyList<float> list)
    {
        WriteListCount(writer, list.Count);
        foreach (float v in list) writer.Write(v);
    }

    public static void ReadFloatList(BinaryReader reader, List<float> list)
    {
        int count = reader.ReadUInt16();
        for (int i = 0; i < count; i++) list.Add(reader.ReadSingle());
    }

    /// <summary>
    /// Same bytes as WriteFloatList, so either float reader can load them.
    /// </summary>
    public static void WriteFloatArray(BinaryWriter writer, float[] values) => WriteFloatList(writer, values);

    /// <summary>
    /// Returns a new array instead of appending. The u16 count limits it to 65535 floats, about 256
    /// KB, whatever the data says.
    /// </summary>
    public static float[] ReadFloatArray(BinaryReader reader)
    {
        int count = reader.ReadUInt16();
        var values = new float[count];
        for (int i = 0; i < count; i++) values[i] = reader.ReadSingle();
        return values;
    }

    /// <summary>
    /// Unlike the narrowing integer writers this one saturates: 1.0 becomes 32768, is held to 32767
    /// and reads back as about 0.99997.
    /// </summary>
    public static void WriteFixedPointList(BinaryWriter writer, IReadOnlyList<float> list)
    {
        WriteListCount(writer, list.Count);
        foreach (float v in list) WriteFixedPoint(writer, v);
    }

    public static void ReadFixedPointList(BinaryReader reader, List<float> list)
    {
        int count = reader.ReadUInt16();
        for (int i = 0; i < count; i++) list.Add(ReadFixedPoint(reader));
    }

    /// <summary>
    /// CheckCount must come before the cast, which alone would wrap: 65537 would be stored as 1,
    /// and the reader would take the remaining elements for other data.
    /// </summary>
    internal static void WriteListCount(BinaryWriter writer, int count)
    {
        CheckCount(count);
        writer.Write((ushort)count);
    }
}
