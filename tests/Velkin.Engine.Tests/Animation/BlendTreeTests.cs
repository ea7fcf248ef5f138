/*
 * Tests blend trees at two levels: the weights a tree gives its children at a point, and the pose
 * that results when an animator plays the tree. The weight tests build a tree from a table of
 * points and call ComputeWeights directly, so no frames run. The pose tests make clips, hand their
 * tree to Play for a rig and controller, advance time with Runtime.RunFrames and then read the
 * transforms. Runtime is static state shared by these tests, so the constructor resets it before
 * each one.
 */
namespace Velkin.Engine.Tests.Animation;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which the static Runtime
/// needs.
/// </summary>
[Collection("Runtime")]
public sealed class BlendTreeTests
{
    // An exact binary fraction, so state times add up without rounding.
    private const float Frame = 0.125f;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row also starts from a reset
    /// Runtime.
    /// </summary>
    public BlendTreeTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    /// <summary>
    /// One clip can serve every child here because the tests that use it read only weights, not
    /// poses.
    /// </summary>
    private static readonly AnimationClip Still = new("still") { length = 1f };

    /// <summary>
    /// Children are added in the order of the points, so weights[i] belongs to points[i]. A
    /// Simple1D tree takes X alone as its threshold and ignores Y.
    /// </summary>
    private static BlendTree Tree(BlendTreeType type, params Vector2[] points)
    {
        var tree = new BlendTree { blendType = type, blendParameter = "X", blendParameterY = "Y" };
        foreach (var p in points)
            if (type == BlendTreeType.Simple1D) tree.AddChild(Still, p.X);
            else tree.AddChild(Still, p);
        return tree;
    }

    /// <summary>
    /// The order 1, -1, 0 is deliberate test input: expected weights follow this order, not the
    /// sorted one.
    /// </summary>
    private static readonly Vector2[] Thresholds = [new(1f, 0f), new(-1f, 0f), new(0f, 0f)];
    private static readonly Vector2[] Compass = [Vector2.Zero, new(0f, 1f), new(1f, 0f), new(0f, -1f), new(-1f, 0f)];
    /// <summary>
    /// Two rows at y = -1 and y = 1 with nothing at y = 0, so the origin lies midway between
    /// children 1 and 4.
    /// </summary>
    private static readonly Vector2[] Grid = [new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 1f), new(0f, 1f), new(1f, 1f)];
    /// <summary>
    /// Children 1 and 3 share a direction at magnitudes 1 and 2, so only magnitude separates them.
    /// </summary>
    private static readonly Vector2[] Speeds = [Vector2.Zero, new(1f, 0f), new(0f, 1f), new(2f, 0f)];

    /// <summary>
    /// Each row holds type, points, x, y and the expected weights in child order. For the
    /// thresholds, 0.25 lies a quarter of the way from 0 (child 2) to 1 (child 0), which gives
    /// 0.25, 0, 0.75.
    /// </summary>
    public static TheoryData<BlendTreeType, Vector2[], float, float, float[]> weightCases => new()
    {
        // Unsorted thresholds: clamped at both ends, linear between neighbours.
        { BlendTreeType.Simple1D, Thresholds, -2f, 0f, [0f, 1f, 0f] },
        { BlendTreeType.Simple1D, Thresholds, -0.5f, 0f, [0f, 0.5f, 0.5f] },
        { BlendTreeType.Simple1D, Thresholds, 0.25f, 0f, [0.25f, 0f, 0.75f] },
        { BlendTreeType.Simple1D, Thresholds, 3f, 0f, [1f, 0f, 0f] },
        // Directions round a centre: the centre fills what two neighbours leave inside the ring.
        { BlendTreeType.SimpleDirectional2D, Compass, 0f, 0f, [1f, 0f, 0f, 0f, 0f] },
        { BlendTreeType.SimpleDirectional2D, Compass, 0.5f, 0.5f, [0f, 0.5f, 0.5f, 0f, 0f] },
        { BlendTreeType.SimpleDirectional2D, Compass, 0.25f, 0.25f, [0.5f, 0.25f, 0.25f, 0f, 0f] },
        { BlendTreeType.SimpleDirectional2D, Compass, 0.5f, 0f, [0.5f, 0f, 0.5f, 0f, 0f] },
        { BlendTreeType.SimpleDirectional2D, Compass, 2f, 0f, [0f, 0f, 1f, 0f, 0f] },
        // Gradient bands on a grid: halfway along an edge, and the middle of the grid.
        { BlendTreeType.FreeformCartesian2D, Grid, 0.5f, -1f, [0f, 0.5f, 0.5f, 0f, 0f, 0f] },
        { BlendTreeType.FreeformCartesian2D, Grid, 0f, 0f, [0f, 0.5f, 0f, 0f, 0.5f, 0f] },
        // Polar bands: one direction at two speeds blends by magnitude, the other direction stays out.
        { BlendTreeType.FreeformDirectional2D, Speeds, 0.5f, 0f, [0.5f, 0.5f, 0f, 0f] },
        { BlendTreeType.FreeformDirectional2D, Speeds, 1.5f, 0f, [0f, 0.5f, 0f, 0.5f] },
    };

    [Theory]
    [MemberData(nameof(weightCases))]
    public void Weights_at_a_point(BlendTreeType type, Vector2[] points, float x, float y, float[] expected)
    {
        var weights = Tree(type, points).ComputeWeights(x, y);
        // Checked first, so a wrong number of weights fails here and not as an index error in the
        // loop.
        Assert.Equal(expected.Length, weights.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], weights[i], 4);
    }

    public static TheoryData<BlendTreeType, Vector2[]> layouts => new()
    {
        { BlendTreeType.Simple1D, Thresholds },
        { BlendTreeType.SimpleDirectional2D, Compass },
        { BlendTreeType.FreeformCartesian2D, Grid },
        { BlendTreeType.FreeformDirectional2D, Speeds },
        { BlendTreeType.FreeformDirectional2D, Compass },
    };

    /// <summary>
    /// Two properties hold for each layout: a child has full weight at its own point, and elsewhere
    /// the weights lie in 0 to 1 and sum to 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(layouts))]
    public void Each_child_owns_its_own_point_and_weights_anywhere_are_a_share(BlendTreeType type, Vector2[] points)
    {
        var tree = Tree(type, points);
        for (int i = 0; i < points.Length; i++)
        {
            var own = tree.ComputeWeights(points[i].X, points[i].Y);
            Assert.Equal(1f, own[i], 4);
        }
        // A fixed seed repeats the same samples on each run. The range of -3 to 3 reaches past the
        // outermost point of every layout, so positions outside the children are sampled too.
        Random.InitState(7);
        for (int n = 0; n < 200; n++)
        {
            var weights = tree.ComputeWeights(Random.Range(-3f, 3f), Random.Range(-3f, 3f));
            Assert.All(weights, w => Assert.InRange(w, 0f, 1f));
            Assert.Equal(1f, weights.Sum(), 4);
        }
    }

    /// <summary>
    /// Every curve is constant, so the pose depends on the weights and not on the time reached. Yaw
    /// is in degrees. A null armY leaves the clip with no Arm track at all, which differs from a
    /// track holding 0.
    /// </summary>
    private static AnimationClip Clip(string name, float length, float x, float yaw, float? armY = null)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Loop, length = length };
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, length, x));
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        clip.SetCurve("", typeof(Transform), "localRotation.x", AnimationCurve.Constant(0f, length, q.X));
        clip.SetCurve("", typeof(Transform), "localRotation.y", AnimationCurve.Constant(0f, length, q.Y));
        clip.SetCurve("", typeof(Transform), "localRotation.z", AnimationCurve.Constant(0f, length, q.Z));
        clip.SetCurve("", typeof(Transform), "localRotation.w", AnimationCurve.Constant(0f, length, q.W));
        if (armY is { } y) clip.SetCurve("Arm", typeof(Transform), "localPosition.y", AnimationCurve.Constant(0f, length, y));
        return clip;
    }

    /// <summary>
    /// Records the X it finds, then adds 10. A pose that was not written afresh would show up as 11
    /// in the next frame's record.
    /// </summary>
    private sealed class Solver : Behaviour
    {
        public readonly List<float> seen = new();

        protected internal override void OnAnimatorIK(int layerIndex)
        {
            seen.Add(transform.localPosition.X);
            transform.localPosition += new Vector3(10f, 0f, 0f);
        }
    }

    /// <summary>
    /// Builds a rig whose child is named Arm to match the clips' path. X is set after the
    /// controller is assigned, because the controller declares that parameter.
    /// </summary>
    private static (Animator animator, GameObject arm, Solver solver) Play(BlendTree tree, float x)
    {
        var c = new AnimatorController("tree");
        c.AddParameter("X", AnimatorControllerParameterType.Float);
        c.AddParameter("Y", AnimatorControllerParameterType.Float);
        c.AddState("Blend", tree);
        var go = new GameObject("rig");
        var arm = new GameObject("Arm", go.transform);
        // 0.5 differs from the 1 that a clip may write, so the share of the bound value can be
        // told apart in a blend.
        arm.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        var animator = go.AddComponent<Animator>();
        var solver = go.AddComponent<Solver>();
        // Off by default, so its added 10 stays out of tests that check the plain pose.
        solver.enabled = false;
        animator.runtimeAnimatorController = c;
        animator.SetFloat("X", x);
        return (animator, arm, solver);
    }

    [Fact]
    public void A_tree_state_writes_the_weighted_pose_and_a_missing_track_blends_with_the_bound_value()
    {
        var tree = new BlendTree { blendParameter = "X" };
        tree.AddChild(Clip("low", 1f, 0f, 0f), 0f);
        tree.AddChild(Clip("high", 1f, 2f, 90f, armY: 1f), 1f);
        var (animator, arm, _) = Play(tree, 0.5f);

        Runtime.RunFrames(1, Frame);
        Assert.Equal(1f, animator.transform.localPosition.X, 5);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, animator.transform.localRotation)) > 0.99999f);
        // "low" has no Arm track, so its half uses the bound 0.5: 0.5·0.5 + 0.5·1 = 0.75.
        Assert.Equal(0.75f, arm.transform.localPosition.Y, 5);

        // At X = 1 "high" has the whole weight, so the bound value no longer counts and the arm
        // reaches 1.
        animator.SetFloat("X", 1f);
        Runtime.RunFrames(1, Frame);
        Assert.Equal(2f, animator.transform.localPosition.X, 5);
        Assert.Equal(1f, arm.transform.localPosition.Y, 5);
        // The list keeps child order and still holds "low", whose weight is now 0.
        Assert.Equal(new[] { "low", "high" }, ((AnimatorController)animator.runtimeAnimatorController!).animationClips.Select(c => c.name));
    }

    [Fact]
    public void Children_of_different_lengths_play_in_step_over_the_weighted_length()
    {
        // The value climbs from 0 to 1 over the clip's own length, so it equals the clip's
        // normalized time. At their own speeds, after 1 s "quick" would have wrapped to 0 and
        // "slow" be at a third, averaging about 0.17 instead of 0.5.
        static AnimationClip Ramp(string name, float length)
        {
            var clip = new AnimationClip(name) { wrapMode = WrapMode.Loop };
            clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, length, 1f));
            return clip;
        }
        // An only child has full weight whatever Y is, so the inner tree counts as one 3 s child
        // of the outer tree.
        var inner = new BlendTree { blendParameter = "Y" };
        inner.AddChild(Ramp("slow", 3f), 0f);
        var tree = new BlendTree { blendParameter = "X" };
        tree.AddChild(Ramp("quick", 1f), 0f);
        tree.AddChild(inner, 1f);
        var (animator, _, _) = Play(tree, 0.5f);

        // Half of 1 s and half of 3 s: one pass takes 2 s, so after 1 s both ramps are halfway.
        Runtime.RunFrames(8, Frame);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(2f, info.length, 4);
        Assert.Equal(0.5f, info.normalizedTime, 4);
        Assert.Equal(0.5f, animator.transform.localPosition.X, 4);
        Assert.True(info.loop);
    }

    [Fact]
    public void A_solver_on_the_animated_object_sees_this_frames_pose_and_its_correction_stands()
    {
        var tree = new BlendTree { blendParameter = "X" };
        tree.AddChild(Clip("low", 1f, 0f, 0f), 0f);
        tree.AddChild(Clip("high", 1f, 2f, 0f), 1f);
        var (animator, _, solver) = Play(tree, 0.5f);
        solver.enabled = true;

        Runtime.RunFrames(2, Frame);
        // Both frames see 0.5·0 + 0.5·2 = 1, so the pose is written before the callback in each
        // frame. The final 11 shows that nothing overwrites the correction afterwards.
        Assert.Equal(new[] { 1f, 1f }, solver.seen);
        Assert.Equal(11f, animator.transform.localPosition.X, 5);
    }
}
