namespace Velkin.Game.Content.Kit;

/// <summary>
/// Static pieces of one look merged into as few meshes as the 16-bit index limit allows: a chunk of road
/// paint or a field of rocks becomes one draw instead of one per piece. Add pieces in the batch's local
/// space, then <see cref="Build"/> under a parent.
/// </summary>
public sealed class MeshBatch
{
    private readonly List<CombineInstance> pieces = new();

    public int count => pieces.Count;

    public MeshBatch Add(Mesh mesh, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var rotation = euler is { } e ? Quaternion.Euler(e) : Quaternion.Identity;
        var matrix = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        pieces.Add(new CombineInstance { mesh = mesh, transform = matrix });
        return this;
    }

    /// <summary>Every piece in one mesh (the pieces must stay below the 16-bit vertex limit together).</summary>
    public Mesh Merge(string name)
    {
        var mesh = new Mesh { name = name };
        mesh.CombineMeshes(pieces.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>One object named <paramref name="name"/> with a child per merged mesh (usually one), all drawn with <paramref name="look"/>.</summary>
    public GameObject Build(Transform? parent, string name, Material look)
    {
        var root = new GameObject(name, parent);
        int start = 0, part = 0;
        while (start < pieces.Count)
        {
            int end = start, vertices = 0;
            while (end < pieces.Count && vertices + pieces[end].mesh.vertexCount <= Mesh.MaxVertices) vertices += pieces[end++].mesh.vertexCount;
            if (end == start) end++;
            var mesh = new Mesh { name = name + part };
            mesh.CombineMeshes(pieces.GetRange(start, end - start).ToArray());
            mesh.RecalculateBounds();
            SceneParts.Mesh(root.transform, name + part, mesh, Vector3.Zero, look: look);
            start = end;
            part++;
        }
        return root;
    }
}
