/*
 * Marks a driver or vehicle as gone over the edge when its collider enters this trigger, choosing
 * the case by the collider's layer. The two layer numbers are statics shared between zones: Awake
 * looks one up only while it is negative, and the registered reset returns both to -1.
 */
using Velkin.Game.Base;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Cameras;

/// <summary>The edge of a drop: a vehicle or driver that enters has gone over.</summary>
public class CliffCamZone : ContactBehaviour
{
    public static int vehicleLayer = -1;
    public static int driverLayer = -1;

    protected override void Awake()
    {
        if (vehicleLayer < 0) vehicleLayer = LayerMask.NameToLayer("Vehicle");
        if (driverLayer < 0) driverLayer = LayerMask.NameToLayer("Driver");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.gameObject.layer;
        // The collider may sit on a child object, so the component is sought up through its
        // parents.
        if (layer == driverLayer && other.GetComponentInParent<Driver>() is { } driver && driver) driver.cliffed = true;
        else if (layer == vehicleLayer && other.GetComponentInParent<Vehicle>() is { } vehicle && vehicle) vehicle.Cliffed();
    }

    static CliffCamZone() => ProcessState.Register(typeof(CliffCamZone), ResetStatics);

    private static void ResetStatics()
    {
        driverLayer = -1;
        vehicleLayer = -1;
    }
}
