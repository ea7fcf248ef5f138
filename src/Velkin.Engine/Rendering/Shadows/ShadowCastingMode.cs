namespace Velkin.Engine.Rendering.Shadows;

/// <summary>
/// Whether a renderer draws into the directional light's shadow map. <see cref="TwoSided"/> casts as <see cref="On"/>
/// (casters draw both faces); <see cref="ShadowsOnly"/> casts and is not drawn.
/// </summary>
public enum ShadowCastingMode
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}
