namespace Velkin.Game.Screens.Photo;

/// <summary>
/// Keeps the photo preview the largest square that fits between the bands its buttons stand in, centred in
/// what is left: the left and right bands when the screen is wider than tall, the top and bottom bands when
/// it is taller. Part of the layout pass, so it refits whenever the screen changes size or turns.
/// </summary>
public sealed class PhotoPreviewFitter : UIBehaviour, ILayoutSelfController
{
    /// <summary>Kept clear in landscape, in canvas units: the resume button's column and the button column.</summary>
    public float landscapeLeft, landscapeRight;

    /// <summary>Kept clear in portrait, in canvas units: the resume button's row and the button row.</summary>
    public float portraitTop, portraitBottom;

    /// <summary>
    /// The square in an area of <paramref name="size"/>, from its bottom left. Bands that leave no room are
    /// ignored, so the preview never shrinks to nothing.
    /// </summary>
    public static Rect Fit(Vector2 size, float landscapeLeft, float landscapeRight, float portraitTop, float portraitBottom)
    {
        bool portrait = size.X < size.Y;
        var (left, right, bottom, top) = portrait ? (0f, 0f, portraitBottom, portraitTop) : (landscapeLeft, landscapeRight, 0f, 0f);
        float w = size.X - left - right, h = size.Y - bottom - top;
        if (w <= 0f || h <= 0f) (left, bottom, w, h) = (0f, 0f, size.X, size.Y);
        float side = Math.Max(0f, Math.Min(w, h));
        return new Rect(left + (w - side) / 2f, bottom + (h - side) / 2f, side, side);
    }

    protected override void OnEnable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);

    public void SetLayoutHorizontal()
    {
        var rt = rectTransform;
        var size = rt.parent is RectTransform p ? p.rect.size : Vector2.Zero;
        var square = Fit(size, landscapeLeft, landscapeRight, portraitTop, portraitBottom);
        // Stretched over the parent and pulled in to the square, so the parent's next change of size changes
        // this rectangle too and brings the layout pass back here.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = square.size - size;
        rt.anchoredPosition = square.center - size / 2f;
    }

    public void SetLayoutVertical() { }
}
