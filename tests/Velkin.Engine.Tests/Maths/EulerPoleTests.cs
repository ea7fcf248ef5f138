/*
 * Converts rotations to Euler angles and back close to a pitch of plus or minus 90 degrees, where
 * yaw and roll turn about the same line and small errors grow. Rotations are compared by what they
 * do to the axes, through AxisError, since different angle triples can describe one rotation.
 */
namespace Velkin.Engine.Tests.Maths;

[Collection("Runtime")]
public sealed class EulerPoleTests
{
    public EulerPoleTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    // Quaternion.Angle reads anything under about 0.16 degrees as 0, so compare the turned axes instead.
    private static float AxisError(Quaternion a, Quaternion b)
    {
        // The worst axis counts, because an axis lying along the turn between a and b would not
        // move at all. A limit of 1e-4 is roughly 0.006 degrees.
        float worst = 0f;
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            worst = MathF.Max(worst, Vector3.Distance(a * axis, b * axis));
        return worst;
    }

    [Theory]
    [InlineData(89.8f, 102f, 182f)]
    [InlineData(89.9f, 30f, 60f)]
    [InlineData(89.95f, 187f, 182f)]
    [InlineData(89.99f, 10f, 120f)]
    [InlineData(89.999f, 102f, 247f)]
    [InlineData(-89.8f, 51f, 182f)]
    [InlineData(-89.99f, 323f, 247f)]
    [InlineData(270.2f, 30f, 90f)]
    [InlineData(45f, 30f, 60f)]
    [InlineData(0f, 0f, 0f)]
    public void Euler_angles_round_trip_next_to_the_poles(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        var e = q.eulerAngles;
        Assert.True(AxisError(q, Quaternion.Euler(e)) < 1e-4f, $"{e}: {AxisError(q, Quaternion.Euler(e))}");
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
    }

    [Theory]
    [InlineData(90f, 30f, 0f, 90f, 30f)]
    [InlineData(90f, 30f, 40f, 90f, 350f)]
    [InlineData(-90f, 30f, 40f, 270f, 70f)]
    public void At_a_pole_the_roll_reads_zero_and_the_yaw_takes_it_in(float x, float y, float z, float ex, float ey)
    {
        // At +90 only yaw minus roll matters: 30 - 40 = -10, read as 350. At -90 it is their sum,
        // 30 + 40 = 70, and the pitch reads as 270.
        var e = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.Equal(ex, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        Assert.Equal(0f, e.Z, 2);
    }

    [Fact]
    public void A_transform_keeps_its_euler_angles_next_to_the_pole()
    {
        var go = new GameObject("g");
        go.transform.eulerAngles = new Vector3(89.9f, 30f, 60f);
        var before = go.transform.rotation;
        go.transform.eulerAngles = go.transform.eulerAngles;
        Assert.True(AxisError(before, go.transform.rotation) < 1e-4f);
    }
}
