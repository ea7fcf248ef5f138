namespace Velkin.Game.Content.Kit;

/// <summary>
/// Shared vertex-coloured meshes: each shape, size and colour is built once and handed out by reference, so
/// forty road dashes are one mesh drawn forty times (or merged into one by <see cref="MeshBatch"/>).
/// Arguments go sizes first, then colour, then detail, as in the engine's mesh builder.
/// </summary>
public static class Meshes
{
    private readonly record struct Key(string shape, Vector4 size, Color color, int detail1, int detail2);

    private static readonly Dictionary<Key, Mesh> Made = new();

    public static Mesh Box(Vector3 size, Color color) =>
        Get(new Key("Box", new Vector4(size, 0f), color, 0, 0), () => MeshBuilder.Box(size, color));

    public static Mesh Sphere(float radius, Color color, int segments = 16, int rings = 12) =>
        Get(new Key("Sphere", new Vector4(radius, 0f, 0f, 0f), color, segments, rings), () => MeshBuilder.Sphere(radius, color, segments, rings));

    public static Mesh Capsule(float radius, float height, Color color, int segments = 16, int rings = 12) =>
        Get(new Key("Capsule", new Vector4(radius, height, 0f, 0f), color, segments, rings), () => MeshBuilder.Capsule(radius, height, color, segments, rings));

    public static Mesh Cylinder(float radius, float height, Color color, int segments = 16) =>
        Get(new Key("Cylinder", new Vector4(radius, height, 0f, 0f), color, segments, 0), () => MeshBuilder.Cylinder(radius, height, color, segments));

    public static Mesh Frustum(float bottomRadius, float topRadius, float height, Color color, int segments = 16) =>
        Get(new Key("Frustum", new Vector4(bottomRadius, topRadius, height, 0f), color, segments, 0), () => MeshBuilder.Frustum(bottomRadius, topRadius, height, color, segments));

    /// <summary>A unit square in the x-y plane, drawn from +z only.</summary>
    public static Mesh Panel(Color color) => Get(new Key("Panel", Vector4.Zero, color, 0, 0), () =>
    {
        // The front face of the unit box looks along +z: its winding is the one the renderer draws.
        var box = MeshBuilder.Box(Vector3.One, color);
        var (v, t) = (box.vertices, box.triangles);
        var front = new List<int>();
        for (int k = 0; k < t.Length; k += 3)
            if (v[t[k]].Z > 0.49f && v[t[k + 1]].Z > 0.49f && v[t[k + 2]].Z > 0.49f) front.AddRange([t[k], t[k + 1], t[k + 2]]);
        // The vertices the face uses, in their order in the box, in plain loops: the queries compiled about 40
        // methods over the vertex types at the first panel of a start.
        var used = new bool[v.Length];
        for (int k = 0; k < front.Count; k++) used[front[k]] = true;
        var remap = new int[v.Length];
        int count = 0;
        for (int i = 0; i < v.Length; i++) remap[i] = used[i] ? count++ : -1;
        var vertices = new Vector3[count];
        var colors = new Color[count];
        var uv = new Vector2[count];
        bool withUv = box.uv.Length == v.Length;
        for (int i = 0; i < v.Length; i++)
        {
            if (remap[i] < 0) continue;
            vertices[remap[i]] = v[i] with { Z = 0f };
            colors[remap[i]] = color;
            if (withUv) uv[remap[i]] = box.uv[i];
        }
        var triangles = new int[front.Count];
        for (int k = 0; k < triangles.Length; k++) triangles[k] = remap[front[k]];
        var mesh = new Mesh { name = "Panel", vertices = vertices, colors = colors, triangles = triangles };
        if (withUv) mesh.uv = uv;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    });

    public static Mesh Cone(float radius, float height, Color color, int segments = 16) =>
        Get(new Key("Cone", new Vector4(radius, height, 0f, 0f), color, segments, 0), () => MeshBuilder.Cone(radius, height, color, segments));

    /// <summary>
    /// A flat, upward-facing rectangle centred on the origin, cut into cells so that per-vertex fog and
    /// light fall off across it instead of being taken from four far corners.
    /// </summary>
    public static Mesh Flat(float width, float length, Color color, float cell) =>
        Get(new Key("Flat", new Vector4(width, length, cell, 0f), color, 0, 0), () => BuildFlat(width, length, color, cell));

    private static Mesh Get(Key key, Func<Mesh> build)
    {
        if (Made.TryGetValue(key, out var mesh) && mesh) return mesh;
        mesh = build();
        mesh.name = key.shape;
        Made[key] = mesh;
        return mesh;
    }

    private static Mesh BuildFlat(float width, float length, Color color, float cell)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling(width / cell)), nz = Math.Max(1, (int)MathF.Ceiling(length / cell));
        var vertices = new Vector3[(nx + 1) * (nz + 1)];
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
                vertices[z * (nx + 1) + x] = new Vector3(-width / 2f + width * x / nx, 0f, -length / 2f + length * z / nz);
        var triangles = new int[nx * nz * 6];
        int t = 0;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int p00 = z * (nx + 1) + x, p10 = p00 + 1, p01 = p00 + nx + 1, p11 = p01 + 1;
                triangles[t++] = p00; triangles[t++] = p01; triangles[t++] = p11;
                triangles[t++] = p00; triangles[t++] = p11; triangles[t++] = p10;
            }
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        var colors = new Color[vertices.Length];
        Array.Fill(colors, color);
        var mesh = new Mesh { vertices = vertices, normals = normals, colors = colors, triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }
}
