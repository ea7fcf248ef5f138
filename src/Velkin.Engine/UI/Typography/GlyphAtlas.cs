using Raylib_cs;
using Texture2D = Velkin.Engine.Rendering.Textures.Texture2D;

namespace Velkin.Engine.UI.Typography;

/// <summary>
/// Glyph images for drawing, rasterised on demand per face, code point and size bucket into one shared
/// texture (rows packed as shelves). A full atlas is cleared and refilled; texts see the new
/// <see cref="generation"/> and rebuild. Only used with a window: headless text never rasterises.
/// </summary>
internal static unsafe class GlyphAtlas
{
    public const int Size = 1024;
    private static readonly int[] Buckets = { 16, 24, 32, 48, 64 };

    public struct Entry
    {
        /// <summary>The bitmap's place in the atlas in pixels (y up).</summary>
        public int x, y, w, h;

        /// <summary>Offsets of the bitmap from the pen position and line top, in bucket pixels.</summary>
        public float offsetX, offsetY;
        public int bucket;
    }

    private static readonly Dictionary<(FontFace face, int cp, int bucket), Entry> Entries = new();
    private static Texture2D? texture;
    private static int shelfX, shelfY, shelfHeight;

    public static int generation { get; private set; }

    /// <summary>How many glyph images have been rasterised since start-up.</summary>
    public static long rasterised { get; private set; }

    public static Texture2D atlas
    {
        get
        {
            if (texture is null || !texture)
            {
                texture = new Texture2D(Size, Size) { name = "glyph atlas", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
                Clear();
            }
            return texture;
        }
    }

    /// <summary>UV of a white texel, for boxes drawn in place of missing glyphs.</summary>
    public static Vector2 whiteUv => new(1f / Size, 1f / Size);

    public static int BucketFor(float pixelSize)
    {
        foreach (int b in Buckets)
            if (b >= pixelSize) return b;
        return Buckets[^1];
    }

    /// <summary>Makes sure the glyphs are in the atlas; false when the atlas had to be cleared (callers rebuild).</summary>
    public static bool Ensure(FontFace face, int bucket, IEnumerable<int> codepoints)
    {
        var missing = new List<int>();
        foreach (int cp in codepoints)
            if (!Entries.ContainsKey((face, cp, bucket)) && !missing.Contains(cp)) missing.Add(cp);
        if (missing.Count == 0) return true;
        var tex = atlas;
        byte[] file = face.StandaloneBytes();
        int[] cps = missing.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* list = cps)
            glyphs = Raylib.LoadFontData(data, file.Length, bucket, list, cps.Length, FontType.Default);
        if (glyphs is null) return true;
        rasterised += cps.Length;
        bool cleared = false;
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                int w = g.Image.Width, h = g.Image.Height;
                if (!Place(w, h, out int x, out int y))
                {
                    Clear();
                    cleared = true;
                    if (!Place(w, h, out x, out y)) continue;
                }
                byte* src = (byte*)g.Image.Data;
                for (int row = 0; row < h; row++)
                    for (int col = 0; col < w; col++)
                    {
                        byte a = src is null ? (byte)0 : src[row * w + col];
                        // Bitmap rows run downward; the atlas's y runs up.
                        tex.SetPixel(x + col, y + h - 1 - row, new Color32(255, 255, 255, a));
                    }
                Entries[(face, cps[i], bucket)] = new Entry { x = x, y = y, w = w, h = h, offsetX = g.OffsetX, offsetY = g.OffsetY, bucket = bucket };
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
        tex.Apply();
        return !cleared;
    }

    /// <summary>Empties the atlas as at start-up, so a test counts what a frame rasterises whatever drew before it in the process.</summary>
    internal static void Forget()
    {
        if (texture is not null && texture) Clear();
        else
        {
            Entries.Clear();
            generation++;
        }
    }

    public static bool Contains(FontFace face, int cp, int bucket) => Entries.ContainsKey((face, cp, bucket));

    public static bool TryGet(FontFace face, int cp, int bucket, out Entry entry) => Entries.TryGetValue((face, cp, bucket), out entry);

    private static bool Place(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Size || h > Size) return false;
        if (shelfX + w + 1 > Size)
        {
            shelfY += shelfHeight + 1;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (shelfY + h + 1 > Size) return false;
        x = shelfX;
        y = shelfY;
        shelfX += w + 1;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    private static void Clear()
    {
        Entries.Clear();
        var tex = texture!;
        var clear = new Color32[Size * Size];
        // A white block at the origin for boxes and solid quads.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++) clear[y * Size + x] = new Color32(255, 255, 255, 255);
        tex.SetPixels32(clear);
        tex.Apply();
        shelfX = 4;
        shelfY = 0;
        shelfHeight = 3;
        generation++;
    }
}
