/*
 * Builds a rounded rectangle from four corner fans and up to five straight strips. OnPopulateMesh
 * computes the points of a piece in the shared pos array, directly for corners and through Strip
 * for the rest, and AddQuad turns them into vertices, so pos must be complete before AddQuad runs.
 * Corner points start from the local corners, while strips are measured from the bottom-left and
 * shifted by the pivot. Radii are clamped only through ValidateCorner; the mesh code uses them as
 * stored.
 */
namespace Velkin.Game.UI;

/// <summary>A rectangle with four independently rounded corners, filled or as a border of fixed width.</summary>
public class UIRoundedRect : MaskableGraphic
{
    public enum ShapeFillMode { Simple = 0, Border = 1 }

    private float[] _r = new float[4];
    private int _cornerResolution = 8;
    private ShapeFillMode _shapeFillMode = ShapeFillMode.Simple;
    private float _borderSize = 0.5f;
    private Texture? _texture;
    private readonly UIVertex[] uiVerts = new UIVertex[4];
    private readonly Vector2[] pos = new Vector2[4];
    // Refilled on every mesh fill: a pulsing control's frame is filled again each frame.
    private readonly Vector3[] localCorners = new Vector3[4];

    /// <summary>Radii bottom-left, top-left, top-right, bottom-right; setting clamps each changed one to half the smaller side.</summary>
    public float[] cornerRadii
    {
        get => _r;
        set
        {
            // Null is ignored. A shorter array changes only the leading corners, and entries past
            // the fourth are not read.
            if (value is null) return;
            for (int i = 0; i < value.Length && i < 4; i++)
            {
                // An unchanged radius is skipped and so not clamped again, even if the rectangle
                // has shrunk since it was stored.
                if (_r[i] == value[i]) continue;
                _r[i] = value[i];
                ValidateCorner(i);
            }
            SetVerticesDirty();
        }
    }

    public int cornerResolution { get => _cornerResolution; set { if (_cornerResolution != value) { _cornerResolution = value; SetVerticesDirty(); } } }

    public ShapeFillMode shapeFillMode { get => _shapeFillMode; set { if (_shapeFillMode != value) { _shapeFillMode = value; SetVerticesDirty(); } } }

    /// <summary>Border width in canvas units.</summary>
    public float borderSize { get => _borderSize; set { if (_borderSize != value) { _borderSize = value; SetVerticesDirty(); } } }

    public Texture? texture { get => _texture; set { if (!ReferenceEquals(_texture, value)) { _texture = value; SetMaterialDirty(); } } }

    public override Texture mainTexture => _texture is { } t && t ? t : Texture2D.whiteTexture;

    /// <summary>Radii as stored in the scene data, unclamped.</summary>
    internal void SetRadiiUnclamped(float bottomLeft, float topLeft, float topRight, float bottomRight)
    {
        // Installs a new array, so one obtained earlier from cornerRadii no longer belongs to this
        // shape.
        _r = [bottomLeft, topLeft, topRight, bottomRight];
        SetVerticesDirty();
    }

    /// <summary>
    /// Limits one radius against the rectangle's present size: at 100 by 40 the cap is 20. It does
    /// not mark the mesh dirty; the cornerRadii setter does that after its loop.
    /// </summary>
    public void ValidateCorner(int changedIndex)
    {
        var r = rectTransform.rect;
        // The inner Max keeps the upper bound from going negative, which would make Math.Clamp
        // throw.
        _r[changedIndex] = Math.Clamp(_r[changedIndex], 0f, MathF.Max(0f, MathF.Min(r.width, r.height) * 0.5f));
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rect = rectTransform.rect;
        float w = rect.width, h = rect.height, b = _borderSize;
        var pivot = rectTransform.pivot;
        int n = Math.Max(_cornerResolution, 1);
        bool border = _shapeFillMode == ShapeFillMode.Border;
        float r0 = _r[0], r1 = _r[1], r2 = _r[2], r3 = _r[3];
        var corners = localCorners;
        // The corners come in the same order as the radii, so one index serves both.
        rectTransform.GetLocalCorners(corners);
        for (int corner = 0; corner < 4; corner++)
        {
            float r = _r[corner];
            var point = new Vector2(corners[corner].X, corners[corner].Y);
            // Outward by the corner's place (bottom-left, top-left, top-right, bottom-right), not by the sign of its
            // position, which only matches with the pivot at the centre.
            var s = new Vector2(corner < 2 ? -1f : 1f, corner is 1 or 2 ? 1f : -1f);
            // The arc's centre lies inward from the corner by r on both axes: corner (-50, -20)
            // with radius 8 gives (-42, -12).
            var centre = point - new Vector2(s.X * r, s.Y * r);
            for (int k = 1; k <= n; k++)
            {
                // Splits the quarter turn into n equal angles, 11.25 degrees each at the default
                // resolution of 8.
                float a0 = (k - 1) * MathF.PI * 0.5f / n, a1 = k * MathF.PI * 0.5f / n;
                pos[0] = centre + new Vector2(s.X * r * MathF.Cos(a0), s.Y * r * MathF.Sin(a0));
                pos[1] = centre + new Vector2(s.X * r * MathF.Cos(a1), s.Y * r * MathF.Sin(a1));
                // A border's inner arc shares the centre with radius r - b. When filled, points 2
                // and 3 both sit on the centre, so the quad collapses to a single wedge.
                pos[2] = border ? centre + new Vector2(s.X * (r - b) * MathF.Cos(a1), s.Y * (r - b) * MathF.Sin(a1)) : centre;
                pos[3] = border ? centre + new Vector2(s.X * (r - b) * MathF.Cos(a0), s.Y * (r - b) * MathF.Sin(a0)) : centre;
                AddQuad(vh, w, h, -0.5f);
            }
        }
        var origin = new Vector2(w * pivot.X, h * pivot.Y);
        // Left, top, right and bottom strips run between the arcs, as deep as the border or, when
        // filled, the corner radius. Filled at 100 by 40 with radii of 8, the left strip covers x
        // 0 to 8 and y 8 to 32.
        Strip(vh, origin, w, h, 0f, r0, border ? b : r0, h - r1);
        Strip(vh, origin, w, h, r1, border ? h - b : h - r1, w - r2, h);
        Strip(vh, origin, w, h, border ? w - b : w - r2, r3, w, h - r2);
        Strip(vh, origin, w, h, r0, 0f, w - r3, border ? b : r3);
        // The middle block is left out for a border, which keeps the inside open.
        if (!border) Strip(vh, origin, w, h, r0, r3, w - r2, h - r1);
    }

    private void Strip(VertexHelper vh, Vector2 origin, float w, float h, float x0, float y0, float x1, float y1)
    {
        // Goes round from the bottom-left through the bottom-right, the point order AddQuad's two
        // triangles rely on.
        pos[0] = new Vector2(x0, y0) - origin;
        pos[1] = new Vector2(x1, y0) - origin;
        pos[2] = new Vector2(x1, y1) - origin;
        pos[3] = new Vector2(x0, y1) - origin;
        AddQuad(vh, w, h, 0.5f);
    }

    // Corners and strips map UVs one unit apart (uvShift -0.5 versus +0.5); both agree on a repeating or white texture.
    private void AddQuad(VertexHelper vh, float w, float h, float uvShift)
    {
        Color32 c = color;
        for (int i = 0; i < 4; i++)
        {
            var v = UIVertex.simpleVert;
            v.position = new Vector3(pos[i], 0f);
            v.color = c;
            // With a centred pivot and a width of 100, a strip's x of -50 to 50 maps to u 0 to 1.
            // A zero width or height falls back to the shift alone, avoiding a division by zero.
            v.uv0 = new Vector4(w != 0f ? pos[i].X / w + uvShift : uvShift, h != 0f ? pos[i].Y / h + uvShift : uvShift, 0f, 0f);
            uiVerts[i] = v;
        }
        int b = vh.currentVertCount;
        for (int i = 0; i < 4; i++) vh.AddVert(uiVerts[i]);
        vh.AddTriangle(b, b + 2, b + 1);
        vh.AddTriangle(b, b + 3, b + 2);
    }
}
