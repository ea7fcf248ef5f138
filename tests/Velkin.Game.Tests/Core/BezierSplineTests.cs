/*
 * Checks quadratic Bézier arithmetic and the spline component built on it. A node holds a
 * segment's start and control point, and the next node's position is that segment's end, so n
 * nodes make n - 1 segments. Loading nodes caches lengths and binormals, which the distance walk
 * then uses to turn a distance into a segment and a t from 0 to 1. Followers and handles are
 * tested last, on the same three-segment spline.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

[Collection("Runtime")]
public sealed class BezierSplineTests
{
    public BezierSplineTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        // Lets an exception thrown inside a component's callback reach the test and fail it.
        Runtime.rethrowExceptions = true;
    }

    [Fact]
    public void A_segment_starts_and_ends_at_its_ends_and_leaves_towards_the_control_point()
    {
        Vector3 p0 = new(1, 2, 3), p1 = new(4, 0, 1), p2 = new(-2, 5, 0);
        Assert.Equal(p0, TarvexBezier.Compute(p0, p1, p2, 0f));
        Assert.Equal(p2, TarvexBezier.Compute(p0, p1, p2, 1f));
        // At t = 0 the slope is twice the way to the control point, here (6, -4, -4).
        // DerivativePre gets the two differences ready made and must agree with the full form.
        Assert.Equal(2f * (p1 - p0), TarvexBezier.Derivative(p0, p1, p2, 0f));
        Assert.Equal(TarvexBezier.Derivative(p0, p1, p2, 0.3f), TarvexBezier.DerivativePre(p1 - p0, p2 - p1, 0.3f));
        // The weights at the middle are 1/4, 1/2 and 1/4: 0.25 + 1.5 + 2.25 = 4.
        Assert.Equal(4f, TarvexBezier.Compute(1f, 3f, 9f, 0.5f));
        Assert.Equal(new Vector2(1f, 0.5f), TarvexBezier.Compute(Vector2.Zero, new Vector2(1, 1), new Vector2(2, 0), 0.5f));
    }

    [Fact]
    public void The_closed_form_length_matches_the_arc_in_every_dimension()
    {
        // This arc is a parabola whose exact length is √2 + asinh(1) ≈ 1.4142 + 0.8814.
        Assert.Equal(2.2956f, TarvexBezier.Length(Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 0, 0)), 3);
        Assert.Equal(2.2956f, TarvexBezier.Length(Vector2.Zero, new Vector2(1, 1), new Vector2(2, 0)), 3);
        // With the control point on the straight line between the ends the formula gives no finite
        // number, so a caller has to check the result before using it.
        Assert.False(float.IsFinite(TarvexBezier.Length(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0))));
    }

    private static TarvexBezierSpline Spline(params TarvexBezierSpline.Node[] nodes)
    {
        var spline = new GameObject("spline").AddComponent<TarvexBezierSpline>();
        spline.OnDataLoaded(nodes);
        return spline;
    }

    /// <summary>
    /// Three segments of length 2 along z, 6 in all. The control points sit halfway, so t grows
    /// evenly with distance, which keeps the expected numbers simple. The last node's control point
    /// belongs to no segment.
    /// </summary>
    private static TarvexBezierSpline ThreeStraightSegments() => Spline(
        new(new Vector3(0, 0, 0), new Vector3(0, 0, 1)),
        new(new Vector3(0, 0, 2), new Vector3(0, 0, 3)),
        new(new Vector3(0, 0, 4), new Vector3(0, 0, 5)),
        new(new Vector3(0, 0, 6), Vector3.Zero));

    [Fact]
    public void Refresh_caches_straight_lengths_where_the_closed_form_fails_and_zeroes_the_last_node()
    {
        var spline = Spline(
            new(Vector3.Zero, new Vector3(1, 1, 0)),
            new(new Vector3(2, 0, 0), new Vector3(3, 0, 0)),
            new(new Vector3(4, 0, 0), Vector3.Zero));
        IReadOnlyList<TarvexBezierSpline.Node> nodes = spline.GetNodes();
        Assert.Equal(2, spline.GetSegmentCount());
        Assert.Equal(2.2956f, nodes[0].length, 3);
        // Here the closed form fails and the straight distance from 2 to 4 is cached instead.
        Assert.Equal(2f, nodes[1].length, 5);
        Assert.Equal(2.2956f + 2f, spline.GetLength(), 3);
        // The curve turns from (1, 1, 0) to (1, -1, 0); their cross product points along -z and is
        // stored at unit length. A straight segment has no such direction and keeps zero.
        Assert.Equal(new Vector3(0, 0, -1), nodes[0].binormal);
        Assert.Equal(Vector3.Zero, nodes[1].binormal);
        Assert.Equal((0f, Vector3.Zero, 0f), (nodes[2].length, nodes[2].binormal, nodes[2].binormalDiff));
        Assert.All(nodes, n => Assert.True(float.IsFinite(n.binormalDiff) && float.IsFinite(n.t_smooth0) && float.IsFinite(n.t_smooth1)));
    }

    /// <summary>
    /// Distances are measured from the start point given: 3 lies halfway through segment 1. 7 is
    /// past the end at 6, so it stops at t = 1 of the last segment or wraps to 1, halfway through
    /// the first. From position 1, going back 2 stops at 0 or wraps to 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 3f, false, 1, 0.5f)]
    [InlineData(0, 0f, 7f, false, 2, 1f)]
    [InlineData(0, 0f, 7f, true, 0, 0.5f)]
    [InlineData(1, 0.5f, -2f, false, 0, 0.5f)]
    [InlineData(0, 0.5f, -2f, false, 0, 0f)]
    [InlineData(0, 0.5f, -2f, true, 2, 0.5f)]
    public void Moving_along_the_spline_crosses_segments_and_wraps_or_stops(int start, float startT, float distance, bool wrap, int segment, float t)
    {
        var spline = ThreeStraightSegments();
        Assert.Equal(segment, spline.GetSegmentAtDistance(distance, out float outT, wrap, start, startT));
        Assert.Equal(t, outT, 5);
    }

    [Fact]
    public void A_spline_without_length_answers_its_start_instead_of_looping_or_dividing_by_zero()
    {
        // All points coincide, so no lap would ever use up the distance; wrapping must give up and
        // answer segment 0 at t = 0.
        var flat = Spline(new(Vector3.One, Vector3.One), new(Vector3.One, Vector3.One));
        Assert.Equal(0f, flat.GetLength());
        Assert.Equal(0, flat.GetSegmentAtDistance(5f, out float t, true, 0, 0f));
        Assert.Equal(0f, t);
        Assert.Equal(0, flat.GetSegmentAtDistance(-5f, out t, true, 0, 0f));

        // One node makes no segment, yet the answer is still index 0.
        var single = Spline(new TarvexBezierSpline.Node(Vector3.Zero, Vector3.Zero));
        Assert.Equal(0, single.GetSegmentAtDistance(1f, out t, false, 0, 0f));
        Assert.Equal(0f, t);
    }

    [Fact]
    public void A_zero_length_segment_inside_a_spline_is_crossed_without_not_a_number()
    {
        var spline = Spline(
            new(Vector3.Zero, new Vector3(0, 0, 1)),
            new(new Vector3(0, 0, 2), new Vector3(0, 0, 2)),
            new(new Vector3(0, 0, 2), new Vector3(0, 0, 3)),
            new(new Vector3(0, 0, 4), Vector3.Zero));
        // The lengths are 2, 0 and 2, so a distance of 3 passes the empty segment and ends 1 into
        // the last, at t = 0.5.
        Assert.Equal(2, spline.GetSegmentAtDistance(3f, out float t, false, 0, 0f));
        Assert.Equal(0.5f, t, 5);
        // Even a move of 0 that begins inside the empty segment resets t to 0, as there is no
        // length to divide by.
        Assert.Equal(1, spline.GetSegmentAtDistance(0f, out t, false, 1, 0.5f));
        Assert.Equal(0f, t);
    }

    /// <summary>
    /// The pair 1 and 2 must return t unchanged. For 3 and 0 only the ends are pinned, so the curve
    /// between them is left open.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 0.3f, 0.3f)]
    [InlineData(1f, 2f, 0.8f, 0.8f)]
    [InlineData(3f, 0f, 0f, 0f)]
    [InlineData(3f, 0f, 1f, 1f)]
    public void Easing_is_the_identity_for_one_and_two_and_keeps_the_ends(float s0, float s1, float t, float expected)
    {
        var spline = ThreeStraightSegments();
        spline.GetNodes()[0].t_smooth0 = s0;
        spline.GetNodes()[0].t_smooth1 = s1;
        Assert.Equal(expected, spline.GetSmoothT(0, t), 5);
    }

    [Fact]
    public void Positions_and_directions_follow_the_spline_objects_transform()
    {
        var spline = ThreeStraightSegments();
        spline.transform.position = new Vector3(10, 0, 0);
        spline.transform.rotation = Quaternion.Euler(0, 90, 0);
        // The quarter turn about y carries local z onto world x, so the local point (0, 0, 1)
        // lands at 10 + 1 = 11. Tangents are directions and ignore the object's position.
        AssertNear(new Vector3(11, 0, 0), spline.GetPosition(0, 0.5f));
        AssertNear(new Vector3(1, 0, 0), spline.GetTangent(1, 0.2f));
        AssertNear(new Vector3(1, 0, 0), spline.GetRotation(0, 0.5f, 0f) * Vector3.forward);
    }

    [Fact]
    public void Roll_turns_about_the_forward_axis_the_short_way_round()
    {
        var spline = Spline(
            new(Vector3.Zero, new Vector3(0, 0, 1), roll: 0.2f),
            new(new Vector3(0, 0, 2), Vector3.Zero, roll: 6.2831855f));
        // 6.2831855 is a full turn, the same as 0, so the roll goes from 0.2 down by 0.2, and half
        // of that leaves 0.1. Plain interpolation would give about 3.24.
        Assert.Equal(0.2f - 0.1f, spline.GetRollAngle(0, 0.5f), 4);
        Quaternion rolled = spline.GetLocalRotation(0, 0.5f, MathF.PI / 2f);
        AssertNear(new Vector3(0, 0, 1), rolled * Vector3.forward);
    }

    [Fact]
    public void Segments_are_added_after_the_last_node_and_removed_with_a_refresh()
    {
        var spline = Spline(new TarvexBezierSpline.Node(Vector3.Zero, Vector3.Zero));
        // The end point comes first and the control point second; the control point is stored on
        // the node that was last until now.
        spline.AddSegment(new Vector3(0, 0, 2), new Vector3(0, 0, 1));
        spline.AddSegment(new Vector3(2, 0, 2), new Vector3(1, 0, 2));
        Assert.Equal(2, spline.GetSegmentCount());
        Assert.Equal(2f, spline.GetNodes()[0].length, 5);
        Assert.Equal(4f, spline.GetLength(), 5);

        spline.RemoveSegments(0, 1);
        Assert.Equal(1, spline.GetSegmentCount());
        // The length drops from 4 to 2 without a further call, so removal itself renews the cached
        // values.
        Assert.Equal(2f, spline.GetLength(), 5);

        var empty = Spline();
        // A segment needs a node to start from; the refused call must leave the list empty.
        Assert.Throws<InvalidOperationException>(() => empty.AddSegment(Vector3.One, Vector3.One));
        Assert.Empty(empty.GetNodes());
    }

    /// <summary>
    /// At speed 60 and 1/60 s a frame, eight frames cover 8 units of a 6 unit spline. Without wrap
    /// the rider stays at z = 6; with it 2 units remain, which is reported as the end of segment 0,
    /// not the start of segment 1.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 1f, 0f, 0f, 6f)]
    [InlineData(true, 0, 1f, 0f, 0f, 2f)]
    public void A_follower_stops_at_the_end_or_starts_over(bool wrap, int segment, float t, float x, float y, float z)
    {
        var spline = ThreeStraightSegments();
        var go = new GameObject("rider");
        var follower = go.AddComponent<TarvexSplineFollower>();
        follower.spline = spline;
        follower.speed = 60f;
        follower.wrap = wrap;
        Runtime.RunFrames(8, 1f / 60f);
        Assert.Equal(segment, follower.seg_i);
        Assert.Equal(t, follower.seg_t, 4);
        AssertNear(new Vector3(x, y, z), go.transform.position);
    }

    /// <summary>
    /// The index is held between 0 and 2: four nodes make three segments, and 5 becomes the last
    /// segment's index.
    /// </summary>
    [Theory]
    [InlineData(5, "SplineNode[2]")]
    [InlineData(-1, "SplineNode[0]")]
    public void Handles_are_named_by_their_node(int index, string name)
    {
        var spline = ThreeStraightSegments();
        var handle = new GameObject("h", spline.transform).AddComponent<TarvexBezierSplineHandle>();
        handle.index = index;
        handle.RefreshName();
        Assert.Equal(name, handle.name);
        Assert.Same(spline, handle.GetSpline());
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
