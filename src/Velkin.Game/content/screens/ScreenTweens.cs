using Velkin.Game.UI;

namespace Velkin.Game.Content;

/// <summary>
/// The screens' movement, made of the toolkit's tweens: a screen fades in as it is shown, a panel slides into
/// place, a button that invites a press breathes. All run on unscaled time, so a paused or slowed run moves them alike.
/// </summary>
internal static class ScreenTweens
{
    public const float ShowSeconds = 0.2f;
    public const float SlideSeconds = 0.3f;
    public const float PulseSeconds = 0.8f;

    /// <summary>Fades the screen in from clear each time it is shown; its canvas group carries the fade.</summary>
    public static TweenGroupAlpha FadeIn(GameObject screen, float seconds = ShowSeconds)
    {
        if (screen.GetComponent<CanvasGroup>() is null) screen.AddComponent<CanvasGroup>();
        var fade = screen.AddComponent<TweenGroupAlpha>();
        fade.from = 0f;
        fade.to = 1f;
        fade.duration = seconds;
        fade.ignoreTimeScale = true;
        fade.curve = EaseOut();
        return fade;
    }

    /// <summary>Slides a panel from <paramref name="from"/> away from its place into it each time it is shown.</summary>
    public static TweenPosition SlideIn(GameObject panel, Vector2 from, float seconds = SlideSeconds)
    {
        var rect = panel.GetComponent<RectTransform>()!;
        var slide = panel.AddComponent<TweenPosition>();
        slide.to = new Vector3(rect.anchoredPosition, 0f);
        slide.from = new Vector3(from, 0f);
        slide.fromIsOffset = true;
        slide.duration = seconds;
        slide.ignoreTimeScale = true;
        slide.curve = EaseOut();
        return slide;
    }

    /// <summary>Settles the object from a little larger into its size each time it is shown.</summary>
    public static TweenScale SettleIn(GameObject go, float fromScale, float seconds)
    {
        var settle = go.AddComponent<TweenScale>();
        settle.from = Vector3.One * fromScale;
        settle.to = Vector3.One;
        settle.duration = seconds;
        settle.ignoreTimeScale = true;
        settle.curve = EaseOut();
        return settle;
    }

    /// <summary>A button's slow breath between its size and a little more, for as long as it is shown.</summary>
    public static TweenScale Pulse(GameObject button, float grow = 0.06f, float seconds = PulseSeconds)
    {
        var pulse = button.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        pulse.to = Vector3.One * (1f + grow);
        pulse.mode = TweenMode.PingPong;
        pulse.duration = seconds;
        pulse.ignoreTimeScale = true;
        pulse.curve = EaseInOut();
        return pulse;
    }

    private static AnimationCurve EaseOut() => new(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 1f, 0f, 0f));

    private static AnimationCurve EaseInOut() => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
}
