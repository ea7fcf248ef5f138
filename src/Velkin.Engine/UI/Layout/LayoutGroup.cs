/*
 * Collects the children to lay out, keeps the totals measured for them and gives subclasses the
 * arithmetic for placing them. A pass has to begin with CalculateLayoutInputHorizontal, which
 * refills the list that later steps read. Subclasses store their totals with
 * SetLayoutInputForAxis, and the size properties report them. The SetLayout methods then place
 * children through GetStartOffset and SetChildAlongAxis. Changed settings, enabling and disabling
 * only request a rebuild.
 */
namespace Velkin.Engine.UI.Layout;

/// <summary>Base of the groups that size and place their active children, skipping those that ignore layout.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset paddingValue = new();
    private TextAnchor alignment = TextAnchor.UpperLeft;

    [NotCloned] private readonly List<RectTransform> children = new();
    /// <summary>
    /// X holds the totals for axis 0 and Y those for axis 1.
    /// </summary>
    [NotCloned] private Vector2 totalMin, totalPreferred, totalFlexible;

    public RectOffset padding
    {
        get => paddingValue;
        set { paddingValue = value ?? new RectOffset(); MarkDirty(); }
    }

    public TextAnchor childAlignment
    {
        get => alignment;
        set { alignment = value; MarkDirty(); }
    }

    /// <summary>The children laid out in the last pass.</summary>
    protected IReadOnlyList<RectTransform> rectChildren => children;

    public float minWidth => totalMin.X;
    public float preferredWidth => totalPreferred.X;
    public float flexibleWidth => totalFlexible.X;
    public float minHeight => totalMin.Y;
    public float preferredHeight => totalPreferred.Y;
    public float flexibleHeight => totalFlexible.Y;
    /// <summary>
    /// The lowest of the priorities here, so a LayoutElement left at its initial 1 overrides the
    /// measured sizes.
    /// </summary>
    public int layoutPriority => 0;

    /// <summary>
    /// Overrides must call this before using rectChildren, or they would work on the children of
    /// the previous pass. Inactive children and those that ignore layout take no space.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        children.Clear();
        foreach (var child in transform.childList)
            if (child is RectTransform rt && child.gameObject.activeInHierarchy && !LayoutUtility.Ignores(rt)) children.Add(rt);
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { totalMin.X = min; totalPreferred.X = preferred; totalFlexible.X = flexible; }
        else { totalMin.Y = min; totalPreferred.Y = preferred; totalFlexible.Y = flexible; }
    }

    /// <summary>
    /// Reads the anchor as a cell of a 3 by 3 table, column by remainder and row by quotient, and
    /// turns it into 0, 0.5 or 1. Value 5 gives 1 across and 0.5 down.
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)alignment % 3 * 0.5f : (int)alignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts along an axis, from the padding and the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? paddingValue.horizontal : paddingValue.vertical);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        // Width 200 with padding 10 on each side and content 100 leaves 80, so centred content
        // starts at 10 + 40 = 50. Content that is too large makes this negative, and centring then
        // spreads the overflow over both sides.
        float surplus = available - required;
        return (axis == 0 ? paddingValue.left : paddingValue.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left (axis 0) or top (axis 1) edge with a size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        // Has to come before sizeDelta is touched: it equals the size only while both anchors are
        // at one point.
        AnchorTopLeft(rect);
        var sd = rect.sizeDelta;
        if (axis == 0) sd.X = size;
        else sd.Y = size;
        rect.sizeDelta = sd;
        // Placed after sizing, because the position is computed from sizeDelta.
        SetChildAlongAxis(rect, axis, pos);
    }

    /// <summary>Moves a child along an axis without sizing it.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        AnchorTopLeft(rect);
        var ap = rect.anchoredPosition;
        float scale = axis == 0 ? rect.localScale.X : rect.localScale.Y;
        // The anchored position is that of the pivot, so the scaled distance from edge to pivot is
        // added: position 10, width 100 and pivot 0.5 give 60. Y grows upwards from the top
        // anchor, hence the negative sign: position 10, height 40 and pivot 0.5 give -30.
        if (axis == 0) ap.X = pos + rect.sizeDelta.X * rect.pivot.X * scale;
        else ap.Y = -pos - rect.sizeDelta.Y * (1f - rect.pivot.Y) * scale;
        rect.anchoredPosition = ap;
    }

    private static void AnchorTopLeft(RectTransform rect)
    {
        var corner = new Vector2(0f, 1f);
        // A child already anchored there is left alone, so its sizeDelta is not rewritten on each
        // pass.
        if (rect.anchorMin != corner || rect.anchorMax != corner)
        {
            // Re-anchoring keeps the size, so take it from the current rectangle first.
            var size = rect.rect.size;
            rect.anchorMin = corner;
            rect.anchorMax = corner;
            rect.sizeDelta = size;
        }
    }

    protected void MarkDirty()
    {
        // Without a RectTransform there is no rectangle to rebuild, and the call does nothing.
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        MarkDirty();
    }

    internal override void EngineDisable()
    {
        // Requests a rebuild on leaving too, so that the surrounding layout is worked out again
        // without this group.
        MarkDirty();
        base.EngineDisable();
    }
}
