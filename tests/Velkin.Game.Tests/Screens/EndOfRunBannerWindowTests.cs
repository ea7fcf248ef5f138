using Velkin.Game.Core;
using Velkin.Game.Run;
using Velkin.Game.Screens;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Screens;

/// <summary>The game-over screen after a real run, photographed wide and square with its three banners.</summary>
[Collection("Window")]
public sealed class EndOfRunBannerWindowTests : GameWindowFixture
{
    public EndOfRunBannerWindowTests(WindowFixture window) : base(window) { }

    private static HUDManager hud => HUDManager.instance!;

    private static Rect Corners(RectTransform rect)
    {
        var c = new Vector3[4];
        rect.GetWorldCorners(c);
        float minX = c.Min(p => p.X), minY = c.Min(p => p.Y);
        return new Rect(minX, minY, c.Max(p => p.X) - minX, c.Max(p => p.Y) - minY);
    }

    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax - 1f && b.xMin < a.xMax - 1f && a.yMin < b.yMax - 1f && b.yMin < a.yMax - 1f;

    [WindowFact]
    public void Game_over_shows_three_banners_that_overlap_nothing_wide_and_square()
    {
        BootToGameScene();
        GameData.SetPresentCollected();
        Runtime.RunFrames(30, Step);
        hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => GameManager.gameStarted, 900), "the run never started");
        Runtime.RunFrames(60, Step);
        GameManager.instance!.playerVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Runtime.RunFrames(10, Step);
        hud.GoToEndScreen();
        Runtime.RunFrames(60, Step);

        var screen = hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;
        Assert.True(screen.bannerSystem!.entryAnimationComplete, $"filled {screen.bannerSystem.filled} scale {Time.timeScale} active {screen.bannerSystem.gameObject.activeInHierarchy} screen {hud.currentScreen}");
        var placed = screen.bannerSlot_ContentRoot.Select(h => h!.childCount == 1 ? h.GetChild(0) : null).ToArray();
        Assert.All(placed, p => Assert.True(p is not null && p.gameObject.activeInHierarchy));
        Assert.Contains(placed[0]!.name, new[] { GameOverScreen.PrizeBannerPath, GameOverScreen.GhostBannerPath });
        // The present was collected, so the coins on the road are the way to earn.
        Assert.Equal(EndOfRunBanners.CoinRun, placed[1]!.name);
        Assert.Contains(placed[2]!.name, new[] { EndOfRunBanners.Garage, EndOfRunBanners.Wardrobe });
        Assert.Equal("Grab more coins", placed[1]!.Find("OnAppear/Title")!.GetComponent<Text>()!.text);

        var others = new List<(string name, RectTransform rect)>();
        foreach (var graphic in screen.GetComponentsInChildren<Graphic>(false))
        {
            if (!graphic.enabled || placed.Any(p => graphic.transform.IsChildOf(p!))) continue;
            if (graphic is Text { text.Length: 0 }) continue;
            others.Add((graphic.name, (RectTransform)graphic.transform));
        }
        foreach (var (width, height) in new[] { (1280, 720), (1024, 768) })
        {
            Resize(width, height);
            Runtime.RunFrames(5, Step);
            var shot = Photograph($"gameover-banners-{width}x{height}");
            Assert.Equal(width, shot.width);
            var bannerRects = placed.Select(p => Corners((RectTransform)p!)).ToArray();
            foreach (var r in bannerRects)
                Assert.True(r.xMin >= 0f && r.yMin >= 0f && r.xMax <= width && r.yMax <= height, $"a banner spans {r} in {width}x{height}");
            for (int i = 0; i + 1 < bannerRects.Length; i++) Assert.False(Overlap(bannerRects[i], bannerRects[i + 1]), $"banners {i} and {i + 1} overlap");
            var hits = others.SelectMany(o => bannerRects.Where(r => Overlap(r, Corners(o.rect))).Select(_ => o.name)).Distinct().ToArray();
            Assert.True(hits.Length == 0, $"at {width}x{height} the banners cover: {string.Join(", ", hits)}");
        }
    }
}
