using Velkin.Game.Base;
using Velkin.Game.UI;

namespace Velkin.Game.Screens.Photo;

/// <summary>
/// The photo camera rig: an orbit around the driver's head ("Pivot" turned by pitch, yaw and roll, its
/// "Camera" behind it). Dragging turns it; a two-finger pinch zooms, rolls and pans; the controller's right
/// stick turns it; on the desktop the mouse drags and the wheel zooms. The camera is pulled in before an
/// obstacle behind it. Input stops while a taken picture is on show.
/// </summary>
public class ScreenShotCameraController : Behaviour
{
    public const string PivotName = "Pivot";
    public const string CameraName = "Camera";

    /// <summary>How much one wheel notch narrows or widens the view.</summary>
    public const float WheelZoomStep = 0.1f;

    /// <summary>The photo camera's transform: camera-facing quads and the environment follow it.</summary>
    public static Transform? camXForm;

    public float minFOV = 25f, maxFOV = 90f;
    public float rotationSpeed = 1f;
    public float cameraZOffset = 8f;
    public float cameraZCollisionBuffer = 1f;
    public float cameraYCollisionBuffer = 0.25f;
    public GameObject?[] disableOnStartObjects = [];
    public LayerMask collisionMask;
    public const float rotGestureWidth = PhotoRigMath.RotGestureWidth;

    public Transform? xForm;
    public Camera? cam;
    public float defaultFov = 60f;
    public float pitch, yaw, roll;
    public Vector3 currentOffset;

    public bool pinchGesture;
    public Vector2 startPinchVector;
    public float startPinchVectorMag;
    public Vector2 lastPinchCenter;
    public float startRoll;
    public float startFOV;
    public Vector3 camPanEuler;

    public bool dragGesture;
    public Vector2 lastDragVector;
    public Vector2 lastMPos;
    /// <summary>This session's least orbit distance: far enough to stand clear of the vehicle it started around (0: none).</summary>
    public float reach;
    private bool mouseDrag;

    /// <summary>The screen rectangle the photo camera renders into, in pixels from the bottom left; set by the photo screen.</summary>
    public Rect previewRect;

    private Vector2 previewSize => previewRect.size;

    protected override void Awake()
    {
        currentOffset = new Vector3(0f, cameraYCollisionBuffer, -cameraZOffset);
        xForm = transform.Find(PivotName);
        cam = xForm?.Find(CameraName)?.GetComponent<Camera>();
        if (previewRect.width <= 0f) previewRect = new Rect(0f, 0f, Screen.width, Screen.height);
        if (cam is null) return;
        defaultFov = cam.fieldOfView;
        camXForm = cam.transform;
        camXForm.localPosition = currentOffset;
    }

    protected override void Start()
    {
        foreach (var go in disableOnStartObjects)
            if (go is not null && go) go.SetActive(false);
        gameObject.SetActive(false);
    }

    protected override void OnEnable() => ResetCamera();

    protected override void OnDestroy()
    {
        if (cam is not null && ReferenceEquals(camXForm, cam.transform)) camXForm = null;
    }

    public void ResetCamera()
    {
        pinchGesture = dragGesture = false;
        pitch = yaw = roll = 0f;
        reach = 0f;
        camPanEuler = Vector3.Zero;
        if (xForm is not null) xForm.localRotation = Quaternion.Identity;
        if (cam is not null)
        {
            cam.transform.localRotation = Quaternion.Identity;
            cam.fieldOfView = defaultFov;
        }
    }

    protected override void Update()
    {
        if (ScreenshotScreen.shareState) return;
        var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        var stick = Gamepad.UsingGamepad()
            ? PhotoRigMath.StickMove(new Vector2(Gamepad.GetAxis(Gamepad.Axis.R_JOYSTICK_X), Gamepad.GetAxis(Gamepad.Axis.R_JOYSTICK_Y)), previewSize)
            : null;
        if (stick is { } move)
        {
            Rotate(move);
        }
        // On the desktop the keyboard counts as a controller once used; the mouse must still frame the picture then.
        else if (!Application.isMobilePlatform)
        {
            MouseInput(mouse);
        }
        else if (!Gamepad.UsingGamepad())
        {
            int count = Input.touchCount;
            if (Pinch(count, count > 0 ? Input.GetTouch(0) : default, count > 1 ? Input.GetTouch(1) : default)) return;
            Drag(count, count > 0 ? Input.GetTouch(0) : default);
        }
        lastMPos = mouse;
        KeepClearBehind();
    }

    /// <summary>Desktop: a held button drags the view from where the mouse was; the wheel zooms.</summary>
    private void MouseInput(Vector2 mouse)
    {
        bool held = Input.GetMouseButton(0) || Input.GetMouseButton(1);
        // A press beside the picture (on a button) must not turn the view while the pointer moves.
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) mouseDrag = previewRect.Contains(mouse);
        if (!held) mouseDrag = false;
        if (mouseDrag && PhotoRigMath.MouseMove(lastMPos, mouse, held, previewSize) is { } move) Rotate(move);
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f && cam is not null && previewRect.Contains(mouse))
            cam.fieldOfView = Math.Clamp(cam.fieldOfView * (1f - WheelZoomStep * wheel), minFOV, maxFOV);
    }

    /// <summary>
    /// Turns the orbit so the camera stands towards <paramref name="eye"/> (the chase camera's place) and at least
    /// <paramref name="clear"/> metres out, so a photo opened from a seat inside the vehicle starts outside it.
    /// </summary>
    public void StartFrom(Vector3 eye, float clear)
    {
        if (xForm is null) return;
        var back = eye - xForm.position;
        if (back.LengthSquared() < 1e-6f) return;
        xForm.rotation = Quaternion.LookRotation(Vector3.Normalize(-back));
        var e = xForm.localEulerAngles;
        pitch = Math.Clamp(PhotoRigMath.WrapRoll(e.X), -90f, 90f);
        yaw = PhotoRigMath.WrapYaw(e.Y);
        roll = 0f;
        ApplyPivot();
        reach = clear;
        KeepClearBehind();
    }

    /// <summary>Turns the pivot by a movement given as a share of the preview's size.</summary>
    public void Rotate(Vector2 move)
    {
        (pitch, yaw) = PhotoRigMath.Rotate(pitch, yaw, roll, move, rotationSpeed);
        ApplyPivot();
    }

    private void ApplyPivot()
    {
        if (xForm is not null) xForm.localRotation = Quaternion.Euler(pitch, yaw, roll);
    }

    /// <summary>One frame of the two-finger gesture; true while a pinch runs (the drag and the collision test then wait).</summary>
    public bool Pinch(int touchCount, Touch touch0, Touch touch1)
    {
        if (touchCount < 2)
        {
            pinchGesture = false;
            return false;
        }
        Vector2 p0 = touch0.position, p1 = touch1.position;
        if (!pinchGesture)
        {
            if (!PhotoRigMath.PinchMayStart(p0, p1, previewRect)) return false;
            pinchGesture = true;
            startPinchVector = p1 - p0;
            startPinchVectorMag = startPinchVector.Length();
            lastPinchCenter = p0 + startPinchVector / 2f;
            startRoll = roll;
            startFOV = cam?.fieldOfView ?? defaultFov;
            dragGesture = false;
            return true;
        }
        var v = p1 - p0;
        roll = PhotoRigMath.PinchRoll(startRoll, startPinchVector, v);
        ApplyPivot();
        float fov = PhotoRigMath.PinchFov(startFOV, startPinchVectorMag, v.Length(), minFOV, maxFOV);
        if (cam is not null) cam.fieldOfView = fov;
        var centre = p0 + v / 2f;
        camPanEuler = PhotoRigMath.Pan(camPanEuler, fov, centre, lastPinchCenter, previewSize);
        if (cam is not null) cam.transform.localEulerAngles = camPanEuler;
        lastPinchCenter = centre;
        if (Ends(touch0) || Ends(touch1)) pinchGesture = false;
        dragGesture = false;
        return true;
    }

    /// <summary>One frame of the one-finger drag; a touch that lifts still turns the view by its last movement.</summary>
    public void Drag(int touchCount, Touch touch0)
    {
        if (touchCount < 1)
        {
            dragGesture = false;
            return;
        }
        if (!dragGesture)
        {
            if (Ends(touch0) || !previewRect.Contains(touch0.position)) return;
            dragGesture = true;
            lastDragVector = touch0.position;
            return;
        }
        var move = PhotoRigMath.Share(touch0.position - lastDragVector, previewSize);
        lastDragVector = touch0.position;
        Rotate(move);
        if (Ends(touch0)) dragGesture = false;
    }

    private static bool Ends(Touch t) => t.phase is TouchPhase.Ended or TouchPhase.Canceled;

    /// <summary>Pulls the camera in front of anything behind the pivot.</summary>
    public void KeepClearBehind()
    {
        if (xForm is null || cam is null) return;
        currentOffset.Y = cameraYCollisionBuffer;
        float orbit = Math.Max(cameraZOffset, reach);
        float? hit = Physics.Raycast(xForm.position, -xForm.forward, out var info, orbit, collisionMask, QueryTriggerInteraction.Ignore) ? info.distance : null;
        currentOffset.Z = -PhotoRigMath.CameraDistance(hit, orbit, cameraZCollisionBuffer);
        cam.transform.localPosition = currentOffset;
    }

    static ScreenShotCameraController() => ProcessState.Register(typeof(ScreenShotCameraController), ResetStatics);

    private static void ResetStatics()
    {
        camXForm = null;
    }
}
