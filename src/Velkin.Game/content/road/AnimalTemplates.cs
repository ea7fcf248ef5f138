using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Content;
using Velkin.Game.Content.Kit;
using Velkin.Game.Road.Bake;
using Velkin.Game.Run.Roadside;

namespace Velkin.Game.Content.Road;

/// <summary>
/// The roadside animal: a bull built from merged vertex-coloured shapes (body, head, horns, legs, tail), its
/// effect, voice and hoof-sound children, the horn tips as its impact point, and beside it a flee point and a
/// patrol of two points along the verge. The prop grammar places it through a pooled holder prop that spawns a
/// fresh bull each time it is laid (an animal is destroyed, not reused, when its section goes).
/// </summary>
internal static class AnimalTemplates
{
    /// <summary>The holder prop the "Animal" rule names.</summary>
    public const string BullProp = "Animal_Bull";

    public static IReadOnlyList<ContentEntry> entries { get; } =
        [ContentEntry.Template(ContentPaths.CommonPropsFolder + "/" + BullProp, BuildHolder)];

    private static GameObject BuildHolder()
    {
        var root = GameObject.CreateTemplate(BullProp);
        root.SetActive(false);
        var spawn = root.AddComponent<SpawnOnEnable>();
        spawn.template = bull;
        spawn.fromZ = RoadSections.DriverStartZ + OpeningWithoutBulls;
        // It walks and charges: the section's merged prop mesh must not hold a still copy of it.
        root.AddComponent<Unbatched>();
        return root;
    }

    /// <summary>
    /// How much road past the driver's start carries no bull: one there notices the car in the run's first seconds,
    /// before the player has it in hand. The grammar still draws its animals there; the holder places none.
    /// </summary>
    public const float OpeningWithoutBulls = 450f;

    private static readonly Color Hide = new(0.30f, 0.20f, 0.14f);
    private static readonly Color Muzzle = new(0.22f, 0.15f, 0.12f);
    private static readonly Color Horn = new(0.93f, 0.89f, 0.78f);
    private static GameObject? cachedBull;

    public static GameObject bull => cachedBull is not null && cachedBull ? cachedBull : cachedBull = BuildBull();

    private static GameObject BuildBull()
    {
        var root = GameObject.CreateTemplate("Bull");
        root.AddComponent<Unbatched>();
        new GameObject("FleePoint", root.transform).transform.localPosition = new Vector3(-14f, 0f, -6f);
        var points = new GameObject("PatrolPoints", root.transform);
        new GameObject("0", points.transform).transform.localPosition = new Vector3(0f, 0f, -8f);
        new GameObject("1", points.transform).transform.localPosition = new Vector3(0f, 0f, 8f);
        var animal = new GameObject("Animal", root.transform);
        var b = new MeshBatch();
        b.Add(Meshes.Capsule(0.75f, 2.6f, Hide, 10, 6), new Vector3(0f, 1.45f, 0f), new Vector3(90f, 0f, 0f));
        b.Add(Meshes.Box(new Vector3(0.7f, 0.7f, 0.8f), Hide), new Vector3(0f, 1.6f, 1.55f));
        b.Add(Meshes.Box(new Vector3(0.55f, 0.4f, 0.3f), Muzzle), new Vector3(0f, 1.4f, 2.0f));
        b.Add(Meshes.Cone(0.09f, 0.6f, Horn, 6), new Vector3(0.5f, 1.95f, 1.6f), new Vector3(0f, 0f, -70f));
        b.Add(Meshes.Cone(0.09f, 0.6f, Horn, 6), new Vector3(-0.5f, 1.95f, 1.6f), new Vector3(0f, 0f, 70f));
        foreach (var (x, z) in new[] { (0.4f, 0.9f), (-0.4f, 0.9f), (0.4f, -0.9f), (-0.4f, -0.9f) })
            b.Add(Meshes.Cylinder(0.13f, 1.0f, Muzzle, 6), new Vector3(x, 0.5f, z));
        b.Add(Meshes.Cylinder(0.05f, 0.8f, Muzzle, 4), new Vector3(0f, 1.3f, -1.35f), new Vector3(20f, 0f, 0f));
        b.Build(animal.transform, "Body", Looks.lit);
        new GameObject("Impact", animal.transform).transform.localPosition = new Vector3(0f, 1.6f, 2.1f);
        var fx = new GameObject("FX", animal.transform);
        foreach (var name in new[] { "Rearing", "Notice", "Charge" })
        {
            var go = new GameObject(name, fx.transform);
            go.SetActive(false);
        }
        new GameObject("Voice", animal.transform).AddComponent<AudioSource>();
        new GameObject("MovementSound", animal.transform).AddComponent<AudioSource>().loop = true;
        var hazard = animal.AddComponent<AnimalHazard>();
        hazard.impactPoint = animal.transform.Find("Impact");
        hazard.chargePointGroundingMask = 1 << GameLayers.Ground;
        // Aimed well ahead and quick off the mark, so a charge meets a car passing at speed instead of trailing it.
        hazard.playerPredictionScale = 30f;
        hazard.chargeSpeed = 18f;
        return root;
    }

    static AnimalTemplates() => ProcessState.Register(typeof(AnimalTemplates), ResetStatics);

    private static void ResetStatics()
    {
        cachedBull = null;
    }
}
