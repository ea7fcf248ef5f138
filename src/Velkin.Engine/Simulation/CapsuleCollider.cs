using Jitter2.Collision.Shapes;

namespace Velkin.Engine.Simulation;

/// <summary>A capsule along one local axis: <see cref="direction"/> 0 is x, 1 is y, 2 is z.</summary>
public class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; Rebuild(); }
    }

    public float radius
    {
        get => radiusValue;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"CapsuleCollider.radius must not be negative, got {value}");
            radiusValue = value;
            Rebuild();
        }
    }

    /// <summary>Full height including both caps; below twice the radius the capsule is a sphere.</summary>
    public float height
    {
        get => heightValue;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"CapsuleCollider.height must not be negative, got {value}");
            heightValue = value;
            Rebuild();
        }
    }

    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), $"CapsuleCollider.direction must be 0, 1 or 2, got {value}");
            directionValue = value;
            Rebuild();
        }
    }

    internal override void BuildConvex(Vector3 scale, List<(RigidBodyShape shape, Vector3 position, Quaternion rotation)> output)
    {
        // Jitter2's capsule runs along its local y; x and z capsules are turned onto that axis.
        (float along, float across, Quaternion turn) = directionValue switch
        {
            0 => (scale.X, MathF.Max(scale.Y, scale.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)),
            2 => (scale.Z, MathF.Max(scale.X, scale.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z), Quaternion.Identity),
        };
        float r = MathF.Max(radiusValue * across, 1e-4f);
        float length = MathF.Max(heightValue * along - 2f * r, 0f);
        RigidBodyShape shape = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        output.Add((shape, centerValue * scale, turn));
    }
}
