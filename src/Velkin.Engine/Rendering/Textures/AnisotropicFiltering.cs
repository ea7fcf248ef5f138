/*
 * Three levels of anisotropic filtering, with their numeric values fixed at 0 to 2.
 */
namespace Velkin.Engine.Rendering.Textures;

public enum AnisotropicFiltering
{
    Disable = 0,
    Enable = 1,
    ForceEnable = 2,
}
