namespace Velkin.Engine.Rendering;

/// <summary>One mesh and where it goes, for <see cref="Mesh.CombineMeshes"/>.</summary>
public struct CombineInstance
{
    public Mesh mesh;
    public Matrix4x4 transform;
    public int subMeshIndex;
}
