using Raylib_cs;

namespace Velkin.Engine.Rendering;

/// <summary>
/// Keeps the window's depth from meeting a new frame stale, at as little clearing as it can. Software GL fills every
/// pixel's depth for a whole-window clear (a read and a masked write, to keep the stencil), about a quarter of what
/// its threads spend on a frame of a small scene such as a logo on a plain background, and a clear under a scissor
/// is a quad it fills like any draw (about 5.5 ns a pixel).
/// <para>
/// Rectangles: where nothing was drawn since the last clear the depth still holds the cleared value, so a clear
/// covers only the rectangles drawn into, or the whole window once they cover most of it. Rectangles are in window
/// pixels, bottom row 0, as the viewport and the scissor take them.
/// </para>
/// <para>
/// Slices: while the window's scene is small, a frame does not clear at all. Each frame (and each later camera that
/// asks for a full-view depth clear) draws into its own slice of the depth range, nearer than every slice used since
/// the last real clear, so whatever earlier frames left is farther than anything drawn now, as if it had been
/// cleared. Only when the slices run out does a frame clear the rectangles kept since the last real clear, which go
/// on gathering across the sliced frames. A frame that starts with a whole clear (a scene that fills the window)
/// keeps the full range and its depth precision, and the frame after it clears before it may slice again. Only the
/// window's cameras draw in a slice: the shadow map, render targets and the interface see the full range.
/// </para>
/// </summary>
internal static class WindowDepth
{
    private const int MaxRects = 8;

    // Rectangles drawn into cover more than this share of the window: one whole clear is cheaper than the quads that
    // software GL draws for clears under a scissor.
    private const float WholeShare = 0.5f;

    // Vertices a shader moves a little past their mesh's bounds stay inside the rectangle.
    private const int Margin = 2;

    // A 24-bit depth buffer keeps 2^20 steps in each: plenty for a logo, not for a road to the horizon, which draws
    // in the full range.
    internal const int Slices = 16;

    private static readonly Area[] Rects = new Area[MaxRects];
    private static int count;
    private static bool whole = true;
    private static bool pending = true;
    private static long windowArea;

    // This frame's range: the full one (a whole clear began it, or slices cannot be set) or a slice.
    private static bool fullFrame = true;

    // Slices taken since the last real clear; Slices where the depth holds values of the full range.
    private static int used = Slices;

    // The range GL holds: -1 the full one, else a slice.
    private static int applied = -1;

    /// <summary>Off, every frame clears as it would without slices (tests compare the two).</summary>
    internal static bool slicesAllowed { get; set; } = true;

    /// <summary>The slice the window's cameras draw in this frame, 0 the farthest; -1 the full range.</summary>
    internal static int slice { get; private set; } = -1;

    /// <summary>Pixels whose depth the last clear covered: 0 for a camera given a slice instead.</summary>
    internal static long lastCleared { get; private set; }

    /// <summary>Pixels the kept rectangles cover: what the next real clear would, short of a whole one.</summary>
    internal static long drawnArea
    {
        get
        {
            long area = 0;
            for (int i = 0; i < count; i++) area += (long)Rects[i].width * Rects[i].height;
            return area;
        }
    }

    /// <summary>Whether anything drawn must still be traced: false while the whole window is to be cleared anyway.</summary>
    public static bool tracing => !whole;

    /// <summary>The window's depth is unknown (a new or resized buffer, a fresh process): the next clear covers it all.</summary>
    public static void Invalidate()
    {
        whole = true;
        pending = true;
        count = 0;
        used = Slices;
    }

    /// <summary>A frame begins: the first camera to draw into the window finds its depth cleared, as after a whole clear.</summary>
    public static void BeginFrame() => pending = true;

    /// <summary>
    /// Sets GL's depth range for what draws next: this frame's slice for a camera drawing into the window
    /// (<paramref name="intoWindow"/>), the full range for any other target and for whatever draws outside a camera.
    /// </summary>
    public static void Apply(bool intoWindow)
    {
        int want = intoWindow ? slice : -1;
        if (want == applied) return;
        // rlgl's batch draws with the state at its flush: what it holds was meant for the range before.
        Rlgl.DrawRenderBatchActive();
        if (want < 0) DepthRange.Set(0.0, 1.0);
        else DepthRange.Set(1.0 - (want + 1.0) / Slices, 1.0 - (double)want / Slices);
        applied = want;
    }

    /// <summary>
    /// Depth was written inside the world box <paramref name="bounds"/>, seen through <paramref name="viewProjection"/>
    /// in the viewport <paramref name="px"/>; a box reaching behind the eye counts as the whole viewport.
    /// </summary>
    public static void Written(Bounds bounds, Matrix4x4 viewProjection, Rect px)
    {
        if (whole) return;
        Vector3 min = bounds.min, max = bounds.max;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector4((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z, 1f);
            var clip = Vector4.Transform(corner, viewProjection);
            if (!(clip.W > 1e-5f))
            {
                (x0, y0, x1, y1) = (-1f, -1f, 1f, 1f);
                break;
            }
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            x0 = Math.Min(x0, x);
            y0 = Math.Min(y0, y);
            x1 = Math.Max(x1, x);
            y1 = Math.Max(y1, y);
        }
        if (!(x1 >= -1f && y1 >= -1f && x0 <= 1f && y0 <= 1f)) return;
        x0 = Math.Max(x0, -1f);
        y0 = Math.Max(y0, -1f);
        x1 = Math.Min(x1, 1f);
        y1 = Math.Min(y1, 1f);
        int left = (int)MathF.Floor(px.x + (x0 + 1f) * 0.5f * px.width) - Margin;
        int bottom = (int)MathF.Floor(px.y + (y0 + 1f) * 0.5f * px.height) - Margin;
        int right = (int)MathF.Ceiling(px.x + (x1 + 1f) * 0.5f * px.width) + Margin;
        int top = (int)MathF.Ceiling(px.y + (y1 + 1f) * 0.5f * px.height) + Margin;
        Add(new Area(left, bottom, right - left, top - bottom));
    }

    /// <summary>
    /// Clears the depth of the viewport <paramref name="px"/> of a window of <paramref name="width"/> × <paramref name="height"/>
    /// with the colour writes off, or gives the window's cameras a fresh slice instead; the caller restores its colour
    /// mask and scissor. <paramref name="asked"/> is the camera's own clear. The frame's first camera finds the whole
    /// window's depth cleared, whatever it asks.
    /// </summary>
    public static void Clear(Rect px, int width, int height, bool asked)
    {
        bool first = pending;
        pending = false;
        if (!first && !asked) return;
        bool fullView = px.x <= 0f && px.y <= 0f && px.xMax >= width && px.yMax >= height;
        windowArea = (long)width * height;
        if (first) fullFrame = whole || !slicesAllowed || !DepthRange.available;
        if (fullFrame)
        {
            slice = -1;
            used = Slices;
            if (first || fullView) ClearDrawn(width, height);
            // A part of the window: what was drawn outside it stays drawn, so the rectangles stay as they are.
            else ClearRect((int)px.x, (int)px.y, (int)px.width, (int)px.height);
            return;
        }
        if (first || fullView)
        {
            if (used < Slices)
            {
                slice = used++;
                lastCleared = 0;
                return;
            }
            ClearDrawn(width, height);
            slice = 0;
            used = 1;
            return;
        }
        // Cleared to the farthest depth, which every slice is nearer than.
        ClearRect((int)px.x, (int)px.y, (int)px.width, (int)px.height);
    }

    private static void ClearDrawn(int width, int height)
    {
        if (whole)
        {
            ClearRect(0, 0, width, height);
            lastCleared = (long)width * height;
        }
        else
        {
            lastCleared = 0;
            for (int i = 0; i < count; i++)
            {
                var r = Rects[i];
                int x0 = Math.Max(r.x, 0), y0 = Math.Max(r.y, 0), x1 = Math.Min(r.xMax, width), y1 = Math.Min(r.yMax, height);
                if (x1 <= x0 || y1 <= y0) continue;
                ClearRect(x0, y0, x1 - x0, y1 - y0);
                lastCleared += (long)(x1 - x0) * (y1 - y0);
            }
        }
        whole = false;
        count = 0;
    }

    private static void ClearRect(int x, int y, int w, int h)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
    }

    // Kept as a few rectangles, so a logo and a strip far apart do not clear the window between them. Once they
    // cover most of the window the next clear is a whole one, and nothing more is traced this frame.
    private static void Add(Area r)
    {
        Merge(r);
        if (drawnArea > WholeShare * windowArea)
        {
            whole = true;
            count = 0;
        }
    }

    // A rectangle inside one kept adds nothing; one that holds kept rectangles stands for all of them, however many.
    // Small parts often come first (a wheel's spokes before the tyre around them): kept beside the tyre's, their
    // pixels were cleared twice, as quads, which software GL fills like any draw.
    private static void Merge(Area r)
    {
        for (int i = 0; i < count; i++)
            if (Rects[i].Contains(r)) return;
        int kept = 0;
        for (int i = 0; i < count; i++)
            if (!r.Contains(Rects[i])) Rects[kept++] = Rects[i];
        count = kept;
        if (count < MaxRects)
        {
            Rects[count++] = r;
            return;
        }
        int best = 0;
        long bestGrowth = long.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var u = Union(Rects[i], r);
            long growth = (long)u.width * u.height - (long)Rects[i].width * Rects[i].height;
            if (growth < bestGrowth) (best, bestGrowth) = (i, growth);
        }
        var union = Union(Rects[best], r);
        Rects[best] = Rects[--count];
        Merge(union);
    }

    private static Area Union(Area a, Area b)
    {
        int x0 = Math.Min(a.x, b.x), y0 = Math.Min(a.y, b.y);
        return new Area(x0, y0, Math.Max(a.xMax, b.xMax) - x0, Math.Max(a.yMax, b.yMax) - y0);
    }

    private readonly record struct Area(int x, int y, int width, int height)
    {
        public int xMax => x + width;

        public int yMax => y + height;

        public bool Contains(Area o) => x <= o.x && y <= o.y && xMax >= o.xMax && yMax >= o.yMax;
    }
}
