/*
 * Computes each sphere and triangle contact twice, by StaticMeshShape.SphereTriangle and by
 * Jitter2's NarrowPhase, and compares depth, normal and both points. It works on bare shapes, with
 * no world or stepping.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velkin.Engine.Tests.Simulation;

/// <summary>
/// The closed-form sphere contact against a mesh triangle agrees with Jitter2's general convex search (whose
/// iterations on a round shape leave a few millimetres of error where the shapes are apart).
/// </summary>
public sealed class SphereTriangleTests
{
    /// <summary>
    /// A right triangle in the plane y = 0 with legs of 4 along x and 3 along z.
    /// </summary>
    private static readonly JVector A = new(0f, 0f, 0f), B = new(4f, 0f, 0f), C = new(0f, 0f, 3f);

    [Theory]
    [InlineData(1f, 0.3f, 1f, "above the face, touching")]
    [InlineData(1f, 0.45f, 1f, "above the face, apart")]
    [InlineData(1f, 0.1f, 0.8f, "sunk into the face")]
    [InlineData(2f, -0.2f, -0.35f, "beyond an edge")]
    [InlineData(-0.3f, 0.2f, -0.3f, "beyond a corner")]
    [InlineData(3f, 0.25f, 2f, "beyond the slanted edge")]
    [InlineData(1f, -0.3f, 1f, "under the face")]
    public void Agrees_with_the_general_search(float x, float y, float z, string where)
    {
        const float radius = 0.4f;
        var centre = new JVector(x, y, z);
        // True does not mean touching: a centre 0.45 above the face with radius 0.4 leaves a 0.05
        // gap and must still give a contact.
        Assert.True(StaticMeshShape.SphereTriangle(centre, radius, A, B, C, out var onShape, out var onTriangle, out var normal, out float depth), where);

        var triangle = new TriangleSupport(A, B, C);
        var sphere = new SphereShape(radius);
        Assert.True(NarrowPhase.Collision(sphere, triangle, JQuaternion.Identity, JQuaternion.Identity, centre, JVector.Zero,
            out var expectedOnShape, out var expectedOnTriangle, out var expectedNormal, out float expectedDepth), where);

        Assert.InRange(depth - expectedDepth, -1e-3f, 1e-3f);
        Assert.True(JVector.Dot(normal, expectedNormal) > 0.999f, $"{where}: normal {normal} against {expectedNormal}");
        // The points get 5 mm of tolerance, the depth only 1 mm.
        Assert.InRange((onTriangle - expectedOnTriangle).Length(), 0f, 5e-3f);
        Assert.InRange((onShape - expectedOnShape).Length(), 0f, 5e-3f);
    }

    /// <summary>
    /// With the centre in the plane, its distance to the nearest point is zero and gives no
    /// direction for a normal.
    /// </summary>
    [Fact]
    public void A_centre_in_the_triangle_leaves_the_contact_to_the_general_search() =>
        Assert.False(StaticMeshShape.SphereTriangle(new JVector(1f, 0f, 1f), 0.4f, A, B, C, out _, out _, out _, out _));
}
