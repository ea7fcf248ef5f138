using System.Runtime.InteropServices;
using System.Text;
using Velkin.Game.Base;
using Velkin.Game.Core;
using SoundType = Velkin.Game.Run.Audio.AudioManager.SoundType;

namespace Velkin.Game.Content.Audio;

/// <summary>
/// The synthesised sound table kept in this build's cache folder: synthesising its clips was a tenth of what the
/// title's scene cost a start to build, and reading them back takes a few milliseconds. The file is sealed and read
/// whole or not at all: a damaged, cut or foreign one is synthesised again and replaced.
/// </summary>
internal static class SoundTableCache
{
    internal const string CacheName = "sounds";
    internal const string FileName = "table.pcm";

    private const uint Magic = 0x5044_4E53; // "SNDP" read as little-endian bytes
    private const ushort Version = 1;
    private const int MaxClips = 1024;
    private const int MaxSamples = 1 << 26;

    private static readonly CacheWrites Writes = new();

    static SoundTableCache() => ProcessState.Register(typeof(SoundTableCache), Writes.Forget);

    /// <summary>The last write of the table, which runs on a worker.</summary>
    internal static Task pendingStore => Writes.pending;

    /// <summary>The kept clips of each of <paramref name="types"/>, in their order; null when none are kept whole for exactly these.</summary>
    public static Dictionary<SoundType, AudioClip[]>? Read(IReadOnlyList<SoundType> types)
    {
        if (BuildCache.ReadPacked(BuildCache.Folder(CacheName), FileName) is not { } stored) return null;
        try
        {
            return Parse(stored, types);
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Writes the table on a worker; the clips are only read.</summary>
    public static void Store(IReadOnlyList<(SoundType type, AudioClip[] clips)> table)
    {
        string folder = BuildCache.Folder(CacheName);
        Writes.Start(() =>
        {
            if (Serialise(table) is var (head, samples)) BuildCache.StorePacked(folder, FileName, head, MemoryMarshal.AsBytes(samples.AsSpan()));
        });
    }

    // Header, then per type its value and clip count and per clip its name, channels, rate and frames, then one
    // frame of every clip's samples in that order.
    private static (byte[] head, float[] samples)? Serialise(IReadOnlyList<(SoundType type, AudioClip[] clips)> table)
    {
        using var head = new MemoryStream();
        using var writer = new BinaryWriter(head, Encoding.UTF8);
        writer.Write(Magic);
        writer.Write(Version);
        writer.Write(table.Count);
        long total = 0;
        foreach (var (type, clips) in table)
        {
            writer.Write((int)type);
            writer.Write(clips.Length);
            foreach (var clip in clips)
            {
                writer.Write(clip.name);
                writer.Write(clip.channels);
                writer.Write(clip.frequency);
                writer.Write(clip.samples);
                total += (long)clip.samples * clip.channels;
            }
        }
        if (total > MaxSamples) return null;
        var samples = new float[total];
        int at = 0;
        foreach (var (_, clips) in table)
            foreach (var clip in clips)
            {
                var data = new float[clip.samples * clip.channels];
                clip.GetData(data, 0);
                data.CopyTo(samples, at);
                at += data.Length;
            }
        writer.Flush();
        return (head.ToArray(), samples);
    }

    // Running past the header's end throws, which the caller takes as damage.
    private static Dictionary<SoundType, AudioClip[]>? Parse(ReadOnlyMemory<byte> data, IReadOnlyList<SoundType> types)
    {
        if (!MemoryMarshal.TryGetArray(data, out var bytes)) return null;
        using var stream = new MemoryStream(bytes.Array!, bytes.Offset, bytes.Count, writable: false);
        using var reader = new BinaryReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true));
        if (reader.ReadUInt32() != Magic || reader.ReadUInt16() != Version || reader.ReadInt32() != types.Count) return null;
        var shapes = new List<(SoundType type, (string name, int channels, int frequency, int samples)[] clips)>();
        long total = 0;
        foreach (var expected in types)
        {
            var type = (SoundType)reader.ReadInt32();
            int count = reader.ReadInt32();
            if (type != expected || count is < 0 or > MaxClips) return null;
            var clips = new (string, int, int, int)[count];
            for (int i = 0; i < count; i++)
            {
                var clip = (name: reader.ReadString(), channels: reader.ReadInt32(), frequency: reader.ReadInt32(), samples: reader.ReadInt32());
                if (clip.channels is < 1 or > 2 || clip.frequency is < 1000 or > 192000 || clip.samples is < 0 or > MaxSamples) return null;
                total += (long)clip.samples * clip.channels;
                if (total > MaxSamples) return null;
                clips[i] = clip;
            }
            shapes.Add((type, clips));
        }
        var samples = new float[total];
        if (!BuildCache.Unpack(data.Span[(int)stream.Position..], MemoryMarshal.AsBytes(samples.AsSpan()))) return null;
        var table = new Dictionary<SoundType, AudioClip[]>();
        int at = 0;
        foreach (var (type, shape) in shapes)
        {
            var clips = new AudioClip[shape.Length];
            for (int i = 0; i < shape.Length; i++)
            {
                var (name, channels, frequency, frames) = shape[i];
                var clip = AudioClip.Create(name, frames, channels, frequency, false);
                clip.SetData(samples.AsSpan(at, frames * channels), 0);
                at += frames * channels;
                clips[i] = clip;
            }
            table[type] = clips;
        }
        return table;
    }
}
