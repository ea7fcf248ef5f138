using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Velkin.Engine.Simulation.Joints;

/// <summary>Holds two bodies (or a body and the world) in their relative pose at the time it is built.</summary>
public sealed class FixedJoint : Joint
{
    private protected override void Build(World world, RigidBody own, RigidBody other, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> output)
    {
        var weld = new WeldJoint(world, other, own, worldAnchor.ToJ());
        output.AddRange(weld.Constraints);
    }
}
