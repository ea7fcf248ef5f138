using System.Text;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// Puts a built screen's texts into the glyph atlas while the scene is built, at the pixel sizes the screen draws
/// them, so the frame that first shows it (the crash screen, in the frame of the crash) rasterises and uploads no
/// glyph. The atlas outlives the scene: later runs find every glyph there and ask for nothing.
/// </summary>
internal static class ScreenGlyphs
{
    /// <summary>The screens' canvases scale from 1280×720, halfway between width and height.</summary>
    public static float CanvasScale(int screenWidth, int screenHeight) => MathF.Sqrt(screenWidth / 1280f * (screenHeight / 720f));

    /// <summary>The glyphs of every text under <paramref name="screen"/>, shown or not, and of <paramref name="figures"/> at each of their sizes (for texts set in play).</summary>
    public static void Request(GameObject screen, string figures = "")
    {
        // The scale the screen's own canvas draws at; a screen not yet under one takes the screens' usual scaling.
        float scale = screen.GetComponentInParent<CanvasScaler>(true) is { } scaler
            ? scaler.ComputeScaleFactor(Screen.width, Screen.height, Screen.dpi)
            : CanvasScale(Screen.width, Screen.height);
        // A plain list of (font, size), where a grouping query would compile methods of its own.
        var keys = new List<(Font font, int size)>();
        var characters = new List<StringBuilder>();
        foreach (var text in screen.GetComponentsInChildren<Text>(true))
        {
            if (string.IsNullOrEmpty(text.text) && figures.Length == 0) continue;
            var key = (text.font, (int)MathF.Ceiling(text.fontSize * scale));
            int at = keys.IndexOf(key);
            if (at < 0)
            {
                at = keys.Count;
                keys.Add(key);
                characters.Add(new StringBuilder(figures));
            }
            characters[at].Append(text.text);
        }
        for (int i = 0; i < keys.Count; i++) keys[i].font.RequestCharactersInTexture(characters[i].ToString(), keys[i].size);
    }
}
