namespace Velkin.Engine.Loop;

/// <summary>The window (or the headless screen): size, density, safe area, orientation from the aspect.</summary>
public static class Screen
{
    private static Rect? safeAreaOverride;

    public static int width => Runtime.host.screenWidth;

    public static int height => Runtime.host.screenHeight;

    /// <summary>Dots per inch; the desktop reports the usual 96 unless the host knows better.</summary>
    public static float dpi { get; set; } = 96f;

    /// <summary>The area clear of cut-outs; the whole screen on the desktop unless a cut-out is simulated.</summary>
    public static Rect safeArea
    {
        get => safeAreaOverride ?? new Rect(0, 0, width, height);
        set => safeAreaOverride = value;
    }

    public static void ClearSafeAreaOverride() => safeAreaOverride = null;

    public static ScreenOrientation orientation
    {
        get => width >= height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        set { }
    }

    public static bool fullScreen { get; set; }

    public static int sleepTimeout { get; set; }
}
