/*
 * Encodes a four-colour picture as PNG and JPEG, decodes it into another texture and compares
 * pixels, then checks that bytes which are no image are refused.
 */
namespace Velkin.Engine.Tests.Rendering;

public sealed class ImageCodecTests
{
    /// <summary>
    /// Row 0 is the bottom: red and green below, blue and half-transparent white above. Unequal
    /// sides and four different corners expose a flipped or swapped axis.
    /// </summary>
    private static Texture2D Quadrants()
    {
        var t = new Texture2D(32, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 32; x++)
                t.SetPixel(x, y, (x < 16, y < 8) switch
                {
                    (true, true) => new Color(1f, 0f, 0f),
                    (false, true) => new Color(0f, 1f, 0f),
                    (true, false) => new Color(0f, 0f, 1f),
                    _ => new Color(1f, 1f, 1f, 0.5f),
                });
        t.Apply();
        return t;
    }

    [Fact]
    public void Png_round_trip_is_exact_and_keeps_rows_bottom_first()
    {
        var source = Quadrants();
        // Starting at 1 by 1 shows that LoadImage takes its size from the data.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(source.EncodeToPNG()));
        Assert.Equal(32, back.width);
        Assert.Equal(16, back.height);
        Assert.Equal(source.GetPixels32(), back.GetPixels32());
    }

    [Fact]
    public void Jpeg_round_trip_keeps_colours_close_and_drops_alpha()
    {
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(Quadrants().EncodeToJPG(95)));
        // JPEG is lossy, so the samples sit away from the colour borders and may differ by up to
        // 12.
        RenderScene.AssertColor(new Color32(255, 0, 0, 255), back.GetPixel(4, 4), 12, "bottom left");
        RenderScene.AssertColor(new Color32(0, 255, 0, 255), back.GetPixel(27, 4), 12, "bottom right");
        RenderScene.AssertColor(new Color32(0, 0, 255, 255), back.GetPixel(4, 12), 12, "top left");
        Assert.Equal(255, back.GetPixels32()[^1].a);
    }

    [Fact]
    public void Bytes_that_are_no_image_leave_the_texture_as_it_was()
    {
        var t = Quadrants();
        Assert.False(t.LoadImage([1, 2, 3, 4, 5]));
        Assert.False(t.LoadImage([]));
        Assert.Equal(32, t.width);
        // A fresh copy is the reference, so a partial write by a refused load would show.
        Assert.Equal(Quadrants().GetPixels32(), t.GetPixels32());
    }
}
