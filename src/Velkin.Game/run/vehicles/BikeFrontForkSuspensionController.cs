namespace Velkin.Game.Run.Vehicles;

/// <summary>Slides a two-wheeler's front wheel model along its fork by the wheel's suspension state.</summary>
public class BikeFrontForkSuspensionController : Behaviour
{
    public Wheel? wheel;
    public Transform? upperLimit, lowerLimit, wheelMesh;

    protected override void LateUpdate()
    {
        if (wheel is null || upperLimit is null || lowerLimit is null || wheelMesh is null) return;
        wheelMesh.position = Vector3.Lerp(lowerLimit.position, upperLimit.position, Math.Clamp(wheel.suspensionPosition, 0f, 1f));
    }
}
