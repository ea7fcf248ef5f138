/*
 * Tests the playback clock of AudioSource and the gain and pan it computes. Time moves only when
 * Step runs frames of a fixed length, so tests set up a source, start it, step, and compare the
 * clock exactly. The runtime, time scale and listener settings are static; the tests change them
 * without putting them back and rely on the reset in the constructor. The last two tests read Gain
 * and Pan directly, without stepping.
 */
namespace Velkin.Engine.Tests.Audio;

[Collection("Runtime")]
public sealed class AudioSourceTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of frames can be compared without a
    /// tolerance.
    /// </summary>
    private const float Frame = 0.125f;

    public AudioSourceTests()
    {
        Runtime.Reset();
        // Set after the reset, so that the reset cannot undo it.
        Runtime.rethrowExceptions = true;
    }

    // 0.5 s of tone at 8 kHz: exactly four frames of play.
    private static AudioClip HalfSecond() =>
        new AudioSynth(0.5f, 8000).Tone(Waveform.Sine, 440f, 0f, 0.5f, 0.5f, Envelope.flat).ToClip("beep");

    /// <summary>
    /// The object is inactive while the component is added and configured, so playOnAwake and the
    /// clip are in place when activation enables the source. Without a clip argument it gets the
    /// half-second tone.
    /// </summary>
    private static AudioSource Source(AudioClip? clip = null, bool playOnAwake = false)
    {
        var go = new GameObject("speaker");
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = playOnAwake;
        s.clip = clip ?? HalfSecond();
        go.SetActive(true);
        return s;
    }

    private static void Step(int frames = 1) => Runtime.RunFrames(frames, Frame);

    [Fact]
    public void A_clip_keeps_real_time_silently_and_stops_at_its_end_whatever_the_time_scale()
    {
        var s = Source();
        Assert.Equal(0.5f, s.clip!.length);
        // Game time stands still, yet the clip has to keep advancing.
        Time.timeScale = 0f;
        s.Play();
        Assert.True(s.isPlaying);

        Step(3);
        Assert.True(s.isPlaying);
        Assert.Equal(0.375f, s.time);
        // 0.375 s at 8000 Hz is 3000 samples.
        Assert.Equal(3000, s.timeSamples);

        // The fourth frame reaches 0.5 s: the source stops and its time returns to 0.
        Step();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    /// <summary>
    /// Frames to the end are 0.5 / (0.125 × pitch), which gives 4, 2 and 8.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 4)]
    [InlineData(2f, false, 2)]
    [InlineData(0.5f, false, 8)]
    public void Pitch_scales_the_clock(float pitch, bool loop, int framesToEnd)
    {
        var s = Source();
        s.pitch = pitch;
        s.loop = loop;
        s.Play();
        Step(framesToEnd - 1);
        Assert.True(s.isPlaying);
        Step();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Loops_wrap_and_pitch_zero_pause_and_the_listener_pause_all_hold_the_clock()
    {
        var s = Source();
        s.loop = true;
        s.Play();
        Step(5);
        Assert.True(s.isPlaying);
        // Five frames are 0.625 s; less one clip length of 0.5 s, that leaves 0.125 s.
        Assert.Equal(0.125f, s.time);

        s.pitch = 0f;
        Step(2);
        Assert.Equal(0.125f, s.time);
        s.pitch = 1f;

        // Unlike pitch zero, Pause also makes isPlaying false; both keep the position.
        s.Pause();
        Assert.False(s.isPlaying);
        Step(2);
        Assert.Equal(0.125f, s.time);
        s.UnPause();
        Step();
        Assert.Equal(0.25f, s.time);

        AudioListener.pause = true;
        Step();
        Assert.Equal(0.25f, s.time);
        // The listener is still paused here; only this source is exempted, and its clock runs on
        // from where it was held.
        s.ignoreListenerPause = true;
        Step();
        Assert.Equal(0.375f, s.time);
    }

    [Fact]
    public void A_time_set_while_stopped_is_where_play_starts_and_stop_rewinds()
    {
        var s = Source();
        s.time = 0.25f;
        s.Play();
        Step();
        Assert.Equal(0.375f, s.time);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);

        s.Play();
        // Setting the time during play moves the clock at once: from 0.375 s a single frame
        // reaches the end.
        s.time = 0.375f;
        Step();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_count_as_playing_until_they_end()
    {
        var s = Source();
        var shot = new AudioSynth(0.25f, 8000).Noise(0, 0.25f, 0.5f, Envelope.flat).ToClip("hit");
        s.PlayOneShot(shot, 0.5f);
        // No clip was started, so the one-shot alone makes the source count as playing; its 0.25 s
        // last two frames.
        Assert.True(s.isPlaying);
        Step(2);
        Assert.False(s.isPlaying);

        s.Play();
        s.PlayOneShot(shot);
        // Stop ends the one-shot together with the clip, or isPlaying would still be true.
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Contains("AudioSource.PlayOneShot", Assert.Throws<ArgumentNullException>(() => s.PlayOneShot(null!)).Message);
    }

    [Fact]
    public void Play_on_awake_starts_with_each_enable_and_disabling_stops()
    {
        var s = Source(playOnAwake: true);
        Assert.True(s.isPlaying);
        // Moves the clock off 0, so that the later check for 0 proves a restart and not a resume.
        Step();
        s.enabled = false;
        Assert.False(s.isPlaying);
        s.enabled = true;
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);

        var silent = Source(playOnAwake: false);
        Assert.False(silent.isPlaying);
    }

    /// <summary>
    /// Logarithmic gain is min / distance, so 1/4 = 0.25; it is 1 inside min and holds at 1/10
    /// beyond a max of 10. Linear gain falls from 1 at min to 0 at max. The blend mixes with the
    /// unfaded level: 0.5 × 1 + 0.5 × 0.25 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 4f, 1f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 4f, 0.5f, 0.625f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 0.5f, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 10f, 40f, 1f, 0.1f)]
    [InlineData(AudioRolloffMode.Linear, 0f, 10f, 5f, 1f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 0f, 10f, 20f, 1f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 0f, 10f, 20f, 0f, 1f)]
    public void Spatial_sources_fade_with_distance_from_the_listener(AudioRolloffMode mode, float min, float max, float distance, float blend, float expected)
    {
        new GameObject("ears").AddComponent<AudioListener>();
        var s = Source();
        s.rolloffMode = mode;
        s.minDistance = min;
        s.maxDistance = max;
        s.spatialBlend = blend;
        s.transform.position = new Vector3(0, 0, distance);
        Assert.Equal(expected, s.Gain(1f), 4);
    }

    [Fact]
    public void Listener_bus_and_source_volumes_multiply_and_a_source_to_the_right_pans_right()
    {
        new GameObject("ears").AddComponent<AudioListener>();
        var s = Source();
        s.volume = 0.8f;
        AudioListener.volume = 0.5f;
        var bus = new AudioMixerGroup("Effects") { volume = 0.5f };
        s.outputAudioMixerGroup = bus;
        // 0.8 source × 0.5 listener × 0.5 bus = 0.2, and the argument scales that again. Ignoring
        // the listener volume leaves 0.8 × 0.5 = 0.4.
        Assert.Equal(0.2f, s.Gain(1f), 5);
        Assert.Equal(0.1f, s.Gain(0.5f), 5);
        s.ignoreListenerVolume = true;
        Assert.Equal(0.4f, s.Gain(1f), 5);
        s.mute = true;
        Assert.Equal(0f, s.Gain(1f));

        s.spatialBlend = 1f;
        // The listener is at the origin, unrotated, so +x is fully right and straight ahead is
        // centred. The source is still muted, which does not affect Pan.
        s.transform.position = new Vector3(3, 0, 0);
        Assert.Equal(1f, s.Pan(), 4);
        s.transform.position = new Vector3(0, 0, 3);
        Assert.Equal(0f, s.Pan(), 4);
    }
}
