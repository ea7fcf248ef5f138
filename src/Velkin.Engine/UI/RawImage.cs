/*
 * Draws one textured quad filling the rectangle, tinted with the graphic's color. Setting the
 * texture or UV rectangle marks the vertices dirty, and OnPopulateMesh then builds the quad from
 * the current values.
 */
namespace Velkin.Engine.UI;

/// <summary>Draws a texture (a render target, a downloaded picture) over the rectangle with a UV rectangle.</summary>
public class RawImage : MaskableGraphic
{
    private Texture? textureValue;
    private Rect uv = new(0f, 0f, 1f, 1f);

    public Texture? texture { get => textureValue; set { textureValue = value; SetVerticesDirty(); } }

    public Rect uvRect { get => uv; set { uv = value; SetVerticesDirty(); } }

    public override Texture mainTexture => textureValue is { } t && t ? t : Texture2D.whiteTexture;

    public void SetNativeSize()
    {
        if (textureValue is not { } t || !t) return;
        // With the anchors together the parent's size adds nothing, so sizeDelta alone is the
        // size. A texture 256 wide with a UV width of 0.5 gives 128.
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(t.width * uv.width, t.height * uv.height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        Color32 c = color;
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0f), c, new Vector2(uv.xMin, uv.yMin));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0f), c, new Vector2(uv.xMin, uv.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0f), c, new Vector2(uv.xMax, uv.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0f), c, new Vector2(uv.xMax, uv.yMin));
        // Both triangles share the diagonal from vertex 0 (bottom-left) to vertex 2 (top-right).
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
