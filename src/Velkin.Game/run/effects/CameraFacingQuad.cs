using Velkin.Game.Base;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Intro;

namespace Velkin.Game.Run.Effects;

/// <summary>
/// A flat picture that turns about the vertical to face the camera in use, after every frame update: the
/// photo camera in photo mode, the run camera once the run has started, the intro cutscene's camera before.
/// </summary>
public class CameraFacingQuad : Behaviour
{
    public Transform? xForm;
    public Vector3 currentAngles;

    protected override void Awake() => xForm = transform;

    /// <summary>The camera the quad faces now, or null when there is none.</summary>
    public static Transform? CurrentCamera()
    {
        if (!GameManager.gameStarted) return Cutscene.activeCameraXForm is { } intro && intro ? intro : null;
        if (GameManager.instance is { } gm && gm && gm.screenshotMode && EnvSystemCameraController.photoCamera?.Invoke() is { } photo && photo) return photo;
        return CameraManager.instance is { } cameras && cameras && cameras.activeCameraTransform is { } run && run ? run : null;
    }

    protected override void LateUpdate()
    {
        if (CurrentCamera() is not { } cam) return;
        var t = xForm ??= transform;
        var to = cam.position - t.position;
        if (to.X * to.X + to.Z * to.Z < 1e-10f) return;
        t.LookAt(cam.position);
        // Only the turn about the vertical is kept.
        currentAngles = new Vector3(0f, t.eulerAngles.Y, 0f);
        t.eulerAngles = currentAngles;
    }
}
