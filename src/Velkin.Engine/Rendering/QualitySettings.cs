namespace Velkin.Engine.Rendering;

/// <summary>Quality knobs the game sets; the renderer draws no shadows, so the distance is only kept.</summary>
public static partial class QualitySettings
{
    public static float shadowDistance { get; set; } = 150f;

    public static int vSyncCount { get; set; }

    public static int antiAliasing { get; set; }

    public static float lodBias { get; set; } = 1f;

    internal static void Reset()
    {
        shadowDistance = 150f;
        vSyncCount = 0;
        antiAliasing = 0;
        lodBias = 1f;
    }
}
