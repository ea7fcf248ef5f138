using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Traffic;
using Velkin.Game.Run.Vehicles;
namespace Velkin.Game.Run.Roadside;

/// <summary>
/// The explosive part of a traffic car: set off by a protected vehicle or the hamster ball running into it,
/// and by weapons and the car's own crash; once spent (its effect showing) it waits for the car's next use.
/// </summary>
public class ExplosionTrigger : ContactBehaviour, IExplosive
{
    public GameObject? meshToHide;
    public Rigidbody? rbody;
    public GameObject? FX;
    public int vehicleLayer, hamsterLayer;

    protected override void Awake()
    {
        vehicleLayer = LayerMask.NameToLayer("Vehicle");
        hamsterLayer = LayerMask.NameToLayer("HamsterBall");
        rbody = GetComponentInParent<Rigidbody>(includeInactive: true);
    }

    protected override void OnEnable() => FX?.SetActive(false);

    public bool spent => FX is not null && FX.activeSelf;

    protected override void OnTriggerEnter(Collider other)
    {
        // Only a body running into the car counts: another trigger volume (a vehicle's roof sensor) or a ghost's
        // body passing through would set it off and charge the player's armour for a hit that never was.
        if (spent || other.isTrigger) return;
        int layer = other.gameObject.layer;
        if (layer == vehicleLayer)
        {
            if (GameManager.instance?.playerVehicle is not { } vehicle || !vehicle || !vehicle.CouldSurviveHit()) return;
            if (!ReferenceEquals(other.GetComponentInParent<Vehicle>(), vehicle)) return;
            Explode();
            vehicle.TakeHit();
        }
        else if (layer == hamsterLayer) Explode();
    }

    public void Explode()
    {
        HeartBeatLightController.instance?.Flash();
        FX?.SetActive(true);
        meshToHide?.SetActive(false);
        if (rbody is { } body)
        {
            body.isKinematic = true;
            body.detectCollisions = false;
        }
        if (GetComponentInParent<VehicleTraffic>() is { } car && car.colliderRoot is { } colliders) colliders.SetActive(false);
    }
}
