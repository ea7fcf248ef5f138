/*
 * Decodes a whole Ogg Vorbis file held in memory into one array of interleaved floats. IsOgg looks
 * only at the four-byte signature and Read does not call it, so a match does not promise a
 * decodable stream. Read drains the decoder block by block, then sends more than two channels
 * through FoldToStereo.
 */
using NVorbis;

namespace Velkin.Engine.Audio;

/// <summary>OGG Vorbis through NVorbis; mono or stereo (more channels are folded to two).</summary>
internal static class OggReader
{
    public static bool IsOgg(ReadOnlySpan<byte> b) => b.Length >= 4 && b[..4].SequenceEqual("OggS"u8);

    public static DecodedAudio? Read(byte[] bytes)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), true);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels < 1 || rate < 1) return null;
            // The total only sizes the list up front, capped at 1 << 26 floats; longer audio still
            // fits because the list grows.
            var all = new List<float>((int)Math.Min(reader.TotalSamples * channels, 1 << 26));
            var buffer = new float[4096 * channels];
            int n;
            while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (int i = 0; i < n; i++) all.Add(buffer[i]);
            return channels <= 2 ? new DecodedAudio(all.ToArray(), channels, rate) : FoldToStereo(all, channels, rate);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException or InvalidOperationException or IndexOutOfRangeException)
        {
            // A listed exception midway also discards the samples already decoded; other exception
            // types reach the caller.
            return null;
        }
    }

    private static DecodedAudio FoldToStereo(List<float> all, int channels, int rate)
    {
        int frames = all.Count / channels;
        var result = new float[frames * 2];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
                result[f * 2 + Math.Min(c, 1)] += c < 2 ? all[f * channels + c] : all[f * channels + c] * 0.5f;
        return new DecodedAudio(result, 2, rate);
    }
}
