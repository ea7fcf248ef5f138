namespace Velkin.Engine.UI;

/// <summary>Adds a copy of the mesh behind it, offset and tinted.</summary>
public class Shadow : BaseMeshEffect
{
    private Color effectColorValue = new(0f, 0f, 0f, 0.5f);
    private Vector2 effectDistanceValue = new(1f, -1f);

    public Color effectColor
    {
        get => effectColorValue;
        set { effectColorValue = value; graphic?.SetVerticesDirty(); }
    }

    public Vector2 effectDistance
    {
        get => effectDistanceValue;
        set { effectDistanceValue = value; graphic?.SetVerticesDirty(); }
    }

    public bool useGraphicAlpha { get; set; } = true;

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var original = Snapshot(vh);
        vh.Clear();
        AppendCopy(vh, original, effectDistanceValue);
        AppendCopy(vh, original, null);
    }

    // Meshes are modified one at a time on the main thread: one set of buffers serves every effect, so a text
    // that changes every frame (a counter) rebuilds its shadow or outline without allocating.
    private static readonly List<UIVertex> SnapshotVertices = new();
    private static readonly List<int> SnapshotIndices = new();
    private static readonly List<UIVertex> Shifted = new();

    private protected static (List<UIVertex> verts, List<int> tris) Snapshot(VertexHelper vh)
    {
        SnapshotVertices.Clear();
        SnapshotIndices.Clear();
        SnapshotVertices.AddRange(vh.vertexSpan);
        SnapshotIndices.AddRange(vh.indexSpan);
        return (SnapshotVertices, SnapshotIndices);
    }

    /// <summary>Appends the original mesh, shifted and tinted when <paramref name="offset"/> is given, else unchanged.</summary>
    private protected void AppendCopy(VertexHelper vh, (List<UIVertex> verts, List<int> tris) mesh, Vector2? offset)
    {
        if (offset is not { } d)
        {
            vh.AddUIVertexStream(mesh.verts, mesh.tris);
            return;
        }
        Shifted.Clear();
        var c = (Color32)effectColorValue;
        foreach (var v in mesh.verts)
        {
            var s = v;
            s.position += new Vector3(d, 0f);
            byte a = useGraphicAlpha ? (byte)(c.a * v.color.a / 255) : c.a;
            s.color = new Color32(c.r, c.g, c.b, a);
            Shifted.Add(s);
        }
        vh.AddUIVertexStream(Shifted, mesh.tris);
    }
}
