/*
 * Wrap choices that Texture.BindableId turns into one GL mode for both axes; anything but Clamp or
 * Mirror repeats.
 */
namespace Velkin.Engine;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}
