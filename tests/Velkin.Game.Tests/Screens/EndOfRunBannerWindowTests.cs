using Velkin.Game.Screens;
using Velkin.TestKit;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Screens;

/// <summary>The game-over screen after a real run, photographed wide and square with its three banners.</summary>
[Collection("Window")]
public sealed class EndOfRunBannerWindowTests(WindowFixture window) : GameOverWindowFixture(window)
{
    [WindowFact]
    public void Game_over_shows_three_banners_that_overlap_nothing_wide_and_square()
    {
        DriveFromTitle();
        Runtime.RunFrames(60, Step);
        GameManager.instance!.playerVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Runtime.RunFrames(10, Step);
        hud.GoToEndScreen();
        Runtime.RunFrames(60, Step);

        var screen = hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;
        Assert.True(screen.bannerSystem!.entryAnimationComplete, $"filled {screen.bannerSystem.filled} scale {Time.timeScale} active {screen.bannerSystem.gameObject.activeInHierarchy} screen {hud.currentScreen}");
        var placed = PlacedBanners(screen);
        Assert.Contains(placed[0].name, new[] { GameOverScreen.PrizeBannerPath, GameOverScreen.GhostBannerPath });
        // The present was collected, so the coins on the road are the way to earn.
        Assert.Equal(EndOfRunBanners.CoinRun, placed[1].name);
        Assert.Contains(placed[2].name, new[] { EndOfRunBanners.Garage, EndOfRunBanners.Wardrobe });
        Assert.Equal("Grab more coins", placed[1].Find("OnAppear/Title")!.GetComponent<Text>()!.text);

        var others = new List<(string name, RectTransform rect)>();
        foreach (var graphic in screen.GetComponentsInChildren<Graphic>(false))
        {
            if (!graphic.enabled || placed.Any(p => graphic.transform.IsChildOf(p))) continue;
            if (graphic is Text { text.Length: 0 }) continue;
            others.Add((graphic.name, (RectTransform)graphic.transform));
        }
        AtBothSizes("gameover-banners", (width, height, shot) =>
        {
            Assert.Equal(width, shot.width);
            var bannerRects = placed.Select(p => Box((RectTransform)p)).ToArray();
            foreach (var r in bannerRects)
                Assert.True(r.xMin >= 0f && r.yMin >= 0f && r.xMax <= width && r.yMax <= height, $"a banner spans {r} in {width}x{height}");
            for (int i = 0; i + 1 < bannerRects.Length; i++) Assert.False(Overlap(bannerRects[i], bannerRects[i + 1]), $"banners {i} and {i + 1} overlap");
            var hits = others.SelectMany(o => bannerRects.Where(r => Overlap(r, Box(o.rect))).Select(_ => o.name)).Distinct().ToArray();
            Assert.True(hits.Length == 0, $"at {width}x{height} the banners cover: {string.Join(", ", hits)}");
        });
    }
}
