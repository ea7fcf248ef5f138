/*
 * Collects an interface mesh in two growing lists: vertices, and indices that join them three to a
 * triangle. Vertices go in before the triangles that use them, since AddTriangle checks its
 * indices against the vertices already present. The bulk methods offset their indices by the
 * vertex count on entry, so several shapes can share one mesh. Drawing code then reads both lists
 * back and emits one output vertex per index.
 */
namespace Velkin.Engine.UI;

/// <summary>Builds a graphic's mesh: vertices in the rect transform's local space and triangles.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> vertices = new();
    private readonly List<int> indices = new();

    public int currentVertCount => vertices.Count;

    public int currentIndexCount => indices.Count;

    internal IReadOnlyList<UIVertex> vertexList => vertices;

    internal IReadOnlyList<int> indexList => indices;

    /// <summary>
    /// A view of the list's own storage, not a copy; adding vertices can move that storage, so take
    /// the span after the mesh is filled.
    /// </summary>
    internal ReadOnlySpan<UIVertex> vertexSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices);

    internal ReadOnlySpan<int> indexSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices);

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public void AddVert(UIVertex v) => vertices.Add(v);

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0)
    {
        // Starting from simpleVert supplies the normal and tangent; uv1 to uv3 stay zero.
        var v = UIVertex.simpleVert;
        v.position = position;
        v.color = color;
        v.uv0 = uv0;
        vertices.Add(v);
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(position, color, new Vector4(uv0, 0f, 0f));

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0, Vector4 uv1, Vector4 uv2, Vector4 uv3, Vector3 normal, Vector4 tangent) =>
        vertices.Add(new UIVertex { position = position, color = color, uv0 = uv0, uv1 = uv1, uv2 = uv2, uv3 = uv3, normal = normal, tangent = tangent });

    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        int n = vertices.Count;
        // The uint cast turns a negative index into a huge one, so one comparison covers both
        // ends. Checking all three before adding keeps a failed call from leaving a partial
        // triangle.
        if ((uint)idx0 >= (uint)n || (uint)idx1 >= (uint)n || (uint)idx2 >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(idx0), $"VertexHelper.AddTriangle: indices ({idx0}, {idx1}, {idx2}) outside the {n} vertices");
        indices.Add(idx0);
        indices.Add(idx1);
        indices.Add(idx2);
    }

    /// <summary>Four vertices in order around the quad, as two triangles.</summary>
    public void AddUIVertexQuad(UIVertex[] verts)
    {
        if (verts is null || verts.Length < 4) throw new ArgumentException("VertexHelper.AddUIVertexQuad: needs 4 vertices", nameof(verts));
        int start = vertices.Count;
        for (int i = 0; i < 4; i++) vertices.Add(verts[i]);
        // With 4 vertices already present, the triangles are 4, 5, 6 and 6, 7, 4, sharing the
        // diagonal.
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void AddUIVertexStream(List<UIVertex> verts, List<int> triangleIndices)
    {
        int start = vertices.Count;
        vertices.AddRange(verts);
        // Incoming indices count from the start of verts: with 10 vertices already present, index
        // 2 becomes 12.
        foreach (int i in triangleIndices) indices.Add(start + i);
    }

    /// <summary>Every three vertices are one triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> verts)
    {
        int start = vertices.Count;
        vertices.AddRange(verts);
        // One or two leftover vertices get no triangle: 7 vertices give 2 triangles.
        for (int i = 0; i + 2 < verts.Count; i += 3)
        {
            indices.Add(start + i);
            indices.Add(start + i + 1);
            indices.Add(start + i + 2);
        }
    }

    /// <summary>Writes the mesh as a triangle list (three vertices per triangle) into <paramref name="stream"/>.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        // Shared vertices are repeated, so a quad's 4 vertices become 6.
        foreach (int i in indices) stream.Add(vertices[i]);
    }

    /// <summary>
    /// Hands out a copy of the struct; an edit reaches the mesh only through SetUIVertex.
    /// </summary>
    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = vertices[Check(i, nameof(PopulateUIVertex))];

    public void SetUIVertex(UIVertex vertex, int i) => vertices[Check(i, nameof(SetUIVertex))] = vertex;

    private int Check(int i, string member)
    {
        if ((uint)i >= (uint)vertices.Count)
            throw new ArgumentOutOfRangeException(nameof(i), i, $"VertexHelper.{member}: {vertices.Count} vertices");
        return i;
    }
}
