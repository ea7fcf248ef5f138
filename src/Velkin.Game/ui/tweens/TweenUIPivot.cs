namespace Velkin.Game.UI;

/// <summary>The one clamped tween: a pivot outside the rectangle is never reached.</summary>
public class TweenUIPivot : BaseTween
{
    public Vector2 fromPivot, toPivot;

    private RectTransform? rectTransform;

    protected override void OnInit() => rectTransform = transform as RectTransform;

    protected override void Apply(float value)
    {
        if (rectTransform is not null) rectTransform.pivot = fromPivot + (toPivot - fromPivot) * Mathf.Clamp01(value);
    }
}
