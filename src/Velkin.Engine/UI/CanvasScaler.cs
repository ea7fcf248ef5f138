namespace Velkin.Engine.UI;

/// <summary>Sets the scale factor of the root canvas on its object each frame, from the screen.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
        ConstantPhysicalSize,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Blend, in log space, between fitting the width (0) and the height (1).</summary>
        MatchWidthOrHeight,

        /// <summary>The canvas grows so the reference fits inside the screen.</summary>
        Expand,

        /// <summary>The canvas shrinks so the screen fits inside the reference.</summary>
        Shrink,
    }

    public enum Unit
    {
        Centimeters,
        Millimeters,
        Inches,
        Points,
        Picas,
    }

    private float match;

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    public float scaleFactor { get; set; } = 1f;

    public Vector2 referenceResolution { get; set; } = new(800f, 600f);

    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    public float matchWidthOrHeight
    {
        get => match;
        set => match = Mathf.Clamp01(value);
    }

    public Unit physicalUnit { get; set; } = Unit.Points;

    public float fallbackScreenDPI { get; set; } = 96f;

    public float defaultSpriteDPI { get; set; } = 96f;

    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale this scaler gives for a screen of the given size and density.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight, float dpi)
    {
        switch (uiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
            {
                var reference = referenceResolution;
                if (reference.X <= 0f || reference.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f) return 1f;
                float sx = screenWidth / reference.X, sy = screenHeight / reference.Y;
                return screenMatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(sx, sy),
                    ScreenMatchMode.Shrink => MathF.Max(sx, sy),
                    _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(sx), MathF.Log2(sy), match)),
                };
            }
            case ScaleMode.ConstantPhysicalSize:
            {
                float d = dpi > 0f ? dpi : fallbackScreenDPI;
                return d / UnitsPerInch(physicalUnit);
            }
            default:
                return scaleFactor > 0f ? scaleFactor : 1f;
        }
    }

    private static float UnitsPerInch(Unit unit) => unit switch
    {
        Unit.Centimeters => 2.54f,
        Unit.Millimeters => 25.4f,
        Unit.Inches => 1f,
        Unit.Picas => 6f,
        _ => 72f,
    };

    internal void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.isRootCanvas || canvas.renderMode == RenderMode.WorldSpace) return;
        var (w, h) = canvas.renderSize;
        float s = ComputeScaleFactor(w, h, Screen.dpi);
        if (s > 0f && !float.IsInfinity(s)) canvas.scaleFactor = s;
        canvas.referencePixelsPerUnit = uiScaleMode == ScaleMode.ConstantPhysicalSize
            ? referencePixelsPerUnit * UnitsPerInch(physicalUnit) / defaultSpriteDPI
            : referencePixelsPerUnit;
    }
}
