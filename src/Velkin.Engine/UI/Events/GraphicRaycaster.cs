/*
 * Turns a pointer position into hits on a root canvas. Raycast projects the position onto the
 * canvas plane once, has CanvasWalk refill the reused item list, then walks that list from the end
 * and appends a result for each graphic that passes the flag, clip, padded rectangle, facing and
 * own Raycast tests. It only appends, so hits already in the caller's list stay there.
 */
namespace Velkin.Engine.UI.Events;

/// <summary>Makes the canvas on its object answer pointer raycasts with its graphics, front to back.</summary>
public class GraphicRaycaster : BaseRaycaster
{
    [NotCloned] private readonly List<DrawItem> items = new();

    public bool ignoreReversedGraphics { get; set; } = true;

    private Canvas? ownCanvas => GetComponent<Canvas>();

    public override Camera? eventCamera => ownCanvas?.eventCamera;

    /// <summary>
    /// Only a canvas whose root is in overlay mode reports its render order; otherwise int.MinValue
    /// ranks it lowest.
    /// </summary>
    public override int sortOrderPriority => ownCanvas is { } c && c.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay ? c.renderOrder : int.MinValue;

    public override int renderOrderPriority => sortOrderPriority;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var canvas = ownCanvas;
        if (canvas is null || !canvas.isActiveAndEnabled || !canvas.isRootCanvas) return;
        var cam = canvas.eventCamera;
        var root = canvas.rectTransform;
        var pos = eventData.position;
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(root, pos, cam, out var world)) return;
        var rootLocal3 = root.InverseTransformPoint(world);
        var rootLocal = new Vector2(rootLocal3.X, rootLocal3.Y);

        CanvasWalk.Collect(canvas, items);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var g = item.graphic;
            if (!g.raycastTarget || !item.blocksRaycasts || !g.isActiveAndEnabled) continue;
            // The clip is tested in the root canvas's space, while the rectangle below is tested
            // in the graphic's own space.
            if (item.clip is { } clip && !Contains(clip, rootLocal)) continue;
            var rt = g.rectTransform;
            var local3 = rt.InverseTransformPoint(world);
            var r = rt.rect;
            var p = g.raycastPadding;
            if (!Contains(Rect.MinMaxRect(r.xMin + p.X, r.yMin + p.Y, r.xMax - p.Z, r.yMax - p.W), new Vector2(local3.X, local3.Y))) continue;
            // A negative dot product means the graphic is turned more than 90 degrees from the
            // camera's forward.
            if (ignoreReversedGraphics && cam is not null && Vector3.Dot(cam.transform.forward, rt.rotation * Vector3.UnitZ) < 0f) continue;
            if (!g.Raycast(pos, cam)) continue;
            // Hits from one call share this distance, so index and depth tell them apart.
            float distance = cam is not null ? Vector3.Distance(cam.transform.position, world) : 0f;
            resultAppendList.Add(new RaycastResult
            {
                gameObject = g.gameObject,
                module = this,
                distance = distance,
                index = resultAppendList.Count,
                depth = item.graphic.depth,
                sortingOrder = item.sortingOrder,
                screenPosition = pos,
                worldPosition = world,
                worldNormal = rt.rotation * -Vector3.UnitZ,
            });
        }
    }

    private static bool Contains(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
}
