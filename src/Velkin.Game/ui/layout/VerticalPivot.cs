/*
 * StickStep and SpinStep both end in Tilt, which adds to rotationY, limits it and rebuilds the
 * rotation from originalRotation, so rounding errors do not pile up in the transform. OnEnable has
 * to apply initAngle before Start records that rotation as the zero of the tilt.
 */
namespace Velkin.Game.UI;

/// <summary>A tilt: the right stick or a drag tips the object about its x axis within the tilt limits.</summary>
public class VerticalPivot : DragPivot
{
    private const float TiltFactor = -0.8f;
    private static readonly Vector3 TiltAxis = new(-1f, 0f, 0f);

    public float minimumTilt = -30f;
    public float maximumTilt = 30f;

    private float rotationY;
    private Quaternion originalRotation = Quaternion.Identity;

    public float tilt => rotationY;

    protected override void OnEnable() => transform.localEulerAngles = new Vector3(initAngle, 0f, 0f);

    protected override void Start() => originalRotation = transform.localRotation;

    protected override void StickStep()
    {
        float stick = Gamepad.GetAxis(Gamepad.Axis.R_JOYSTICK_Y);
        if (MathF.Abs(stick) > StickDeadZone) Tilt(stick);
    }

    protected override void SpinStep() => Tilt(speed);

    protected override float PointerSpeed() => -Input.GetAxis("Mouse Y");

    private void Tilt(float value)
    {
        rotationY += value * rotationSpeed * TiltFactor;
        if (rotationY < -360f) rotationY += 360f;
        else if (rotationY > 360f) rotationY -= 360f;
        // The turn is about -x, so the limits change sign and places: a minimum of -10 and a
        // maximum of 30 keep rotationY within -30 to 10. Math.Clamp throws if minimumTilt is above
        // maximumTilt.
        rotationY = Math.Clamp(rotationY, -maximumTilt, -minimumTilt);
        xForm!.localRotation = originalRotation * Quaternion.AngleAxis(rotationY, TiltAxis);
    }
}
