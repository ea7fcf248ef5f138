/*
 * Lays a string out into placed glyphs and turns them into quads textured from the shared glyph
 * atlas. SetVerticesDirty drops the cached layout, and the next Generate call rebuilds it, whether
 * for the mesh, the line count or the drawn box. Preferred sizes bypass that cache and measure the
 * string afresh. With a GPU, OnPopulateMesh first gets the glyphs into the atlas, and starts over
 * if that cleared it.
 */
namespace Velkin.Engine.UI;

/// <summary>
/// A label: text laid out in the rectangle with the font's metrics (wrapping, alignment, line spacing,
/// truncation, best fit), drawn from the shared glyph atlas. Layout and preferred sizes work headless.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    private string textValue = "";
    private Font? fontValue;
    private int size = 14;
    private FontStyle style;
    private TextAnchor anchor = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontal = HorizontalWrapMode.Wrap;
    private VerticalWrapMode vertical = VerticalWrapMode.Truncate;
    private float spacing = 1f;
    private bool rich = true, bestFit;
    private int minSize = 10, maxSize = 40;

    /// <summary>
    /// Null means stale. When set, it is the same object as layoutBuffer.
    /// </summary>
    [NotCloned] private TextLayout.Result? layout;
    /// <summary>
    /// Storage reused from one layout to the next, so a result from Generate is overwritten by the
    /// following layout and must not be kept.
    /// </summary>
    [NotCloned] private TextLayout.Result? layoutBuffer;
    /// <summary>
    /// The atlas generation this mesh took its texture coordinates from; -1 until a mesh is first
    /// built with a GPU.
    /// </summary>
    [NotCloned] internal int atlasGeneration = -1;

    public virtual string text
    {
        get => textValue;
        set
        {
            // Null is stored as an empty string, so the layout code does not meet a null text.
            value ??= "";
            if (textValue == value) return;
            textValue = value;
            SetAllDirty();
        }
    }

    /// <summary>
    /// The default is looked up on each read, so assigning null returns the label to the default
    /// font.
    /// </summary>
    public Font font { get => fontValue ?? Font.defaultFont; set { fontValue = value; SetAllDirty(); } }

    public int fontSize
    {
        get => size;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Text.fontSize must not be negative");
            if (size != value) { size = value; SetAllDirty(); }
        }
    }

    public FontStyle fontStyle { get => style; set { style = value; SetAllDirty(); } }
    /// <summary>
    /// Marks the vertices alone, which is enough to drop the cached layout through the override
    /// below.
    /// </summary>
    public TextAnchor alignment { get => anchor; set { anchor = value; SetVerticesDirty(); } }
    public HorizontalWrapMode horizontalOverflow { get => horizontal; set { horizontal = value; SetAllDirty(); } }
    public VerticalWrapMode verticalOverflow { get => vertical; set { vertical = value; SetAllDirty(); } }
    public float lineSpacing { get => spacing; set { spacing = value; SetAllDirty(); } }
    public bool supportRichText { get => rich; set { rich = value; SetAllDirty(); } }
    public bool resizeTextForBestFit { get => bestFit; set { bestFit = value; SetAllDirty(); } }
    public int resizeTextMinSize { get => minSize; set { minSize = value; SetAllDirty(); } }
    public int resizeTextMaxSize { get => maxSize; set { maxSize = value; SetAllDirty(); } }
    public bool alignByGeometry { get; set; }

    public override Texture mainTexture => GlyphAtlas.atlas;

    /// <summary>Lines shown after the last layout.</summary>
    public int lineCount => Generate().lineCount;

    /// <summary>The size used after best fit.</summary>
    public int fontSizeUsed => Generate().fontSizeUsed;

    /// <summary>
    /// The box the shown glyphs fill in this text's local space, each from its pen position by its advance and from its
    /// descent to its ascent; empty (zero size at the rectangle's centre) when nothing but spaces shows.
    /// </summary>
    public Rect drawnRect
    {
        get
        {
            // The bounds start inverted, and xMin stays above xMax only if no glyph but spaces was
            // met; the return below tests for that.
            float xMin = float.PositiveInfinity, yMin = float.PositiveInfinity, xMax = float.NegativeInfinity, yMax = float.NegativeInfinity;
            foreach (var g in Generate().glyphs)
            {
                if (g.codepoint == ' ') continue;
                // The part of the glyph's size above the baseline. An ascent of 800 and a descent
                // of -200 give 0.8, so size 20 reaches 16 above and 4 below. Math.Max prevents a
                // division by zero.
                float share = g.face is null ? 0.8f : g.face.ascent / (float)Math.Max(1, g.face.ascent - g.face.descent);
                xMin = MathF.Min(xMin, g.x);
                xMax = MathF.Max(xMax, g.x + g.advance);
                yMin = MathF.Min(yMin, g.baseline - g.size * (1f - share));
                yMax = MathF.Max(yMax, g.baseline + g.size * share);
            }
            return xMin > xMax ? new Rect(rectTransform.rect.center, Vector2.Zero) : Rect.MinMaxRect(xMin, yMin, xMax, yMax);
        }
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0f;
    /// <summary>
    /// An infinite width means nothing wraps, which gives the text's natural width.
    /// </summary>
    public virtual float preferredWidth => TextLayout.Measure(textValue, Settings(), float.PositiveInfinity).X;
    public virtual float flexibleWidth => -1f;
    public virtual float minHeight => 0f;
    /// <summary>
    /// When wrapping, the height depends on the rectangle's current width, so the width has to be
    /// settled before this is read.
    /// </summary>
    public virtual float preferredHeight => TextLayout.Measure(textValue, Settings(), horizontal == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity).Y;
    public virtual float flexibleHeight => -1f;
    public virtual int layoutPriority => 0;

    public override void SetVerticesDirty()
    {
        layout = null;
        base.SetVerticesDirty();
    }

    private TextLayout.Settings Settings() => new()
    {
        font = font,
        fontSize = size,
        lineSpacing = spacing,
        alignment = anchor,
        horizontalOverflow = horizontal,
        verticalOverflow = vertical,
        richText = rich,
        bestFit = bestFit,
        minSize = minSize,
        maxSize = maxSize,
    };

    internal TextLayout.Result Generate()
    {
        if (layout is not null) return layout;
        var r = layoutBuffer ??= new TextLayout.Result();
        TextLayout.Generate(textValue, Settings(), rectTransform.rect, r);
        return layout = r;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var result = Generate();
        Color32 c = color;
        // Without a GPU the atlas is left alone, and plain boxes stand in for the glyphs below.
        bool raster = Gpu.available;
        float scale = canvas?.scaleFactor ?? 1f;
        if (raster)
        {
            atlasGeneration = GlyphAtlas.generation;
            // Usually every glyph is already in the atlas; only otherwise are the missing ones rasterised.
            if (!AllInAtlas(result.glyphs, scale) && !EnsureInAtlas(result.glyphs, scale))
            {
                // The atlas was refilled: everything placed before is gone, so place this text again.
                vh.Clear();
                // The second pass reuses the cached layout and repeats only the atlas and quad
                // work.
                OnPopulateMesh(vh);
                return;
            }
            // Read again once the glyphs are in, so the number matches the contents the
            // coordinates below come from.
            atlasGeneration = GlyphAtlas.generation;
        }
        float inv = 1f / GlyphAtlas.Size;
        foreach (var g in result.glyphs)
        {
            if (g.codepoint == ' ') continue;
            float ascentPx = g.face is null ? g.size * 0.8f : g.size * g.face.ascent / (float)Math.Max(1, g.face.ascent - g.face.descent);
            float lineTop = g.baseline + ascentPx;
            if (g.face is null)
            {
                Box(vh, new Rect(g.x + g.advance * 0.1f, g.baseline, g.advance * 0.8f, g.size * 0.7f), MathF.Max(1f, g.size * 0.06f), c);
                continue;
            }
            if (!raster)
            {
                Quad(vh, new Rect(g.x, g.baseline, g.advance, ascentPx), Vector2.Zero, Vector2.Zero, c);
                continue;
            }
            // The bucket follows the size on screen, canvas scale included. AllInAtlas and
            // EnsureInAtlas must compute it the same way, or the lookup below misses.
            int bucket = GlyphAtlas.BucketFor(g.size * scale);
            if (!GlyphAtlas.TryGet(g.face, g.codepoint, bucket, out var e) || e.w == 0 || e.h == 0) continue;
            // Turns atlas pixels back into local units: size 20 drawn from a bucket of 40 gives
            // 0.5, so an entry 30 pixels wide covers 15 units.
            float k = g.size / bucket;
            // offsetX runs right from the pen, and offsetY runs down from the line's top.
            float x0 = g.x + e.offsetX * k, top = lineTop - e.offsetY * k;
            var box = new Rect(x0, top - e.h * k, e.w * k, e.h * k);
            Quad(vh, box, new Vector2(e.x * inv, e.y * inv), new Vector2((e.x + e.w) * inv, (e.y + e.h) * inv), c);
        }
    }

    private static bool AllInAtlas(List<PlacedGlyph> glyphs, float scale)
    {
        // Glyphs without a face need no atlas entry, as they are drawn as a hollow box.
        foreach (var g in glyphs)
            if (g.face is not null && !GlyphAtlas.Contains(g.face, g.codepoint, GlyphAtlas.BucketFor(g.size * scale))) return false;
        return true;
    }

    // False when the atlas had to be cleared on the way.
    private static bool EnsureInAtlas(List<PlacedGlyph> glyphs, float scale)
    {
        // The glyphs by face and size bucket, in the order each first appears, in plain loops: the grouping query over
        // the glyphs compiled about 35 methods at the first text of a start.
        var faces = new List<FontFace>();
        // The three lists run in parallel: one index stands for one pair of face and bucket.
        var buckets = new List<int>();
        var codepoints = new List<List<int>>();
        foreach (var g in glyphs)
        {
            if (g.face is null) continue;
            // The search ends at faces.Count when the pair is new, and a group is then added at
            // that index.
            int bucket = GlyphAtlas.BucketFor(g.size * scale), at = 0;
            while (at < faces.Count && (faces[at] != g.face || buckets[at] != bucket)) at++;
            if (at == faces.Count)
            {
                faces.Add(g.face);
                buckets.Add(bucket);
                codepoints.Add(new List<int>());
            }
            codepoints[at].Add(g.codepoint);
        }
        // Stops at the first clearing, since the caller starts again and asks for all the groups
        // anew.
        for (int i = 0; i < faces.Count; i++)
            if (!GlyphAtlas.Ensure(faces[i], buckets[i], codepoints[i])) return false;
        return true;
    }

    private static void Quad(VertexHelper vh, Rect r, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        // Indices count from the vertices already present: with 8 in the mesh, the triangles are
        // 8, 9, 10 and 10, 11, 8. The corners go bottom left, top left, top right, bottom right.
        int i = vh.currentVertCount;
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0f), c, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0f), c, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0f), c, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0f), c, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }

    // A hollow rectangle in place of a glyph no font has.
    private static void Box(VertexHelper vh, Rect r, float t, Color32 c)
    {
        // All corners share one texture point, so each strip takes a single texel's value times
        // the colour. The strips lie inside r: bottom, top, left, right.
        var w = GlyphAtlas.whiteUv;
        Quad(vh, new Rect(r.xMin, r.yMin, r.width, t), w, w, c);
        Quad(vh, new Rect(r.xMin, r.yMax - t, r.width, t), w, w, c);
        Quad(vh, new Rect(r.xMin, r.yMin, t, r.height), w, w, c);
        Quad(vh, new Rect(r.xMax - t, r.yMin, t, r.height), w, w, c);
    }
}
