/*
 * Handles the touch and lifetime of a road pickup. OnTriggerEnter filters the collider, and
 * OnCollected, which subclasses may override, plays the sound, grants the ability, logs the claim
 * for replays and releases the object. Update releases it uncollected once the player's vehicle is
 * far enough past. Both paths end in ReturnToPool.
 */
using Velkin.Game.Replay;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Pickups;

/// <summary>A floating pickup on the road: collected by touch, grants its ability, returns to the pool.</summary>
public class Pickup : ContactBehaviour
{
    public Vehicle.Ability abilityType = Vehicle.Ability.None;
    public AudioManager.SoundType soundEffect = AudioManager.SoundType.CoinPickup;
    public LayerMask collectLayers;
    public int driverLayer;
    public int hamsterLayer;
    public int vehicleLayer;
    public int index;
    public Transform? xForm;
    public Rigidbody? carRB;

    protected override void Awake()
    {
        driverLayer = LayerMask.NameToLayer("Driver");
        hamsterLayer = LayerMask.NameToLayer("HamsterBall");
        vehicleLayer = LayerMask.NameToLayer("Vehicle");
        xForm = transform;
        // Null if the vehicle does not exist yet; Update looks again until it does.
        carRB = PickupManager.PlayerVehicle()?.rBody;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A raced ghost takes nothing, nor does its thrown driver, which lies apart from its vehicle once its record
        // hands it back to physics.
        if (VelkinReplayManager.ChallengingReplay()
            && (other.GetComponentInParent<Vehicle>() is { bGhost: true } || other.GetComponentInParent<Driver>() is { bGhost: true })) return;
        // The layer number picks one bit of the mask: layer 9 tests 1 << 9 = 512.
        if ((collectLayers.value & (1 << other.gameObject.layer)) != 0) OnCollected(other);
    }

    public virtual void OnCollected(Collider other)
    {
        AudioManager.instance?.PlaySoundEffect(soundEffect, true, false, transform);
        var abilities = PickupManager.PlayerVehicle()?.abilityManager;
        if (abilityType != Vehicle.Ability.None) abilities?.ActivateAbility(abilityType);
        if (VelkinReplayManager.RecordingReplay() || VelkinReplayManager.ChallengingReplay())
        {
            // A kind without an ability, or a missing ability manager, is recorded with duration
            // 0.
            float duration = abilityType == Vehicle.Ability.None ? 0f : abilities?.GetAbilityDuration(abilityType) ?? 0f;
            VelkinReplayManager.instance?.AddClaimedPickupToCurrent(index, duration);
        }
        ReturnToPool();
    }

    protected override void Update()
    {
        carRB ??= PickupManager.PlayerVehicle()?.rBody;
        // Positive once the car is ahead along z: car at 500 and pickup at 450 gives 50, released
        // if the limit is 40.
        if (carRB is { } body && body && body.position.Z - transform.position.Z > PickupPool.pickupDespawnDistance) ReturnToPool();
    }

    public void ReturnToPool()
    {
        // Without a live pool the pickup is just switched off.
        if (PickupPool.instance is { } pool && pool) pool.ReleasePickup(gameObject);
        else gameObject.SetActive(false);
    }
}
