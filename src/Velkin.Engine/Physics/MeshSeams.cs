namespace Velkin.Engine;

/// <summary>
/// Joins the border edges of static meshes that meet, so a body crossing from one road section to the
/// next treats the seam like any inner edge. Border edges not yet matched wait here by position.
/// </summary>
internal sealed class MeshSeams
{
    private readonly Dictionary<EdgeKey, (StaticMeshShape mesh, int triangle, int edge)> open = new();

    public void Clear() => open.Clear();

    public void Add(StaticMeshShape mesh)
    {
        var tree = mesh.tree;
        for (int t = 0; t < tree.count; t++)
        {
            for (int e = 0; e < 3; e++)
            {
                if ((tree.sharedEdges[t] & (1 << e)) != 0) continue;
                var key = tree.Edge(t, e);
                if (open.Remove(key, out var other))
                {
                    tree.sharedEdges[t] |= (byte)(1 << e);
                    other.mesh.tree.sharedEdges[other.triangle] |= (byte)(1 << other.edge);
                    mesh.seams.Add((key, other.mesh, other.triangle, other.edge, t, e));
                    other.mesh.seams.Add((key, mesh, t, e, other.triangle, other.edge));
                }
                else open[key] = (mesh, t, e);
            }
        }
    }

    public void Remove(StaticMeshShape mesh)
    {
        var tree = mesh.tree;
        for (int t = 0; t < tree.count; t++)
        {
            for (int e = 0; e < 3; e++)
            {
                if ((tree.sharedEdges[t] & (1 << e)) != 0) continue;
                var key = tree.Edge(t, e);
                if (open.TryGetValue(key, out var entry) && ReferenceEquals(entry.mesh, mesh)) open.Remove(key);
            }
        }
        // The neighbours' edges at this mesh's border are borders again.
        foreach (var (key, other, otherTriangle, otherEdge, ownTriangle, ownEdge) in mesh.seams)
        {
            other.tree.sharedEdges[otherTriangle] &= (byte)~(1 << otherEdge);
            tree.sharedEdges[ownTriangle] &= (byte)~(1 << ownEdge);
            other.seams.RemoveAll(s => ReferenceEquals(s.other, mesh));
            open[key] = (other, otherTriangle, otherEdge);
        }
        mesh.seams.Clear();
    }
}
