using System.Runtime.CompilerServices;

namespace Velkin.Engine.Simulation;

/// <summary>
/// Joins the border edges of static meshes that meet, so a body crossing from one road section to the
/// next treats the seam like any inner edge. Border edges not yet matched wait here by position.
/// </summary>
internal sealed class MeshSeams
{
    private readonly Dictionary<ulong, OpenEdge> open = new();

    private sealed class OpenEdge
    {
        public StaticMeshShape mesh = null!;
        public int triangle, edge;
    }

    private readonly Stack<OpenEdge> spare = new();

    // A spare entry forgets its mesh: the mesh may be gone, and with it the scene it stood in.
    private void Spare(OpenEdge entry)
    {
        entry.mesh = null!;
        spare.Push(entry);
    }

    public void Clear()
    {
        foreach (var entry in open.Values) Spare(entry);
        open.Clear();
    }

    private OpenEdge Open(StaticMeshShape mesh, int triangle, int edge)
    {
        var o = spare.Count > 0 ? spare.Pop() : new OpenEdge();
        o.mesh = mesh;
        o.triangle = triangle;
        o.edge = edge;
        return o;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
                    Spare(other);
                }
                else open[key] = Open(mesh, t, e);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Remove(StaticMeshShape mesh)
    {
        var tree = mesh.tree;
        for (int t = 0; t < tree.count; t++)
        {
            for (int e = 0; e < 3; e++)
            {
                if ((tree.sharedEdges[t] & (1 << e)) != 0) continue;
                var key = tree.Edge(t, e);
                if (open.TryGetValue(key, out var entry) && ReferenceEquals(entry.mesh, mesh))
                {
                    open.Remove(key);
                    Spare(entry);
                }
            }
        }
        // The neighbours' edges at this mesh's border are borders again.
        foreach (var (key, other, otherTriangle, otherEdge, ownTriangle, ownEdge) in mesh.seams)
        {
            other.tree.sharedEdges[otherTriangle] &= (byte)~(1 << otherEdge);
            tree.sharedEdges[ownTriangle] &= (byte)~(1 << ownEdge);
            other.seams.RemoveAll(s => ReferenceEquals(s.other, mesh));
            open[key] = Open(other, otherTriangle, otherEdge);
        }
        mesh.seams.Clear();
    }
}
