/*
 * Gives a body one box from a local centre and full edge lengths; setting either re-attaches the
 * collider through Rebuild, or only stores the value while it is out of the world.
 */
using Jitter2.Collision.Shapes;

namespace Velkin.Engine.Simulation;

public class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; Rebuild(); }
    }

    public Vector3 size
    {
        get => sizeValue;
        set
        {
            if (value.X < 0f || value.Y < 0f || value.Z < 0f) throw new ArgumentOutOfRangeException(nameof(value), $"BoxCollider.size must not be negative, got {value}");
            sizeValue = value;
            Rebuild();
        }
    }

    internal override void BuildConvex(Vector3 scale, List<(RigidBodyShape shape, Vector3 position, Quaternion rotation)> output)
    {
        // Each side is floored after scaling, so size (2, 0, 1) at scale 1 builds 2 by 0.0001 by
        // 1.
        var s = Vector3.Max(sizeValue * scale, new Vector3(1e-4f));
        output.Add((new BoxShape(s.X, s.Y, s.Z), centerValue * scale, Quaternion.Identity));
    }
}
