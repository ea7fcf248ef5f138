/*
 * Exercises TarvexCompression through its array, stream and dictionary forms, mostly by
 * compressing data and comparing what comes back. Sample supplies repeatable, compressible text,
 * TrickleStream imitates a source that delivers slowly, and ClaimingSize builds a header with a
 * false size. The remaining tests cover range checks, damaged frames, and calls that follow each
 * other or run in parallel without disturbing one another.
 */
using System.Buffers.Binary;
using System.Text;
using Velkin.Game.Core;
using ZstdSharp;

namespace Velkin.Game.Tests.Core;

public sealed class TarvexCompressionTests
{
    /// <summary>
    /// The size is also the random seed, so equal sizes give equal bytes. Whole words are appended
    /// until the text is long enough, then it is cut to exactly size characters, each one byte in
    /// ASCII; size 0 gives an empty array.
    /// </summary>
    private static byte[] Sample(int size)
    {
        var random = new System.Random(size);
        var text = new StringBuilder();
        while (text.Length < size) text.Append("segment ").Append(random.Next(0, 50)).Append(' ');
        return Encoding.ASCII.GetBytes(text.ToString()[..size]);
    }

    [Fact]
    public void ARangeRoundTripsToExactlyItsBytes()
    {
        var data = Sample(100);

        // The arguments are offset and count, so 10, 10 covers data[10..20].
        var frame = TarvexCompression.Compress(data, 10, 10)!;

        Assert.Equal(data[10..20], TarvexCompression.DecompressBytes(frame));
        using var stream = TarvexCompression.Decompress(frame);
        // ToArray ignores the position, so a stream left at its end would go unnoticed without
        // this check.
        Assert.Equal(0, stream.Position);
        Assert.Equal(data[10..20], stream.ToArray());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(100_000)]
    public void FramesRecordTheirSizeAndRoundTrip(int size)
    {
        var data = Sample(size);

        var frame = TarvexCompression.Compress(data, 0, data.Length)!;

        Assert.Equal((ulong)size, Decompressor.GetDecompressedSize(frame));
        Assert.Equal(data, TarvexCompression.DecompressBytes(frame));
        // The ratio is checked only for the large sample, because frame overhead outweighs any
        // saving on 0 or 1 byte.
        if (size > 1000) Assert.True(frame.Length < size / 3);
    }

    [Fact]
    public void RangeChecksRaiseErrors()
    {
        var data = new byte[20];

        // 5 + 15 reaches the end of the 20 bytes exactly and is allowed; 5 + 16 is one too many.
        Assert.NotNull(TarvexCompression.Compress(data, 5, 15));
        Assert.Throws<ArgumentOutOfRangeException>(() => TarvexCompression.Compress(data, 5, 16));
        Assert.Throws<ArgumentOutOfRangeException>(() => TarvexCompression.Compress(data, -1, 2));
        // int.MaxValue + 2 wraps to a negative number in unchecked arithmetic, so a plain test of
        // offset + count against the length would let this through.
        Assert.Throws<ArgumentOutOfRangeException>(() => TarvexCompression.Compress(data, int.MaxValue, 2));
        Assert.Throws<ArgumentNullException>(() => TarvexCompression.Compress(null!, 0, 0));
    }

    [Fact]
    public void StreamsCompressFromTheirPositionAndOnlyTheirUsedBytes()
    {
        var data = Sample(5000);
        var input = new MemoryStream(capacity: 16384);
        input.Write(data);
        // GetBuffer returns the whole 16384-byte array although only 5000 bytes were written,
        // which is why the used length is passed separately below.
        Assert.True(input.GetBuffer().Length > data.Length);

        var whole = TarvexCompression.Compress(input.GetBuffer(), 0, (int)input.Length)!;
        Assert.Equal(data, TarvexCompression.DecompressBytes(whole));

        // Compression starts here, so the first 1000 bytes must be missing from the result and
        // 4000 remain.
        input.Position = 1000;
        var output = new MemoryStream();
        TarvexCompression.Compress(input, output);
        // Writing left the position at the end, so the stream must be rewound before it is read.
        output.Position = 0;
        Assert.Equal(data[1000..], TarvexCompression.Decompress(output).ToArray());
    }

    [Fact]
    public void AStreamThatDeliversInSmallPiecesIsReadToTheEnd()
    {
        var data = Sample(50_000);
        var output = new MemoryStream();

        // This stream can neither seek nor tell its length, so the code has to keep reading until
        // a read returns 0.
        TarvexCompression.Compress(new TrickleStream(data), output);

        Assert.Equal(data, TarvexCompression.DecompressBytes(output.ToArray()));
        Assert.Equal(data, TarvexCompression.Decompress(new TrickleStream(output.ToArray())).ToArray());
    }

    [Fact]
    public void DictionaryFormsRoundTrip()
    {
        // Raw text of 1200 bytes (30 characters, 40 times) that shares its words with Sample. The
        // same bytes must be given to both directions.
        var dictionary = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("segment 1 segment 2 segment 3 ", 40)));
        var data = Sample(3000);
        var output = new MemoryStream();

        TarvexCompression.Compress(new MemoryStream(data), output, dictionary);
        output.Position = 0;

        Assert.Equal(data, TarvexCompression.Decompress(output, dictionary).ToArray());
    }

    [Fact]
    public void DamagedUnsizedAndOversizedFramesRaiseErrors()
    {
        var data = Sample(10_000);
        var frame = TarvexCompression.Compress(data, 0, data.Length)!;

        Assert.Throws<InvalidDataException>(() => TarvexCompression.DecompressBytes(frame[..(frame.Length / 2)]));
        Assert.Throws<InvalidDataException>(() => TarvexCompression.DecompressBytes(Encoding.ASCII.GetBytes("not a frame at all")));
        Assert.Throws<InvalidDataException>(() => TarvexCompression.DecompressBytes([]));

        using var streaming = new MemoryStream();
        // The streaming writer isn't told the total size, so the frame doesn't record one, and
        // DecompressBytes refuses such a frame. The inner using block has to end before ToArray,
        // because disposal writes the end of the frame.
        using (var compressing = new CompressionStream(streaming, 3))
            compressing.Write(data);
        Assert.Throws<InvalidDataException>(() => TarvexCompression.DecompressBytes(streaming.ToArray()));

        // The header claims 2^40 bytes, so the call must fail with InvalidDataException instead of
        // trying to allocate that much.
        Assert.Throws<InvalidDataException>(() => TarvexCompression.DecompressBytes(ClaimingSize(1L << 40)));
    }

    [Fact]
    public void RepeatedCallsOnOneOrManyThreadsKeepEveryFrameIntact()
    {
        var large = Sample(200_000);
        var small = Sample(500);
        var first = TarvexCompression.Compress(large, 0, large.Length)!;
        var second = TarvexCompression.Compress(small, 0, small.Length)!;
        // A dictionary or a damaged frame in between leaves nothing behind for the plain forms.
        var dictionary = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("segment 7 ", 100)));
        TarvexCompression.Compress(new MemoryStream(small), new MemoryStream(), dictionary);
        Assert.Throws<InvalidDataException>(() => TarvexCompression.DecompressBytes(first[..(first.Length / 2)]));
        var third = TarvexCompression.Compress(small, 0, small.Length)!;

        Assert.Equal(large, TarvexCompression.DecompressBytes(first));
        Assert.Equal(small, TarvexCompression.DecompressBytes(second));
        // Both frames come from the same input, one made before and one after the dictionary and
        // damaged-frame calls. Equal bytes show that no dictionary or failed state carried over.
        Assert.Equal(second, third);

        // Sixteen inputs of 3,000 to 48,000 bytes, all different in length, so a buffer mixed up
        // between threads would show. Each iteration writes only its own slot in results, which
        // needs no lock.
        var inputs = Enumerable.Range(1, 16).Select(i => Sample(i * 3000)).ToArray();
        var results = new byte[inputs.Length][];
        Parallel.For(0, inputs.Length, i => results[i] = TarvexCompression.DecompressBytes(TarvexCompression.Compress(inputs[i], 0, inputs[i].Length)!));
        for (int i = 0; i < inputs.Length; i++) Assert.Equal(inputs[i], results[i]);
    }

    /// <summary>A frame header that claims <paramref name="size"/> bytes with nothing behind it.</summary>
    private static byte[] ClaimingSize(long size)
    {
        var header = new byte[4 + 2 + 8];
        BinaryPrimitives.WriteUInt32LittleEndian(header, 0xFD2FB528);
        header[4] = 0b1110_0000; // 8-byte content size, single segment
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(5), size);
        // A single-segment frame has no window byte, so the size follows the descriptor directly:
        // 4 + 1 + 8 = 13 bytes, and the spare last byte is dropped.
        return header[..13];
    }

    /// <summary>A non-seekable stream that hands out at most 7 bytes per read.</summary>
    private sealed class TrickleStream(byte[] data) : Stream
    {
        private int position;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // The smallest of the request, 7 and the remaining bytes wins. With 15 bytes left,
            // large requests return 7, 7, 1 and then 0, which marks the end of the stream.
            var n = Math.Min(Math.Min(count, 7), data.Length - position);
            Array.Copy(data, position, buffer, offset, n);
            position += n;
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
