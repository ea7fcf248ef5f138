using Velkin.Game.Base;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Road.Bake;

/// <summary>
/// How a chunk of a section's static meshes becomes one mesh: the current theme's colour filters and light
/// baked into its vertex colours (drawn unlit), or, for tools, <see cref="Merge"/> as they are.
/// </summary>
public static class SectionBake
{
    /// <summary>The meshes with their section-space transforms, the bake light, and a mesh to reuse (or null) → the chunk mesh.</summary>
    public delegate Mesh ChunkBaker(CombineInstance[] entries, Light? light, Mesh? reuse);

    public static ChunkBaker bakeChunk { get; set; } = Bake;

    public static Mesh Bake(CombineInstance[] entries, Light? light, Mesh? reuse) =>
        VertexFilter.BakeLighting(entries, light, VertexFilter.GetFlags(ThemeInfo.current?.stateFlags), reuse);

    public static Mesh Merge(CombineInstance[] entries, Light? light, Mesh? reuse)
    {
        var mesh = reuse ?? new Mesh();
        mesh.CombineMeshes(entries, mergeSubMeshes: true, useMatrices: true);
        return mesh;
    }

    static SectionBake() => ProcessState.Register(typeof(SectionBake), ResetStatics);

    private static void ResetStatics()
    {
        bakeChunk = Bake;
    }
}
