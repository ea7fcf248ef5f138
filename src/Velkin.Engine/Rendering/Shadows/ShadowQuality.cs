/*
 * Ranks how much shadowing is allowed, rising from none to every kind.
 */
namespace Velkin.Engine.Rendering.Shadows;

public enum ShadowQuality
{
    Disable = 0,
    HardOnly = 1,
    All = 2,
}
