/*
 * Checks WheelModel's force functions against values worked out by hand. One friction curve feeds
 * the grip, sideways and forward tests, so changing its numbers shifts the expected values in all
 * three. The suspension test sets up its own spring.
 */
namespace Velkin.Engine.Tests.Simulation;

/// <summary>The wheel's tyre and suspension maths, without a world.</summary>
public sealed class WheelModelTests
{
    /// <summary>
    /// Peak grip is 1 x 2 = 2 at slip 0.4, and full-slide grip is 0.5 x 2 = 1 from slip 0.8; at
    /// 0.6, halfway, it is 1.5.
    /// </summary>
    private static readonly WheelFrictionCurve Curve = new(0.4f, 1f, 0.8f, 0.5f, 2f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 2f)]
    [InlineData(-0.4f, 2f)]
    [InlineData(0.6f, 1.5f)]
    [InlineData(0.8f, 1f)]
    [InlineData(5f, 1f)]
    public void Grip_rises_to_the_extremum_then_falls_to_the_asymptote(float slip, float expected) =>
        Assert.Equal(expected, WheelModel.Grip(Curve, slip), 4);

    /// <summary>
    /// Rest is at 0.3 x 0.5 = 0.15. With no compression the third row leaves 6000 - 5250 = 750; the
    /// last row would be negative, so it clamps to 0.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 3000f, 3000f)]
    [InlineData(0.15f, 0.5f, 3000f, 3000f + 3500f * 0.5f)]
    [InlineData(0f, 0f, 6000f, 6000f - 35000f * 0.15f)]
    [InlineData(0f, -10f, 100f, 0f)]
    public void Suspension_carries_the_weight_at_rest_and_only_pushes(float compression, float speed, float weight, float expected)
    {
        var spring = new JointSpring(35000f, 3500f, 0.5f);
        Assert.Equal(MathF.Max(expected, 0f), WheelModel.SuspensionForce(spring, 0.3f, compression, speed, weight), 1);
    }

    [Fact]
    public void Sideways_force_cancels_slide_within_grip_and_slides_beyond()
    {
        // Stopping 300 at 0.5 within 0.02 takes 7500, under the peak of 2 x 10000.
        Assert.Equal(-300f * 0.5f / 0.02f, WheelModel.SidewaysForce(Curve, 0.5f, 20f, 10000f, 300f, 0.02f), 1);
        // Stopping this slide would take 150000, so grip decides: the slip angle, about 1.47, is
        // past 0.8 and leaves 1000.
        float sliding = WheelModel.SidewaysForce(Curve, 10f, 1f, 1000f, 300f, 0.02f);
        Assert.Equal(-1000f * WheelModel.Grip(Curve, MathF.Atan2(10f, 1f)), sliding, 1);
        Assert.True(MathF.Abs(sliding) < 2000f);
    }

    [Fact]
    public void Forward_force_rolls_a_free_wheel_and_a_brake_locks_it_without_reversing()
    {
        var (rollForce, rollSpin) = WheelModel.ForwardForce(Curve, 20f / 0.5f, 20f, 0f, 0f, 0.5f, 2.5f, 3000f, 300f, 1f / 60f);
        Assert.Equal(0f, rollForce, 2);
        Assert.Equal(40f, rollSpin, 2);

        // Stopping 300 at 0.05 in one step takes 900, well under the grip limit of 6000.
        var (brakeForce, brakeSpin) = WheelModel.ForwardForce(Curve, 0f, 0.05f, 0f, 5000f, 0.5f, 2.5f, 3000f, 300f, 1f / 60f);
        Assert.Equal(0f, brakeSpin);
        Assert.Equal(-0.05f * 300f * 60f, brakeForce, 1);

        var (spinForce, spinUp) = WheelModel.ForwardForce(Curve, 0f, 0f, 100000f, 0f, 0.5f, 2.5f, 1000f, 300f, 1f / 60f);
        Assert.True(spinForce > 0f && spinForce <= 2000f, $"capped by grip, got {spinForce}");
        // Overdriven, it spins up to the full-slide point of the curve and no further.
        Assert.Equal(0.8f / 0.5f, spinUp, 3);
    }
}
