/*
 * Pins the byte layout of packed nibbles and booleans. The tests write through a lambda, compare
 * the bytes with a hand-worked literal, then read them back, so a mistake made alike in writer and
 * reader still shows. Arrays come in two forms: one leads with a four-byte count, the other is
 * bare and needs the count passed to both sides.
 */
using Velkin.Game.Replay;

namespace Velkin.Game.Tests.Replay;

public class ReplayFunctionsBitsTests
{
    [Fact]
    public void NibbleArrayPacksLowNibbleFirstAndPadsAnOddCount()
    {
        byte[] bytes = Bytes.Of(w => ReplayFunctions.WriteNibbleArray(w, [1, 2, 3]));
        Assert.Equal(new byte[] { 3, 0, 0, 0, 0x21, 0x03 }, bytes);
        Assert.Equal([1, 2, 3], ReplayFunctions.ReadNibbleArray(Bytes.Reader(bytes)));

        byte[] bare = Bytes.Of(w => ReplayFunctions.WriteNibbleArray(w, [1, 2, 3], 3));
        Assert.Equal(new byte[] { 0x21, 0x03 }, bare);
        Assert.Equal([1, 2, 3], ReplayFunctions.ReadNibbleArray(Bytes.Reader(bare), 3));
        // The explicit count has to agree with the array: asking for 4 out of 3 values throws
        // instead of padding.
        Assert.Throws<ArgumentException>(() => Bytes.Of(w => ReplayFunctions.WriteNibbleArray(w, [1, 2, 3], 4)));
    }

    [Fact]
    public void LegacyNibbleArrayStoresCountDivTwoBytes()
    {
        // Three nibbles give 3 / 2 = 1 stored byte, so 0x21 yields 1 and 2, and the third entry
        // stays 0.
        int[] nibbles = ReplayFunctions.ReadNibbleArray_legacy(Bytes.Reader([3, 0, 0, 0, 0x21]));
        Assert.Equal([1, 2, 0], nibbles);
    }

    [Fact]
    public void NibblesAboveFifteenDoNotSpillIntoTheirNeighbour()
    {
        // 0x1F is cut to 0xF before 2 goes into the high half; unmasked, its bit 4 would turn the
        // 2 into a 3.
        Assert.Equal(new byte[] { 0x2F }, Bytes.Of(w => ReplayFunctions.Write2Nibbles(w, 0x1F, 2)));
        Assert.Equal(new byte[] { 0x01 }, Bytes.Of(w => ReplayFunctions.Write2Nibbles(w, 1, 0x10)));
        Assert.Equal((0xF, 0x2), ReplayFunctions.Read2Nibbles(Bytes.Reader([0x2F])));
    }

    /// <summary>
    /// The size is count / 8 + 1 and not a rounded-up division: 8 flags take 2 bytes, and even 0
    /// flags take one.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(9, 2)]
    [InlineData(16, 3)]
    public void BooleanArrayTakesCountDivEightPlusOneBytes(int count, int byteCount)
    {
        bool[] bools = Enumerable.Range(0, count).Select(i => i % 3 == 0).ToArray();
        byte[] bytes = Bytes.Of(w => ReplayFunctions.WriteBooleanArray(w, bools));
        Assert.Equal(4 + byteCount, bytes.Length);
        Assert.Equal(bools, ReplayFunctions.ReadBooleanArray(Bytes.Reader(bytes)));
    }

    [Fact]
    public void BooleanArraySetsBitIModEightOfByteIDivEight()
    {
        bool[] bools = [true, false, true, false, false, false, false, false, true];
        // Flags 0 and 2 give 1 + 4 = 0x05, and flag 8 starts the second byte at bit 0.
        Assert.Equal(new byte[] { 9, 0, 0, 0, 0x05, 0x01 }, Bytes.Of(w => ReplayFunctions.WriteBooleanArray(w, bools)));
        byte[] bare = Bytes.Of(w => ReplayFunctions.WriteBooleanArray(w, bools, 9));
        Assert.Equal(new byte[] { 0x05, 0x01 }, bare);
        Assert.Equal(bools, ReplayFunctions.ReadBooleanArray(Bytes.Reader(bare), 9));
    }
}
