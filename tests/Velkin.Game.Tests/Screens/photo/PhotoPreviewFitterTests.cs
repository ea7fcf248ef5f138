using Velkin.Game.Screens.Photo;

namespace Velkin.Game.Tests.Screens;

/// <summary>The photo preview's square between the button bands, in canvas units from the bottom left.</summary>
public sealed class PhotoPreviewFitterTests
{
    // Bands as photo mode uses them: a column each side in landscape, the resume row above and the button row below in portrait.
    private const float Side = 238f, Top = 120f, Bottom = 218f;

    [Theory]
    // Wide: the full height fits between the columns, centred on the screen.
    [InlineData(1280f, 720f, 280f, 0f, 720f)]
    // Nearly square: the columns narrow the square, still centred.
    [InlineData(1108f, 831f, 238f, 99.5f, 632f)]
    // Upright: the full width, centred between the resume row and the button row.
    [InlineData(720f, 1280f, 0f, 329f, 720f)]
    // Bands wider than the window are let go rather than leaving no preview at all.
    [InlineData(300f, 200f, 50f, 0f, 200f)]
    public void The_square_is_the_largest_that_fits_between_the_bands_and_is_centred_in_what_they_leave(float width, float height, float x, float y, float side)
    {
        var square = PhotoPreviewFitter.Fit(new Vector2(width, height), Side, Side, Top, Bottom);
        Assert.Equal(new Rect(x, y, side, side), square);
    }
}
