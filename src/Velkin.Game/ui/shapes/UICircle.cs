/*
 * Draws a disc, ring or pie slice as a fan of segments centred on the local origin. The property
 * setters store a changed value and mark the graphic dirty, and OnPopulateMesh later rebuilds the
 * whole mesh from the fields. For one segment at a time it fills the shared scratch arrays pos and
 * uiVerts, then copies them into the VertexHelper, so their contents do not outlive a segment.
 */
namespace Velkin.Game.UI;

/// <summary>A disc, ring or pie segment around the rectangle's pivot, built from quads without a sprite.</summary>
public class UICircle : MaskableGraphic
{
    public enum ShapeFillMode { Simple = 0, Border = 1 }

    public enum TextureFillMode { Fill = 0, Segment = 1 }

    private int _resolution = 32;
    private float _fillAmount = 1f;
    private ShapeFillMode _shapeFillMode = ShapeFillMode.Simple;
    private float _borderSize = 0.5f;
    private TextureFillMode _textureFillMode = TextureFillMode.Fill;
    private Texture? _texture;
    private readonly UIVertex[] uiVerts = new UIVertex[4];
    private readonly Vector2[] uvs = new Vector2[4];
    private readonly Vector2[] pos = new Vector2[4];

    public int resolution { get => _resolution; set { if (_resolution != value) { _resolution = value; SetVerticesDirty(); } } }

    public float fillAmount { get => _fillAmount; set { if (_fillAmount != value) { _fillAmount = value; SetVerticesDirty(); } } }

    public ShapeFillMode shapeFillMode { get => _shapeFillMode; set { if (_shapeFillMode != value) { _shapeFillMode = value; SetVerticesDirty(); } } }

    /// <summary>Ring thickness as a fraction of the radius.</summary>
    public float borderSize { get => _borderSize; set { if (_borderSize != value) { _borderSize = value; SetVerticesDirty(); } } }

    /// <summary>
    /// Unlike the texture setter, this one also dirties the vertices, because the mode decides
    /// which UVs are baked into the mesh.
    /// </summary>
    public TextureFillMode textureFillMode { get => _textureFillMode; set { if (_textureFillMode != value) { _textureFillMode = value; SetMaterialDirty(); SetVerticesDirty(); } } }

    public Texture? texture { get => _texture; set { if (!ReferenceEquals(_texture, value)) { _texture = value; SetMaterialDirty(); } } }

    public override Texture mainTexture => _texture is { } t && t ? t : Texture2D.whiteTexture;

    protected override void Start()
    {
        base.Start();
        SetSegmentUvs();
    }

    private void SetSegmentUvs()
    {
        // Order matches pos: outer start, outer end, inner end, inner start. The outer edge gets v
        // = 1 and the inner edge or centre v = 0, so the texture repeats once per segment.
        uvs[0] = new Vector2(0f, 1f);
        uvs[1] = new Vector2(1f, 1f);
        uvs[2] = new Vector2(1f, 0f);
        uvs[3] = new Vector2(0f, 0f);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        // The segment UVs are constants; set them here too so a mesh built before Start is right.
        SetSegmentUvs();
        var size = rectTransform.rect;
        // At least one segment is kept so the division below never sees zero. A fill of 0.5 at
        // resolution 32 gives 16 segments of 11.25 degrees.
        int n = Math.Max((int)MathF.Floor(_fillAmount * _resolution), 1);
        // The shorter side sets the radius, so a 100 by 60 rectangle gives a radius of 30.
        float radius = MathF.Min(size.width, size.height) * 0.5f;
        float inner = radius * (1f - _borderSize);
        float step = _fillAmount * 360f / n * 0.017453292f;
        bool border = _shapeFillMode == ShapeFillMode.Border;
        Color32 c = color;
        for (int k = 1; k <= n; k++)
        {
            float a0 = (k - 1) * step, a1 = k * step;
            float c0 = MathF.Cos(a0), s0 = MathF.Sin(a0), c1 = MathF.Cos(a1), s1 = MathF.Sin(a1);
            pos[0] = new Vector2(radius * c0, radius * s0);
            pos[1] = new Vector2(radius * c1, radius * s1);
            pos[2] = border ? new Vector2(inner * c1, inner * s1) : Vector2.Zero;
            pos[3] = new Vector2(inner * c0, inner * s0);
            // A filled shape ends in the centre point and needs three vertices; a border needs the
            // fourth to close its quad.
            int count = border ? 4 : 3;
            for (int i = 0; i < count; i++)
            {
                var v = UIVertex.simpleVert;
                v.position = new Vector3(pos[i], 0f);
                v.color = c;
                // Fill stretches one texture over the full circle: x from -radius to radius
                // becomes u from 0 to 1. A zero radius takes the middle of the texture instead of
                // dividing by zero.
                var uv = _textureFillMode == TextureFillMode.Fill && radius > 0f
                    ? new Vector2((pos[i].X / radius + 1f) * 0.5f, (pos[i].Y / radius + 1f) * 0.5f)
                    : _textureFillMode == TextureFillMode.Fill ? new Vector2(0.5f, 0.5f) : uvs[i];
                v.uv0 = new Vector4(uv, 0f, 0f);
                uiVerts[i] = v;
            }
            // Read before adding vertices, since the triangle indices count from the segment's
            // first vertex.
            int b = vh.currentVertCount;
            for (int i = 0; i < 3; i++) vh.AddVert(uiVerts[i]);
            vh.AddTriangle(b, b + 2, b + 1);
            if (!border) continue;
            vh.AddVert(uiVerts[3]);
            vh.AddTriangle(b, b + 3, b + 2);
        }
    }
}
