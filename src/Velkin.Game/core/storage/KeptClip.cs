using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Velkin.Game.Base;

namespace Velkin.Game.Core;

/// <summary>
/// A clip the manifest synthesises alike at every start (the music, its outro, the ambiences, the splash's sound),
/// kept in the cache folder: the run's music alone took a warm start's title about 50 ms of the main thread to
/// synthesise, and reading it back a few. The folder is the build's own, so a kept clip is always this synthesiser's;
/// a damaged or cut file, or one kept for another path, is synthesised again and replaced.
/// </summary>
internal static class KeptClip
{
    internal const string CacheName = "clips";

    private const uint Magic = 0x4B50_4C43; // "CLPK" read as little-endian bytes
    private const ushort Version = 1;
    private const int FixedHeader = 4 + 2 + 4 + 4 + 4 + 4 + 4;
    private const int MaxName = 256;
    private const int MaxSamples = 1 << 26;

    private static readonly CacheWrites Writes = new();

    static KeptClip() => ProcessState.Register(typeof(KeptClip), Writes.Forget);

    /// <summary>The last write of a clip, which runs on a worker.</summary>
    internal static Task pendingStore => Writes.pending;

    /// <summary>The file a clip of the resource path <paramref name="path"/> is kept in.</summary>
    internal static string FileName(string path) => path.Replace('/', '.') + ".pcm";

    /// <summary>The clip of <paramref name="path"/>: read back when a start before kept it, else made by <paramref name="build"/> and kept.</summary>
    public static AudioClip Get(string path, Func<AudioClip> build)
    {
        string folder = BuildCache.Folder(CacheName), file = FileName(path);
        if (Read(folder, file, path) is { } kept) return kept;
        var clip = build();
        long count = (long)clip.samples * clip.channels;
        if (count is > 0 and <= MaxSamples && Encoding.UTF8.GetByteCount(clip.name) <= MaxName && Encoding.UTF8.GetByteCount(path) <= MaxName)
        {
            var data = new float[count];
            clip.GetData(data, 0);
            var (name, channels, frequency, frames) = (clip.name, clip.channels, clip.frequency, clip.samples);
            Writes.Start(() => Store(folder, file, path, name, channels, frequency, frames, data));
        }
        return clip;
    }

    private static AudioClip? Read(string folder, string file, string path)
    {
        if (BuildCache.ReadPacked(folder, file) is not { } stored || stored.Length < FixedHeader) return null;
        var data = stored.Span;
        if (BinaryPrimitives.ReadUInt32LittleEndian(data) != Magic || BinaryPrimitives.ReadUInt16LittleEndian(data[4..]) != Version) return null;
        int channels = BinaryPrimitives.ReadInt32LittleEndian(data[6..]), frequency = BinaryPrimitives.ReadInt32LittleEndian(data[10..]);
        int frames = BinaryPrimitives.ReadInt32LittleEndian(data[14..]);
        int pathLength = BinaryPrimitives.ReadInt32LittleEndian(data[18..]), nameLength = BinaryPrimitives.ReadInt32LittleEndian(data[22..]);
        if (channels is < 1 or > 2 || frequency is < 1000 or > 192000 || frames <= 0 || (long)frames * channels > MaxSamples
            || pathLength is < 0 or > MaxName || nameLength is < 0 or > MaxName || data.Length < FixedHeader + pathLength + nameLength) return null;
        // A file kept for another path (one name standing for two) is not this clip.
        if (!data.Slice(FixedHeader, pathLength).SequenceEqual(Encoding.UTF8.GetBytes(path))) return null;
        string name;
        try
        {
            name = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data.Slice(FixedHeader + pathLength, nameLength));
        }
        catch (ArgumentException)
        {
            return null;
        }
        var samples = new float[frames * channels];
        if (!BuildCache.Unpack(data[(FixedHeader + pathLength + nameLength)..], MemoryMarshal.AsBytes(samples.AsSpan()))) return null;
        var clip = AudioClip.Create(name, frames, channels, frequency, false);
        clip.SetData(samples, 0);
        return clip;
    }

    private static void Store(string folder, string file, string path, string name, int channels, int frequency, int frames, float[] samples)
    {
        byte[] pathBytes = Encoding.UTF8.GetBytes(path), nameBytes = Encoding.UTF8.GetBytes(name);
        var header = new byte[FixedHeader + pathBytes.Length + nameBytes.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), Version);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(6), channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(10), frequency);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(14), frames);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(18), pathBytes.Length);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(22), nameBytes.Length);
        pathBytes.CopyTo(header, FixedHeader);
        nameBytes.CopyTo(header, FixedHeader + pathBytes.Length);
        BuildCache.StorePacked(folder, file, header, MemoryMarshal.AsBytes(samples.AsSpan()));
    }
}
