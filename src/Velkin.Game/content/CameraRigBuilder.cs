using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Screens;
using Velkin.Game.Run.Cameras;

namespace Velkin.Game.Content;

/// <summary>
/// The run camera rig template: the rig root (the chase camera's pose) with the chase camera and its sway,
/// the cockpit camera that looks down the road past the driver's head, and the crash camera.
/// </summary>
public static class CameraRigBuilder
{
    public const string ChaseCameraName = "Camera";
    public const string CockpitCameraName = "CockpitCamera";
    public const string CrashCameraName = "CrashCamera";

    public static readonly Color Sky = new(0.56f, 0.74f, 0.94f);

    public static ContentEntry entry { get; } =
        ContentEntry.Template(ContentPaths.CameraRig, Build, ChaseCameraName, CockpitCameraName, CrashCameraName);

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate("CameraRig");
        var chase = RunCamera(root.transform, ChaseCameraName, 70f);
        var noise = chase.gameObject.AddComponent<CameraNoise>();
        noise.heightScale = 0.25f;
        noise.yfrequency = 0.6f;

        var cockpit = RunCamera(root.transform, CockpitCameraName, 65f);
        cockpit.nearClipPlane = 0.05f;
        // The armour bands fitted around the vehicle stand between the driver's eyes and the road.
        cockpit.cullingMask = ~(1 << GameLayers.CockpitHidden);
        // The head is hidden in this view; looking past it down the road keeps the bonnet and the road in frame.
        var look = cockpit.gameObject.AddComponent<Lookat>();
        look.useOffset = true;
        look.offset = new Vector3(0f, -0.4f, 12f);
        var fit = cockpit.gameObject.AddComponent<DynamicFOV>();
        fit.fovHeight = 2f;
        cockpit.gameObject.SetActive(false);

        var crash = RunCamera(root.transform, CrashCameraName, 60f);
        var crashCam = crash.gameObject.AddComponent<CrashCam>();
        crashCam.groundMask = 1 << GameLayers.Ground | 1;
        // A tree's crown, a bush and a sign's face hide the driver on a layer of their own, which nothing else meets.
        crashCam.lineOfSightmask = 1 << GameLayers.Ground | 1 << GameLayers.Destructible | 1 << GameLayers.CameraSight | 1;
        crashCam.solidMask = 1 << GameLayers.Props | 1 << GameLayers.Destructible | 1;
        crashCam.targetOffset = new Vector3(0f, 0.5f, 0f);
        // The crash screen draws its title over the upper middle of the picture and its buttons along the bottom: the
        // head is framed between them, a little low, with the body under it.
        crashCam.frameTop = CrashScreenBuilder.TitleLowerEdge - 0.05f;
        crashCam.frameBottom = CrashScreenBuilder.ButtonsUpperEdge + 0.05f;
        crashCam.frameHeight = 0.42f;
        // The title's letters: a short word in big type across the middle of its line.
        crashCam.titleMin = new Vector2(0.5f - CrashScreenBuilder.TitleHalfWidth, CrashScreenBuilder.TitleLowerEdge);
        crashCam.titleMax = new Vector2(0.5f + CrashScreenBuilder.TitleHalfWidth, CrashScreenBuilder.TitleLowerEdge + CrashScreenBuilder.TitleHeight / 720f);

        var rig = root.AddComponent<CameraManager>();
        rig.stateSettings =
        [
            new CameraSettings { state = CameraManager.CameraState.Grounded },
            new CameraSettings { state = CameraManager.CameraState.Airborne, portraitDistance = 10f, landscapeDistance = 10f, portraitHeight = 9f, landscapeHeight = 7f, heightDamping = 2f },
        ];
        rig.crashCam = crash.gameObject;
        rig.cockpitCam = cockpit.gameObject;
        rig.landscapeOffsetVector = new Vector3(0f, 1f, 0f);
        crashCam.myManager = rig;
        return root;
    }

    private static Camera RunCamera(Transform parent, string name, float fov)
    {
        var cam = SceneParts.Camera(parent, name, Vector3.Zero, Vector3.Zero, Sky, fov);
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.depth = 1f;
        cam.gameObject.AddComponent<AudioListener>();
        return cam;
    }
}
