namespace Velkin.Game.UI;

/// <summary>Scales a root canvas by the screen's pixel area against a reference, in tidy steps of 1/8 below it and 1/4 above.</summary>
public class TarvexCanvasScaler : UIBehaviour
{
    public Vector2 referenceResolution = new(1280f, 720f);
    private Canvas? m_Canvas;
    private Vector2 screenSize;
    // A reference set after the component was added (as the bling canvas does) must still take effect.
    private Vector2 handledReference;

    protected override void OnEnable()
    {
        m_Canvas = GetComponent<Canvas>();
        Handle();
    }

    protected override void Update() => Handle();

    /// <summary>The scale for a screen of the given size; halves round to the even step.</summary>
    public static float ScaleFor(float screenWidth, float screenHeight, Vector2 reference)
    {
        double area = (double)screenWidth * screenHeight;
        double refArea = (double)reference.X * reference.Y;
        // No reference area or no screen area: keep the canvas at its natural size.
        if (!(refArea > 0d) || !(area > 0d)) return 1f;
        double s = Math.Sqrt(area / refArea);
        return refArea > area
            ? (float)(Math.Round(s * 8d, MidpointRounding.ToEven) / 8d)
            : (float)(Math.Round(s * 4d, MidpointRounding.ToEven) / 4d);
    }

    private void Handle()
    {
        if (m_Canvas is null || !m_Canvas || !m_Canvas.isRootCanvas || m_Canvas.renderMode == RenderMode.WorldSpace) return;
        var screen = new Vector2(Screen.width, Screen.height);
        if (screen == screenSize && referenceResolution == handledReference) return;
        float scale = ScaleFor(screen.X, screen.Y, referenceResolution);
        if (!(scale > 0f)) return;
        m_Canvas.scaleFactor = scale;
        screenSize = screen;
        handledReference = referenceResolution;
    }
}
