/*
 * Drives the booted game through its screens for a set number of frames, then checks both the
 * state of the components and the pixels they produce. Each test boots the scene itself and lets
 * it run 30 frames before touching anything. Pictures are judged by the share of a screen region
 * whose pixels meet a colour test, so small shifts in rendering don't matter but a wrong colour or
 * opacity does.
 */
using Velkin.Game.Screens;
using Velkin.Game.Tests.Screens;
using Velkin.Game.UI;
using Velkin.TestKit;

namespace Velkin.Game.Tests.UI;

/// <summary>The interface toolkit's tweens and palettes on the game scene's screens, photographed in a 1280×720 window.</summary>
[Collection("Window")]
public sealed class ScreenToolkitWindowTests : GameWindowFixture
{
    public ScreenToolkitWindowTests(WindowFixture window) : base(window) { }

    private static HUDManager hud => HUDManager.instance!;

    /// <summary>
    /// Invokes the button's handlers directly, so no pointer position or raycast takes part. The
    /// path is relative to the screen's own object, and a wrong one ends in a null reference
    /// because the null checks are only suppressed.
    /// </summary>
    private static void Click(HUDManager.Screen screen, string path) =>
        hud.GetScreenObject(screen)!.transform.Find(path)!.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>
    /// The bytes are summed as ints, so nothing wraps: a grey of 200 gives exactly 600 and fails,
    /// 201 gives 603 and passes.
    /// </summary>
    private static bool Light(Color32 c) => c.r + c.g + c.b > 600;

    [WindowFact]
    public void The_credits_panel_rises_and_fades_in_over_the_settings()
    {
        BootToGameScene();
        Runtime.RunFrames(30, Step);
        Click(HUDManager.Screen.Start, StartScreen.MainPath + "/" + StartScreen.SettingsButtonPath);
        Runtime.RunFrames(30, Step);
        Click(HUDManager.Screen.Settings, SettingsScreen.CreditsPath);
        var credits = hud.GetScreenObject(HUDManager.Screen.Credits)!;
        var panel = (RectTransform)credits.transform.Find("Panel")!;
        var slide = panel.GetComponent<TweenPosition>()!;
        // Five frames leave the tween under way but unfinished. The ranges below hold only in that
        // window, so a change to the tween's duration or to Step may need another count.
        Runtime.RunFrames(5, Step);
        Assert.True(slide.isPlaying);
        float midY = panel.anchoredPosition.Y, midAlpha = credits.GetComponent<CanvasGroup>()!.alpha;
        Assert.InRange(midY, slide.to.Y - 55f, slide.to.Y - 5f);
        Assert.InRange(midAlpha, 0.3f, 0.95f);
        var mid = Screenshots.Capture();
        File.WriteAllBytes(Path.Combine(SavedFolder(), "screen-credits-mid-tween.png"), mid.EncodeToPNG());

        // By now the tween must have stopped exactly on its target, hence equality where the
        // mid-way check used a range.
        Runtime.RunFrames(30, Step);
        Assert.False(slide.isPlaying);
        Assert.Equal(slide.to.Y, panel.anchoredPosition.Y);
        var settled = Photograph("screen-credits-settled");
        // Mid-way the credits' white lines are still translucent over the road.
        float Lines(Texture2D shot) => Share(shot, 300, 150, 980, 560, Light);
        Assert.True(Lines(settled) > Lines(mid) + 0.01f, $"the credits show as bright mid-way ({Lines(mid)} against {Lines(settled)})");
    }

    [WindowFact]
    public void The_title_is_written_in_the_palettes_header_colour_and_an_edit_of_the_palette_recolours_it()
    {
        BootToGameScene();
        Runtime.RunFrames(30, Step);
        static bool Orange(Color32 c) => c.r > 180 && c.g is > 70 and < 160 && c.b < 90;
        static bool Teal(Color32 c) => c.g > 150 && c.b > 140 && c.r < 90;
        var before = Photograph("title-palette-header");
        Assert.True(Share(before, 440, 520, 840, 640, Orange) > 0.1f, "the title is not in the palette's orange");
        // The title with its breathing button, badge and palette graphics stays inside a software-GL frame's budget.
        var stats = Graphics.lastFrameStats;
        File.WriteAllText(Path.Combine(SavedFolder(), "title-draw-calls.txt"), $"{stats.allDrawCalls} draw calls ({stats.canvasDrawCalls} of the canvas)");
        Assert.InRange(stats.allDrawCalls, 1, 300);

        // In bytes the new header colour is about (26, 204, 191), which passes Teal and fails
        // Orange. No pixel can pass both, as one needs red above 180 and the other below 90.
        UIPaletteManager.OnPaletteUpdated(new UIPaletteData { name = Velkin.Game.Content.Kit.UiPalette.Name, colors = [new("Header", new Color(0.1f, 0.8f, 0.75f, 1f))] });
        Runtime.Frame(Step);
        var after = Photograph("title-palette-header-edited");
        Assert.True(Share(after, 440, 520, 840, 640, Teal) > 0.1f, "the edited palette does not recolour the title");
        Assert.True(Share(after, 440, 520, 840, 640, Orange) < 0.01f, "the title keeps its old colour");
    }

    private static string SavedFolder()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
