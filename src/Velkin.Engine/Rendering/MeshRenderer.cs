/*
 * Supplies the render pass with the mesh of the filter beside it: Cull tests the bounds, then
 * calls PrepareDraw.
 */
namespace Velkin.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with each of its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    [NotCloned] private MeshFilter? filter;

    internal Mesh? currentMesh
    {
        get
        {
            // The lookup is cached and repeated only while the filter is null or tests false.
            if (filter is null || !filter) filter = GetComponent<MeshFilter>();
            return filter is not null ? filter.sharedMesh : null;
        }
    }

    /// <summary>
    /// Mixes identity with version, so swapping the mesh shows as well as editing it.
    /// </summary>
    internal override int sourceVersion => currentMesh is { } m ? m.version ^ (m.GetHashCode() << 8) : 0;

    internal override Bounds ComputeLocalBounds() => currentMesh?.bounds ?? default;

    internal override bool PrepareDraw(Camera camera, out Mesh mesh, out Matrix4x4 model)
    {
        model = transform.localToWorldMatrix;
        // May be null; Cull uses it only after a true return.
        mesh = currentMesh!;
        return mesh is not null && mesh.vertexCount > 0;
    }
}
