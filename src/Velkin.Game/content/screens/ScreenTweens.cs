using Velkin.Game.UI;

namespace Velkin.Game.Content.Screens;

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

    /// <summary>Grows the panel from <paramref name="fromSize"/> to its own size each time it is shown.</summary>
    public static TweenSizeDelta GrowIn(GameObject panel, Vector2 fromSize, float seconds = ShowSeconds)
    {
        var grow = panel.AddComponent<TweenSizeDelta>();
        grow.from = fromSize;
        grow.to = panel.GetComponent<RectTransform>()!.sizeDelta;
        return Unscaled(grow, seconds, EaseOut());
    }

    /// <summary>Brings a control in from beside its anchors: they start <paramref name="shift"/> away (in parent fractions).</summary>
    public static TweenAnchors SlideInByAnchors(GameObject control, Vector2 shift, float seconds = SlideSeconds)
    {
        var rect = control.GetComponent<RectTransform>()!;
        var slide = control.AddComponent<TweenAnchors>();
        (slide.toMin, slide.toMax) = (rect.anchorMin, rect.anchorMax);
        (slide.fromMin, slide.fromMax) = (rect.anchorMin + shift, rect.anchorMax + shift);
        return Unscaled(slide, seconds, EaseOut());
    }

    /// <summary>
    /// Raises a control out of its parent's edge by its pivot: from <paramref name="fromPivot"/>, where it hangs
    /// outside, to its own. The curve overshoots, and the pivot tween stops at its end, so it lands without bouncing.
    /// </summary>
    public static TweenUIPivot RiseByPivot(GameObject control, Vector2 fromPivot, float seconds = SlideSeconds)
    {
        var rise = control.AddComponent<TweenUIPivot>();
        rise.fromPivot = fromPivot;
        rise.toPivot = control.GetComponent<RectTransform>()!.pivot;
        return Unscaled(rise, seconds, new AnimationCurve(new Keyframe(0f, 0f, 3f, 3f), new Keyframe(0.7f, 1.1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)));
    }

    /// <summary>Opens a control out in its row from a smaller preferred size to its own each time it is shown.</summary>
    public static TweenLayoutElement OpenOut(GameObject control, Vector2 fromSize, float seconds = SlideSeconds)
    {
        var element = control.GetComponent<LayoutElement>()!;
        var open = control.AddComponent<TweenLayoutElement>();
        open.preferredSizeFrom = fromSize;
        open.preferredSizeTo = new Vector2(element.preferredWidth, element.preferredHeight);
        (open.minSizeFrom, open.minSizeTo) = (new Vector2(element.minWidth, element.minHeight), new Vector2(element.minWidth, element.minHeight));
        (open.flexibleSizeFrom, open.flexibleSizeTo) = (new Vector2(element.flexibleWidth, element.flexibleHeight), new Vector2(element.flexibleWidth, element.flexibleHeight));
        return Unscaled(open, seconds, EaseOut());
    }

    /// <summary>A graphic's colour running back and forth along the colours given, for as long as it is shown.</summary>
    public static TweenGradient Glow(GameObject graphic, float seconds, params Color[] colours)
    {
        var glow = graphic.AddComponent<TweenGradient>();
        var keys = new GradientColorKey[colours.Length];
        for (int i = 0; i < colours.Length; i++) keys[i] = new GradientColorKey(colours[i], colours.Length == 1 ? 0f : (float)i / (colours.Length - 1));
        glow.gradient.SetKeys(keys, [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
        glow.mode = TweenMode.PingPong;
        return Unscaled(glow, seconds, EaseInOut());
    }

    /// <summary>Fills an image from empty to full over the seconds given, once.</summary>
    public static TweenImageFill FillOver(GameObject image, float seconds)
    {
        var fill = image.AddComponent<TweenImageFill>();
        (fill.from, fill.to) = (0f, 1f);
        Unscaled(fill, seconds, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        // On an object already shown the tween woke with its defaults (full): it starts again from empty.
        fill.Reset(true);
        return fill;
    }

    private static T Unscaled<T>(T tween, float seconds, AnimationCurve curve) where T : BaseTween
    {
        tween.duration = seconds;
        tween.ignoreTimeScale = true;
        tween.curve = curve;
        return tween;
    }

    private static AnimationCurve EaseOut() => new(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 1f, 0f, 0f));

    private static AnimationCurve EaseInOut() => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
}
