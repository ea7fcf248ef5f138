namespace Velkin.Game.UI;

/// <summary>The children that take part in layout: active, and without a layout element that ignores layout.</summary>
internal static class LayoutChildren
{
    public static List<RectTransform> Of(Transform parent)
    {
        var list = new List<RectTransform>();
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.gameObject.activeSelf || child is not RectTransform rt) continue;
            var element = child.gameObject.GetComponent<LayoutElement>();
            if (element is not null && element.ignoreLayout) continue;
            list.Add(rt);
        }
        return list;
    }
}
