using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.UI;
using static Velkin.Game.Content.Vehicles.VehiclePart;
using Velkin.Game.Content;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Vehicles;

namespace Velkin.Game.Content.Selection;

/// <summary>
/// The turntable stage the selection scenes show their vehicle or driver on: a round plate on a lit plinth in
/// front of a curved backdrop, a key sun with two coloured point lights, and the camera framing the plate. The
/// plate turns; whatever is put under <see cref="SelectionStage.turntable"/> turns with it.
/// </summary>
public static class SelectionStageBuilder
{
    public const string StageName = "SelectionStage";
    public const string TurntableName = "Turntable";
    public const string CameraName = "Main Camera";
    public const string SunName = "MainLight";
    public const int TurnDegreesPerSecond = 24;
    public const string DragRectName = "DragRect";
    public const string CameraPivotName = "CameraPivot";
    public const float DragTurnSpeed = 3f;
    public const float DragRunOut = 3f;
    public const float MinimumTilt = -6f;
    public const float MaximumTilt = 12f;
    public const float PlateRadius = 3.9f;
    /// <summary>The height of the plate's top, where a display stands.</summary>
    public const float PlateTop = 0.4f;
    public const float FieldOfView = 40f;
    public const float PortraitFieldOfView = 56f;
    public const float PortraitStepBack = 3f;
    public const string PosterName = "Poster";
    /// <summary>The camera sits in front of the plate, a little above it, looking at its middle.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 2.9f, -9.8f);
    public static readonly Vector3 CameraEuler = new(10f, 0f, 0f);
    public static readonly Color Backdrop = new(0.10f, 0.12f, 0.20f, 1f);

    private static readonly Color PlateColor = new(0.30f, 0.32f, 0.38f);
    private static readonly Color PlateStripe = new(0.44f, 0.46f, 0.54f);
    private static readonly Color Plinth = new(0.14f, 0.15f, 0.19f);
    private static readonly Color RimGlow = new(1f, 0.78f, 0.25f);
    private static readonly Color Floor = new(0.18f, 0.19f, 0.25f);
    private static readonly Color Wall = new(0.16f, 0.18f, 0.30f);
    private static readonly Color WarmLight = new(1f, 0.82f, 0.6f);
    private static readonly Color CoolLight = new(0.55f, 0.7f, 1f);

    /// <summary>
    /// The road picture's middle and size: low enough on the wall that its top clears the tabs across the top of the
    /// vehicle screen, wide and square, and above the displayed vehicle's roof.
    /// </summary>
    public static readonly Vector3 PosterPosition = new(0f, 3.33f, 14.4f), PosterScale = new(5.0f, 2.78f, 1f);

    /// <summary>
    /// Builds the stage at the scene root and makes its sun the scene's. The road picture hangs on its wall only where
    /// the scene's interface leaves it room (<paramref name="poster"/>).
    /// </summary>
    public static SelectionStage Build(bool poster = true)
    {
        var root = new GameObject(StageName).transform;
        var camera = SceneParts.Camera(root, CameraName, CameraPosition, CameraEuler, Backdrop, FieldOfView);
        camera.gameObject.AddComponent<AudioListener>();
        camera.farClipPlane = 120f;
        var sun = SceneParts.Sun(root, SunName, new Vector3(38f, -30f, 0f), new Color(1f, 0.96f, 0.9f), 1.05f);
        SceneParts.PointLight(root, "KeyLight", new Vector3(-5.5f, 4.5f, -5f), WarmLight, 0.9f, 16f);
        SceneParts.PointLight(root, "RimLight", new Vector3(6f, 3.5f, 4.5f), CoolLight, 1.1f, 14f);

        SceneParts.Mesh(root, "Floor", Meshes.Cylinder(26f, 0.1f, Floor, 48), new Vector3(0f, -0.05f, 0f));
        SceneParts.Mesh(root, "Backdrop", BackdropMesh(), Vector3.Zero);
        // The road picture hung on the wall behind the plate, loaded without holding up the scene's first frame.
        if (poster)
        {
            var picture = SceneParts.Mesh(root, PosterName, Meshes.Panel(Color.white), PosterPosition, new Vector3(0f, 180f, 0f));
            picture.transform.localScale = PosterScale;
            picture.AddComponent<BaseAsyncResourceTextureLoader>().OverrideImageName = ContentPaths.DefaultLoadingPicture;
        }
        SceneParts.Mesh(root, "Plinth", Meshes.Cylinder(PlateRadius + 0.35f, 0.2f, Plinth, 48), new Vector3(0f, 0.1f, 0f));
        SceneParts.Mesh(root, "RimGlow", Meshes.Cylinder(PlateRadius + 0.12f, 0.06f, RimGlow, 48), new Vector3(0f, 0.22f, 0f), look: Looks.unlit);

        var turntable = new GameObject(TurntableName, root).transform;
        turntable.localPosition = new Vector3(0f, 0.2f, 0f);
        // A yaw that shows the front three-quarters first.
        turntable.localEulerAngles = new Vector3(0f, 210f, 0f);
        SceneParts.Mesh(turntable, "Plate", Meshes.Cylinder(PlateRadius, 0.2f, PlateColor, 64), new Vector3(0f, 0.1f, 0f));
        SceneParts.Mesh(turntable, "Spokes", SpokeMesh(), Vector3.Zero);
        var spin = turntable.gameObject.AddComponent<Rotator>();
        spin.yRotationSpeed = TurnDegreesPerSecond;
        spin.useUnscaledTime = true;
        var pose = new GameObject("Pose", turntable).transform;
        pose.localPosition = new Vector3(0f, PlateTop - turntable.localPosition.Y, 0f);
        return new SelectionStage(root, turntable, pose, camera, sun);
    }

    /// <summary>Spokes of a lighter grey on the plate, so its turning shows even while nothing stands on it.</summary>
    /// <summary>
    /// Lets the player turn the plate and tilt the view round it with a drag anywhere on the screen or the right
    /// stick: the drag area is the whole canvas, under its controls; the camera hangs from a pivot at the stage's middle.
    /// </summary>
    public static void AddDragPivots(SelectionStage stage, Canvas canvas)
    {
        new UiNode(DragRectName).Build(canvas.transform).transform.SetAsFirstSibling();

        var turn = stage.turntable.gameObject.AddComponent<HorizontalPivot>();
        turn.initAngle = stage.turntable.localEulerAngles.Y;
        turn.rotationSpeed = DragTurnSpeed;
        turn.lerpSpeed = DragRunOut;

        var pivot = new GameObject(CameraPivotName, stage.root).transform;
        stage.camera.transform.SetParent(pivot, true);
        // In a window higher than wide the camera steps back and widens its view, so the whole display still fits.
        var landscape = new GameObject("LandscapePose", pivot).transform;
        (landscape.localPosition, landscape.localRotation) = (stage.camera.transform.localPosition, stage.camera.transform.localRotation);
        var portrait = new GameObject("PortraitPose", pivot).transform;
        (portrait.localPosition, portrait.localRotation) = (landscape.localPosition + landscape.localRotation * new Vector3(0f, 0.6f, -PortraitStepBack), landscape.localRotation);
        // Its first check, as it wakes, applies a pose: the poses are given before it wakes.
        var eye = stage.camera.gameObject;
        eye.SetActive(false);
        var poses = eye.AddComponent<OrientationController>();
        (poses.landscapeXForm, poses.portraitXForm, poses.landscapeFOV, poses.portraitFOV) = (landscape, portrait, FieldOfView, PortraitFieldOfView);
        eye.SetActive(true);
        var tilt = pivot.gameObject.AddComponent<VerticalPivot>();
        tilt.rotationSpeed = DragTurnSpeed;
        tilt.lerpSpeed = DragRunOut;
        tilt.minimumTilt = MinimumTilt;
        tilt.maximumTilt = MaximumTilt;
    }

    private static Mesh SpokeMesh()
    {
        var parts = new List<VehiclePart>();
        const int spokes = 8;
        for (int i = 0; i < spokes; i++)
        {
            float a = i * 360f / spokes, r = a * MathF.PI / 180f;
            parts.Add(Box(0.14f, 0.02f, PlateRadius * 0.9f, MathF.Sin(r) * PlateRadius * 0.5f, 0.205f, MathF.Cos(r) * PlateRadius * 0.5f, PlateStripe, 0f, a, 0f));
        }
        parts.Add(Tube(PlateRadius * 0.44f, 0.03f, 0f, 0.21f, 0f, PlateStripe));
        return VehicleKit.Combine("SelectionPlate", parts);
    }

    /// <summary>A half ring of tall panels behind the plate: a dark wall that keeps the eye on the display.</summary>
    private static Mesh BackdropMesh()
    {
        var parts = new List<VehiclePart>();
        const int panels = 13;
        const float radius = 15f, height = 11f;
        for (int i = 0; i < panels; i++)
        {
            float a = -90f + i * 180f / (panels - 1), r = a * MathF.PI / 180f;
            var shade = i % 2 == 0 ? Wall : Wall * 0.88f;
            parts.Add(Box(radius * MathF.PI / (panels - 1) + 0.1f, height, 0.3f, MathF.Sin(r) * radius, height / 2f, MathF.Cos(r) * radius, shade, 0f, a, 0f));
        }
        return VehicleKit.Combine("SelectionBackdrop", parts);
    }
}
