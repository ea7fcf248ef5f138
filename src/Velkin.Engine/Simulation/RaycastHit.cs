namespace Velkin.Engine.Simulation;

/// <summary>A query hit: where, the surface normal there, how far along the query, and what was hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    internal Collider? hitCollider;
    internal int triangle;
    internal bool fromBehind;

    public readonly Collider collider => hitCollider!;

    public readonly Rigidbody? rigidbody => hitCollider?.attachedRigidbody;

    /// <summary>The hit body's transform, or the collider's when it has no body.</summary>
    public readonly Transform transform => rigidbody is { } rb ? rb.transform : hitCollider!.transform;

    /// <summary>
    /// The ray met a mesh triangle from the side its face turns away from (a mesh is hit from either side, and
    /// <see cref="normal"/> always faces the caster): an origin under a ground mesh finds it this way.
    /// </summary>
    public readonly bool backFace => fromBehind;

    /// <summary>Index of the triangle hit on a mesh collider, -1 otherwise.</summary>
    public readonly int triangleIndex => triangle;
}
