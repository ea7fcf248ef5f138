using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velkin.Engine.Simulation;

/// <summary>A Jitter2 shape that knows the collider it was made for, so filters and queries map back without a lookup.</summary>
internal interface IOwnedShape
{
    Collider owner { get; }
}

/// <summary>A convex collider shape placed in its body's frame (the body origin is the centre of mass).</summary>
internal sealed class ColliderShape : TransformedShape, IOwnedShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner, Vector3 localPosition, Quaternion localRotation)
        : base(inner, JVector.Zero, JMatrix.Identity)
    {
        this.owner = owner;
        this.localPosition = localPosition;
        this.localRotation = localRotation;
    }

    public Collider owner { get; }

    /// <summary>Pose of the inner shape in the collider's own (scaled) frame.</summary>
    public Vector3 localPosition { get; }

    public Quaternion localRotation { get; }

    /// <summary>Places the shape given the collider's pose in the body frame and the body's centre of mass.</summary>
    public void Place(Vector3 colliderPosition, Quaternion colliderRotation, Vector3 centerOfMass)
    {
        var offset = colliderPosition + Vector3.Transform(localPosition, colliderRotation) - centerOfMass;
        var turn = colliderRotation * localRotation;
        Translation = offset.ToJ();
        Transformation = turn.ToMatrix();
        // Within a micrometre and two microradians: what is left is the rounding of the centre of mass.
        atCentre = offset.LengthSquared() < 1e-12f && new Vector3(turn.X, turn.Y, turn.Z).LengthSquared() < 1e-12f;
    }

    /// <summary>Placed at the body's centre of mass, unturned, at the last <see cref="Place"/>.</summary>
    public bool atCentre { get; private set; }

    /// <summary>Whether the body gets the inner shape as it is (<see cref="ColliderBox"/>) instead of this wrapper.</summary>
    public bool handsOverInner => atCentre && OriginalShape is BoxShape;

    /// <summary>The shape the body is given for this placement.</summary>
    public RigidBodyShape MakeProxy() => handsOverInner ? new ColliderBox(owner, (BoxShape)OriginalShape) : this;
}

/// <summary>One triangle of a mesh collider; the mesh is baked in the body frame.</summary>
internal sealed class ColliderTriangle : TriangleShape, IOwnedShape
{
    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => this.owner = owner;

    public Collider owner { get; }
}
