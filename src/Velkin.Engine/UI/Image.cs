/*
 * Builds the mesh for a sprite and reports its preferred size to layout. Property setters only
 * store values and mark the graphic dirty; the mesh is made later in OnPopulateMesh, which picks a
 * plain quad, Sliced or Filled by type. Filled trims one quad for straight fills and hands the
 * rest to RadialFill, which builds a fan with EdgePoint and UvAt. Drawing and sizing read
 * overrideSprite, which falls back to sprite when no override is set.
 */
namespace Velkin.Engine.UI;

/// <summary>
/// Draws a sprite: stretched (simple), with fixed corners (sliced; tiled draws as sliced), or
/// partly (filled, horizontally, vertically or radially). Without a sprite it is a plain rectangle.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Tiled, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    public enum OriginHorizontal { Left, Right }

    public enum OriginVertical { Bottom, Top }

    public enum Origin360 { Bottom, Right, Top, Left }

    private Sprite? spriteValue, overrideValue;
    private Type typeValue;
    private bool preserve, fillCentreValue = true, clockwise = true;
    private FillMethod method = FillMethod.Radial360;
    private float amount = 1f;
    /// <summary>
    /// What the number means depends on the fill method: 1 is right for a horizontal fill, top for
    /// a vertical one, and a corner or side for radial fills.
    /// </summary>
    private int origin;
    private float ppuMultiplier = 1f;

    public Sprite? sprite { get => spriteValue; set { if (!ReferenceEquals(spriteValue, value)) { spriteValue = value; SetAllDirty(); } } }

    public Sprite? overrideSprite { get => overrideValue ?? spriteValue; set { overrideValue = value; SetAllDirty(); } }

    public Type type { get => typeValue; set { typeValue = value; SetVerticesDirty(); } }

    public bool preserveAspect { get => preserve; set { preserve = value; SetVerticesDirty(); } }

    public bool fillCenter { get => fillCentreValue; set { fillCentreValue = value; SetVerticesDirty(); } }

    public FillMethod fillMethod { get => method; set { method = value; SetVerticesDirty(); } }

    /// <summary>
    /// Compared after clamping, so setting 1.5 on a full image does not rebuild the mesh.
    /// </summary>
    public float fillAmount { get => amount; set { float v = Mathf.Clamp01(value); if (v != amount) { amount = v; SetVerticesDirty(); } } }

    public bool fillClockwise { get => clockwise; set { clockwise = value; SetVerticesDirty(); } }

    public int fillOrigin { get => origin; set { origin = value; SetVerticesDirty(); } }

    /// <summary>
    /// The floor of 0.01 keeps Sliced from dividing by zero. Higher values make the borders
    /// thinner.
    /// </summary>
    public float pixelsPerUnitMultiplier { get => ppuMultiplier; set { ppuMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); } }

    public bool hasBorder => overrideSprite is { } s && s.border.LengthSquared() > 0f;

    /// <summary>
    /// A ratio of sprite to canvas density, not the sprite's own value. A sprite at 200 on a canvas
    /// at 100 gives 2, so 64 pixels measure 32 units. Either side counts as 100 when it is missing.
    /// </summary>
    public float pixelsPerUnit
    {
        get
        {
            float spritePpu = overrideSprite?.pixelsPerUnit ?? 100f;
            float reference = canvas?.referencePixelsPerUnit ?? 100f;
            return spritePpu / reference;
        }
    }

    public override Texture mainTexture => overrideSprite is { } s && s.texture ? s.texture : Texture2D.whiteTexture;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (overrideSprite is not { } s) return;
        float ppu = pixelsPerUnit;
        // The anchors are brought together first so that sizeDelta alone sets the size, with no
        // share from the parent's size.
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
        SetAllDirty();
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0f;
    /// <summary>
    /// Sliced and tiled images ask only for room for their borders, since the middle can stretch.
    /// Borders of 10 and 10 at a ratio of 2 give 10.
    /// </summary>
    public virtual float preferredWidth => overrideSprite is { } s ? (typeValue is Type.Sliced or Type.Tiled ? (s.border.X + s.border.Z) : s.rect.width) / pixelsPerUnit : 0f;
    public virtual float flexibleWidth => -1f;
    public virtual float minHeight => 0f;
    public virtual float preferredHeight => overrideSprite is { } s ? (typeValue is Type.Sliced or Type.Tiled ? (s.border.Y + s.border.W) : s.rect.height) / pixelsPerUnit : 0f;
    public virtual float flexibleHeight => -1f;
    public virtual int layoutPriority => 0;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var s = overrideSprite;
        if (s is null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        var r = DrawRect(s);
        var uv = s.outerUV;
        // Simple and filled images draw in this padded area. Sliced gets the whole rectangle
        // instead, because it applies the padding itself.
        var drawn = s.PaddedArea(r);
        Color32 c = color;
        switch (typeValue)
        {
            case Type.Sliced:
            case Type.Tiled:
                // Without a border there is nothing to slice, so the image falls through to the
                // single stretched quad.
                if (hasBorder) { Sliced(vh, r, s, c); return; }
                break;
            case Type.Filled:
                Filled(vh, drawn, uv, c);
                return;
        }
        Quad(vh, new Vector2(drawn.xMin, drawn.yMin), new Vector2(drawn.xMax, drawn.yMax), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), c);
    }

    // The rectangle shrunk to the sprite's aspect, around the pivot, when preserving it.
    private Rect DrawRect(Sprite s)
    {
        var r = GetPixelAdjustedRect();
        // Sliced and tiled images ignore preserveAspect, and the size checks keep the ratios below
        // from dividing by zero.
        if (!preserve || typeValue is Type.Sliced or Type.Tiled || s.rect.width <= 0f || s.rect.height <= 0f || r.width <= 0f || r.height <= 0f) return r;
        float spriteRatio = s.rect.width / s.rect.height, rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        // A sprite wider than the rectangle keeps the width and loses height. A 2:1 sprite in a
        // 100 by 100 rectangle gets a height of 50, and a pivot Y of 0.5 moves it up by 25.
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        float w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }

    private static void Quad(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        // Indices start from the current vertex count, so Sliced can add several quads to one
        // mesh.
        int i = vh.currentVertCount;
        vh.AddVert(new Vector3(min.X, min.Y, 0f), c, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(min.X, max.Y, 0f), c, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, max.Y, 0f), c, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, min.Y, 0f), c, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>Nine quads: corners keep their size, edges stretch one way, the centre both (borders shrink when the rectangle is too small).</summary>
    private void Sliced(VertexHelper vh, Rect r, Sprite s, Color32 c)
    {
        var outer = s.outerUV;
        var inner = s.innerUV;
        var border = s.border / (pixelsPerUnit * ppuMultiplier);
        var pad = s.padding / (pixelsPerUnit * ppuMultiplier);
        // Shrinks both borders equally when they do not fit. Borders of 30 and 30 in a width of 40
        // scale by 2/3 to 20 each, leaving no middle column.
        float sx = border.X + border.Z > r.width && border.X + border.Z > 0f ? r.width / (border.X + border.Z) : 1f;
        float sy = border.Y + border.W > r.height && border.Y + border.W > 0f ? r.height / (border.Y + border.W) : 1f;
        // Borders run from the rectangle's edges; the padding inside them is left undrawn.
        float[] xs = { r.xMin + pad.X * sx, r.xMin + border.X * sx, r.xMax - border.Z * sx, r.xMax - pad.Z * sx };
        float[] ys = { r.yMin + pad.Y * sy, r.yMin + border.Y * sy, r.yMax - border.W * sy, r.yMax - pad.W * sy };
        // These texture cuts pair with the position cuts by index, so entries 1 and 2 bound the
        // stretched middle.
        float[] us = { outer.X, inner.X, inner.Z, outer.Z };
        float[] vs = { outer.Y, inner.Y, inner.W, outer.W };
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (!fillCentreValue && x == 1 && y == 1) continue;
                // Skips cells with no area, such as the middle when the borders meet.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                Quad(vh, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), c);
            }
    }

    private void Filled(VertexHelper vh, Rect r, Vector4 uv, Color32 c)
    {
        // An amount of zero leaves the mesh empty, so nothing is drawn.
        if (amount <= 0f) return;
        if (method is FillMethod.Horizontal or FillMethod.Vertical)
        {
            float x0 = r.xMin, x1 = r.xMax, y0 = r.yMin, y1 = r.yMax;
            float u0 = uv.X, u1 = uv.Z, v0 = uv.Y, v1 = uv.W;
            if (method == FillMethod.Horizontal)
            {
                // Position and texture are trimmed by the same share, so the sprite is cut off,
                // not squeezed. At 0.25 of a width of 200, origin 1 keeps the right 50 units and
                // the right quarter of the texture.
                float w = r.width * amount, du = (u1 - u0) * amount;
                if (origin == 1) { x0 = x1 - w; u0 = u1 - du; } else { x1 = x0 + w; u1 = u0 + du; }
            }
            else
            {
                float h = r.height * amount, dv = (v1 - v0) * amount;
                if (origin == 1) { y0 = y1 - h; v0 = v1 - dv; } else { y1 = y0 + h; v1 = v0 + dv; }
            }
            Quad(vh, new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(u0, v0), new Vector2(u1, v1), c);
            return;
        }
        RadialFill(vh, r, uv, c);
    }

    /// <summary>A fan from the fill centre, sweeping <see cref="fillAmount"/> of the full angle, clipped to the rectangle.</summary>
    private void RadialFill(VertexHelper vh, Rect r, Vector4 uv, Color32 c)
    {
        float sweep = method switch { FillMethod.Radial90 => 90f, FillMethod.Radial180 => 180f, _ => 360f };
        // Centre and starting angle (degrees, counter-clockwise from +x) per method and origin.
        Vector2 centre;
        float start;
        switch (method)
        {
            case FillMethod.Radial90:
            {
                // The mask wraps any integer into 0 to 3, so 5 becomes 1 and -1 becomes 3, and the
                // last arm of each switch stands for 3.
                int o = origin & 3; // bottom-left, top-left, top-right, bottom-right
                centre = o switch { 0 => new(r.xMin, r.yMin), 1 => new(r.xMin, r.yMax), 2 => new(r.xMax, r.yMax), _ => new(r.xMax, r.yMin) };
                // The start is chosen so the sweep stays inside the rectangle. From the
                // bottom-left corner, clockwise runs from 90 down to 0 and counter-clockwise from
                // 0 up to 90.
                start = clockwise ? o switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f } : o switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                break;
            }
            case FillMethod.Radial180:
            {
                int o = origin & 3; // bottom, left, top, right
                centre = o switch { 0 => new(r.center.X, r.yMin), 1 => new(r.xMin, r.center.Y), 2 => new(r.center.X, r.yMax), _ => new(r.xMax, r.center.Y) };
                start = clockwise ? o switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f } : o switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                break;
            }
            default:
                centre = r.center;
                start = (origin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                break;
        }
        float total = sweep * amount * (clockwise ? -1f : 1f);
        // Steps span at most 5 degrees, with at least two of them. A full-circle fill at 0.25
        // sweeps 90 degrees in 18 steps, which gives 19 edge points.
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(total) / 5f));
        int first = vh.currentVertCount;
        vh.AddVert(new Vector3(centre, 0f), c, UvAt(centre, r, uv));
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + total * i / steps) * Mathf.Deg2Rad;
            var p = EdgePoint(centre, new Vector2(MathF.Cos(a), MathF.Sin(a)), r);
            vh.AddVert(new Vector3(p, 0f), c, UvAt(p, r, uv));
            // The centre sits at first and edge point i at first + 1 + i, so this joins the centre
            // to the previous and current edge points. The first point has no partner yet.
            if (i > 0) vh.AddTriangle(first, first + i, first + i + 1);
        }
    }

    /// <summary>
    /// Maps a point to the texture by its relative place in the rectangle; a side of zero length
    /// uses the low texture edge.
    /// </summary>
    private static Vector2 UvAt(Vector2 p, Rect r, Vector4 uv) =>
        new(Mathf.Lerp(uv.X, uv.Z, r.width > 0f ? (p.X - r.xMin) / r.width : 0f), Mathf.Lerp(uv.Y, uv.W, r.height > 0f ? (p.Y - r.yMin) / r.height : 0f));

    // Where a ray from inside the rectangle leaves it.
    private static Vector2 EdgePoint(Vector2 from, Vector2 dir, Rect r)
    {
        // The nearest wall along the ray wins. From the centre of a 100 by 100 rectangle at 45
        // degrees, both walls give about 70.7, which is the corner.
        float t = float.MaxValue;
        // The cutoff ignores rounding noise. The cosine of 90 degrees comes out slightly negative,
        // and from the bottom-left corner that would give t = 0 and collapse the edge point onto
        // the centre.
        if (dir.X > 1e-6f) t = MathF.Min(t, (r.xMax - from.X) / dir.X);
        else if (dir.X < -1e-6f) t = MathF.Min(t, (r.xMin - from.X) / dir.X);
        if (dir.Y > 1e-6f) t = MathF.Min(t, (r.yMax - from.Y) / dir.Y);
        else if (dir.Y < -1e-6f) t = MathF.Min(t, (r.yMin - from.Y) / dir.Y);
        // With no wall ahead, or one behind, the point stays at the start.
        if (t == float.MaxValue || t < 0f) t = 0f;
        return from + dir * t;
    }
}
