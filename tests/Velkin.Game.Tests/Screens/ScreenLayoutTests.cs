using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;

namespace Velkin.Game.Tests.Screens;

/// <summary>Every screen of the game scene fits wide and square windows and its texts are large enough to read.</summary>
[Collection("Runtime")]
public sealed class ScreenLayoutTests : RunFixture
{
    public static readonly HUDManager.Screen[] Shown =
    [
        HUDManager.Screen.Start, HUDManager.Screen.Game, HUDManager.Screen.Pause, HUDManager.Screen.Crashed,
        HUDManager.Screen.GameOver, HUDManager.Screen.Settings, HUDManager.Screen.Credits, HUDManager.Screen.Tarvex, HUDManager.Screen.PlayGames,
    ];

    /// <summary>Smallest text height, in window pixels, that reads at arm's length on a 720-line window.</summary>
    private const float SmallestText = 17f;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void Every_control_and_text_lies_inside_the_window(int width, int height)
    {
        Runtime.Reset(new HeadlessHost(width, height));
        Runtime.rethrowExceptions = true;
        var gm = LoadGameScene();
        gm.StartGameIntro();
        var hud = HUDManager.instance!;
        var canvas = hud.GetComponent<Canvas>()!;
        var corners = new Vector3[4];
        var problems = new List<string>();
        float readable = SmallestText * MathF.Min(width / 1280f, height / 720f);
        foreach (var screen in Shown)
        {
            hud.GoToScreen(screen);
            Runtime.RunFrames(40, Step);
            Check(hud.GetScreenObject(screen)!.transform, screen.ToString());
        }
        Check(CommonScreen.instance!.transform, "overlay");
        // The corners are window pixels: the title's drive button sits at the middle of the width.
        hud.GoToScreen(HUDManager.Screen.Start);
        ((RectTransform)hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!).GetWorldCorners(corners);
        Assert.InRange((corners[0].X + corners[2].X) / 2f, width / 2f - 2f, width / 2f + 2f);
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        void Check(Transform root, string screen)
        {
            foreach (var rect in root.GetComponentsInChildren<RectTransform>(false))
            {
                // The crash-effect panel waits above the window until its timer slides it down, with the icon of an
                // effect picked up on the road already in it.
                if (InCrashEffectPanel(rect) || rect.GetComponent<Graphic>() is not { enabled: true } graphic) continue;
                rect.GetWorldCorners(corners);
                float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minY = corners.Min(c => c.Y), maxY = corners.Max(c => c.Y);
                if (minX < -1f || minY < -1f || maxX > width + 1f || maxY > height + 1f)
                    problems.Add($"{screen}: {Path(rect, root)} spans x {minX:0}..{maxX:0}, y {minY:0}..{maxY:0} in {width}x{height}");
                if (graphic is Text text && text.text.Length > 0 && text.fontSize * canvas.scaleFactor < readable)
                    problems.Add($"{screen}: {Path(rect, root)} is {text.fontSize * canvas.scaleFactor:0.0} px high");
            }
        }
    }

    private static bool InCrashEffectPanel(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
            if (x.name == CommonScreen.CrashEffectUIPath) return true;
        return false;
    }

    private static string Path(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var x = t; x is not null && x != root; x = x.parent) names.Add(x.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
