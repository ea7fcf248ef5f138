namespace Velkin.Game.Base;

/// <summary>
/// What the device reports about itself: television mode, the display cut-out and the platform level. The
/// answers are asked once and kept (the cut-out again when the orientation turns); the launcher wires the
/// queries to the platform, tests to their own values.
/// </summary>
public static class Device
{
    private static int television = -1;
    private static int sdkLevel = -1;
    private static float[]? safeMargins;
    private static ScreenOrientation lastOrientation = ScreenOrientation.AutoRotation;

    /// <summary>The platform's television test; the desktop answers with the launch switch.</summary>
    public static Func<bool> televisionQuery { get; set; } = static () => false;

    /// <summary>
    /// The display cut-out insets (left, right, bottom, top) or null when the display has none. The desktop
    /// reads them off the screen's safe area, which a simulated cut-out narrows.
    /// </summary>
    public static Func<float[]?> cutoutQuery { get; set; } = DesktopCutout;

    /// <summary>The platform's SDK level.</summary>
    public static Func<int> sdkQuery { get; set; } = static () => 0;

    public static bool UsingTelevision()
    {
        if (television < 0) television = televisionQuery() ? 1 : 0;
        return television == 1;
    }

    public static int GetSDKInt()
    {
        if (sdkLevel < 0) sdkLevel = sdkQuery();
        return sdkLevel;
    }

    /// <summary>The cut-out insets [left, right, bottom, top] in pixels, as a copy the caller owns.</summary>
    public static float[] GetSafeMargins()
    {
        if (safeMargins is null || Screen.orientation != lastOrientation)
        {
            safeMargins = new float[4];
            // Cut-out insets exist from platform level 28 on.
            if (GetSDKInt() > 27 && cutoutQuery() is { Length: >= 4 } insets)
                Array.Copy(insets, safeMargins, 4);
            lastOrientation = Screen.orientation;
        }
        return (float[])safeMargins.Clone();
    }

    static Device() => ProcessState.Register(typeof(Device), Reset);

    /// <summary>Forgets the kept answers and restores the desktop queries (tests that change the simulated device).</summary>
    public static void Reset()
    {
        televisionQuery = static () => false;
        cutoutQuery = DesktopCutout;
        sdkQuery = static () => 0;
        television = -1;
        sdkLevel = -1;
        safeMargins = null;
        lastOrientation = ScreenOrientation.AutoRotation;
    }

    private static float[]? DesktopCutout()
    {
        var area = Screen.safeArea;
        float w = Screen.width, h = Screen.height;
        float[] insets = [MathF.Max(0f, area.xMin), MathF.Max(0f, w - area.xMax), MathF.Max(0f, area.yMin), MathF.Max(0f, h - area.yMax)];
        return insets.All(static v => v == 0f) ? null : insets;
    }
}
