using Velkin.Engine.Rendering.Textures;

namespace Velkin.Engine.Rendering.Terrains;

/// <summary>One ground texture of a terrain, tiled across it, with the surface values that go with it.</summary>
public sealed class TerrainLayer : EngineObject
{
    public Texture2D? diffuseTexture;
    public Texture2D? normalMapTexture;
    public float metallic;
    public float smoothness;
    public Color specular = Color.black;

    /// <summary>Metres one repeat of the texture covers along x and z.</summary>
    public Vector2 tileSize = new(15f, 15f);

    /// <summary>Metres the repeats are shifted by along x and z.</summary>
    public Vector2 tileOffset = Vector2.Zero;
}
