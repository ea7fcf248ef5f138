namespace Velkin.Engine.Simulation;

/// <summary>
/// A contact as one side sees it. <see cref="collider"/>, <see cref="rigidbody"/>, <see cref="gameObject"/>
/// and <see cref="transform"/> are the other side's; <see cref="relativeVelocity"/> is this side's velocity
/// minus the other's, taken before the solver ran.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] points;

    internal Collision(Collider other, ContactPoint[] points, Vector3 relativeVelocity, Vector3 impulse)
    {
        collider = other;
        this.points = points;
        this.relativeVelocity = relativeVelocity;
        this.impulse = impulse;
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
}
