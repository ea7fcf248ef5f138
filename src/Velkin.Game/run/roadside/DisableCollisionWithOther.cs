using Velkin.Game.Run.Vehicles;
namespace Velkin.Game.Run.Roadside;

/// <summary>
/// A loose prop that rests asleep and, once the player's vehicle has knocked it, lets that vehicle pass through.
/// Taken from the props pool it is a fresh prop each time it is placed: at rest, asleep, and solid again for
/// the vehicle it let through last time.
/// </summary>
public class DisableCollisionWithOther : ContactBehaviour
{
    public bool startAsleep = true;

    [NotCloned] private (Collider theirs, Collider mine)? ignored;

    protected override void Awake() => Rest();

    protected override void OnEnable() => Rest();

    protected override void OnDisable()
    {
        if (ignored is { } pair && pair.theirs && pair.mine) Physics.IgnoreCollision(pair.theirs, pair.mine, false);
        ignored = null;
    }

    private void Rest()
    {
        if (!startAsleep || GetComponent<Rigidbody>() is not { } body) return;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        body.Sleep();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!PlayerColliders.IsPlayer(collision.collider)) return;
        var other = collision.rigidbody is { } body ? body.gameObject : collision.gameObject;
        var theirs = other.GetComponentInChildren<Collider>();
        var mine = GetComponentInChildren<Collider>();
        if (theirs is null || mine is null) return;
        Physics.IgnoreCollision(theirs, mine);
        ignored = (theirs, mine);
    }
}
