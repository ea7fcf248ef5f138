/*
 * Checks the range tests, sampled circle, random picks and fast roots of MathS and the flight
 * formulas of Parabola against closed-form values or counted draws. The constructor runs before
 * each test and resets shared static state, so a gravity or seed left by another test cannot leak
 * in. Tests that draw random numbers seed RandomStreams first, which makes their counts repeat
 * from run to run.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

[Collection("Runtime")]
public sealed class MathSTests
{
    public MathSTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        // Gravity is static and negative, while the expected values below divide by a positive
        // 9.81, so the solvers must handle the sign themselves.
        Parabola.gravity = -9.81f;
    }

    [Fact]
    public void Within_includes_the_ends_and_between_excludes_them()
    {
        Assert.True(MathS.Within(5, 5, 7));
        Assert.False(MathS.Between(5, 5, 7));
        Assert.True(MathS.Between(6f, 5f, 7f));
        Assert.True(MathS.Within((byte)7, (byte)5, (byte)7));
        Assert.False(MathS.Within(8f, 5f, 7f));
    }

    [Fact]
    public void A_sampled_circle_starts_on_the_x_axis_and_turns_towards_z()
    {
        Vector3[] circle = MathS.GetSampledCircle(4, 2f);
        Vector3[] expected = [new(2, 0, 0), new(0, 0, 2), new(-2, 0, 0), new(0, 0, -2)];
        // Compared by distance, since the float cosine of a quarter turn is a tiny non-zero
        // number, not exactly 0.
        for (int i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(expected[i], circle[i]) < 1e-5f);
    }

    [Fact]
    public void A_weighted_pick_never_lands_on_a_zero_chance()
    {
        // The only positive chance sits between two zeros, so a draw at either edge of the range
        // must still give index 1.
        for (int seed = 0; seed < 200; seed++)
        {
            Velkin.Game.Base.RandomStreams.Seed(seed);
            Assert.Equal(1, MathS.WeightedRandomIndex([0f, 1f, 0f]));
        }
        // Null and empty lists give -1, but a list whose chances add up to zero still gives a
        // valid index.
        Assert.Equal(-1, MathS.WeightedRandomIndex(null));
        Assert.Equal(-1, MathS.WeightedRandomIndex([]));
        Assert.Equal(0, MathS.WeightedRandomIndex([0f]));
    }

    [Fact]
    public void Weighted_picks_follow_the_chances()
    {
        Velkin.Game.Base.RandomStreams.Seed(7);
        var counts = new int[3];
        for (int i = 0; i < 4000; i++)
            counts[MathS.WeightedRandomIndex([1f, 2f, 1f])]++;
        // Chances 1:2:1 over 4000 draws expect 1000, 2000 and 1000; the margins are more than five
        // standard deviations wide.
        Assert.InRange(counts[1], 1800, 2200);
        Assert.InRange(counts[0], 850, 1150);
    }

    [Fact]
    public void Excluded_indices_are_never_drawn_and_the_rest_come_evenly()
    {
        Velkin.Game.Base.RandomStreams.Seed(3);
        var counts = new int[5];
        for (int i = 0; i < 3000; i++)
            counts[MathS.RandomIndexExcluding(5, [1, 3])]++;
        Assert.Equal(0, counts[1] + counts[3]);
        // Three indices remain, so 3000 draws expect 1000 each.
        Assert.All(new[] { counts[0], counts[2], counts[4] }, c => Assert.InRange(c, 850, 1150));
        Assert.Equal(-1, MathS.RandomIndexExcluding(2, [0, 1]));
    }

    [Theory]
    [InlineData(16f, 4f)]
    [InlineData(2f, 1.41421f)]
    [InlineData(0.25f, 0.5f)]
    public void The_fast_square_root_is_close(float x, float root)
    {
        Assert.InRange(MathS.fsqrt(x), root - 0.001f, root + 0.001f);
        // Q_rsqrt gives the reciprocal: for 16 the two results are 4 and 0.25.
        Assert.InRange(MathS.Q_rsqrt(x), 1f / root - 0.001f, 1f / root + 0.001f);
    }

    [Fact]
    public void Flight_values_of_a_flat_launch_come_out_positive_and_agree()
    {
        float a = MathF.PI / 4f, v = 10f;
        // At 45 degrees sin(2a) is 1, so the range is v²/g = 100/9.81, about 10.19. The height is
        // the last argument here but the middle one in SolveFlightTime.
        float range = Parabola.SolveDistance(a, v, 0f);
        Assert.Equal(v * v / 9.81f, range, 3);
        Assert.Equal(2f * v * MathF.Sin(a) / 9.81f, Parabola.SolveFlightTime(a, 0f, v), 4);
        Assert.Equal(v * v * 0.5f / (2f * 9.81f), Parabola.SolveMaximumHeight(a, v), 4);
        Assert.Equal(a, Parabola.SolveAngle(v, range), 3);
        Assert.Equal(v, Parabola.SolveSpeed(a, 0f, range), 3);
        // 0.6 and 0.8 are the sides of a unit right triangle, so this offset is exactly one range
        // long on the ground.
        Assert.Equal(v, Parabola.SolveSpeed(a, new Vector3(range * 0.6f, 0f, range * 0.8f)), 3);
    }

    [Fact]
    public void A_landing_below_the_launch_flies_further_and_longer()
    {
        float a = 0.5f, v = 12f;
        Assert.True(Parabola.SolveDistance(a, v, -5f) > Parabola.SolveDistance(a, v, 0f));
        float t = Parabola.SolveFlightTime(a, -5f, v);
        // Puts the time back into the height equation: about 1.75 s gives 10.09 up minus 15.09
        // down, which is -5.
        float y = MathF.Sin(a) * v * t - 0.5f * 9.81f * t * t;
        Assert.Equal(-5f, y, 3);
    }

    [Fact]
    public void A_parabola_solves_what_it_can_and_keeps_what_it_solved()
    {
        var flight = new Parabola(0f) { angle = MathF.PI / 4f, speed = 10f };
        float range = flight.distance;
        float time = flight.flightTime;
        Assert.Equal(10f * 10f / 9.81f, range, 3);
        Assert.True(time > 0f);

        // Values already solved are kept: doubling the speed would quadruple the range, yet the
        // earlier distance and time stay.
        flight.speed = 20f;
        Assert.Equal(range, flight.distance);
        Assert.Equal(time, flight.flightTime);

        // Speed reads as 0 while too little is known to solve it, as with nothing set or only the
        // angle.
        Assert.Equal(0f, new Parabola(0f).speed);
        Assert.Equal(0f, new Parabola(0f) { angle = 1f }.speed);
        var fromRange = new Parabola(0f) { angle = MathF.PI / 4f, distance = 10f * 10f / 9.81f };
        Assert.Equal(10f, fromRange.speed, 3);
    }

    [Fact]
    public void The_launch_velocity_points_at_the_target_raised_by_the_horizon_angle()
    {
        Vector3 velocity = Parabola.FindLaunchVelocity(Vector3.Zero, new Vector3(0, 0, 20), 45f);
        // FindLaunchVelocity takes degrees but SolveSpeed takes radians, hence the factor π/180.
        float speed = Parabola.SolveSpeed(45f * 0.017453292f, 0f, 20f);
        Assert.True(Vector3.Distance(new Vector3(0, 0.7071f, 0.7071f) * speed, velocity) < 1e-3f, velocity.ToString());

        Vector3 sideways = Parabola.FindLaunchVelocity(new Vector3(1, 2, 0), new Vector3(11, 2, 0), 30f);
        Assert.True(sideways.X > 0f && sideways.Y > 0f && MathF.Abs(sideways.Z) < 1e-4f, sideways.ToString());
    }
}
