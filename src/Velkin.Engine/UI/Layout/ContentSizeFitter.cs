/*
 * Resizes its own rectangle, one axis at a time, to what LayoutUtility reports for that rectangle.
 * Both SetLayout methods go through Fit, with axis 0 for width and 1 for height, while the setters
 * and enabling only request a rebuild.
 */
namespace Velkin.Engine.UI.Layout;

/// <summary>Sizes its own rectangle to the minimum or preferred size of the layout elements on it.</summary>
public class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    private FitMode horizontal, vertical;

    public FitMode horizontalFit { get => horizontal; set { horizontal = value; LayoutRebuilder.MarkLayoutForRebuild(rectTransform); } }

    public FitMode verticalFit { get => vertical; set { vertical = value; LayoutRebuilder.MarkLayoutForRebuild(rectTransform); } }

    public virtual void SetLayoutHorizontal() => Fit(0, horizontal);

    public virtual void SetLayoutVertical() => Fit(1, vertical);

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis is left untouched, so its size can still be set by hand or by a
        // parent.
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
