using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Velkin.Game.Core;

namespace Velkin.Bench.Core;

/// <summary>
/// Replay-body compression at the game's level (20) through the managed Zstandard port, against native libzstd
/// through its binding on the same bytes in the same run. Each category's ratio to native is the figure; the
/// setup checks that each side reads the other's frame.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class CompressionBenchmark
{
    private byte[] body = [];
    private byte[] managedFrame = [];
    private byte[] nativeFrame = [];
    private ZstdNet.Compressor nativeCompressor = null!;
    private ZstdNet.Decompressor nativeDecompressor = null!;

    /// <summary>Uncompressed replay body size in bytes.</summary>
    [Params(64 * 1024, 512 * 1024)]
    public int size;

    [GlobalSetup]
    public void Setup()
    {
        body = ReplayLikeBody(size);
        nativeCompressor = new ZstdNet.Compressor(new ZstdNet.CompressionOptions(TarvexCompression.Level));
        nativeDecompressor = new ZstdNet.Decompressor();
        managedFrame = TarvexCompression.Compress(body, 0, body.Length) ?? throw new InvalidOperationException("managed compression failed");
        nativeFrame = nativeCompressor.Wrap(body);
        if (!nativeDecompressor.Unwrap(managedFrame).AsSpan().SequenceEqual(body)) throw new InvalidOperationException("native cannot read the managed frame");
        if (!TarvexCompression.DecompressBytes(nativeFrame).AsSpan().SequenceEqual(body)) throw new InvalidOperationException("managed cannot read the native frame");
        Console.WriteLine($"// {size} bytes -> managed {managedFrame.Length}, native {nativeFrame.Length}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        nativeCompressor.Dispose();
        nativeDecompressor.Dispose();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Compress")]
    public byte[] CompressNative() => nativeCompressor.Wrap(body);

    [Benchmark, BenchmarkCategory("Compress")]
    public byte[]? CompressManaged() => TarvexCompression.Compress(body, 0, body.Length);

    [Benchmark(Baseline = true), BenchmarkCategory("Decompress")]
    public byte[] DecompressNative() => nativeDecompressor.Unwrap(nativeFrame);

    [Benchmark, BenchmarkCategory("Decompress")]
    public byte[] DecompressManaged() => TarvexCompression.DecompressBytes(managedFrame);

    /// <summary>
    /// Per-frame records of a driving run: time, position and rotation drifting smoothly, input bytes that change
    /// now and then, so the data compresses like a recorded run rather than like noise or zeros.
    /// </summary>
    private static byte[] ReplayLikeBody(int bytes)
    {
        const int record = 4 + 12 + 16 + 4;
        var data = new byte[bytes];
        var random = new System.Random(20);
        float x = 0, y = 0, z = 0, heading = 0, speed = 20;
        byte steer = 128, throttle = 255;
        for (int offset = 0, frame = 0; offset + record <= bytes; offset += record, frame++)
        {
            speed += (float)(random.NextDouble() - 0.45) * 0.2f;
            heading += (steer - 128) * 0.0001f;
            x += MathF.Sin(heading) * speed / 60f;
            z += MathF.Cos(heading) * speed / 60f;
            y = MathF.Max(0, y + (float)(random.NextDouble() - 0.5) * 0.05f);
            if (random.Next(30) == 0) steer = (byte)random.Next(60, 196);
            if (random.Next(90) == 0) throttle = (byte)(random.Next(2) * 255);
            var span = data.AsSpan(offset);
            BinaryPrimitives.WriteInt32LittleEndian(span, frame);
            BinaryPrimitives.WriteSingleLittleEndian(span[4..], x);
            BinaryPrimitives.WriteSingleLittleEndian(span[8..], y);
            BinaryPrimitives.WriteSingleLittleEndian(span[12..], z);
            BinaryPrimitives.WriteSingleLittleEndian(span[16..], 0);
            BinaryPrimitives.WriteSingleLittleEndian(span[20..], MathF.Sin(heading / 2));
            BinaryPrimitives.WriteSingleLittleEndian(span[24..], 0);
            BinaryPrimitives.WriteSingleLittleEndian(span[28..], MathF.Cos(heading / 2));
            span[32] = steer;
            span[33] = throttle;
        }
        return data;
    }
}
