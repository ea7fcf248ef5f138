namespace Velkin.Game.UI;

/// <summary>Lays out two square end caps and a stretching middle piece along the bar's long axis.</summary>
public class UICappedBar : UIBehaviour
{
    public enum Axis { Flexible = 0, Horizontal = 1, Vertical = 2 }

    public Axis axis = Axis.Flexible;
    public RectTransform? cap1;
    public RectTransform? fill;
    public RectTransform? cap2;

    protected override void OnRectTransformDimensionsChange() => Layout();

    /// <summary>Places the three pieces for the current size.</summary>
    public void Layout()
    {
        var size = rectTransform.rect;
        // A square flexible bar counts as vertical.
        bool horizontal = axis == Axis.Horizontal || axis == Axis.Flexible && size.width > size.height;
        float t = horizontal ? size.height : size.width;
        if (horizontal)
        {
            Place(cap1, new(0f, 0f), new(0f, 1f), new(0f, 0.5f), new(t, 0f));
            Place(fill, new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(-t, 0f));
            Place(cap2, new(1f, 0f), new(1f, 1f), new(1f, 0.5f), new(t, 0f));
        }
        else
        {
            Place(cap1, new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, t));
            Place(fill, new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(0f, -t));
            Place(cap2, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, t));
        }
    }

    private static void Place(RectTransform? rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        if (rt is null || !rt) return;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = Vector2.Zero;
    }
}
