namespace Velkin.Engine.Rendering;

/// <summary>
/// Small opaque meshes of one draw state (shader, material, shadow), next to each other in the pass's order, put
/// into world space and drawn as one mesh. The world shaders read the model and normal matrices only to place a
/// vertex and its normal, so a merged mesh drawn with identity matrices shades as its parts did, and it keeps their
/// order, so what wins a tie of depth wins it still. Under software GL a draw costs the drawing thread far more than
/// the few hundred vertices of a limb, a coin or a shell case moved here.
/// A pass writes its runs one after another into one mesh of a fixed size and draws each run as a range of it, so
/// however the runs of a scene split and wander from frame to frame, nothing is made again: a pass needs a second
/// mesh only past 65,535 merged vertices.
/// </summary>
internal sealed class SceneBatch
{
    /// <summary>Meshes of at most this many vertices are merged; larger ones keep a draw of their own.</summary>
    public const int SmallVertices = 1024;

    /// <summary>Off, every renderer draws on its own (a test's picture to compare with).</summary>
    internal static bool allowed = true;

    private readonly List<Mesh> meshes = new();
    // The mesh being written (-1 before a pass's first run), how much of it is written and where the open run began.
    private int current = -1, vertexCount, indexCount, runVertices, runIndices;

    public static bool Takes(Mesh mesh) => allowed && mesh.drawVertexCount <= SmallVertices && mesh.drawIndexCount <= Mesh.BatchIndices;

    /// <summary>Starts a camera pass: its runs are written from the start of the first mesh.</summary>
    public void BeginPass()
    {
        current = -1;
        vertexCount = indexCount = runVertices = runIndices = 0;
    }

    /// <summary>Whether <paramref name="mesh"/> fits in the mesh being written; when not, <see cref="Next"/> first.</summary>
    public bool Fits(Mesh mesh) =>
        current >= 0 && vertexCount + mesh.drawVertexCount <= Mesh.MaxVertices && indexCount + mesh.drawIndexCount <= Mesh.BatchIndices;

    /// <summary>Goes on to the next mesh (made once, at its full size): the open run must be empty.</summary>
    public void Next()
    {
        Mesh.BatchAt(meshes, ++current, "SceneBatch", shaded: true);
        vertexCount = indexCount = runVertices = runIndices = 0;
    }

    /// <summary>Adds <paramref name="mesh"/> placed by <paramref name="model"/>; <paramref name="normalMatrix"/> is the inverse of the model as the shaders take it.</summary>
    public void Add(Mesh mesh, in Matrix4x4 model, in Matrix4x4 normalMatrix)
    {
        int n = mesh.drawVertexCount, k = mesh.drawIndexCount;
        if (n == 0 || k == 0) return;
        var to = meshes[current];
        int at = vertexCount;
        var from = mesh.positionSpan[..n];
        var positions = to.batchPositions.Slice(at, n);
        for (int i = 0; i < n; i++) positions[i] = Vector3.Transform(from[i], model);
        // The shaders turn a normal by the inverse as a column-vector matrix: the transpose of the inverse here.
        var turn = Matrix4x4.Transpose(normalMatrix);
        var normalSource = mesh.normalSpan;
        var normals = to.batchNormals.Slice(at, n);
        if (normalSource.Length >= n)
            for (int i = 0; i < n; i++) normals[i] = Vector3.TransformNormal(normalSource[i], turn);
        else
            normals.Fill(Vector3.TransformNormal(Vector3.UnitY, turn));
        Copy(mesh.colorSpan, to.batchColors.Slice(at, n), new Color32(255, 255, 255, 255));
        Copy(mesh.uvSpan, to.batchUvs.Slice(at, n), default);
        Copy(mesh.uv2Span, to.batchUvs2.Slice(at, n), default);
        var source = mesh.indexSpan[..k];
        var target = to.batchIndices.Slice(indexCount, k);
        for (int i = 0; i < k; i++) target[i] = (ushort)(source[i] + at);
        vertexCount += n;
        indexCount += k;
    }

    // A channel the mesh lacks gets the default its own buffer would hold.
    private static void Copy<T>(ReadOnlySpan<T> from, Span<T> to, T fallback) where T : unmanaged
    {
        if (from.Length >= to.Length) from[..to.Length].CopyTo(to);
        else to.Fill(fallback);
    }

    /// <summary>
    /// Ends the open run: the mesh it was written into and its range of vertices and indices (empty when nothing was
    /// added); the next adds start a run after it.
    /// </summary>
    public (Mesh? mesh, int from, int count, int indexFrom, int indexCount) Close()
    {
        if (current < 0) return (null, 0, 0, 0, 0);
        var run = (meshes[current], runVertices, vertexCount - runVertices, runIndices, indexCount - runIndices);
        (runVertices, runIndices) = (vertexCount, indexCount);
        return run;
    }

    /// <summary>
    /// The engine's reset: the meshes are kept, as made anew each time they would leave their buffers behind in the
    /// window; a closed window's buffers are made again at their next draw.
    /// </summary>
    public void Reset() => BeginPass();
}
