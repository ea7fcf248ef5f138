/*
 * Turns two tables of named builders into inactive prop templates. Each row pairs a function that
 * adds coloured primitives to a MeshBatch with, for roadside props, optional makers of solid and
 * sight colliders. The entries wrap a row in a factory that calls Build, which merges the batch
 * into one mesh, picks material and layer, and then runs the collider makers on child objects.
 * Cactus arms, crown balls and pine tiers are shared by the drawing and the colliders, while
 * trunk, fence and sign collider sizes are repeated by hand and have to be changed along with the
 * mesh they follow.
 */
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Content.Kit;
using Velkin.Game.Run.Roadside;

namespace Velkin.Game.Content.Road;

/// <summary>
/// The roadside props the prop grammar names, each one merged vertex-coloured mesh drawn with the shared lit
/// look (one draw per prop), on the props layer so the camera drops them past their cull distance. The
/// buildings are rule props: drawn with the road's bake material, they merge into their section's chunks.
/// </summary>
internal static class PropTemplates
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so the colours stand above the
    /// tables that copy them: OakCrown and BushBalls would hold default colours if Leaf came after
    /// them.
    /// </summary>
    private static readonly Color Bark = new(0.42f, 0.30f, 0.20f);
    private static readonly Color Leaf = new(0.28f, 0.52f, 0.22f);
    private static readonly Color LeafLight = new(0.40f, 0.62f, 0.26f);
    private static readonly Color Pine = new(0.16f, 0.36f, 0.22f);
    private static readonly Color SnowWhite = new(0.94f, 0.96f, 1f);
    private static readonly Color CactusGreen = new(0.36f, 0.55f, 0.30f);
    private static readonly Color Stone = new(0.56f, 0.52f, 0.48f);
    private static readonly Color RedStone = new(0.70f, 0.45f, 0.32f);
    private static readonly Color Wood = new(0.58f, 0.42f, 0.26f);
    private static readonly Color Hay = new(0.86f, 0.74f, 0.38f);
    private static readonly Color SignYellow = new(0.98f, 0.80f, 0.12f);
    private static readonly Color Dark = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Red = new(0.80f, 0.14f, 0.12f);
    private static readonly Color White = new(0.96f, 0.96f, 0.94f);
    private static readonly Color Gold = new(1f, 0.84f, 0.25f);
    private static readonly Color Orange = new(0.95f, 0.50f, 0.12f);
    private static readonly Color Grass = new(0.46f, 0.62f, 0.24f);
    private static readonly Color Adobe = new(0.84f, 0.64f, 0.44f);
    private static readonly Color Roof = new(0.55f, 0.22f, 0.18f);
    private static readonly Color Plank = new(0.50f, 0.34f, 0.22f);
    private static readonly Color Window = new(0.30f, 0.42f, 0.55f);

    /// <summary>
    /// Per arm: x is how far out it stands and on which side, y the height of its elbow and h the
    /// length of its upright. Cactus draws from these and CactusArms makes colliders from them, so
    /// one edit moves both.
    /// </summary>
    private static readonly (float x, float y, float h)[] CactusA = [(0.7f, 1.4f, 1f), (-0.7f, 1.9f, 0.8f)], CactusB = [(0.6f, 1.1f, 0.7f)];

    /// <summary>
    /// Positions are measured from the prop's foot. The first ball is the big one, which Oak draws
    /// with a finer sphere, so its place in the array matters. Its underside is at 3.8 - 1.8 = 2.0,
    /// below the top of the 3 m trunk, which hides the trunk's end.
    /// </summary>
    private static readonly (Vector3 at, float radius, Color color)[] OakCrown =
        [(new Vector3(0f, 3.8f, 0f), 1.8f, Leaf), (new Vector3(1.1f, 3.3f, 0.4f), 1.2f, LeafLight), (new Vector3(-0.9f, 3.5f, -0.6f), 1.1f, Leaf)];

    private static readonly (Vector3 at, float radius, Color color)[] BushBalls =
        [(new Vector3(0f, 0.6f, 0f), 0.9f, Leaf), (new Vector3(0.6f, 0.5f, 0.3f), 0.6f, LeafLight)];

    // What of each prop is solid, as a thrown driver, the vehicle and the crash camera's sight line meet it: the
    // rocks, bales and snowmen whole, the trees and cacti by their trunks, the fence by its rails, a sign by its post;
    // a bush, a grass tuft and the edge markers give way. What of the rest hides a driver from the cameras, with
    // nothing to meet: a tree's crown, a cactus's arms, a bush, a sign's face (a tuft and a marker are too thin to).
    private static readonly (string name, Action<MeshBatch> build, Action<GameObject, Mesh>? solid, Action<GameObject>? sight)[] Roadside =
    [
        ("Cactus_A", b => Cactus(b, 3.2f, CactusA), Trunk(0.28f, 3.2f), s => CactusArms(s, CactusA)),
        ("Cactus_B", b => Cactus(b, 2.2f, CactusB), Trunk(0.28f, 2.2f), s => CactusArms(s, CactusB)),
        ("Rock_A", b => Rock(b, 1.1f, RedStone), Hull, null),
        ("Rock_B", b => Rock(b, 2.0f, RedStone), Hull, null),
        ("Rock_Snow", b => { Rock(b, 1.6f, Stone); b.Add(Meshes.Sphere(1.2f, SnowWhite, 8, 5), new Vector3(0f, 1.25f, 0f), scale: new Vector3(1.1f, 0.35f, 1f)); }, Hull, null),
        ("Sign_Curve", Sign, Block(new Vector3(0.12f, 2.2f, 0.12f), new Vector3(0f, 1.1f, 0f)), SignFace),
        // The trunk goes on up through the crown.
        ("Tree_Oak", Oak, Trunk(0.25f, 3.8f), s => Spheres(s, OakCrown)),
        ("Bush_A", b => { foreach (var (at, r, c) in BushBalls) b.Add(Meshes.Sphere(r, c, 8, 6), at); }, null, s => Spheres(s, BushBalls)),
        ("Fence_Post", Fence, Block(new Vector3(0.2f, 1.2f, 2.6f), new Vector3(0.04f, 0.6f, 0f)), null),
        ("Hay_Bale", b => b.Add(Meshes.Cylinder(0.8f, 1.2f, Hay, 12), new Vector3(0f, 0.8f, 0f), new Vector3(0f, 0f, 90f)), Hull, null),
        ("Tree_Pine", b => PineTree(b, false), Trunk(0.2f, 5f), PineCrown),
        ("Tree_PineSnow", b => PineTree(b, true), Trunk(0.2f, 5f), PineCrown),
        ("Xmas_Tree", XmasTree, Trunk(0.2f, 5f), PineCrown),
        ("Snowman", Snowman, Hull, null),
        ("Grass_Tuft", b =>
        {
            // The middle blade (i = 1) gets zero tilt and stands upright; i = 0 and i = 2 stand
            // 0.2 to either side and lean outwards by mirrored angles. The height of 0.45 is half
            // a blade, which puts its foot at the ground.
            for (int i = 0; i < 3; i++)
                b.Add(Meshes.Cone(0.12f, 0.9f, Grass, 5), new Vector3(0.2f * (i - 1), 0.45f, 0.1f * i), new Vector3(10f * (i - 1), 0f, 8f * (1 - i)));
        }, null, null),
        ("Marker_Post", b => MarkerPost(b, White), null, null),
        ("Marker_Post_Snow", b => MarkerPost(b, Orange), null, null),
    ];

    /// <summary>The child that carries what of a prop hides a thrown driver from the cameras and meets nothing.</summary>
    public const string SightName = "Sight";

    /// <summary>The child <see cref="SightName"/> on the cameras' sight layer, its colliders made by <paramref name="fill"/>.</summary>
    internal static void AddSight(GameObject prop, Action<GameObject> fill) =>
        fill(new GameObject(SightName, prop.transform) { layer = GameLayers.CameraSight });

    /// <summary>
    /// One sphere collider for each ball, in the prop's own space, with the colour ignored. The oak
    /// and the bush pass the arrays they are drawn from, so what blocks the view matches what is
    /// seen.
    /// </summary>
    internal static void Spheres(GameObject sight, (Vector3 at, float radius, Color color)[] balls)
    {
        foreach (var (at, radius, _) in balls)
        {
            var sphere = sight.AddComponent<SphereCollider>();
            sphere.center = at;
            sphere.radius = radius;
        }
    }

    // A pine's three tiers, as one hull from the lowest tier's rim to the top's tip.
    private static void PineCrown(GameObject sight)
    {
        // The hull needs a mesh of its own, because the prop's merged mesh also holds the trunk,
        // and a hull of that would reach down to the ground. PineTier gives the same cones as
        // PineTree draws; the snow caps and the baubles are left out.
        var b = new MeshBatch();
        for (int i = 0; i < 3; i++)
        {
            var (r, y) = PineTier(i);
            b.Add(Meshes.Cone(r, 2.2f, Pine, 10), new Vector3(0f, y, 0f));
        }
        Hull(sight, b.Merge("PineCrown"));
    }

    /// <summary>
    /// Follows the shapes Cactus draws: an upright capsule and a box for the elbow on each arm. For
    /// the arm (0.7, 1.4, 1) the upright's centre is at 1.4 + 0.5 - 0.1 = 1.8, so it runs from 1.3
    /// to 2.3.
    /// </summary>
    private static void CactusArms(GameObject sight, (float x, float y, float h)[] arms)
    {
        foreach (var (x, y, h) in arms)
        {
            var up = sight.AddComponent<CapsuleCollider>();
            up.radius = 0.18f;
            up.height = h;
            up.center = new Vector3(x, y + h / 2f - 0.1f, 0f);
            // The elbow, out from the trunk.
            var across = new GameObject("Arm", sight.transform) { layer = GameLayers.CameraSight }.AddComponent<BoxCollider>();
            // A size has to be positive, so the sign of x goes only into the centre: x = -0.7
            // gives a box 0.7 wide around -0.35, from the arm to the trunk's axis. The 0.36 is
            // twice the arm's radius of 0.18.
            across.size = new Vector3(MathF.Abs(x), 0.36f, 0.36f);
            across.center = new Vector3(x / 2f, y, 0f);
        }
    }

    // The diamond board, turned a quarter of its corners up as it is drawn.
    private static void SignFace(GameObject sight)
    {
        // A box collider lies along its object's axes, so the 45 degree turn needs a child of its
        // own. Height, turn and the 1.1 m sides repeat those of the board in Sign and have to
        // change with it.
        var face = new GameObject("Face", sight.transform) { layer = GameLayers.CameraSight };
        face.transform.localPosition = new Vector3(0f, 2.1f, 0f);
        face.transform.localEulerAngles = new Vector3(0f, 0f, 45f);
        face.AddComponent<BoxCollider>().size = new Vector3(1.1f, 1.1f, 0.06f);
    }

    /// <summary>The child that carries a roadside prop's solid colliders.</summary>
    public const string SolidName = "Solid";

    /// <summary>A convex collider of <paramref name="mesh"/>'s hull on <paramref name="owner"/>.</summary>
    internal static void Hull(GameObject owner, Mesh mesh)
    {
        // A convex hull bridges every hollow, such as the snowman's waist or the gap between a
        // rock's two lumps, so it suits compact props. A tree made solid this way would block the
        // open space under its crown.
        var hull = owner.AddComponent<MeshCollider>();
        hull.convex = true;
        hull.sharedMesh = mesh;
    }

    /// <summary>
    /// Returns the maker, not a collider: the table keeps the closure, and the capsule is added
    /// only when Build runs it. It stands on the ground, from 0 up to the height, and ignores the
    /// merged mesh it is handed.
    /// </summary>
    private static Action<GameObject, Mesh> Trunk(float radius, float height) => (solid, _) =>
    {
        var trunk = solid.AddComponent<CapsuleCollider>();
        trunk.radius = radius;
        trunk.height = height;
        trunk.center = new Vector3(0f, height / 2f, 0f);
    };

    /// <summary>
    /// Like Trunk, a maker run later by Build, here for a box of fixed size. The fence's box wraps
    /// posts and rails together, so the gaps between the rails are solid too.
    /// </summary>
    private static Action<GameObject, Mesh> Block(Vector3 size, Vector3 center) => (solid, _) => AddBox(solid, size, center);

    /// <summary>
    /// The child that holds a prop's solid colliders, made by <paramref name="fill"/>, on the layer of the solid
    /// props, which a protected vehicle passes through, and the prop's switch that turns them off while protection holds.
    /// </summary>
    internal static void AddSolid(GameObject prop, Action<GameObject> fill)
    {
        // The colliders sit on a child because the layer belongs to a whole object: the root can
        // keep the layer it is drawn on while the child has the one used for collisions.
        fill(new GameObject(SolidName, prop.transform) { layer = GameLayers.Destructible });
        prop.AddComponent<DisableCollidersOnShieldActive>();
    }

    internal static void AddBox(GameObject solid, Vector3 size, Vector3 center)
    {
        var box = solid.AddComponent<BoxCollider>();
        box.size = size;
        box.center = center;
    }

    /// <summary>
    /// These rows have no collider makers, so Build gives a building neither a solid nor a sight
    /// child. A name must not repeat one in Roadside, since both tables are listed under the same
    /// folder path.
    /// </summary>
    private static readonly (string name, Action<MeshBatch> build)[] Buildings =
    [
        ("Adobe_House", AdobeHouse),
        ("Farm_House", FarmHouse),
        ("Log_Cabin", b => Cabin(b, false)),
        ("Xmas_Cabin", b => Cabin(b, true)),
    ];

    /// <summary>
    /// Roadside names come first, then the buildings, in table order. Each read builds a new array,
    /// so a caller in a loop should keep the result.
    /// </summary>
    public static IReadOnlyList<string> names => Roadside.Select(static p => p.name).Concat(Buildings.Select(static p => p.name)).ToArray();

    /// <summary>
    /// Evaluated lazily: each enumeration makes new entries, and a prop's mesh is built only when
    /// its entry's factory is called. The materials are also read inside the factory, so they are
    /// the ones current at that moment.
    /// </summary>
    public static IEnumerable<ContentEntry> entries =>
        Roadside.Select(static p => ContentEntry.Template(ContentPaths.CommonPropsFolder + "/" + p.name, () => Build(p.name, p.build, Looks.lit, GameLayers.Props, p.solid, p.sight)))
            .Concat(Buildings.Select(static p => ContentEntry.Template(ContentPaths.CommonPropsFolder + "/" + p.name, () => Build(p.name, p.build, RoadLooks.bake, 0))));

    public static IReadOnlyList<string> buildingNames => Buildings.Select(static p => p.name).ToArray();

    /// <summary>A building as its prop template is made: one merged mesh drawn with the bake material.</summary>
    public static GameObject Building(string name) => Build(name, Buildings.First(p => p.name == name).build, RoadLooks.bake, 0);

    /// <summary>
    /// Makes a new object and mesh on every call and returns the object inactive, so the caller
    /// decides when it comes alive. Leaving out both collider makers gives a prop that is only
    /// drawn.
    /// </summary>
    private static GameObject Build(string name, Action<MeshBatch> build, Material look, int layer, Action<GameObject, Mesh>? solid = null, Action<GameObject>? sight = null)
    {
        var root = GameObject.CreateTemplate(name);
        // Switched off before any component is added, so none of them runs on a half-built prop.
        root.SetActive(false);
        root.layer = layer;
        var batch = new MeshBatch();
        build(batch);
        // The merge has to come before the solid maker, because Hull builds its collider from this
        // same drawn mesh.
        var mesh = batch.Merge(name);
        root.AddComponent<MeshFilter>().sharedMesh = mesh;
        root.AddComponent<MeshRenderer>().sharedMaterial = look;
        if (solid is not null) AddSolid(root, child => solid(child, mesh));
        if (sight is not null) AddSight(root, sight);
        return root;
    }

    private static void Cactus(MeshBatch b, float height, (float x, float y, float h)[] arms)
    {
        b.Add(Meshes.Capsule(0.28f, height, CactusGreen, 8, 6), new Vector3(0f, height / 2f, 0f));
        foreach (var (x, y, h) in arms)
        {
            // The elbow is a capsule laid on its side. Its extra 0.2 of length carries it 0.1 past
            // both the trunk's axis and the upright's, so no gap shows at the joints: for x = 0.7
            // it is 0.9 long around 0.35.
            b.Add(Meshes.Capsule(0.18f, Math.Abs(x) + 0.2f, CactusGreen, 6, 4), new Vector3(x / 2f, y, 0f), new Vector3(0f, 0f, 90f));
            b.Add(Meshes.Capsule(0.18f, h, CactusGreen, 6, 4), new Vector3(x, y + h / 2f - 0.1f, 0f));
        }
    }

    private static void Rock(MeshBatch b, float size, Color color)
    {
        // Everything scales with size. Flattened to 0.75 and centred at 0.45 of the size, the main
        // lump sinks into the ground: at size 2, before its slight tilt, it runs from about -0.6
        // to 2.4.
        b.Add(Meshes.Sphere(size, color, 7, 5), new Vector3(0f, size * 0.45f, 0f), new Vector3(8f, 20f, 5f), new Vector3(1.2f, 0.75f, 1f));
        b.Add(Meshes.Sphere(size * 0.55f, color * 0.9f, 6, 4), new Vector3(size * 0.8f, size * 0.25f, size * 0.2f), new Vector3(0f, 40f, 12f), new Vector3(1f, 0.8f, 1.1f));
    }

    private static void Sign(MeshBatch b)
    {
        b.Add(Meshes.Cylinder(0.05f, 2.2f, Dark, 6), new Vector3(0f, 1.1f, 0f));
        b.Add(Meshes.Box(new Vector3(1.1f, 1.1f, 0.05f), SignYellow), new Vector3(0f, 2.1f, 0f), new Vector3(0f, 0f, 45f));
        // The strokes are 0.06 deep and set 0.01 forward, so they stand 0.015 proud of the 0.05
        // board on its -Z face and stay buried on the back. Flush faces would flicker against each
        // other.
        b.Add(Meshes.Box(new Vector3(0.5f, 0.14f, 0.06f), Dark), new Vector3(-0.05f, 2.2f, -0.01f), new Vector3(0f, 0f, 20f));
        b.Add(Meshes.Box(new Vector3(0.14f, 0.4f, 0.06f), Dark), new Vector3(0.15f, 2.0f, -0.01f));
    }

    private static void Oak(MeshBatch b)
    {
        b.Add(Meshes.Cylinder(0.25f, 3f, Bark, 8), new Vector3(0f, 1.5f, 0f));
        for (int i = 0; i < OakCrown.Length; i++)
            b.Add(i == 0 ? Meshes.Sphere(OakCrown[i].radius, OakCrown[i].color, 10, 7) : Meshes.Sphere(OakCrown[i].radius, OakCrown[i].color, 8, 6), OakCrown[i].at);
    }

    private static void Fence(MeshBatch b)
    {
        // Posts at z = -1.2, 0 and 1.2. The 2.6 m rails end at 1.3 either way, just past the outer
        // posts' edges at 1.27, and sink 0.02 into the posts' faces.
        for (int i = 0; i < 3; i++) b.Add(Meshes.Box(new Vector3(0.14f, 1.2f, 0.14f), Wood), new Vector3(0f, 0.6f, -1.2f + 1.2f * i));
        b.Add(Meshes.Box(new Vector3(0.06f, 0.14f, 2.6f), Wood), new Vector3(0.08f, 0.95f, 0f));
        b.Add(Meshes.Box(new Vector3(0.06f, 0.14f, 2.6f), Wood), new Vector3(0.08f, 0.5f, 0f));
    }

    private static void PineTree(MeshBatch b, bool snow)
    {
        b.Add(Meshes.Cylinder(0.2f, 1.6f, Bark, 6), new Vector3(0f, 0.8f, 0f));
        for (int i = 0; i < 3; i++)
        {
            var (r, y) = PineTier(i);
            b.Add(Meshes.Cone(r, 2.2f, Pine, 10), new Vector3(0f, y, 0f));
            // The cap is wider than the tier at the height where it begins and its tip ends 0.05
            // above the tier's, so the snow covers the green cone instead of vanishing inside it.
            if (snow) b.Add(Meshes.Cone(r * 0.55f, 1.0f, SnowWhite, 10), new Vector3(0f, y + 0.65f, 0f));
        }
    }

    /// <summary>
    /// Gives (1.7, 2.1), (1.25, 3.3) and (0.8, 4.5) for i = 0, 1 and 2: radius and centre height.
    /// PineTree and PineCrown both use it, so a change here keeps the tree and its sight hull
    /// alike.
    /// </summary>
    private static (float radius, float y) PineTier(int i) => (1.7f - 0.45f * i, 2.1f + 1.2f * i);

    private static void XmasTree(MeshBatch b)
    {
        PineTree(b, false);
        b.Add(Meshes.Sphere(0.3f, Gold, 6, 4), new Vector3(0f, 5.5f, 0f));
        Color[] baubles = [Red, Gold, White, new Color(0.2f, 0.4f, 0.9f)];
        for (int i = 0; i < 10; i++)
        {
            // A spiral that narrows as it climbs, with 2.4 radians between neighbours so they do
            // not line up. It goes from height 1.6 and radius 1.5 at i = 0 to height 4.75 and
            // radius 0.51 at i = 9; more baubles would need gentler steps to stay on the tree.
            float a = i * 2.4f, y = 1.6f + 0.35f * i, r = 1.5f - 0.11f * i;
            b.Add(Meshes.Sphere(0.16f, baubles[i % 4], 6, 4), new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r));
        }
    }

    private static void Snowman(MeshBatch b)
    {
        b.Add(Meshes.Sphere(0.75f, SnowWhite, 10, 7), new Vector3(0f, 0.7f, 0f));
        b.Add(Meshes.Sphere(0.52f, SnowWhite, 10, 7), new Vector3(0f, 1.75f, 0f));
        b.Add(Meshes.Sphere(0.36f, SnowWhite, 10, 7), new Vector3(0f, 2.5f, 0f));
        // Turned by -90 degrees about X, the cone points along -Z, the side the sign's strokes and
        // the houses' doors are on too. It starts at z = -0.3, inside the head's radius of 0.36,
        // so its base is hidden.
        b.Add(Meshes.Cone(0.07f, 0.4f, Orange, 6), new Vector3(0f, 2.5f, -0.5f), new Vector3(-90f, 0f, 0f));
        b.Add(Meshes.Cylinder(0.3f, 0.05f, Dark, 10), new Vector3(0f, 2.82f, 0f));
        b.Add(Meshes.Cylinder(0.2f, 0.35f, Dark, 10), new Vector3(0f, 3.0f, 0f));
        b.Add(Meshes.Box(new Vector3(0.75f, 0.12f, 0.75f), Red), new Vector3(0f, 2.18f, 0f));
    }

    private static void MarkerPost(MeshBatch b, Color band)
    {
        b.Add(Meshes.Box(new Vector3(0.12f, 1.1f, 0.12f), White), new Vector3(0f, 0.55f, 0f));
        // The band is 0.01 wider than the post so that it shows around it. White would vanish on
        // the white post, so it is swapped for a dark band; another colour, such as the snow
        // post's orange, is used as given.
        b.Add(Meshes.Box(new Vector3(0.13f, 0.2f, 0.13f), band == White ? Dark : band), new Vector3(0f, 0.95f, 0f));
    }

    private static void AdobeHouse(MeshBatch b)
    {
        b.Add(Meshes.Box(new Vector3(7f, 3.2f, 5f), Adobe), new Vector3(0f, 1.6f, 0f));
        b.Add(Meshes.Box(new Vector3(7.3f, 0.3f, 5.3f), Adobe * 0.9f), new Vector3(0f, 3.3f, 0f));
        // The front wall's face is at z = -2.5, and the door and window reach 0.07 out from it.
        // Changing the house's depth means moving these and the beam ends below.
        b.Add(Meshes.Box(new Vector3(1.1f, 2f, 0.1f), Plank), new Vector3(-1f, 1f, -2.52f));
        b.Add(Meshes.Box(new Vector3(1f, 0.9f, 0.1f), Window), new Vector3(1.8f, 1.9f, -2.52f));
        for (int i = 0; i < 5; i++) b.Add(Meshes.Cylinder(0.1f, 0.8f, Plank, 5), new Vector3(-3f + 1.5f * i, 2.8f, -2.8f), new Vector3(90f, 0f, 0f));
    }

    private static void FarmHouse(MeshBatch b)
    {
        b.Add(Meshes.Box(new Vector3(6f, 3.5f, 5f), new Color(0.85f, 0.82f, 0.74f)), new Vector3(0f, 1.75f, 0f));
        // The roof is 0.6 wider and deeper than the walls, an overhang of 0.3 on each side, and
        // its ridge comes to 3.5 + 2.2 = 5.7. The chimney, from 4.4 to 6.0, starts within the roof
        // and clears the ridge.
        Roof2(b, 6.6f, 5.6f, 3.5f, 2.2f, Roof);
        b.Add(Meshes.Box(new Vector3(1.1f, 2.1f, 0.1f), Plank), new Vector3(0f, 1.05f, -2.52f));
        b.Add(Meshes.Box(new Vector3(1f, 1f, 0.1f), Window), new Vector3(-1.9f, 2f, -2.52f));
        b.Add(Meshes.Box(new Vector3(1f, 1f, 0.1f), Window), new Vector3(1.9f, 2f, -2.52f));
        b.Add(Meshes.Box(new Vector3(0.6f, 1.6f, 0.6f), RedStone), new Vector3(1.8f, 5.2f, 1f));
    }

    private static void Cabin(MeshBatch b, bool festive)
    {
        // Logs of radius 0.25 stacked 0.5 apart just touch and fill the wall from 0 to 3, the
        // height given to Roof2. They are 0.4 longer than the box behind them, so their ends stick
        // out 0.2 at each side.
        for (int i = 0; i < 6; i++) b.Add(Meshes.Cylinder(0.25f, 6f, Plank, 8), new Vector3(0f, 0.25f + 0.5f * i, -2f), new Vector3(0f, 0f, 90f));
        for (int i = 0; i < 6; i++) b.Add(Meshes.Cylinder(0.25f, 6f, Plank, 8), new Vector3(0f, 0.25f + 0.5f * i, 2f), new Vector3(0f, 0f, 90f));
        b.Add(Meshes.Box(new Vector3(5.6f, 3f, 4f), Plank * 0.85f), new Vector3(0f, 1.5f, 0f));
        Roof2(b, 6.6f, 5.2f, 3f, 1.8f, SnowWhite);
        b.Add(Meshes.Box(new Vector3(1f, 1f, 0.1f), new Color(1f, 0.85f, 0.45f)), new Vector3(1.4f, 1.6f, -2.3f));
        b.Add(Meshes.Box(new Vector3(1.1f, 2f, 0.1f), Bark), new Vector3(-1f, 1f, -2.3f));
        if (!festive) return;
        Color[] lights = [Red, Gold, new Color(0.2f, 0.8f, 0.3f), new Color(0.2f, 0.4f, 0.95f)];
        // Twelve lights from x = -3.2 to 3.18, nearly the roof's full 6.6 width, hung just in
        // front of the eave at z = -2.6.
        for (int i = 0; i < 12; i++) b.Add(Meshes.Sphere(0.12f, lights[i % 4], 5, 3), new Vector3(-3.2f + 0.58f * i, 3.0f, -2.75f));
    }

    // A pitched roof of two slabs over a box of width w and depth d standing h high.
    private static void Roof2(MeshBatch b, float w, float d, float h, float rise, Color color)
    {
        // Each slab is the hypotenuse over half the depth and the rise, and the angle is in
        // degrees, as the rotations here are. For the farm house, half = 2.8 and rise = 2.2 give a
        // slope of about 3.56 at about 38 degrees. Centred halfway out and halfway up with
        // opposite tilts, the two slabs meet at the ridge, h + rise, and come down to h at the
        // eaves.
        float half = d / 2f, slope = MathF.Sqrt(half * half + rise * rise), angle = MathF.Atan2(rise, half) * 180f / MathF.PI;
        b.Add(Meshes.Box(new Vector3(w, 0.2f, slope), color), new Vector3(0f, h + rise / 2f, -half / 2f), new Vector3(-angle, 0f, 0f));
        b.Add(Meshes.Box(new Vector3(w, 0.2f, slope), color), new Vector3(0f, h + rise / 2f, half / 2f), new Vector3(angle, 0f, 0f));
        b.Add(Meshes.Box(new Vector3(w - 0.6f, rise, d * 0.5f), color * 0.8f), new Vector3(0f, h + rise * 0.35f, 0f));
    }
}
