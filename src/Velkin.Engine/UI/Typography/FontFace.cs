/*
 * Parses the tables of a font file held in memory and answers glyph, advance and line metric
 * queries from them. TryLoad is the way in: the constructor finds the tables, reads the metrics
 * and picks one character map, and throws when something needed is absent, which TryLoad turns
 * into null. After that GlyphIndex searches the chosen map on demand and caches the answer, and
 * HasGlyph and Advance build on it. StandaloneBytes serves the glyph atlas, which hands the bytes
 * to a rasteriser.
 */
using System.Buffers.Binary;

namespace Velkin.Engine.UI.Typography;

/// <summary>
/// One TrueType or OpenType face read on the CPU: which code points it has (cmap), advance widths
/// (hmtx) and vertical metrics (hhea). Enough to lay text out with no GL context; the glyph images
/// come from the rasteriser only when drawing. A collection (.ttc) yields its first face.
/// </summary>
internal sealed class FontFace
{
    private readonly byte[] data;
    private readonly int headerOffset;
    private readonly int cmapOffset, cmapFormat;
    /// <summary>
    /// Zero means the table was not found, as no table can start where the file header is.
    /// </summary>
    private readonly int hmtxOffset, metricCount;
    /// <summary>
    /// Misses are cached too, as glyph 0, so a code point the face lacks is searched for once.
    /// </summary>
    private readonly Dictionary<int, int> glyphCache = new();
    private byte[]? standalone;

    public string path { get; }
    public int unitsPerEm { get; }
    public int ascent { get; }
    /// <summary>
    /// Signed and normally negative, below the baseline, so the line's full height is ascent -
    /// descent: 1900 - (-500) = 2400 units.
    /// </summary>
    public int descent { get; }
    public int lineGap { get; }

    private FontFace(string path, byte[] data)
    {
        this.path = path;
        this.data = data;
        // A collection stores the position of its first face's table directory at byte 12; a plain
        // font file has its directory at 0.
        headerOffset = U32(0) == 0x74746366 ? (int)U32(12) : 0;
        int numTables = U16(headerOffset + 4);
        int head = -1, hhea = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = headerOffset + 12 + i * 16;
            uint tag = U32(rec);
            // Counted from the start of the file, even inside a collection, so headerOffset is not
            // added.
            int offset = (int)U32(rec + 8);
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtxOffset = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || cmap < 0 || hmtxOffset == 0) throw new InvalidDataException($"FontFace: '{path}' lacks a required table");
        unitsPerEm = U16(head + 18);
        ascent = I16(hhea + 4);
        descent = I16(hhea + 6);
        lineGap = I16(hhea + 8);
        metricCount = U16(hhea + 34);
        (cmapOffset, cmapFormat) = PickCmap(cmap);
        if (cmapOffset < 0) throw new InvalidDataException($"FontFace: '{path}' has no Unicode character map");
    }

    /// <summary>The face at <paramref name="file"/>, or null when it is missing or unreadable.</summary>
    public static FontFace? TryLoad(string file)
    {
        try
        {
            // A missing file gives null without a warning; only a file that exists but cannot be
            // read is logged.
            return File.Exists(file) ? new FontFace(file, File.ReadAllBytes(file)) : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Font: cannot read '{file}': {e.Message}");
            return null;
        }
    }

    /// <summary>How many ems the face's line runs from ascent to descent.</summary>
    public float emsPerLine => (ascent - descent) / (float)Math.Max(1, unitsPerEm);

    /// <summary>Pixels per font unit for a line of <paramref name="pixelHeight"/> from ascent to descent.</summary>
    public float ScaleForPixelHeight(float pixelHeight) => pixelHeight / Math.Max(1, ascent - descent);

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The advance of a code point in font units.</summary>
    public int Advance(int codepoint)
    {
        int g = GlyphIndex(codepoint);
        // Glyphs past the last full record share its advance: with metricCount 1, as a monospaced
        // face may have, every glyph reads record 0. A record is four bytes with the advance
        // first.
        int i = Math.Min(g, metricCount - 1);
        return U16(hmtxOffset + i * 4);
    }

    public int GlyphIndex(int codepoint)
    {
        if (glyphCache.TryGetValue(codepoint, out int g)) return g;
        g = cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
        glyphCache[codepoint] = g;
        return g;
    }

    /// <summary>The face as a file of its own, for a rasteriser that reads only the first face of a file.</summary>
    public byte[] StandaloneBytes()
    {
        if (standalone is not null) return standalone;
        // This hands out the face's own array, not a copy, so callers must not write to it.
        if (headerOffset == 0) return standalone = data;
        int numTables = U16(headerOffset + 4);
        int headerLength = 12 + numTables * 16;
        // The first face's table directory goes in front of the whole collection, which moves all
        // file data back by headerLength. With 10 tables that is 12 + 160 = 172 bytes, so a table
        // at 5000 is now found at 5172 and its directory entry must say so.
        var copy = new byte[headerLength + data.Length];
        Array.Copy(data, headerOffset, copy, 0, headerLength);
        Array.Copy(data, 0, copy, headerLength, data.Length);
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16 + 8;
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(rec));
            BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(rec), offset + (uint)headerLength);
        }
        return standalone = copy;
    }

    private (int offset, int format) PickCmap(int cmap)
    {
        int count = U16(cmap + 2);
        // The rank starts at -1 and only a higher one replaces it, so unsupported maps are never
        // taken, the first of equals wins, and -1 comes back when nothing suits. Rank 3 maps reach
        // beyond 0xFFFF, which format 4 cannot.
        int best = -1, bestFormat = 0, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; bestFormat = format; }
        }
        return (best, bestFormat);
    }

    private int Format4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        // Twice the segment count, which is also the byte length of each of the four parallel
        // arrays. The extra 2 before starts skips a padding word after the end codes.
        int segX2 = U16(cmapOffset + 6);
        int ends = cmapOffset + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        // Segments are sorted by end code and do not overlap, so a binary search finds the one
        // holding cp; a gap between segments ends the loop and gives 0.
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int end = U16(ends + mid * 2);
            if (end < cp) { lo = mid + 1; continue; }
            int start = U16(starts + mid * 2);
            if (start > cp) { hi = mid - 1; continue; }
            int delta = I16(deltas + mid * 2);
            int rangeAt = ranges + mid * 2;
            int range = U16(rangeAt);
            // The sum wraps at 16 bits: cp 65 with delta -29 gives glyph 36, and with delta -100
            // gives 65501.
            if (range == 0) return (cp + delta) & 0xFFFF;
            // A non-zero range is a byte distance counted from its own position in the table,
            // hence rangeAt in the sum. An entry of 0 means no glyph and must not have delta
            // added.
            int g = U16(rangeAt + range + (cp - start) * 2);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private int Format12(int cp)
    {
        int groups = (int)U32(cmapOffset + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int rec = cmapOffset + 16 + mid * 12;
            uint start = U32(rec), end = U32(rec + 4);
            // Groups are sorted 12-byte records of first code, last code and first glyph: in a
            // group from 0x4E00 with first glyph 500, 0x4E05 gives 505.
            if ((uint)cp < start) hi = mid - 1;
            else if ((uint)cp > end) lo = mid + 1;
            else return (int)(U32(rec + 8) + ((uint)cp - start));
        }
        return 0;
    }

    /// <summary>
    /// Font files are big-endian. A read past the end throws ArgumentOutOfRangeException, which
    /// TryLoad catches while the face is being built.
    /// </summary>
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
    private int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
}
