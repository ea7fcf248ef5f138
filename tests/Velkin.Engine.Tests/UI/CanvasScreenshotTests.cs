/*
 * Draws one canvas in a window and samples single pixels of the captured frame, each chosen to lie
 * inside or just outside a known rectangle. Positions are centres measured from the parent's
 * lower-left corner, so each sampled point follows from a centre and a size set earlier in the
 * test; move one and the other must move too. Glyph shapes give no fixed pixel to sample, so
 * Bright counts lit pixels in each line's box.
 */
using Velkin.Engine.Tests.Rendering;
using Velkin.TestKit;

namespace Velkin.Engine.Tests.UI;

[Collection("Window")]
public sealed class CanvasScreenshotTests
{
    public CanvasScreenshotTests(WindowFixture window) => window.Reset();

    [WindowFact]
    public void A_sample_canvas_draws_buttons_sliced_and_filled_images_a_scroll_view_and_text_in_three_scripts()
    {
        var canvas = UiFixture.MakeCanvas();
        var button = UiFixture.Add<Image>(canvas.transform, "Button", new Vector2(80, 300), new Vector2(120, 50));
        button.color = Color.red;
        button.gameObject.AddComponent<Button>();

        var frame = new Texture2D(16, 16) { filterMode = FilterMode.Point };
        var px = new Color32[256];
        // Paints a 4-pixel blue border round an 8 x 8 green centre, matching the (4, 4, 4, 4)
        // border passed to Sprite.Create.
        for (int i = 0; i < 256; i++)
        {
            int x = i % 16, y = i / 16;
            bool edge = x < 4 || x >= 12 || y < 4 || y >= 12;
            px[i] = edge ? new Color32(0, 0, 255, 255) : new Color32(0, 255, 0, 255);
        }
        frame.SetPixels32(px);
        frame.Apply();
        var sliced = UiFixture.Add<Image>(canvas.transform, "Sliced", new Vector2(300, 300), new Vector2(200, 100));
        sliced.sprite = Sprite.Create(frame, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 100f, 0, SpriteMeshType.FullRect, new Vector4(4, 4, 4, 4));
        sliced.type = Image.Type.Sliced;

        var filled = UiFixture.Add<Image>(canvas.transform, "Filled", new Vector2(520, 300), new Vector2(100, 40));
        filled.sprite = Sprite.Create(Texture2D.whiteTexture, new Rect(0, 0, Texture2D.whiteTexture.width, Texture2D.whiteTexture.height), new Vector2(0.5f, 0.5f));
        filled.type = Image.Type.Filled;
        filled.fillMethod = Image.FillMethod.Horizontal;
        // The image spans x 470 to 570, so half filled it ends at 520: x 490 is white and 550 is
        // background.
        filled.fillAmount = 0.5f;

        var view = UiFixture.Add<RectMask2D>(canvas.transform, "ScrollView", new Vector2(540, 120), new Vector2(100, 100));
        view.gameObject.AddComponent<ScrollRect>();
        // Centred in the view, the content spans x 390 to 690 while the view ends at 590, so the
        // sample at 620 lies on the content but is clipped.
        var content = UiFixture.Add<Image>(view.transform, "Content", new Vector2(50, 50), new Vector2(300, 300));
        content.color = Color.yellow;

        var texts = new[] { "Velkin", "Привет", "你好世界" };
        for (int i = 0; i < 3; i++)
        {
            var t = UiFixture.Add<Text>(canvas.transform, $"Text{i}", new Vector2(150, 180 - i * 50), new Vector2(260, 44));
            t.fontSize = 36;
            t.text = texts[i];
        }

        Runtime.RunFrames(2);
        var shot = Screenshots.Capture();

        RenderScene.AssertColor(new Color32(255, 0, 0, 255), shot.GetPixel(80, 300), 3, "button");
        RenderScene.AssertColor(new Color32(0, 255, 0, 255), shot.GetPixel(300, 300), 3, "sliced centre");
        // The sliced image's corner is at (200, 250), so this point is 2 pixels in on both axes.
        RenderScene.AssertColor(new Color32(0, 0, 255, 255), shot.GetPixel(202, 252), 3, "sliced corner stays 4 px");
        RenderScene.AssertColor(new Color32(255, 255, 255, 255), shot.GetPixel(490, 300), 3, "filled half");
        RenderScene.AssertColor(new Color32(0, 0, 0, 255), shot.GetPixel(550, 300), 3, "unfilled half");
        RenderScene.AssertColor(new Color32(255, 235, 4, 255), shot.GetPixel(540, 120), 3, "scroll content");
        RenderScene.AssertColor(new Color32(0, 0, 0, 255), shot.GetPixel(620, 120), 3, "clipped by the viewport");
        for (int i = 0; i < 3; i++)
            Assert.True(Bright(shot, 20, 160 - i * 50, 260, 44) > 40, $"text '{texts[i]}' drew glyphs");
    }

    /// <summary>
    /// Counts pixels whose red is above 0.7 in a w by h box from (x0, y0), far edges excluded. The
    /// boxes passed in overlap no other graphic, and more than 40 of the 11440 pixels in each must
    /// pass.
    /// </summary>
    private static int Bright(Texture2D shot, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (shot.GetPixel(x, y).r > 0.7f) n++;
        return n;
    }

}
