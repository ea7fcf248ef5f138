namespace Velkin.Engine.UI.Layout;

/// <summary>
/// The layout pass. Any rect or layout property change marks the layout dirty; the pass then runs over
/// each root canvas: element sizes bottom-up and controllers top-down for the horizontal axis, then the
/// same for the vertical axis (so heights can depend on widths, as wrapped text needs).
/// </summary>
public static class LayoutRebuilder
{
    private static bool rebuilding;

    internal static bool dirty { get; private set; } = true;

    /// <summary>
    /// Marks the layout dirty when the change can move anything: the rect carries a layout controller or
    /// sits under one. A score text changing every frame in a plain panel costs no layout pass.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rebuilding || dirty) return;
        // A rect the layout leaves out changes nothing its parent lays out (a focus frame that follows a pulsing
        // button would otherwise lay the whole canvas out again each frame).
        if (rect is null || HasController(rect) || rect.parent is { } parent && HasController(parent) && !IgnoresLayout(rect)) dirty = true;
    }

    private static bool IgnoresLayout(Transform t)
    {
        foreach (var c in t.gameObject.componentList)
            if (c is ILayoutIgnorer { ignoreLayout: true } && c is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>Marks the whole layout dirty (a canvas appeared).</summary>
    internal static void MarkAll()
    {
        if (!rebuilding) dirty = true;
    }

    private static bool HasController(Transform t)
    {
        foreach (var c in t.gameObject.componentList)
            if (c is ILayoutController && c is not Behaviour { isActiveAndEnabled: false }) return true;
        return false;
    }

    /// <summary>Runs the layout pass over <paramref name="layoutRoot"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        if (layoutRoot is null) throw new ArgumentNullException(nameof(layoutRoot), "LayoutRebuilder.ForceRebuildLayoutImmediate: the root is null");
        Rebuild(layoutRoot);
    }

    internal static void RebuildIfDirty(List<Canvas> roots)
    {
        if (!dirty) return;
        dirty = false;
        foreach (var c in roots) Rebuild(c.rectTransform);
    }

    internal static void Reset() => dirty = true;

    private static void Rebuild(RectTransform root)
    {
        bool was = rebuilding;
        rebuilding = true;
        try
        {
            Calculate(root, horizontal: true);
            Control(root, horizontal: true);
            Calculate(root, horizontal: false);
            Control(root, horizontal: false);
        }
        finally
        {
            rebuilding = was;
        }
    }

    private static void Calculate(Transform t, bool horizontal)
    {
        if (!t.gameObject.activeInHierarchy) return;
        foreach (var child in t.childList) Calculate(child, horizontal);
        foreach (var c in t.gameObject.componentList)
        {
            if (c is not ILayoutElement || c is Behaviour { isActiveAndEnabled: false }) continue;
            if (horizontal) Guard.Call(c, static x => ((ILayoutElement)x).CalculateLayoutInputHorizontal());
            else Guard.Call(c, static x => ((ILayoutElement)x).CalculateLayoutInputVertical());
        }
    }

    private static void Control(Transform t, bool horizontal)
    {
        if (!t.gameObject.activeInHierarchy) return;
        // Self controllers first: a group lays its children out in the size its fitter just set.
        for (int pass = 0; pass < 2; pass++)
            foreach (var c in t.gameObject.componentList)
            {
                if (c is not ILayoutController || c is Behaviour { isActiveAndEnabled: false }) continue;
                if ((pass == 0) != (c is ILayoutSelfController)) continue;
                if (horizontal) Guard.Call(c, static x => ((ILayoutController)x).SetLayoutHorizontal());
                else Guard.Call(c, static x => ((ILayoutController)x).SetLayoutVertical());
            }
        for (int i = 0; i < t.childList.Count; i++) Control(t.childList[i], horizontal);
    }
}
