namespace Velkin.Game.Run;

/// <summary>A trigger volume that ends the traffic car bodies entering it.</summary>
public class TrafficEndTrigger : Behaviour
{
    public TrafficSpawner? mySpawner;

    protected override void OnTriggerEnter(Collider other)
    {
        if (mySpawner is { } spawner && spawner) spawner.EndTriggerReached(other.gameObject);
    }
}
