namespace Velkin.Engine.UI.Typography;

/// <summary>
/// A text font: a TTF face for layout and drawing. Code points the face lacks come from the fallback faces:
/// the shipped ones (Thai, which few desktops carry a font for), then a system one found at run time (CJK);
/// a code point no face has draws as a box.
/// </summary>
public sealed class Font : EngineObject
{
    private const string ShippedFile = "DejaVuSans.ttf";
    private static readonly string[] ShippedFallbackFiles = { "NotoSansThai-Regular.ttf" };

    private static Font? defaultFontValue;
    private static List<FontFace>? fallbacks;
    private static readonly string[] FallbackNames = { "NotoSansCJK-Regular", "NotoSansCJKsc-Regular", "NotoSansCJKjp-Regular", "NotoSansCJK", "DroidSansFallback", "wqy-microhei", "wqy-zenhei" };

    internal readonly FontFace? face;

    private Font(string name, FontFace? face)
    {
        this.name = name;
        this.face = face;
    }

    /// <summary>Whether the face loaded; a font without one lays out with a fallback or boxes.</summary>
    public bool isValid => face is not null;

    /// <summary>The font shipped with the game (Latin, Greek, Cyrillic).</summary>
    public static Font defaultFont => defaultFontValue ??= new Font("DejaVu Sans", FindShipped(ShippedFile));

    /// <summary>A font from a TTF/OTF/TTC file; a missing or broken file gives a font without a face.</summary>
    public static Font Load(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("Font.Load: the path is empty", nameof(path));
        return new Font(Path.GetFileNameWithoutExtension(path), FontFace.TryLoad(path));
    }

    /// <summary>How many glyph images have been rasterised into the glyph atlas since start-up, for every font.</summary>
    public static long rasterisedGlyphs => GlyphAtlas.rasterised;

    /// <summary>Empties the glyph atlas, as no text had been drawn yet; texts drawn again rasterise anew.</summary>
    internal static void ForgetRasterisedGlyphs() => GlyphAtlas.Forget();

    public bool HasCharacter(char c) => face?.HasGlyph(c) ?? false;

    /// <summary>Whether <paramref name="codepoint"/> draws as a glyph, from this font's face or a fallback, and not as a box.</summary>
    public bool CanDraw(int codepoint) => FaceFor(codepoint) is not null;

    /// <summary>
    /// Puts the glyphs of <paramref name="characters"/> at <paramref name="size"/> screen pixels into the glyph atlas
    /// now (from this font's face or the fallback that draws each), so a screen shown later does not rasterise them
    /// in its first frame. Does nothing without a window: headless text never rasterises.
    /// </summary>
    public void RequestCharactersInTexture(string characters, int size)
    {
        if (string.IsNullOrEmpty(characters) || size <= 0 || !Gpu.available) return;
        var byFace = new Dictionary<FontFace, List<int>>();
        for (int i = 0; i < characters.Length; i++)
        {
            int cp = char.IsHighSurrogate(characters[i]) && i + 1 < characters.Length ? char.ConvertToUtf32(characters[i], characters[++i]) : characters[i];
            // A space is placed in the atlas like any glyph when a text is drawn, so it is asked for too; line breaks are not.
            if (cp <= char.MaxValue && char.IsControl((char)cp)) continue;
            if (FaceFor(cp) is not { } f) continue;
            if (!byFace.TryGetValue(f, out var list)) byFace[f] = list = new List<int>();
            list.Add(cp);
        }
        foreach (var (f, cps) in byFace) GlyphAtlas.Ensure(f, GlyphAtlas.BucketFor(GlyphSize(f, size)), cps);
        // Sent to the GPU now as well: a megabyte of atlas uploaded in the screen's first frame is most of what asking ahead saves.
        GlyphAtlas.atlas.PrepareGpu();
    }

    /// <summary>
    /// The pixel size, ascent to descent, of <paramref name="glyphFace"/>'s glyphs in this font's text of
    /// <paramref name="size"/>: a fallback's em is made the font's own, so its letters stand as large as the font's
    /// would. Faces with tall lines for stacked marks (Thai, CJK) otherwise draw a quarter smaller.
    /// </summary>
    internal float GlyphSize(FontFace glyphFace, float size) =>
        metricsFace is { } own && own != glyphFace ? size * glyphFace.emsPerLine / own.emsPerLine : size;

    /// <summary>The face that draws <paramref name="codepoint"/>: this font's, a system fallback, or null for a box.</summary>
    internal FontFace? FaceFor(int codepoint)
    {
        if (face is not null && face.HasGlyph(codepoint)) return face;
        foreach (var f in Fallbacks())
            if (f.HasGlyph(codepoint)) return f;
        return null;
    }

    /// <summary>The face whose metrics set line height: this font's, else the first fallback.</summary>
    internal FontFace? metricsFace => face ?? (Fallbacks().Count > 0 ? Fallbacks()[0] : null);

    internal static IReadOnlyList<FontFace> Fallbacks()
    {
        if (fallbacks is not null) return fallbacks;
        fallbacks = new List<FontFace>();
        foreach (string shippedFile in ShippedFallbackFiles)
            if (FindShipped(shippedFile) is { } shipped) fallbacks.Add(shipped);
        if (FindSystemFont(FallbackNames) is { } file && FontFace.TryLoad(file) is { } f) fallbacks.Add(f);
        return fallbacks;
    }

    private static FontFace? FindShipped(string file)
    {
        var candidates = new List<string> { Path.Combine(Resources.rootDirectory, "fonts", file) };
        // Tests and tools run from build folders: look up the tree for the repository's resources.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            candidates.Add(Path.Combine(dir.FullName, "resources", "fonts", file));
        if (file == ShippedFile) candidates.Add(Path.Combine("/usr/share/fonts/truetype/dejavu", file));
        foreach (var c in candidates)
            if (File.Exists(c) && FontFace.TryLoad(c) is { } f) return f;
        Debug.LogWarning($"Font: the shipped font {file} was not found; text falls back to system fonts or boxes");
        return null;
    }

    private static string? FindSystemFont(string[] names)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string[] roots = { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts") };
        foreach (var wanted in names)
            foreach (var root in roots)
            {
                if (!Directory.Exists(root)) continue;
                try
                {
                    foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
                        if (Path.GetFileName(file).StartsWith(wanted, StringComparison.OrdinalIgnoreCase)) return file;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    continue;
                }
            }
        return null;
    }
}
