namespace Velkin.Engine.Rendering;

/// <summary>
/// Uploads, a few a frame, the meshes of enabled renderers that no pass has drawn yet. A mesh is otherwise uploaded
/// in the frame it first comes into view (a looping road's copy that waited behind the camera, a section laid past
/// the far plane), and that frame makes its buffers and the renderer's records of them while the scene plays.
/// </summary>
internal static class MeshUploadAhead
{
    // A walk of a slice of the enabled renderers a frame, and at most this many uploads from it.
    private const int ChecksPerFrame = 128, UploadsPerFrame = 2;

    private static int cursor;

    /// <summary>Windowed, after the frame's passes: uploads the next few waiting meshes.</summary>
    public static void Step()
    {
        if (!Gpu.available) return;
        var renderers = Renderer.enabledRenderers;
        int n = renderers.Count, uploads = 0;
        for (int checks = Math.Min(ChecksPerFrame, n); checks > 0 && uploads < UploadsPerFrame; checks--)
        {
            if (cursor >= n) cursor = 0;
            if (renderers[cursor++] is not MeshRenderer renderer || renderer.currentMesh is not { gpu: null } mesh || mesh.isDestroyed || mesh.vertexCount == 0) continue;
            MeshGpu.Prepare(mesh, out _);
            uploads++;
        }
    }

    internal static void Reset() => cursor = 0;
}
