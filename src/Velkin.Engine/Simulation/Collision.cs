namespace Velkin.Engine.Simulation;

/// <summary>
/// A contact as one side sees it. <see cref="collider"/>, <see cref="rigidbody"/>, <see cref="gameObject"/>
/// and <see cref="transform"/> are the other side's; <see cref="relativeVelocity"/> is this side's velocity
/// minus the other's, taken before the solver ran.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] points;

    internal Collision(Collider other, ContactPoint[] points, Vector3 relativeVelocity, Vector3 impulse, float closingSpeed = 0f, int closingContact = -1)
    {
        collider = other;
        this.points = points;
        this.relativeVelocity = relativeVelocity;
        this.impulse = impulse;
        this.closingSpeed = closingSpeed;
        this.closingContact = closingContact;
    }

    public Collider collider { get; }

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public GameObject gameObject => collider.gameObject;

    /// <summary>The other body's transform, or the other collider's when it has no body.</summary>
    public Transform transform => rigidbody is { } rb ? rb.transform : collider.transform;

    public IReadOnlyList<ContactPoint> contacts => points;

    public int contactCount => points.Length;

    public ContactPoint GetContact(int index) => points[index];

    public Vector3 relativeVelocity { get; }

    /// <summary>Total normal impulse the solver applied in the last step, along this side's normal.</summary>
    public Vector3 impulse { get; }

    /// <summary>
    /// The highest speed at which the two sides met along a contact point's normal, from their velocities at that
    /// point before the solver ran (0 when no point was closing). A contact first found a little apart takes only
    /// part of it away in the step that finds it.
    /// </summary>
    public float closingSpeed { get; }

    /// <summary>The index of the contact point that met at <see cref="closingSpeed"/>; -1 on an exit, which has no points.</summary>
    public int closingContact { get; }
}
