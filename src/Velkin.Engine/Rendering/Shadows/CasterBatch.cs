namespace Velkin.Engine.Rendering.Shadows;

/// <summary>
/// The shadow map's small casters put into world space and drawn as one mesh. The map's pass writes depth alone, so
/// casters of any material draw alike; under software GL a draw costs the drawing thread far more than the few hundred
/// vertices of a shell case, a coin or a limb moved here. The casters are written into meshes of a fixed size kept from
/// pass to pass, so however their number wanders, a batch rebuilt every frame makes nothing: a pass takes a second
/// mesh only past 65,535 vertices of small casters.
/// </summary>
internal sealed class CasterBatch
{
    /// <summary>Casters of at most this many vertices go into the batch; larger ones keep a draw of their own.</summary>
    public const int SmallVertices = 1024;

    private readonly List<Mesh> meshes = new();
    // Vertices and indices written into the mesh in progress (meshes[count]).
    private int vertexCount, indexCount;

    /// <summary>Batch meshes filled since <see cref="Clear"/>.</summary>
    public int count { get; private set; }

    public Mesh this[int i] => meshes[i];

    /// <summary>Off, every caster draws on its own (a test's picture to compare with).</summary>
    internal static bool allowed = true;

    public static bool Takes(Mesh mesh) => allowed && mesh.drawVertexCount <= SmallVertices && mesh.drawIndexCount <= Mesh.BatchIndices;

    public void Clear() => count = vertexCount = indexCount = 0;

    public void Add(Mesh mesh, Matrix4x4 model)
    {
        int n = mesh.drawVertexCount, k = mesh.drawIndexCount;
        if (n == 0 || k == 0) return;
        if (vertexCount + n > Mesh.MaxVertices || indexCount + k > Mesh.BatchIndices) Close();
        var to = Open();
        var from = mesh.positionSpan[..n];
        var positions = to.batchPositions.Slice(vertexCount, n);
        for (int i = 0; i < n; i++) positions[i] = Vector3.Transform(from[i], model);
        var source = mesh.indexSpan[..k];
        var target = to.batchIndices.Slice(indexCount, k);
        for (int i = 0; i < k; i++) target[i] = (ushort)(source[i] + vertexCount);
        vertexCount += n;
        indexCount += k;
    }

    // The mesh in progress, made once at its full size (positions alone: the caster's program reads nothing else).
    private Mesh Open() => Mesh.BatchAt(meshes, count, "ShadowCasters", shaded: false);

    /// <summary>Ends the mesh in progress (its front is what was written); the next adds start the next mesh.</summary>
    public void Close()
    {
        if (vertexCount == 0) return;
        meshes[count].SetFront(vertexCount, indexCount);
        count++;
        vertexCount = indexCount = 0;
    }

    /// <summary>
    /// The engine's reset: the meshes are kept, as made anew each time they would leave their buffers behind in the
    /// window; a closed window's buffers are made again at their next draw.
    /// </summary>
    public void Reset() => Clear();
}
