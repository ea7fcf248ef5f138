/*
 * Keeps its object centred on the current camera by making it a child of that camera's transform.
 * Awake subscribes to cutscene, game start, photo mode and camera change events; their handlers
 * each pick a transform and hand it to Attach.
 */
using Velkin.Game.Base;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Intro;

namespace Velkin.Game.Run.Cameras;

/// <summary>Keeps an environment object (sky, weather) riding on whichever camera is rendering.</summary>
public class EnvSystemCameraController : Behaviour
{
    /// <summary>The photo-mode camera's transform while photo mode is on; set by the photo-mode screen, read by the camera-facing quads too.</summary>
    public static Func<Transform?>? photoCamera;

    public Transform? xForm;

    protected override void Awake()
    {
        xForm = transform;
        Cutscene.onCameraChanged += FollowCutscene;
        GameManager.onGameStarted += FollowRig;
        GameManager.onScreenShotToggled += FollowPhotoMode;
        CameraManager.onCameraChanged += FollowRig;
    }

    /// <summary>
    /// The events are static and can outlive this object, so each subscription made in Awake needs
    /// its matching removal here.
    /// </summary>
    protected override void OnDestroy()
    {
        Cutscene.onCameraChanged -= FollowCutscene;
        GameManager.onGameStarted -= FollowRig;
        GameManager.onScreenShotToggled -= FollowPhotoMode;
        CameraManager.onCameraChanged -= FollowRig;
    }

    private void FollowCutscene() => Attach(Cutscene.activeCameraXForm);

    private void FollowRig() => Attach(CameraManager.instance?.activeCameraTransform);

    private void FollowPhotoMode()
    {
        // With no photoCamera set this passes null, and Attach then leaves the object on its
        // present parent.
        if (GameManager.instance is { } gm && gm && gm.screenshotMode) Attach(photoCamera?.Invoke());
        else FollowRig();
    }

    private void Attach(Transform? parent)
    {
        if (parent is null || !parent || xForm is null) return;
        xForm.SetParent(parent, false);
        // Zero offset and identity rotation make the object move and turn exactly with the camera.
        xForm.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    static EnvSystemCameraController() => ProcessState.Register(typeof(EnvSystemCameraController), ResetStatics);

    private static void ResetStatics()
    {
        photoCamera = null;
    }
}
