using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Intro;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Control;

/// <summary>
/// The run controller of the game scene: spawns the player's vehicle when the scene is created, waits in
/// intro mode until the title screen starts a run, launches it, and is the one way out of the scene. Holds
/// the process-wide run flags and raises the static run events.
/// </summary>
public partial class GameManager : Behaviour
{
    public const int MAIN_SCENE = 1;
    public const int BRIDGE_SCENE = 2;
    public const int VEHICLE_SCENE = 3;
    public const int COSTUME_SCENE = 4;

    public const string WorldRootName = "WorldRoot";
    public const string CarSpawnPointName = "CarSpawnPoint";
    public const string StartPositionName = "StartPositionRider";
    public const string CameraSpawnName = "CameraSpawnPositionRider";
    public const string MainLightName = "MainLight";
    public const string IntroResource = "/" + ContentPaths.Intro;

    private const int TargetFrameRate = 60;
    private const float ShadowDistance = 20f;
    private const float StartSpeed = 24f;

    /// <summary>The run controller of the current game scene.</summary>
    public static GameManager? instance;

    /// <summary>The first game scene of the process has been created.</summary>
    public static bool gameLoaded;

    /// <summary>A run is under way.</summary>
    public static bool gameStarted;

    /// <summary>The game-over screen has been shown in this scene.</summary>
    public static bool gameOver;

    /// <summary>The title screen shows and no run has started.</summary>
    public static bool introMode;

    public static int vehicleLayer = -1;
    public static int hamsterLayer = -1;
    public static int destructibleLayer = -1;

    public GameObject? worldBuilder;
    public Transform? worldRoot;

    /// <summary>The player's vehicle of this scene.</summary>
    public Vehicle? playerVehicle;

    public GameObject? armorEffectsPrefab;
    public GameObject? missileLauncherPrefab;
    public GameObject? LMGPrefab;
    public GameObject? cameraManagerPrefab;
    public GameObject? UIVehiclePrefab;
    public GameObject? currentUICar;
    public GameObject? currentUIVehicleRoot;
    public IntroController? intro;

    /// <summary>1 in portrait, 3 in landscape.</summary>
    public int orientation = 1;

    public bool vrMode;

    /// <summary>The game is paused.</summary>
    public bool paused;

    /// <summary>Photo mode is on.</summary>
    public bool screenshotMode;

    /// <summary>The scene is being left: what its road still does while it fades out belongs to no run.</summary>
    public bool leaving;

    public Transform? cameraSpawnPos;
    public Vector3 spawnPos;
    public Vector3 startPos;
    public Quaternion startRot = Quaternion.Identity;
    public Vector2 screenResolution;

    /// <summary>Best run distance of the save record when the scene was created.</summary>
    public float bestDistanceAtStart;

    /// <summary>The scene was set up; false when creation sent the player back to the splash.</summary>
    private bool created;

    protected override void Awake()
    {
        vehicleLayer = LayerMask.NameToLayer("Vehicle");
        hamsterLayer = LayerMask.NameToLayer("HamsterBall");
        destructibleLayer = LayerMask.NameToLayer("Destructible");
        collisionDisableCount = 0;
        // The matrix is process-wide: a shield, armour or ball that held the switch off when the last scene
        // ended would otherwise leave its pair off for good.
        SetPropCollisionPairs(true);

        createGlobal?.Invoke();
        if (!GameData.IsLoaded())
        {
            SceneManager.LoadScene(0);
            return;
        }

        gameStarted = false;
        gameOver = false;
        introMode = true;
        instance = this;
        RunSignals.runControllerPresent = true;
        Application.targetFrameRate = TargetFrameRate;
        QualitySettings.shadowDistance = ShadowDistance;
        gameLoaded = true;

        ApplyTheme();
        Shader.SetGlobalColor("globalColor", Color.white);
        FindScenePoints();
        SpawnPlayerVehicle();
        SpawnIntro();

        screenResolution = new Vector2(Screen.width, Screen.height);
        CheckOrientation(true);
        bestDistanceAtStart = GameData.GetTravelledDistanceMax();
        CrashEffect.LoadInstances();
        created = true;
    }

    protected override void OnEnable() => Cutscene.onCutSceneEnded += StartGame;

    protected override void OnDisable() => Cutscene.onCutSceneEnded -= StartGame;

    protected override void Start()
    {
        if (created) Time.timeScale = 1f;
    }

    protected override void Update()
    {
        if (created) CheckOrientation(false);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        RunSignals.runControllerPresent = false;
    }

    protected override void OnApplicationQuit()
    {
        if (!created || !GameData.IsLoaded()) return;
        // Quitting after a crash keeps the run, as every other way out of an ended run does.
        if (RunEnded() && CloseRunBooks()) return;
        GameData.Save();
    }

    // A phone reports the background as a pause, the desktop as lost focus.
    protected override void OnApplicationPause(bool pausedApp)
    {
        if (pausedApp) SentToBackground();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) SentToBackground();
    }

    private void SentToBackground()
    {
        // Only from the run display; an already paused game stays paused rather than being toggled back.
        if (!created || paused) return;
        if (runDisplayShown?.Invoke() == true) Pause();
    }

    /// <summary>Raises <see cref="onOrientationChanged"/> when forced or when the screen size changed.</summary>
    public void CheckOrientation(bool forceUpdate)
    {
        var size = new Vector2(Screen.width, Screen.height);
        if (!forceUpdate && size == screenResolution) return;
        screenResolution = size;
        orientation = size.X > size.Y ? 3 : 1;
        RunSignals.RaiseOrientationChanged();
    }

    private void ApplyTheme()
    {
        if (ThemeInfo.current is not { } theme) return;
        RenderSettings.fogColor = theme.fogColor;
        RenderSettings.fogStartDistance = theme.fogStart;
        RenderSettings.fogEndDistance = theme.fogEnd;
        theme.ApplyAmbientLightSettings();
        SkyboxRenderer.ApplySkybox(-1);
        if (!theme.overrideLighting) return;
        if (transform.parent?.Find(MainLightName) is not { } lightXForm) return;
        lightXForm.localEulerAngles = theme.lightRotation;
        if (lightXForm.GetComponent<Light>() is { } light)
        {
            light.color = theme.lightColor;
            light.intensity = theme.lightIntensity;
        }
    }

    private void FindScenePoints()
    {
        worldRoot = GameObject.Find(WorldRootName)?.transform;
        if (GameObject.Find(CarSpawnPointName) is { } spawn) spawnPos = spawn.transform.position;
        if (GameObject.Find(StartPositionName) is { } start)
        {
            startPos = start.transform.position;
            startRot = start.transform.rotation;
        }
        cameraSpawnPos = GameObject.Find(CameraSpawnName)?.transform;
    }

    private void SpawnPlayerVehicle()
    {
        bool watch = VelkinReplayManager.bReplayNext && VelkinReplayManager.currentReplay is not null;
        var replay = VelkinReplayManager.currentReplay;
        int vehicleIndex = watch ? replay!.vehicleID : GameData.GetVehicle();
        if (VehicleInfoSet.Get(vehicleIndex) is null) vehicleIndex = 0;
        var info = VehicleInfoSet.Get(vehicleIndex);
        if (info is null || Resources.Load<GameObject>(info.GetPrefabPath()) is not { } template) return;

        var go = Instantiate(template, spawnPos + new Vector3(0f, 0f, 1f), Quaternion.Identity);
        playerVehicle = go.GetComponent<Vehicle>();
        if (playerVehicle is null) return;
        playerVehicle.vehicleInfo = info;

        int driverIndex = watch ? replay!.driverID : GameData.GetDriver();
        int drivers = DriverInfoSet.instance?.data.Length ?? 0;
        if (driverIndex < 0 || driverIndex >= drivers) driverIndex = 0;
        playerVehicle.SetDriverIndex(driverIndex);
        if (playerVehicle.rBody is { } body) body.isKinematic = false;

        var root = playerVehicle.transform;
        if (armorEffectsPrefab is not null && root.Find("Body/Mesh/Body") is { } bodyMesh)
        {
            var armor = Instantiate(armorEffectsPrefab, bodyMesh.position, bodyMesh.rotation);
            armor.GetComponent<ArmorEffectsController>()?.SetScale(bodyMesh);
        }
        if (missileLauncherPrefab is not null && root.Find("Body/Weapons/Launcher_Ref") is { } launcherRef)
            Instantiate(missileLauncherPrefab, launcherRef.position, launcherRef.rotation).transform.SetParent(launcherRef, true);
        if (LMGPrefab is not null && root.Find("Body/Weapons/LMG_Ref") is { } lmgRef)
        {
            // The mounts as they were before the set existed: not the reference itself, not the set's own parts.
            var mounts = lmgRef.GetComponentsInChildren<Transform>(true).Where(t => t != lmgRef).ToArray();
            var guns = Instantiate(LMGPrefab, lmgRef.position, lmgRef.rotation);
            if (guns.GetComponent<LightMachineGuns>() is { } lmg)
                foreach (var mount in mounts) lmg.AttachGunToMount(mount);
            guns.transform.SetParent(lmgRef, true);
        }
    }

    private void SpawnIntro()
    {
        if (Resources.Load<GameObject>(ResourceRoot.name + IntroResource) is not { } template) return;
        var loop = Instantiate(template, spawnPos, Quaternion.Identity);
        loop.transform.SetParent(worldRoot, true);
        intro = loop.GetComponent<IntroController>();
        if (intro is null) return;
        intro.vehicle = playerVehicle;
        intro.shakeHeld = () => muted || paused;
    }
}
