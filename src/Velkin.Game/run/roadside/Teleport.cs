using Velkin.Game.Run.Vehicles;
namespace Velkin.Game.Run.Roadside;

/// <summary>
/// Moves the player's object that enters to its reference point's pose. The vehicle's colliders sit on a
/// group under its body, so what moves is the body they belong to (the collider's own parent would be that
/// group, which would tear the colliders from the body); a tagged collider without a body moves its parent.
/// </summary>
public class Teleport : ContactBehaviour
{
    public Transform? refPoint;

    protected override void OnTriggerEnter(Collider other)
    {
        if (refPoint is null || !PlayerColliders.IsPlayer(other)) return;
        var moved = other.attachedRigidbody is { } body ? body.transform : other.transform.parent;
        moved?.SetPositionAndRotation(refPoint.position, refPoint.rotation);
    }
}
