/*
 * Moves a RectTransform's two anchors between their from and to values, extrapolating when the
 * curve leaves 0 to 1.
 */
namespace Velkin.Game.UI;

public class TweenAnchors : BaseTween
{
    public Vector2 fromMin, fromMax, toMin, toMax;

    private RectTransform? rectTransform;

    protected override void OnInit()
    {
        rectTransform = transform as RectTransform;
        // Takes effect in time because Init runs before Play reads updateType.
        if (GetComponent<Rigidbody>() is not null) updateType = UpdateType.FixedUpdate;
    }

    protected override void Apply(float value)
    {
        if (rectTransform is null) return;
        rectTransform.anchorMin = fromMin + (toMin - fromMin) * value;
        rectTransform.anchorMax = fromMax + (toMax - fromMax) * value;
    }
}
