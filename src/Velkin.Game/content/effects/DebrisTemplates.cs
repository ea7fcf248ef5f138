using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Content;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content.Effects;

/// <summary>
/// The solid pieces broken props fall into, one template per kind: boards and panels of a crate, staves and a
/// hoop of a barrel, posts and rails of a fence, logs and leafy branches of a tree, whole cones. Each piece is
/// a body on the debris layer posed where it sat in the prop, drawn with the shared lit look, big enough to
/// read from the chase camera.
/// </summary>
internal static class DebrisTemplates
{
    private static readonly Color Wood = new(0.66f, 0.48f, 0.28f);
    private static readonly Color WoodDark = new(0.42f, 0.29f, 0.16f);
    private static readonly Color WoodBroken = new(0.86f, 0.72f, 0.5f);
    private static readonly Color BarrelRed = new(0.78f, 0.16f, 0.12f);
    private static readonly Color Steel = new(0.55f, 0.56f, 0.58f);
    private static readonly Color White = new(0.96f, 0.96f, 0.94f);
    private static readonly Color Bark = new(0.42f, 0.30f, 0.20f);
    private static readonly Color Leaf = new(0.26f, 0.50f, 0.20f);
    private static readonly Color ConeOrange = new(0.98f, 0.45f, 0.08f);

    private static readonly Dictionary<DebrisKind, GameObject> Made = [];
    private const float MinThickness = 0.18f;

    /// <summary>The templates in kind order, as the pool takes them.</summary>
    // A plain loop: the query over the kinds compiled about ten methods of its own at the title's build.
    public static GameObject?[] All()
    {
        var kinds = (DebrisKind[])EnumValues.From(typeof(DebrisKind), (long)DebrisKind.None + 1);
        var all = new GameObject?[kinds.Length];
        for (int i = 0; i < kinds.Length; i++) all[i] = Get(kinds[i]);
        return all;
    }

    public static GameObject Get(DebrisKind kind)
    {
        if (Made.TryGetValue(kind, out var template) && template) return template;
        template = GameObject.CreateTemplate("Debris_" + kind);
        template.SetActive(false);
        switch (kind)
        {
            case DebrisKind.Planks: Planks(template.transform); break;
            case DebrisKind.Staves: Staves(template.transform); break;
            case DebrisKind.Rails: Rails(template.transform); break;
            case DebrisKind.Logs: Logs(template.transform); break;
            case DebrisKind.Cones: Cones(template.transform); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "DebrisTemplates: None has no pieces");
        }
        Made[kind] = template;
        return template;
    }

    /// <summary>The scene's pool of broken props' solid pieces, four sets of each kind.</summary>
    public static DebrisPool AddPool(Transform? parent)
    {
        var go = new GameObject(nameof(DebrisPool), parent);
        go.SetActive(false);
        var pool = go.AddComponent<DebrisPool>();
        pool.templates = All();
        pool.setsPerKind = 4;
        go.SetActive(true);
        return pool;
    }

    /// <summary>A loose body on the debris layer: its mesh, a box around it, its mass.</summary>
    public static GameObject Piece(Transform parent, string name, Mesh mesh, Vector3 box, Vector3 at, Vector3 euler, float mass)
    {
        var go = new GameObject(name, parent) { layer = GameLayers.Debris };
        go.transform.localPosition = at;
        go.transform.localRotation = Quaternion.Euler(euler);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
        // No thinner than a hand: a board's own thickness slips between the road's triangles.
        go.AddComponent<BoxCollider>().size = Vector3.Max(box, new Vector3(MinThickness));
        var body = go.AddComponent<Rigidbody>();
        body.mass = mass;
        // Wood on asphalt: a piece skids a few metres, not down the road.
        body.drag = 0.3f;
        body.angularDrag = 1f;
        // Thin and fast: swept, so a board never passes through the road.
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        return go;
    }

    // A board with a pale broken end, so it reads as snapped rather than sawn.
    private static Mesh Board(string name, Vector3 size, Color color)
    {
        var b = new MeshBatch();
        b.Add(Meshes.Box(size with { X = size.X * 0.92f }, color), new Vector3(-size.X * 0.04f, 0f, 0f));
        b.Add(Meshes.Box(new Vector3(size.X * 0.08f, size.Y * 0.8f, size.Z * 0.8f), WoodBroken), new Vector3(size.X * 0.46f, 0f, 0f), new Vector3(0f, 0f, 8f));
        return b.Merge(name);
    }

    // A crate of a metre: two side panels (boards on a batten) and four loose boards.
    private static void Planks(Transform root)
    {
        var panel = new MeshBatch();
        panel.Add(Meshes.Box(new Vector3(1f, 0.22f, 0.05f), Wood), new Vector3(0f, 0.13f, 0f));
        panel.Add(Meshes.Box(new Vector3(0.9f, 0.22f, 0.05f), Wood), new Vector3(-0.05f, -0.13f, 0f));
        panel.Add(Meshes.Box(new Vector3(1.05f, 0.1f, 0.04f), WoodDark), new Vector3(0f, 0f, 0.045f), new Vector3(0f, 0f, 24f));
        var panelMesh = panel.Merge("CratePanel");
        var board = Board("CrateBoard", new Vector3(1f, 0.22f, 0.05f), Wood);
        var panelBox = new Vector3(1f, 0.5f, 0.12f);
        var boardBox = new Vector3(1f, 0.22f, 0.06f);
        Piece(root, "Panel0", panelMesh, panelBox, new Vector3(0f, 0.5f, 0.5f), Vector3.Zero, 6f);
        Piece(root, "Panel1", panelMesh, panelBox, new Vector3(0.5f, 0.5f, 0f), new Vector3(0f, 90f, 0f), 6f);
        Piece(root, "Board0", board, boardBox, new Vector3(0f, 0.3f, -0.5f), Vector3.Zero, 3f);
        Piece(root, "Board1", board, boardBox, new Vector3(0f, 0.75f, -0.5f), new Vector3(0f, 0f, 10f), 3f);
        Piece(root, "Board2", board, boardBox, new Vector3(-0.5f, 0.5f, 0f), new Vector3(0f, 90f, -12f), 3f);
        Piece(root, "Board3", board, boardBox, new Vector3(0f, 1f, 0f), new Vector3(90f, 20f, 0f), 3f);
    }

    // A barrel: six red staves with bits of hoop, a whole hoop and the lid.
    private static void Staves(Transform root)
    {
        var stave = new MeshBatch();
        stave.Add(Meshes.Box(new Vector3(0.3f, 1.25f, 0.06f), BarrelRed), Vector3.Zero);
        foreach (float y in new[] { -0.4f, 0f, 0.4f }) stave.Add(Meshes.Box(new Vector3(0.31f, 0.06f, 0.08f), Steel), new Vector3(0f, y, -0.01f));
        stave.Add(Meshes.Box(new Vector3(0.2f, 0.06f, 0.061f), WoodBroken), new Vector3(0.02f, 0.6f, 0f), new Vector3(0f, 0f, 12f));
        var staveMesh = stave.Merge("BarrelStave");
        var staveBox = new Vector3(0.3f, 1.25f, 0.08f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f, r = a * MathF.PI / 180f;
            Piece(root, "Stave" + i, staveMesh, staveBox, new Vector3(MathF.Sin(r) * 0.42f, 0.65f, MathF.Cos(r) * 0.42f), new Vector3(0f, a, 0f), 3f);
        }
        var hoop = new MeshBatch();
        const int segments = 12;
        for (int i = 0; i < segments; i++)
        {
            float a = i * 360f / segments, r = a * MathF.PI / 180f;
            hoop.Add(Meshes.Box(new Vector3(0.26f, 0.07f, 0.04f), Steel), new Vector3(MathF.Sin(r) * 0.47f, 0f, MathF.Cos(r) * 0.47f), new Vector3(0f, a + 90f, 0f));
        }
        Piece(root, "Hoop", hoop.Merge("BarrelHoop"), new Vector3(0.95f, 0.08f, 0.95f), new Vector3(0f, 1.05f, 0f), Vector3.Zero, 2f);
        var lid = new MeshBatch();
        lid.Add(Meshes.Cylinder(0.42f, 0.05f, BarrelRed, 14), Vector3.Zero);
        lid.Add(Meshes.Box(new Vector3(0.6f, 0.02f, 0.08f), Steel), new Vector3(0f, 0.03f, 0f));
        Piece(root, "Lid", lid.Merge("BarrelLid"), new Vector3(0.8f, 0.06f, 0.8f), new Vector3(0f, 1.3f, 0f), Vector3.Zero, 2f);
    }

    // A fence section: two posts and the rails snapped in halves.
    private static void Rails(Transform root)
    {
        var post = new MeshBatch().Add(Meshes.Box(new Vector3(0.14f, 1.25f, 0.14f), WoodDark), Vector3.Zero)
            .Add(Meshes.Box(new Vector3(0.1f, 0.08f, 0.1f), WoodBroken), new Vector3(0f, -0.64f, 0f)).Merge("FencePost");
        var rail = new MeshBatch().Add(Meshes.Box(new Vector3(0.07f, 0.16f, 1.3f), White), Vector3.Zero)
            .Add(Meshes.Box(new Vector3(0.05f, 0.12f, 0.1f), WoodBroken), new Vector3(0f, 0f, 0.69f), new Vector3(10f, 0f, 0f)).Merge("FenceRail");
        Piece(root, "Post0", post, new Vector3(0.14f, 1.25f, 0.14f), new Vector3(0f, 0.62f, -1.3f), Vector3.Zero, 5f);
        Piece(root, "Post1", post, new Vector3(0.14f, 1.25f, 0.14f), new Vector3(0f, 0.62f, 1.3f), Vector3.Zero, 5f);
        var railBox = new Vector3(0.08f, 0.16f, 1.4f);
        int n = 0;
        foreach (float y in new[] { 0.45f, 0.95f })
            foreach (float z in new[] { -0.7f, 0.7f })
                Piece(root, "Rail" + n++, rail, railBox, new Vector3(0.1f, y, z), new Vector3(0f, z < 0f ? 180f : 0f, 0f), 2f);
    }

    // A tree: the trunk in two logs and three branches, each with a tuft of leaves.
    private static void Logs(Transform root)
    {
        var log = new MeshBatch().Add(Meshes.Cylinder(0.26f, 1.4f, Bark, 8), Vector3.Zero)
            .Add(Meshes.Cylinder(0.2f, 0.02f, WoodBroken, 8), new Vector3(0f, 0.71f, 0f)).Merge("TreeLog");
        var logBox = new Vector3(0.46f, 1.4f, 0.46f);
        Piece(root, "Log0", log, logBox, new Vector3(0f, 0.7f, 0f), Vector3.Zero, 30f);
        Piece(root, "Log1", log, logBox, new Vector3(0f, 2.15f, 0f), new Vector3(0f, 0f, 6f), 25f);
        var branch = new MeshBatch().Add(Meshes.Cylinder(0.07f, 1.2f, Bark, 6), Vector3.Zero)
            .Add(Meshes.Cylinder(0.04f, 0.5f, Bark, 5), new Vector3(0.15f, 0.25f, 0f), new Vector3(0f, 0f, -35f))
            .Add(Meshes.Sphere(0.45f, Leaf, 8, 6), new Vector3(0f, 0.7f, 0f))
            .Add(Meshes.Sphere(0.3f, Leaf, 7, 5), new Vector3(0.3f, 0.45f, 0.1f)).Merge("TreeBranch");
        var branchBox = new Vector3(0.7f, 1.6f, 0.7f);
        for (int i = 0; i < 3; i++)
        {
            float a = i * 120f, r = a * MathF.PI / 180f;
            Piece(root, "Branch" + i, branch, branchBox, new Vector3(MathF.Sin(r) * 0.8f, 3.4f, MathF.Cos(r) * 0.8f), new Vector3(0f, a, 50f), 6f);
        }
    }

    // A row of three cones, each knocked off on its own.
    private static void Cones(Transform root)
    {
        var cone = new MeshBatch().Add(Meshes.Box(new Vector3(0.5f, 0.05f, 0.5f), ConeOrange), new Vector3(0f, -0.37f, 0f))
            .Add(Meshes.Cone(0.2f, 0.75f, ConeOrange, 10), new Vector3(0f, 0.02f, 0f))
            .Add(Meshes.Cylinder(0.13f, 0.1f, White, 10), new Vector3(0f, 0.05f, 0f)).Merge("LooseCone");
        for (int i = -1; i <= 1; i++) Piece(root, "Cone" + (i + 1), cone, new Vector3(0.45f, 0.8f, 0.45f), new Vector3(i * 1.1f, 0.4f, 0f), Vector3.Zero, 2f);
    }
}
