using Velkin.Game.Base;
using ZstdSharp;
using ZstdSharp.Unsafe;

namespace Velkin.Game.Core;

/// <summary>
/// Single Zstandard frames at level 20, which record the uncompressed size in their header, and their
/// decompression. Compressing a byte range reports failure by null; the stream forms and decompression raise errors
/// (argument errors, or <see cref="InvalidDataException"/> for data that is not a usable frame).
/// </summary>
public static class TarvexCompression
{
    public const int Level = 20;

    private const ulong ContentSizeUnknown = ulong.MaxValue;
    private const ulong ContentSizeError = ulong.MaxValue - 1;

    private const long DefaultMaxSize = 256L * 1024 * 1024;
    private static long maxSize = DefaultMaxSize;

    // The per-thread compressors below are scratch space that gives the same bytes either way: only the limit is state.
    static TarvexCompression() => ProcessState.Register(typeof(TarvexCompression), static () => Interlocked.Exchange(ref maxSize, DefaultMaxSize));

    /// <summary>
    /// The largest uncompressed size a frame may claim; the size comes from the data, so it is checked before the
    /// output is allocated.
    /// </summary>
    public static long maxDecompressedSize
    {
        get => Interlocked.Read(ref maxSize);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Interlocked.Exchange(ref maxSize, Math.Min(value, Array.MaxLength));
        }
    }

    /// <summary>The frame of bytes <paramref name="startIndex"/> to <paramref name="startIndex"/> + <paramref name="length"/> - 1; null when compression fails.</summary>
    public static byte[]? Compress(byte[] inBuffer, int startIndex, int length)
    {
        ArgumentNullException.ThrowIfNull(inBuffer);
        ArgumentOutOfRangeException.ThrowIfNegative(startIndex);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if ((long)startIndex + length > inBuffer.Length)
            throw new ArgumentOutOfRangeException(nameof(length), $"TarvexCompression.Compress: {startIndex} + {length} is past the {inBuffer.Length}-byte array.");
        return TryCompress(inBuffer.AsSpan(startIndex, length), dictionary: null);
    }

    /// <summary>Compresses the stream from its position to its end into one frame written to <paramref name="outStream"/>.</summary>
    public static void Compress(Stream inStream, Stream outStream) => CompressStream(inStream, outStream, dictionary: null);

    /// <summary>As <see cref="Compress(Stream, Stream)"/>, with a raw Zstandard dictionary.</summary>
    public static void Compress(Stream inStream, Stream outStream, byte[] dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        CompressStream(inStream, outStream, dictionary);
    }

    /// <summary>The bytes of one frame in a memory stream positioned at 0.</summary>
    public static MemoryStream Decompress(byte[] inBuffer) => ReadOnly(DecompressBytes(inBuffer));

    public static byte[] DecompressBytes(byte[] inBuffer)
    {
        ArgumentNullException.ThrowIfNull(inBuffer);
        return DecompressFrame(inBuffer, dictionary: null);
    }

    /// <summary>Decompresses the frame held from the stream's position to its end.</summary>
    public static MemoryStream Decompress(Stream inStream)
    {
        ArgumentNullException.ThrowIfNull(inStream);
        return ReadOnly(DecompressFrame(StreamRead.ToEnd(inStream), dictionary: null));
    }

    public static MemoryStream Decompress(Stream inStream, byte[] dictionary)
    {
        ArgumentNullException.ThrowIfNull(inStream);
        ArgumentNullException.ThrowIfNull(dictionary);
        return ReadOnly(DecompressFrame(StreamRead.ToEnd(inStream), dictionary));
    }

    private static MemoryStream ReadOnly(byte[] bytes) => new(bytes, 0, bytes.Length, writable: false, publiclyVisible: true);

    private static void CompressStream(Stream inStream, Stream outStream, byte[]? dictionary)
    {
        ArgumentNullException.ThrowIfNull(inStream);
        ArgumentNullException.ThrowIfNull(outStream);
        var frame = TryCompress(StreamRead.ToEnd(inStream), dictionary)
            ?? throw new InvalidOperationException("TarvexCompression.Compress: the data could not be compressed.");
        outStream.Write(frame);
    }

    // Sources up to this size reuse one compressor and output buffer per thread; a level-20 context for larger
    // ones is big enough that keeping it for the life of the thread costs more than building it again.
    private const int ReusedUpTo = 1 << 20;

    [ThreadStatic] private static Compressor? sharedCompressor;
    [ThreadStatic] private static byte[]? sharedOutput;
    [ThreadStatic] private static Decompressor? sharedDecompressor;

    private static byte[]? TryCompress(ReadOnlySpan<byte> source, byte[]? dictionary)
    {
        bool reuse = dictionary is null && source.Length <= ReusedUpTo;
        Compressor? compressor = null;
        try
        {
            compressor = reuse ? sharedCompressor ??= new Compressor(Level) : new Compressor(Level);
            if (dictionary is not null) compressor.LoadDictionary(dictionary);
            int bound = Compressor.GetCompressBound(source.Length);
            var output = reuse ? sharedOutput is { } o && o.Length >= bound ? o : sharedOutput = new byte[bound] : new byte[bound];
            var written = compressor.Wrap(source, output);
            var frame = GC.AllocateUninitializedArray<byte>(written);
            output.AsSpan(0, written).CopyTo(frame);
            return frame;
        }
        catch (Exception e) when (e is ZstdException or OutOfMemoryException or ArgumentException)
        {
            // A context that failed mid-frame is not trusted again.
            if (reuse) DropShared(ref sharedCompressor);
            return null;
        }
        finally
        {
            if (!reuse) compressor?.Dispose();
        }
    }

    private static void DropShared<T>(ref T? shared) where T : class, IDisposable
    {
        shared?.Dispose();
        shared = null;
    }

    private static byte[] DecompressFrame(byte[] frame, byte[]? dictionary)
    {
        var size = FrameContentSize(frame);
        if (size == ContentSizeError) throw new InvalidDataException("TarvexCompression: the data is not a Zstandard frame.");
        if (size == ContentSizeUnknown) throw new InvalidDataException("TarvexCompression: the frame does not record its uncompressed size.");
        if (size > (ulong)maxDecompressedSize)
            throw new InvalidDataException($"TarvexCompression: the frame claims {size} bytes, more than the {maxDecompressedSize} allowed.");
        // Every byte is written by the decoder (a short frame is trimmed below), so the array need not be zeroed first.
        var output = GC.AllocateUninitializedArray<byte>((int)size);
        bool reuse = dictionary is null;
        var decompressor = reuse ? sharedDecompressor ??= new Decompressor() : new Decompressor();
        try
        {
            if (dictionary is not null) decompressor.LoadDictionary(dictionary);
            var written = decompressor.Unwrap(frame, output);
            return written == output.Length ? output : output[..written];
        }
        catch (ZstdException e)
        {
            if (reuse) DropShared(ref sharedDecompressor);
            throw new InvalidDataException($"TarvexCompression: the frame is damaged ({e.Message}).", e);
        }
        finally
        {
            if (!reuse) decompressor.Dispose();
        }
    }

    private static unsafe ulong FrameContentSize(byte[] frame)
    {
        fixed (byte* source = frame)
            return Methods.ZSTD_getFrameContentSize(source, (nuint)frame.Length);
    }
}
