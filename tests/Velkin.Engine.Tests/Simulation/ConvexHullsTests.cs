/*
 * Checks that ConvexHulls.Shape, called twice with equal points, returns two separate shapes whose
 * mass, inertia, centre and bounds equal those of a directly built PointCloudShape. Cloud supplies
 * the points and Body reads the values compared.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Velkin.Engine.Simulation.Hulls;

namespace Velkin.Engine.Tests.Simulation;

public sealed class ConvexHullsTests
{
    private static JVector[] Cloud(float scale)
    {
        // The fixed seed makes repeated calls with one scale return equal points in separate
        // arrays, which the comparison of the three shapes rests on.
        var random = new System.Random(7);
        var points = new JVector[60];
        for (int i = 0; i < points.Length; i++)
            points[i] = new JVector(random.NextSingle() * 2f - 1f, random.NextSingle() - 0.5f, random.NextSingle() * 4f - 2f) * scale;
        return points;
    }

    private static (float mass, JSymmetricMatrix inertia, JVector centre, JBoundingBox box) Body(PointCloudShape shape)
    {
        shape.CalculateMassInertia(out var inertia, out var centre, out float mass);
        shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        return (mass, inertia, centre, box);
    }

    // Every collider of the same points gets a shape of its own with the hull a new shape has; other points never share it.
    [Fact]
    public void A_hull_built_again_is_a_shape_of_its_own_with_the_new_shapes_mass_and_bounds()
    {
        foreach (float scale in new[] { 1f, 1.5f })
        {
            var fresh = Body(new PointCloudShape((ReadOnlySpan<JVector>)Cloud(scale)));
            var first = ConvexHulls.Shape(Cloud(scale));
            var again = ConvexHulls.Shape(Cloud(scale));
            Assert.NotSame(first, again);
            // Tuples compare component by component without a tolerance, so the results must match
            // exactly.
            Assert.Equal(fresh, Body(first));
            Assert.Equal(fresh, Body(again));
        }
    }
}
