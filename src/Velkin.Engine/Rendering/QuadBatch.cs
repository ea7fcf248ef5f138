namespace Velkin.Engine.Rendering;

/// <summary>
/// Collects quads for the effect renderers and writes them into one dynamic mesh: one draw per effect. The arrays
/// are kept from frame to frame, so a batch rebuilt every frame allocates only when it outgrows them.
/// </summary>
internal sealed class QuadBatch
{
    private Vector3[] positions = new Vector3[64];
    private Color32[] colors = new Color32[64];
    private Vector2[] uvs = new Vector2[64];
    private ushort[] indices = new ushort[96];
    private int vertexCount;

    public int quadCount => vertexCount / 4;

    public void Clear() => vertexCount = 0;

    /// <summary>Corners in order around the quad; the winding is chosen so the quad faces <paramref name="towards"/>.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 ca, Color32 cb, Color32 cc, Color32 cd,
        Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Vector3 towards)
    {
        int i = vertexCount;
        if (i + 4 > Mesh.MaxVertices) return;
        if (i + 4 > positions.Length)
        {
            int size = positions.Length * 2;
            Array.Resize(ref positions, size);
            Array.Resize(ref colors, size);
            Array.Resize(ref uvs, size);
            Array.Resize(ref indices, size / 4 * 6);
        }
        positions[i] = a; positions[i + 1] = b; positions[i + 2] = c; positions[i + 3] = d;
        colors[i] = ca; colors[i + 1] = cb; colors[i + 2] = cc; colors[i + 3] = cd;
        uvs[i] = ua; uvs[i + 1] = ub; uvs[i + 2] = uc; uvs[i + 3] = ud;
        bool flip = Vector3.Dot(Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a), towards) < 0f;
        int k = i / 4 * 6;
        ushort v = (ushort)i;
        indices[k] = v;
        indices[k + 1] = (ushort)(v + (flip ? 2 : 1));
        indices[k + 2] = (ushort)(v + (flip ? 1 : 2));
        indices[k + 3] = v;
        indices[k + 4] = (ushort)(v + (flip ? 3 : 2));
        indices[k + 5] = (ushort)(v + (flip ? 2 : 3));
        vertexCount = i + 4;
    }

    public void Apply(Mesh mesh)
    {
        if (vertexCount == 0)
        {
            mesh.Clear();
            return;
        }
        mesh.SetBatch(positions.AsSpan(0, vertexCount), colors.AsSpan(0, vertexCount), uvs.AsSpan(0, vertexCount), indices.AsSpan(0, vertexCount / 4 * 6));
    }
}
