using Velkin.Game.Road;

namespace Velkin.Game.Run.Cameras;

/// <summary>Fits a camera's field of view so a view <see cref="fovHeight"/> tall frames its target.</summary>
public class DynamicFOV : Behaviour
{
    public float fovHeight = 2f, minFov = 35f, maxFov = 65f;
    public Camera? myCamera;
    public Lookat? lookAt;
    public Transform? target;
    public Transform? xForm;

    protected override void Awake()
    {
        xForm = transform;
        myCamera = GetComponent<Camera>();
        lookAt = GetComponent<Lookat>();
        if (target is null && lookAt is not null) target = lookAt.target;
    }

    protected override void LateUpdate()
    {
        target ??= lookAt?.target;
        if (target is null || myCamera is null) return;
        myCamera.fieldOfView = FitFov(target.position - xForm!.position, xForm.forward, fovHeight, minFov, maxFov);
    }

    /// <summary>2·atan((height/2)/d) in degrees for the depth d of the target along the view, then limited.</summary>
    public static float FitFov(Vector3 toTarget, Vector3 forward, float height, float min, float max)
    {
        float fov = Unclamped(toTarget, forward, height);
        if (fov > max) return max;
        return fov < min ? min : fov;
    }

    public static float Unclamped(Vector3 toTarget, Vector3 forward, float height)
    {
        float d = Vector3.Dot(toTarget, forward);
        // A target level with or behind the lens: the atan of +/-infinity, which the limits then hold.
        return 2f * MathF.Atan(height * 0.5f / d) * Mathf.Rad2Deg;
    }
}
