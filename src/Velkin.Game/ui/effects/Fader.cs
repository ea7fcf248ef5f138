using System.Collections;
using Velkin.Game.Base;

namespace Velkin.Game.UI;

/// <summary>
/// Darkens and clears the whole screen through a black image on its own object, in unscaled time, and
/// optionally takes the master volume down and up with it.
/// </summary>
public class Fader : Behaviour
{
    private const int BlackFrames = 3;
    private const float MaxStep = 1f / 30f;

    /// <summary>The fader of the current scene, or null.</summary>
    public static Fader? instance;

    /// <summary>Whether a sound manager plays with sound on; the fade leaves the volume alone otherwise.</summary>
    public static Func<bool>? soundOn;

    private Image? image;
    private bool fadeInProgress;
    private bool fadeIn;
    private bool fadeVolume = true;
    private Action? onCompleteCB;

    public bool isFading => fadeInProgress;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        if (image is not null) image.enabled = false;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public Coroutine? FadeIn(float fadeTime, bool fadeSound, Action? onComplete) => StartFade(true, fadeTime, fadeSound, onComplete);

    public Coroutine? FadeOut(float fadeTime, bool fadeSound, Action? onComplete) => StartFade(false, fadeTime, fadeSound, onComplete);

    public void SetFadeLevel(float value)
    {
        ApplyLevel(value);
        if (image is not null) image.enabled = value > 0f;
    }

    public void AbortFadeInProgress()
    {
        if (!fadeInProgress) return;
        StopAllCoroutines();
        SetFadeLevel(fadeIn ? 0f : 1f);
        fadeInProgress = false;
        Complete();
    }

    private Coroutine? StartFade(bool toClear, float fadeTime, bool fadeSound, Action? onComplete)
    {
        AbortFadeInProgress();
        // The starting level still follows the previous fade's sound choice.
        SetFadeLevel(toClear ? 1f : 0f);
        if (image is not null) image.enabled = true;
        fadeIn = toClear;
        onCompleteCB = onComplete;
        fadeInProgress = true;
        fadeVolume = fadeSound;
        return StartCoroutine(FadeRoutine(fadeTime));
    }

    private IEnumerator FadeRoutine(float fadeTime)
    {
        float progress = 0f;
        fadeInProgress = true;
        if (fadeIn)
            for (int i = 0; i < BlackFrames; i++) yield return null;
        do
        {
            // A zero or negative time would divide by zero; such a fade is done in its first step.
            progress = fadeTime > 0f ? MathF.Min(progress + MathF.Min(Time.unscaledDeltaTime, MaxStep) / fadeTime, 1f) : 1f;
            ApplyLevel(fadeIn ? 1f - progress : progress);
            yield return null;
        }
        while (progress < 1f);
        if (!fadeIn)
            for (int i = 0; i < BlackFrames; i++) yield return null;
        if (fadeIn && image is not null) image.enabled = false;
        fadeInProgress = false;
        Complete();
    }

    private void ApplyLevel(float level)
    {
        if (fadeVolume && soundOn?.Invoke() == true) AudioListener.volume = 1f - level;
        if (image is not null) image.color = new Color(0f, 0f, 0f, level);
    }

    private void Complete()
    {
        var callback = onCompleteCB;
        if (callback is null) return;
        onCompleteCB = null;
        callback();
    }

    static Fader() => ProcessState.Register(typeof(Fader), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
        soundOn = null;
    }
}
