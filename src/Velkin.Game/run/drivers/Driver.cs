using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.UI;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Drivers;

/// <summary>
/// The ragdoll figure in the vehicle: kinematic and posed in the seat, thrown as a free ragdoll on a crash,
/// measuring the run's distance and the throw, and ending the run once the torso rests. The rig's parts are
/// found by child path; the flight, rest and stars live in Driver.Flight.cs, the faces and costume in Driver.Looks.cs.
/// </summary>
public partial class Driver : Behaviour
{
    public enum FaceExpression
    {
        None = 0,
        Happy = 1,
        Shock = 2,
        Wince = 3,
        Relief = 4,
    }

    public const string PelvisPath = "Pelvis";
    public const string TorsoPath = "Pelvis/MiddleSpine";
    public const string HeadPath = "Pelvis/MiddleSpine/Head";
    public const string HeadShadowPath = "Pelvis/MiddleSpine/HeadShadow";
    public const string UpperArmLeftPath = "Pelvis/MiddleSpine/UpperArmLeft";
    public const string UpperArmRightPath = "Pelvis/MiddleSpine/UpperArmRight";
    public const string HandLeftPath = "Pelvis/MiddleSpine/UpperArmLeft/LowerArmLeft/HandLeft";
    public const string HandRightPath = "Pelvis/MiddleSpine/UpperArmRight/LowerArmRight/HandRight";
    public static readonly string[] LegPaths =
    {
        "Pelvis/UpperLegLeft", "Pelvis/UpperLegLeft/LowerLegLeft", "Pelvis/UpperLegLeft/LowerLegLeft/FootLeft",
        "Pelvis/UpperLegRight", "Pelvis/UpperLegRight/LowerLegRight", "Pelvis/UpperLegRight/LowerLegRight/FootRight",
    };
    public const string DizzyStarsPosName = "DizzyStarsPos";
    public static readonly string[] FaceNames = { "Face_Happy", "Face_Shock", "Face_Wince", "Face_Relief" };

    /// <summary>Raised when the ejected torso is found at rest; listeners that hold the end of the run stay subscribed until done.</summary>
    public static Action? OnBecameRested;

    /// <summary>Raised with <see cref="OnBecameRested"/>; the replay notes the rest time.</summary>
    public static Action? OnBecameRestedForGhost;

    /// <summary>Raised once when the player's driver gets its dizzy stars.</summary>
    public static event Action? onStopRecordingGhost;

    /// <summary>
    /// The screens' delayed game-over call, made when the stars come while the crash or photo screen shows;
    /// the screens set it, since the run folder cannot see them.
    /// </summary>
    public static Action? showDelayedGameOverScreen;

    public CrashEffect.Effect crashEffect = CrashEffect.Effect.None;
    public ObjectTrail.Trail objectTrail = ObjectTrail.Trail.None;
    public DriverInfo? myInfo;
    public CostumeItemInfo? costume;
    public MeshRenderer? driversHead;
    public GameObject? dizzyStars;
    public Transform? dizzyStarsPos;
    public float maxBodyLeanAngle = 30f;
    public float restMag = 0.05f;
    public float bodyPitchForce = 15f;
    public float ejectForce = 15f;
    public Vector3 ejectVector;
    public bool wasRammed;
    public const float afterTouchForce = 40f;
    public const float afterTouchForceHamsterBall = 0.5f;
    public float bodyRollForce = 10000f;
    /// <summary>The vehicle the driver sits in.</summary>
    public Vehicle? myVehicle;
    public ArmIK? leftArmIK, rightArmIK;
    /// <summary>The pelvis body.</summary>
    public Rigidbody? pelvis;
    /// <summary>The torso body ("Pelvis/MiddleSpine"): the road is built ahead of it.</summary>
    public Rigidbody? mainBody;
    /// <summary>The torso was found at rest in this frame.</summary>
    public bool rested;
    public bool starsCreated;
    public bool cliffed;
    public MeshFilter? upperLegLeft, lowerLegLeft, footLeft, upperLegRight, lowerLegRight, footRight;
    public Transform? leftHand, rightHand;
    public Vector3 startPos;
    /// <summary>The driver was thrown, with or without the eject vector.</summary>
    public bool ejected, ejectedWithVector;
    public Rigidbody[] limbs = Array.Empty<Rigidbody>();
    public float headPitchAngle;
    public Vector3 startBodyAngle;
    public Vector3 ejectedPos;
    public FaceExpression currentExpresion = FaceExpression.Happy;
    public GameObject? happyFace, shockFace, winceFace, reliefFace;
    public GameObject? lastFace;
    public MeshFilter[] dollMeshes = Array.Empty<MeshFilter>();
    public float winceDuration = 0.25f;
    public float endWinceTime;
    public Animator? myAnimator;
    /// <summary>Fits the animated rider's hands and feet to the two-wheeler's grips and footrests.</summary>
    public RidingController? riding;
    public float currentRiderBlendValue;
    public float currentRiderAirborneBlendValue;
    /// <summary>Driven by a replay.</summary>
    public bool bGhost;
    /// <summary>The driver wears the big head.</summary>
    public bool bBigHead;
    public bool unparentNextFrame;
    public int frameYields = 1;
    public RaycastHit hit;
    public bool rollingLeft;
    public float minRollDirectionDuration = 1f, maxRollDirectionDuration = 4f;
    public float rollChangeTime;

    protected override void Awake()
    {
        var root = transform;
        var headShadow = root.Find(HeadShadowPath)?.GetComponent<MeshFilter>();
        var head = root.Find(HeadPath);
        if (headShadow is not null && head?.GetComponent<MeshFilter>() is { } headMesh) headShadow.sharedMesh = headMesh.sharedMesh;

        myAnimator = GetComponentInChildren<Animator>(true);
        riding = GetComponent<RidingController>();
        limbs = GetComponentsInChildren<Rigidbody>(true);
        pelvis = root.Find(PelvisPath)?.GetComponent<Rigidbody>() ?? pelvis;
        mainBody = root.Find(TorsoPath)?.GetComponent<Rigidbody>() ?? mainBody;
        driversHead = head?.GetComponent<MeshRenderer>() ?? driversHead;
        if (driversHead is not null) headPitchAngle = driversHead.transform.localEulerAngles.X;
        if (mainBody is not null)
        {
            startBodyAngle = mainBody.transform.localEulerAngles;
            startPos = mainBody.transform.position;
        }
        dizzyStarsPos = driversHead?.transform.Find(DizzyStarsPosName);
        leftHand = root.Find(HandLeftPath);
        rightHand = root.Find(HandRightPath);
        leftArmIK = root.Find(UpperArmLeftPath)?.GetComponent<ArmIK>();
        rightArmIK = root.Find(UpperArmRightPath)?.GetComponent<ArmIK>();
        myVehicle ??= GetComponentInParent<Vehicle>();
        if (driversHead is not null)
        {
            var faces = driversHead.transform;
            happyFace = faces.Find(FaceNames[0])?.gameObject;
            shockFace = faces.Find(FaceNames[1])?.gameObject;
            winceFace = faces.Find(FaceNames[2])?.gameObject;
            reliefFace = faces.Find(FaceNames[3])?.gameObject;
        }
        lastFace = happyFace;
        var legs = LegPaths.Select(p => root.Find(p)?.GetComponent<MeshFilter>()).ToArray();
        (upperLegLeft, lowerLegLeft, footLeft, upperLegRight, lowerLegRight, footRight) = (legs[0], legs[1], legs[2], legs[3], legs[4], legs[5]);
        legBones = legs.Select(l => l?.transform).ToArray();
        legRest = legBones.Select(l => l?.localRotation ?? Quaternion.Identity).ToArray();
        bBigHead = false;
        dollMeshes = DollMeshes(gameObject);
        ApplyCostume();
    }

    private static event Action? easterEggHatched;

    /// <summary>The title screen's hidden egg: every enabled driver gets the big head (the scene connects the screen's event).</summary>
    public static void HatchEasterEgg() => easterEggHatched?.Invoke();

    protected override void OnEnable()
    {
        Gamepad.OnTarvexSecretCodeCode += BigHeadMode;
        easterEggHatched += BigHeadMode;
        GameManager.onGameStarted += OnGameStarted;
        HandClipsToSoundManager();
    }

    protected override void OnDisable()
    {
        Gamepad.OnTarvexSecretCodeCode -= BigHeadMode;
        easterEggHatched -= BigHeadMode;
        GameManager.onGameStarted -= OnGameStarted;
    }

    protected override void Start()
    {
        SetPhysicsState(true, myVehicle?.rBody?.velocity ?? Vector3.Zero, false, false);
        if (myVehicle is { isBike: true })
        {
            if (myAnimator is not null)
            {
                TakeRidingController();
                myAnimator.enabled = true;
                myAnimator.SetTrigger("Riding");
                myAnimator.SetFloat("Airborne", -1f);
            }
            // Without a riding animation the hands hold the bars through the arm solver.
            HoldBars();
            SetArmIK(!ridesAnimated);
            if (riding is not null && ridesAnimated) riding.Fit(myVehicle);
            SetRiding(true);
            SetCollisionState(false);
        }
        else
        {
            HoldBars();
            SetArmIK(true);
            legsToSeat = true;
            seatedFixedTime = Time.fixedTime;
        }
        HandClipsToSoundManager();
    }

    private void OnGameStarted()
    {
        foreach (var face in new[] { happyFace, shockFace, winceFace, reliefFace }) face?.SetActive(false);
        ChangeExpression(FaceExpression.Shock);
        if (pelvis is not null) pelvis.transform.localPosition = Vector3.Zero;
        bool bike = myVehicle is { isBike: true };
        if (myAnimator is not null)
        {
            myAnimator.enabled = bike;
            // A ghost made as a quick restart launches meets the start before its own Start has given it the controller.
            if (bike && !ridesAnimated) TakeRidingController();
            if (bike && ridesAnimated) myAnimator.SetTrigger("Riding");
        }
        SetArmIK(!bike || !ridesAnimated);
        SetRiding(bike);
        if (mainBody is not null) startPos = mainBody.transform.position;
        if (objectTrail != ObjectTrail.Trail.None && ObjectTrail.instance is { } trail && trail) trail.Init(objectTrail);
    }

    private void TakeRidingController()
    {
        if (myAnimator is not null && myVehicle?.vehicleInfo?.characterAnimController is { Length: > 0 } controller && Resources.Load<RuntimeAnimatorController>(controller) is { } loaded)
            myAnimator.runtimeAnimatorController = loaded;
    }

    /// <summary>Degrees the seated car driver's thighs rise and knees open from the rig's pose.</summary>
    public float seatedThighRaise = 10f, seatedKneeOpen = 75f;
    private Transform?[] legBones = [];
    private Quaternion[] legRest = [];
    private bool legsToSeat;
    private float seatedFixedTime;

    // The rig's knees bend the shins straight down, half a metre below the seat: under a low car's floor and below a
    // raised hull. In a car the legs reach forward under the dashboard instead; a throw takes the rig's pose back.
    // The joints keep the pose of the step they are first built in as their rest, so the legs reach forward only
    // after a step: thrown, the ragdoll's knees keep the rig's bend.
    private void SeatLegsAfterAStep()
    {
        if (!legsToSeat || Time.fixedTime <= seatedFixedTime) return;
        legsToSeat = false;
        SeatLegs(true);
    }

    // Thigh, shin and foot for each leg, in the order of LegPaths; the feet follow their shins.
    private void SeatLegs(bool seated)
    {
        for (int i = 0; i < legBones.Length; i++)
        {
            if (i % 3 == 2 || legBones[i] is not { } bone) continue;
            float open = !seated ? 0f : i % 3 == 0 ? -seatedThighRaise : -seatedKneeOpen;
            bone.localRotation = legRest[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitX, open * MathF.PI / 180f);
        }
    }

    /// <summary>A bike rider whose animator has a riding controller: the animation poses the arms.</summary>
    private bool ridesAnimated => myAnimator is { runtimeAnimatorController: not null };

    // The hand anchors on the steering wheel, or on a bike's bars.
    private void HoldBars()
    {
        var wheel = myVehicle?.steeringWheelRoot;
        if (leftArmIK is not null) leftArmIK.target ??= wheel?.Find(Vehicle.LeftHandAnchorName);
        if (rightArmIK is not null) rightArmIK.target ??= wheel?.Find(Vehicle.RightHandAnchorName);
    }

    // The riding fit bends the limbs after the riding animation's sample; it has no part in a car or in flight.
    private void SetRiding(bool on)
    {
        if (riding is not null) riding.enabled = on && ridesAnimated && riding.vehicle is not null && !ejected;
    }

    private void SetArmIK(bool on)
    {
        if (leftArmIK is not null) leftArmIK.enabled = on;
        if (rightArmIK is not null) rightArmIK.enabled = on;
    }

    /// <summary>For every limb, in this order: interpolation, collisions, velocity, kinematic.</summary>
    public void SetPhysicsState(bool kinematic, Vector3 velocity, bool collision, bool interpolate)
    {
        foreach (var limb in limbs)
        {
            limb.interpolation = interpolate ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
            limb.detectCollisions = collision;
            // A kinematic body keeps no velocity: set it once the limb is free, so each limb leaves with it.
            if (!kinematic) limb.isKinematic = false;
            limb.velocity = velocity;
            limb.isKinematic = kinematic;
        }
    }

    public void SetCollisionState(bool state)
    {
        foreach (var limb in limbs) limb.detectCollisions = state;
    }

    /// <summary>Every limb's speed is at most <see cref="restMag"/>.</summary>
    public bool BodyAtRest() => limbs.All(l => l.velocity.Length() <= restMag);

    /// <summary>Throws the driver from the seat as a free ragdoll.</summary>
    public void Eject(bool useEjectVector)
    {
        ejected = true;
        ejectedWithVector = useEjectVector;
        unrestedSince = Time.time;
        thrownAt = Time.time;
        clearedGround = false;
        if (myAnimator is not null) myAnimator.enabled = false;
        SetArmIK(false);
        SetRiding(false);
        legsToSeat = false;
        if (myVehicle is not { isBike: true }) SeatLegs(false);
        if (leftHand is not null) leftHand.localEulerAngles = new Vector3(0f, 0f, 90f);
        if (rightHand is not null) rightHand.localEulerAngles = new Vector3(0f, 0f, 270f);
        PlaySound(AudioManager.SoundType.PlayerScream, true);
        unparentNextFrame = true;
        if (crashEffect != CrashEffect.Effect.None && (!bGhost || !VelkinReplayManager.ChallengingReplay())) CrashEffect.Activate(crashEffect);

        var vehicleVelocity = myVehicle?.rBody?.velocity ?? Vector3.Zero;
        if (bGhost) SetPhysicsState(false, Vector3.Zero, false, true);
        else
        {
            SetPhysicsState(false, vehicleVelocity, false, true);
            if (mainBody is not null)
            {
                var last = myVehicle?.lastvelocity ?? vehicleVelocity;
                float factor = myVehicle is { isBike: true } ? ejectForce * 1.15f : ejectForce;
                launchVelocity = useEjectVector ? (ejectVector + last) * factor : last;
                ShareLaunch(launchVelocity, vehicleVelocity);
                mainBody.AddTorque(mainBody.transform.right * bodyPitchForce, ForceMode.Impulse);
            }
        }
        LeaveGroundAtThrow();
        if (mainBody is not null) ejectedPos = mainBody.transform.position;
        IgnoreOwnVehicle();
        StartCoroutine(DelayedCollisions(useEjectVector));
        ChangeExpression(FaceExpression.Shock);
    }

    // The seat sits inside the body's collider: leaving it at the launch speed would stop the throw dead. Each
    // limb meets the vehicle again once clear of it: a driver thrown up over a car stopped dead by a wall
    // fell back through it and came to rest on the road under its floor, out of every view.
    private void IgnoreOwnVehicle()
    {
        if (myVehicle is null) return;
        var own = GetComponentsInChildren<Collider>(true);
        ownColliders = [.. own];
        vehicleSolids = [];
        foreach (var other in myVehicle.GetComponentsInChildren<Collider>(true))
            if (!own.Contains(other))
            {
                foreach (var mine in own) Physics.IgnoreCollision(mine, other);
                if (!other.isTrigger) vehicleSolids.Add(other);
            }
    }

    /// <summary>Game seconds after the throw by which a body has left its vehicle, at any launch speed.</summary>
    public const float FallBackSeconds = 0.5f;

    // Game time of the last throw.
    private float thrownAt;

    // The limbs still passing through the vehicle (null once one has its contacts back), and the vehicle's solid
    // colliders they pass through; empty once every limb meets it again.
    [NotCloned] private Collider?[] ownColliders = [];
    [NotCloned] private List<Collider> vehicleSolids = [];

    /// <summary>Whether the thrown body still passes through its own vehicle.</summary>
    public bool passesOwnVehicle => vehicleSolids.Count > 0;

    /// <summary>
    /// Gives each limb back its contacts with its own vehicle once it is clear of it: a head risen over the roof lands
    /// on it, while the legs still inside the cabin pass on out of it.
    /// </summary>
    private void RejoinOwnVehicle()
    {
        if (vehicleSolids.Count == 0) return;
        // An exploded vehicle is frozen with its meshes hidden: landing on it would be landing on air.
        if (myVehicle?.rBody is { isKinematic: true }) return;
        // A limb still inside the vehicle this long after the throw has not left it but fallen back into it (thrown
        // into a wall the car had stopped against): it meets the hull again and is put out onto it, not left to lie
        // inside the bonnet, hidden from every view, where only a push along the ground got it out before.
        bool fellBack = Time.time - thrownAt > FallBackSeconds;
        bool passing = false;
        for (int i = 0; i < ownColliders.Length; i++)
        {
            if (ownColliders[i] is not { } mine) continue;
            if (mine && (!mine.enabled || !mine.gameObject.activeInHierarchy || !fellBack && InsideVehicle(mine.bounds)))
            {
                passing = true;
                continue;
            }
            if (mine)
                foreach (var other in vehicleSolids)
                    if (other) Physics.IgnoreCollision(mine, other, false);
            ownColliders[i] = null;
        }
        if (!passing) vehicleSolids.Clear();
    }

    private bool InsideVehicle(Bounds limb)
    {
        foreach (var other in vehicleSolids)
            if (Overlap(limb, other)) return true;
        return false;
    }

    /// <summary>The box may reach into the collider: tested along a box collider's own axes, by bounds otherwise.</summary>
    private static bool Overlap(Bounds limb, Collider other)
    {
        if (!other || !other.enabled || !other.gameObject.activeInHierarchy || !limb.Intersects(other.bounds)) return false;
        if (other is not BoxCollider box) return true;
        var t = box.transform;
        var half = Vector3.Multiply(box.size, t.lossyScale) * 0.5f;
        var d = limb.center - t.TransformPoint(box.center);
        var e = limb.extents;
        return Within(t.right, half.X) && Within(t.up, half.Y) && Within(t.forward, half.Z);

        bool Within(Vector3 axis, float reach) =>
            MathF.Abs(Vector3.Dot(d, axis)) <= MathF.Abs(reach) + e.X * MathF.Abs(axis.X) + e.Y * MathF.Abs(axis.Y) + e.Z * MathF.Abs(axis.Z);
    }

    /// <summary>The torso's launch velocity at the last ejection, before the limbs share it.</summary>
    public Vector3 launchVelocity;

    // The torso alone at the launch speed (up to 15 times the cruise speed) outruns what the joints can hold in
    // a step: the rig tears open and springs back through the road. Every limb leaves instead with the common
    // velocity the joints would reach, keeping the throw's momentum.
    private void ShareLaunch(Vector3 torsoVelocity, Vector3 limbVelocity)
    {
        float total = 0f;
        var momentum = Vector3.Zero;
        foreach (var limb in limbs)
        {
            total += limb.mass;
            momentum += limb.mass * (ReferenceEquals(limb, mainBody) ? torsoVelocity : limbVelocity);
        }
        var shared = total > 0f ? momentum / total : torsoVelocity;
        foreach (var limb in limbs) limb.velocity = shared;
        if (limbs.Length == 0 && mainBody is not null) mainBody.velocity = torsoVelocity;
    }

    private System.Collections.IEnumerator DelayedCollisions(bool useEjectVector)
    {
        if (useEjectVector && myVehicle?.windscreenCollider is { } glass) glass.SetActive(false);
        for (int i = 0; i < frameYields; i++) yield return null;
        StopAtGround();
        SetCollisionState(true);
    }

    private void PlaySound(AudioManager.SoundType type, bool spatial)
    {
        if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(type, spatial, spatial, spatial ? driversHead?.transform : null);
    }

    private void HandClipsToSoundManager()
    {
        if (myInfo is null || AudioManager.instance is not { } audio || !audio) return;
        Hand(audio, myInfo.shortScreams, AudioManager.SoundType.ShortScream);
        Hand(audio, myInfo.screams, AudioManager.SoundType.PlayerScream);
        Hand(audio, myInfo.hurtSounds, AudioManager.SoundType.PlayerHurt);
    }

    private static readonly HashSet<string> ReportedMissingClips = [];

    // The catalogue names its clips; a name with nothing behind it is reported (once), and where none of them
    // exists the sound table keeps its own voices.
    private static void Hand(AudioManager audio, string[] names, AudioManager.SoundType type)
    {
        var clips = new List<AudioClip>(names.Length);
        foreach (var name in names)
        {
            if (Resources.Load<AudioClip>(ContentPaths.SoundsFolder + "/" + name) is { } clip) clips.Add(clip);
            else if (ReportedMissingClips.Add(name)) Debug.LogWarning($"Driver: the voice clip \"{name}\" ({type}) is missing; the driver goes without it");
        }
        if (clips.Count > 0) audio.SetClipArray([.. clips], type);
    }

    static Driver() => ProcessState.Register(typeof(Driver), ResetStatics);

    private static void ResetStatics()
    {
        OnBecameRested = null;
        OnBecameRestedForGhost = null;
        easterEggHatched = null;
        onCrashEffectAdded = null;
        onStopRecordingGhost = null;
        showDelayedGameOverScreen = null;
    }
}
