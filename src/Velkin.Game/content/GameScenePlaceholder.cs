/*
 * Assembles a complete scene from meshes and colours made in code, loading no assets itself. Build
 * first adds the entry object, sets the fog and light, then hangs the fixed scenery under
 * WorldRoot and puts the car and camera together under CarRig. Only that rig gets a motion
 * component, so the view travels with the car past scenery that stands still. BuildCactus and
 * BuildCar each place their parts relative to a parent of their own, so a whole model moves by its
 * root.
 */
namespace Velkin.Game.Content;

/// <summary>
/// Scene 1 until the run controller and the road builder exist: a car cruising a desert road under a
/// late-afternoon sky, with the entry step that creates the application object.
/// </summary>
internal static class GameScenePlaceholder
{
    /// <summary>
    /// Ground, road, edge lines, props and mountains take their extent or place from this; the
    /// centre dashes and the car's start do not.
    /// </summary>
    private const float RoadLength = 400f;
    private const float RoadWidth = 9f;

    /// <summary>
    /// Shared by the fog and the camera's background, so distant scenery fades into the backdrop;
    /// changing just one would show an edge.
    /// </summary>
    private static readonly Color Sky = new(0.56f, 0.74f, 0.94f);
    private static readonly Color Sand = new(0.86f, 0.71f, 0.48f);
    private static readonly Color Asphalt = new(0.22f, 0.22f, 0.25f);
    private static readonly Color Paint = new(0.97f, 0.92f, 0.70f);
    private static readonly Color Cactus = new(0.30f, 0.55f, 0.28f);
    private static readonly Color Rock = new(0.62f, 0.45f, 0.36f);
    private static readonly Color Mountain = new(0.55f, 0.42f, 0.52f);
    private static readonly Color CarPaint = new(0.85f, 0.16f, 0.12f);
    private static readonly Color Glass = new(0.25f, 0.35f, 0.45f);
    private static readonly Color Tyre = new(0.1f, 0.1f, 0.1f);

    public static void Build(Scene scene)
    {
        new GameObject("GameManager").AddComponent<GameSceneEntry>();

        RenderSettings.fog = true;
        RenderSettings.fogColor = Sky;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 420f;
        SceneParts.Sun("MainLight", new Vector3(40f, -35f, 0f), new Color(1f, 0.95f, 0.85f), 1.15f);

        var world = new GameObject("WorldRoot").transform;
        // Ground and road lie 0.04 apart in height, which keeps the two flat surfaces from
        // flickering through each other.
        SceneParts.Mesh("Ground", SceneParts.Flat(700f, RoadLength + 300f, 20f, Sand, "Ground"), world, new Vector3(0f, -0.02f, RoadLength / 2f));
        SceneParts.Mesh("Road", SceneParts.Flat(RoadWidth, RoadLength + 300f, 10f, Asphalt, "Road"), world, new Vector3(0f, 0.02f, RoadLength / 2f));
        for (int i = 0; i < 2; i++)
        {
            // The lines sit 0.4 inside the road's edges: 9 / 2 - 0.4 gives x = -4.1 and 4.1.
            float x = (i == 0 ? -1f : 1f) * (RoadWidth / 2f - 0.4f);
            SceneParts.Mesh("EdgeLine", MeshBuilder.Box(new Vector3(0.2f, 0.07f, RoadLength + 200f), Paint), world, new Vector3(x, 0.01f, RoadLength / 2f), lit: false);
        }
        // Starts every 8 units with 3-unit dashes leave gaps of 5; the last is placed at z = 312.
        for (int i = 0; i < 40; i++)
            SceneParts.Mesh("Dash", MeshBuilder.Box(new Vector3(0.22f, 0.07f, 3f), Paint), world, new Vector3(0f, 0.01f, i * 8f), lit: false);

        // The fixed seed repeats the same layout at each build. Props and mountains draw from this
        // one sequence, so an added or reordered draw shifts everything placed after it.
        var rng = new System.Random(1102);
        for (int i = 0; i < 36; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Sides alternate, and the distance from the centre line runs from 7.5 to just under
            // 32.5, so no prop's centre falls on the road.
            var pos = new Vector3(side * (RoadWidth / 2f + 3f + (float)rng.NextDouble() * 25f), 0f, (float)rng.NextDouble() * RoadLength);
            if (i % 3 == 0) SceneParts.Mesh("Rock", MeshBuilder.Sphere(0.8f + (float)rng.NextDouble(), Rock, 10, 6), world, pos);
            else BuildCactus(world, pos, 2f + (float)rng.NextDouble() * 2.5f);
        }
        for (int i = 0; i < 7; i++)
        {
            float x = -260f + i * 85f + (float)rng.NextDouble() * 30f;
            float h = 50f + (float)rng.NextDouble() * 60f;
            SceneParts.Mesh("Mountain", MeshBuilder.Cone(55f + (float)rng.NextDouble() * 30f, h, Mountain, 12), world, new Vector3(x, -2f, RoadLength - 60f));
        }
        SceneParts.Mesh("Sun", MeshBuilder.Sphere(22f, new Color(1f, 0.88f, 0.55f), 20, 14), world, new Vector3(70f, 80f, RoadLength + 20f), lit: false);

        var rig = new GameObject("CarRig");
        rig.transform.position = new Vector3(1.8f, 0f, 10f);
        rig.AddComponent<RoadLoopMotion>();
        BuildCar(rig.transform);
        var cam = SceneParts.Camera("Main Camera", Vector3.Zero, Vector3.Zero, Sky, 60f);
        // Parented before its local pose is set, so the offsets count from the rig: the camera
        // starts at world (0.6, 3.4, 1.5), behind and left of the car.
        cam.transform.SetParent(rig.transform, false);
        cam.transform.localPosition = new Vector3(-1.2f, 3.4f, -8.5f);
        cam.transform.localEulerAngles = new Vector3(12f, 6f, 0f);
    }

    private static void BuildCactus(Transform parent, Vector3 at, float height)
    {
        var cactus = new GameObject("Cactus", parent).transform;
        cactus.localPosition = at;
        // Half the height lifts the trunk's centre so that it stands on the ground; at height 3
        // the centre is at 1.5 and the arm's at 1.8.
        SceneParts.Mesh("Trunk", MeshBuilder.Capsule(0.35f, height, Cactus, 10, 6), cactus, new Vector3(0f, height / 2f, 0f));
        SceneParts.Mesh("Arm", MeshBuilder.Capsule(0.22f, height * 0.45f, Cactus, 8, 4), cactus, new Vector3(0.55f, height * 0.6f, 0f));
    }

    private static void BuildCar(Transform rig)
    {
        var car = new GameObject("Car", rig).transform;
        car.localPosition = Vector3.Zero;
        SceneParts.Mesh("Body", MeshBuilder.Box(new Vector3(1.9f, 0.6f, 4.2f), CarPaint), car, new Vector3(0f, 0.75f, 0f));
        SceneParts.Mesh("Cabin", MeshBuilder.Box(new Vector3(1.6f, 0.55f, 2f), Glass), car, new Vector3(0f, 1.3f, -0.3f));
        // A quarter turn about z lays the upright cylinder along x, the direction of the axles.
        var axle = new Vector3(0f, 0f, 90f);
        foreach (var (x, z) in new[] { (-1f, 1.35f), (1f, 1.35f), (-1f, -1.35f), (1f, -1.35f) })
            SceneParts.Mesh("Wheel", MeshBuilder.Cylinder(0.42f, 0.35f, Tyre, 16), car, new Vector3(x, 0.42f, z), axle);
    }
}
