using Velkin.TestKit;

namespace Velkin.Engine.Tests.Audio;

/// <summary>Sound in the window build, where the device is opened for real (or found missing).</summary>
[Collection("Window")]
public sealed class WindowAudioTests
{
    private readonly WindowFixture window;

    public WindowAudioTests(WindowFixture window) => this.window = window;

    [WindowFact]
    public void A_synthesised_clip_plays_in_the_window_with_or_without_an_audio_device()
    {
        window.Reset();
        var clip = new AudioSynth(0.25f, 22050).Tone(Waveform.Square, 440f, 0f, 0.25f, 0.3f, Envelope.Pluck(0.25f)).ToClip("beep");
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
        Assert.True(source.isPlaying);

        int frames = 0;
        Assert.True(Runtime.RunUntil(() => { frames++; return !source.isPlaying; }, 600));
        // A quarter second at 1/60 s a frame, give or take the frame it ends in.
        Assert.InRange(frames, 15, 18);
    }
}
