/*
 * Plays synthesised clips through the audio device without a window, checking source state that
 * must be the same whether or not a device exists. The constructor resets the runtime and then
 * turns the device on for windowless runs; Dispose undoes both, because the switch is static and
 * would reach later tests. Frames of fixed length drive the playback clock.
 */
namespace Velkin.Engine.Tests.Audio;

[Collection("Runtime")]
public sealed class DevicePlaybackTests : IDisposable
{
    public DevicePlaybackTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
        AudioDevice.allowWithoutWindow = true;
    }

    public void Dispose()
    {
        Runtime.Reset();
        AudioDevice.allowWithoutWindow = false;
    }

    [Fact]
    public void A_synthesised_clip_plays_through_the_device_when_there_is_one_and_keeps_the_same_timing_either_way()
    {
        var music = new AudioSynth(0.5f, 22050)
            .Tone(Waveform.Triangle, 220f, 0f, 0.5f, 0.4f, Envelope.flat)
            .Tone(Waveform.Sine, 330f, 440f, 0.1f, 0.3f, 0.3f, new Envelope(0.02f, 0.1f, 0.5f, 0.05f))
            .ToClip("music");
        var hit = new AudioSynth(0.2f, 22050).Noise(0f, 0.2f, 0.6f, Envelope.Pluck(0.2f), hold: 3).LowPass(1200f).ToClip("hit");

        new GameObject("ears").AddComponent<AudioListener>();
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = music;
        source.loop = true;
        source.spatialBlend = 1f;
        source.transform.position = new Vector3(2, 0, 2);
        source.Play();
        source.PlayOneShot(hit);

        // Nine frames of 0.125 s make 1.125 s; the 0.5 s loop has wrapped twice, leaving 0.125 s.
        Runtime.RunFrames(9, 0.125f);
        Assert.True(source.isPlaying);
        Assert.Equal(0.125f, source.time, 4);

        // A clip changed while it plays is picked up; stopping releases every device voice.
        music.SetData(new float[100], 0);
        Runtime.RunFrames(2, 0.125f);
        source.Stop();
        Runtime.RunFrames(1, 0.125f);
        Assert.False(source.isPlaying);
    }
}
