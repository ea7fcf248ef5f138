namespace Velkin.Engine.UI;

/// <summary>Clips its subtree to its rectangle, for drawing and for pointer hits.</summary>
public class RectMask2D : UIBehaviour
{
    public Vector4 padding { get; set; }

    internal Rect ClipRectIn(Matrix4x4 worldToRoot)
    {
        var r = rectTransform.rect;
        var p = padding;
        r = Rect.MinMaxRect(r.xMin + p.X, r.yMin + p.Y, r.xMax - p.Z, r.yMax - p.W);
        return CanvasWalk.Bounds(r, rectTransform.localToWorldMatrix * worldToRoot);
    }
}
