namespace Velkin.Engine.Rendering;

/// <summary>The size a window opens at on a monitor smaller than the size asked for.</summary>
public static class WindowFit
{
    /// <summary>The share of the monitor a window that does not fit is given: the rest is left to the desktop's bars and the title bar.</summary>
    public const float Share = 0.9f;

    /// <summary>
    /// The asked size when it fits on the monitor (or the monitor's size is unknown); otherwise the largest size of
    /// the same shape within <see cref="Share"/> of the monitor, so that no part of the screens lies off it.
    /// </summary>
    public static (int width, int height) Into(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight)) return (width, height);
        float scale = MathF.Min(monitorWidth * Share / width, monitorHeight * Share / height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }
}
