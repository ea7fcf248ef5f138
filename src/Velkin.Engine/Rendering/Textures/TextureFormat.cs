namespace Velkin.Engine.Rendering.Textures;

/// <summary>Accepted for the callers' sake; every texture is stored as 8-bit RGBA.</summary>
public enum TextureFormat
{
    RGBA32,
    ARGB32,
    RGB24,
    Alpha8,
}
