using Velkin.Game.Run.Vehicles;
namespace Velkin.Game.Run.Roadside;

/// <summary>A trigger volume of the vehicle (over its roof) that must not touch the ground.</summary>
public class CrashTrigger : ContactBehaviour
{
    public Vehicle? myVehicle;
    public int groundLayer;

    protected override void Awake()
    {
        myVehicle = GetComponentInParent<Vehicle>();
        groundLayer = LayerMask.NameToLayer("Ground");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A record-driven vehicle's roof may graze the ground between recorded poses: its crash is the record's.
        if (myVehicle is not { } vehicle || vehicle.bGhost || other.gameObject.layer != groundLayer) return;
        if (vehicle.CouldSurviveHit()) vehicle.TakeHit();
        else vehicle.Crash(transform.position, transform.rotation, false, false);
    }
}
