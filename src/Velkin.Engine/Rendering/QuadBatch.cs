namespace Velkin.Engine;

/// <summary>Collects quads for the effect renderers and writes them into one dynamic mesh: one draw per effect.</summary>
internal sealed class QuadBatch
{
    private readonly List<Vector3> positions = new();
    private readonly List<Color32> colors = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public int quadCount => positions.Count / 4;

    public void Clear()
    {
        positions.Clear();
        colors.Clear();
        uvs.Clear();
        indices.Clear();
    }

    /// <summary>Corners in order around the quad; the winding is chosen so the quad faces <paramref name="towards"/>.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 ca, Color32 cb, Color32 cc, Color32 cd,
        Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Vector3 towards)
    {
        if (positions.Count + 4 > Mesh.MaxVertices) return;
        int i = positions.Count;
        positions.Add(a); positions.Add(b); positions.Add(c); positions.Add(d);
        colors.Add(ca); colors.Add(cb); colors.Add(cc); colors.Add(cd);
        uvs.Add(ua); uvs.Add(ub); uvs.Add(uc); uvs.Add(ud);
        bool flip = Vector3.Dot(Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a), towards) < 0f;
        if (flip) indices.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        else indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    public void Apply(Mesh mesh)
    {
        mesh.Clear();
        if (positions.Count == 0) return;
        mesh.vertices = positions.ToArray();
        mesh.colors32 = colors.ToArray();
        mesh.uv = uvs.ToArray();
        mesh.triangles = indices.ToArray();
    }
}
