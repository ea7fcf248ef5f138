namespace Velkin.Engine.Audio;

/// <summary>
/// A mono sample buffer that content code fills with tones and noise under envelopes, filters and mixes,
/// then turns into a clip. Calls chain; times are seconds from the start of the buffer. Noise is seeded,
/// so the same calls always give the same samples.
/// </summary>
public sealed class AudioSynth
{
    private readonly float[] buffer;
    private uint noiseState;

    public AudioSynth(float seconds, int sampleRate = 44100, uint seed = 1)
    {
        if (!(seconds > 0f) || seconds > 600f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "AudioSynth: the length must be above 0 and at most 600 s");
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "AudioSynth: the sample rate must be 1000 to 192000 Hz");
        this.sampleRate = sampleRate;
        buffer = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
        noiseState = seed == 0 ? 1u : seed;
    }

    public int sampleRate { get; }
    public int sampleCount => buffer.Length;
    public float length => (float)buffer.Length / sampleRate;

    public float this[int index] => buffer[index];

    /// <summary>Adds a tone whose pitch glides from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public AudioSynth Tone(Waveform wave, float fromHz, float toHz, float start, float duration, float volume, Envelope envelope)
    {
        double phase = 0;
        var (first, count) = Span(start, duration);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / sampleRate;
            float hz = fromHz + (toHz - fromHz) * (duration > 0f ? t / duration : 0f);
            buffer[first + i] += Shape(wave, (float)phase) * volume * envelope.GainAt(t, duration);
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
        }
        return this;
    }

    public AudioSynth Tone(Waveform wave, float hz, float start, float duration, float volume, Envelope envelope) =>
        Tone(wave, hz, hz, start, duration, volume, envelope);

    /// <summary>Adds white noise; <paramref name="hold"/> samples each value for that many samples, darkening it.</summary>
    public AudioSynth Noise(float start, float duration, float volume, Envelope envelope, int hold = 1)
    {
        var (first, count) = Span(start, duration);
        float value = 0f;
        hold = Math.Max(1, hold);
        for (int i = 0; i < count; i++)
        {
            if (i % hold == 0) value = NextNoise();
            buffer[first + i] += value * volume * envelope.GainAt((float)i / sampleRate, duration);
        }
        return this;
    }

    /// <summary>One-pole low-pass over the whole buffer.</summary>
    public AudioSynth LowPass(float cutoffHz)
    {
        float a = OnePole(cutoffHz), y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
        return this;
    }

    /// <summary>One-pole high-pass over the whole buffer (the input minus its low-pass).</summary>
    public AudioSynth HighPass(float cutoffHz)
    {
        float a = OnePole(cutoffHz), y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] -= y;
        }
        return this;
    }

    /// <summary>Adds <paramref name="other"/> (same sample rate) at <paramref name="at"/> seconds, scaled by <paramref name="gain"/>.</summary>
    public AudioSynth Mix(AudioSynth other, float at = 0f, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(other, nameof(other));
        if (other.sampleRate != sampleRate)
            throw new ArgumentException($"AudioSynth.Mix: sample rates differ ({other.sampleRate} Hz into {sampleRate} Hz)", nameof(other));
        int offset = (int)MathF.Round(at * sampleRate);
        for (int i = Math.Max(0, -offset); i < other.buffer.Length && offset + i < buffer.Length; i++) buffer[offset + i] += other.buffer[i] * gain;
        return this;
    }

    public AudioSynth Gain(float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
        return this;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; silence stays silent.</summary>
    public AudioSynth Normalize(float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        return max > 0f ? Gain(peak / max) : this;
    }

    /// <summary>A mono clip of the buffer, clipped to -1..1.</summary>
    public AudioClip ToClip(string name)
    {
        var clip = AudioClip.Create(name, buffer.Length, 1, sampleRate, false);
        var data = new float[buffer.Length];
        for (int i = 0; i < data.Length; i++) data[i] = Math.Clamp(buffer[i], -1f, 1f);
        clip.SetData(data, 0);
        return clip;
    }

    private (int first, int count) Span(float start, float duration)
    {
        int first = Math.Clamp((int)MathF.Round(start * sampleRate), 0, buffer.Length);
        int count = Math.Clamp((int)MathF.Round(duration * sampleRate), 0, buffer.Length - first);
        return (first, count);
    }

    private float OnePole(float cutoffHz)
    {
        if (!(cutoffHz > 0f)) throw new ArgumentOutOfRangeException(nameof(cutoffHz), cutoffHz, "AudioSynth: the cutoff must be above 0 Hz");
        return 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
    }

    private static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        _ => 2f * phase - 1f,
    };

    private float NextNoise() => Xorshift.Step(ref noiseState) / 2147483648f - 1f;
}
