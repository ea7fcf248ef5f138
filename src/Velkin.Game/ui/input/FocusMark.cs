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

    private readonly Vector3[] corners = new Vector3[4];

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
        target.GetWorldCorners(corners);
        var min = parent.InverseTransformPoint(corners[0]);
        var max = parent.InverseTransformPoint(corners[2]);
        var size = new Vector2(MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
        var centre = new Vector2((min.X + max.X) / 2f, (min.Y + max.Y) / 2f);
        float grow = 2f * (Gap + EdgeWidth);
        t.anchorMin = t.anchorMax = new Vector2(0.5f, 0.5f);
        t.pivot = new Vector2(0.5f, 0.5f);
        t.sizeDelta = size + new Vector2(grow, grow);
        t.anchoredPosition = centre - parent.rect.center;
        t.localScale = Vector3.One;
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
