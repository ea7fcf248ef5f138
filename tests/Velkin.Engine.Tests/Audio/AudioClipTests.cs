/*
 * Checks decoding WAV bytes into float samples, and the bounds of reading and writing clip data.
 * Wav assembles a file in memory, so each test chooses the format, channels, rate, bit depth and
 * raw sample bytes. Samples are expected as interleaved floats from -1 to 1, and bytes that cannot
 * be decoded give null instead of an exception.
 */
using System.Buffers.Binary;

namespace Velkin.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Builds a RIFF file with little-endian numbers; the format is the WAV tag, 1 for integer PCM
    /// and 3 for float.
    /// </summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data)
    {
        var b = new List<byte>();
        void Text(string s) => b.AddRange(System.Text.Encoding.ASCII.GetBytes(s));
        void I32(int v) { var t = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(t, v); b.AddRange(t); }
        void I16(int v) { var t = new byte[2]; BinaryPrimitives.WriteInt16LittleEndian(t, (short)v); b.AddRange(t); }
        // The size counts what follows it: 4 for WAVE, 24 for the fmt chunk and 8 for the data
        // header make 36, and the LIST chunk with its pad byte adds 10.
        Text("RIFF"); I32(36 + data.Length + 10); Text("WAVE");
        // An unknown chunk first, with an odd size and its pad byte, which a reader must skip.
        Text("LIST"); I32(1); b.Add(0); b.Add(0);
        // The derived fields are bytes per second and bytes per frame: 16-bit stereo at 22050 Hz
        // gives 88200 and 4.
        Text("fmt "); I32(16); I16(format); I16(channels); I32(rate); I32(rate * channels * bits / 8); I16(channels * bits / 8); I16(bits);
        Text("data"); I32(data.Length); b.AddRange(data);
        return b.ToArray();
    }

    [Fact]
    public void Sixteen_bit_stereo_wav_decodes_to_interleaved_floats()
    {
        var pcm = new byte[8];
        BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(0), 16384);
        BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(2), -32768);
        BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(4), 0);
        BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(6), 8192);
        var clip = AudioClip.Decode("step", Wav(1, 2, 22050, 16, pcm))!;

        // Samples are counted per channel, so eight bytes of 16-bit stereo are 2 samples, not 4.
        Assert.Equal((2, 2, 22050), (clip.samples, clip.channels, clip.frequency));
        var data = new float[4];
        Assert.True(clip.GetData(data, 0));
        // Each value is divided by 32768: 16384 gives 0.5, -32768 gives -1 and 8192 gives 0.25.
        Assert.Equal(new[] { 0.5f, -1f, 0f, 0.25f }, data);
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 192 gives 64/128 = 0.5. 24-bit ones are signed, so
    /// 0x400000 over 0x800000 is 0.5. The 32-bit floats are taken as they are.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0, 128, 192 }, new[] { -1f, 0f, 0.5f })]
    [InlineData(1, 24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(3, 32, new byte[] { 0, 0, 0x40, 0x3F, 0, 0, 0x80, 0xBE }, new[] { 0.75f, -0.25f })]
    public void Other_sample_formats_decode(int format, int bits, byte[] pcm, float[] expected)
    {
        var clip = AudioClip.Decode("x", Wav(format, 1, 8000, bits, pcm))!;
        var data = new float[expected.Length];
        clip.GetData(data, 0);
        Assert.Equal(expected, data);
    }

    /// <summary>
    /// Too short for a header, an Ogg signature followed by filler, and a RIFF header with no
    /// chunks after it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 9, 9, 9, 9 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void Unreadable_bytes_give_no_clip(byte[] bytes) => Assert.Null(AudioClip.Decode("bad", bytes));

    [Fact]
    public void An_unsupported_wav_format_gives_no_clip() => Assert.Null(AudioClip.Decode("adpcm", Wav(2, 1, 8000, 4, new byte[8])));

    [Fact]
    public void Set_and_get_data_respect_the_clip_bounds()
    {
        var clip = AudioClip.Create("c", 4, 2, 8000, false);
        Assert.Equal(0.0005f, clip.length);
        // The offset counts frames, not floats: frame 2 of a stereo clip is float 4, and two
        // frames just fit into the four.
        Assert.True(clip.SetData(new[] { 0.1f, 0.2f, 0.3f, 0.4f }, 2));
        // Two frames from frame 3 would end at 5, so the write is refused whole, and the read
        // below still finds 0.3 and 0.4 at the end.
        Assert.False(clip.SetData(new float[4], 3));
        var all = new float[10];
        Assert.True(clip.GetData(all, 0));
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0f, 0f }, all);
        Assert.Contains("AudioClip.Create", Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("c", 4, 3, 8000, false)).Message);
    }
}
