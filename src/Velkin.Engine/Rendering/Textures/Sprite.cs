namespace Velkin.Engine.Rendering.Textures;

/// <summary>
/// A rectangle of a texture (pixels, bottom-left origin) with a pivot, a pixels-per-unit scale and
/// nine-slice borders (left, bottom, right, top, in pixels). Padding is the transparent margin along the
/// rectangle's edges (same order): it keeps the sprite's size but is not drawn, so quads shrink to the
/// <see cref="textureRect"/> and sample its <see cref="outerUV"/>. Used by sprite renderers and the canvas.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, Vector4 padding)
    {
        this.padding = padding;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    public Texture2D texture { get; }

    public Rect rect { get; }

    /// <summary>The drawn part of the rectangle: <see cref="rect"/> without the padding.</summary>
    public Rect textureRect => Rect.MinMaxRect(rect.xMin + padding.X, rect.yMin + padding.Y, rect.xMax - padding.Z, rect.yMax - padding.W);

    /// <summary>In pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    public Vector4 border { get; }

    public bool packed => false;

    /// <summary>Transparent margins (left, bottom, right, top, in pixels) inside <see cref="rect"/> that are not drawn.</summary>
    public Vector4 padding { get; }

    /// <summary>The local-space box of the sprite's quad.</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector2(rect.width, rect.height) / pixelsPerUnit;
            var centre = (new Vector2(rect.width, rect.height) * 0.5f - pivot) / pixelsPerUnit;
            return new Bounds(new Vector3(centre, 0f), new Vector3(size, 0f));
        }
    }

    /// <summary>UV rectangle of the drawn part (<see cref="textureRect"/>): (uMin, vMin, uMax, vMax).</summary>
    public Vector4 outerUV
    {
        get
        {
            float w = texture.width, h = texture.height;
            var r = textureRect;
            return new Vector4(r.xMin / w, r.yMin / h, r.xMax / w, r.yMax / h);
        }
    }

    /// <summary>
    /// The drawn part of a quad that shows the whole sprite over <paramref name="area"/>: the area inset by the
    /// padding's share of the sprite's size on each side.
    /// </summary>
    public Rect PaddedArea(Rect area)
    {
        if (padding == Vector4.Zero) return area;
        float sx = area.width / rect.width, sy = area.height / rect.height;
        return Rect.MinMaxRect(area.xMin + padding.X * sx, area.yMin + padding.Y * sy, area.xMax - padding.Z * sx, area.yMax - padding.W * sy);
    }

    /// <summary>UV rectangle inside the borders: (uMin, vMin, uMax, vMax).</summary>
    public Vector4 innerUV
    {
        get
        {
            float w = texture.width, h = texture.height;
            return new Vector4((rect.xMin + border.X) / w, (rect.yMin + border.Y) / h, (rect.xMax - border.Z) / w, (rect.yMax - border.W) / h);
        }
    }

    /// <param name="pivot">Normalised: (0.5, 0.5) is the centre.</param>
    /// <param name="padding">Transparent margins inside <paramref name="rect"/> (left, bottom, right, top, in pixels) that quads leave out.</param>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, uint extrude = 0,
        SpriteMeshType meshType = SpriteMeshType.Tight, Vector4 border = default, Vector4 padding = default)
    {
        ArgumentNullException.ThrowIfNull(texture, nameof(texture));
        if (rect.xMin < 0f || rect.yMin < 0f || rect.xMax > texture.width || rect.yMax > texture.height || rect.width <= 0f || rect.height <= 0f)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite.Create: rectangle {rect} is not inside the {texture.width}×{texture.height} texture");
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Sprite.Create: pixels per unit {pixelsPerUnit} must be positive");
        if (border.X < 0f || border.Y < 0f || border.Z < 0f || border.W < 0f || border.X + border.Z > rect.width || border.Y + border.W > rect.height)
            throw new ArgumentOutOfRangeException(nameof(border), $"Sprite.Create: border {border} does not fit the {rect.width}×{rect.height} rectangle");
        if (!(padding.X >= 0f && padding.Y >= 0f && padding.Z >= 0f && padding.W >= 0f) || padding.X + padding.Z >= rect.width || padding.Y + padding.W >= rect.height)
            throw new ArgumentOutOfRangeException(nameof(padding), $"Sprite.Create: padding {padding} leaves nothing of the {rect.width}×{rect.height} rectangle");
        return new Sprite(texture, rect, pivot * new Vector2(rect.width, rect.height), pixelsPerUnit, border, padding);
    }
}
