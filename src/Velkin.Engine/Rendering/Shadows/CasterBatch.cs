namespace Velkin.Engine.Rendering.Shadows;

/// <summary>
/// The shadow map's small casters put into world space and drawn as one mesh. The map's pass writes depth alone, so
/// casters of any material draw alike; under software GL a draw costs the drawing thread far more than the few hundred
/// vertices of a shell case, a coin or a limb moved here. The arrays and meshes are kept from pass to pass, so a
/// batch rebuilt every frame allocates only when it outgrows them.
/// </summary>
internal sealed class CasterBatch
{
    /// <summary>Casters of at most this many vertices go into the batch; larger ones keep a draw of their own.</summary>
    public const int SmallVertices = 1024;

    private readonly List<Mesh> meshes = new();
    private Vector3[] positions = new Vector3[1024];
    // Channels the batch mesh wants filled; the caster's program reads positions only.
    private Color32[] colors = new Color32[1024];
    private Vector2[] uvs = new Vector2[1024];
    private Vector3[] normals = new Vector3[1024];
    private ushort[] indices = new ushort[3072];
    private int vertexCount, indexCount;

    /// <summary>Batch meshes filled since <see cref="Clear"/>.</summary>
    public int count { get; private set; }

    public Mesh this[int i] => meshes[i];

    /// <summary>Off, every caster draws on its own (a test's picture to compare with).</summary>
    internal static bool allowed = true;

    public static bool Takes(Mesh mesh) => allowed && mesh.drawVertexCount <= SmallVertices;

    public void Clear() => count = vertexCount = indexCount = 0;

    public void Add(Mesh mesh, Matrix4x4 model)
    {
        int n = mesh.drawVertexCount, k = mesh.drawIndexCount;
        if (n == 0 || k == 0) return;
        if (vertexCount + n > Mesh.MaxVertices) Close();
        if (vertexCount + n > positions.Length)
        {
            int size = Math.Max(vertexCount + n, positions.Length * 2);
            Array.Resize(ref positions, size);
            Array.Resize(ref colors, size);
            Array.Resize(ref uvs, size);
            Array.Resize(ref normals, size);
        }
        if (indexCount + k > indices.Length) Array.Resize(ref indices, Math.Max(indexCount + k, indices.Length * 2));
        var from = mesh.positionSpan[..n];
        var to = positions.AsSpan(vertexCount, n);
        for (int i = 0; i < n; i++) to[i] = Vector3.Transform(from[i], model);
        var source = mesh.indexSpan[..k];
        var target = indices.AsSpan(indexCount, k);
        for (int i = 0; i < k; i++) target[i] = (ushort)(source[i] + vertexCount);
        vertexCount += n;
        indexCount += k;
    }

    /// <summary>Fills the batch mesh in progress from what was added since the last one.</summary>
    public void Close()
    {
        if (vertexCount == 0) return;
        if (count == meshes.Count) meshes.Add(Made());
        if (!meshes[count]) meshes[count] = Made();
        meshes[count].SetBatch(positions.AsSpan(0, vertexCount), normals.AsSpan(0, vertexCount), colors.AsSpan(0, vertexCount),
            uvs.AsSpan(0, vertexCount), uvs.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount));
        count++;
        vertexCount = indexCount = 0;
    }

    private static Mesh Made()
    {
        var mesh = new Mesh { name = "ShadowCasters" };
        mesh.MarkDynamic();
        return mesh;
    }

    /// <summary>Lets the meshes go (the engine's reset): the next pass makes new ones.</summary>
    public void Reset()
    {
        Clear();
        meshes.Clear();
    }
}
