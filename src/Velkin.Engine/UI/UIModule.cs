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
    internal static List<Canvas> SortedRoots()
    {
        var roots = new List<Canvas>();
        foreach (var c in Canvases)
            if (c.isRootCanvas) roots.Add(c);
        roots.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.enableSerial.CompareTo(b.enableSerial));
        return roots;
    }

    public static void UpdateCanvases()
    {
        var roots = SortedRoots();
        foreach (var c in roots)
        {
            var scaler = c.GetComponent<CanvasScaler>();
            if (scaler is not null && scaler.isActiveAndEnabled) scaler.Apply();
            c.FitToScreen();
        }
        LayoutRebuilder.RebuildIfDirty(roots);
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
        foreach (var s in Scrolls.ToArray()) Guard.Call(() => s.Step(Time.unscaledDeltaTime), s);
        UpdateCanvases();
    }

    public override void Render() => UIRenderer.Draw(SortedRoots());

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
