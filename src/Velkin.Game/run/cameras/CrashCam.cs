using Velkin.Game.Base;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.Run.Cameras;

/// <summary>
/// Films the thrown driver: waits ahead of the flight beside the road, re-places itself when the driver gets
/// too far ahead or out of sight, drifts along behind and above the ground, fits its field of view to the
/// head and turns smoothly towards it. A watched run uses the ghost settings.
/// </summary>
public class CrashCam : Behaviour
{
    public const float SightLineLength = 20f, GroundProbeLength = 250f, GroundProbeRise = 5f, ReplaceInterval = 1f;

    public static CrashCam? instance;

    // A coin or a zone volume neither hides the driver nor holds the camera up: only solid things count.
    private const QueryTriggerInteraction Solid = QueryTriggerInteraction.Ignore;

    public CameraManager? myManager;
    public float courseWidth = 20f;
    public float minGroundHeight = 5f, maxGroundHeight = 5f, minGhostGroundHeight = 3f;
    public float minTrackDistance = 5f;
    public float maxDistance = 50f, maxGhostDistance = 50f;
    public float crashZOffset = 25f, ghostZOffset = 25f;
    public float ghostXOffset = 5f;
    public float fovHeight = 2f, ghostFOVHeight = 2f;
    public float minFov = 35f, maxFov = 65f;
    public float minGhostFov = 20f, maxGhostFov = 75f;
    public float yOffset = 2f, ghostYOffset = 5f;
    public float trackRate = 1f, restedTrackRate = 0.25f, ghostTrackRate = 0.5f;
    public float lookAtRate = 5f, restedLookAtRate = 1f, ghostLookAtRate = 10f;
    public LayerMask groundMask = ~0, lineOfSightmask = ~0;
    /// <summary>What the camera never stands inside: props and solid scenery.</summary>
    public LayerMask solidMask = 0;
    /// <summary>What the camera films: the driver's head.</summary>
    public Transform? target;
    public Transform? xForm;
    public Camera? myCamera;
    public Vector3 targetVector;
    public Vector3 targetOffset;
    public float lastTransition;
    public float descendRate = 0.5f;
    /// <summary>The rig's vehicle went over a cliff edge with the driver still aboard.</summary>
    public bool vehicleWentOver;
    /// <summary>
    /// Where the head sits in the picture, as a share of its height from the bottom: at rest, and the band it is kept
    /// in while the view turns to it, so that it stays clear of what the crash screen draws over the picture.
    /// </summary>
    public float frameHeight = 0.5f, frameBottom = 0.125f, frameTop = 0.875f;

    /// <summary>
    /// Where the crash screen writes its title over the picture, in shares of its width and height from the bottom
    /// left (empty when it writes none): the operator keeps the wreck from standing behind it.
    /// </summary>
    public Vector2 titleMin, titleMax;

    private static bool watchingReplay => VelkinReplayManager.PlayingReplay();

    [NotCloned] private CameraOperator? cameraOperator;
    [NotCloned] private Vector3 lastGoodTarget;
    [NotCloned] private bool hasGoodTarget;

    /// <summary>
    /// Where the target is, or where it last was while its position is not a number (a body the solver lost for a
    /// frame): the camera never takes such a point, so its place, turn and field of view stay whole.
    /// </summary>
    private Vector3 aim
    {
        get
        {
            var p = target!.position;
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z))
            {
                lastGoodTarget = p;
                hasGoodTarget = true;
            }
            return lastGoodTarget;
        }
    }

    private static Driver? playerDriver => GameManager.instance is { } gm && gm && gm.playerVehicle is { } v && v ? v.myDriver : null;

    private Transform? rigTransform => CameraManager.instance is { } rig && rig ? rig.xForm : null;

    protected override void Awake()
    {
        instance = this;
        xForm = transform;
        myCamera = GetComponent<Camera>();
        target ??= CameraManager.DriverHead(playerDriver);
        ghostLookAtRate *= 2f;
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        if (watchingReplay)
        {
            minFov = minGhostFov;
            maxFov = maxGhostFov;
            minGroundHeight = minGhostGroundHeight;
            fovHeight = ghostFOVHeight;
        }
        NoteVehicleFall();
        if (target is null) return;
        targetVector = aim;
        if (!hasGoodTarget) return;
        UpdatePosition(true);
        Mend(targetVector, 0f);
        UpdateFov();
        UpdateLookAt();
    }

    protected override void LateUpdate()
    {
        if (target is null || !target) return;
        // Too far ahead to make out under the crash screen is too far ahead: the camera re-places itself ahead of
        // the flight sooner than its reach alone would have it.
        float max = MathF.Min(allowedDistance, FilmReach);
        var t = aim;
        if (!hasGoodTarget) return;
        bool blocked = Physics.Linecast(xForm!.position, t, lineOfSightmask, Solid) && Time.time - lastTransition > ReplaceInterval;
        var driver = playerDriver;
        bool driverCliffed = driver is not null && driver.cliffed;
        bool replaced = false;
        if (CrashCamZone.inCrashCamZone) xForm.position = CrashCamZone.crashCamPos;
        else if ((blocked || t.Z - xForm.position.Z > max) && !driverCliffed)
        {
            lastTransition = Time.time;
            UpdatePosition(blocked);
            replaced = true;
        }
        NoteVehicleFall();
        bool held = vehicleWentOver || driverCliffed;
        if (!held) UpdateTrackPos();
        if (!CrashCamZone.inCrashCamZone)
        {
            cameraMan.wreck.Clear();
            cameraMan.wreckMeshes.Clear();
            if (!held && driver is { ejected: true }) AddWreckParts(cameraMan.wreck, cameraMan.wreckMeshes);
            cameraMan.viewFov = myCamera is not null ? myCamera.fieldOfView : minFov;
            cameraMan.viewAspect = myCamera is not null ? myCamera.aspect : 16f / 9f;
            // The tracking step lifts the camera to its height over the ground; held at an edge, it does not.
            cameraMan.groundClearance = held ? 0f : minGroundHeight;
            Mend(t, Time.unscaledDeltaTime, held, replaced);
        }
        UpdateFov();
        UpdateLookAt();
    }

    /// <summary>
    /// A vehicle that goes over the edge with its driver aboard holds the camera at the edge to watch the fall; a
    /// wreck left far behind that later drops off the road says nothing about the driver's flight.
    /// </summary>
    private void NoteVehicleFall()
    {
        if (vehicleWentOver || myManager?.myVehicle is not { } v || !v || !v.cliffed) return;
        vehicleWentOver = v.myDriver is not { } driver || !driver || !driver.ejected;
    }

    /// <summary>
    /// Farther than this the driver stands less than about a tenth of the picture's height at the narrowest view, too
    /// small to make out under the crash screen: the camera re-places itself ahead of a driver flown this far ahead,
    /// and the operator cuts nearer to one this far off any other way (the driver's fall from a cliff holds this
    /// camera where it was). A re-placed camera stands within it.
    /// </summary>
    public const float FilmReach = 30f;

    /// <summary>A driver come to rest is filmed from nearer: the picture it ends on shows the driver, not the ground around.</summary>
    public const float RestReach = 12f;

    [NotCloned] private MeshRenderer[]? wreckParts;

    /// <summary>The boxes around the wreck's own meshes (not the driver's, nor its trails and smoke), and the meshes.</summary>
    private void AddWreckParts(List<Bounds> parts, List<MeshRenderer> drawn)
    {
        if (myManager?.myVehicle is not { } v || !v) return;
        var driver = v.myDriver is { } d && d ? d.transform : null;
        wreckParts ??= v.GetComponentsInChildren<MeshRenderer>(true).Where(r => driver is null || !r.transform.IsChildOf(driver)).ToArray();
        foreach (var part in wreckParts)
        {
            if (!part || !part.enabled || !part.gameObject.activeInHierarchy) continue;
            var b = part.bounds;
            if (b.size == Vector3.Zero) continue;
            parts.Add(b);
            drawn.Add(part);
        }
        CameraOperator.MergeTouching(parts);
    }

    /// <summary>The operator behind this camera (see <see cref="CameraOperator"/>), made with its masks.</summary>
    public CameraOperator cameraMan => cameraOperator ??= new CameraOperator(groundMask, lineOfSightmask, solidMask)
    {
        title = titleMax.X > titleMin.X && titleMax.Y > titleMin.Y ? (titleMin * 2f - Vector2.One, titleMax * 2f - Vector2.One) : null,
        headHeight = 2f * frameHeight - 1f,
    };

    // Out of the ground and any prop, and to a spot that sees the head once it has been hidden a moment; a cut
    // turns the view straight to the head, as a cut to another camera would.
    // While the camera's own rules hold it at a drop's edge, the operator follows the falling driver down from its
    // last cut instead, as the chase camera does after a fall.
    // Where the spot the rules track to lets the wreck fill the picture (a driver come to rest by the wreck), the
    // operator stands off where it cut to, at the same offset from the head, until the rules' spot is clear again.
    /// <param name="replaced">The rules re-placed the camera this frame: a spot just taken that does not see the head gets no grace, as a head hidden a moment in flight does.</param>
    private void Mend(Vector3 t, float dt, bool held = false, bool replaced = false)
    {
        var spot = xForm!.position;
        if (!held) fallOffset = null;
        else if (fallOffset is { } offset) spot = Vector3.Lerp(spot, t + offset, Mathf.Clamp01(CameraManager.FallFollowRate * Time.deltaTime));
        bool crowdedTrack = !held && cameraMan.Crowded(TrackPoint(t), t);
        if (!crowdedTrack) standOff = null;
        else if (standOff is { } off && cameraMan.Fit(t + off) && cameraMan.Sees(t + off, t)) spot = t + off;
        bool rested = playerDriver is { rested: true };
        float reach = rested ? RestReach : held ? CameraManager.FallReach : FilmReach;
        // A cut to a driver at rest looks for the nearest spot to the driver on the camera's side, not to the camera.
        var side = spot - t;
        side.Y = 0f;
        Vector3? near = rested ? t + (side.LengthSquared() > 1e-4f ? Vector3.Normalize(side) : -Vector3.UnitZ) * 8f : null;
        bool cut = cameraMan.Mend(ref spot, t, Vector3.UnitZ, dt, reach, near, flying: !rested && !replaced);
        xForm.position = spot;
        if (!cut) return;
        targetVector = t + targetOffset;
        if (held) fallOffset = spot - t;
        else if (crowdedTrack) standOff = spot - t;
    }

    [NotCloned] private Vector3? fallOffset, standOff;

    /// <summary>Stands the camera ahead of the target, beside the road, above the ground there.</summary>
    public void UpdatePosition(bool force)
    {
        if (target is null) return;
        bool watching = watchingReplay;
        var t = aim;
        float x = watching ? (t.X > 0f ? -ghostXOffset : ghostXOffset) : t.X;
        x = Mathf.Clamp(x, -courseWidth, courseWidth);
        float y = t.Y;
        float z = t.Z + (watching ? ghostZOffset : crashZOffset);
        bool clear = !Physics.Linecast(t, new Vector3(x, t.Y, t.Z + SightLineLength), lineOfSightmask, Solid);

        if (watching || force)
        {
            xForm!.position = clear ? new Vector3(x, y, z) : Fallback(t) ?? new Vector3(x, y, z);
            return;
        }
        var driver = playerDriver;
        if (clear || driver is { rested: true })
        {
            // Probed from a little above the driver's height, so a road climbing ahead is found from above.
            var probe = new Vector3(x, y + GroundProbeRise, z);
            if (Physics.Raycast(probe, -Vector3.UnitY, out var hit, GroundProbeLength + GroundProbeRise, groundMask, Solid))
                y = hit.point.Y + minGroundHeight + 3f;
            xForm!.position = new Vector3(x, y, z);
        }
        else if (Fallback(t) is { } fallback) xForm!.position = fallback;
    }

    /// <summary>
    /// Where the camera goes when its spot ahead is hidden: the rig, while it is near the driver; once the driver
    /// has flown on far past the rig (left at the crash), the tracking point behind the driver instead.
    /// </summary>
    private Vector3? Fallback(Vector3 t)
    {
        if (rigTransform is not { } rig) return null;
        return MathF.Abs(t.Z - rig.position.Z) <= allowedDistance ? rig.position : TrackPoint(t);
    }

    /// <summary>How far ahead the driver may get before the camera is placed anew.</summary>
    private float allowedDistance => watchingReplay ? maxGhostDistance : maxDistance;

    private Vector3 TrackPoint(Vector3 t) => new(t.X, t.Y + (watchingReplay ? ghostYOffset : yOffset), t.Z - minTrackDistance);

    /// <summary>Drifts towards a point behind and above the target, keeping clear of the ground.</summary>
    public void UpdateTrackPos()
    {
        if (target is null) return;
        bool watching = watchingReplay;
        float rate = watching ? ghostTrackRate : playerDriver is { starsCreated: true } ? restedTrackRate : trackRate;
        var t = aim;
        var trackPoint = TrackPoint(t);
        float step = Mathf.Clamp01(rate * Time.deltaTime);
        var pos = Vector3.Lerp(xForm!.position, trackPoint, step);
        xForm.position = pos;

        if (!Physics.Raycast(pos, -Vector3.UnitY, out var hit, GroundProbeLength, groundMask, Solid))
        {
            if (Fallback(t) is { } fallback) xForm.position = fallback;
            return;
        }
        if (hit.distance < minGroundHeight) pos.Y = hit.point.Y + minGroundHeight;
        bool vehicleCrashed = GameManager.instance is { } gm && gm && gm.playerVehicle is { crashed: true };
        if (hit.distance > maxGroundHeight && watching && !vehicleCrashed && !Physics.Linecast(pos, trackPoint, lineOfSightmask, Solid))
            pos.Y = Mathf.Lerp(pos.Y, hit.point.Y, descendRate * Time.smoothDeltaTime);
        xForm.position = pos;
    }

    public void UpdateFov()
    {
        if (target is null || myCamera is null) return;
        float fov = DynamicFOV.Unclamped(aim - xForm!.position, xForm.forward, fovHeight);
        if (float.IsNaN(fov)) return;
        myCamera.fieldOfView = CrashCamZone.inCrashCamZone ? Limit(fov, CrashCamZone.sMinFOV, CrashCamZone.sMaxFOV) : Limit(fov, minFov, maxFov);
    }

    private static float Limit(float fov, float min, float max) => fov > max ? max : fov < min ? min : fov;

    public void UpdateLookAt()
    {
        if (target is null) return;
        float rate = watchingReplay ? ghostLookAtRate : playerDriver is { starsCreated: true } ? restedLookAtRate : lookAtRate;
        float step = Mathf.Clamp01(rate * Time.deltaTime);
        targetVector = Vector3.Lerp(targetVector, aim + targetOffset + Headroom(), step);
        KeepInFrame();
        var look = targetVector - xForm!.position;
        if (look.LengthSquared() > 1e-8f) xForm.rotation = Quaternion.LookRotation(look);
    }

    /// <summary>How far off the middle of the picture the head may drift sideways while the view turns to it, as a share of half its width.</summary>
    public const float FrameMargin = 0.75f;

    /// <summary>
    /// How far above the head the view aims so that the head rests at <see cref="frameHeight"/> of the picture: the
    /// share of the picture's height below the middle, at the head's depth, along the camera's up.
    /// </summary>
    private Vector3 Headroom()
    {
        if (myCamera is null || MathF.Abs(frameHeight - 0.5f) < 1e-4f) return Vector3.Zero;
        float depth = Vector3.Dot(aim - xForm!.position, xForm.forward);
        if (depth <= 0f) return Vector3.Zero;
        float viewHeight = 2f * depth * MathF.Tan(myCamera.fieldOfView * 0.5f * MathF.PI / 180f);
        return xForm.up * ((0.5f - frameHeight) * viewHeight);
    }

    // The smoothed turn lags a head that moves fast across the view (or a slow-motion frame barely turns it): the
    // view is pulled round just enough to keep the head inside the picture's band, as a camera operator pans.
    private void KeepInFrame()
    {
        if (myCamera is null) return;
        var pos = xForm!.position;
        var toHead = aim - pos;
        var look = targetVector - pos;
        if (toHead.LengthSquared() < 1e-6f || look.LengthSquared() < 1e-8f) return;
        var turn = Quaternion.LookRotation(look);
        var forward = turn * Vector3.UnitZ;
        float depth = Vector3.Dot(toHead, forward);
        // Behind the lens: turn straight to it.
        if (depth <= 1e-3f)
        {
            targetVector = aim + Headroom();
            return;
        }
        var up = turn * Vector3.UnitY;
        var right = turn * Vector3.UnitX;
        float tanY = MathF.Tan(myCamera.fieldOfView * 0.5f * MathF.PI / 180f), tanX = tanY * myCamera.aspect;
        // Where the head lies in the picture, from -1 to 1 across and up, and where it may.
        float x = Vector3.Dot(toHead, right) / (depth * tanX), y = Vector3.Dot(toHead, up) / (depth * tanY);
        float keptX = Mathf.Clamp(x, -FrameMargin, FrameMargin), keptY = Mathf.Clamp(y, 2f * frameBottom - 1f, 2f * frameTop - 1f);
        if (keptX == x && keptY == y) return;
        // Aiming the look point by a share of the view at the head's depth moves the head the other way by as much.
        var point = pos + forward * depth;
        point += right * ((x - keptX) * depth * tanX) + up * ((y - keptY) * depth * tanY);
        targetVector = pos + Vector3.Normalize(point - pos) * look.Length();
    }

    static CrashCam() => ProcessState.Register(typeof(CrashCam), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
