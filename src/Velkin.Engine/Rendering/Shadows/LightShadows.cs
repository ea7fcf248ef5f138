namespace Velkin.Engine.Rendering.Shadows;

/// <summary>Whether a directional light casts shadows, and with soft (filtered) edges where the quality allows.</summary>
public enum LightShadows
{
    None,
    Hard,
    Soft,
}
