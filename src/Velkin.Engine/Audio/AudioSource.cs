namespace Velkin.Engine.Audio;

/// <summary>
/// Plays a clip, looping or once, plus any number of one-shots. The engine keeps each sound's clock
/// (real time × pitch, held while paused), so timing and <see cref="isPlaying"/> are the same with or without
/// an audio device; with one, the device plays along. Spatial sources fade with distance from the listener.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volumeValue = 1f;
    private float spatialBlendValue;
    private float startPosition;

    [NotCloned] private AudioVoice? main;
    [NotCloned] private List<AudioVoice> oneShots = new();

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; } = true;
    public bool ignoreListenerPause { get; set; }
    public bool ignoreListenerVolume { get; set; }

    /// <summary>Where the mix goes; null means <see cref="AudioMixerGroup.master"/>.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    public float volume
    {
        get => volumeValue;
        set => volumeValue = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate; 0 holds the sound where it is.</summary>
    public float pitch { get; set; } = 1f;

    /// <summary>0 is flat (no distance effect), 1 fully positional.</summary>
    public float spatialBlend
    {
        get => spatialBlendValue;
        set => spatialBlendValue = Math.Clamp(value, 0f, 1f);
    }

    public float panStereo { get; set; }
    public float minDistance { get; set; } = 1f;
    public float maxDistance { get; set; } = 500f;
    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;
    public int priority { get; set; } = 128;
    public float dopplerLevel { get; set; } = 1f;

    public bool isPlaying =>
        (main is { paused: false, finished: false }) || oneShots.Exists(static v => !v.paused && !v.finished);

    /// <summary>Seconds into the clip. Set while stopped, it is where the next <see cref="Play()"/> starts.</summary>
    public float time
    {
        get => main?.time ?? startPosition;
        set
        {
            float length = clip?.length ?? 0f;
            float t = Math.Clamp(value, 0f, length);
            if (main is null)
            {
                startPosition = t;
                return;
            }
            main.time = t;
            main.native?.Seek(t);
        }
    }

    public int timeSamples
    {
        get => clip is null ? 0 : (int)(time * clip.frequency);
        set => time = clip is null ? 0f : (float)value / clip.frequency;
    }

    /// <summary>Plays the clip from the start (or from the time set while stopped), replacing what it was playing.</summary>
    public void Play()
    {
        if (clip is null) return;
        float start = main is null ? startPosition : 0f;
        StopMain();
        startPosition = 0f;
        main = new AudioVoice(clip, start, oneShot: false, volumeScale: 1f);
        AudioModule.Instance.Track(this);
    }

    public void PlayDelayed(float delay)
    {
        Play();
        if (main is not null) main.delay = Math.Max(0f, delay);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else the source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null) throw new ArgumentNullException(nameof(clip), "AudioSource.PlayOneShot: the clip is null");
        oneShots.Add(new AudioVoice(clip, 0f, oneShot: true, volumeScale: Math.Max(0f, volumeScale)));
        AudioModule.Instance.Track(this);
    }

    public void Stop()
    {
        StopMain();
        startPosition = 0f;
        foreach (var v in oneShots) v.Release();
        oneShots.Clear();
    }

    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    /// <summary>A temporary positional source that plays <paramref name="clip"/> once at <paramref name="position"/> and removes itself.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) throw new ArgumentNullException(nameof(clip), "AudioSource.PlayClipAtPoint: the clip is null");
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.spatialBlend = 1f;
        source.volume = volume;
        source.Play();
        Destroy(go, clip.length + 0.05f);
    }

    /// <summary>The gain a voice gets from this source, the bus, the listener and distance.</summary>
    internal float Gain(float volumeScale)
    {
        if (mute) return 0f;
        float g = volumeValue * volumeScale * (outputAudioMixerGroup ?? AudioMixerGroup.master).volume;
        if (!ignoreListenerVolume) g *= AudioListener.volume;
        if (spatialBlendValue > 0f && AudioListener.current is { } listener)
        {
            float d = Vector3.Distance(transform.position, listener.transform.position);
            g *= 1f + (Rolloff(d) - 1f) * spatialBlendValue;
        }
        return g;
    }

    internal float Pan()
    {
        float pan = panStereo;
        if (spatialBlendValue > 0f && AudioListener.current is { } listener)
        {
            var local = listener.transform.InverseTransformPoint(transform.position);
            if (local.LengthSquared() > 1e-8f) pan += Vector3.Normalize(local).X * spatialBlendValue;
        }
        return Math.Clamp(pan, -1f, 1f);
    }

    internal float Rolloff(float distance)
    {
        float min = MathF.Max(minDistance, 1e-4f), max = MathF.Max(maxDistance, min);
        float d = Math.Clamp(distance, min, max);
        return rolloffMode == AudioRolloffMode.Linear
            ? (max > min ? 1f - (d - min) / (max - min) : 1f)
            : min / d;
    }

    /// <summary>One frame of playback: clocks, ends, device voices. False once nothing is left to play.</summary>
    internal bool Advance(float seconds)
    {
        bool held = AudioListener.pause && !ignoreListenerPause;
        float rate = MathF.Max(pitch, 0f);
        if (main is not null && !Step(main, seconds, rate, loop, held)) StopMain();
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!Step(oneShots[i], seconds, rate, false, held))
            {
                oneShots[i].Release();
                oneShots.RemoveAt(i);
            }
        return main is not null || oneShots.Count > 0;
    }

    private bool Step(AudioVoice v, float seconds, float rate, bool looping, bool held)
    {
        bool still = held || v.paused || rate == 0f;
        if (!still && v.startFrame != Time.frameCount && v.Advance(seconds * rate, looping)) return false;
        UpdateNative(v, looping, still || v.delay > 0f);
        return true;
    }

    private void UpdateNative(AudioVoice v, bool looping, bool silent)
    {
        if (!v.nativeTried || v.clipVersion != v.clip.version)
        {
            v.Release();
            v.nativeTried = true;
            v.clipVersion = v.clip.version;
            v.native = NativeVoice.Open(v.clip, v.time);
        }
        if (v.native is not { } n) return;
        if (silent)
        {
            n.Pause();
            return;
        }
        n.Apply(Gain(v.volumeScale), Pan(), MathF.Max(pitch, 0f));
        n.Pump(looping);
        n.Resume();
    }

    private void SetPaused(bool paused)
    {
        if (main is not null) main.paused = paused;
        foreach (var v in oneShots) v.paused = paused;
        if (paused)
        {
            main?.native?.Pause();
            foreach (var v in oneShots) v.native?.Pause();
        }
    }

    private void StopMain()
    {
        main?.Release();
        main = null;
    }

    internal override void EngineAwake() => AudioModule.EnsureRegistered();

    internal override void EngineEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    internal override void EngineDisable() => Stop();

    internal override void EngineDestroy() => Stop();

    internal override void EngineAfterClone(Component source)
    {
        main = null;
        oneShots = new List<AudioVoice>();
    }
}
