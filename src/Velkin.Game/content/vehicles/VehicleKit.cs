using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Content.Kit;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;

namespace Velkin.Game.Content.Vehicles;

/// <summary>
/// The vehicles' use of the content kit: the kit's lit look for every solid part (so the renderer batches
/// them), a ghost look, and the kit's unit shapes combined into one mesh per model piece.
/// </summary>
public static class VehicleKit
{
    private static Material? paint;

    public static Material solid => Looks.lit;

    public static Material ghost => Looks.Get(Shader.TransparentName, new Color(0.6f, 0.85f, 1f, 0.45f));

    /// <summary>The crash debris' base material; each vehicle tints a copy with its paint.</summary>
    public static Material carPaint => paint is { } made && made ? made : paint = new Material(Shader.Find(Shader.LitName)!) { name = "CarPaint" };

    /// <summary>Window glass of every vehicle: one see-through look, drawn after the solid parts.</summary>
    public static Material glass => Looks.Get(Shader.TransparentName, new Color(0.5f, 0.68f, 0.85f, 0.42f));

    public static Material tyreMark => Looks.Get(Shader.TransparentName, new Color(0.05f, 0.05f, 0.05f, 0.3f));

    public static Material particles => Looks.Get(Shader.TransparentName, Color.white);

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
    private static Mesh Tinted(PartShape shape, Color color) => shape switch
    {
        PartShape.Box => Meshes.Box(Vector3.One, color),
        PartShape.Cylinder => Meshes.Cylinder(0.5f, 1f, color, 14),
        PartShape.Sphere => Meshes.Sphere(0.5f, color, 14, 10),
        PartShape.Panel => Meshes.Panel(color),
        _ => Meshes.Cone(0.5f, 1f, color, 14),
    };

    public static GameObject Model(string name, Transform parent, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// The body's own knock on impact, louder for harder hits, from a source of its own so the body's other
    /// sounds keep playing; a hit faster than <paramref name="fxSpeed"/> also throws up <paramref name="fx"/>.
    /// </summary>
    public static CollisionSound ImpactSound(GameObject body, AudioClip clip, FXManager.FXType fx, float fxSpeed, float volumePerSpeed)
    {
        var source = new GameObject(ImpactSoundName, body.transform).AddComponent<AudioSource>();
        source.clip = clip;
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        var sound = body.AddComponent<CollisionSound>();
        sound.source = source;
        sound.fx = fx;
        sound.impactFXMag = fxSpeed;
        sound.velToVol = volumePerSpeed;
        return sound;
    }

    public const string ImpactSoundName = "ImpactSound";

    public static Transform Anchor(Transform parent, string name, Vector3 at)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = at;
        return t;
    }

    static VehicleKit() => ProcessState.Register(typeof(VehicleKit), ResetStatics);

    private static void ResetStatics()
    {
        paint = null;
    }
}
