using Raylib_cs;

namespace Velkin.Engine.Audio;

/// <summary>
/// One playing sound on the device: a Raylib stream fed from the clip's samples a chunk at a time, so
/// looping, seeking and clips changed by SetData all work the same way.
/// </summary>
internal sealed unsafe class NativeVoice : IDisposable
{
    private const int ChunkFrames = AudioDevice.StreamChunkFrames;

    private readonly AudioClip clip;
    private readonly float[] scratch;
    private AudioStream stream;
    private int cursor;
    private bool open;
    private bool started;

    private NativeVoice(AudioClip clip, AudioStream stream)
    {
        this.clip = clip;
        this.stream = stream;
        scratch = new float[ChunkFrames * clip.channels];
        open = true;
    }

    /// <summary>A voice for <paramref name="clip"/>, or null when there is no device or the stream will not open.</summary>
    public static NativeVoice? Open(AudioClip clip, float startSeconds)
    {
        if (clip.samples == 0 || !AudioDevice.TryOpen()) return null;
        var stream = Raylib.LoadAudioStream((uint)clip.frequency, 32, (uint)clip.channels);
        if (!Raylib.IsAudioStreamValid(stream)) return null;
        var voice = new NativeVoice(clip, stream);
        voice.Seek(startSeconds);
        return voice;
    }

    public void Seek(float seconds) => cursor = Math.Clamp((int)(seconds * clip.frequency), 0, clip.samples);

    /// <summary>Refills whatever the device has played; call once a frame.</summary>
    public void Pump(bool loop)
    {
        if (!open) return;
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++) Feed(loop);
        // Play only once: Raylib's play rewinds the sub-buffer being read, which would repeat audio after a pause.
        if (started) return;
        started = true;
        Raylib.PlayAudioStream(stream);
    }

    public void Apply(float volume, float pan, float pitch)
    {
        if (!open) return;
        Raylib.SetAudioStreamVolume(stream, volume);
        // Raylib pans 0..1 with 0.5 centred.
        Raylib.SetAudioStreamPan(stream, 0.5f + 0.5f * Math.Clamp(pan, -1f, 1f));
        Raylib.SetAudioStreamPitch(stream, Math.Max(pitch, 0.01f));
    }

    public void Pause()
    {
        if (open) Raylib.PauseAudioStream(stream);
    }

    public void Resume()
    {
        if (open) Raylib.ResumeAudioStream(stream);
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }

    private void Feed(bool loop)
    {
        var pcm = clip.pcm;
        int ch = clip.channels, written = 0;
        while (written < ChunkFrames)
        {
            if (cursor >= clip.samples)
            {
                if (!loop) break;
                cursor = 0;
            }
            int n = Math.Min(ChunkFrames - written, clip.samples - cursor);
            pcm.Slice(cursor * ch, n * ch).CopyTo(scratch.AsSpan(written * ch));
            written += n;
            cursor += n;
        }
        Array.Clear(scratch, written * ch, scratch.Length - written * ch);
        fixed (float* p = scratch) Raylib.UpdateAudioStream(stream, p, ChunkFrames);
    }
}
