namespace Velkin.Engine.UI;

/// <summary>
/// The root of an interface tree. A root overlay canvas covers the screen in pixels divided by
/// <see cref="scaleFactor"/>; a camera canvas is a plane at <see cref="planeDistance"/> in front of its
/// camera; a world canvas is placed by hand. Root canvases draw by <see cref="sortingOrder"/>, a nested
/// canvas draws inside its parent unless it overrides the sorting.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private float scaleFactorValue = 1f;

    [NotCloned] internal bool registered;
    [NotCloned] internal int enableSerial;
    [NotCloned] private long placedStamp = -1;
    [NotCloned] private Vector3 placedPosition;
    [NotCloned] private Quaternion placedRotation;
    [NotCloned] private Vector3 placedScale;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public Camera? worldCamera { get; set; }

    public float planeDistance { get; set; } = 100f;

    public int sortingOrder { get; set; }

    public bool overrideSorting { get; set; }

    public bool pixelPerfect { get; set; }

    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Screen pixels per canvas unit (root screen-space canvases); set by a scaler or by hand.</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? scaleFactorValue : rootCanvas.scaleFactor;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Canvas.scaleFactor must be a positive finite number");
            scaleFactorValue = value;
        }
    }

    public bool isRootCanvas => FindParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The sorting order this canvas draws with: its own when root or overriding, else the parent's.</summary>
    public int renderOrder => isRootCanvas || overrideSorting ? sortingOrder : FindParentCanvas()!.renderOrder;

    /// <summary>The camera events and drawing go through: none for overlay, the world camera otherwise.</summary>
    public Camera? eventCamera => rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : rootCanvas.worldCamera ?? Camera.main;

    /// <summary>The area the canvas covers, in pixels of the screen or of its camera's render target.</summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = renderSize;
            return new Rect(0f, 0f, w, h);
        }
    }

    /// <summary>
    /// The camera whose render target this root canvas draws into: a camera canvas whose camera renders
    /// off screen is drawn by that camera's pass, never on the screen.
    /// </summary>
    internal Camera? targetCamera =>
        renderMode == RenderMode.ScreenSpaceCamera && worldCamera is { } cam && cam && cam.targetTexture is { } t && t ? cam : null;

    /// <summary>Pixels of what the canvas is fitted to: its camera's render target, or the screen.</summary>
    internal (int width, int height) renderSize => rootCanvas.targetCamera is { } cam ? cam.targetSize : (Screen.width, Screen.height);

    internal Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        UIModule.Register(this);
    }

    internal override void EngineDisable()
    {
        UIModule.Unregister(this);
        base.EngineDisable();
    }

    /// <summary>
    /// Runs the interface's drawing path once off screen and leaves nothing behind: call it while a splash shows,
    /// so the first frames of the first real screen do not stall on compiling it.
    /// </summary>
    public static void WarmUp() => CanvasWarmUp.Run();

    /// <summary>Brings every canvas's size, scalers and layout up to date now.</summary>
    public static void ForceUpdateCanvases() => UIModule.UpdateCanvases();

    /// <summary>Fits a root screen-space canvas to the screen: size, position and scale.</summary>
    internal void FitToScreen()
    {
        if (!isRootCanvas || renderMode == RenderMode.WorldSpace) return;
        var rt = rectTransform;
        float s = scaleFactorValue;
        var (w, h) = renderSize;
        // Runs twice a frame: each write below moves the whole tree under the canvas, so only what differs is written.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w / s, h / s);
        if (renderMode == RenderMode.ScreenSpaceCamera && worldCamera is { } cam && cam)
        {
            // The plane fills the camera's view at the plane distance.
            float viewHeight = cam.orthographic ? cam.orthographicSize * 2f : 2f * planeDistance * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
            float unit = viewHeight / h * s;
            var ct = cam.transform;
            Place(ct.position + ct.forward * planeDistance, ct.rotation, new Vector3(unit, unit, unit));
        }
        else
        {
            Place(new Vector3(w * 0.5f, h * 0.5f, 0f), Quaternion.Identity, new Vector3(s, s, s));
        }
    }

    // Compared with what was last written rather than read back: a pose read through the matrices is not always
    // bit for bit what was set, and would be written again every frame.
    private void Place(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var t = transform;
        if (t.moveStamp == placedStamp && position == placedPosition && rotation == placedRotation && scale == placedScale) return;
        t.SetPositionAndRotation(position, rotation);
        t.localScale = scale;
        placedPosition = position;
        placedRotation = rotation;
        placedScale = scale;
        placedStamp = t.moveStamp;
    }
}
