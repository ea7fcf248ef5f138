using System.Collections;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Online.android.app;
using Velkin.Game.Online.android.widget;
using Velkin.Game.UI;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Screens;

namespace Velkin.Game.Screens.Photo;

/// <summary>
/// Photo mode: the photo camera renders into the preview rectangle; the camera button captures it with the
/// capture canvas into a 1024×1024 picture written as JPEG to the cache folder, then share or discard it.
/// The target has no multisampling, so the capture renders at twice the size and is filtered down for smooth
/// edges. Leaving deletes the picture and drops the render target.
/// </summary>
public class ScreenshotScreen : Behaviour
{
    public const string FileName = "/ZindyVelkin.jpg";
    public const int PictureSize = 1024;
    public const int JpegQuality = 90;

    /// <summary>Each picture pixel is the mean of this many pixels across and down of the capture.</summary>
    public const int Supersample = 2;
    public const int CaptureSize = PictureSize * Supersample;
    public const string RectPath = "Rect";
    public const string ResumePath = "Resume";
    public const string LandscapePath = "LandscapeButtons";
    public const string PortraitPath = "PortraitButtons";
    public const string CameraButton = "Camera", ShareButton = "Share", AdvanceButton = "Advance", DiscardButton = "Discard";
    public const string SavedKey = "screenshot.saved";

    public static ScreenshotScreen? instance;

    /// <summary>A picture has been taken and is on show; camera input stops.</summary>
    public static bool shareState;

    /// <summary>A capture is running.</summary>
    public static bool takingShot;

    public RectTransform? previewRect;
    public Canvas? myCanvas;
    public Button? resumeButton;
    public GameObject? landscapeRoot, portraitRoot;
    public Button? cameraButton_LS, shareButton_LS, advanceButton_LS, discardButton_LS;
    public Button? cameraButton_PT, shareButton_PT, advanceButton_PT, discardButton_PT;

    public GameObject? renderCameraRoot;
    public GameObject? renderCameraCanvas;
    public GameObject? flash;
    public RawImage? capturedImagePreview;
    public Camera? mainCamera;
    public Camera? UICamera;
    public AudioSource? sound;
    public float followRate = 1f;

    public Transform? driverHead;
    public Transform? cameraRootXForm;
    public Rect pixelRect;
    public RenderTexture? renderTarget;

    private string? externalCacheDir;
    private Coroutine? capture;

    protected override void Awake()
    {
        instance = this;
        var t = transform;
        previewRect = ScreenChild.Get<RectTransform>(t, RectPath);
        myCanvas = GetComponentInParent<Canvas>();
        resumeButton = ScreenChild.Button(t, ResumePath, Resume);
        landscapeRoot = ScreenChild.Object(t, LandscapePath);
        portraitRoot = ScreenChild.Object(t, PortraitPath);
        (cameraButton_LS, shareButton_LS, advanceButton_LS, discardButton_LS) = BindSet(LandscapePath);
        (cameraButton_PT, shareButton_PT, advanceButton_PT, discardButton_PT) = BindSet(PortraitPath);
        cameraRootXForm = renderCameraRoot?.transform;
    }

    private (Button?, Button?, Button?, Button?) BindSet(string root) => (
        ScreenChild.Button(transform, root + "/" + CameraButton, TakeShot),
        ScreenChild.Button(transform, root + "/" + ShareButton, OnShareClicked),
        ScreenChild.Get<Button>(transform, root + "/" + AdvanceButton),
        ScreenChild.Button(transform, root + "/" + DiscardButton, Discard));

    private IEnumerable<Button?> allButtons =>
    [
        resumeButton, cameraButton_LS, shareButton_LS, advanceButton_LS, discardButton_LS,
        cameraButton_PT, shareButton_PT, advanceButton_PT, discardButton_PT,
    ];

    protected override void OnEnable()
    {
        renderTarget = new RenderTexture(CaptureSize, CaptureSize, 24) { antiAliasing = 4 };
        GameManager.onOrientationChanged += UpdateCameraRect;
        if (AudioManager.instance is { } audio && audio) audio.StopMusic();
        ShowButton(shareButton_LS, false);
        ShowButton(shareButton_PT, false);
        driverHead = GameManager.instance?.playerVehicle?.myDriver?.driversHead?.transform;
        cameraRootXForm ??= renderCameraRoot?.transform;
        if (renderCameraRoot is not null && renderCameraRoot)
        {
            if (driverHead is not null && driverHead && cameraRootXForm is not null) cameraRootXForm.position = driverHead.position;
            renderCameraRoot.SetActive(true);
            StartOutsideTheVehicle();
        }
        ScreenChild.SetActive(renderCameraCanvas, false);
        UpdateCameraRect();
        Gamepad.SetFirstButtonForNavigation(resumeButton);
    }

    /// <summary>Turns about the upright tried in order from the chase camera's side, degrees: the nearest that shows the head wins.</summary>
    private static readonly float[] StartSwings = [0f, 20f, -20f, 40f, -40f, 60f, -60f, 90f, -90f, 120f, -120f, 150f, -150f, 180f];

    /// <summary>
    /// Whatever camera the run showed (the cockpit's sits inside the vehicle), the orbit starts from the chase
    /// camera's side of the head and out past every panel of the vehicle on that line. A tall vehicle's body can
    /// stand on that line (the chase camera rides high behind a bus, the head lies low before it): the orbit then
    /// swings round, nearest turn first, to where no panel and nothing solid stands between the camera and the head.
    /// </summary>
    private void StartOutsideTheVehicle()
    {
        if (renderCameraRoot?.GetComponent<ScreenShotCameraController>() is not { } rig || cameraRootXForm is null) return;
        if (CameraManager.instance is not { } cameras || !cameras || cameras.xForm is not { } chase) return;
        var pivot = cameraRootXForm.position;
        var back = chase.position - pivot;
        if (back.LengthSquared() < 1e-6f) return;
        back = Vector3.Normalize(back);
        var panels = Panels();
        var (dir, clear) = (back, 0f);
        foreach (float swing in StartSwings)
        {
            var d = Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.UnitY, swing * MathF.PI / 180f));
            var (c, hidden) = Clearance(panels, pivot, d, rig);
            // The chase camera's own side stands when no turn shows the head.
            if (swing == 0f) clear = c;
            if (hidden) continue;
            (dir, clear) = (d, c);
            break;
        }
        rig.StartFrom(pivot + dir * Math.Max(rig.cameraZOffset, clear), clear);
    }

    /// <summary>The player vehicle's shown meshes, without the driver's: the driver is what the picture is of.</summary>
    private static List<(Transform at, Bounds box)> Panels()
    {
        var panels = new List<(Transform, Bounds)>();
        if (GameManager.instance?.playerVehicle is not { } vehicle || !vehicle) return panels;
        var driver = vehicle.myDriver is { } d && d ? d.transform : null;
        foreach (var r in vehicle.meshes)
        {
            if (!r || !r.enabled || !r.gameObject.activeInHierarchy || r.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) continue;
            if (driver is not null && r.transform.IsChildOf(driver)) continue;
            panels.Add((r.transform, mesh.bounds));
        }
        return panels;
    }

    /// <summary>
    /// Along <paramref name="dir"/> from the head: how far out the camera must stand to be past every panel that holds the
    /// head or that the line crosses, and whether a panel the head is outside of, or a solid the rig collides with
    /// within half its orbit, stands in the way.
    /// </summary>
    private static (float clear, bool hidden) Clearance(List<(Transform at, Bounds box)> panels, Vector3 pivot, Vector3 dir, ScreenShotCameraController rig)
    {
        float clear = 0f, nearest = float.PositiveInfinity;
        foreach (var (at, box) in panels)
        {
            var (enter, exit) = PhotoRigMath.RayThrough(pivot, dir, at.worldToLocalMatrix, box);
            if (exit is null) continue;
            clear = Math.Max(clear, exit.Value + rig.cameraZCollisionBuffer);
            if (enter is { } e) nearest = Math.Min(nearest, e);
        }
        float orbit = Math.Max(rig.cameraZOffset, clear);
        bool hidden = nearest < orbit
            || Physics.Raycast(pivot, dir, out _, orbit / 2f, rig.collisionMask, QueryTriggerInteraction.Ignore);
        return (clear, hidden);
    }

    protected override void OnDisable()
    {
        GameManager.onOrientationChanged -= UpdateCameraRect;
        // A capture cut short by leaving must not block every later one.
        if (capture is not null) StopCoroutine(capture);
        capture = null;
        if (takingShot) EndCapture(null);
        // A fall from a cliff ends the run as a crash does: its music stays off.
        bool crashed = GameManager.instance?.playerVehicle is { } vehicle && vehicle && (vehicle.crashed || vehicle.cliffed);
        if (!crashed && AudioManager.instance is { } audio && audio) audio.StartMusic(0f);
        if (renderCameraRoot is not null && renderCameraRoot)
        {
            Discard();
            renderCameraRoot.SetActive(false);
        }
        ClearPreview();
        string path = GetFilePath();
        if (File.Exists(path)) File.Delete(path);
        if (renderTarget is not null)
        {
            renderTarget.Release();
            DestroyImmediate(renderTarget);
            renderTarget = null;
        }
        HeapCollection.Run();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        if (!HUDManager.switchedThisFrame && (Gamepad.GetButtonDown(Gamepad.Button.BACK) || Gamepad.GetButtonDown(Gamepad.Button.SCREENSHOT)))
        {
            Resume();
            return;
        }
        CrashScreen.UpdateTimeControls();
    }

    protected override void LateUpdate()
    {
        // The preview is laid out by the canvas pass after the screen shows, and again when the window changes size.
        if (!takingShot && GetPreviewRect() != pixelRect) UpdateCameraRect();
        if (shareState || driverHead is null || !driverHead || cameraRootXForm is null) return;
        float t = Math.Min(1f, Time.unscaledDeltaTime * followRate);
        cameraRootXForm.position = Vector3.Lerp(cameraRootXForm.position, driverHead.position, t);
    }

    public void TakeShot()
    {
        if (takingShot || renderTarget is null || mainCamera is null) return;
        capture = StartCoroutine(Capture());
    }

    /// <summary>Renders the photo camera, then the capture canvas over it, into the target over two frames; reads it back and writes the file.</summary>
    private IEnumerator Capture()
    {
        takingShot = true;
        var previous = RenderTexture.active;
        var target = renderTarget!;
        var photo = mainCamera!;
        RenderTexture.active = target;
        photo.enabled = true;
        photo.targetTexture = target;
        photo.rect = new Rect(0f, 0f, 1f, 1f);
        ScreenChild.SetActive(renderCameraCanvas, true);
        if (UICamera is not null)
        {
            ScreenChild.SetActive(UICamera.gameObject, true);
            UICamera.targetTexture = target;
        }
        Canvas.ForceUpdateCanvases();
        photo.Render();
        yield return null;

        UICamera?.Render();
        photo.targetTexture = null;
        if (UICamera is not null)
        {
            UICamera.targetTexture = null;
            ScreenChild.SetActive(UICamera.gameObject, false);
        }
        ScreenChild.SetActive(renderCameraCanvas, false);
        RenderTexture.active = target;
        var picture = new Texture2D(CaptureSize, CaptureSize, TextureFormat.RGB24, false) { name = "Photo" };
        picture.ReadPixels(new Rect(0f, 0f, CaptureSize, CaptureSize), 0, 0, false);
        // The big target's memory is given back now; the next capture allocates it again.
        target.Release();
        picture.Downsample(Supersample);
        picture.Apply();
        ClearPreview();
        if (capturedImagePreview is not null) capturedImagePreview.texture = picture;

        try
        {
            Directory.CreateDirectory(GetFileDir());
            File.WriteAllBytes(GetFilePath(), picture.EncodeToJPG(JpegQuality));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Analytics.LogException(e, false);
            Toast.showText("Error: " + e.Message, Toast.LENGTH_LONG);
        }
        capture = null;
        EndCapture(previous);
        if (sound is not null && sound) sound.Play();
        ScreenChild.SetActive(flash, true);
        SetButtonsReadyToShare(true);
    }

    private void EndCapture(RenderTexture? previous)
    {
        RenderTexture.active = previous;
        takingShot = false;
        if (mainCamera is not null && mainCamera)
        {
            mainCamera.targetTexture = null;
            mainCamera.enabled = false;
        }
        if (UICamera is not null && UICamera) UICamera.targetTexture = null;
    }

    private void ClearPreview()
    {
        if (capturedImagePreview is null || !capturedImagePreview) return;
        if (capturedImagePreview.texture is Texture2D old && old) Destroy(old);
        capturedImagePreview.texture = null;
    }

    /// <summary>On the desktop the picture goes nowhere: a toast says where it was saved.</summary>
    public void OnShareClicked()
    {
        string path = GetFilePath();
        Toast.showText(string.Format(Translation.Get(SavedKey), path), Toast.LENGTH_LONG);
    }

    public void Discard()
    {
        SetButtonsReadyToShare(false);
        ScreenChild.SetActive(flash, false);
        shareState = false;
        if (mainCamera is not null && mainCamera) mainCamera.enabled = true;
        UpdateCameraRect();
    }

    public void Resume()
    {
        GameManager.instance?.ScreenshotMode();
        ScreenChild.Sound(AudioManager.SoundType.UI_Button_Back);
    }

    public void SetButtonsReadyToShare(bool state)
    {
        shareState = state;
        var focused = Gamepad.GetCurrentlySelected();
        foreach (var (camera, share, advance, discard) in new[] { (cameraButton_LS, shareButton_LS, advanceButton_LS, discardButton_LS), (cameraButton_PT, shareButton_PT, advanceButton_PT, discardButton_PT) })
        {
            ShowButton(share, state);
            ShowButton(discard, state);
            ShowButton(camera, !state);
            ShowButton(advance, !state);
        }
        // The keys' focus on a button just hidden moves to the one that takes its place: the picture's share button
        // after the shutter, the shutter after a discard; left to itself it would fall back to BACK.
        if (focused is null || !focused.activeInHierarchy)
        {
            bool landscape = landscapeRoot is not null && landscapeRoot.activeInHierarchy;
            Gamepad.SetCurrentlySelected(state ? landscape ? shareButton_LS : shareButton_PT : landscape ? cameraButton_LS : cameraButton_PT);
        }
    }

    private static void ShowButton(Button? button, bool show) => ScreenChild.SetActive(button?.gameObject, show);

    public void UpdateCameraRect()
    {
        if (takingShot) return;
        pixelRect = GetPreviewRect();
        if (mainCamera is not null && mainCamera)
        {
            mainCamera.targetTexture = null;
            mainCamera.pixelRect = pixelRect;
        }
        if (renderCameraRoot?.GetComponent<ScreenShotCameraController>() is { } rig) rig.previewRect = pixelRect;
    }

    public bool InputInsidePreviewRect(Vector2 point) => GetPreviewRect().Contains(point);

    /// <summary>The preview rectangle on the screen, in pixels from the bottom left as cameras and touches count them.</summary>
    public Rect GetPreviewRect()
    {
        if (previewRect is null || !previewRect) return new Rect(0f, 0f, Screen.width, Screen.height);
        var corners = new Vector3[4];
        previewRect.GetWorldCorners(corners);
        var cam = myCanvas is { } c && c && c.renderMode != RenderMode.ScreenSpaceOverlay ? c.worldCamera : null;
        Vector2 min = RectTransformUtility.WorldToScreenPoint(cam, corners[0]), max = RectTransformUtility.WorldToScreenPoint(cam, corners[2]);
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    public string GetFilePath() => GetFileDir() + FileName;

    public string GetFileDir() => externalCacheDir ??= Activity.current.getExternalCacheDir();

    public void EnableInteraction(bool enable)
    {
        foreach (var b in allButtons) ScreenChild.SetInteractable(b, enable);
    }

    public void ResetCamera()
    {
        if (renderCameraRoot?.GetComponent<ScreenShotCameraController>() is { } rig) rig.ResetCamera();
    }

    static ScreenshotScreen() => ProcessState.Register(typeof(ScreenshotScreen), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
        shareState = false;
        takingShot = false;
    }
}
