/*
 * Names the treatment of texture coordinates outside 0 to 1; an unset value is Repeat.
 */
namespace Velkin.Engine.Rendering.Textures;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}
