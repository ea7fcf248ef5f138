/*
 * Checks the vertices and indices that SdfImage generates, without drawing them. Each test sets up
 * an image on a fresh canvas, takes its mesh through UiTestKit.Mesh and reads the channels that
 * carry the distance-field parameters: uv1 for the edge band, and uv2, uv3, normal and tangent for
 * shadow and outline. The cases cover three shapes of mesh: a plain quad, a quad with outline and
 * shadow data, and a five-vertex fan for four-colour gradients.
 */
using Velkin.Game.Base;
using Velkin.Game.UI;

namespace Velkin.Game.Tests.UI;

[Collection("Runtime")]
public sealed class SdfImageMeshTests
{
    /// <summary>
    /// xUnit builds a new instance for every test case, each InlineData row included, so no case
    /// inherits runtime state from the one before.
    /// </summary>
    public SdfImageMeshTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
    }

    /// <summary>
    /// The sprite's side matters as well as the drawn size, because the expected bands below are
    /// worked out for a 64-pixel sprite.
    /// </summary>
    private static SdfImage Make(Vector2 size, int spriteSide = 64)
    {
        var canvas = UiTestKit.MakeCanvas();
        var img = UiTestKit.Add<SdfImage>(canvas.transform, new Vector2(100, 100), size);
        img.sprite = UiTestKit.SpriteOf(spriteSide, spriteSide);
        return img;
    }

    [Fact]
    public void Without_a_sprite_it_is_a_plain_rectangle_without_distance_channels()
    {
        var canvas = UiTestKit.MakeCanvas();
        var img = UiTestKit.Add<SdfImage>(canvas.transform, new Vector2(100, 100), new Vector2(40, 20));
        img.color = Color.red;
        var (verts, tris) = UiTestKit.Mesh(img);
        Assert.Equal(4, verts.Length);
        Assert.Equal(6, tris.Length);
        Assert.All(verts, v => Assert.Equal(Vector4.Zero, v.uv1));
        Assert.All(verts, v => Assert.Equal(new Color32(255, 0, 0, 255), v.color));
    }

    /// <summary>
    /// The half-width h shrinks as the image grows: 0.125 × 64 / side gives 0.125 at 64 and 0.0625
    /// at 128. At 16 it would be 0.5, and the cap at 0.49 keeps the band's ends at 0.01 and 0.99,
    /// inside the 0 to 1 range.
    /// </summary>
    [Theory]
    [InlineData(64f, 0.125f)] // native size on a canvas of scale 1
    [InlineData(16f, 0.49f)]  // a quarter of the diagonal: 0.5 capped to 0.49
    [InlineData(128f, 0.0625f)]
    public void Plain_quad_carries_the_edge_band_for_its_drawn_size(float side, float h)
    {
        var img = Make(new Vector2(side, side));
        img.type = Image.Type.Sliced; // ignored while a sprite is shown
        var (verts, tris) = UiTestKit.Mesh(img);
        Assert.Equal(4, verts.Length);
        Assert.Equal([0, 1, 2, 2, 3, 0], tris);
        float half = side / 2f;
        UiTestKit.Near(new Vector2(-half, -half), new Vector2(verts[0].position.X, verts[0].position.Y), what: "bottom-left");
        UiTestKit.Near(new Vector2(half, half), new Vector2(verts[2].position.X, verts[2].position.Y), what: "top-right");
        // Together with the two positions above, this fixes the vertex order as bottom-left,
        // top-left, top-right, bottom-right.
        Assert.Equal(new Vector4(0, 1, 0, 0), verts[1].uv0);
        Assert.Equal(new Vector4(1, 0, 0, 0), verts[3].uv0);
        foreach (var v in verts)
        {
            UiTestKit.Near(0.5f - h, v.uv1.X, what: "band low");
            UiTestKit.Near(0.5f + h, v.uv1.Y, what: "band high");
            Assert.Equal(new Vector3(0, 0, -1), v.normal);
            Assert.Equal(new Vector4(1, 0, 0, -1), v.tangent);
            Assert.Equal(Vector4.Zero, v.uv2);
        }
    }

    [Fact]
    public void Canvas_scale_and_anti_alias_scale_narrow_the_band()
    {
        var img = Make(new Vector2(64, 64));
        img.canvas!.scaleFactor = 2f;
        img.antiAliasScale = 2f;
        var (verts, _) = UiTestKit.Mesh(img);
        // Both scales divide the half-width: 0.125 / (2 × 2) = 0.03125, so the band starts at
        // 0.46875.
        UiTestKit.Near(0.5f - 0.125f / 4f, verts[0].uv1.X);
    }

    [Fact]
    public void A_shadow_colour_without_offset_stays_on_the_plain_path()
    {
        var img = Make(new Vector2(64, 64));
        img.shadowColor = Color.blue;
        img.shadowColors = [Color.red, Color.red, Color.red]; // three colours are ignored
        // Five colours are passed over just as three are, so the fill stays the graphic's white.
        img.colors = [Color.red, Color.red, Color.red, Color.red, Color.red];
        var (verts, _) = UiTestKit.Mesh(img);
        Assert.Equal(4, verts.Length);
        Assert.All(verts, v => Assert.Equal(Vector4.Zero, v.uv2));
        Assert.All(verts, v => Assert.Equal((Color32)Color.white, v.color));
    }

    [Fact]
    public void Outline_and_shadow_take_the_rich_quad_with_widths_relative_to_the_diagonal()
    {
        // A 30 by 40 rectangle makes the divisor a round 50: the outline becomes 5 / 50 = 0.1 in
        // tangent.W, and the offset (10, -5) becomes (0.2, -0.1) in uv3.
        var img = Make(new Vector2(30, 40)); // diagonal 50
        img.color = Color.green;
        img.outlineScale = 5f;
        img.outlineColor = new Color(1f, 0.5f, 0f, 0f); // alpha is not carried
        img.shadowOffset = new Vector2(10, -5);
        img.shadowColor = new Color(0f, 0f, 1f, 0.5f);
        img.shadowSpread = 0.3f;
        var (verts, tris) = UiTestKit.Mesh(img);
        Assert.Equal(4, verts.Length);
        Assert.Equal([0, 1, 2, 2, 3, 0], tris);
        foreach (var v in verts)
        {
            Assert.Equal((Color32)Color.green, v.color);
            UiTestKit.Near(0.3f, v.uv2.X, what: "spread");
            UiTestKit.Near(0.5f, v.uv2.Y, what: "shadow alpha");
            UiTestKit.Near(new Vector2(0.2f, -0.1f), new Vector2(v.uv3.X, v.uv3.Y), what: "shadow offset / D");
            // On this path the normal holds the shadow's RGB, and its alpha travels apart in
            // uv2.Y. The tangent likewise holds the outline's RGB, with the width where an alpha
            // would sit.
            Assert.Equal(new Vector3(0, 0, 1), v.normal);
            Assert.Equal(new Vector4(1f, 0.5f, 0f, 0.1f), v.tangent);
        }
    }

    [Fact]
    public void Four_fill_colours_make_a_fan_around_the_mean_and_replace_the_graphic_colour()
    {
        var img = Make(new Vector2(64, 32));
        img.color = Color.green;
        Color tl = Color.red, tr = Color.blue, br = Color.white, bl = Color.black;
        // Colours are given from the top-left clockwise, but the rim vertices start at the
        // bottom-left, so colours 0 to 3 land on vertices 2, 3, 4 and 1.
        img.colors = [tl, tr, br, bl];
        var (verts, tris) = UiTestKit.Mesh(img);
        Assert.Equal(5, verts.Length);
        Assert.Equal([0, 2, 1, 0, 3, 2, 0, 4, 3, 0, 1, 4], tris);
        Assert.Equal(new Vector3(0, 0, 0), verts[0].position);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), verts[0].uv0);
        // The mean of red, blue, white and black is (0.5, 0.25, 0.5), which rounds to 128, 64,
        // 128. Green appears nowhere, so the graphic's own colour is not mixed in.
        Assert.Equal(new Color32(128, 64, 128, 255), verts[0].color);
        Assert.Equal((Color32)bl, verts[1].color);
        Assert.Equal((Color32)tl, verts[2].color);
        Assert.Equal((Color32)tr, verts[3].color);
        Assert.Equal((Color32)br, verts[4].color);
        Assert.Equal(new Vector3(32, -16, 0), verts[4].position);
    }

    [Fact]
    public void Four_shadow_colours_alone_make_the_fan_with_a_uniform_fill()
    {
        var img = Make(new Vector2(64, 64));
        // No shadow offset is set, so the four colours by themselves must select the fan. Two of
        // the four have each of red, green and blue at 1, giving a mean of 0.5, and the alphas
        // average 3 / 4 = 0.75.
        img.shadowColors = [new Color(1, 0, 0, 1), new Color(0, 1, 0, 1), new Color(0, 0, 1, 1), new Color(1, 1, 1, 0)];
        var (verts, _) = UiTestKit.Mesh(img);
        Assert.Equal(5, verts.Length);
        Assert.All(verts, v => Assert.Equal((Color32)Color.white, v.color));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), verts[0].normal);
        UiTestKit.Near(0.75f, verts[0].uv2.Y, what: "mean shadow alpha");
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle_around_the_pivot()
    {
        var canvas = UiTestKit.MakeCanvas();
        // A square sprite in a 100 by 40 rectangle shrinks to 40 by 40. With the pivot in the
        // bottom-left corner that corner stays put, and the spare 60 units all fall on the right.
        var img = UiTestKit.Add<SdfImage>(canvas.transform, new Vector2(100, 100), new Vector2(100, 40), new Vector2(0f, 0f));
        img.sprite = UiTestKit.SpriteOf(20, 20);
        img.preserveAspect = true;
        var (verts, _) = UiTestKit.Mesh(img);
        Assert.Equal(new Vector3(0, 0, 0), verts[0].position);
        Assert.Equal(new Vector3(40, 40, 0), verts[2].position);
    }

    [Fact]
    public void A_collapsed_rectangle_gets_the_widest_band_instead_of_dividing_by_zero()
    {
        var img = Make(Vector2.Zero);
        // Outline and offset are both set so that each division by the diagonal, here zero, is
        // exercised. The band takes the capped half-width 0.49, hence its low end at 0.01.
        img.outlineScale = 2f;
        img.shadowOffset = new Vector2(1, 1);
        var (verts, _) = UiTestKit.Mesh(img);
        Assert.All(verts, v =>
        {
            UiTestKit.Near(0.01f, v.uv1.X);
            Assert.True(float.IsFinite(v.tangent.W) && float.IsFinite(v.uv3.X));
        });
    }
}
