namespace Velkin.Engine.UI;

/// <summary>
/// The interface's part of the frame. At the start of the frame, after input is polled, canvases are
/// fitted to the screen, the layout is rebuilt if anything changed, and the current event system
/// processes input, so handlers run before any Update. After LateUpdate, colour fades advance and the
/// layout is rebuilt again so drawing (and the next frame's raycasts) see this frame's changes.
/// Drawing runs after the cameras: root canvases by sorting order, then enable order.
/// </summary>
internal sealed class UIModule : EngineModule
{
    public static readonly UIModule Instance = new();

    private static readonly List<Canvas> Canvases = new();
    private static readonly List<Graphic> Fading = new();
    private static readonly List<ScrollRect> Scrolls = new();
    private static readonly List<ScrollRect> ScrollWalk = new();
    private static readonly List<Canvas> UpdateRoots = new();
    private static readonly List<Canvas> DrawRoots = new();
    private static bool updating;
    private static bool registered;
    private static int enableCounter;

    public override int order => 1000;

    internal static IReadOnlyList<Canvas> enabledCanvases => Canvases;

    public static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        RenderPipeline.targetOverlayPass = UIRenderer.DrawInto;
        Runtime.RegisterModule(Instance);
    }

    public static void Register(Canvas canvas)
    {
        EnsureRegistered();
        if (canvas.registered) return;
        canvas.registered = true;
        canvas.enableSerial = ++enableCounter;
        Canvases.Add(canvas);
        LayoutRebuilder.MarkAll();
    }

    public static void Unregister(Canvas canvas)
    {
        if (!canvas.registered) return;
        canvas.registered = false;
        Canvases.Remove(canvas);
    }

    public static void TrackFade(Graphic g)
    {
        EnsureRegistered();
        if (!Fading.Contains(g)) Fading.Add(g);
    }

    public static void TrackScroll(ScrollRect s)
    {
        EnsureRegistered();
        if (!s.listed) { s.listed = true; Scrolls.Add(s); }
    }

    public static void UntrackScroll(ScrollRect s)
    {
        if (s.listed) { s.listed = false; Scrolls.Remove(s); }
    }

    /// <summary>Root canvases in drawing order: sorting order, then the order they were enabled in.</summary>
    internal static List<Canvas> SortedRoots() => SortedRoots(new List<Canvas>());

    /// <summary>The same, into the drawing pass's own list (refilled on each call).</summary>
    internal static List<Canvas> SortedRootsForDrawing() => SortedRoots(DrawRoots);

    private static List<Canvas> SortedRoots(List<Canvas> roots)
    {
        roots.Clear();
        foreach (var c in Canvases)
            if (c.isRootCanvas) roots.Add(c);
        roots.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.enableSerial.CompareTo(b.enableSerial));
        return roots;
    }

    public static void UpdateCanvases()
    {
        // A layout callback that forces an update of its own gets a list of its own.
        bool nested = updating;
        updating = true;
        try
        {
            var roots = nested ? SortedRoots() : SortedRoots(UpdateRoots);
            foreach (var c in roots)
            {
                var scaler = c.GetComponent<CanvasScaler>();
                if (scaler is not null && scaler.isActiveAndEnabled) scaler.Apply();
                c.FitToScreen();
            }
            LayoutRebuilder.RebuildIfDirty(roots);
        }
        finally
        {
            updating = nested;
        }
    }

    public override void BeginFrame()
    {
        UpdateCanvases();
        EventSystem.ProcessCurrent();
    }

    public override void EndFrame()
    {
        for (int i = Fading.Count - 1; i >= 0; i--)
        {
            var g = Fading[i];
            if (!g || !g.StepFade()) Fading.RemoveAt(i);
        }
        if (Scrolls.Count > 0) StepScrolls();
        UpdateCanvases();
    }

    // Walked from a copy: a scroll view may be untracked from inside its own step.
    private static void StepScrolls()
    {
        ScrollWalk.Clear();
        ScrollWalk.AddRange(Scrolls);
        float dt = Time.unscaledDeltaTime;
        foreach (var s in ScrollWalk)
        {
            try
            {
                s.Step(dt);
            }
            catch (Exception e) when (!Runtime.rethrowExceptions)
            {
                Debug.LogException(e, s);
            }
        }
        ScrollWalk.Clear();
    }

    public override void Render() => UIRenderer.Draw(SortedRootsForDrawing());

    public override void Reset()
    {
        Canvases.Clear();
        Fading.Clear();
        Scrolls.Clear();
        enableCounter = 0;
        LayoutRebuilder.Reset();
        EventSystem.ResetAll();
    }
}
