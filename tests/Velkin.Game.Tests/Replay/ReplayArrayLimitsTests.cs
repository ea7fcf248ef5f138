/*
 * Checks the array readers of ReplayFunctions on a stream that cannot say how much data is left.
 * One test gives a huge count with only 64 bytes behind it and measures how much memory the failed
 * read used. The other reads long, honest arrays through the same kind of stream, to show that
 * reading piece by piece loses nothing.
 */
using Velkin.Game.Replay;

namespace Velkin.Game.Tests.Replay;

/// <summary>Array counts read from a stream that cannot tell its length (a decompressing one) must not allocate before the data is there.</summary>
public class ReplayArrayLimitsTests
{
    /// <summary>A stream that hides its length, as a decompressor does.</summary>
    private sealed class OneWayStream(byte[] data) : Stream
    {
        private readonly MemoryStream inner = new(data, writable: false);
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        /// <summary>
        /// Hands out at most 1000 bytes at a time, so a reader that takes one short read for the
        /// end of the data would fail.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, Math.Min(count, 1000));
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    private static BinaryReader OneWay(byte[] data) => new(new OneWayStream(data));

    public static TheoryData<string> readers => new() { "nibbles", "legacy nibbles", "booleans", "timestamps", "velocities" };

    [Theory]
    [MemberData(nameof(readers))]
    public void A_false_count_ends_at_the_end_of_the_data_without_allocating_for_it(string which)
    {
        byte[] data = new byte[64];
        // Only a reader that takes its count from the stream sees this number as a count. The
        // readers given a count as an argument meet these bytes as ordinary data.
        BitConverter.TryWriteBytes(data, 100_000_000);
        BinaryReader reader = OneWay(data);
        Action read = which switch
        {
            "nibbles" => () => ReplayFunctions.ReadNibbleArray(reader, 100_000_000),
            "legacy nibbles" => () => ReplayFunctions.ReadNibbleArray_legacy(reader),
            "booleans" => () => ReplayFunctions.ReadBooleanArray(reader, 200_000_000),
            "timestamps" => () => ReplayFunctions.DecodeTimestamps(reader, 50_000_000),
            _ => () => ReplayFunctions.DecodeVelocities(reader, 20_000_000),
        };

        // The counter is kept per thread, and the read runs on this same thread, so other tests do
        // not disturb the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<EndOfStreamException>(read);
        // As int values, 100 million nibbles would need 400 MB, so a limit of 4 MB catches an
        // array sized from the count but leaves room for a working buffer and the exception.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4_000_000);
    }

    [Fact]
    public void Arrays_longer_than_a_chunk_read_the_same_from_either_kind_of_stream()
    {
        float[] times = Enumerable.Range(0, 100_000).Select(i => i * 0.02f).ToArray();
        byte[] encoded = Bytes.Of(w => ReplayFunctions.EncodeTimestamps(w, times));
        // The odd length leaves a last byte that is only half used, and i % 16 covers each value a
        // nibble can have.
        int[] nibbles = Enumerable.Range(0, 300_001).Select(i => i % 16).ToArray();
        byte[] packed = Bytes.Of(w => ReplayFunctions.WriteNibbleArray(w, nibbles));

        // Encoding rounds the times, so the two decoded arrays are compared with each other and
        // not with the input. Nibbles are exact and can be compared with their source.
        Assert.Equal(ReplayFunctions.DecodeTimestamps(Bytes.Reader(encoded), times.Length), ReplayFunctions.DecodeTimestamps(OneWay(encoded), times.Length));
        Assert.Equal(nibbles, ReplayFunctions.ReadNibbleArray(OneWay(packed)));
    }
}
