/*
 * Renders short buffers with AudioSynth and compares single samples or value ranges with figures
 * worked out by hand. Calls chain from the synth's constructor through tone, noise, mix and filter
 * steps to an indexer that reads the result, or to ToClip for a playable clip. Times are in
 * seconds and turn into samples through the rate given to the constructor. Nearly all the buffers
 * use a flat full-gain envelope, so the samples show the step under test alone.
 */
namespace Velkin.Engine.Tests.Audio;

public sealed class AudioSynthTests
{
    /// <summary>
    /// Zero attack, decay and release with a sustain of 1 give a gain of 1 throughout.
    /// </summary>
    private static readonly Envelope Full = new(0f, 0f, 1f, 0f);

    [Theory]
    [InlineData(Waveform.Sine, new[] { 0f, 0.7071068f, 1f, 0.7071068f, 0f, -0.7071068f, -1f, -0.7071068f })]
    [InlineData(Waveform.Square, new[] { 1f, 1f, 1f, 1f, -1f, -1f, -1f, -1f })]
    [InlineData(Waveform.Triangle, new[] { -1f, -0.5f, 0f, 0.5f, 1f, 0.5f, 0f, -0.5f })]
    [InlineData(Waveform.Sawtooth, new[] { -1f, -0.75f, -0.5f, -0.25f, 0f, 0.25f, 0.5f, 0.75f })]
    public void Waveforms_start_at_phase_zero(Waveform wave, float[] expected)
    {
        // 1 kHz at 8 kHz: eight samples per cycle.
        var synth = new AudioSynth(0.001f, 8000).Tone(wave, 1000f, 0f, 0.001f, 1f, Full);
        Assert.Equal(8, synth.sampleCount);
        for (int i = 0; i < 8; i++) Assert.Equal(expected[i], synth[i], 5);
    }

    /// <summary>
    /// With attack 0.1, decay 0.2, sustain 0.2 and release 0.1 over a note of 1 s, t = 0.2 is
    /// halfway down from 1 to 0.2, hence 0.6. The release runs from 0.9 to 1, so 0.95 gives half of
    /// 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.6f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0.95f, 0.1f)]
    [InlineData(1.5f, 0f)]
    public void Envelopes_rise_decay_hold_and_release(float t, float expected) =>
        Assert.Equal(expected, new Envelope(0.1f, 0.2f, 0.2f, 0.1f).GainAt(t, 1f), 5);

    [Fact]
    public void Noise_is_seeded_and_filters_and_mixing_shape_the_buffer()
    {
        float[] Noise(uint seed)
        {
            var s = new AudioSynth(0.01f, 8000, seed).Noise(0f, 0.01f, 1f, Full);
            return Enumerable.Range(0, s.sampleCount).Select(i => s[i]).ToArray();
        }
        Assert.Equal(Noise(7), Noise(7));
        Assert.NotEqual(Noise(7), Noise(8));
        Assert.All(Noise(3), v => Assert.InRange(v, -1f, 1f));

        // A steady level passes the low-pass and is removed by the high-pass.
        var dc = new AudioSynth(1f, 8000).Tone(Waveform.Square, 0f, 0f, 1f, 0.5f, Full);
        // At 0 Hz the square's phase never leaves its first half, so it is a constant 0.5. The
        // last sample is read, once the filter has settled.
        Assert.Equal(0.5f, new AudioSynth(1f, 8000).Mix(dc).LowPass(200f)[7999], 3);
        Assert.Equal(0f, new AudioSynth(1f, 8000).Mix(dc).HighPass(200f)[7999], 3);
        // A tone far above the cut-off comes out much quieter.
        var high = new AudioSynth(0.1f, 8000).Tone(Waveform.Square, 2000f, 0f, 0.1f, 1f, Full).LowPass(50f);
        // Skips the first 400 of 800 samples, where the filter is still settling.
        Assert.InRange(Enumerable.Range(400, 400).Max(i => MathF.Abs(high[i])), 0f, 0.1f);

        // Offset 0.005 s is sample 40 of 80, and the level is 0.5 × 2 = 1; the longer source is
        // cut off at the buffer's end.
        var mixed = new AudioSynth(0.01f, 8000).Mix(dc, at: 0.005f, gain: 2f);
        Assert.Equal((0f, 1f), (mixed[39], mixed[40]));
        Assert.Equal(0.9f, mixed.Normalize()[79], 5);
        Assert.Contains("AudioSynth.Mix", Assert.Throws<ArgumentException>(() => mixed.Mix(new AudioSynth(0.01f, 11025))).Message);
    }

    [Fact]
    public void A_synthesised_clip_is_mono_at_the_synth_rate_and_clipped()
    {
        // Amplitude 3 goes well past full scale, so a peak of exactly 1 shows clipping.
        var clip = new AudioSynth(0.2f, 22050).Tone(Waveform.Square, 100f, 0f, 0.2f, 3f, Full).ToClip("loud");
        Assert.Equal((1, 22050, 0.2f), (clip.channels, clip.frequency, clip.length));
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        Assert.All(data, v => Assert.InRange(v, -1f, 1f));
        Assert.Equal(1f, data.Max());
    }
}
