/*
 * Checks that shrinking an image by a whole factor averages each block's colour as light and its
 * alpha as stored. Stored colour values are sRGB, so they are turned into light, averaged and
 * turned back. Some tests go through Texture2D.Downsample, the others call ImageDownsample.Box on
 * plain arrays.
 */
namespace Velkin.Engine.Tests.Rendering;

public sealed class DownsampleTests
{
    private static readonly Color32 Black = new(0, 0, 0, 255), White = new(255, 255, 255, 255);

    [Fact]
    public void A_hard_black_and_white_edge_turns_grey_only_where_it_crosses_a_block()
    {
        // Black to the left of x = 3 (inside the right block), and a white row along the top of the left column of blocks.
        var t = new Texture2D(4, 4);
        // The lower left block stays black. Each of the other three gets two white pixels of four,
        // from the column x = 3 or the row y = 3.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                t.SetPixel(x, y, x >= 3 || (y == 3 && x < 2) ? White : Black);

        t.Downsample(2);

        Assert.Equal((2, 2), (t.width, t.height));
        var p = t.GetPixels32();
        Assert.Equal(Black, p[0]);
        // Half the block white: the mean light, brighter than the mean of the stored values (128).
        Assert.Equal(new Color32(188, 188, 188, 255), p[1]);
        Assert.Equal(new Color32(188, 188, 188, 255), p[2]);
        Assert.Equal(new Color32(188, 188, 188, 255), p[3]);
    }

    /// <summary>
    /// One lit pixel of four is 0.25 of full light, which sRGB stores as 137; a plain mean of the
    /// stored values would give 64.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 137)]
    [InlineData(2, 188)]
    [InlineData(3, 225)]
    [InlineData(4, 255)]
    public void A_block_is_as_bright_as_the_share_of_its_pixels_that_are_lit(int lit, byte expected)
    {
        var block = new Color32[4];
        for (int i = 0; i < 4; i++) block[i] = i < lit ? White : Black;

        var reduced = ImageDownsample.Box(block, 2, 2, 2);

        Assert.Equal(new Color32(expected, expected, expected, 255), Assert.Single(reduced));
    }

    [Fact]
    public void Flat_blocks_keep_every_stored_value_and_their_place_and_alpha_averages_as_stored()
    {
        // 256 blocks of 3 × 3 in a 16 × 16 grid, each one value, blue running the other way.
        const int f = 3, side = 16 * f;
        var image = new Color32[side * side];
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                // Numbers the blocks row by row: pixel (4, 3) lies in block 1 × 16 + 1 = 17.
                int v = y / f * 16 + x / f;
                image[y * side + x] = new Color32((byte)v, (byte)v, (byte)(255 - v), (byte)(x % f == 0 ? 0 : 255));
            }

        var reduced = ImageDownsample.Box(image, side, side, f);

        Assert.Equal(256, reduced.Length);
        // Covers all 256 values, so any rounding loss on the way to light and back would show. One
        // column in three has alpha 0, hence (0 + 255 + 255) / 3 = 170.
        for (int v = 0; v < 256; v++) Assert.Equal(new Color32((byte)v, (byte)v, (byte)(255 - v), 170), reduced[v]);
    }

    [Theory]
    [InlineData(4, 4, 3)]
    [InlineData(4, 6, 4)]
    [InlineData(4, 4, 0)]
    public void A_factor_that_does_not_divide_the_image_is_refused_and_leaves_it_as_it_was(int width, int height, int factor)
    {
        var t = new Texture2D(width, height);
        t.SetPixel(1, 1, Color.red);

        // ThrowsAny also accepts exceptions derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => t.Downsample(factor));

        Assert.Equal((width, height), (t.width, t.height));
        Assert.Equal((Color32)Color.red, (Color32)t.GetPixel(1, 1));
    }
}
