namespace Velkin.Game.Road;

/// <summary>
/// How a chunk of a section's static meshes becomes one mesh. Until the colour-filtered light bake is set
/// here, a chunk is its meshes merged as they are (lit at draw time by the bake material).
/// </summary>
public static class SectionBake
{
    /// <summary>The meshes with their section-space transforms, the bake light, and a mesh to reuse (or null) → the chunk mesh.</summary>
    public delegate Mesh ChunkBaker(CombineInstance[] entries, Light? light, Mesh? reuse);

    public static ChunkBaker bakeChunk { get; set; } = Merge;

    public static Mesh Merge(CombineInstance[] entries, Light? light, Mesh? reuse)
    {
        var mesh = reuse ?? new Mesh();
        mesh.CombineMeshes(entries, mergeSubMeshes: true, useMatrices: true);
        return mesh;
    }
}
