using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.TestKit;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Screens;

/// <summary>A run started from the title's drive button, and the game-over screen it ends on, judged wide and square.</summary>
public abstract class GameOverWindowFixture(WindowFixture window) : GameWindowFixture(window)
{
    protected static HUDManager hud => HUDManager.instance!;

    /// <summary>Boots to the title with the present collected, runs <paramref name="atTitle"/> there, then presses DRIVE.</summary>
    protected static void DriveFromTitle(Action? atTitle = null)
    {
        BootToGameScene();
        GameData.SetPresentCollected();
        atTitle?.Invoke();
        Runtime.RunFrames(30, Step);
        hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => GameManager.gameStarted, 900), "the run never started");
    }

    /// <summary>The banner in each of the game-over screen's slots; each slot must hold one, shown.</summary>
    protected static Transform[] PlacedBanners(GameOverScreen screen)
    {
        var placed = screen.bannerSlot_ContentRoot.Select(h => h!.childCount == 1 ? h.GetChild(0) : null).ToArray();
        Assert.All(placed, p => Assert.True(p is not null && p.gameObject.activeInHierarchy));
        return placed!;
    }

    /// <summary>Where a rectangle of the interface stands in window pixels.</summary>
    protected static Rect Box(RectTransform rect)
    {
        var c = new Vector3[4];
        rect.GetWorldCorners(c);
        float minX = c.Min(p => p.X), minY = c.Min(p => p.Y);
        return new Rect(minX, minY, c.Max(p => p.X) - minX, c.Max(p => p.Y) - minY);
    }

    /// <summary>The opacity a graphic is drawn with through the canvas groups above it.</summary>
    protected static float Alpha(Transform t)
    {
        float a = 1f;
        for (Transform? p = t; p is not null; p = p.parent)
            if (p.GetComponent<CanvasGroup>() is { } g && g.isActiveAndEnabled) a *= g.alpha;
        return a;
    }

    /// <summary>What the window shows beside <paramref name="line"/>: every visible graphic of the screen, the run overlay and the run display.</summary>
    private static List<(string name, Graphic graphic)> Drawn(HUDManager.Screen screen, Graphic line)
    {
        var roots = new[] { hud.GetScreenObject(screen)!.transform, CommonScreen.instance!.transform };
        if (screen == HUDManager.Screen.Game && GameScreen.instance is { } display && display) roots = [.. roots, display.transform];
        var drawn = new List<(string, Graphic)>();
        foreach (var root in roots.Distinct())
            foreach (var g in root.GetComponentsInChildren<Graphic>(false))
            {
                if (ReferenceEquals(g, line) || !g.isActiveAndEnabled || g.color.a < 0.05f || Alpha(g.transform) < 0.05f) continue;
                if (g is Text { text.Length: 0 }) continue;
                drawn.Add((g.transform.parent is { } p ? $"{p.name}/{g.name}" : g.name, g));
            }
        return drawn;
    }

    /// <summary>
    /// At 1280×720 and 1024×768 the showing text <paramref name="line"/> stays in the window and its glyphs cover no
    /// other graphic drawn over <paramref name="screen"/> (backdrops behind everything aside).
    /// </summary>
    protected void AssertCoversNothing(string shot, HUDManager.Screen screen, Text line)
    {
        Assert.True(line.isActiveAndEnabled && Alpha(line.transform) > 0.5f, $"the line \"{line.text}\" is not showing over {screen}");
        AtBothSizes(shot, (width, height, _) =>
        {
            var at = Extent(line);
            Assert.True(at.xMin >= 0f && at.yMin >= 0f && at.xMax <= width && at.yMax <= height, $"{width}x{height}: the line at {at} leaves the window");
            float screenArea = width * height;
            var covered = Drawn(screen, line)
                .Select(d => (d.name, box: Extent(d.graphic)))
                .Where(d => d.box.width * d.box.height < screenArea * 0.3f && Overlap(at, d.box))
                .Select(d => $"{d.name} {d.box}").ToArray();
            Assert.True(covered.Length == 0, $"{width}x{height}: the line \"{line.text}\" at {at} covers {string.Join(", ", covered)}");
        });
    }

    /// <summary>At 1280×720 and 1024×768: photographs the screen as <paramref name="name"/>-WxH and checks it.</summary>
    protected void AtBothSizes(string name, Action<int, int, Texture2D> check)
    {
        foreach (var (width, height) in new[] { (1280, 720), (1024, 768) })
        {
            Resize(width, height);
            Runtime.RunFrames(5, Step);
            check(width, height, Photograph($"{name}-{width}x{height}"));
        }
    }
}
