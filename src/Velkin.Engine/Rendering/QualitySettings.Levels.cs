namespace Velkin.Engine.Rendering;

/// <summary>Knobs a quality level sets that this renderer keeps for later: it filters, skins and shadows one way.</summary>
public static partial class QualitySettings
{
    public static AnisotropicFiltering anisotropicFiltering { get; set; } = AnisotropicFiltering.Enable;

    public static SkinWeights skinWeights { get; set; } = SkinWeights.FourBones;

    public static ShadowQuality shadows { get; set; } = ShadowQuality.All;

    public static ShadowResolution shadowResolution { get; set; } = ShadowResolution.High;
}
