using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Screens;

/// <summary>
/// The crash screen in the window, in a run begun at the title's drive button and ended against a wall: the frame of
/// the crash, which first draws the screen, rasterises none of its glyphs (they went into the atlas while the scene
/// was built), and the screen shows its title and its three buttons' labels.
/// </summary>
[Collection("Window")]
public sealed class CrashScreenGlyphsWindowTests : SeededWindowFixture
{
    private readonly WindowFixture window;

    public CrashScreenGlyphsWindowTests(WindowFixture window) : base(window, wide: true) => this.window = window;

    [WindowFact]
    public void The_frame_of_the_crash_draws_the_crash_screen_without_rasterising_a_glyph()
    {
        // The atlas as a fresh start has it: a crash screen an earlier test drew at this size must not have filled it.
        WindowFixture.ForgetGlyphs();
        var vehicle = StartFromTitle(11);
        // The run display drawn a while first, so that only what the crash shows is new in its frame.
        window.host.drawsEveryFrame = true;
        Runtime.RunFrames(30, Step);
        PhotoModeRunEndTests.Barrier(vehicle);
        var hud = HUDManager.instance!;
        long before = 0;
        Assert.True(StepUntil(() =>
        {
            if (hud.currentScreen == HUDManager.Screen.Crashed) return true;
            before = Font.rasterisedGlyphs;
            return false;
        }, 60 * 10), $"no crash screen; on {hud.currentScreen}");
        // The crash's frame and the next, both drawn with the screen up.
        Runtime.Frame(Step);
        Assert.Equal(before, Font.rasterisedGlyphs);

        var texts = hud.GetScreenObject(HUDManager.Screen.Crashed)!.GetComponentsInChildren<Text>().Where(t => t.isActiveAndEnabled).Select(t => t.text).ToArray();
        Assert.Equal(4, texts.Length);
        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t)));

        var shot = Screenshots.Capture();
        string saved = Path.Combine(AppContext.BaseDirectory, "screenshots", "crash-screen.png");
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        File.WriteAllBytes(saved, shot.EncodeToPNG());
    }
}
