/*
 * Drives a real run into a wall and then measures the game-over screen it ends on. The base
 * fixture starts the run and places the window, while the test sets up the old best and the crash,
 * waits for the screen and collects its banners and texts. Those objects are looked up once, but
 * their rectangles are read again at each window size, because a resize moves them.
 */
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.TestKit;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Screens;

/// <summary>
/// The game-over screen after a real run with a best before it and three banners, photographed at 1280×720 and
/// 1024×768: every figure (the distance, its unit, the best, the thrown distance and its caption, the coins, the
/// present line) lies inside the window and clear of the banners and of each other.
/// </summary>
[Collection("Window")]
public sealed class GameOverLayoutWindowTests(WindowFixture window) : GameOverWindowFixture(window)
{
    [WindowFact]
    public void Every_figure_of_the_score_block_reads_clear_of_three_banners_wide_and_square()
    {
        DriveFromTitle(() =>
        {
            // Runs after the boot, when both instances exist, and before DRIVE is pressed, so the
            // best already stands when the run begins.
            GameData.current!.travelledDistanceMax = 900f;
            GameManager.instance!.bestDistanceAtStart = 900f;
        });
        Runtime.RunFrames(120, Step);
        var vehicle = GameManager.instance!.playerVehicle!;
        var body = vehicle.rBody!;
        // The wall stands 25 units ahead, reaches 15 units to each side of the car and spans from
        // 1 below its body to 3 above.
        var wall = new GameObject("Wall").AddComponent<BoxCollider>();
        wall.size = new Vector3(30f, 4f, 1f);
        wall.transform.position = new Vector3(body.position.X, body.position.Y + 1f, body.position.Z + 25f);
        Assert.True(StepUntil(() => vehicle.crashed, 600), "the car never crashed");
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.GameOver, 60 * 40), $"no game-over screen; on {hud.currentScreen}");
        Runtime.RunFrames(90, Step);

        var screen = hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;
        var placed = PlacedBanners(screen);
        var overlay = CommonScreen.instance!;
        // The caption is found only by its place as first child; the text check below confirms it
        // is the right one.
        var thrownCaption = overlay.driverDistanceLabel!.transform.GetChild(0).GetComponent<Text>()!;
        Assert.StartsWith("BEST", screen.bestDistanceLabel!.text, StringComparison.Ordinal);
        Assert.Equal("m thrown", thrownCaption.text);
        var figures = new (string name, Graphic graphic)[]
        {
            ("distance", screen.distanceLabel!), ("unit", screen.distanceLabel!.transform.parent!.Find("Unit")!.GetComponent<Text>()!),
            ("best", screen.bestDistanceLabel!), ("thrown", overlay.driverDistanceLabel!), ("thrown caption", thrownCaption),
            ("coins", overlay.coinsLabel!), ("present", screen.presentNextRewardText!),
        };
        // A hidden or empty figure could pass the geometry checks without being readable, so each
        // must show first.
        foreach (var (name, graphic) in figures) Assert.True(graphic.isActiveAndEnabled && ((Text)graphic).text.Length > 0, $"{name} does not show");

        AtBothSizes("gameover-score", (width, height, _) =>
        {
            var banners = placed.Select(p => Extent(p.GetComponent<Graphic>()!)).ToArray();
            var rects = figures.Select(f => (f.name, rect: Extent(f.graphic))).ToArray();
            foreach (var (name, r) in rects)
            {
                Assert.True(r.xMin >= 0f && r.yMin >= 0f && r.xMax <= width && r.yMax <= height, $"{width}x{height}: {name} at {r} leaves the window");
                // Overlap forgives one pixel: a figure starting at x 100 beside a banner ending at
                // 101 still counts as clear.
                Assert.False(banners.Any(b => Overlap(b, r)), $"{width}x{height}: a banner covers the {name} at {r}");
            }
            // Starting j at i + 1 compares each pair once, so seven figures give 21 checks per
            // size.
            for (int i = 0; i < rects.Length; i++)
                for (int j = i + 1; j < rects.Length; j++)
                    Assert.False(Overlap(rects[i].rect, rects[j].rect), $"{width}x{height}: the {rects[i].name} {rects[i].rect} meets the {rects[j].name} {rects[j].rect}");
        });
    }
}
