namespace Velkin.Engine.Rendering;

/// <summary>
/// Small opaque meshes of one draw state (shader, material, shadow), next to each other in the pass's order, put
/// into world space and drawn as one mesh. The world shaders read the model and normal matrices only to place a
/// vertex and its normal, so a merged mesh drawn with identity matrices shades as its parts did, and it keeps their
/// order, so what wins a tie of depth wins it still. Under software GL a draw costs the drawing thread far more than
/// the few hundred vertices of a limb, a coin or a shell case moved here. The meshes are kept with their arrays from
/// frame to frame, so batches rebuilt every frame allocate only when they outgrow them.
/// </summary>
internal sealed class SceneBatch
{
    /// <summary>Meshes of at most this many vertices are merged; larger ones keep a draw of their own.</summary>
    public const int SmallVertices = 1024;

    /// <summary>Off, every renderer draws on its own (a test's picture to compare with).</summary>
    internal static bool allowed = true;

    // The kept meshes and the frame each was last filled in.
    private readonly List<(Mesh mesh, int frame)> meshes = new();
    private int frame = -1;
    private Vector3[] positions = new Vector3[1024], normals = new Vector3[1024];
    private Color32[] colors = new Color32[1024];
    private Vector2[] uvs = new Vector2[1024], uvs2 = new Vector2[1024];
    private ushort[] indices = new ushort[3072];
    private int vertexCount, indexCount;

    public static bool Takes(Mesh mesh) => allowed && mesh.drawVertexCount <= SmallVertices;

    public bool Fits(Mesh mesh) => vertexCount + mesh.drawVertexCount <= Mesh.MaxVertices;

    /// <summary>Starts a camera pass in <paramref name="frameCount"/>: a mesh filled in this frame is not filled again in it.</summary>
    public void BeginPass(int frameCount)
    {
        frame = frameCount;
        vertexCount = indexCount = 0;
    }

    /// <summary>Adds <paramref name="mesh"/> placed by <paramref name="model"/>; <paramref name="normalMatrix"/> is the inverse of the model as the shaders take it.</summary>
    public void Add(Mesh mesh, in Matrix4x4 model, in Matrix4x4 normalMatrix)
    {
        int n = mesh.drawVertexCount, k = mesh.drawIndexCount;
        if (n == 0 || k == 0) return;
        Grow(vertexCount + n, indexCount + k);
        int at = vertexCount;
        var from = mesh.positionSpan[..n];
        for (int i = 0; i < n; i++) positions[at + i] = Vector3.Transform(from[i], model);
        // The shaders turn a normal by the inverse as a column-vector matrix: the transpose of the inverse here.
        var turn = Matrix4x4.Transpose(normalMatrix);
        var normalSource = mesh.normalSpan;
        if (normalSource.Length >= n)
            for (int i = 0; i < n; i++) normals[at + i] = Vector3.TransformNormal(normalSource[i], turn);
        else
            normals.AsSpan(at, n).Fill(Vector3.TransformNormal(Vector3.UnitY, turn));
        Copy(mesh.colorSpan, colors, at, n, new Color32(255, 255, 255, 255));
        Copy(mesh.uvSpan, uvs, at, n, default);
        Copy(mesh.uv2Span, uvs2, at, n, default);
        var source = mesh.indexSpan[..k];
        var target = indices.AsSpan(indexCount, k);
        for (int i = 0; i < k; i++) target[i] = (ushort)(source[i] + at);
        vertexCount += n;
        indexCount += k;
    }

    // A channel the mesh lacks gets the default its own buffer would hold.
    private static void Copy<T>(ReadOnlySpan<T> from, T[] to, int at, int n, T fallback) where T : unmanaged
    {
        if (from.Length >= n) from[..n].CopyTo(to.AsSpan(at, n));
        else to.AsSpan(at, n).Fill(fallback);
    }

    private void Grow(int vertices, int indexTotal)
    {
        if (vertices > positions.Length)
        {
            int size = Math.Max(vertices, positions.Length * 2);
            Array.Resize(ref positions, size);
            Array.Resize(ref normals, size);
            Array.Resize(ref colors, size);
            Array.Resize(ref uvs, size);
            Array.Resize(ref uvs2, size);
        }
        if (indexTotal > indices.Length) Array.Resize(ref indices, Math.Max(indexTotal, indices.Length * 2));
    }

    /// <summary>
    /// The mesh of what was added since the last one, filled; the next adds start a new batch. Of the meshes not yet
    /// filled this frame it takes the smallest that holds the batch (or grows the largest), so each keeps about the size
    /// of the batch it takes from frame to frame and is refilled in place.
    /// </summary>
    public Mesh Take()
    {
        int best = -1, bestSize = 0;
        for (int i = 0; i < meshes.Count; i++)
        {
            var (mesh, filled) = meshes[i];
            if (filled == frame || !mesh) continue;
            int size = mesh.positionSpan.Length;
            bool holds = size >= vertexCount && mesh.indexSpan.Length >= indexCount, bestHolds = best >= 0 && bestSize >= vertexCount
                && meshes[best].mesh.indexSpan.Length >= indexCount;
            if (best < 0 || (holds && (!bestHolds || size < bestSize)) || (!holds && !bestHolds && size > bestSize))
                (best, bestSize) = (i, size);
        }
        if (best < 0)
        {
            meshes.Add((Made(), frame));
            best = meshes.Count - 1;
        }
        var chosen = meshes[best].mesh;
        meshes[best] = (chosen, frame);
        chosen.SetBatch(positions.AsSpan(0, vertexCount), normals.AsSpan(0, vertexCount), colors.AsSpan(0, vertexCount),
            uvs.AsSpan(0, vertexCount), uvs2.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount));
        vertexCount = indexCount = 0;
        return chosen;
    }

    private static Mesh Made()
    {
        var mesh = new Mesh { name = "SceneBatch" };
        mesh.MarkDynamic();
        return mesh;
    }

    /// <summary>Lets the meshes go (the engine's reset): the next pass makes new ones.</summary>
    public void Reset()
    {
        vertexCount = indexCount = 0;
        frame = -1;
        meshes.Clear();
    }
}
