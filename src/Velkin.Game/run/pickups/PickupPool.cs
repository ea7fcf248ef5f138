/*
 * Hands out pooled pickup objects and takes them back. Awake publishes the scene's pool through
 * the static instance and fills the ObjectPool from the templates. PickupManager then calls
 * SpawnPickup with a kind's index, and ReleasePickup clears that kind's on-field mark before the
 * object goes back.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Run.Pickups;

/// <summary>The pool of the pickup templates, one a kind in kind order, that spawn points draw from.</summary>
public class PickupPool : Behaviour
{
    public const float pickupDespawnDistance = 25f;

    public GameObject[] objects = [];
    public static PickupPool? instance;
    public ObjectPool? pickupPool;

    protected override void Awake()
    {
        instance = this;
        pickupPool = GetComponent<ObjectPool>();
        if (pickupPool is null) return;
        pickupPool.objects = objects;
        pickupPool.Init(objects, false);
    }

    protected override void OnDestroy()
    {
        // A newer pool may already have taken the static field; only its present holder clears it.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void SpawnPickup(Vector3 position, int index)
    {
        if (pickupPool is null) return;
        var go = pickupPool.GetObject(index);
        go.transform.position = position;
        // Set before activation, so that ReleasePickup can later tell the manager which kind has
        // left the road.
        if (go.GetComponent<Pickup>() is { } pickup) pickup.index = index;
        go.SetActive(true);
    }

    public void ReleasePickup(GameObject pickup)
    {
        if (pickup.GetComponent<Pickup>() is { } p) PickupManager.ReleasePickup(p.index);
        pickupPool?.ReleaseObject(pickup);
    }

    public int FindPickupIndex(string name) => pickupPool?.GetObjectIndex(name) ?? -1;

    static PickupPool() => ProcessState.Register(typeof(PickupPool), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
