namespace Velkin.Engine.UI;

/// <summary>Where rect and property changes land: graphics to re-fill and layouts to rebuild.</summary>
internal static class UIChanges
{
    public static void RectChanged(RectTransform rt)
    {
        if (rt.isDestroyed) return;
        var go = rt.gameObject;
        foreach (var c in go.componentList)
        {
            if (c is Graphic g) g.SetVerticesDirty();
            if (c is UIBehaviour b && b.isActiveAndEnabled) Guard.Call(b, static x => x.OnRectTransformDimensionsChange());
        }
        LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
