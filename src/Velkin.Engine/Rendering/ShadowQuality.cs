/*
 * Caps the sun's shadow quality, whatever the light itself asks for.
 */
namespace Velkin.Engine.Rendering;

public enum ShadowQuality
{
    Disable = 0,
    HardOnly = 1,
    /// <summary>
    /// Edges soften only if the light is also Soft.
    /// </summary>
    All = 2,
}
