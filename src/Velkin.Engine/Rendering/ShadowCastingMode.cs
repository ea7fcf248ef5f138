namespace Velkin.Engine.Rendering;

/// <summary>Kept for the callers; the renderer draws no shadows.</summary>
public enum ShadowCastingMode
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}
