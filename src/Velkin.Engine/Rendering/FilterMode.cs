/*
 * Names three ways to filter textures; Point is the default value.
 */
namespace Velkin.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
