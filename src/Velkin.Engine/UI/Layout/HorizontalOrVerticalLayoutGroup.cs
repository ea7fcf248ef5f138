/*
 * Measures children along each axis, then divides the group's actual size among them.
 * CalcAlongAxis stores minimum, preferred and flexible totals in the base class, and
 * SetChildrenAlongAxis reads them back, so each axis must be measured before it is placed. Both
 * take the child's figures from ChildSizes, which keeps measuring and placing in agreement. Along
 * the stacking direction sizes add up; across it each child is handled on its own.
 */
namespace Velkin.Engine.UI.Layout;

/// <summary>Children in one row or one column: minimum and preferred sizes shared out, then the surplus by flexibility.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacingValue;

    public float spacing { get => spacingValue; set { spacingValue = value; MarkDirty(); } }
    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; } = true;
    public bool childControlWidth { get; set; } = true;
    public bool childControlHeight { get; set; } = true;
    public bool childScaleWidth { get; set; }
    public bool childScaleHeight { get; set; }
    public bool reverseArrangement { get; set; }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? base.padding.horizontal : base.padding.vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        // True when the axis lies across the stacking direction: axis 1 for a row, axis 0 for a
        // column.
        bool alongOther = isVertical ^ (axis == 1);
        var items = rectChildren;
        for (int i = 0; i < items.Count; i++)
        {
            var child = items[i];
            ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            if (useScale)
            {
                float s = Scale(child, axis);
                min *= s; preferred *= s; flexible *= s;
            }
            // Across, the largest child decides; along, sizes and gaps add up. Children of 30 and
            // 50 with total padding 10 and spacing 5 need 60 across and 95 along.
            if (alongOther)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacingValue;
                totalPreferred += preferred + spacingValue;
                totalFlexible += flexible;
            }
        }
        // The loop added a gap after every child, so the last is taken off; an empty group has
        // none to remove.
        if (!alongOther && items.Count > 0)
        {
            totalMin -= spacingValue;
            totalPreferred -= spacingValue;
        }
        // Keeps preferred from falling below minimum, which the interpolation when placing depends
        // on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        var items = rectChildren;
        int count = items.Count;

        if (alongOther)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int n = 0; n < count; n++)
            {
                var child = items[n];
                ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                float scale = useScale ? Scale(child, axis) : 1f;
                // A child takes the inner space but no less than its minimum, and no more than its
                // preferred size unless it is flexible. With inner 80, minimum 20 and preferred 50
                // it gets 50, or 80 if flexible; with inner 10 it gets 20 and overflows.
                float required = Mathf.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, required * scale);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    // A child whose size is not controlled keeps it and is aligned within its
                    // slot: 60 in a slot of 100, centred, moves by 20.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float flexibleMultiplier = 0f;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // With nobody to take the surplus, the whole run is shifted by the alignment.
            // GetStartOffset adds the padding itself, so it is taken out of the total here.
            if (GetTotalFlexibleSize(axis) == 0f)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0f;
        // How far the group has got from minimum (0) to preferred (1). Totals of 100 and 200 in a
        // size of 150 give 0.5, so each child gets halfway between its own two sizes. Equal totals
        // are skipped to avoid dividing by zero.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));

        for (int n = 0; n < count; n++)
        {
            // Reversal changes only the order of visiting; positions still advance from the left
            // or top.
            var child = items[reverseArrangement ? count - 1 - n : n];
            ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float scale = useScale ? Scale(child, axis) : 1f;
            float childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the scaled size, as the totals were measured: a child of 100 at scale
            // 0.5 takes up 50.
            pos += childSize * scale + spacingValue;
        }
    }

    private static float Scale(RectTransform child, int axis) => axis == 0 ? child.localScale.X : child.localScale.Y;

    private static void ChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child offers its present size as both minimum and preferred, so a tight
        // group does not shrink its slot.
        if (!control)
        {
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Forced expansion gives a child a share of at least 1 and leaves a larger one, such as 3,
        // as it is.
        if (expand) flexible = MathF.Max(flexible, 1f);
    }
}
