namespace Velkin.Engine.Rendering;

/// <summary>
/// Knobs a quality level sets. Shadows: none, hard only, or hard and soft (the light's own setting picks);
/// the resolution sizes the shadow map (512, 1,024, 2,048 or 4,096 texels a side). Filtering and skinning are kept
/// only: this renderer does them one way. Until a quality level is set, the shadows are hard at the high resolution:
/// under software GL the soft edge's filtered lookups take a run frame's 99th percentile past 16.7 ms, the hard one
/// keeps it within.
/// </summary>
public static partial class QualitySettings
{
    public static AnisotropicFiltering anisotropicFiltering { get; set; } = AnisotropicFiltering.Enable;

    public static SkinWeights skinWeights { get; set; } = SkinWeights.FourBones;

    public static ShadowQuality shadows { get; set; } = DefaultShadows;

    internal const ShadowQuality DefaultShadows = ShadowQuality.HardOnly;

    public static ShadowResolution shadowResolution { get; set; } = DefaultShadowResolution;

    // The map covers the view out to the shadow distance only (in a run about 42 m across, so 1,024 texels give
    // 4 cm each); software GL fills and reads a 2,048-texel map for about a third more of the frame's processor time.
    internal const ShadowResolution DefaultShadowResolution = ShadowResolution.Medium;
}
