namespace Velkin.Engine.Audio;

/// <summary>One sound of a source (its clip, or a one-shot): the engine's clock for it, and its device voice if any.</summary>
internal sealed class AudioVoice
{
    public AudioVoice(AudioClip clip, float start, bool oneShot, float volumeScale)
    {
        this.clip = clip;
        time = start;
        this.oneShot = oneShot;
        this.volumeScale = volumeScale;
        startFrame = Time.frameCount;
    }

    public AudioClip clip { get; }
    public bool oneShot { get; }
    public float volumeScale { get; }
    public float time;
    public float delay;
    public bool paused;
    public bool finished;
    public NativeVoice? native;
    public bool nativeTried;
    public int clipVersion;

    /// <summary>The frame it started in; it starts advancing the frame after.</summary>
    public int startFrame { get; }

    /// <summary>Advances by <paramref name="seconds"/> of playback; true when a non-looping sound reached its end.</summary>
    public bool Advance(float seconds, bool loop)
    {
        if (delay > 0f)
        {
            delay -= seconds;
            if (delay > 0f) return false;
            seconds = -delay;
            delay = 0f;
        }
        time += seconds;
        float length = clip.length;
        if (length <= 0f) return finished = !loop;
        if (time < length) return false;
        if (loop)
        {
            time %= length;
            return false;
        }
        time = length;
        return finished = true;
    }

    public void Release()
    {
        native?.Dispose();
        native = null;
    }
}
