using Velkin.Game.Base;

namespace Velkin.Game.UI;

/// <summary>
/// Keeps the rectangles it governs clear of a display cutout: converts the insets to canvas units and
/// moves or shrinks each rectangle along the edges its flags name, always from its recorded start offsets.
/// </summary>
public class DeviceMargin : Behaviour
{
    [Flags]
    public enum Edge { Left = 1, Bottom = 2, Right = 4, Top = 8, Horizontal = 5, Vertical = 10 }

    /// <summary>One governed rectangle and the edges along which the margins apply.</summary>
    [Serializable]
    public class Listener
    {
        public RectTransform? rect;
        public Edge constraints;
        private bool setup;
        private Vector2 startMin;
        private Vector2 startMax;

        public Vector2 anchorMin => rect is not null ? rect.anchorMin : Vector2.Zero;

        public Vector2 anchorMax => rect is not null ? rect.anchorMax : Vector2.Zero;

        public void Setup()
        {
            if (rect is null) return;
            startMin = rect.offsetMin;
            startMax = rect.offsetMax;
            setup = true;
        }

        /// <summary>Offsets left, bottom, right, top; those whose edge is not governed count as 0.</summary>
        public void Set(float[] offsets)
        {
            if (rect is null || !rect) return;
            if (!setup) Setup();
            var o = new float[4];
            for (int i = 0; i < 4; i++) o[i] = ((int)constraints & (1 << i)) != 0 ? offsets[i] : 0f;
            rect.offsetMin = startMin + new Vector2(o[0], o[1]);
            rect.offsetMax = startMax - new Vector2(o[2], o[3]);
        }
    }

    private static Action? onRefresh;

    public Listener[] listeners = [];
    private readonly List<Listener> childListeners = new();
    private Canvas? targetCanvas;
    public RectTransform? background;

    public RectTransform? shroud => background is not null && background ? background : null;

    /// <summary>Makes every enabled margin component re-apply its margins now.</summary>
    public static void Refresh() => onRefresh?.Invoke();

    protected override void Awake()
    {
        targetCanvas = GetComponent<Canvas>();
        foreach (var element in GetComponentsInChildren<DeviceMarginElement>(true))
        {
            element.Init();
            childListeners.Add(element.listener);
        }
    }

    protected override void OnEnable()
    {
        onRefresh += ApplyMargins;
        DeviceOrientation.onOrientationChanged += UpdateSafeArea;
    }

    protected override void OnDisable()
    {
        onRefresh -= ApplyMargins;
        DeviceOrientation.onOrientationChanged -= UpdateSafeArea;
    }

    protected override void Start() => ApplyMargins();

    private void UpdateSafeArea(ScreenOrientation orientation) => ApplyMargins();

    /// <summary>Offsets (left, bottom, right, top) of a rectangle with these anchors for margins in canvas units.</summary>
    public static float[] Offsets(Vector2 aMin, Vector2 aMax, float left, float right, float bottom, float top)
    {
        float fx = aMin.X - aMax.X + 1f, fy = aMin.Y - aMax.Y + 1f;
        return
        [
            left * (1f - aMin.X) - right * aMax.X * fx,
            bottom * (1f - aMin.Y) - top * aMax.Y * fy,
            right * aMax.X - left * (1f - aMin.X) * fx,
            top * aMax.Y - bottom * (1f - aMin.Y) * fy,
        ];
    }

    private void ApplyMargins()
    {
        var margins = Device.GetSafeMargins();
        float scale = targetCanvas is not null && targetCanvas ? 1f / targetCanvas.scaleFactor : 0.5f;
        float l = margins[0] * scale, r = margins[1] * scale, b = margins[2] * scale, t = margins[3] * scale;
        foreach (var listener in listeners) Apply(listener, l, r, b, t);
        foreach (var listener in childListeners) Apply(listener, l, r, b, t);
    }

    private static void Apply(Listener? listener, float l, float r, float b, float t)
    {
        if (listener?.rect is null || !listener.rect) return;
        listener.Set(Offsets(listener.anchorMin, listener.anchorMax, l, r, b, t));
    }

    static DeviceMargin() => ProcessState.Register(typeof(DeviceMargin), ResetStatics);

    private static void ResetStatics()
    {
        onRefresh = null;
    }
}
