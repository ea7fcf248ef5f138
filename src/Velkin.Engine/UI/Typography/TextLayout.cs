/*
 * Turns a string into positioned glyphs and a measured size using only font metrics. Measure and
 * Generate both end in Layout, which extracts the code points, finds a face and advance for each,
 * has BreakLines cut them into lines and then places the lines in the rectangle, with y running
 * upward. For best fit, Generate runs Layout repeatedly on a scratch result before the final pass.
 * The working lists are kept per thread and overwritten by each pass, so only the caller's Result
 * outlives a call.
 */
namespace Velkin.Engine.UI.Typography;

/// <summary>One placed glyph: its face (null draws a box), size and box in the text's local space.</summary>
internal struct PlacedGlyph
{
    public int codepoint;
    public FontFace? face;
    /// <summary>
    /// Differs from the text's size for a fallback face, whose em is matched to the font's own.
    /// </summary>
    public float size;
    public float x, baseline, advance;
}

/// <summary>
/// Lays text out from font metrics alone: lines broken at spaces (and between CJK characters) to fit the
/// width, aligned in the rectangle, truncated to its height, and optionally the largest size in a range
/// that fits. Computable headless.
/// </summary>
internal static class TextLayout
{
    public struct Settings
    {
        public Font font;
        /// <summary>
        /// The height from ascent to descent in pixels, not the em size.
        /// </summary>
        public int fontSize;
        public float lineSpacing;
        public TextAnchor alignment;
        public HorizontalWrapMode horizontalOverflow;
        public VerticalWrapMode verticalOverflow;
        public bool richText;
        public bool bestFit;
        /// <summary>
        /// Read only when bestFit is set; fontSize is then ignored by Generate.
        /// </summary>
        public int minSize, maxSize;
    }

    public sealed class Result
    {
        public readonly List<PlacedGlyph> glyphs = new();
        /// <summary>
        /// Lines actually placed, after truncation; width and height below cover all lines,
        /// including those cut off.
        /// </summary>
        public int lineCount;
        public int fontSizeUsed;
        public float width, height;
    }

    // Working lists reused between layouts; the layout never runs inside itself.
    [ThreadStatic] private static Result? measureScratch, probeScratch;
    [ThreadStatic] private static List<int>? codepointScratch;
    [ThreadStatic] private static List<PlacedGlyph>? placedScratch;
    [ThreadStatic] private static List<Line>? lineScratch;

    private struct Line
    {
        /// <summary>
        /// Indices into the placed glyphs, with end exclusive.
        /// </summary>
        public int start, end;
        public float width;
    }

    /// <summary>The size the text wants: the longest line and all lines, unwrapped when width is infinite.</summary>
    public static Vector2 Measure(string text, Settings s, float width)
    {
        var r = measureScratch ??= new Result();
        // The infinite height turns truncation off, so all lines count. Best fit plays no part
        // here: the size is always fontSize.
        Layout(text, s, new Rect(0f, 0f, width, float.PositiveInfinity), r, s.fontSize);
        return new Vector2(r.width, r.height);
    }

    public static void Generate(string text, Settings s, Rect rect, Result result)
    {
        int size = s.fontSize;
        if (s.bestFit)
        {
            // Keeps the range valid: sizes start at 1 and a maximum below the minimum is raised to
            // it, so at least one size is probed.
            int lo = Math.Max(1, s.minSize), hi = Math.Max(lo, s.maxSize);
            // If even the smallest size does not fit, it is used anyway and the final pass applies
            // the caller's own overflow mode.
            size = lo;
            // Largest size whose unclipped layout fits both ways.
            while (lo <= hi)
            {
                // Binary search that relies on larger text never fitting where smaller text does
                // not. For 10 to 40 with 22 the largest that fits, it probes 25, 17, 21, 23 and
                // 22.
                int mid = (lo + hi) / 2;
                var probe = probeScratch ??= new Result();
                var fit = s;
                fit.verticalOverflow = VerticalWrapMode.Overflow;
                Layout(text, fit, rect, probe, mid);
                // The 0.01 absorbs float rounding. Width is tested even when wrapping, since a
                // single glyph wider than the rectangle still gets a line.
                bool fits = probe.height <= rect.height + 0.01f && (s.horizontalOverflow == HorizontalWrapMode.Overflow || probe.width <= rect.width + 0.01f);
                if (fits) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        Layout(text, s, rect, result, size);
    }

    private static void Layout(string text, Settings s, Rect rect, Result result, int size)
    {
        result.glyphs.Clear();
        result.fontSizeUsed = size;
        var font = s.font;
        var metrics = font.metricsFace;
        // Size spans ascent to descent, so the line gap comes on top: with 1900, -500 and a gap of
        // 240, size 20 at spacing 1 gives 20 * 2640 / 2400 = 22.
        float lineHeight = size * s.lineSpacing * (metrics is null ? 1.2f : (float)(metrics.ascent - metrics.descent + metrics.lineGap) / Math.Max(1, metrics.ascent - metrics.descent));
        float ascentPx = metrics is null ? size * 0.8f : size * metrics.ascent / (float)Math.Max(1, metrics.ascent - metrics.descent);

        var cps = codepointScratch ??= new List<int>();
        Codepoints(text, s.richText, cps);
        var placed = placedScratch ??= new List<PlacedGlyph>();
        placed.Clear();
        foreach (int cp in cps)
        {
            // A line break stays in the list with no face and no advance, because BreakLines needs
            // to see it; it is left out when the glyphs are placed.
            var face = cp == '\n' ? null : font.FaceFor(cp);
            float glyphSize = face is null ? size : font.GlyphSize(face, size);
            float adv = cp == '\n' ? 0f : face is null ? size * 0.6f : face.Advance(cp) * face.ScaleForPixelHeight(glyphSize);
            placed.Add(new PlacedGlyph { codepoint = cp, face = face, size = glyphSize, advance = adv });
        }

        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap && !float.IsInfinity(rect.width);
        var lines = lineScratch ??= new List<Line>();
        BreakLines(placed, wrap ? rect.width : float.PositiveInfinity, lines);

        int maxLines = lines.Count;
        // Only whole lines are kept: a height of 50 with 22-pixel lines holds two. The lower bound
        // on lineHeight prevents division by zero when the size or spacing is 0.
        if (s.verticalOverflow == VerticalWrapMode.Truncate && !float.IsInfinity(rect.height))
            maxLines = Math.Min(lines.Count, Math.Max(0, (int)MathF.Floor((rect.height + 0.01f) / MathF.Max(lineHeight, 1e-3f))));

        float widest = 0f;
        foreach (var l in lines) widest = MathF.Max(widest, l.width);
        result.width = widest;
        result.height = lines.Count * lineHeight;
        result.lineCount = maxLines;

        float blockHeight = maxLines * lineHeight;
        // Depends on the order of TextAnchor, three rows of three: MiddleRight is 5, so column 2
        // and row 1.
        int col = (int)s.alignment % 3, row = (int)s.alignment / 3;
        float top = float.IsInfinity(rect.height) ? 0f : row switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + blockHeight * 0.5f,
            _ => rect.yMin + blockHeight,
        };
        for (int li = 0; li < maxLines; li++)
        {
            var line = lines[li];
            float left = float.IsInfinity(rect.width) ? 0f : col switch
            {
                0 => rect.xMin,
                1 => rect.center.X - line.width * 0.5f,
                _ => rect.xMax - line.width,
            };
            // Lines go down from the top: with top 100, line height 22 and ascent 16, the second
            // baseline is at 100 - 22 - 16 = 62.
            float baseline = top - li * lineHeight - ascentPx;
            float x = left;
            for (int i = line.start; i < line.end; i++)
            {
                // A struct copy, so the position is written to the copy and reaches the result
                // only through Add.
                var g = placed[i];
                if (g.codepoint == '\n') continue;
                g.x = x;
                g.baseline = baseline;
                x += g.advance;
                result.glyphs.Add(g);
            }
        }
    }

    private static void BreakLines(List<PlacedGlyph> glyphs, float maxWidth, List<Line> lines)
    {
        lines.Clear();
        int start = 0, lastBreak = -1;
        float width = 0f;
        for (int i = 0; i < glyphs.Count; i++)
        {
            int cp = glyphs[i].codepoint;
            if (cp == '\n')
            {
                // The line break belongs to the line it ends but adds nothing to its width.
                lines.Add(new Line { start = start, end = i + 1, width = TrimmedWidth(glyphs, start, i) });
                start = i + 1; width = 0f; lastBreak = -1;
                continue;
            }
            float adv = glyphs[i].advance;
            // Spaces may hang past the edge; anything else that does not fit starts a new line.
            if (cp != ' ' && width + adv > maxWidth + 0.01f && i > start)
            {
                // In "ab cd ef" with advances of 10 and a width of 55, the e overflows and the
                // line ends at the second space, giving "ab cd" at width 50; the space is then
                // skipped and the next line starts at e. A word with no break before it is split
                // at i.
                int end = lastBreak > start ? lastBreak : i;
                lines.Add(new Line { start = start, end = end, width = TrimmedWidth(glyphs, start, end) });
                start = end;
                while (start < i && glyphs[start].codepoint == ' ') start++;
                width = 0f;
                // Glyphs already passed but carried over to the new line must count towards its
                // width.
                for (int k = start; k < i; k++) width += glyphs[k].advance;
                lastBreak = -1;
            }
            if (cp == ' ' || IsCjk(cp)) lastBreak = i;
            width += adv;
        }
        // Added even when empty, so an empty text has one line and "ab\n" has two.
        lines.Add(new Line { start = start, end = glyphs.Count, width = TrimmedWidth(glyphs, start, glyphs.Count) });
    }

    // Trailing spaces do not count towards alignment.
    private static float TrimmedWidth(List<PlacedGlyph> glyphs, int start, int end)
    {
        while (end > start && glyphs[end - 1].codepoint is ' ' or '\n') end--;
        float w = 0f;
        for (int i = start; i < end; i++) w += glyphs[i].advance;
        return w;
    }

    /// <summary>
    /// Letters outside these ranges, such as Latin ones, can break only at spaces unless the word
    /// is too long for a line.
    /// </summary>
    internal static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    private static void Codepoints(string text, bool richText, List<int> list)
    {
        list.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // Recognised tags are dropped from the text and have no effect on size or style. The
            // skip is n - 1 because the loop adds one: for "<b>", i goes from 0 to 2 and then to
            // 3.
            if (richText && c == '<' && TagLength(text, i) is int n and > 0)
            {
                i += n - 1;
                continue;
            }
            // Dropped so that a "\r\n" pair makes one line break.
            if (c == '\r') continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                list.Add(char.ConvertToUtf32(c, text[i + 1]));
                i++;
                continue;
            }
            // A tab becomes an ordinary space, so it can hang or break a line like one. An
            // unpaired surrogate is passed on as it is.
            list.Add(c == '\t' ? ' ' : c);
        }
    }

    private static readonly string[] Tags = { "b", "i", "color", "size", "material", "quad" };

    // Length of a rich-text tag starting at i (so it is not drawn), or 0.
    private static int TagLength(string text, int i)
    {
        int close = text.IndexOf('>', i);
        // With no closing bracket the '<' is ordinary text and is drawn.
        if (close < 0) return 0;
        var inner = text.AsSpan(i + 1, close - i - 1);
        if (inner.Length > 0 && inner[0] == '/') inner = inner[1..];
        // The name must fill the tag or be followed by '=', so "<color=red>" gives 11 and "</b>"
        // gives 4, while "<bold>" matches "b" only as a prefix and is drawn as text.
        foreach (var t in Tags)
            if (inner.StartsWith(t, StringComparison.OrdinalIgnoreCase) && (inner.Length == t.Length || inner[t.Length] == '=')) return close - i + 1;
        return 0;
    }
}
