namespace Velkin.Engine.UI;

/// <summary>One graphic in drawing order, with what its ancestors impose on it.</summary>
internal struct DrawItem
{
    public Graphic graphic;

    /// <summary>The clip rectangle in the root canvas's local space, from the masks above.</summary>
    public Rect? clip;

    public float alpha;
    public bool blocksRaycasts;
    public int sortingOrder;
    public bool hidden;
}

/// <summary>
/// Walks a root canvas in hierarchy order (sibling index is draw order) and lists its graphics with the
/// clipping, canvas-group alpha and raycast blocking they inherit. Nested canvases that override
/// sorting draw at their own order; the list comes back sorted for drawing, back to front.
/// </summary>
internal static class CanvasWalk
{
    public static void Collect(Canvas root, List<DrawItem> items)
    {
        items.Clear();
        if (!root.isActiveAndEnabled) return;
        var toRoot = root.transform.worldToLocalMatrix;
        Visit(root.transform, root, toRoot, null, 1f, true, root.sortingOrder, items);
        SortStably(items);
    }

    // Stable by sorting order, in place: the walk order breaks ties. A nested canvas drawn every frame then costs
    // no garbage, and the moves are only the pairs it puts out of order (none when nothing reorders).
    private static void SortStably(List<DrawItem> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            for (; j >= 0 && items[j].sortingOrder > item.sortingOrder; j--) items[j + 1] = items[j];
            items[j + 1] = item;
        }
        for (int i = 0; i < items.Count; i++) items[i].graphic.depth = i;
    }

    private static void Visit(Transform t, Canvas root, Matrix4x4 toRoot, Rect? clip, float alpha, bool blocks, int order, List<DrawItem> items)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        Graphic? graphic = null;
        RectMask2D? mask = null;
        foreach (var c in go.componentList)
        {
            switch (c)
            {
                case CanvasGroup g when g.isActiveAndEnabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case Canvas nested when !ReferenceEquals(nested, root) && nested.isActiveAndEnabled && nested.overrideSorting:
                    order = nested.sortingOrder;
                    break;
                case Graphic gr when graphic is null && gr.isActiveAndEnabled:
                    graphic = gr;
                    break;
                case RectMask2D m when mask is null && m.isActiveAndEnabled:
                    mask = m;
                    break;
            }
        }
        if (graphic is not null)
        {
            bool hidden = mask is Mask { showMaskGraphic: false };
            items.Add(new DrawItem { graphic = graphic, clip = clip, alpha = alpha, blocksRaycasts = blocks, sortingOrder = order, hidden = hidden });
        }
        if (mask is not null)
        {
            var r = mask.ClipRectIn(toRoot);
            clip = clip is { } outer ? Intersect(outer, r) : r;
        }
        var children = t.childList;
        for (int i = 0; i < children.Count; i++) Visit(children[i], root, toRoot, clip, alpha, blocks, order, items);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>The axis-aligned bounds of a rectangle after a transform.</summary>
    public static Rect Bounds(Rect r, Matrix4x4 m)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(new Vector3(i < 2 ? r.xMin : r.xMax, i % 2 == 0 ? r.yMin : r.yMax, 0f), m);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
