using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Content;
using Velkin.Game.Content.Kit;
using Velkin.Game.Road.Grammar;

namespace Velkin.Game.Content.Road;

/// <summary>
/// The yard beside a roadside house: a shed, a woodpile with a chopping block, or a fenced pen with a trough.
/// On the run's road the prop grammar picks one from the section's seed, so a replay meets the same yard; on
/// the title's loop, which no replay shows, the yard holds all three and shows one afresh each time it appears.
/// Merged vertex-coloured meshes drawn with the lit look; boxes on a solid child stop an unprotected car, as the
/// solid roadside props do: the shed's walls, the woodpile, the pen's fence sides and its trough.
/// </summary>
internal static class FarmYard
{
    public const string Name = "Yard";

    private const float PenHalf = 3f;

    // Each side of the pen as one box from the ground to the posts' tops; the front side stops short of the gate.
    private static readonly (Vector3 size, Vector3 center)[] PenSolid =
    [
        (new Vector3(0.14f, 1.1f, 2f * PenHalf + 0.14f), new Vector3(-PenHalf, 0.55f, 0f)),
        (new Vector3(0.14f, 1.1f, 2f * PenHalf + 0.14f), new Vector3(PenHalf, 0.55f, 0f)),
        (new Vector3(2f * PenHalf + 0.14f, 1.1f, 0.14f), new Vector3(0f, 0.55f, PenHalf)),
        (new Vector3(2f * PenHalf - 2f + 0.07f, 1.1f, 0.14f), new Vector3(1f + 0.035f, 0.55f, -PenHalf)),
        (new Vector3(1.6f, 0.45f, 0.6f), new Vector3(0f, 0.22f, 1.5f)),
    ];

    private static readonly (string name, Action<MeshBatch> build, (Vector3 size, Vector3 center)[] solid)[] Variants =
    [
        ("Farm_Shed", Shed, [(new Vector3(3f, 2.2f, 2.4f), new Vector3(0f, 1.1f, 0f))]),
        ("Farm_Woodpile", Woodpile, [(new Vector3(2.1f, 1.1f, 1.6f), new Vector3(-0.16f, 0.55f, 0f))]),
        ("Farm_Pen", Pen, PenSolid),
    ];

    /// <summary>The yards as prop templates, for the grammar's "Yard" rule.</summary>
    public static IReadOnlyList<ContentEntry> entries { get; } =
        Variants.Select(static v => ContentEntry.Template(ContentPaths.CommonPropsFolder + "/" + v.name, () => Template(v.name, v.build, v.solid))).ToArray();

    private static GameObject Template(string name, Action<MeshBatch> build, (Vector3 size, Vector3 center)[] solid)
    {
        var root = GameObject.CreateTemplate(name);
        root.SetActive(false);
        root.layer = GameLayers.Props;
        var b = new MeshBatch();
        build(b);
        root.AddComponent<MeshFilter>().sharedMesh = b.Merge(name);
        root.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
        AddSolid(root, solid);
        return root;
    }

    private static void AddSolid(GameObject yard, (Vector3 size, Vector3 center)[] boxes) =>
        PropTemplates.AddSolid(yard, solid =>
        {
            foreach (var (size, center) in boxes) PropTemplates.AddBox(solid, size, center);
        });

    /// <summary>A yard chosen by the prop grammar from its section's seed.</summary>
    public static GameObject Add(Transform parent, Vector3 at, float yaw)
    {
        var yard = new GameObject(Name, parent);
        yard.transform.localPosition = at;
        yard.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        yard.AddComponent<RandomProp>().axiom = "Yard";
        return yard;
    }

    private static readonly Color Plank = new(0.50f, 0.34f, 0.22f);
    private static readonly Color Weathered = new(0.58f, 0.52f, 0.44f);
    private static readonly Color Tin = new(0.55f, 0.57f, 0.60f);
    private static readonly Color Log = new(0.45f, 0.31f, 0.19f);
    private static readonly Color Cut = new(0.82f, 0.68f, 0.46f);
    private static readonly Color Water = new(0.25f, 0.42f, 0.55f);

    /// <summary>A yard holding every variant, one shown afresh each time it is enabled.</summary>
    public static GameObject AddShowingOne(Transform parent, Vector3 at, float yaw)
    {
        var yard = new GameObject(Name, parent) { layer = GameLayers.Props };
        yard.transform.localPosition = at;
        yard.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        yard.AddComponent<RandomObjectOnEnable>().objects = Variants.Select(v => Variant(yard.transform, v.name, v.build, v.solid)).ToArray();
        return yard;
    }

    private static GameObject Variant(Transform parent, string name, Action<MeshBatch> build, (Vector3 size, Vector3 center)[] solid)
    {
        var b = new MeshBatch();
        build(b);
        var go = b.Build(parent, name, Looks.lit);
        go.layer = GameLayers.Props;
        AddSolid(go, solid);
        return go;
    }

    private static void Shed(MeshBatch b)
    {
        b.Add(Meshes.Box(new Vector3(3f, 2.2f, 2.4f), Weathered), new Vector3(0f, 1.1f, 0f));
        b.Add(Meshes.Box(new Vector3(3.4f, 0.12f, 2.9f), Tin), new Vector3(0f, 2.35f, 0f), new Vector3(8f, 0f, 0f));
        b.Add(Meshes.Box(new Vector3(0.9f, 1.8f, 0.06f), Plank), new Vector3(0.5f, 0.9f, -1.22f));
    }

    private static void Woodpile(MeshBatch b)
    {
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 5 - row; i++)
            {
                var at = new Vector3(-1f + 0.42f * i + 0.21f * row, 0.2f + 0.36f * row, 0f);
                b.Add(Meshes.Cylinder(0.2f, 1.6f, Log, 8), at, new Vector3(90f, 0f, 0f));
                b.Add(Meshes.Cylinder(0.16f, 0.02f, Cut, 8), at + new Vector3(0f, 0f, -0.8f), new Vector3(90f, 0f, 0f));
            }
        b.Add(Meshes.Cylinder(0.35f, 0.6f, Log, 10), new Vector3(2f, 0.3f, 0.5f));
        b.Add(Meshes.Cylinder(0.3f, 0.02f, Cut, 10), new Vector3(2f, 0.61f, 0.5f));
    }

    private static void Pen(MeshBatch b)
    {
        const float half = PenHalf;
        foreach (float s in new[] { -half, half })
            for (int i = 0; i <= 4; i++)
            {
                float u = -half + 2f * half * i / 4f;
                b.Add(Meshes.Box(new Vector3(0.14f, 1.1f, 0.14f), Plank), new Vector3(s, 0.55f, u));
                b.Add(Meshes.Box(new Vector3(0.14f, 1.1f, 0.14f), Plank), new Vector3(u, 0.55f, s));
            }
        foreach (float h in new[] { 0.45f, 0.9f })
        {
            b.Add(Meshes.Box(new Vector3(0.06f, 0.12f, 2f * half), Plank), new Vector3(-half, h, 0f));
            b.Add(Meshes.Box(new Vector3(0.06f, 0.12f, 2f * half), Plank), new Vector3(half, h, 0f));
            b.Add(Meshes.Box(new Vector3(2f * half, 0.12f, 0.06f), Plank), new Vector3(0f, h, half));
            b.Add(Meshes.Box(new Vector3(2f * half - 2f, 0.12f, 0.06f), Plank), new Vector3(1f, h, -half));
        }
        b.Add(Meshes.Box(new Vector3(1.6f, 0.45f, 0.6f), Plank), new Vector3(0f, 0.22f, 1.5f));
        b.Add(Meshes.Box(new Vector3(1.4f, 0.04f, 0.4f), Water), new Vector3(0f, 0.43f, 1.5f));
    }
}
