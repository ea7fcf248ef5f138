namespace Velkin.Game.Run.Vehicles;

/// <summary>Whether a collider is the player's: tagged itself, or part of a body tagged "Player" (the vehicle's boxes sit under its tagged body).</summary>
public static class PlayerColliders
{
    public const string Tag = "Player";

    public static bool IsPlayer(Collider c) => c.CompareTag(Tag) || (c.attachedRigidbody is { } body && body.CompareTag(Tag));
}
