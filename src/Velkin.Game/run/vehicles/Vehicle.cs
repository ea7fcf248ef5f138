/*
 * Sets up a vehicle from its prefab hierarchy and holds the operations that seat a driver, place
 * the vehicle, start the run and quieten a display vehicle. Awake finds the child objects by path
 * and caches them with the rigid body, the wheels and the squared speed limits; MoveVehicle,
 * Airborne, ClampRotation and the effect switches work from those fields, so they need Awake to
 * have run. Start then routes the sound and plays the idle or the running clip, depending on
 * whether SetDriverIndex has seated a driver by then. GameStarted ends attract mode and changes to
 * the running clip.
 */
using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Pickups;

namespace Velkin.Game.Run.Vehicles;

/// <summary>
/// The root of every drivable vehicle (player, ghost, display): one rigid body on wheels, made easy to drive
/// at a fixed cruising speed by extra steering, down and lean forces. Creation, driver seating and the
/// small operations live here; the frame and step driving in Vehicle.Driving.cs, the crash rules in Vehicle.Crash.cs.
/// </summary>
public partial class Vehicle : Behaviour
{
    public enum SteeringDirection
    {
        None = 0,
        Left = 1,
        Right = 2,
    }

    /// <summary>Velocity change of an impact that counts as a crash.</summary>
    public const float crashVelocityLossMin = 8f;
    /// <summary>Speed below which a running vehicle counts as stopped.</summary>
    public const float crashVelocityMin = 10f;
    /// <summary>Cruising speed limit in m/s.</summary>
    public const float maxVelocityCutoff = 24.5f;

    /// <summary>
    /// Child paths from the vehicle's root, one name per level; Awake resolves many of them with
    /// Find. Renaming or moving such a child in a prefab leaves its field null, and the null checks
    /// here then skip that effect without an error.
    /// </summary>
    public const string ComPath = "Body/COM";
    public const string FapPath = "Body/FAP";
    public const string ExhaustFXPath = "Body/FX/ExhaustFX";
    public const string EngineSmokeFXPath = "Body/FX/EngineSmokeFX";
    public const string CrashFXPath = "Body/FX/CrashFX";
    public const string ExplosionPath = "Body/FX/Explosion";
    public const string ExplosionSmokeFXPath = "Body/FX/ExplosionSmokeFX";
    public const string ExplosionLightPath = "Body/FX/ExplosionLight";
    public const string EngineSoundPath = "Body/Sound/EngineSoundSource";
    public const string RoadNoiseSoundPath = "Body/Sound/RoadNoiseSoundSource";
    public const string WindscreenPath = "Body/Mesh/Glass";
    public const string WindscreenColliderPath = "Body/Collision/COL_Glass";
    public const string DriverPositionPath = "Body/DriverPosition";
    public const string SteeringWheelRootPath = "Body/DriverPosition/SteeringWheelRoot";
    public const string LeftHandAnchorName = "LeftHandAnchor";
    /// <summary>A two-wheeler's ankle rests (pegs, floorboard or pedals), found by name anywhere under the vehicle.</summary>
    public const string LeftFootAnchorName = "LeftFootAnchor", RightFootAnchorName = "RightFootAnchor";
    public const string RightHandAnchorName = "RightHandAnchor";
    public const string CamTargetPath = "Body/CamTarget";
    public const string CockpitCameraPath = "Body/CockpitCameraPosition";
    public const string BodyMeshPath = "Body/Mesh/Body";
    public const string LauncherRefPath = "Body/Weapons/Launcher_Ref";
    public const string LmgRefPath = "Body/Weapons/LMG_Ref";

    public SteeringDirection steerDirection = SteeringDirection.None;
    public bool testSteering;
    public Color paintColor = Color.white;
    public bool flipRoll;
    public bool orientationXConstraint = true, orientationYConstraint = true, orientationZConstraint = true;
    /// <summary>
    /// Half-widths in degrees around zero, read by ClampRotation: 15 allows 0 to 15 and 345 to 360.
    /// </summary>
    public float maxYawRange = 15f, maxPitchRange = 15f, maxRollRange = 15f;
    public float idleVolume = 0.25f, runningVolume = 0.25f;
    public float engineMinPitch = 0.8f, engineMaxPitch = 1.2f;
    public float peakPitchVelocity = 24f;
    public float sqrPeakPitchVelocity;
    public float basePitchVelocity = 15f;
    public float sqrBasePitchVelocity;
    public float enginePitchChangeRate = 1f;
    public AudioClip? idleClip, runningClip;
    public AudioSource? roadNoiseSoundSource, engineSoundSource;
    public bool isBike;
    public float maxAngularVelocity = 1f;
    public float leanTorque = 200f, airborneLeanTorque = 100f;
    public float counterTorque = 3000f;
    /// <summary>
    /// ClampRotation sets these as a pair, one true and the other false, when the roll reaches its
    /// limit.
    /// </summary>
    public bool leanedLeft, leanedRight;
    public float currentLeanAngle;
    public float autoSteerInputRange = 0.5f;
    public float maxSteeringAngle = 15f;
    public float steeringWheelMultiplier = 2f;
    public float startVelocity = 25f;
    public float sqrCrashVelocityMin;
    public float motorTorque = 100f;
    public float currentTorque = 100f;
    public float currentBreakTorque = 100f;
    public float pitchTorque = 1f;
    public float steerTorque = 1f;
    public float afterTouchForce = 1f;
    public float downForce = 1f, airborneDownForce = 1f;
    public float flipForce = 75000f;
    public float angularInertiaResistence = 5f;
    public float angularResistenceYawAngle = 15f;
    public bool airborne, flipped;
    public float cliffedTimeDisable = 7f;
    public float timeToDisable;
    public float steeringAngle;
    public Vector3 lastvelocity;
    public GameObject? exhaustFX, engineSmokeFX;
    public ParticleSystem? crashFX;
    public GameObject? explosionSmokeFX, explosion, explosionLight;
    public GameObject? windscreen, windscreenCollider;
    public float initAngularDrag;
    public Transform? steeringWheelRoot;
    public Transform? rBodyXform;
    public Wheel[] wheels = Array.Empty<Wheel>();

    /// <summary>The visible wheel models.</summary>
    public IEnumerable<Transform> wheelMeshes
    {
        get
        {
            foreach (var wheel in wheels)
                if (wheel.wheelMeshxForm is { } mesh) yield return mesh;
        }
    }
    public MeshRenderer[] meshes = Array.Empty<MeshRenderer>();
    public Animator[] animators = Array.Empty<Animator>();
    public Rotator[] rotators = Array.Empty<Rotator>();
    public float lastInputvalue;
    /// <summary>
    /// Offset of the body from the root as found in Awake; MoveVehicle restores it, because the
    /// simulated body drifts away from the root while driving.
    /// </summary>
    public Vector3 start_rBodyLocalPosition;
    public float sqrMaxVelocity;
    public Vector3 flipTorquesPerAxis = Vector3.One;
    /// <summary>
    /// Centre of mass the body had before Awake replaced it with the marker's position.
    /// </summary>
    public Vector3 initCom;
    public Transform? comXForm;
    public Vector3 com;
    public Vector3 fap;
    public float attractPowerDivider = 8f, attractBrakeDivider = 6f;
    public bool attractMode = true;
    /// <summary>
    /// Catalogue index of the seated driver, -1 for none; SetDriverIndex compares against it to
    /// ignore a repeated request.
    /// </summary>
    public int driverIndex = -1;
    /// <summary>
    /// One slot per catalogue driver, created at the first seating. Drivers that were swapped out
    /// stay here deactivated, ready for reuse.
    /// </summary>
    public GameObject?[]? driverList;
    public SteeringDirection lastSteeringDirection = SteeringDirection.None;

    /// <summary>The vehicle is the run controller's player vehicle.</summary>
    public bool isPlayerVehicle => GameManager.instance is { } gm && gm && ReferenceEquals(gm.playerVehicle, this);

    protected override void Awake()
    {
        // The flag is static and so shared by all vehicles: waking any one of them clears it.
        FlipCarTrigger.inRoll = false;
        if (isBike)
        {
            // A two-wheeler gets double the default dividers, 16 for 8 and 12 for 6, replacing
            // whatever was set on the component.
            attractPowerDivider = 16f;
            attractBrakeDivider = 12f;
        }
        abilityManager = GetComponent<VehicleAbilityManager>();
        // Squares can be compared with a squared speed, which saves a square root: 24.5 gives
        // 600.25, 10 gives 100, and the default pitch speeds 24 and 15 give 576 and 225. They are
        // computed once, so changing a pitch speed later needs its square updated too.
        sqrMaxVelocity = maxVelocityCutoff * maxVelocityCutoff;
        sqrCrashVelocityMin = crashVelocityMin * crashVelocityMin;
        sqrPeakPitchVelocity = peakPitchVelocity * peakPitchVelocity;
        sqrBasePitchVelocity = basePitchVelocity * basePitchVelocity;

        var root = transform;
        if (isBike && root.Find(FapPath) is { } fapXform) fap = fapXform.localPosition;
        comXForm = root.Find(ComPath);
        if (comXForm is not null) com = comXForm.localPosition;
        rBody = GetComponentInChildren<Rigidbody>(true);
        if (rBody is not null)
        {
            // Read the body's own centre of mass before overriding it, or initCom would only
            // repeat com. The marker's local position is relative to its parent, so it is right as
            // a centre of mass when the rigid body sits on that parent.
            initCom = rBody.centerOfMass;
            if (comXForm is not null) rBody.centerOfMass = com;
            // Caps the spin rate for two-wheelers alone; other vehicles keep the limit their rigid
            // body came with.
            if (isBike) rBody.maxAngularVelocity = maxAngularVelocity;
            rBodyXform = rBody.transform;
            start_rBodyLocalPosition = rBodyXform.localPosition;
            initAngularDrag = rBody.angularDrag;
        }

        exhaustFX = root.Find(ExhaustFXPath)?.gameObject;
        engineSmokeFX = root.Find(EngineSmokeFXPath)?.gameObject;
        crashFX = root.Find(CrashFXPath)?.GetComponent<ParticleSystem>();
        explosion = root.Find(ExplosionPath)?.gameObject;
        explosionSmokeFX = root.Find(ExplosionSmokeFXPath)?.gameObject;
        explosionLight = root.Find(ExplosionLightPath)?.gameObject;
        // Tints a copy of the paint material, since colouring the loaded resource itself would
        // recolour everything else that uses it. The colour is read at this moment, so paintColor
        // has to be set before Awake to show in the debris.
        if (crashFX is not null && crashFX.GetComponent<ParticleSystemRenderer>() is { } debris && Resources.Load<Material>(ContentPaths.CarPaintMaterial) is { } paint)
        {
            var tinted = new Material(paint);
            tinted.SetColor("_Color", paintColor);
            debris.sharedMaterial = tinted;
        }
        engineSoundSource = root.Find(EngineSoundPath)?.GetComponent<AudioSource>();
        roadNoiseSoundSource = root.Find(RoadNoiseSoundPath)?.GetComponent<AudioSource>();
        // Added only when the prefab has none, so that two components never drive the pitch of one
        // source.
        if (roadNoiseSoundSource is not null && roadNoiseSoundSource.GetComponent<TimeScalePitch>() is null)
            roadNoiseSoundSource.gameObject.AddComponent<TimeScalePitch>();
        windscreen = root.Find(WindscreenPath)?.gameObject;
        windscreenCollider = root.Find(WindscreenColliderPath)?.gameObject;

        // Inactive children are included, so parts that are switched off at spawn are still found.
        // This must follow the rigid body lookup, because each wheel is handed rBody here.
        wheels = GetComponentsInChildren<Wheel>(true);
        foreach (var wheel in wheels)
        {
            wheel.myVehicle = this;
            wheel.parentRigidbody = rBody;
        }
        meshes = GetComponentsInChildren<MeshRenderer>(true);
        animators = GetComponentsInChildren<Animator>(true);
        rotators = GetComponentsInChildren<Rotator>(true);
        steeringWheelRoot = root.Find(SteeringWheelRootPath);
    }

    protected override void Start()
    {
        if (AudioSourcePool.instance is { } pool && pool)
        {
            if (engineSoundSource is not null) engineSoundSource.outputAudioMixerGroup = pool.mixerGroup;
            if (roadNoiseSoundSource is not null) roadNoiseSoundSource.outputAudioMixerGroup = pool.mixerGroup;
        }
        // A driver seated before Start means the vehicle is already in use, so it begins with the
        // running clip and volume; an empty one idles.
        bool seated = myDriver is not null;
        PlayEngine(seated ? runningClip : idleClip, seated ? runningVolume : idleVolume);
    }

    /// <summary>
    /// Runs after Awake and before the first Start, so a driver seated here already counts when
    /// Start picks the engine clip.
    /// </summary>
    protected override void OnEnable()
    {
        if (testSteering) SetDriverIndex(0);
    }

    /// <summary>
    /// Loops a clip on the engine source, with pitch put back to 1 so that a pitch left from the
    /// previous clip does not carry over. A null clip is assigned but not played, and without an
    /// engine source nothing happens.
    /// </summary>
    private void PlayEngine(AudioClip? clip, float volume)
    {
        if (engineSoundSource is not { } source) return;
        source.clip = clip;
        source.volume = volume;
        source.pitch = 1f;
        source.loop = true;
        if (clip is not null) source.Play();
    }

    /// <summary>Seats the catalogue driver at an index (-1 for none), reusing a driver created before.</summary>
    public void SetDriverIndex(int index)
    {
        // A missing catalogue counts as an empty one, which turns every index into -1 below.
        var drivers = DriverInfoSet.instance?.data ?? Array.Empty<DriverInfo>();
        // Out-of-range values become -1 before the comparison, so asking for index 99 of 10
        // drivers on an empty vehicle returns early, just as -1 does.
        if (index < 0 || index >= drivers.Length) index = -1;
        if (index == driverIndex) return;
        // The outgoing driver is hidden and not destroyed, because driverList may hand it back
        // later.
        if (myDriver is not null && myDriver) myDriver.gameObject.SetActive(false);
        myDriver = null;
        driverIndex = index;
        if (index == -1) return;
        driverList ??= new GameObject?[drivers.Length];
        // A slot is reused only if its object also passes its own bool test; otherwise a new
        // driver is made and overwrites the slot.
        if (driverList[index] is { } kept && kept)
        {
            kept.SetActive(true);
            myDriver = kept.GetComponent<Driver>();
            return;
        }
        // A vehicle without a seat marker puts the driver at its root.
        var seat = transform.Find(DriverPositionPath) ?? transform;
        if (Resources.Load<GameObject>(drivers[index].prefab) is not { } template) return;
        var made = Instantiate(template, seat.position, seat.rotation, seat);
        myDriver = made.GetComponent<Driver>();
        if (myDriver is not null) myDriver.myVehicle = this;
        if (isBike) made.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        driverList[index] = made;
    }

    public int GetDriverIndex() => driverIndex;

    /// <summary>Root to the position, body back to its start local position, body to the rotation.</summary>
    public void MoveVehicle(Vector3 position, Quaternion rotation)
    {
        // The root moves first, as the body's local position is measured from it. The root keeps
        // its own rotation: the given one goes to the body, in world space. Velocities are left
        // alone, so a caller that wants the vehicle at rest must clear them.
        transform.position = position;
        if (rBodyXform is null) return;
        rBodyXform.localPosition = start_rBodyLocalPosition;
        rBodyXform.rotation = rotation;
    }

    /// <summary>The run starts: running engine sound, road noise, and a two-wheeler's body free on every axis.</summary>
    public void GameStarted()
    {
        attractMode = false;
        PlayEngine(runningClip, runningVolume);
        roadNoiseSoundSource?.Play();
        if (isBike && rBody is not null) rBody.constraints = RigidbodyConstraints.None;
    }

    /// <summary>Display vehicles: no exhaust, no animation, no engine sound.</summary>
    public void DisableEffects()
    {
        exhaustFX?.SetActive(false);
        SetAnimated(false);
        engineSoundSource?.gameObject.SetActive(false);
    }

    public void ShowWindScreen(bool show) => windscreen?.SetActive(show);

    public void ChangeMeshLayer(int layer)
    {
        // Reaches the renderers gathered in the meshes array by Awake; objects added to the
        // vehicle afterwards keep their layer.
        foreach (var mesh in meshes) mesh.gameObject.layer = layer;
    }

    /// <summary>No wheel touches the ground.</summary>
    public bool Airborne()
    {
        // One grounded wheel is enough for false. Wheels without a collider are passed over, so a
        // vehicle with no wheels at all reads as airborne.
        foreach (var wheel in wheels)
            if (wheel.wheel is { } collider && collider.isGrounded) return false;
        return true;
    }

    /// <summary>
    /// Maps input linearly from minRange..maxRange to minOut..maxOut without clamping. With outputs
    /// 0.8 to 1.2 and a range of 0 to 20, input 10 gives 1.0 and input 30 gives 1.4. The two range
    /// ends must differ, as their difference is the divisor.
    /// </summary>
    public static float GetNormalisedRangeValue(float minOut, float maxOut, float input, float minRange, float maxRange) =>
        (maxOut - minOut) * (input - minRange) / (maxRange - minRange) + minOut;

    private void SetAnimated(bool on)
    {
        foreach (var animator in animators) animator.enabled = on;
        foreach (var rotator in rotators) rotator.enabled = on;
    }

    /// <summary>Holds each constrained Euler angle within its range, stopping the body's rotation when it clamps.</summary>
    public void ClampRotation()
    {
        if (rBody is not { } body) return;
        var e = body.transform.eulerAngles;
        bool clamped = false;
        if (orientationXConstraint) e.X = ClampAngle(e.X, maxPitchRange, ref clamped);
        if (orientationYConstraint) e.Y = ClampAngle(e.Y, maxYawRange, ref clamped);
        if (orientationZConstraint)
        {
            // Roll has its own flag so that a clamp on pitch or yaw does not touch the lean flags.
            bool rollClamped = false;
            e.Z = ClampAngle(e.Z, maxRollRange, ref rollClamped);
            if (rollClamped)
            {
                // After clamping, the roll sits exactly on a limit: with a range of 15, a roll of
                // 20 becomes 15 and means left, while 300 becomes 345 and means right.
                leanedRight = e.Z > 180f;
                leanedLeft = !leanedRight;
                clamped = true;
            }
        }
        // Within all limits the pose is not written back, so the physics keeps its rotation and
        // spin. A clamp on a single axis stops the spin on all three.
        if (!clamped) return;
        body.transform.eulerAngles = e;
        body.angularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Expects an angle from 0 to 360 and moves it to the nearer limit. With range 15, 10 and 350
    /// pass unchanged, 100 and 180 become 15, and 200 becomes 345. The flag is only ever raised, so
    /// one flag can collect the result of several axes.
    /// </summary>
    private static float ClampAngle(float angle, float range, ref bool clamped)
    {
        if (angle > range && angle <= 180f) { clamped = true; return range; }
        if (angle > 180f && angle < 360f - range) { clamped = true; return 360f - range; }
        return angle;
    }
}
