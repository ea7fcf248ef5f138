using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Velkin.Game.Base;
using Velkin.Game.Core;
using ZstdSharp;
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
    private const int Level = -3;

    private static Task lastStore = Task.CompletedTask;

    static SoundTableCache() => ProcessState.Register(typeof(SoundTableCache), static () => lastStore = Task.CompletedTask);

    /// <summary>The last write of the table, which runs on a worker.</summary>
    internal static Task pendingStore => lastStore;

    /// <summary>The kept clips of each of <paramref name="types"/>, in their order; null when none are kept whole for exactly these.</summary>
    public static Dictionary<SoundType, AudioClip[]>? Read(IReadOnlyList<SoundType> types)
    {
        if (BuildCache.Read(BuildCache.Folder(CacheName), FileName) is not { } stored) return null;
        if (PayloadSeal.Open(stored, out int length) != PayloadSeal.Kind.Sealed) return null;
        try
        {
            return Parse(stored.AsSpan(0, length), types);
        }
        catch (Exception e) when (e is ArgumentException or ZstdException or IndexOutOfRangeException or DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>Writes the table on a worker; the clips are only read.</summary>
    public static void Store(IReadOnlyList<(SoundType type, AudioClip[] clips)> table)
    {
        string folder = BuildCache.Folder(CacheName);
        lastStore = Task.Run(() =>
        {
            if (Serialise(table) is { } bytes) BuildCache.Store(folder, FileName, PayloadSeal.Seal(bytes));
        });
    }

    // Header, then per type its value and clip count and per clip its name, channels, rate and frames, then one
    // frame of every clip's samples in that order.
    private static byte[]? Serialise(IReadOnlyList<(SoundType type, AudioClip[] clips)> table)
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
        var raw = MemoryMarshal.AsBytes(samples.AsSpan());
        var frame = new byte[Compressor.GetCompressBound(raw.Length)];
        int written;
        try
        {
            using var compressor = new Compressor(Level);
            written = compressor.Wrap(raw, frame);
        }
        catch (ZstdException)
        {
            return null;
        }
        writer.Flush();
        var bytes = new byte[head.Length + written];
        head.ToArray().CopyTo(bytes, 0);
        frame.AsSpan(0, written).CopyTo(bytes.AsSpan((int)head.Length));
        return bytes;
    }

    private static Dictionary<SoundType, AudioClip[]>? Parse(ReadOnlySpan<byte> data, IReadOnlyList<SoundType> types)
    {
        var reader = new SpanReader(data);
        if (reader.UInt32() != Magic || reader.UInt16() != Version || reader.Int32() != types.Count) return null;
        var shapes = new List<(SoundType type, (string name, int channels, int frequency, int samples)[] clips)>();
        long total = 0;
        foreach (var expected in types)
        {
            var type = (SoundType)reader.Int32();
            int count = reader.Int32();
            if (type != expected || count is < 0 or > MaxClips) return null;
            var clips = new (string, int, int, int)[count];
            for (int i = 0; i < count; i++)
            {
                var clip = (name: reader.String(), channels: reader.Int32(), frequency: reader.Int32(), samples: reader.Int32());
                if (clip.channels is < 1 or > 2 || clip.frequency is < 1000 or > 192000 || clip.samples is < 0 or > MaxSamples) return null;
                total += (long)clip.samples * clip.channels;
                if (total > MaxSamples) return null;
                clips[i] = clip;
            }
            shapes.Add((type, clips));
        }
        var samples = new float[total];
        var target = MemoryMarshal.AsBytes(samples.AsSpan());
        using (var decompressor = new Decompressor())
            if (decompressor.Unwrap(reader.rest, target) != target.Length) return null;
        var table = new Dictionary<SoundType, AudioClip[]>();
        int at = 0;
        foreach (var (type, shape) in shapes)
        {
            var clips = new AudioClip[shape.Length];
            for (int i = 0; i < shape.Length; i++)
            {
                var (name, channels, frequency, frames) = shape[i];
                var clip = AudioClip.Create(name, frames, channels, frequency, false);
                clip.SetData(samples[at..(at + frames * channels)], 0);
                at += frames * channels;
                clips[i] = clip;
            }
            table[type] = clips;
        }
        return table;
    }

    // Reads the header in the layout BinaryWriter wrote it; running past the end throws, which the caller takes as damage.
    private ref struct SpanReader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        private int at;

        public readonly ReadOnlySpan<byte> rest => data[at..];

        public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

        public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public string String()
        {
            int length = 0, shift = 0;
            byte b;
            do
            {
                if (shift > 28) throw new ArgumentException("SoundTableCache: a name's length is damaged");
                b = Take(1)[0];
                length |= (b & 0x7F) << shift;
                shift += 7;
            }
            while ((b & 0x80) != 0);
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(length));
        }

        private ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || n > data.Length - at) throw new ArgumentException("SoundTableCache: the file ends early");
            var span = data.Slice(at, n);
            at += n;
            return span;
        }
    }
}
