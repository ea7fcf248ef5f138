namespace Velkin.Game.UI;

/// <summary>
/// The display-cutout insets in pixels, in the order left, right, bottom, top. Read from the screen's safe
/// area unless a source is set (a device bridge, or a test simulating a cut-out).
/// </summary>
public static class SafeMargins
{
    public static Func<float[]>? source;

    public static float[] Get()
    {
        if (source?.Invoke() is { Length: >= 4 } m) return [m[0], m[1], m[2], m[3]];
        var area = Screen.safeArea;
        float w = Screen.width, h = Screen.height;
        return [MathF.Max(0f, area.xMin), MathF.Max(0f, w - area.xMax), MathF.Max(0f, area.yMin), MathF.Max(0f, h - area.yMax)];
    }
}
