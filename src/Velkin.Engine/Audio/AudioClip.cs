namespace Velkin.Engine.Audio;

/// <summary>
/// Interleaved PCM in memory, as floats in -1..1. Made by <see cref="Create"/> and <see cref="SetData(float[], int)"/>
/// (synthesis), or decoded from WAV or OGG bytes by <see cref="Decode"/>.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private float[] data;

    private AudioClip(string name, int samples, int channels, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        data = new float[samples * channels];
    }

    /// <summary>Frames per channel.</summary>
    public int samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public float length => (float)samples / frequency;

    /// <summary>All clips are decoded into memory at once.</summary>
    public bool preloadAudioData => true;

    /// <summary>Bumped by each <see cref="SetData(float[], int)"/>, so voices playing the clip pick up new samples.</summary>
    internal int version { get; private set; }

    internal ReadOnlySpan<float> pcm => data;

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames; <paramref name="stream"/> is accepted for callers that pass it.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, "AudioClip.Create: the length must be 0 or more");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "AudioClip.Create: clips have 1 or 2 channels");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "AudioClip.Create: the frequency must be 1000 to 192000 Hz");
        return new AudioClip(name ?? "", lengthSamples, channels, frequency);
    }

    /// <summary>Copies interleaved samples in from frame <paramref name="offsetSamples"/>; false (and nothing copied) if they do not fit.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data, nameof(data));
        return SetData(data.AsSpan(), offsetSamples);
    }

    /// <summary>As <see cref="SetData(float[], int)"/>, from part of a larger buffer without copying it out first.</summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start + data.Length > this.data.Length) return false;
        data.CopyTo(this.data.AsSpan(start));
        version++;
        return true;
    }

    /// <summary>Copies interleaved samples out from frame <paramref name="offsetSamples"/>; past the end reads as silence.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data, nameof(data));
        if (offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels, n = Math.Min(data.Length, this.data.Length - start);
        Array.Copy(this.data, start, data, 0, n);
        Array.Clear(data, n, data.Length - n);
        return true;
    }

    /// <summary>A clip from WAV ("RIFF") or OGG Vorbis ("OggS") bytes; null when the bytes are neither or are damaged.</summary>
    public static AudioClip? Decode(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes, nameof(bytes));
        var decoded = WavReader.IsWav(bytes) ? WavReader.Read(bytes)
            : OggReader.IsOgg(bytes) ? OggReader.Read(bytes)
            : null;
        if (decoded is not { } pcm)
        {
            Debug.LogWarning($"AudioClip.Decode: '{name}' is not a readable WAV or OGG file");
            return null;
        }
        int frames = pcm.samples.Length / pcm.channels;
        var clip = new AudioClip(name, frames, pcm.channels, pcm.frequency);
        Array.Copy(pcm.samples, clip.data, frames * pcm.channels);
        return clip;
    }
}
