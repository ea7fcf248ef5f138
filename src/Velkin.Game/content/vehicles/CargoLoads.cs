using Velkin.Game.Content;
using Velkin.Game.Content.Kit;
using Velkin.Game.Run.Pickups;

namespace Velkin.Game.Content.Vehicles;

/// <summary>
/// The loose cargo the load-carrying vehicles ride with: crates and a barrel in the pickup's bed, luggage on the
/// wagon's roof rack, shopping in the cart. Cargo rides over the body's
/// box, never ahead of it, where a head-on crash would leave it inside what was hit. Each piece is a kinematic body on
/// the debris layer under the vehicle's <see cref="PropEjector"/>, thrown free when the vehicle crashes.
/// </summary>
public static class CargoLoads
{
    public const string CargoName = "Cargo", MeshName = "Mesh";

    public enum Shape { Crate, Barrel, Parcel, Suitcase }

    /// <summary>One piece of cargo: its shape and size (a barrel's x is its diameter), where it sits on the body, its turn, its colour.</summary>
    public readonly record struct Item(Shape shape, Vector3 size, Vector3 at, float yaw, Color color);

    private static readonly Color Wood = new(0.66f, 0.48f, 0.28f), WoodDark = new(0.42f, 0.29f, 0.16f), Card = new(0.76f, 0.6f, 0.4f),
        Tape = new(0.9f, 0.82f, 0.55f), Steel = new(0.55f, 0.56f, 0.58f), Blue = new(0.15f, 0.35f, 0.7f), Leather = new(0.45f, 0.22f, 0.12f),
        Green = new(0.2f, 0.5f, 0.25f), Red = new(0.8f, 0.15f, 0.12f);

    private static readonly Dictionary<string, Item[]> Loads = new()
    {
        ["Vehicle_Pickup"] =
        [
            new(Shape.Crate, new(0.6f, 0.6f, 0.6f), new(-0.4f, 1.39f, -0.75f), 8f, Wood),
            new(Shape.Crate, new(0.55f, 0.5f, 0.55f), new(0.35f, 1.34f, -1.75f), -14f, Wood),
            new(Shape.Barrel, new(0.5f, 0.75f, 0.5f), new(0.4f, 1.46f, -0.8f), 0f, Blue),
        ],
        ["Vehicle_Wagon"] =
        [
            new(Shape.Suitcase, new(0.8f, 0.28f, 0.55f), new(-0.2f, 1.66f, -0.2f), 6f, Leather),
            new(Shape.Parcel, new(0.55f, 0.45f, 0.55f), new(0.25f, 1.75f, -1.05f), -10f, Card),
        ],
        ["Vehicle_Shoppingcart"] =
        [
            new(Shape.Parcel, new(0.4f, 0.35f, 0.3f), new(-0.15f, 0.65f, 0.2f), 10f, Card),
            new(Shape.Barrel, new(0.2f, 0.3f, 0.2f), new(0.2f, 0.63f, -0.2f), 0f, Red),
            new(Shape.Parcel, new(0.3f, 0.4f, 0.12f), new(0.15f, 0.68f, 0.25f), -20f, Green),
        ],
    };

    /// <summary>The cargo of a template, none for most.</summary>
    public static IReadOnlyList<Item> For(string prefab) => Loads.TryGetValue(prefab, out var items) ? items : [];

    /// <summary>The vehicle's cargo, if it has any, under "Cargo" on its body with the ejector that throws it.</summary>
    public static void Load(Transform body, string prefab)
    {
        var items = For(prefab);
        if (items.Count == 0) return;
        var cargo = new GameObject(CargoName, body);
        for (int i = 0; i < items.Count; i++) Piece(cargo.transform, items[i].shape + i.ToString(System.Globalization.CultureInfo.InvariantCulture), items[i]);
        cargo.AddComponent<PropEjector>();
    }

    private static void Piece(Transform parent, string name, Item item)
    {
        var go = new GameObject(name, parent) { layer = GameLayers.Debris };
        go.transform.localPosition = item.at;
        go.transform.localEulerAngles = new Vector3(0f, item.yaw, 0f);
        // The look on its own child: the vehicle moves its meshes between drawing layers, never its bodies.
        var mesh = new GameObject(MeshName, go.transform);
        mesh.AddComponent<MeshFilter>().sharedMesh = Look(item).Merge(name);
        mesh.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
        go.AddComponent<BoxCollider>().size = item.size;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = item.size.X * item.size.Y * item.size.Z * 120f;
        rb.angularDrag = 0.4f;
        rb.isKinematic = true;
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
    }

    private static MeshBatch Look(Item item)
    {
        var s = item.size;
        var b = new MeshBatch();
        switch (item.shape)
        {
            case Shape.Crate:
                Crate(b, s, item.color);
                break;
            case Shape.Barrel:
                b.Add(Meshes.Cylinder(s.X / 2f, s.Y, item.color, 12), Vector3.Zero);
                foreach (float y in new[] { -0.35f, 0.35f }) b.Add(Meshes.Cylinder(s.X / 2f + 0.015f, 0.04f, Steel, 12), new Vector3(0f, y * s.Y, 0f));
                break;
            case Shape.Parcel:
                b.Add(Meshes.Box(s, item.color), Vector3.Zero);
                b.Add(Meshes.Box(new Vector3(s.X + 0.01f, 0.012f, s.Z + 0.01f), Tape), new Vector3(0f, s.Y / 2f, 0f));
                b.Add(Meshes.Box(new Vector3(s.X * 0.15f, s.Y + 0.01f, s.Z + 0.01f), Tape), Vector3.Zero);
                break;
            default:
                b.Add(Meshes.Box(s, item.color), Vector3.Zero);
                b.Add(Meshes.Box(new Vector3(s.X + 0.01f, 0.04f, s.Z + 0.01f), WoodDark), Vector3.Zero);
                b.Add(Meshes.Box(new Vector3(0.25f, 0.05f, 0.04f), Steel), new Vector3(0f, s.Y / 2f + 0.03f, 0f));
                break;
        }
        return b;
    }

    // A slatted crate: the box with darker boards across each side.
    private static void Crate(MeshBatch b, Vector3 s, Color color)
    {
        b.Add(Meshes.Box(s, color), Vector3.Zero);
        foreach (float y in new[] { -0.3f, 0.3f })
        {
            b.Add(Meshes.Box(new Vector3(s.X + 0.02f, s.Y * 0.14f, s.Z + 0.02f), WoodDark), new Vector3(0f, y * s.Y, 0f));
        }
        b.Add(Meshes.Box(new Vector3(s.X * 0.12f, s.Y + 0.02f, s.Z + 0.02f), WoodDark), Vector3.Zero);
    }
}
