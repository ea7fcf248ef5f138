using Velkin.Game.Base;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Cameras;

/// <summary>
/// The run's camera rig: a damped chase camera (its own pose), the cockpit camera and the crash camera, one
/// of which renders at a time. A small state machine picks the chase settings (grounded or airborne), hands
/// over to the crash camera at a crash or while a recorded run is watched, stays on the chase camera after a
/// cliff fall, and steps aside in photo mode. It also sets the shadow reach and the per-layer cull distances.
/// </summary>
public partial class CameraManager : Behaviour
{
    public const string CockpitViewPref = "CockpitView";
    public const string CurrentTargetName = "CurrentCameraTarget";
    public const float DestructibleCullDistance = 300f, DestructibleSmallCullDistance = 200f, ShadowsCullDistance = 125f, PropsCullDistance = 220f;
    public const float OffRunShadowDistance = 30f, PhotoShadowDistance = 12f;
    public const float CrashShadowMargin = 4f, ChaseShadowMargin = 3f;
    public const float CourseHalfWidth = 20f;
    /// <summary>The run controller's orientation value for landscape left.</summary>
    public const int LandscapeLeft = 3;

    /// <summary>The rig of the current run, or null.</summary>
    public static CameraManager? instance;

    /// <summary>Raised whenever the camera rendering the run changes.</summary>
    public static event Action? onCameraChanged;

    /// <summary>
    /// True while a screen over the run (a trial, a present, a gift or a prize) hides the run camera; the
    /// screens wire it, since the run cannot reach them.
    /// </summary>
    public static Func<bool>? runCameraHidden;

    public CameraSettings[] stateSettings = [new CameraSettings()];
    /// <summary>The player's vehicle.</summary>
    public Vehicle? myVehicle;
    public GameObject? crashCam, cockpitCam;
    public Lookat? cockpitLookat;
    public DynamicFOV? cockpitDynamicFOV;
    public float distanceLerpRate = 1f;
    public float landscapeTargetHeightOffset = 1f;
    public bool vrcam;
    /// <summary>The cockpit view is on: the seated driver sits upright.</summary>
    public bool cockpit;
    public Transform? xForm;
    /// <summary>What the chase camera looks at ("Body/CamTarget").</summary>
    public Transform? target;
    public Transform? crashedTarget;
    /// <summary>Where the cockpit camera sits ("Body/CockpitCameraPosition").</summary>
    public Transform? cockpitPosition;
    public Vector3 startLocalTargetPosition;
    public Vector3 landscapeOffsetVector = new(0f, 1f, 0f);
    public float distance = 15f;
    public float height = 5f, heightDamping = 3f, rotationDamping = 3f, horizontalRate = 0.5f;
    public CameraState currentState = CameraState.Grounded, lastState = CameraState.Grounded;
    public GameObject? myCameraGO;
    public int currentStateIndex;
    public Transform? activeCameraTransform;
    public Transform? vehicleCOM;
    public CameraNoise? mainCamNoise;
    public Camera? drivingCamera, cockpitCamera, crashCamera, activeCamera;
    public bool screenshotMode;
    public float distanceLerp;
    public float wantedRotationAngle, wantedHeight, wantedHorizontal;
    public float currentRotationAngle, currentHeight, currentHorizontal;
    public Vector3 newPos;
    public float x;
    public Transform? currentTarget;
    public float transitionDuration = 0.75f;
    public float transitionLerp;
    public bool transitioning, targetIsCOM;

    private Transform? transitionSource, transitionDestination;

    public CameraSettings settings => stateSettings.Length > 0 ? stateSettings[Math.Clamp(currentStateIndex, 0, stateSettings.Length - 1)] : FallbackSettings;

    private static readonly CameraSettings FallbackSettings = new();

    private static bool inPortrait => GameManager.instance is not { } gm || !gm || gm.orientation != LandscapeLeft;

    protected override void Awake()
    {
        xForm = transform;
        activeCameraTransform = transform;
        instance = this;
        drivingCamera = GetComponentInChildren<Camera>(true);
        activeCamera = drivingCamera;
        myCameraGO = drivingCamera?.gameObject;
        mainCamNoise = GetComponentInChildren<CameraNoise>(true);
        cockpitLookat = cockpitCam?.GetComponent<Lookat>();
        cockpitDynamicFOV = cockpitCam?.GetComponent<DynamicFOV>();
        CrashCamZone.inCrashCamZone = false;
        landscapeOffsetVector.Y = landscapeTargetHeightOffset;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        Vehicle.onVehicleCrashed += CrashedState;
        Vehicle.onVehicleCliffed += CliffedState;
        GameManager.onScreenShotToggled += ScreenshotModeState;
        GameManager.onOrientationChanged += CheckOrientation;
    }

    protected override void OnDisable()
    {
        Vehicle.onVehicleCrashed -= CrashedState;
        Vehicle.onVehicleCliffed -= CliffedState;
        GameManager.onScreenShotToggled -= ScreenshotModeState;
        GameManager.onOrientationChanged -= CheckOrientation;
    }

    protected override void Start()
    {
        vehicleCOM = myVehicle?.transform.Find("Body/COM");
        if (target is not null)
        {
            currentTarget = new GameObject(CurrentTargetName).transform;
            currentTarget.SetParent(target, false);
            currentTarget.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }

        crashedTarget = DriverHead(myVehicle?.myDriver);
        if (crashCam is not null)
        {
            if (crashCam.GetComponent<CrashCam>() is { } crash)
            {
                crash.target = crashedTarget;
                fallOperator = new CameraOperator(crash.groundMask, crash.lineOfSightmask, crash.solidMask);
            }
            crashCam.transform.SetParent(null, true);
            crashCamera = crashCam.GetComponent<Camera>();
        }
        if (cockpitCam is not null)
        {
            if (cockpitLookat is not null) cockpitLookat.target = crashedTarget;
            if (cockpitDynamicFOV is not null && cockpitDynamicFOV.target is null) cockpitDynamicFOV.target = crashedTarget;
            if (cockpitPosition is not null)
            {
                cockpitCam.transform.SetParent(cockpitPosition, false);
                cockpitCam.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            }
            cockpitCamera = cockpitCam.GetComponent<Camera>();
        }
        if (target is not null) startLocalTargetPosition = target.localPosition;

        if (PlayerPrefs.HasKey(CockpitViewPref))
        {
            cockpit = PlayerPrefs.GetInt(CockpitViewPref) == 1;
            ChangeView(cockpit);
        }
        else PlayerPrefs.SetInt(CockpitViewPref, 0);

        CheckOrientation();
        var cull = CullDistances();
        foreach (var cam in new[] { drivingCamera, cockpitCamera, crashCamera })
            if (cam is not null) cam.layerCullDistances = cull;
        onCameraChanged?.Invoke();
    }

    /// <summary>0 (no extra culling) for every layer but the destructibles and the blob shadows.</summary>
    public static float[] CullDistances()
    {
        var distances = new float[32];
        distances[LayerMask.NameToLayer("Destructible")] = DestructibleCullDistance;
        distances[LayerMask.NameToLayer("DestructibleSmall")] = DestructibleSmallCullDistance;
        distances[LayerMask.NameToLayer("Shadows")] = ShadowsCullDistance;
        // Roadside props fade into the fog well before the road does.
        if (LayerMask.NameToLayer("Props") is >= 0 and var props) distances[props] = PropsCullDistance;
        return distances;
    }

    /// <summary>The driver's head; the torso or the driver's root while the rig has no head.</summary>
    public static Transform? DriverHead(Driver? driver)
    {
        if (driver is null || !driver) return null;
        if (driver.driversHead is { } head && head) return head.transform;
        return driver.transform.Find(Driver.HeadPath) ?? (driver.mainBody is { } torso && torso ? torso.transform : driver.transform);
    }

    public void CheckOrientation()
    {
        if (target is null) return;
        bool landscapeLeft = GameManager.instance is { } gm && gm && gm.orientation == LandscapeLeft;
        target.localPosition = landscapeLeft ? startLocalTargetPosition + landscapeOffsetVector : startLocalTargetPosition;
    }

    public bool ToggleView()
    {
        ChangeView(!cockpit);
        return cockpit;
    }

    public void ChangeView(bool inCockpit)
    {
        cockpit = inCockpit;
        myCameraGO?.SetActive(!inCockpit);
        cockpitCam?.SetActive(inCockpit);
        if (inCockpit)
        {
            activeCamera = cockpitCamera;
            activeCameraTransform = cockpitCam?.transform;
        }
        else
        {
            activeCamera = drivingCamera;
            activeCameraTransform = xForm;
        }
        ShowHead(!inCockpit);
        myVehicle?.ShowWindScreen(!inCockpit);
        PlayerPrefs.SetInt(CockpitViewPref, inCockpit ? 1 : 0);
        // Written at once: a process that is killed rather than closed keeps the player's view.
        PlayerPrefs.Save();
        onCameraChanged?.Invoke();
    }

    public void SetState(CameraState state)
    {
        currentState = state;
        CheckState();
    }

    public void CrashedState()
    {
        if (currentState == CameraState.CliffZone) return;
        currentState = CameraState.Crashed;
        if (screenshotMode) return;
        myCameraGO?.SetActive(false);
        ShowHead(true);
        if (cockpit)
        {
            cockpit = false;
            cockpitCam?.SetActive(false);
            if (cockpitLookat is not null) cockpitLookat.enabled = false;
            if (cockpitDynamicFOV is not null) cockpitDynamicFOV.enabled = false;
            myVehicle?.ShowWindScreen(true);
        }
        crashCam?.SetActive(true);
        activeCamera = crashCamera;
        activeCameraTransform = crashCam?.transform;
        onCameraChanged?.Invoke();
    }

    public void CliffedState()
    {
        // Once the crash camera films the thrown driver it films on: a wreck left far behind that later drops
        // off the laid road must not pull the view back to it.
        if (currentState == CameraState.Crashed) return;
        if (myVehicle?.myDriver is { } driver && driver && driver.crashEffect != CrashEffect.Effect.None) return;
        currentState = CameraState.CliffZone;
        cockpit = false;
        myCameraGO?.SetActive(true);
        activeCamera = drivingCamera;
        activeCameraTransform = xForm;
        crashCam?.SetActive(false);
        cockpitCam?.SetActive(false);
        ShowHead(true);
        myVehicle?.ShowWindScreen(true);
        onCameraChanged?.Invoke();
    }

    public void ScreenshotModeState()
    {
        screenshotMode = !screenshotMode;
        if (GameManager.instance is { } gm && gm && gm.screenshotMode)
        {
            myCameraGO?.SetActive(false);
            cockpitCam?.SetActive(false);
            crashCam?.SetActive(false);
            ShowHead(true);
            myVehicle?.ShowWindScreen(true);
            return;
        }
        if (currentState == CameraState.CliffZone) CliffedState();
        else if (currentState == CameraState.Crashed) CrashedState();
        else ChangeView(cockpit);
    }

    public void CheckState()
    {
        if (currentState is CameraState.Crashed or CameraState.CliffZone or CameraState.Replay) return;
        if (VelkinReplayManager.PlayingReplay())
        {
            currentState = CameraState.Replay;
            CrashedState();
            return;
        }
        bool airborne = myVehicle is { } v && v && v.airborne;
        currentState = airborne ? CameraState.Airborne : CameraState.Grounded;
        if (mainCamNoise is not null) mainCamNoise.enabled = !airborne;

        float dt = Time.deltaTime;
        if (currentState == lastState)
        {
            if (distanceLerp < 1f) distanceLerp += dt * distanceLerpRate;
            if (distanceLerp >= 1f) distanceLerp = 1f;
        }
        else
        {
            currentStateIndex = Math.Max(0, Array.FindIndex(stateSettings, s => s.state == currentState));
            lastState = currentState;
            distanceLerp = dt * distanceLerpRate;
        }

        var s = settings;
        bool portrait = inPortrait;
        if (drivingCamera is not null) drivingCamera.fieldOfView = portrait ? s.portraitFOV : s.landscapeFOV;
        distance = Mathf.Lerp(distance, portrait ? s.portraitDistance : s.landscapeDistance, Mathf.Clamp01(distanceLerp));
    }

    protected override void LateUpdate()
    {
        CheckState();
        UpdateShadowDistance();

        if (myVehicle is { } vehicle && vehicle && (vehicle.crashed || vehicle.cliffed))
        {
            // A crash effect keeps the rig out of the cliff zone, so the crash camera can film the effect's flight once
            // the driver is thrown; until then the chase camera films the fall all the same, not the empty edge.
            bool falling = currentState == CameraState.CliffZone || (vehicle.cliffed && currentState != CameraState.Crashed && !cockpit);
            if (falling && crashedTarget is { } head && head) FilmFall(head.position);
            else if (target is not null) xForm!.LookAt(target);
            return;
        }
        if (target is null || currentTarget is null) return;
        var s = settings;
        if (!s.doTrack) return;

        bool portrait = inPortrait;
        height = portrait ? s.portraitHeight : s.landscapeHeight;
        heightDamping = s.heightDamping;
        rotationDamping = s.rotationDamping;
        horizontalRate = s.horizontalRate;
        TransitionCurrentTarget();
        Follow(Time.deltaTime);
    }

    /// <summary>One damped step of the chase pose towards <see cref="currentTarget"/>.</summary>
    public void Follow(float dt)
    {
        if (currentTarget is null || target is null || xForm is null) return;
        var followed = currentTarget.position;
        wantedRotationAngle = currentTarget.eulerAngles.Y;
        wantedHeight = followed.Y + height;
        wantedHorizontal = followed.X;
        var pose = xForm.position;
        currentRotationAngle = vrcam ? 0f : Mathf.LerpAngle(xForm.eulerAngles.Y, wantedRotationAngle, rotationDamping * dt);
        currentHeight = Mathf.Lerp(pose.Y, wantedHeight, heightDamping * dt);
        currentHorizontal = Mathf.Lerp(pose.X, wantedHorizontal, horizontalRate * dt);

        var back = Quaternion.Euler(0f, currentRotationAngle, 0f) * Vector3.UnitZ;
        newPos = new Vector3(currentHorizontal, currentHeight, target.position.Z - back.Z * distance);
        xForm.position = newPos;
        xForm.LookAt(currentTarget);
        if (GameManager.instance is not { } gm || !gm || !gm.vrMode)
        {
            x = Mathf.Clamp(xForm.position.X, -CourseHalfWidth, CourseHalfWidth);
            var p = xForm.position;
            if (p.X != x) xForm.position = new Vector3(x, p.Y, p.Z);
        }
    }

    /// <summary>
    /// After a fall from a cliff the chase camera films the driver, in the car or thrown from it: it holds its place
    /// at the edge and turns to the head until the edge hides it or it falls out of reach, then cuts to a spot near
    /// the head and follows it down from there.
    /// </summary>
    private void FilmFall(Vector3 head)
    {
        if (xForm is null) return;
        var spot = xForm.position;
        if (fallOffset is { } offset) spot = Vector3.Lerp(spot, head + offset, Mathf.Clamp01(FallFollowRate * Time.deltaTime));
        if (fallOperator?.Mend(ref spot, head, xForm.forward, Time.unscaledDeltaTime, FallReach) == true) fallOffset = spot - head;
        xForm.position = spot;
        xForm.LookAt(head);
        // Zoomed to the driver's body, as the crash camera fits its view to the head.
        if (drivingCamera is not null) drivingCamera.fieldOfView = DynamicFOV.FitFov(head - spot, xForm.forward, FallViewHeight, FallMinFov, settings.landscapeFOV);
        // The crash screen is up over the fall: the head rests low in the band the crash camera keeps it in, below
        // where that camera rests it, so that the car falling round the driver stays under the screen's title.
        if (drivingCamera is not null && CrashCam.instance is { } crash && crash)
        {
            float depth = Vector3.Distance(head, spot);
            float viewHeight = 2f * depth * MathF.Tan(drivingCamera.fieldOfView * 0.5f * MathF.PI / 180f);
            float rest = (crash.frameBottom + crash.frameHeight) / 2f;
            xForm.LookAt(head + xForm.up * ((0.5f - rest) * viewHeight));
        }
    }

    /// <summary>How far the falling driver may get from the chase camera before it cuts nearer, and how fast it follows after.</summary>
    public const float FallReach = 28f, FallFollowRate = 2f;

    /// <summary>The height the chase camera's view fits around a falling driver, and the narrowest view it takes.</summary>
    public const float FallViewHeight = 8f, FallMinFov = 30f;

    [NotCloned] private Vector3? fallOffset;
    [NotCloned] private CameraOperator? fallOperator;

    /// <summary>Shadows reach as far as the filmed subject and a little beyond; further on the screens over the run.</summary>
    private void UpdateShadowDistance()
    {
        if (runCameraHidden?.Invoke() == true)
        {
            if (activeCamera is not null) activeCamera.enabled = false;
            QualitySettings.shadowDistance = OffRunShadowDistance;
            return;
        }
        if (activeCamera is not null) activeCamera.enabled = true;
        if (GameManager.instance is { } gm && gm && gm.screenshotMode) QualitySettings.shadowDistance = PhotoShadowDistance;
        else if (currentState == CameraState.Crashed)
        {
            if (crashCam is not null && CrashCam.instance?.target is { } crashTarget)
                QualitySettings.shadowDistance = Vector3.Distance(crashCam.transform.position, crashTarget.position) + CrashShadowMargin;
        }
        else if (target is not null)
        {
            var from = cockpit && cockpitCam is not null ? cockpitCam.transform : xForm!;
            QualitySettings.shadowDistance = Vector3.Distance(from.position, target.position) + ChaseShadowMargin;
        }
    }

    /// <summary>During a roll the chase follows the centre of mass, blended over <see cref="transitionDuration"/>.</summary>
    private void TransitionCurrentTarget()
    {
        if (currentTarget is null || vehicleCOM is null || target is null) return;
        if (FlipCarTrigger.inRoll && !targetIsCOM && !transitioning) BeginTransition(true);
        else if (!FlipCarTrigger.inRoll && targetIsCOM && !transitioning) BeginTransition(false);
        if (!transitioning) return;

        if (vehicleCOM.parent is { } body && currentTarget.parent != body) currentTarget.SetParent(body, true);
        transitionLerp += Time.deltaTime;
        float t = Math.Min(transitionLerp / transitionDuration, 1f);
        if (targetIsCOM)
        {
            if (!FlipCarTrigger.dampCamHeight) heightDamping = 0f;
            if (!FlipCarTrigger.dampCamRotation) rotationDamping = 0f;
        }
        var from = transitionSource!;
        var to = transitionDestination!;
        var parent = currentTarget.parent;
        Vector3 LocalPos(Transform tr) => parent is null ? tr.position : parent.InverseTransformPoint(tr.position);
        Quaternion LocalRot(Transform tr) => parent is null ? tr.rotation : Quaternion.Inverse(parent.rotation) * tr.rotation;
        if (t >= 1f)
        {
            currentTarget.SetLocalPositionAndRotation(LocalPos(to), LocalRot(to));
            transitioning = false;
            return;
        }
        currentTarget.SetLocalPositionAndRotation(Vector3.Lerp(LocalPos(from), LocalPos(to), t), Quaternion.Slerp(LocalRot(from), LocalRot(to), t));
    }

    private void BeginTransition(bool toCOM)
    {
        targetIsCOM = toCOM;
        transitioning = true;
        transitionLerp = 0f;
        transitionSource = toCOM ? target : vehicleCOM;
        transitionDestination = toCOM ? vehicleCOM : target;
    }

    private void ShowHead(bool show)
    {
        if (myVehicle?.myDriver is { } driver && driver && driver.driversHead is { } head && head) head.gameObject.SetActive(show);
    }

    static CameraManager() => ProcessState.Register(typeof(CameraManager), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
        onCameraChanged = null;
        runCameraHidden = null;
    }
}
