/*
 * Builds the mesh for a distance-field sprite and hands its drawing parameters to the shader
 * through vertex channels. OnPopulateMesh fits the visible part of the sprite into the rectangle
 * and derives the width of the soft edge from its drawn size. Without gradient, outline or shadow
 * it emits a plain quad; otherwise AssignColors spreads each colour setting over five positions
 * and the styled vertices carry them. Without a sprite the base image draws instead.
 */
using Velkin.Game.Core;
namespace Velkin.Game.UI;

/// <summary>
/// An image whose sprite holds a signed distance field (edge at 0.5): one quad, or a five-vertex fan for
/// corner gradients, carrying the edge band, outline and shadow to the material in UV1-UV3, normal and tangent.
/// </summary>
public class SdfImage : Image
{
    /// <summary>The engine's distance-field interface shader, for the material these images draw with.</summary>
    public const string ShaderName = "Velkin/UI/DistanceField";

    private const float softness = 0.125f;
    private const float edge = 0.5f;
    /// <summary>
    /// Kept under 0.5 so the band stays within 0.01 to 0.99 of the field.
    /// </summary>
    private const float aaMax = 0.49f;
    // Registered before the first distance-field image exists, so every one can be filled by element type.
    static SdfImage() => TarvexExtensions.RegisterFillRule(typeof(SdfImage), static (element, content) => ((SdfImage)element).sprite = content as Sprite);

    private static readonly Vector4 s_DefaultTangent = new(1f, 0f, 0f, -1f);
    private static readonly Vector3 s_DefaultNormal = new(0f, 0f, -1f);

    /// <summary>
    /// Multiplies the measured diagonal, so 2 halves the soft band but also the outline width and
    /// shadow offset derived from it.
    /// </summary>
    public float antiAliasScale = 1f;
    /// <summary>Fill colours top-left, top-right, bottom-right, bottom-left; used only with exactly four.</summary>
    public List<Color>? colors;
    public float outlineScale;
    public Color outlineColor = new(0f, 0f, 0f, 0f);
    /// <summary>
    /// Same corner order as the fill colours. A list of exactly four turns on the gradient mesh
    /// even when no outline is drawn.
    /// </summary>
    public List<Color>? outlineColors;
    public Vector2 shadowOffset;
    public Color shadowColor = new(0f, 0f, 0f, 0f);
    public List<Color>? shadowColors;
    /// <summary>
    /// Reaches the mesh only on the styled path; on its own it does not cause one.
    /// </summary>
    public float shadowSpread;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var s = overrideSprite;
        if (s is null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        var d = GetDrawingDimensions(preserveAspect);
        var uv = s.outerUV;
        var pad = s.padding;
        // Diagonal in texels of the sprite without its padding, to match the rectangle measured in
        // d.
        var texels = new Vector2(s.rect.width - (pad.X + pad.Z), s.rect.height - (pad.Y + pad.W)).Length();
        float scale = canvas is { } c ? c.scaleFactor : 1f;
        float diagonal = new Vector2(d.Z - d.X, d.W - d.Y).Length() * scale * antiAliasScale;
        // A collapsed rectangle gets the widest band rather than a division by zero.
        float h = diagonal > 0f ? MathF.Min(aaMax, texels * softness / diagonal) : aaMax;
        // A sprite with a 64 by 64 visible part has a diagonal of 90.5 texels. Drawn at 64 pixels,
        // h is 0.125 and the band 0.375 to 0.625; at 128 pixels h halves, and at 16 the 0.5 is
        // capped to 0.49.
        var band = new Vector4(edge - h, edge + h, 0f, 0f);
        vh.Clear();

        bool gradient = UsingGradient();
        // Compares the squared length, so offsets shorter than 0.00001 count as no shadow.
        bool shadowed = shadowOffset.LengthSquared() >= 1e-10f;
        if (!gradient && !(outlineScale > 0f) && !shadowed)
        {
            Color32 col = color;
            AddPlain(vh, new Vector3(d.X, d.Y, 0f), col, new Vector4(uv.X, uv.Y, 0f, 0f), band);
            AddPlain(vh, new Vector3(d.X, d.W, 0f), col, new Vector4(uv.X, uv.W, 0f, 0f), band);
            AddPlain(vh, new Vector3(d.Z, d.W, 0f), col, new Vector4(uv.Z, uv.W, 0f, 0f), band);
            AddPlain(vh, new Vector3(d.Z, d.Y, 0f), col, new Vector4(uv.Z, uv.Y, 0f, 0f), band);
            vh.AddTriangle(0, 1, 2);
            vh.AddTriangle(2, 3, 0);
            return;
        }

        var fill = AssignColors(colors, color);
        var shadow = AssignColors(shadowColors, shadowColor);
        var outline = AssignColors(outlineColors, outlineColor);
        // Outline and shadow offset become shares of the drawn diagonal: an outline of 4 on a
        // diagonal of 200 is 0.02. A collapsed rectangle gets 0.
        float outlineWidth = outlineScale > 0f && diagonal > 0f ? outlineScale / diagonal : 0f;
        var offset = shadowed && diagonal > 0f ? shadowOffset / diagonal : Vector2.Zero;
        var uv3 = new Vector4(offset.X, offset.Y, 0f, 0f);
        // Without a gradient the centre is left out, so bottom-left becomes vertex 0 and the
        // triangle indices below differ between the two cases.
        for (int k = gradient ? 0 : 1; k <= 4; k++)
        {
            var (pos, tex) = k switch
            {
                0 => (new Vector2(d.X + (d.Z - d.X) * 0.5f, d.Y + (d.W - d.Y) * 0.5f), new Vector2(uv.X + (uv.Z - uv.X) * 0.5f, uv.Y + (uv.W - uv.Y) * 0.5f)),
                1 => (new Vector2(d.X, d.Y), new Vector2(uv.X, uv.Y)),
                2 => (new Vector2(d.X, d.W), new Vector2(uv.X, uv.W)),
                3 => (new Vector2(d.Z, d.W), new Vector2(uv.Z, uv.W)),
                _ => (new Vector2(d.Z, d.Y), new Vector2(uv.Z, uv.Y)),
            };
            var sc = shadow[k];
            var oc = outline[k];
            // Only the fill is reduced to bytes. Shadow colour travels in the normal with its
            // alpha in UV2, outline colour in the tangent with the width as its fourth part;
            // outline alpha is not passed on.
            vh.AddVert(new Vector3(pos, 0f), (Color32)fill[k], new Vector4(tex, 0f, 0f), band,
                new Vector4(shadowSpread, sc.a, 0f, 0f), uv3, new Vector3(sc.r, sc.g, sc.b), new Vector4(oc.r, oc.g, oc.b, outlineWidth));
        }
        if (gradient)
        {
            // The fan meets at the mean colour, so four corner colours blend evenly; two triangles
            // would show their shared diagonal.
            vh.AddTriangle(0, 2, 1);
            vh.AddTriangle(0, 3, 2);
            vh.AddTriangle(0, 4, 3);
            vh.AddTriangle(0, 1, 4);
        }
        else
        {
            vh.AddTriangle(0, 1, 2);
            vh.AddTriangle(2, 3, 0);
        }
    }

    private static void AddPlain(VertexHelper vh, Vector3 position, Color32 color, Vector4 uv0, Vector4 band) =>
        vh.AddVert(position, color, uv0, band, Vector4.Zero, Vector4.Zero, s_DefaultNormal, s_DefaultTangent);

    // Entry 0 is the centre (the mean), then bottom-left, top-left, top-right, bottom-right.
    private static Color[] AssignColors(List<Color>? input, Color input2)
    {
        if (input is not { Count: 4 }) return [input2, input2, input2, input2, input2];
        var mean = new Color(
            (input[0].r + input[1].r + input[2].r + input[3].r) * 0.25f,
            (input[0].g + input[1].g + input[2].g + input[3].g) * 0.25f,
            (input[0].b + input[1].b + input[2].b + input[3].b) * 0.25f,
            (input[0].a + input[1].a + input[2].a + input[3].a) * 0.25f);
        // Reorders the public corner order to match k in the vertex loop: input[3], bottom-left,
        // goes to k = 1.
        return [mean, input[3], input[0], input[1], input[2]];
    }

    /// <summary>
    /// One full list is enough; settings without one are then spread as a flat colour.
    /// </summary>
    private bool UsingGradient() => colors is { Count: 4 } || outlineColors is { Count: 4 } || shadowColors is { Count: 4 };

    // (xMin, yMin, xMax, yMax) of the sprite's visible part inside the (aspect-fitted) rectangle.
    private Vector4 GetDrawingDimensions(bool shouldPreserveAspect)
    {
        var s = overrideSprite!;
        var padding = s.padding;
        var size = new Vector2(s.rect.width, s.rect.height);
        int w = (int)MathF.Round(size.X), h = (int)MathF.Round(size.Y);
        // Visible part as fractions of the sprite: 64 wide with 8 padding on each side gives 0.125
        // and 0.875. A zero size falls back to the whole rectangle.
        var f = new Vector4(
            w > 0 ? padding.X / w : 0f,
            h > 0 ? padding.Y / h : 0f,
            w > 0 ? (w - padding.Z) / w : 1f,
            h > 0 ? (h - padding.W) / h : 1f);
        var r = GetPixelAdjustedRect();
        if (shouldPreserveAspect && size.LengthSquared() > 0f && r.height > 0f && size.Y > 0f)
        {
            var pivot = rectTransform.pivot;
            // Shrinks the side that is too long and shares the spare room by the pivot: a 2:1
            // sprite in a 100 by 100 rectangle becomes 50 high, raised by 25 with a pivot of 0.5
            // and by 0 with a pivot of 0.
            if (size.X / size.Y > r.width / r.height)
            {
                float old = r.height;
                r.height = r.width * (size.Y / size.X);
                r.y += (old - r.height) * pivot.Y;
            }
            else
            {
                float old = r.width;
                r.width = r.height * (size.X / size.Y);
                r.x += (old - r.width) * pivot.X;
            }
        }
        return new Vector4(r.x + r.width * f.X, r.y + r.height * f.Y, r.x + r.width * f.Z, r.y + r.height * f.W);
    }
}
