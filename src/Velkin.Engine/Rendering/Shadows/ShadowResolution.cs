/*
 * Four shadow resolution steps in rising order; the numbers are ranks, not sizes.
 */
namespace Velkin.Engine.Rendering.Shadows;

public enum ShadowResolution
{
    Low = 0,
    Medium = 1,
    High = 2,
    VeryHigh = 3,
}
