using Velkin.Game.App;
using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content;
using Velkin.Game.Content.Audio;
using Velkin.Game.Content.Kit;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Screens.Photo;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// Photo mode's parts: the screen (a square preview clear of its buttons, the landscape set beside it and
/// the portrait set under it), the orbit rig with its photo camera, the capture canvas drawn into every picture
/// through its own camera, the flash with the picture just taken, and the shutter sound.
/// </summary>
internal static class PhotoModeBuilder
{
    public const string RigName = "PhotoCameraRig";
    public const string CaptureCanvasName = "PhotoCaptureCanvas";
    public const string CaptureCameraName = "PhotoCaptureCamera";
    public const string FlashName = "Flash";
    public const string PreviewName = "Picture";
    public const string WhiteName = "White";
    public const string Wordmark = "VELKIN";
    public const string ToastName = "Toast";

    private const float Margin = 24f;

    /// <summary>The width of the resume button and of the sets' buttons; the shutter is a round button.</summary>
    private const float ButtonWidth = 190f;
    private const float ShutterSize = 150f;
    private static readonly Vector2 ResumeSize = new(ButtonWidth, 72f);

    /// <summary>How far the middle of a button set stands from its edge of the screen.</summary>
    private const float SetLine = Margin + ButtonWidth / 2f;

    // What the preview keeps clear of: the resume button and the button set, with a margin on both sides.
    private const float ColumnBand = SetLine + ButtonWidth / 2f + Margin;
    private const float RowBand = SetLine + ShutterSize / 2f + Margin;
    private static readonly float ResumeBand = Margin + ResumeSize.Y + Margin;

    public static UiNode Tree()
    {
        var screen = ScreenKit.Screen(HUDManager.screenNames[(int)HUDManager.Screen.Screenshot]);
        screen.children.Add(new UiNode(ScreenshotScreen.RectPath) { anchor = UiAnchor.stretch, setup = FitPreview });
        screen.children.Add(TwistGuide());
        screen.children.Add(Flash());
        screen.children.Add(ScreenKit.Button(ScreenshotScreen.ResumePath, "screenshot.resume", ScreenKit.Pill, UiAnchor.topLeft, new Vector2(Margin, -Margin), ResumeSize, 28));
        screen.children.Add(ButtonSet(ScreenshotScreen.LandscapePath, landscape: true));
        screen.children.Add(ButtonSet(ScreenshotScreen.PortraitPath, landscape: false));
        return screen;
    }

    /// <summary>
    /// The preview (and the picture shown over it) as the largest square clear of the buttons: between the
    /// resume button and the button column in landscape, between the resume button and the button row in portrait.
    /// </summary>
    private static void FitPreview(GameObject go)
    {
        var fit = go.AddComponent<PhotoPreviewFitter>();
        fit.landscapeLeft = ColumnBand;
        fit.landscapeRight = ColumnBand;
        fit.portraitTop = ResumeBand;
        fit.portraitBottom = RowBand;
    }

    public const string TwistGuideName = "TwistGuide";
    public const string TwistLineName = "Line";

    /// <summary>A faint line through the middle of the preview that follows the line between two fingers, as they twist the camera's roll.</summary>
    private static UiNode TwistGuide()
    {
        var guide = new UiNode(TwistGuideName)
        {
            anchor = UiAnchor.center, size = new Vector2(2f, 2f),
            setup = static go =>
            {
                go.AddComponent<TwistRotate>().rotationScale = 180f / MathF.PI;
                go.AddComponent<TwistGuideLine>();
            },
        };
        guide.children.Add(new UiNode(TwistLineName)
        {
            anchor = UiAnchor.center, size = new Vector2(420f, 3f), color = new Color(1f, 1f, 1f, 0.45f), active = false,
            setup = static go =>
            {
                go.GetComponent<Image>()!.raycastTarget = false;
                go.transform.parent!.GetComponent<TwistGuideLine>()!.line = go;
            },
        });
        return guide;
    }

    /// <summary>The picture just taken over the preview, under a white flash that fades.</summary>
    private static UiNode Flash()
    {
        var flash = new UiNode(FlashName) { anchor = UiAnchor.stretch, active = false };
        var picture = new UiNode(PreviewName)
        {
            anchor = UiAnchor.stretch,
            setup = static go =>
            {
                go.AddComponent<RawImage>().raycastTarget = false;
                FitPreview(go);
            },
        };
        picture.children.Add(new UiNode(WhiteName) { anchor = UiAnchor.stretch, color = Color.white, setup = static go => go.GetComponent<Image>()!.raycastTarget = false });
        flash.children.Add(picture);
        return flash;
    }

    /// <summary>Camera, share, advance and discard: a column at the right in landscape, a row at the bottom in portrait.</summary>
    private static UiNode ButtonSet(string name, bool landscape)
    {
        var set = new UiNode(name) { anchor = UiAnchor.stretch };
        var anchor = landscape ? UiAnchor.Right : UiAnchor.Bottom;
        // The anchor pivots on the screen's edge: each button stands centred on the set's line, whatever its size.
        Vector2 At(Vector2 size, float along) => landscape ? new Vector2(-(SetLine - size.X / 2f), along) : new Vector2(along, SetLine - size.Y / 2f);
        Vector2 pill = new(ButtonWidth, 64f), wide = new(ButtonWidth, 80f);
        set.children.Add(ScreenKit.IconButton(ScreenshotScreen.CameraButton, DistanceFieldShape.Camera, UiPalette.Accept, anchor, At(new Vector2(ShutterSize), 0f), ShutterSize));
        set.children.Add(ScreenKit.Button(ScreenshotScreen.AdvanceButton, "screenshot.advance", ScreenKit.Pill, anchor, At(pill, landscape ? -150f : -260f), pill, 24));
        set.children.Add(ScreenKit.Button(ScreenshotScreen.ShareButton, "screenshot.share", UiPalette.Accept, anchor, At(wide, landscape ? 60f : -120f), wide, 30));
        set.children.Add(ScreenKit.Button(ScreenshotScreen.DiscardButton, "screenshot.discard", UiPalette.Button, anchor, At(wide, landscape ? -60f : 120f), wide, 30));
        return set;
    }

    /// <summary>After the tree is built: the rig, the capture canvas and camera, the flash and the sound, and the moves between the controls.</summary>
    public static void Finish(GameObject screen)
    {
        var t = screen.transform;
        var photo = screen.GetComponent<ScreenshotScreen>()!;
        var rig = Rig();
        var (canvas, captureCamera) = CaptureCanvas();
        EnvSystemCameraController.photoCamera = static () => ScreenShotCameraController.camXForm;
        photo.renderCameraRoot = rig.gameObject;
        photo.cameraRootXForm = rig.transform;
        photo.mainCamera = rig.cam;
        photo.renderCameraCanvas = canvas;
        photo.UICamera = captureCamera;
        var flash = t.Find(FlashName)!;
        photo.flash = flash.gameObject;
        photo.capturedImagePreview = flash.Find(PreviewName)!.GetComponent<RawImage>();
        flash.gameObject.AddComponent<PhotoFlash>().white = flash.Find(PreviewName + "/" + WhiteName)!.GetComponent<Image>();
        var source = screen.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = SoundBank.Shutter();
        photo.sound = source;

        var orientation = screen.AddComponent<EnableObjectOnOrientation>();
        orientation.landscapeObjects = [t.Find(ScreenshotScreen.LandscapePath)!.gameObject];
        orientation.portraitObjects = [t.Find(ScreenshotScreen.PortraitPath)!.gameObject];

        var resume = ScreenNavigation.Button(t, ScreenshotScreen.ResumePath);
        foreach (string set in new[] { ScreenshotScreen.LandscapePath, ScreenshotScreen.PortraitPath })
        {
            var (camera, advance, share, discard) = (ScreenNavigation.Button(t, set + "/" + ScreenshotScreen.CameraButton), ScreenNavigation.Button(t, set + "/" + ScreenshotScreen.AdvanceButton),
                ScreenNavigation.Button(t, set + "/" + ScreenshotScreen.ShareButton), ScreenNavigation.Button(t, set + "/" + ScreenshotScreen.DiscardButton));
            // Share and discard wait for a picture.
            share!.gameObject.SetActive(false);
            discard!.gameObject.SetActive(false);
            // Holding "advance" lets frozen time creep on, as the slow control does in photo mode.
            advance!.gameObject.AddComponent<TimeControlButton>().direction = TimeControlButton.Direction.Slow;
            ScreenNavigation.Link(camera, resume, null, resume, advance);
            ScreenNavigation.Link(advance, resume, null, camera, resume);
            ScreenNavigation.Link(share, resume, null, resume, discard);
            ScreenNavigation.Link(discard, resume, null, share, resume);
        }
        ScreenNavigation.Link(resume, null, ScreenNavigation.Button(t, ScreenshotScreen.LandscapePath + "/" + ScreenshotScreen.CameraButton), null, null);
    }

    /// <summary>
    /// The toast over everything, where sharing says where the picture was saved: a canvas of its own, built once
    /// and kept across scene loads, so a toast still reads on the scene that follows.
    /// </summary>
    public static void ToastCanvas()
    {
        if (EngineObject.FindObjectOfType<ToastOverlay>(true) is not null) return;
        var canvas = SceneParts.OverlayCanvas(null, ToastCanvasName, ToastSortingOrder);
        canvas.gameObject.AddComponent<DontUnload>();
        Toast(canvas.transform);
    }

    public const string ToastCanvasName = "ToastCanvas";
    public const int ToastSortingOrder = 120;

    private static void Toast(Transform canvas)
    {
        var toast = new UiNode(ToastName)
        {
            anchor = UiAnchor.stretch,
            children =
            {
                // Low in the window, under the menus' panels and their back buttons, which it would otherwise cover.
                new UiNode(ToastOverlay.PanelPath)
                {
                    anchor = UiAnchor.Bottom, offset = new Vector2(0f, 24f), size = new Vector2(900f, 70f), active = false, setup = ScreenKit.Rounded(ScreenKit.Shade, 35f),
                    children = { new UiNode("Text") { anchor = UiAnchor.stretch, size = new Vector2(-40f, 0f), text = new UiText("", 22, UiPalette.Text) } },
                },
            },
        }.Build(canvas);
        toast.AddComponent<ToastOverlay>();
    }

    /// <summary>The orbit rig, left active so its first frame hides it and the objects it keeps out of the picture.</summary>
    private static ScreenShotCameraController Rig()
    {
        var root = new GameObject(RigName);
        var pivot = new GameObject(ScreenShotCameraController.PivotName, root.transform);
        var cam = SceneParts.Camera(pivot.transform, ScreenShotCameraController.CameraName, Vector3.Zero, Vector3.Zero, CameraRigBuilder.Sky, 60f);
        cam.tag = "Untagged";
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.nearClipPlane = 0.1f;
        cam.depth = 2f;
        cam.layerCullDistances = CameraManager.CullDistances();
        var rig = root.AddComponent<ScreenShotCameraController>();
        rig.collisionMask = 1 | 1 << GameLayers.Ground | 1 << GameLayers.Destructible;
        return rig;
    }

    /// <summary>The canvas drawn over every picture (the game's name in a corner) and the camera that draws it into the picture.</summary>
    private static (GameObject canvas, Camera camera) CaptureCanvas()
    {
        var camObject = new GameObject(CaptureCameraName);
        var cam = camObject.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.Nothing;
        cam.cullingMask = 0;
        cam.orthographic = true;
        // Drawn only on demand, into the picture.
        cam.enabled = false;
        camObject.SetActive(false);

        var canvasObject = new GameObject(CaptureCanvasName);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 1f;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1024f, 1024f);
        ScreenKit.Label("Wordmark", null, Wordmark, 56, ScreenKit.Gold, UiAnchor.bottomRight, new Vector2(-28f, 20f), new Vector2(320f, 80f), TextAnchor.LowerRight, shadow: true)
            .Build(canvasObject.transform);
        canvasObject.SetActive(false);
        return (canvasObject, cam);
    }
}
