namespace Velkin.Game.UI;

/// <summary>A turntable: the right stick or a drag spins the object about the world up axis.</summary>
public class HorizontalPivot : DragPivot
{
    protected override void OnEnable() => transform.localEulerAngles = new Vector3(0f, initAngle, 0f);

    protected override void StickStep()
    {
        float stick = Gamepad.GetAxis(Gamepad.Axis.R_JOYSTICK_X);
        if (MathF.Abs(stick) > StickDeadZone) xForm!.Rotate(Vector3.UnitY, stick * rotationSpeed, Space.World);
    }

    protected override void SpinStep() => xForm!.Rotate(Vector3.UnitY, rotationSpeed * speed, Space.World);

    protected override float PointerSpeed() => Input.GetAxis("Mouse X");
}
