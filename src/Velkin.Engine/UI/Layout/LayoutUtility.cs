/*
 * Answers size queries for a rect by asking the layout elements on its own object. The axis
 * overloads (0 for width, otherwise height) forward to the named getters, which all end in
 * GetLayoutProperty. It only reads what the elements report at that moment, so their layout inputs
 * must have been calculated first, as LayoutRebuilder does before it runs the controllers.
 */
namespace Velkin.Engine.UI.Layout;

/// <summary>The sizes the layout elements on an object agree on (highest priority wins, per property).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.minWidth, 0f);

    /// <summary>
    /// Minimum and preferred width may be won by different components, so the larger is taken:
    /// minimum 80 with preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.minWidth, 0f), GetLayoutProperty(rect, static e => e.preferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.flexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.minHeight, 0f);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.minHeight, 0f), GetLayoutProperty(rect, static e => e.preferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.flexibleHeight, 0f);

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        if (rect is null) return 0f;
        float best = defaultValue;
        int bestPriority = int.MinValue;
        foreach (var c in rect.gameObject.componentList)
        {
            if (c is not ILayoutElement e) continue;
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            float v = property(e);
            // A negative value means the element has no say in this property, so one of lower
            // priority can still decide it.
            if (v < 0f) continue;
            int p = e.layoutPriority;
            // Higher priority replaces even a larger value; equal priority keeps the larger.
            // Values 50 and 80 at priority 0 and 30 at priority 1 give 30.
            if (p > bestPriority) { best = v; bestPriority = p; }
            else if (p == bestPriority && v > best) best = v;
        }
        return best;
    }

    internal static bool Ignores(RectTransform rect)
    {
        foreach (var c in rect.gameObject.componentList)
            if (c is ILayoutIgnorer { ignoreLayout: true } && c is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }
}
