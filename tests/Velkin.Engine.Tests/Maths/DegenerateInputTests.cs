/*
 * Checks that the rotation and smoothing maths stays finite when fed a zero time step, a zero
 * vector or two opposite directions, inputs that invite a division by zero. The constructor resets
 * the static Runtime before each test, and the shared collection keeps other users of it from
 * running at the same time.
 */
namespace Velkin.Engine.Tests.Maths;

[Collection("Runtime")]
public sealed class DegenerateInputTests
{
    public DegenerateInputTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, 2f, 0f)]
    [InlineData(0f, 1f, 0.5f, 0f)]
    [InlineData(1f, 1f, 0f, 0.016f)]
    public void SmoothDamp_keeps_a_finite_velocity_on_a_paused_frame(float current, float target, float velocity, float deltaTime)
    {
        float v = velocity;
        float result = Mathf.SmoothDamp(current, target, ref v, 0.3f, float.PositiveInfinity, deltaTime);
        Assert.True(float.IsFinite(v), $"velocity {v}");
        Assert.True(float.IsFinite(result));
        // Only the rows with a zero step must stand still; the 0.016 row is an ordinary frame and
        // may move.
        if (deltaTime == 0f) Assert.Equal(current, result);

        // The same v goes in again, so a bad velocity left by the first call would spoil this
        // frame.
        float next = Mathf.SmoothDamp(result, target, ref v, 0.3f, float.PositiveInfinity, 0.016f);
        Assert.True(float.IsFinite(next));
    }

    [Fact]
    public void SmoothDamp_through_the_time_scale_zero_frame_stays_finite()
    {
        Time.timeScale = 0f;
        Runtime.Frame(1f / 60f);
        var velocity = Vector3.Zero;
        var result = Vector3.SmoothDamp(Vector3.One, Vector3.One, ref velocity, 0.2f, float.PositiveInfinity, Time.deltaTime);
        Assert.Equal(Vector3.One, result);
        Assert.Equal(Vector3.Zero, velocity);
    }

    public static TheoryData<Vector3, Vector3> zeroCases => new()
    {
        { Vector3.Zero, Vector3.UnitX },
        { Vector3.UnitY, Vector3.Zero },
        { Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(zeroCases))]
    public void FromToRotation_with_a_zero_vector_is_the_identity(Vector3 from, Vector3 to)
    {
        Assert.Equal(Quaternion.Identity, Quaternion.FromToRotation(from, to));
    }

    [Fact]
    public void Setting_up_or_right_to_zero_leaves_a_valid_rotation()
    {
        var go = new GameObject("g");
        go.transform.rotation = Quaternion.Euler(0, 45, 0);
        go.transform.up = Vector3.Zero;
        Assert.False(float.IsNaN(go.transform.rotation.W));
        go.transform.right = Vector3.Zero;
        // NaN spreads through addition, so one check covers both the position and the forward
        // axis.
        Assert.False(float.IsNaN(go.transform.position.X + go.transform.forward.X));
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.3f, -0.4f, 0.8f)]
    public void FromToRotation_of_opposite_vectors_turns_half_way_round(float x, float y, float z)
    {
        var from = new Vector3(x, y, z);
        // Opposite vectors have a zero cross product and so no single turning axis; the test
        // therefore checks where the vector lands, not the quaternion. The row (0.3, -0.4, 0.8) is
        // about 0.94 long, hence the normalising.
        var q = Quaternion.FromToRotation(from, -from);
        var turned = q * Vector3.Normalize(from);
        Assert.True(Vector3.Distance(-Vector3.Normalize(from), turned) < 1e-4f, $"{turned}");
    }
}
