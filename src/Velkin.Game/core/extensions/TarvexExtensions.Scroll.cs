/*
 * Scrolls a scroll view so that a world point or an element comes towards the middle of its
 * viewport. CenterOnElement passes the element's position to CenterOn, which writes the target
 * worked out by GetContentScrollPositionTarget straight to the content's local position. A scroll
 * view without content is left as it is.
 */
namespace Velkin.Game.Core;

public static partial class TarvexExtensions
{
    /// <summary>The content's local position that brings a world point towards the middle of the viewport.</summary>
    public static Vector2 GetContentScrollPositionTarget(this ScrollRect scrollRect, Vector2 position)
    {
        if (scrollRect.content is not { } content) return Vector2.Zero;
        Vector3 p = content.InverseTransformPoint(new Vector3(position.X, position.Y, 0f));
        RectTransform viewport = scrollRect.viewport ?? (RectTransform)scrollRect.transform;
        Rect v = viewport.rect, c = content.rect;
        // Half the overhang limits the travel either way: content 1000 wide in a viewport 400 wide
        // gives 300, so a p.X of 450 clamps to -300 before the viewport offset is added. An axis
        // that does not scroll keeps its current position.
        float halfX = scrollRect.horizontal ? (c.width - v.width) * 0.5f : 0f;
        float halfY = scrollRect.vertical ? (c.height - v.height) * 0.5f : 0f;
        Vector3 current = content.localPosition;
        float x = scrollRect.horizontal ? Mathf.Clamp(-p.X, -halfX, halfX) + v.x * 0.5f : current.X;
        float y = scrollRect.vertical ? Mathf.Clamp(-p.Y, -halfY, halfY) + v.y * 0.5f : current.Y;
        return new Vector2(x, y);
    }

    public static void CenterOn(this ScrollRect scrollRect, Vector2 position)
    {
        if (scrollRect.content is not { } content) return;
        Vector2 target = scrollRect.GetContentScrollPositionTarget(position);
        content.localPosition = new Vector3(target.X, target.Y, 0f);
    }

    /// <summary>Centres on the element only when this is the scroll view it sits in.</summary>
    public static void CenterOnElement(this ScrollRect scrollRect, Transform element)
    {
        // The nearest scroll view above decides, so an element inside a nested one does not move
        // the outer one.
        if (!ReferenceEquals(element.GetComponentInParent<ScrollRect>(), scrollRect)) return;
        Vector3 at = element.position;
        scrollRect.CenterOn(new Vector2(at.X, at.Y));
    }
}
