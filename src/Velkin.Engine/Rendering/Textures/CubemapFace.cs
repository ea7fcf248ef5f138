namespace Velkin.Engine.Rendering.Textures;

/// <summary>Face order of the cube map: +x, −x, +y, −y, +z, −z.</summary>
public enum CubemapFace
{
    PositiveX,
    NegativeX,
    PositiveY,
    NegativeY,
    PositiveZ,
    NegativeZ,
}
