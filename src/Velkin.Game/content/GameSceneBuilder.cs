using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content.Audio;
using Velkin.Game.Content.Effects;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Online;
using Velkin.Game.Content.Pickups;
using Velkin.Game.Content.Road;
using Velkin.Game.Content.Screens;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Content;

/// <summary>
/// Scene 1, the game scene: the run controller with the time scale, the road's world root and start
/// stretch, the spawn points, the title camera with the environment object and the intro cutscene, the interface canvas with its screens and overlay, the event system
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

    private static Color sky => CameraRigBuilder.Sky;

    public static void Build(Scene scene)
    {
        ReplaySceneHooks.Connect();
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;

        var root = new GameObject(RootName).transform;
        var managerObject = new GameObject("GameManager", root);
        managerObject.SetActive(false);
        var sun = HeartBeatLightTemplate.Place(root, GameManager.MainLightName, new Vector3(40f, -35f, 0f));

        var world = new GameObject(GameManager.WorldRootName).transform;
        RoadSections.BuildStartSection(ChosenVehicleFrameSize()).transform.SetParent(world, true);
        var builder = RoadSections.AddBuilder(root, sun).gameObject;
        Point(GameManager.CarSpawnPointName, CarSpawn, Vector3.Zero);
        Point(GameManager.StartPositionName, RiderStart, Vector3.Zero);
        Point(GameManager.CameraSpawnName, CameraSpawn, new Vector3(14f, 0f, 0f));
        var titleCamera = TitleCamera();
        EnvSystemBuilder.Build(titleCamera.transform);
        EasterEggTriggerBuilder.Build(CarSpawn);

        var canvas = SceneParts.OverlayCanvas(null, CanvasName, 0);
        canvas.gameObject.AddComponent<GraphicRaycaster>();
        GameScreensBuilder.Build(canvas.transform);
        EventSystemObject();
        FaderObject();
        AudioObjects.Build(root, mainScene: true);
        AudioObjects.Effects(root);
        AudioObjects.Trail(root);
        ScoreMarkerObjects.Build(root, builder.GetComponent<WorldBuilder>()!);

        IntroCutsceneBuilder.Build(root, CarSpawn, titleCamera.gameObject);
        var handOver = managerObject.AddComponent<EnableObjectOnGameStart>();
        handOver.theObject = titleCamera.gameObject;
        handOver.state = false;
        CameraManager.runCameraHidden = RunCameraHidden;
        GameManager.createGlobal = VelkinGlobal.Create;
        StartScreen.onEasterEggHatched -= Driver.HatchEasterEgg;
        StartScreen.onEasterEggHatched += Driver.HatchEasterEgg;
        GameManager.runDisplayShown = RunDisplayShown;
        Driver.showDelayedGameOverScreen = ShowDelayedGameOverScreen;
        PickupTemplates.AddPool(root);
        HazardTemplates.AddScenePools(root);
        DebrisTemplates.AddPool(root);

        managerObject.AddComponent<TimeScaleController>();
        var manager = managerObject.AddComponent<GameManager>();
        manager.worldBuilder = builder;
        manager.cameraManagerPrefab = Resources.Load<GameObject>(ContentPaths.CameraRig);
        WeaponTemplates.Configure(manager);
        manager.UIVehiclePrefab = TrialOfferBuilder.Display();
        PickupHookWiring.Connect();
        managerObject.SetActive(true);
        // Every look the scene and its templates hold drawn once, hidden, in the title's first frames: software GL
        // builds a look's code at its first draw, and the first coin or spark of a run would wait for it.
        Graphics.WarmUpDrawStates();
    }

    private static void Point(string name, Vector3 position, Vector3 euler)
    {
        var t = new GameObject(name).transform;
        t.position = position;
        t.eulerAngles = euler;
    }

    /// <summary>How far the title camera stands off the vehicle the player has chosen, in a car's sizes.</summary>
    private static float ChosenVehicleFrameSize()
    {
        int index = GameData.IsLoaded() ? GameData.GetVehicle() : 0;
        var info = VehicleInfoSet.Get(index) ?? VehicleInfoSet.Get(0);
        return info is not null && Resources.Load<GameObject>(info.GetPrefabPath()) is { } template ? VehicleFrame.TitleFrameSize(template.transform) : 1f;
    }

    /// <summary>The title screen's view of the vehicle; the run camera rig replaces it when a run starts.</summary>
    private static Camera TitleCamera()
    {
        var cam = SceneParts.Camera(null, "Main Camera", CameraSpawn, new Vector3(14f, 0f, 0f), sky, 60f);
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.gameObject.AddComponent<AudioListener>();
        var follow = cam.gameObject.AddComponent<OffsetFromOtherTransform>();
        follow.otherName = VehicleFrame.TitleCamTargetName;
        follow.offset = VehicleFrame.TitleCameraOffset;
        return cam;
    }

    /// <summary>The driver's stars end the run only while the crash or photo screen shows: a player who went on already has left it.</summary>
    private static void ShowDelayedGameOverScreen()
    {
        if (HUDManager.instance is { } hud && hud && hud.currentScreen is HUDManager.Screen.Crashed or HUDManager.Screen.Screenshot) hud.ShowDelayedGameOverScreen();
    }

    /// <summary>The trial, present, gift and prize screens cover the run; its camera rests meanwhile.</summary>
    private static bool RunDisplayShown() => HUDManager.instance is { } hud && hud && hud.currentScreen == HUDManager.Screen.Game;

    private static bool RunCameraHidden() =>
        HUDManager.instance is { } hud && hud && hud.currentScreen is HUDManager.Screen.VehicleTrial or HUDManager.Screen.PresentCollect
            or HUDManager.Screen.GiftCollect or HUDManager.Screen.Prize;

    internal static void EventSystemObject()
    {
        var go = new GameObject(EventSystemName);
        go.AddComponent<EventSystem>();
        go.AddComponent<TarvexTouchInputModule>();
        go.AddComponent<TarvexStandaloneInputModule>();
    }

    internal static void FaderObject()
    {
        var canvas = SceneParts.OverlayCanvas(null, "FaderCanvas", 100);
        var rect = SceneParts.Fill(canvas.transform, FaderName);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = Color.black;
        image.raycastTarget = false;
        rect.gameObject.AddComponent<Fader>();
    }
}
