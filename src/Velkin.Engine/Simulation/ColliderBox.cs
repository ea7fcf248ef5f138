using Jitter2.Collision.Shapes;

namespace Velkin.Engine.Simulation;

/// <summary>
/// A box collider's shape handed to its body as a plain box, where it sits at the body's centre of mass unturned
/// (a lone box on its body always does): the library's wrapper for a placed shape made a busy pile's step a
/// twentieth dearer. The collider's <see cref="ColliderShape"/> stays its record for the mass; once the placement
/// moves off the centre the collider's shapes are built again, wrapped.
/// </summary>
internal sealed class ColliderBox : BoxShape, IOwnedShape
{
    public ColliderBox(Collider owner, BoxShape inner) : base(inner.Size) => this.owner = owner;

    public Collider owner { get; }
}
