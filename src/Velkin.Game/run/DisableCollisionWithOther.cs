namespace Velkin.Game.Run;

/// <summary>A loose prop that rests asleep and, once the player's vehicle has knocked it, lets that vehicle pass through.</summary>
public class DisableCollisionWithOther : Behaviour
{
    public bool startAsleep = true;

    protected override void Awake()
    {
        if (startAsleep) GetComponent<Rigidbody>()?.Sleep();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!PlayerColliders.IsPlayer(collision.collider)) return;
        var other = collision.rigidbody is { } body ? body.gameObject : collision.gameObject;
        var theirs = other.GetComponentInChildren<Collider>();
        var mine = GetComponentInChildren<Collider>();
        if (theirs is not null && mine is not null) Physics.IgnoreCollision(theirs, mine);
    }
}
