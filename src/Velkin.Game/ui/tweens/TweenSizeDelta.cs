/*
 * Blends sizeDelta linearly between two sizes, without clamping; on an object whose transform is
 * no RectTransform it does nothing.
 */
namespace Velkin.Game.UI;

public class TweenSizeDelta : BaseTween
{
    public Vector2 from = Vector2.One, to = Vector2.One;

    private RectTransform? rectTransform;

    protected override void OnInit() => rectTransform = transform as RectTransform;

    protected override void Apply(float value)
    {
        if (rectTransform is not null) rectTransform.sizeDelta = from + (to - from) * value;
    }
}
