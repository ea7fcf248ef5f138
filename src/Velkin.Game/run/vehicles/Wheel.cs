/*
 * Poses, drives and dresses a wheel in two rhythms. Awake and Start gather the collider, model,
 * sprays and mark emitter; after that FixedUpdate brakes and drives, and for a drive wheel in
 * contact also finds the surface below. Update steers the collider, carries the model after its
 * pose and, once the game has started with a driver aboard, runs spray and tyre mark. The two meet
 * in surfaceIndex, activeFX and effectPlaying: the physics step sets them on a change of surface,
 * the next frame acts on them. Without myVehicle both return at once.
 */
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
namespace Velkin.Game.Run.Vehicles;

/// <summary>
/// One wheel of a vehicle: steers and drives its wheel collider, pushes the body with the drive force at the
/// contact, brakes before the run, moves its model to the collider's pose, and lays sprays and tyre marks by
/// the surface under it.
/// </summary>
public class Wheel : Behaviour
{
    public const string MeshName = "Mesh";
    public const string GroundFXName = "GroundFX";
    public const string WaterFXName = "WaterFX";
    public const string TrailName = "Trail";

    /// <summary>
    /// Added to the wheel radius for the ray length. RefreshSurface starts its ray 3 above the hub,
    /// so a radius of 0.35 gives a ray of 3.6 that ends 0.6 below the hub, 0.25 under the tyre.
    /// </summary>
    private const float SurfaceRayExtra = 3.25f;
    private const float MarkLift = 0.025f;
    private const float MarkMinSpeed = 1f;
    private const float SprayMinRpm = 1f;
    private const float TrailDecay = 3f;
    private const float TrailRoughness = 2f;

    public bool calculatePosition = true;
    public bool steeringWheel;
    public bool createTrails = true;
    public bool inverseSteering;
    public bool driveWheel;
    /// <summary>
    /// Share of the vehicle's currentTorque this wheel takes: at 0.5 a torque of 800 gives 400,
    /// both as push on the body and as motor torque.
    /// </summary>
    public float driveWheelRatio = 1f;
    public float suspensionPosition;
    public Transform? wheelMeshxForm;
    public float wheelPoseLerpRate = 50f;
    /// <summary>Spray templates of the wheel; the theme's own sprays replace them once themes carry them.</summary>
    public GameObject? groundFXTemplate, waterFXTemplate;
    public Material? trailMaterial;
    public ParticleSystem? groundFX, waterFX;
    public ParticleSystem? activeFX;
    public WheelCollider? wheel;
    public WheelHit wHit;
    public Vector3 wheelColliderPosition;
    public Quaternion wheelColliderRotation = Quaternion.Identity;
    /// <summary>
    /// This class only reads the body and the vehicle and never assigns them. Without the body
    /// there is neither drive push nor tyre mark.
    /// </summary>
    public Rigidbody? parentRigidbody;
    public Vehicle? myVehicle;
    public int groundLayer, waterLayer;
    public int surfaceMask;
    public int surfaceIndex, lastSurfaceIndex;
    public RaycastHit surfaceHit, trailHit;
    /// <summary>
    /// Whether activeFX was told to play; it keeps Play from being called again in each frame.
    /// </summary>
    public bool effectPlaying;
    public Vector3 surfaceCastOffset = new(0f, 3f, 0f);
    public float groundCheckRayLength;
    public float wheelWidth, wheelRadius;
    public GameObject? trailEmitterObject;
    public MeshTrailEmitter? trailEmitter;
    public Vector3 suspensionUpperLimit, suspensionLowerLimit;

    protected override void Awake()
    {
        groundLayer = LayerMask.NameToLayer("Ground");
        waterLayer = LayerMask.NameToLayer("Water");
        // Current and last surface both start as ground, in step with activeFX below, so a first
        // contact with ground counts as no change.
        surfaceIndex = lastSurfaceIndex = groundLayer;
        // NameToLayer gives -1 for a layer that does not exist; such a layer adds no bit to the
        // mask instead of shifting by a negative count.
        surfaceMask = (groundLayer >= 0 ? 1 << groundLayer : 0) | (waterLayer >= 0 ? 1 << waterLayer : 0);
        wheelMeshxForm = transform.Find(MeshName);
        wheel = GetComponent<WheelCollider>();
        // The theme's sprays and tyre marks; a theme that sets none keeps the vehicle's own.
        var theme = ThemeInfo.current;
        groundFX = MakeSpray(theme?.wheelGroundFX ?? groundFXTemplate, GroundFXName);
        waterFX = MakeSpray(theme?.wheelWaterFX ?? waterFXTemplate, WaterFXName);
        var markMaterial = theme?.wheelTrail ?? trailMaterial;
        activeFX = groundFX;
        surfaceCastOffset = new Vector3(0f, 3f, 0f);
        groundCheckRayLength = (wheel?.radius ?? 0f) + SurfaceRayExtra;
        if (createTrails && wheelMeshxForm is not null)
        {
            if (wheelMeshxForm.GetComponent<MeshRenderer>() is { } model)
            {
                var size = model.bounds.size;
                wheelWidth = size.X;
                wheelRadius = size.Y * 0.5f;
            }
            trailEmitterObject = new GameObject(TrailName, wheelMeshxForm);
            trailEmitterObject.transform.SetPositionAndRotation(wheelMeshxForm.position - Vector3.UnitY * wheelRadius, Quaternion.Euler(0f, 0f, 90f));
            trailEmitter = trailEmitterObject.AddComponent<MeshTrailEmitter>();
            trailEmitter.width = wheelWidth;
            trailEmitter.roughness = TrailRoughness;
            trailEmitter.softSourceEnd = true;
            if (markMaterial is not null) trailEmitter.sharedMaterial = markMaterial;
        }
        // Taken off so that the fallback in UpdateTyreMark also lies MarkLift above the tyre's
        // lowest point: a model 0.7 high gives 0.35, then 0.325 below the hub.
        wheelRadius -= MarkLift;
        if (wheel is not null)
        {
            // The limits lie half the travel above and below the collider's centre; Update
            // measures the model's local height against them.
            float half = wheel.suspensionDistance * 0.5f;
            suspensionUpperLimit = new Vector3(0f, wheel.center.Y + half, 0f);
            suspensionLowerLimit = new Vector3(0f, wheel.center.Y - half, 0f);
        }
    }

    /// <summary>
    /// Creates a spray under its named anchor, or under the wheel itself where that child is
    /// missing. Gives null without a template, and also when the created object has no
    /// ParticleSystem on its root; the users of activeFX allow for both.
    /// </summary>
    private ParticleSystem? MakeSpray(GameObject? template, string anchorName)
    {
        if (template is null) return null;
        var anchor = transform.Find(anchorName) ?? transform;
        var spray = Instantiate(template, anchor);
        spray.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return spray.GetComponent<ParticleSystem>();
    }

    protected override void Start()
    {
        if (!createTrails || trailEmitter is null) return;
        trailEmitter.decayTime = TrailDecay;
        trailEmitter.roughness = TrailRoughness;
        // The width was measured in Awake; a bike's mark is half as wide as its wheel model.
        if (myVehicle is { isBike: true }) trailEmitter.width = wheelWidth * 0.5f;
    }

    protected override void Update()
    {
        if (wheel is null || myVehicle is not { } vehicle) return;
        if (steeringWheel) wheel.steerAngle = inverseSteering ? -vehicle.steeringAngle : vehicle.steeringAngle;
        wheel.GetWorldPose(out wheelColliderPosition, out wheelColliderRotation);
        // Share of the way to the collider's pose covered in this frame: at 0.01 s it is 0.5, from
        // 0.02 s on it is 1 and the model sits on the pose. The clamp prevents overshoot on long
        // frames.
        float follow = Math.Clamp(wheelPoseLerpRate * Time.deltaTime, 0f, 1f);
        if (wheelMeshxForm is { } model)
        {
            model.position = Vector3.Lerp(model.position, wheelColliderPosition, follow);
            // Gives 0.5 at the lower limit, 1 in the middle and 1.5 at the upper one; the result
            // is not clamped. With limits of -0.1 and 0.1, a local height of 0.05 gives 0.75 + 0.5
            // = 1.25.
            if (calculatePosition)
                suspensionPosition = (model.localPosition.Y - suspensionLowerLimit.Y) / (suspensionUpperLimit.Y - suspensionLowerLimit.Y) + 0.5f;
        }
        if (GameManager.introMode) return;

        bool seated = vehicle.myDriver is not null || vehicle.testSteering;
        if (seated && wheelMeshxForm is { } shown)
        {
            // At normal speed the rotation is taken over whole; in slow motion it is eased by the
            // same share as the position.
            shown.rotation = Time.timeScale < 1f ? Quaternion.Slerp(shown.rotation, wheelColliderRotation, follow) : wheelColliderRotation;
            // A bike's steered wheel keeps only its roll about X, so the steering angle in the
            // collider's pose does not turn the model.
            if (steeringWheel && vehicle.isBike) shown.localEulerAngles = new Vector3(shown.localEulerAngles.X, 0f, 0f);
        }
        if (!GameManager.gameStarted || vehicle.myDriver is null) return;
        UpdateSpray();
        if (createTrails) UpdateTyreMark();
    }

    private void UpdateSpray()
    {
        if (activeFX is null || wheel is null) return;
        // The sign is dropped so that a wheel rolling backwards sprays too.
        float rpm = MathF.Abs(wheel.rpm);
        if (myVehicle?.myDriver is null) StopSpray();
        else if (rpm < SprayMinRpm) { if (effectPlaying) StopSpray(); }
        else if (wheel.isGrounded) { if (!effectPlaying) { activeFX.Play(); effectPlaying = true; } }
        else if (effectPlaying) StopSpray();
    }

    private void StopSpray()
    {
        activeFX?.Stop();
        effectPlaying = false;
    }

    private void UpdateTyreMark()
    {
        if (trailEmitter is not { } emitter || wheel is null || wheelMeshxForm is null || parentRigidbody is null) return;
        // Compares squares, which saves the root; below a speed of 1 the mark ends.
        if (parentRigidbody.velocity.LengthSquared() < MarkMinSpeed * MarkMinSpeed)
        {
            emitter.EndTrail();
            return;
        }
        bool onWater = surfaceIndex == waterLayer;
        if (!wheel.isGrounded || onWater)
        {
            // In the air or on water the mark ends, so the next one starts apart from it.
            emitter.EndTrail();
            return;
        }
        // Placed before a new trail starts, so its first point lies on the ground, not at the hub.
        var from = wheelMeshxForm.position;
        // Starts at the hub, not above it as in RefreshSurface, so the same length reaches further
        // down here. Triggers count as hits.
        bool hit = Physics.Raycast(from, Vector3.down, out trailHit, groundCheckRayLength, surfaceMask, QueryTriggerInteraction.Collide);
        // The emitter hangs under the turning model, so its world position is set anew for every
        // point of the mark.
        trailEmitterObject!.transform.position = hit ? trailHit.point + Vector3.UnitY * MarkLift : from - Vector3.UnitY * wheelRadius;
        // A normal of almost no length cannot orient the mark; straight up stands in for it.
        emitter.groundNormal = hit && trailHit.normal.LengthSquared() > 0.5f ? trailHit.normal : Vector3.UnitY;
        emitter.StartTrail();
    }

    protected override void FixedUpdate()
    {
        if (wheel is null || myVehicle is not { } vehicle) return;
        // Holds the vehicle in place until the game starts, then releases the wheel completely.
        wheel.brakeTorque = GameManager.gameStarted ? 0f : vehicle.currentBreakTorque;
        if (vehicle.crashed)
        {
            wheel.motorTorque = 0f;
            return;
        }
        // The push below needs a contact point, so a wheel in the air stops here, and its surface
        // stays the one last found.
        if (vehicle.testSteering || !driveWheel || !wheel.GetGroundHit(out wHit)) return;
        parentRigidbody?.AddForceAtPosition(transform.forward * (vehicle.currentTorque * driveWheelRatio), wHit.point);
        wheel.motorTorque = driveWheelRatio * vehicle.currentTorque;
        RefreshSurface();
    }

    private void RefreshSurface()
    {
        if (wheelMeshxForm is null) return;
        // The start above the hub lets the ray meet a water surface that lies higher than the
        // wheel, before the ground beneath it. A miss counts as ground.
        surfaceIndex = Physics.Raycast(wheelMeshxForm.position + surfaceCastOffset, Vector3.down, out surfaceHit, groundCheckRayLength, surfaceMask, QueryTriggerInteraction.Collide)
            ? surfaceHit.collider.gameObject.layer
            : groundLayer;
        if (surfaceIndex == lastSurfaceIndex) return;
        activeFX?.Stop();
        if (surfaceIndex == waterLayer && surfaceHit.collider?.GetComponentInParent<ISplashSurface>() is { } water && wheelMeshxForm is not null)
            water.CreateSplash(wheelMeshxForm);
        activeFX = surfaceIndex == waterLayer ? waterFX : groundFX;
        // The old spray was stopped above; clearing the flag lets UpdateSpray start the new one in
        // the next frame.
        effectPlaying = false;
        lastSurfaceIndex = surfaceIndex;
    }

    public static float GetNormalisedRangeValue(float minOut, float maxOut, float input, float minRange, float maxRange) =>
        Vehicle.GetNormalisedRangeValue(minOut, maxOut, input, minRange, maxRange);
}
