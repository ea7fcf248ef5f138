/*
 * Checks how a sprite's transparent margins, given in pixels as left, bottom, right and top,
 * shrink what is drawn. The first test builds an Image's mesh, folds its vertices into bounds with
 * Extents and compares them through Near with hand-worked numbers. The other tests work on
 * Sprite.Create directly, for zero padding and for padding it refuses. xUnit constructs the class
 * anew for each test case, so each one begins with a reset Runtime.
 */
namespace Velkin.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class SpritePaddingTests
{
    public SpritePaddingTests()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        Runtime.rethrowExceptions = true;
    }

    // The x and y extents of a built mesh, and its UV extents.
    private static (Vector4 box, Vector4 uv) Extents(Graphic g)
    {
        var mesh = g.BuiltMesh();
        // Minima start at the largest float and maxima at the lowest, so the first vertex replaces
        // all four. A mesh without vertices returns these seeds, which Near then rejects.
        var box = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        var uv = box;
        var v = new UIVertex();
        for (int i = 0; i < mesh.currentVertCount; i++)
        {
            mesh.PopulateUIVertex(ref v, i);
            box = new Vector4(MathF.Min(box.X, v.position.X), MathF.Min(box.Y, v.position.Y), MathF.Max(box.Z, v.position.X), MathF.Max(box.W, v.position.Y));
            uv = new Vector4(MathF.Min(uv.X, v.uv0.X), MathF.Min(uv.Y, v.uv0.Y), MathF.Max(uv.Z, v.uv0.X), MathF.Max(uv.W, v.uv0.Y));
        }
        return (box, uv);
    }

    private static void Near(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(Image.Type.Simple)]
    [InlineData(Image.Type.Filled)]
    [InlineData(Image.Type.Sliced)]
    public void A_padded_sprite_draws_only_its_texture_rect_where_the_whole_sprite_would_be(Image.Type type)
    {
        // A 64×32 sprite at (16, 16) of a 128×64 texture, with 8, 4, 16, 2 pixels of transparent margin.
        var texture = new Texture2D(128, 64);
        var sprite = Sprite.Create(texture, new Rect(16, 16, 64, 32), new Vector2(0.5f, 0.5f), 100f, 0, SpriteMeshType.FullRect,
            border: type == Image.Type.Sliced ? new Vector4(10, 10, 20, 10) : default, padding: new Vector4(8, 4, 16, 2));
        // The margins come off the sprite's rectangle: 16 + 8 = 24, 16 + 4 = 20, 64 - 8 - 16 = 40
        // and 32 - 4 - 2 = 26. The UVs are the same edges over the texture size, so the right one
        // is (24 + 40) / 128.
        Assert.Equal(new Rect(24, 20, 40, 26), sprite.textureRect);
        Near(new Vector4(24f / 128, 20f / 64, 64f / 128, 46f / 64), sprite.outerUV);

        var canvas = UiFixture.MakeCanvas();
        var image = UiFixture.Add<Image>(canvas.transform, "Image", new Vector2(300, 200), new Vector2(128, 64));
        image.sprite = sprite;
        image.type = type;
        image.pixelsPerUnitMultiplier = 0.5f; // 128×64 shows the 64×32 sprite at twice its size, sliced or not
        Canvas.ForceUpdateCanvases();

        var (box, uv) = Extents(image);
        // Local rectangle (-64, -32)..(64, 32); the sprite spans it, so each margin is doubled.
        Near(new Vector4(-64 + 16, -32 + 8, 64 - 32, 32 - 4), box);
        Near(sprite.outerUV, uv);
    }

    [Fact]
    public void Without_padding_the_sprite_draws_its_whole_rectangle()
    {
        var sprite = Sprite.Create(new Texture2D(64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        Assert.Equal(Vector4.Zero, sprite.padding);
        Assert.Equal(sprite.rect, sprite.textureRect);
        Assert.Equal(new Rect(-5, -5, 10, 10), sprite.PaddedArea(new Rect(-5, -5, 10, 10)));
    }

    /// <summary>
    /// 32 + 32 uses up the 64 pixel width exactly, and 40 + 30 exceeds the height by 6. NaN needs
    /// its own case because every ordered comparison with it is false.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0, 0)]
    [InlineData(32, 0, 32, 0)]
    [InlineData(0, 40, 0, 30)]
    [InlineData(float.NaN, 0, 0, 0)]
    public void Padding_that_leaves_nothing_or_is_negative_is_refused(float l, float b, float r, float t) =>
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            Sprite.Create(new Texture2D(64, 64), new Rect(0, 0, 64, 64), Vector2.Zero, padding: new Vector4(l, b, r, t)));
}
