/*
 * Keeps a sphere's local centre and radius, calling Rebuild after either is set, and hands
 * BuildConvex's caller one scaled Jitter2 sphere.
 */
using Jitter2.Collision.Shapes;

namespace Velkin.Engine.Simulation;

public class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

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
            // Negated so that NaN is refused too; zero passes.
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"SphereCollider.radius must not be negative, got {value}");
            radiusValue = value;
            Rebuild();
        }
    }

    internal override void BuildConvex(Vector3 scale, List<(RigidBodyShape shape, Vector3 position, Quaternion rotation)> output)
    {
        // A sphere can't stretch, so the largest axis scales it: 0.5 under (1, 3, 2) gives 1.5.
        // Zero radius, or no positive axis, gives 1e-4.
        float r = MathF.Max(radiusValue * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-4f);
        output.Add((new SphereShape(r), centerValue * scale, Quaternion.Identity));
    }
}
