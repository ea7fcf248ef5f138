/*
 * Takes one animal from patrol either into flight or into a wind-up turn and a charge, choosing
 * once, when the vehicle first comes within notice distance. Update tests the state flags in a
 * fixed order and runs a single branch per frame; a branch ends by clearing its own flag and,
 * where something follows, setting the next. With the four movement flags clear the animal stands
 * where it is. The branches rely on the anchors and flee point found in Start and on the target
 * read by TakeVehicle. A ram passes from ChargeAtPoint through HitTarget to CrashTarget.
 */
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;
namespace Velkin.Game.Run.Roadside;

/// <summary>
/// A large roadside animal: walks its patrol, and when the player's vehicle comes near either flees (the vehicle
/// is protected) or rears up, turns to face where the vehicle is heading and charges; a hit rams the vehicle
/// into a flip crash. After any crash it stands facing the wreck. Destroyed, not pooled, when disabled.
/// The patrol walks in fixed steps of game time from when the animal appears, so a run and its re-run see the
/// same walk at the same time whatever their frame rates.
/// </summary>
public class AnimalHazard : Behaviour
{
    public bool isPatrolling = true;
    public bool isPivoting;
    public bool isCharging;
    public bool hitStarted;
    public bool isFleeing;
    /// <summary>
    /// The ranges nest and should keep this order: noticed at 60, charged from under 45, hit clip
    /// triggered under 6, contact at 3. Between 60 and 45 the animal only turns and waits.
    /// </summary>
    public float noticePlayerDistance = 60f;
    public float beginChargeDistance = 45f;
    public float windUpDistance = 6f;
    public float playerPredictionScale = 20f;
    public float impactRange = 3f;
    public Vector3 playerPredictionPoint;
    public float chargeCountdownTime = 1f;
    public float chargeDuration = 4f;
    public float ramForce = 30f;
    public float chargeCountdownTimer;
    public float patrolSpeed = 1.5f;
    public float fleeSpeed = 3f;
    public float chargeSpeed = 14f;
    public float facingRate = 120f;
    public float chaseCurveRate = 90f;
    /// <summary>
    /// Scales both running speed and turn rate over the charge, read at progress 0 to 1. The
    /// default is flat at 1, so a full 4 second charge covers 14 * 4 = 56 units.
    /// </summary>
    public AnimationCurve chargeSpeedCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    public int chargePointGroundingMask = Physics.DefaultRaycastLayers;
    public Transform? fleePoint;
    public List<Transform> patrolAnchors = [];
    public int patrolState;
    public Transform? xForm;
    public Transform? impactPoint;
    public GameObject? rearingFX;
    public GameObject? noticeFX;
    public GameObject? chargeFX;
    public Animator? animator;
    public Vehicle? vehicle;
    public Transform? vehicleCOM;
    public AudioSource? voice;
    public AudioSource? movementSound;
    public bool playerCrashed;
    public float chargeProgression;

    /// <summary>The game-time step of the patrol walk, counted from when the animal appears.</summary>
    public const float PatrolStep = 1f / 60f;
    /// <summary>
    /// Game time at which step 0 of the walk falls; negative means not set yet, which OnEnable
    /// relies on.
    /// </summary>
    [NotCloned] private float patrolStart = -1f;
    [NotCloned] private int patrolSteps;
    [NotCloned] private bool armed;

    protected override void Awake()
    {
        xForm = transform;
        animator = GetComponent<Animator>();
        rearingFX = xForm.Find("FX/Rearing")?.gameObject;
        noticeFX = xForm.Find("FX/Notice")?.gameObject;
        chargeFX = xForm.Find("FX/Charge")?.gameObject;
        voice = xForm.Find("Voice")?.GetComponent<AudioSource>();
        movementSound = xForm.Find("MovementSound")?.GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        if (xForm?.parent is not { } parent) return;
        fleePoint = parent.Find("FleePoint");
        patrolAnchors.Clear();
        // Anchors are looked up by the names "0", "1", "2" and so on, so the names and not the
        // sibling order set the route. The count bounds the search, so numbering must be free of
        // gaps: children "0" and "2" give only anchor 0.
        if (parent.Find("PatrolPoints") is { } points)
            for (int i = 0; i < points.childCount; i++)
                if (points.Find(i.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } p) patrolAnchors.Add(p);
        if (patrolAnchors.Count > 0) xForm.position = patrolAnchors[0].position;
    }

    protected override void OnEnable()
    {
        // The walk's clock starts where the animal appears.
        if (patrolStart < 0f) patrolStart = Time.time;
        // An animal laid during a run takes the vehicle at once; one laid earlier stays unarmed
        // until its first Update after the start.
        armed = GameManager.gameStarted;
        if (armed) TakeVehicle();
    }

    protected override void OnDisable() => EngineObject.Destroy(gameObject);

    // The vehicle parked behind the title is no target: an animal laid before the run (also before the vehicle
    // existed) takes it when the run starts, and its walk's clock starts then, so a re-run meets the same walk
    // however long the title was shown.
    private void ArmAtRunStart()
    {
        armed = true;
        patrolStart = Time.time;
        patrolSteps = 0;
        TakeVehicle();
    }

    private void TakeVehicle()
    {
        if (GameManager.instance is not { } gm || !gm) return;
        vehicle = gm.playerVehicle;
        vehicleCOM = vehicle?.comXForm;
    }

    /// <summary>True when armour, machine guns, missiles or a shield is running on the vehicle.</summary>
    public bool IsPlayerDangerous()
    {
        if (vehicle?.abilityManager is not { } a || !a) return false;
        return a.IsAbilityActive(Vehicle.Ability.Armor) || a.IsAbilityActive(Vehicle.Ability.LMG)
            || a.IsAbilityActive(Vehicle.Ability.Missiles) || a.IsAbilityActive(Vehicle.Ability.Shield);
    }

    protected override void Update()
    {
        // No patrol step is taken before the run, so ArmAtRunStart can restart the clock without
        // undoing any walking.
        if (!GameManager.gameStarted) return;
        if (!armed) ArmAtRunStart();
        if (playerCrashed || vehicle is null || !vehicle || xForm is null || vehicleCOM is null) return;
        float dt = Time.deltaTime;
        Vector3 com = vehicleCOM.position;
        if (vehicle.crashed)
        {
            playerCrashed = true;
            Vector3 to = com - xForm.position;
            to.Y = 0f;
            // With the vehicle straight above or below there is no horizontal direction to
            // normalize, so the old rotation stays.
            if (to.LengthSquared() > 1e-8f) xForm.rotation = Quaternion.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
            animator?.SetTrigger("Idle");
            SetFx(rearingFX, false);
            SetFx(noticeFX, false);
            SetFx(chargeFX, false);
            movementSound?.Stop();
        }
        if (isPatrolling)
        {
            // The walk catches up before the distance test, so the vehicle is noticed from the
            // position due at this game time.
            WalkPatrol();
            if (Vector3.Distance(com, xForm.position) < noticePlayerDistance)
            {
                // The abilities are read only at this moment: armour gained or lost later does not
                // turn a charge into flight or back.
                if (IsPlayerDangerous())
                {
                    isFleeing = true;
                    animator?.SetTrigger("Charge");
                }
                else
                {
                    isPivoting = true;
                    chargeCountdownTimer = chargeCountdownTime;
                    animator?.SetTrigger("RearUp");
                    voice?.Play();
                    SetFx(rearingFX, true);
                }
                isPatrolling = false;
            }
        }
        else if (isFleeing)
        {
            // Without a flee point the animal stops here for good, as patrolling has already been
            // cleared.
            if (fleePoint is null) { isFleeing = false; return; }
            LookAt(fleePoint.position, facingRate * fleeSpeed, dt);
            Move(patrolSpeed * fleeSpeed, dt);
            if (Vector3.Distance(xForm.position, fleePoint.position) <= 0.25f)
            {
                animator?.SetTrigger("Idle");
                isFleeing = false;
            }
        }
        else if (isPivoting)
        {
            // Must precede the angle test below, since it refreshes the predicted point that the
            // angle is measured to.
            TurnToFace(com, dt);
            chargeCountdownTimer -= dt;
            float a = HorizontalAngle(playerPredictionPoint);
            if (a <= 20f && noticeFX is not null && !noticeFX.activeSelf) noticeFX.SetActive(true);
            // All three must hold in the same frame: nearly facing the predicted point, the
            // countdown run out, and the vehicle in charge range. The timer may go on below zero
            // while the others are awaited.
            if (a < 5f && chargeCountdownTimer <= 0f && Vector3.Distance(com, xForm.position) < beginChargeDistance)
            {
                animator?.SetTrigger("Charge");
                movementSound?.Play();
                SetFx(noticeFX, false);
                SetFx(chargeFX, true);
                isPivoting = false;
                isCharging = true;
            }
        }
        else if (isCharging)
        {
            ChargeAtPoint(com, dt);
            // Starts the hit clip ahead of contact; hitStarted keeps the trigger from being set
            // again each frame of the approach.
            if (!hitStarted && Vector3.Distance(impactPosition, vehicleCOM.position) < windUpDistance)
            {
                animator?.SetTrigger("Hit");
                hitStarted = true;
            }
        }
    }

    private Vector3 impactPosition => impactPoint?.position ?? xForm!.position;

    private Vector3 VehicleHeading()
    {
        Vector3 v = vehicle?.rBody?.velocity ?? Vector3.Zero;
        // A vehicle at rest yields zero rather than a NaN from normalizing, so callers then aim at
        // the vehicle itself.
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    // Every patrol step due by now: how many depends on the game time since the animal appeared, not on the frames.
    private void WalkPatrol()
    {
        // The small addend keeps rounding from losing a step that is just due: 0.05 s is 3 steps,
        // even if the division gives 2.9999. A long frame runs several steps in the loop, a short
        // one perhaps none.
        int due = (int)MathF.Floor((Time.time - patrolStart) / PatrolStep + 1e-3f);
        for (; patrolSteps < due; patrolSteps++) Patrol(PatrolStep);
    }

    private void Patrol(float dt)
    {
        if (patrolAnchors.Count == 0) return;
        patrolState = Math.Clamp(patrolState, 0, patrolAnchors.Count - 1);
        Vector3 target = patrolAnchors[patrolState].position;
        LookAt(target, facingRate, dt);
        Move(patrolSpeed, dt);
        // Starting on anchor 0, the first step already lies within 2 units, so the animal heads
        // for anchor 1 at once; after the last anchor the index wraps to 0. The distance includes
        // height while the walk stays level, so anchors need to lie near the walking height.
        if (Vector3.Distance(xForm!.position, target) < 2f) patrolState = (patrolState + 1) % patrolAnchors.Count;
    }

    private void TurnToFace(Vector3 com, float dt)
    {
        playerPredictionPoint = com + VehicleHeading() * playerPredictionScale;
        playerPredictionPoint.Y = xForm!.position.Y;
        LookAt(playerPredictionPoint, facingRate, dt);
    }

    private void ChargeAtPoint(Vector3 com, float dt)
    {
        chargeProgression += dt;
        float k = chargeSpeedCurve.Evaluate(chargeDuration > 0f ? chargeProgression / chargeDuration : 1f);
        // Aims only one unit ahead of the vehicle, not at the far predicted point used while
        // turning, so the run closes on the vehicle itself.
        LookAt(com + VehicleHeading(), chaseCurveRate * k, dt);
        Move(chargeSpeed * k, dt);
        // Moving is level, so the ray puts the animal back on the ground. It reaches from 5 units
        // above to 5 below; if nothing is hit, the height is kept.
        if (Physics.Raycast(xForm!.position + Vector3.UnitY * 5f, -Vector3.UnitY, out RaycastHit hit, 10f,
                chargePointGroundingMask, QueryTriggerInteraction.Ignore))
            xForm.position = hit.point;
        if (Vector3.Distance(impactPosition, com) <= impactRange)
        {
            isCharging = false;
            movementSound?.Stop();
            // The hit clip's impact frame calls HitTarget; an animal without an animator strikes at once.
            if (animator is { } clips) clips.Play("Hit", 0, 0.25f);
            else HitTarget();
            return;
        }
        // A miss: the time is up or the vehicle has passed the animal in +Z. chargeProgression is
        // not reset, so there is one charge per animal.
        if (chargeProgression >= chargeDuration || com.Z > xForm.position.Z)
        {
            isCharging = false;
            movementSound?.Stop();
        }
    }

    /// <summary>The impact frame of the "Hit" animation.</summary>
    public void HitTarget()
    {
        SetFx(rearingFX, false);
        SetFx(chargeFX, false);
        // The range is tested again because the vehicle may have moved on between contact and the
        // clip's impact frame.
        if (vehicleCOM is not null && Vector3.Distance(impactPosition, vehicleCOM.position) <= impactRange) CrashTarget();
    }

    /// <summary>The ram: a flip crash, the vehicle and driver flung in the animal's running direction.</summary>
    public void CrashTarget()
    {
        isCharging = false;
        hitStarted = false;
        // A ghost is not rammed, since its motion and crash come from its record.
        if (!GameManager.gameStarted || vehicle is null || !vehicle || vehicle.bGhost || xForm is null) return;
        Quaternion rot = vehicle.rBody?.rotation ?? Quaternion.Identity;
        vehicle.Crash(vehicleCOM?.position ?? vehicle.transform.position, rot, false, true);
        Vector3 f = xForm.forward;
        float r = ramForce;
        // Set after Crash so that these velocities stand. With force 30 the vehicle gets 15
        // forward and 15 up, the driver's limbs twice that.
        if (vehicle.rBody is { } body) body.velocity = new Vector3(f.X * r * 0.5f, r * 0.5f, f.Z * r * 0.5f);
        if (vehicle.myDriver is { } driver && driver)
        {
            foreach (var limb in driver.GetComponentsInChildren<Rigidbody>(true))
            {
                // Freed before the velocity is set, because a kinematic body is not moved by its
                // velocity.
                limb.isKinematic = false;
                limb.detectCollisions = true;
                limb.interpolation = RigidbodyInterpolation.Interpolate;
                limb.velocity = new Vector3(f.X * r, r, f.Z * r);
            }
            driver.wasRammed = true;
        }
    }

    /// <summary>
    /// Unsigned angle in degrees, 0 to 180, with height ignored: facing +Z, a point equally far
    /// along +X and +Z gives 45. Returns 0 when either direction has no horizontal length.
    /// </summary>
    private float HorizontalAngle(Vector3 point)
    {
        Vector3 fwd = xForm!.forward;
        fwd.Y = 0f;
        Vector3 to = point - xForm.position;
        to.Y = 0f;
        if (fwd.LengthSquared() < 1e-10f || to.LengthSquared() < 1e-10f) return 0f;
        float c = Math.Clamp(Vector3.Dot(Vector3.Normalize(fwd), Vector3.Normalize(to)), -1f, 1f);
        return MathF.Acos(c) * 180f / MathF.PI;
    }

    /// <summary>
    /// Turns about the vertical axis by at most rate * dt degrees, snapping to the target once it
    /// is within one step: 120 degrees per second at 1/60 s is 2 degrees.
    /// </summary>
    private void LookAt(Vector3 p, float rate, float dt)
    {
        Vector3 fwd = xForm!.forward;
        fwd.Y = 0f;
        Vector3 to = p - xForm.position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-10f) return;
        to = Vector3.Normalize(to);
        if (fwd.LengthSquared() < 1e-10f) fwd = to;
        fwd = Vector3.Normalize(fwd);
        float ang = MathF.Acos(Math.Clamp(Vector3.Dot(fwd, to), -1f, 1f));
        float step = rate * MathF.PI / 180f * dt;
        Vector3 dir = to;
        if (ang > step && ang > 1e-6f)
        {
            // The sign of the cross product picks the shorter way round; facing +Z with the target
            // at +X it is positive. A target exactly behind gives 0 and takes the positive side.
            float side = Vector3.Cross(fwd, to).Y >= 0f ? 1f : -1f;
            dir = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * step));
        }
        xForm.rotation = Quaternion.LookRotation(dir, Vector3.UnitY);
    }

    private void Move(float speed, float dt) => xForm!.position += xForm.forward * (speed * dt);

    private static void SetFx(GameObject? fx, bool on)
    {
        if (fx is not null && fx) fx.SetActive(on);
    }
}
