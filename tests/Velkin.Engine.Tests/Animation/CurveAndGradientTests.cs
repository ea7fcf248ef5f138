/*
 * Pins down the numbers that AnimationCurve and Gradient return, including at and beyond their end
 * keys. The curve tests go from interpolation inside a segment to wrapping outside the keys and
 * then to editing keys. The gradient tests cover key order, the two modes and the defaults. Each
 * test builds its own objects and touches no shared runtime state, so none depends on another or
 * on a reset.
 */
namespace Velkin.Engine.Tests.Animation;

public sealed class CurveAndGradientTests
{
    /// <summary>
    /// At 0.25 this is 3·0.0625 − 2·0.015625 = 0.15625, and 0.75 gives its mirror, 1 − 0.15625.
    /// </summary>
    [Theory]
    // Flat tangents from 0 to 1 over 1 s: the smoothstep polynomial 3s² − 2s³.
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Flat_tangents_give_the_smooth_step(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);

    [Fact]
    public void Tangents_are_slopes_per_second_scaled_by_the_segment_length()
    {
        // 0 → 1 over 2 s, leaving at slope 2 and arriving flat; at s = 0.25:
        // h10·(2·2) + h01·1 = 0.140625·4 + 0.15625 = 0.71875.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(2, 1, 0, 0));
        Assert.Equal(0.71875f, curve.Evaluate(0.5f), 5);
        // 0 to 4 over 2 s is a slope of 2 per second, so 0.5 s gives 1 and 1.5 s gives 3.
        Assert.Equal(1f, AnimationCurve.Linear(0, 0, 2, 4).Evaluate(0.5f), 5);
        Assert.Equal(3f, AnimationCurve.Linear(0, 0, 2, 4).Evaluate(1.5f), 5);
    }

    /// <summary>
    /// An infinite slope gives no finite value in the cubic, so it has to be handled as a step. The
    /// held value is not interpolated, so the comparisons need no tolerance. At exactly t = 1 the
    /// new key already applies.
    /// </summary>
    [Fact]
    public void An_infinite_tangent_holds_the_left_value_until_the_next_key()
    {
        var curve = new AnimationCurve(new Keyframe(0, 2, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(2f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    /// <summary>
    /// The curve's value equals its time, so each expected number is the wrapped time itself. Loop
    /// takes -0.25 to 0.75, where C#'s % would leave it negative. PingPong runs backwards on odd
    /// passes, so 1.25 becomes 2 − 1.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, 3f, 1f)]
    [InlineData(WrapMode.Clamp, -2f, 0f)]
    [InlineData(WrapMode.ClampForever, 3f, 1f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, -0.25f, 0.25f)]
    public void Wrap_modes_map_times_outside_the_keys(WrapMode mode, float t, float expected)
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        // Both are set because the rows fall on both sides: one mode rules before the first key,
        // the other after the last.
        curve.preWrapMode = mode;
        curve.postWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_edits_are_bounds_checked()
    {
        var curve = new AnimationCurve();
        // A curve without keys evaluates to 0 and does not throw.
        Assert.Equal(0f, curve.Evaluate(3f));
        Assert.Equal(0, curve.AddKey(2, 10));
        // AddKey returns the index where the key landed; time 1 sorts before time 2, so it is 0
        // again.
        Assert.Equal(0, curve.AddKey(1, 4));
        // A time already taken is refused with -1 and the old key stays: the 7 below is midway
        // between 4 and 10, not 4 and 99.
        Assert.Equal(-1, curve.AddKey(2, 99));
        Assert.Equal(new[] { 1f, 2f }, curve.keys.Select(k => k.time));
        Assert.Equal(4f, curve.Evaluate(0f));
        Assert.Equal(7f, curve.Evaluate(1.5f), 5);

        // The keys property hands out a copy, so writing to an element leaves the curve unchanged.
        curve.keys[0].value = 100;
        Assert.Equal(4f, curve[0].value);
        // Moving the first key to time 3 puts it behind the key at 2, so the returned index
        // differs from the one passed in.
        Assert.Equal(1, curve.MoveKey(0, new Keyframe(3, 0)));
        Assert.Equal(new[] { 2f, 3f }, curve.keys.Select(k => k.time));
        Assert.Contains("AnimationCurve.RemoveKey", Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(5)).Message);
        Assert.Equal(6f, AnimationCurve.Constant(0, 1, 6).Evaluate(0.3f));
    }

    // Keys given out of order are sorted by time; keys at one time keep the order they were given in.
    [Fact]
    public void Gradient_keys_sort_by_time_and_keys_at_one_time_keep_their_order()
    {
        var g = new Gradient();
        g.SetKeys(
            new[] { new GradientColorKey(Color.blue, 0.5f), new GradientColorKey(Color.white, 1f), new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.green, 0.5f) },
            new[] { new GradientAlphaKey(0.2f, 0.7f), new GradientAlphaKey(0.9f, 0.7f), new GradientAlphaKey(1f, 0f) });
        // Blue and green share time 0.5 and must stay in the given order. This rules out an
        // unstable sort such as Array.Sort on the times alone.
        Assert.Equal(new[] { Color.red, Color.blue, Color.green, Color.white }, g.colorKeys.Select(k => k.color));
        Assert.Equal(new[] { 1f, 0.2f, 0.9f }, g.alphaKeys.Select(k => k.alpha));
    }

    /// <summary>
    /// Three colour keys, given out of order, but only two alpha keys, so a sample can fall in
    /// different segments for colour and alpha.
    /// </summary>
    private static Gradient RedToBlue(GradientMode mode)
    {
        var g = new Gradient { mode = mode };
        g.SetKeys(
            new[] { new GradientColorKey(Color.blue, 1f), new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.green, 0.5f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    /// <summary>
    /// Blend at 0.25 is halfway from red to green, while alpha has gone only a quarter of the way
    /// from 1 to 0. Fixed takes the first key at or after the time: 0.25 gives green, and alpha 0
    /// from its key at 1. A time exactly on a key gives that key.
    /// </summary>
    [Theory]
    [InlineData(GradientMode.Blend, -1f, 1f, 0f, 0f, 1f)]
    [InlineData(GradientMode.Blend, 0.25f, 0.5f, 0.5f, 0f, 0.75f)]
    [InlineData(GradientMode.Blend, 0.75f, 0f, 0.5f, 0.5f, 0.25f)]
    [InlineData(GradientMode.Blend, 2f, 0f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Fixed, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(GradientMode.Fixed, 0.25f, 0f, 1f, 0f, 0f)]
    [InlineData(GradientMode.Fixed, 0.5f, 0f, 1f, 0f, 0f)]
    [InlineData(GradientMode.Fixed, 0.75f, 0f, 0f, 1f, 0f)]
    public void Gradients_blend_or_step_colour_and_alpha_keys_separately(GradientMode mode, float t, float r, float g, float b, float a)
    {
        var c = RedToBlue(mode).Evaluate(t);
        Assert.Equal(r, c.r, 5);
        Assert.Equal(g, c.g, 5);
        Assert.Equal(b, c.b, 5);
        Assert.Equal(a, c.a, 5);
    }

    [Fact]
    public void A_new_gradient_is_opaque_white_and_needs_keys()
    {
        var g = new Gradient();
        Assert.Equal(Color.white, g.Evaluate(0.4f));
        // An empty array is rejected when assigned, with a message that names the property.
        Assert.Contains("Gradient.colorKeys", Assert.Throws<ArgumentException>(() => g.colorKeys = Array.Empty<GradientColorKey>()).Message);
    }
}
