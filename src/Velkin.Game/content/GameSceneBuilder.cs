using Velkin.Game.Road;
using Velkin.Game.Run;
using Velkin.Game.UI;

namespace Velkin.Game.Content;

/// <summary>
/// Scene 1, the game scene: the run controller with the time scale, the road's world root and start
/// stretch, the spawn points, a chase camera, the interface canvas with its screens, the event system
/// with both input modules and the fader. The run controller is switched on last, once every object it
/// looks up exists.
/// </summary>
internal static class GameSceneBuilder
{
    public const string RootName = "Game";
    public const string CanvasName = "Canvas";
    public const string FaderName = "Fader";
    public const string EventSystemName = "EventSystem";

    // The run starts where score markers and the thrown hazards measure from.
    public static readonly Vector3 CarSpawn = new(0f, 0f, RoadSections.DriverStartZ);
    public static readonly Vector3 RiderStart = CarSpawn + new Vector3(0f, 0.05f, 4f);
    public static readonly Vector3 CameraSpawn = CarSpawn + new Vector3(0f, 4f, -9f);

    private static readonly Color Sky = new(0.56f, 0.74f, 0.94f);

    public static void Build(Scene scene)
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;

        var root = new GameObject(RootName).transform;
        var managerObject = new GameObject("GameManager", root);
        managerObject.SetActive(false);
        var sun = SceneParts.Sun(root, GameManager.MainLightName, new Vector3(40f, -35f, 0f), new Color(1f, 0.95f, 0.85f), 1.15f);

        var world = new GameObject(GameManager.WorldRootName).transform;
        RoadSections.BuildStartSection().transform.SetParent(world, true);
        var builder = RoadSections.AddBuilder(root, sun).gameObject;
        Point(GameManager.CarSpawnPointName, CarSpawn, Vector3.Zero);
        Point(GameManager.StartPositionName, RiderStart, Vector3.Zero);
        Point(GameManager.CameraSpawnName, CameraSpawn, new Vector3(14f, 0f, 0f));
        ChaseCamera();

        var canvas = SceneParts.OverlayCanvas(null, CanvasName, 0);
        canvas.gameObject.AddComponent<GraphicRaycaster>();
        PlaceholderScreens.Build(canvas.transform);
        EventSystemObject();
        FaderObject();
        AudioObjects.Build(root, mainScene: true);
        AudioObjects.Effects(root);
        AudioObjects.Trail(root);
        ScoreMarkerObjects.Build(root, builder.GetComponent<WorldBuilder>()!);

        managerObject.AddComponent<TimeScaleController>();
        var manager = managerObject.AddComponent<GameManager>();
        manager.worldBuilder = builder;
        managerObject.SetActive(true);
    }

    private static void Point(string name, Vector3 position, Vector3 euler)
    {
        var t = new GameObject(name).transform;
        t.position = position;
        t.eulerAngles = euler;
    }

    /// <summary>Follows the vehicle's camera target until the run camera rig exists.</summary>
    private static void ChaseCamera()
    {
        var cam = SceneParts.Camera(null, "Main Camera", CameraSpawn, new Vector3(14f, 0f, 0f), Sky, 60f);
        cam.gameObject.AddComponent<AudioListener>();
        var follow = cam.gameObject.AddComponent<OffsetFromOtherTransform>();
        follow.otherName = "CamTarget";
        follow.offset = new Vector3(0f, 3f, -9f);
    }

    private static void EventSystemObject()
    {
        var go = new GameObject(EventSystemName);
        go.AddComponent<EventSystem>();
        go.AddComponent<TarvexTouchInputModule>();
        go.AddComponent<TarvexStandaloneInputModule>();
    }

    private static void FaderObject()
    {
        var canvas = SceneParts.OverlayCanvas(null, "FaderCanvas", 100);
        var rect = SceneParts.Fill(canvas.transform, FaderName);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = Color.black;
        image.raycastTarget = false;
        rect.gameObject.AddComponent<Fader>();
    }
}
