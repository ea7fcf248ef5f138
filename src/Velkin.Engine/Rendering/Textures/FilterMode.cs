/*
 * Sampling choices that Texture.BindableId maps to GL: Point gives nearest, while Bilinear and
 * Trilinear both give plain linear.
 */
namespace Velkin.Engine.Rendering.Textures;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
