namespace Velkin.Game.Run;

/// <summary>Moves the player's object that enters to its reference point's pose.</summary>
public class Teleport : Behaviour
{
    public Transform? refPoint;

    protected override void OnTriggerEnter(Collider other)
    {
        if (refPoint is null || !PlayerColliders.IsPlayer(other) || other.transform.parent is not { } moved) return;
        moved.SetPositionAndRotation(refPoint.position, refPoint.rotation);
    }
}
