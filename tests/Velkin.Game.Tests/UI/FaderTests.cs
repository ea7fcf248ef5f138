/*
 * Steps the engine one simulated frame at a time to check a fader's timing, overlay image,
 * callbacks and effect on the master volume. xUnit builds a new instance of the class for each
 * test, so the constructor resets the shared runtime and makes a fresh image and fader. A fade
 * takes its first step inside the call that starts it, so the timed tests run one frame beforehand
 * to give that step a frame time.
 */
using Velkin.Game.Base;
using Velkin.Game.UI;
using Velkin.Game.Run.Audio;

namespace Velkin.Game.Tests.UI;

[Collection("Runtime")]
public sealed class FaderTests
{
    private readonly Fader fader;
    private readonly Image image;

    public FaderTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        var go = new GameObject("Fader");
        go.AddComponent<RectTransform>();
        // The image goes on before the fader, which switches it off while being added: the last
        // test finds it disabled although no frame has run.
        image = go.AddComponent<Image>();
        fader = go.AddComponent<Fader>();
    }

    /// <summary>
    /// Steps are the fade time over the frame time, rounded up and at least one: 0.25 / (1/32) = 8
    /// steps, plus 3 gives 11 frames; a fade time of 0 gives 1 + 3 = 4.
    /// </summary>
    public static TheoryData<bool, float, float, int> timings => new()
    {
        // fade in?, fade seconds, frame seconds, frames from the call to the callback (steps + 3 black frames)
        { false, 0.25f, 1f / 32f, 11 },
        { true, 0.25f, 1f / 32f, 11 },
        // A frame of 0.1 s counts as 1/30 s, so a 0.15 s fade still takes 5 steps.
        { false, 0.15f, 0.1f, 8 },
        { true, 0.15f, 0.1f, 8 },
        { false, 0f, 1f / 60f, 4 },
        { true, 0f, 1f / 60f, 4 },
        // A zero fade time with a zero frame time must not divide into NaN.
        { false, 0f, 0f, 4 },
    };

    [Theory]
    [MemberData(nameof(timings))]
    public void Callback_comes_once_after_the_steps_and_three_black_frames(bool fadeIn, float fadeTime, float frameTime, int frames)
    {
        Runtime.Frame(frameTime);
        int calls = 0;
        if (fadeIn) fader.FadeIn(fadeTime, false, () => calls++);
        else fader.FadeOut(fadeTime, false, () => calls++);

        // Stopping one frame short shows that the callback is not early; the ten extra frames
        // further down show that it does not repeat.
        Runtime.RunFrames(frames - 1, frameTime);
        Assert.Equal(0, calls);
        Runtime.Frame(frameTime);
        Assert.Equal(1, calls);
        Runtime.RunFrames(10, frameTime);
        Assert.Equal(1, calls);

        Assert.Equal(!fadeIn, image.enabled);
        Assert.Equal(fadeIn ? 0f : 1f, image.color.a);
        Assert.False(fader.isFading);
    }

    [Fact]
    public void Fade_in_holds_black_for_three_frames_then_clears_in_even_steps()
    {
        Runtime.Frame(1f / 32f);
        fader.FadeIn(0.25f, false, null);
        var alphas = new List<float>();
        for (int i = 0; i < 11; i++)
        {
            Runtime.Frame(1f / 32f);
            alphas.Add(image.color.a);
        }
        // Each step is (1/32) / 0.25 = 0.125. The level reaches 0 on the tenth frame, and the
        // eleventh is the one that would bring a callback.
        Assert.Equal(new[] { 1f, 1f, 0.875f, 0.75f, 0.625f, 0.5f, 0.375f, 0.25f, 0.125f, 0f, 0f }, alphas);
    }

    [Fact]
    public void A_new_fade_completes_the_running_one_first_and_starts_from_clear()
    {
        var log = new List<string>();
        Runtime.Frame(1f / 32f);
        fader.FadeIn(0.25f, false, () => log.Add("in"));
        Runtime.RunFrames(5, 1f / 32f);

        fader.FadeOut(0.25f, false, () => log.Add("out"));
        Assert.Equal(new[] { "in" }, log);
        // The interrupted fade stood at 0.625 after five frames. The new one ignores that level
        // and shows 0 + 0.125, its first step.
        Assert.Equal(0.125f, image.color.a);
        Assert.True(image.enabled);

        Runtime.RunFrames(11, 1f / 32f);
        Assert.Equal(new[] { "in", "out" }, log);
        fader.AbortFadeInProgress();
        Assert.Equal(new[] { "in", "out" }, log);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Master_volume_follows_the_level_only_with_sound_on_and_fade_sound(bool fadeSound, bool soundEnabled)
    {
        AudioManager.instance = new GameObject("Audio").AddComponent<AudioManager>();
        AudioManager.instance.soundEnabled = soundEnabled;
        // Halfway is neither end of a fade, so a volume left alone can be told from one driven to
        // 0 or 1.
        AudioListener.volume = 0.5f;
        Runtime.Frame(1f / 32f);

        fader.FadeOut(0.25f, fadeSound, null);
        // The start level still uses the fresh fader's sound choice (on).
        float afterCall = AudioListener.volume;
        Runtime.RunFrames(11, 1f / 32f);
        float atBlack = AudioListener.volume;
        fader.FadeIn(0.25f, fadeSound, null);
        Runtime.RunFrames(11, 1f / 32f);
        float atClear = AudioListener.volume;

        if (!soundEnabled) Assert.Equal((0.5f, 0.5f, 0.5f), (afterCall, atBlack, atClear));
        else if (fadeSound) Assert.Equal((0f, 1f), (atBlack, atClear));
        else Assert.Equal((afterCall, afterCall), (atBlack, atClear));
    }

    [Fact]
    public void Set_fade_level_enables_the_image_exactly_above_zero()
    {
        fader.SetFadeLevel(0.3f);
        Assert.True(image.enabled);
        Assert.Equal(new Color(0f, 0f, 0f, 0.3f), image.color);
        fader.SetFadeLevel(0f);
        Assert.False(image.enabled);
    }

    [Fact]
    public void Each_scene_fader_replaces_the_instance_and_clears_it_when_destroyed()
    {
        Assert.Same(fader, Fader.instance);
        Assert.False(image.enabled);
        EngineObject.DestroyImmediate(fader.gameObject);
        Assert.Null(Fader.instance);
    }
}
