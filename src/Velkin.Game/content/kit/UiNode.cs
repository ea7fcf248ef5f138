namespace Velkin.Game.Content.Kit;

/// <summary>
/// One node of an interface tree, written as nested initialisers so a screen reads top to bottom as the
/// tree it builds:
/// <code>
/// new UiNode(ContentPaths.Popup.Dialog)
/// {
///     anchor = UiAnchor.Center, size = new(620f, 320f), color = UiPalette.Panel, layout = UiLayout.Column(16f, 24),
///     children = { new UiNode("Title") { text = new("Quit?", 40, UiPalette.Text) }, ... },
/// }.Build(canvas.transform);
/// </code>
/// Give nodes that code looks up the names from <see cref="Base.ContentPaths"/>.
/// </summary>
public sealed class UiNode
{
    public UiNode(string name) => this.name = name;

    public string name { get; }
    public UiAnchor anchor { get; init; } = UiAnchor.stretch;
    /// <summary>Position from the anchor.</summary>
    public Vector2 offset { get; init; }
    /// <summary>Size; for a stretched axis, what is added to the parent's extent (negative: an inset).</summary>
    public Vector2 size { get; init; }
    /// <summary>Draws an image of this colour (of <see cref="sprite"/> when given).</summary>
    public UiColour? color { get; init; }
    public Sprite? sprite { get; init; }
    public UiText? text { get; init; }
    public UiLayout? layout { get; init; }
    /// <summary>Size the parent's layout gives the node (zero: its own preference).</summary>
    public Vector2 preferred { get; init; }
    public UiNavigation navigation { get; init; }
    public bool active { get; init; } = true;
    /// <summary>Adds the node's own components (a button, a dialog) after its look and before its children.</summary>
    public Action<GameObject>? setup { get; init; }
    /// <summary>Adds what needs the node's children in place (a scroll view's content), after they are built.</summary>
    public Action<GameObject>? finish { get; init; }
    public List<UiNode> children { get; } = new();

    public GameObject Build(Transform? parent)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor.min;
        rt.anchorMax = anchor.max;
        rt.pivot = anchor.pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        if (color is not null || sprite is not null)
        {
            var image = go.AddComponent<Image>();
            image.sprite = sprite;
            (color ?? Color.white).Paint(image);
        }
        if (text is { } t)
        {
            var label = go.AddComponent<Text>();
            label.text = t.text;
            label.fontSize = t.size;
            t.color.Paint(label);
            label.alignment = t.alignment;
            label.raycastTarget = false;
        }
        layout?.AddTo(go);
        if (preferred != Vector2.Zero)
        {
            var element = go.AddComponent<LayoutElement>();
            if (preferred.X > 0f) element.preferredWidth = preferred.X;
            if (preferred.Y > 0f) element.preferredHeight = preferred.Y;
        }
        setup?.Invoke(go);
        foreach (var child in children) child.Build(go.transform);
        finish?.Invoke(go);
        if (navigation != UiNavigation.Automatic) Link(go.transform, navigation);
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>Explicit links between the selectables on the direct children, in order, wrapping.</summary>
    private static void Link(Transform node, UiNavigation along)
    {
        var items = new List<Selectable>();
        for (int i = 0; i < node.childCount; i++)
            if (node.GetChild(i).GetComponent<Selectable>() is { } s) items.Add(s);
        for (int i = 0; i < items.Count; i++)
        {
            var previous = items[(i + items.Count - 1) % items.Count];
            var next = items[(i + 1) % items.Count];
            var nav = new Navigation { mode = Navigation.Mode.Explicit };
            if (along == UiNavigation.Row) { nav.selectOnLeft = previous; nav.selectOnRight = next; }
            else { nav.selectOnUp = previous; nav.selectOnDown = next; }
            items[i].navigation = nav;
        }
    }
}
