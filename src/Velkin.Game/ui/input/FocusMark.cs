using Velkin.Game.Base;

namespace Velkin.Game.UI;

/// <summary>
/// Rings the selected control while a controller or the keyboard drives the interface: a bright gold frame with a
/// dark edge just outside the control, so the focus reads on the dark buttons and on the snow alike. A tint alone
/// changes a dark button by a few per cent. Lives on a child of the application object, so it outlasts scenes as
/// <see cref="Gamepad"/> does while the application object keeps its own set of components, and follows the selection
/// on every screen and scene.
/// </summary>
public class FocusMark : Behaviour
{
    public const string MarkName = "FocusMark";

    /// <summary>How far the frame stands outside the control, and its widths, in canvas units.</summary>
    public const float Gap = 7f;
    public const float GoldWidth = 6f;
    public const float EdgeWidth = 3f;

    public static readonly Color Gold = new(1f, 0.84f, 0.12f, 1f);
    public static readonly Color Edge = new(0.05f, 0.04f, 0.02f, 0.85f);

    public static FocusMark? instance;

    private GameObject? mark;
    private UIRoundedRect? gold, edge;

    /// <summary>The control the frame rings now, or null when none shows.</summary>
    public GameObject? marked { get; private set; }

    public static void Create()
    {
        if (instance is not null && instance) return;
        if (Gamepad.instance is not { } pad || !pad) return;
        var holder = new GameObject("Focus");
        holder.transform.SetParent(pad.transform, false);
        instance = holder.AddComponent<FocusMark>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void LateUpdate()
    {
        var selected = Gamepad.UsingGamepad() ? Gamepad.GetCurrentlySelected() : null;
        if (selected is not null && (!selected || !selected.activeInHierarchy || selected.GetComponent<Selectable>() is not { } s
            || !s.IsInteractable() || selected.transform is not RectTransform)) selected = null;
        var canvas = selected?.GetComponentInParent<Canvas>();
        if (selected is null || canvas is null || !canvas)
        {
            if (mark is not null && mark && mark.activeSelf) mark.SetActive(false);
            marked = null;
            return;
        }
        Ring((RectTransform)selected.transform, canvas);
    }

    /// <summary>
    /// Places the frame over <paramref name="target"/> as the last child of the canvas it draws in, so the frame
    /// draws over it and its neighbours without joining the control's own children. Placed every frame: a control
    /// may move or pulse.
    /// </summary>
    private void Ring(RectTransform target, Canvas canvas)
    {
        if (mark is null || !mark) Build();
        var t = (RectTransform)mark!.transform;
        var parent = (RectTransform)canvas.transform;
        if (!ReferenceEquals(t.parent, parent)) t.SetParent(parent, false);
        if (t.GetSiblingIndex() != parent.childCount - 1) t.SetAsLastSibling();
        // The control's centre as it stands at its own scale of one, so a breathing control leaves the frame in place.
        var restCentre = target.localPosition + new Vector3(target.rect.center, 0f);
        var world = target.parent is { } owner ? owner.TransformPoint(restCentre) : restCentre;
        var c = parent.InverseTransformPoint(world);
        var centre = new Vector2(c.X, c.Y);
        // The frame's size follows the control's rectangle as its parents scale it, and the control's own scale
        // (a button that breathes) scales the frame: resizing it each frame would fill its meshes again each frame.
        var rest = target.parent is { } holder ? Ratio(holder.lossyScale, parent.lossyScale) : Vector2.One;
        var size = target.rect.size * rest;
        float grow = 2f * (Gap + EdgeWidth);
        t.anchorMin = t.anchorMax = new Vector2(0.5f, 0.5f);
        t.pivot = new Vector2(0.5f, 0.5f);
        t.sizeDelta = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) + new Vector2(grow, grow);
        // A control that scales about its centre stays put but for rounding: moving the frame by that much would
        // lay it out and fill its meshes again each frame.
        var at = centre - parent.rect.center;
        if (Vector2.DistanceSquared(t.anchoredPosition, at) > 1e-4f) t.anchoredPosition = at;
        var own = target.localScale;
        t.localScale = new Vector3(MathF.Abs(own.X), MathF.Abs(own.Y), 1f);
        t.localRotation = Quaternion.Identity;
        if (!ReferenceEquals(target.gameObject, marked))
        {
            // The frame follows the control's own corners, grown by the gap.
            float scale = target.lossyScale.X is > 0f and var sx && parent.lossyScale.X > 0f ? sx / parent.lossyScale.X : 1f;
            float r = target.GetComponent<UIRoundedRect>() is { } shape ? shape.cornerRadii.Max() * scale : 10f;
            edge!.cornerRadii = [r + Gap + EdgeWidth, r + Gap + EdgeWidth, r + Gap + EdgeWidth, r + Gap + EdgeWidth];
            gold!.cornerRadii = [r + Gap, r + Gap, r + Gap, r + Gap];
            marked = target.gameObject;
        }
        if (!mark.activeSelf) mark.SetActive(true);
    }

    private static Vector2 Ratio(Vector3 a, Vector3 b) => new(b.X != 0f ? a.X / b.X : 1f, b.Y != 0f ? a.Y / b.Y : 1f);

    private void Build()
    {
        mark = new GameObject(MarkName);
        mark.AddComponent<RectTransform>();
        mark.AddComponent<LayoutElement>().ignoreLayout = true;
        edge = Border(mark, EdgeWidth + GoldWidth + 1f, Edge);
        var inner = new GameObject("Gold");
        var rt = inner.AddComponent<RectTransform>();
        rt.SetParent(mark.transform, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(EdgeWidth, EdgeWidth);
        rt.offsetMax = new Vector2(-EdgeWidth, -EdgeWidth);
        gold = Border(inner, GoldWidth, Gold);
    }

    private static UIRoundedRect Border(GameObject go, float width, Color color)
    {
        var shape = go.AddComponent<UIRoundedRect>();
        shape.shapeFillMode = UIRoundedRect.ShapeFillMode.Border;
        shape.borderSize = width;
        shape.color = color;
        shape.raycastTarget = false;
        return shape;
    }

    static FocusMark() => ProcessState.Register(typeof(FocusMark), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
