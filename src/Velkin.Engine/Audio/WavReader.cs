/*
 * Parses a WAVE file held in memory by walking its chunks, and turns the samples into interleaved
 * floats. Read remembers the layout from the "fmt " chunk and hands the first "data" chunk to
 * Convert, so "fmt " has to come first. Null means the header, layout or sample format was not
 * accepted.
 */
using System.Buffers.Binary;

namespace Velkin.Engine.Audio;

/// <summary>RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, one or two channels (more are folded to two).</summary>
internal static class WavReader
{
    public static bool IsWav(ReadOnlySpan<byte> b) =>
        b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static DecodedAudio? Read(byte[] bytes)
    {
        var b = bytes.AsSpan();
        if (!IsWav(b)) return null;
        int format = 0, channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            // A size that reads as negative or runs past the end is cut to the bytes left, so a
            // truncated file still yields the audio it has.
            if (size < 0 || body + size > b.Length) size = b.Length - body;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                // The extensible format carries the real format code in its sub-format.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // With no usable "fmt " chunk before this one, channels and rate are still 0 and
                // the result is null.
                return channels > 0 && rate > 0 ? Convert(b.Slice(body, size), format, channels, rate, bits) : null;
            }
            // Chunks are padded to even length: a 5-byte body at 20 puts the next header at 26.
            pos = body + size + (size & 1);
        }
        return null;
    }

    private static DecodedAudio? Convert(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits)
    {
        int width = bits / 8;
        bool isFloat = format == 3 && bits == 32;
        if (!(format == 1 && width is 1 or 2 or 3 or 4) && !isFloat) return null;
        // Both divisors are nonzero here, through Read's channel check and the width test above. A
        // partial last frame is dropped: 10 bytes of 16-bit stereo give 2 frames.
        int frames = data.Length / (width * channels);
        int outChannels = Math.Min(channels, 2);
        var result = new float[frames * outChannels];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
            {
                var s = data.Slice((f * channels + c) * width, width);
                // Eight-bit samples are unsigned around 128, so 0 becomes -1 and 128 becomes 0.
                // For 24 bits, the shift up and back copies the sign bit into the top byte: FF FF
                // FF becomes -1 before scaling.
                float v = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : width switch
                {
                    1 => (s[0] - 128) / 128f,
                    2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    3 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
                result[f * outChannels + Math.Min(c, outChannels - 1)] += c < 2 ? v : v * 0.5f;
            }
        return new DecodedAudio(result, outChannels, rate);
    }
}
