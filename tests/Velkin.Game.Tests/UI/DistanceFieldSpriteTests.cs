/*
 * Checks the generated distance-field shapes at two levels: the distance itself at chosen points,
 * and the textures and sprites made from it. The distance is positive inside a shape, 0 on its
 * edge and negative outside; the texture carries the field in its alpha, with about one half at
 * the edge.
 */
using Velkin.Game.Base;
using Velkin.Game.UI;

namespace Velkin.Game.Tests.UI;

[Collection("Runtime")]
public sealed class DistanceFieldSpriteTests
{
    public DistanceFieldSpriteTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
    }

    /// <summary>
    /// The ring is a stroke around radius 0.6 with a half width of 0.15. At r = 0.6 the value is
    /// the full 0.15; the centre lies in the hole and gives 0.15 - 0.6 = -0.45.
    /// </summary>
    [Theory]
    [InlineData(DistanceFieldShape.Circle, 0f, 0f, 0.75f)]
    [InlineData(DistanceFieldShape.Circle, 0.75f, 0f, 0f)]
    [InlineData(DistanceFieldShape.RoundedSquare, 0.75f, 0f, 0f)]
    [InlineData(DistanceFieldShape.Ring, 0.6f, 0f, 0.15f)]
    [InlineData(DistanceFieldShape.Ring, 0f, 0f, -0.45f)]
    [InlineData(DistanceFieldShape.Star, 0f, 0.8f, 0f)]
    public void Shapes_have_their_edges_where_they_are_drawn(DistanceFieldShape shape, float x, float y, float distance) =>
        UiTestKit.Near(distance, DistanceFieldSprites.Distance(shape, new Vector2(x, y)), 1e-3f, shape.ToString());

    [Fact]
    public void Every_shape_is_a_field_rising_through_one_half_from_the_outside_in()
    {
        foreach (var shape in Enum.GetValues<DistanceFieldShape>())
        {
            var t = DistanceFieldSprites.Make(shape, 32);
            // The corner pixel has to lie far enough outside the shape for its alpha to reach 0.
            Assert.Equal(0f, t.GetPixel(0, 0).a);
            Assert.Equal(Color.white.r, t.GetPixel(16, 16).r);
            var alphas = t.GetPixels().Select(c => c.a).ToArray();
            Assert.Contains(alphas, a => a > 0.65f); // thin strokes stay below full
            Assert.Contains(alphas, a => a is > 0.35f and < 0.65f);
        }
        var sprite = DistanceFieldSprites.Get(DistanceFieldShape.Heart);
        // A repeated Get must hand back the same sprite, not build a second one.
        Assert.Same(sprite, DistanceFieldSprites.Get(DistanceFieldShape.Heart));
        Assert.Equal(new Rect(0, 0, 64, 64), sprite.rect);
    }
}
