/*
 * Covers the list formats, which put a two-byte count before their elements, and the ways reads
 * and writes fail. Round trips write several lists into one stream and read them in the same
 * order, since nothing in the bytes marks which list comes next. Two theories then feed tables of
 * lambdas through one assertion each: values or counts too large for their field, and streams that
 * stop early. The last test covers a negative count in the array formats, whose count is a signed
 * four-byte integer.
 */
using Velkin.Game.Replay;

namespace Velkin.Game.Tests.Replay;

public class ReplayFunctionsListTests
{
    [Fact]
    public void ListsCarryAU16CountAndReadersAppend()
    {
        byte[] bytes = Bytes.Of(w =>
        {
            ReplayFunctions.WriteInt16List(w, [1, -2]);
            ReplayFunctions.WriteUInt8List(w, [0, 255]);
            ReplayFunctions.WriteUInt16List(w, [65535]);
            ReplayFunctions.WriteBoolList(w, [true, false]);
            ReplayFunctions.WriteFixedPointList(w, [0.5f]);
        });
        // Each row is one list, count first, low byte first: -2 becomes FE FF, booleans take a
        // whole byte each, and 0.5 is stored as 0.5 * 32768 = 0x4000.
        Assert.Equal(new byte[]
        {
            2, 0, 1, 0, 0xFE, 0xFF,
            2, 0, 0, 255,
            1, 0, 0xFF, 0xFF,
            2, 0, 1, 0,
            1, 0, 0x00, 0x40,
        }, bytes);

        BinaryReader r = Bytes.Reader(bytes);
        // Starts with an element so that the later check for 7, 1, -2 shows the reader adds to the
        // caller's list without clearing it.
        List<int> int16 = [7];
        ReplayFunctions.ReadInt16List(r, int16);
        List<int> uint8 = [];
        ReplayFunctions.ReadUInt8List(r, uint8);
        List<int> uint16 = [];
        ReplayFunctions.ReadUInt16List(r, uint16);
        List<bool> bools = [];
        ReplayFunctions.ReadBoolList(r, bools);
        List<float> fixedPoints = [];
        ReplayFunctions.ReadFixedPointList(r, fixedPoints);
        Assert.Equal([7, 1, -2], int16);
        Assert.Equal([0, 255], uint8);
        Assert.Equal([65535], uint16);
        Assert.Equal([true, false], bools);
        Assert.Equal([0.5f], fixedPoints);
    }

    [Fact]
    public void WideListsRoundTrip()
    {
        byte[] bytes = Bytes.Of(w =>
        {
            ReplayFunctions.WriteInt32List(w, [int.MinValue, 3]);
            ReplayFunctions.WriteFloatArray(w, [1.5f, -0f]);
        });
        // Per list, a two-byte count plus two four-byte elements.
        Assert.Equal(2 + 8 + 2 + 8, bytes.Length);
        BinaryReader r = Bytes.Reader(bytes);
        List<int> ints = [];
        ReplayFunctions.ReadInt32List(r, ints);
        Assert.Equal([int.MinValue, 3], ints);
        Assert.Equal([1.5f, -0f], ReplayFunctions.ReadFloatArray(r));
    }

    /// <summary>
    /// Each value lies outside what its field holds. WriteInt8List refuses -1, so its elements are
    /// unsigned bytes despite the name, and 65536 is one more than the two-byte count can express.
    /// </summary>
    public static TheoryData<string, Action<BinaryWriter>> outOfRangeWrites => new()
    {
        { "byte 256", w => ReplayFunctions.WriteUInt8List(w, [256]) },
        { "byte -1", w => ReplayFunctions.WriteInt8List(w, [-1]) },
        { "i16 40000", w => ReplayFunctions.WriteInt16List(w, [40000]) },
        { "u16 -1", w => ReplayFunctions.WriteUInt16List(w, [-1]) },
        { "count 65536", w => ReplayFunctions.WriteInt32List(w, new int[65536]) },
    };

    [Theory]
    [MemberData(nameof(outOfRangeWrites))]
    public void ValuesOrCountsTheFieldCannotHoldFailWithOverflow(string what, Action<BinaryWriter> write)
    {
        // The lambda runs only inside Bytes.Of, so the exception must come from the write itself
        // and not from building the table.
        Assert.Throws<OverflowException>(() => Bytes.Of(write));
        _ = what; // names the case in the test list
    }

    /// <summary>
    /// Each stream ends inside a value or before data that its header or the caller's count
    /// promises. The velocity case holds the six box floats but two of the three codes; the
    /// rotation case is one byte short of the nine needed; nine nibbles need five bytes and get
    /// one.
    /// </summary>
    public static TheoryData<string, byte[], Action<BinaryReader>> shortReads => new()
    {
        { "u16 count without elements", [2, 0, 1, 0], r => ReplayFunctions.ReadInt16List(r, []) },
        { "half a fixed point", [1], r => ReplayFunctions.ReadFixedPoint(r) },
        { "timestamps without codes", Bytes.F32(0f, 1f, 1f), r => ReplayFunctions.DecodeTimestamps(r, 3) },
        { "positions without codes", Bytes.F32(0, 0, 0, 0, 0, 0, 0, 0, 0), r => ReplayFunctions.DecodePositions(r, [0f, 1f]) },
        { "velocities missing a code", Bytes.Concat(Bytes.F32(0, 0, 0, 1, 1, 1), Bytes.U16(1, 2)), r => ReplayFunctions.DecodeVelocities(r, 1) },
        { "packed rotation of 8 bytes", new byte[8], r => ReplayFunctions.DecodeRotAndAngVel(r, Vector3.Zero, Vector3.One) },
        { "nibble array missing its bytes", [9, 0, 0, 0, 0x21], r => ReplayFunctions.ReadNibbleArray(r) },
        { "boolean array missing its bytes", [9, 0, 0, 0, 0x01], r => ReplayFunctions.ReadBooleanArray(r) },
        { "empty stream", [], r => ReplayFunctions.ReadVector3(r, crushed: false) },
    };

    [Theory]
    [MemberData(nameof(shortReads))]
    public void ReadingPastTheEndIsAnEndOfStreamError(string what, byte[] bytes, Action<BinaryReader> read)
    {
        Assert.Throws<EndOfStreamException>(() => read(Bytes.Reader(bytes)));
        _ = what; // names the case in the test list
    }

    [Fact]
    public void ANegativeArrayCountIsRejectedBeforeAllocating()
    {
        // One Int32 of -5 serves both readers, each on a fresh reader at the start. The expected
        // InvalidDataException sets a bad count apart from the EndOfStreamException of a short
        // stream.
        byte[] bytes = Bytes.Of(w => w.Write(-5));
        Assert.Throws<InvalidDataException>(() => ReplayFunctions.ReadBooleanArray(Bytes.Reader(bytes)));
        Assert.Throws<InvalidDataException>(() => ReplayFunctions.ReadNibbleArray(Bytes.Reader(bytes)));
    }
}
