namespace Velkin.Engine.Rendering;

/// <summary>
/// Quality knobs the game sets. The shadow map covers the view out to <see cref="shadowDistance"/>; the back buffer's
/// multisampling is asked for at window creation when <see cref="antiAliasing"/> is above 0.
/// </summary>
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
        anisotropicFiltering = AnisotropicFiltering.Enable;
        skinWeights = SkinWeights.FourBones;
        shadows = DefaultShadows;
        shadowResolution = DefaultShadowResolution;
    }
}
