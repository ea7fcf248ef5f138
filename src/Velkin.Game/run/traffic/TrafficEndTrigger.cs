namespace Velkin.Game.Run.Traffic;

/// <summary>A trigger volume that ends the traffic car bodies entering it.</summary>
public class TrafficEndTrigger : ContactBehaviour
{
    public TrafficSpawner? mySpawner;

    protected override void OnTriggerEnter(Collider other)
    {
        // A car's colliders sit below its body: the body is what the spawner ends.
        if (mySpawner is { } spawner && spawner) spawner.EndTriggerReached(other.attachedRigidbody?.gameObject ?? other.gameObject);
    }
}
