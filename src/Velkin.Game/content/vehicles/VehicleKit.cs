namespace Velkin.Game.Content;

/// <summary>
/// The shared looks of every vehicle: one lit vertex-coloured material for all solid parts (so the renderer
/// batches them), one ghost material, and primitive meshes combined into one mesh per model piece.
/// </summary>
public static class VehicleKit
{
    private static Material? solid, ghost, paint, tyreMark, particles;
    private static readonly Dictionary<(PartShape, Color32), Mesh> unitShapes = new();

    public static Material Solid => solid ??= new Material(Shader.Find(Shader.LitName)!) { name = "VehicleSolid" };

    public static Material Ghost => ghost ??= new Material(Shader.Find(Shader.TransparentName)!) { name = "VehicleGhost", color = new Color(0.6f, 0.85f, 1f, 0.45f) };

    /// <summary>The crash debris' base material; each vehicle tints a copy with its paint.</summary>
    public static Material CarPaint => paint ??= new Material(Shader.Find(Shader.LitName)!) { name = "CarPaint" };

    public static Material TyreMark => tyreMark ??= new Material(Shader.Find(Shader.TransparentName)!) { name = "TyreMark", color = new Color(0.05f, 0.05f, 0.05f, 0.3f) };

    public static Material Particles => particles ??= new Material(Shader.Find(Shader.TransparentName)!) { name = "VehicleParticles" };

    /// <summary>Builds every part into one mesh.</summary>
    public static Mesh Combine(string name, IReadOnlyList<VehiclePart> parts)
    {
        var combine = new CombineInstance[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var rotation = Quaternion.Euler(p.euler.X, p.euler.Y, p.euler.Z);
            combine[i] = new CombineInstance
            {
                mesh = Tinted(p.shape, p.color),
                transform = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(p.at),
            };
        }
        var mesh = new Mesh { name = name };
        mesh.CombineMeshes(combine);
        return mesh;
    }

    // Unit shapes per colour: a box of side 1, and cylinders, spheres and cones of diameter and height 1.
    private static Mesh Tinted(PartShape shape, Color color)
    {
        var key = (shape, (Color32)color);
        if (unitShapes.TryGetValue(key, out var mesh)) return mesh;
        mesh = shape switch
        {
            PartShape.Box => MeshBuilder.Box(Vector3.One, color),
            PartShape.Cylinder => MeshBuilder.Cylinder(0.5f, 1f, color, 14),
            PartShape.Sphere => MeshBuilder.Sphere(0.5f, color, 14, 10),
            _ => MeshBuilder.Cone(0.5f, 1f, color, 14),
        };
        unitShapes[key] = mesh;
        return mesh;
    }

    public static GameObject Model(string name, Transform parent, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    public static Transform Anchor(Transform parent, string name, Vector3 at)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = at;
        return t;
    }
}
