using Velkin.TestKit;

namespace Velkin.Engine.Tests.UI;

/// <summary>
/// A letter the font lacks comes from a fallback face (Thai from the shipped one) at the font's own em, so it stands as
/// tall as the font's letters beside it rather than a quarter smaller, and asking for it ahead puts it in the atlas at
/// the size it then draws at.
/// </summary>
[Collection("Window")]
public sealed class FallbackGlyphSizeTests
{
    public FallbackGlyphSizeTests(WindowFixture window) => window.Reset();

    [WindowFact]
    public void A_thai_letter_stands_as_tall_as_a_latin_one_and_asking_ahead_covers_it()
    {
        var canvas = UiFixture.MakeCanvas();
        var text = UiFixture.Add<Text>(canvas.transform, "Mixed", new Vector2(200, 200), new Vector2(300, 80));
        text.fontSize = 40;
        text.text = "oอ";
        Assert.False(text.font.HasCharacter('อ'));
        Assert.True(text.font.CanDraw('อ'));
        Runtime.RunFrames(1);

        Font.ForgetRasterisedGlyphs();
        text.font.RequestCharactersInTexture(text.text, (int)MathF.Ceiling(text.fontSize * canvas.scaleFactor));
        long asked = Font.rasterisedGlyphs;
        text.SetVerticesDirty();
        Runtime.RunFrames(2);
        Assert.Equal(asked, Font.rasterisedGlyphs);

        // The drawn bitmap's height in the text's own pixels: both letters rise from the baseline to about x-height.
        float Height(char c)
        {
            var g = text.Generate().glyphs.First(x => x.codepoint == c);
            int bucket = GlyphAtlas.BucketFor(g.size * canvas.scaleFactor);
            Assert.True(GlyphAtlas.TryGet(g.face!, c, bucket, out var entry), $"{c} is not in the atlas");
            return entry.h * g.size / bucket;
        }
        Assert.InRange(Height('อ') / Height('o'), 0.9f, 1.15f);
    }
}
