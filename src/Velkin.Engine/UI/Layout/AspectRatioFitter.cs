/*
 * Holds a rectangle to width divided by height equal to ratio, working inside the layout pass. The
 * setters and enabling only mark the rectangle for rebuild; the SetLayout methods do the sizing.
 * The horizontal step handles every mode that sets width, and for the two parent modes it sets
 * both axes at once. The vertical step handles only WidthControlsHeight.
 */
namespace Velkin.Engine.UI.Layout;

/// <summary>Keeps its rectangle at a width-to-height ratio, from one side or fitted in or around the parent.</summary>
public class AspectRatioFitter : UIBehaviour, ILayoutSelfController
{
    public enum AspectMode
    {
        None,
        WidthControlsHeight,
        HeightControlsWidth,
        FitInParent,
        EnvelopeParent,
    }

    private AspectMode mode;
    private float ratio = 1f;

    public AspectMode aspectMode { get => mode; set { mode = value; LayoutRebuilder.MarkLayoutForRebuild(rectTransform); } }

    public float aspectRatio
    {
        get => ratio;
        set
        {
            // Written as a negated test so that NaN is refused along with zero and negatives; the
            // ratio is later used as a divisor.
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "AspectRatioFitter.aspectRatio must be positive");
            ratio = value;
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        }
    }

    public virtual void SetLayoutHorizontal()
    {
        var rt = rectTransform;
        switch (mode)
        {
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rt.rect.height * ratio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                var parentSize = rt.parent is RectTransform p ? p.rect.size : Vector2.Zero;
                // For a 200 by 100 parent and ratio 1, 100 * 1 < 200 holds, so fitting goes by
                // height (100 by 100) and enveloping by width (200 by 200).
                bool byHeight = (parentSize.Y * ratio < parentSize.X) == (mode == AspectMode.FitInParent);
                var size = byHeight ? new Vector2(parentSize.Y * ratio, parentSize.Y) : new Vector2(parentSize.X, parentSize.X / ratio);
                rt.anchorMin = Vector2.Zero;
                rt.anchorMax = Vector2.One;
                rt.anchoredPosition = Vector2.Zero;
                // With the anchors stretched over the parent, sizeDelta is the difference from the
                // parent's size: 100 by 100 in 200 by 100 needs (-100, 0).
                rt.sizeDelta = size - parentSize;
                break;
            }
        }
    }

    public virtual void SetLayoutVertical()
    {
        // Waits for the vertical step so that it reads the width the horizontal step left.
        if (mode == AspectMode.WidthControlsHeight)
            rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rectTransform.rect.width / ratio);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
