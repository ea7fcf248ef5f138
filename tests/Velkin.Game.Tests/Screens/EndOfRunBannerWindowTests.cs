/*
 * Crashes real runs in the window and checks what the game-over screen then shows: where its
 * banners lie, whether their arrows stay readable, and whether the present's coins fly clear of
 * them. The first two tests start from a shared helper that drives, crashes and skips to the end
 * screen. The coin test plays those steps itself, because it needs a new player's run, which stops
 * at the coin present, and must act while the coins are still in flight. Layout is compared as
 * screen rectangles, measured anew whenever the window or the animation may have moved something.
 */
using Velkin.Game.Screens;
using Velkin.TestKit;
using Velkin.Game.Run.Control;
using Velkin.Game.Progression;
using Velkin.Game.Screens.Rewards;

namespace Velkin.Game.Tests.Screens;

/// <summary>The game-over screen after a real run, photographed wide and square with its three banners.</summary>
[Collection("Window")]
public sealed class EndOfRunBannerWindowTests(WindowFixture window) : GameOverWindowFixture(window)
{
    /// <summary>
    /// Finds the banners and the screen's other graphics once, then measures both at each window
    /// size. The lists hold the live transforms, so each measurement sees the layout of the size in
    /// force.
    /// </summary>
    [WindowFact]
    public void Game_over_shows_three_banners_that_overlap_nothing_wide_and_square()
    {
        var screen = GameOverAfterACrash();
        // The banners must have finished coming in before they are measured, or the boxes would be
        // those of a moving animation.
        Assert.True(screen.bannerSystem!.entryAnimationComplete, $"filled {screen.bannerSystem.filled} scale {Time.timeScale} active {screen.bannerSystem.gameObject.activeInHierarchy} screen {hud.currentScreen}");
        var placed = PlacedBanners(screen);
        Assert.Contains(placed[0].name, new[] { GameOverScreen.PrizeBannerPath, GameOverScreen.GhostBannerPath });
        // The present was collected, so the coins on the road are the way to earn.
        Assert.Equal(EndOfRunBanners.CoinRun, placed[1].name);
        // The last slot may hold either of two banners, so the test accepts both and pins only the
        // middle one exactly.
        Assert.Contains(placed[2].name, new[] { EndOfRunBanners.Garage, EndOfRunBanners.Wardrobe });
        Assert.Equal("Grab more coins", placed[1].Find("OnAppear/Title")!.GetComponent<Text>()!.text);

        var others = new List<(string name, RectTransform rect)>();
        foreach (var graphic in screen.GetComponentsInChildren<Graphic>(false))
        {
            // Graphics inside a banner are left out, since they would count as covered by their
            // own banner.
            if (!graphic.enabled || placed.Any(p => graphic.transform.IsChildOf(p))) continue;
            // A text with nothing in it draws nothing, so a banner over its rectangle hides
            // nothing from the player.
            if (graphic is Text { text.Length: 0 }) continue;
            others.Add((graphic.name, (RectTransform)graphic.transform));
        }
        AtBothSizes("gameover-banners", (width, height, shot) =>
        {
            Assert.Equal(width, shot.width);
            var bannerRects = placed.Select(p => Box((RectTransform)p)).ToArray();
            foreach (var r in bannerRects)
                Assert.True(r.xMin >= 0f && r.yMin >= 0f && r.xMax <= width && r.yMax <= height, $"a banner spans {r} in {width}x{height}");
            // Compares neighbours in slot order: with three banners, 0 with 1 and 1 with 2.
            for (int i = 0; i + 1 < bannerRects.Length; i++) Assert.False(Overlap(bannerRects[i], bannerRects[i + 1]), $"banners {i} and {i + 1} overlap");
            // Names are reduced to distinct ones, so a graphic touched by two banners is reported
            // once.
            var hits = others.SelectMany(o => bannerRects.Where(r => Overlap(r, Box(o.rect))).Select(_ => o.name)).Distinct().ToArray();
            Assert.True(hits.Length == 0, $"at {width}x{height} the banners cover: {string.Join(", ", hits)}");
        });
    }

    /// <summary>
    /// Follows the arrow and disc colours frame by frame and keeps the lowest contrast found, with
    /// the banner and frame it came from, so that a failure names the worst moment.
    /// </summary>
    [WindowFact]
    public void Banner_go_arrows_stay_readable_on_their_discs_through_the_glow()
    {
        var screen = GameOverAfterACrash();
        var arrows = PlacedBanners(screen).Where(b => b.Find("OnAppear/Button/Image") is not null)
            .Select(b => (name: b.name, arrow: b.Find("OnAppear/Button/Image")!.GetComponent<Image>()!, disc: b.Find("OnAppear/Button")!.GetComponent<Image>()!)).ToArray();
        // With no arrows the loop would leave the lowest contrast at its huge starting value and
        // the last assertion would pass without checking anything.
        Assert.NotEmpty(arrows);

        // Over two full glows the arrow never fades into the light disc it sits on.
        float worst = float.MaxValue;
        string at = "";
        for (int frame = 0; frame < 130; frame++)
        {
            Runtime.RunFrames(1, Step);
            foreach (var (name, arrow, disc) in arrows)
            {
                Assert.True(arrow.enabled && arrow.gameObject.activeInHierarchy && arrow.sprite is not null, $"{name}: the arrow lost its sprite or was hidden");
                float contrast = Contrast(arrow.color, disc.color);
                if (contrast >= worst) continue;
                worst = contrast;
                at = $"{name} at frame {frame}: arrow {arrow.color} on disc {disc.color}";
                // The first arrow at frame 0 always beats the starting value, so pictures are
                // taken only for lows found after that frame.
                if (frame > 0) Photograph("gameover-arrows-least-contrast");
            }
        }
        Assert.True(worst >= 2f, $"contrast {worst:F2}, {at}");
    }


    /// <summary>
    /// A new player's first run ends on the coin present; continued to the game-over screen at once, its coins are still
    /// in the air as the banners come in: scattered and flown to the counter, no coin passes over a banner or a distance figure, wide and square.
    /// </summary>
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_first_presents_coins_fly_to_the_counter_clear_of_the_banners(int width, int height)
    {
        // The size is set before the scene is booted, so the whole run is laid out for it.
        Resize(width, height);
        BootToGameScene();
        Runtime.RunFrames(30, Step);
        hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => GameManager.gameStarted, 900), "the run never started");
        Runtime.RunFrames(60, Step);
        GameManager.instance!.playerVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Runtime.RunFrames(10, Step);
        // Asks for the end of the run without waiting on the crash screen; for a new player this
        // leads to the present and not straight to game over.
        hud.GoToEndScreen();
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.PresentCollect, 300), $"the run ended on {hud.currentScreen}");
        var present = hud.GetScreenObject(HUDManager.Screen.PresentCollect)!.GetComponent<CoinPresentScreen>()!;
        var open = present.transform.Find(CoinPresentScreen.OpenPresentPath)!.GetComponent<Button>()!;
        Runtime.RunFrames(30, Step);
        open.onClick.Invoke();
        Assert.True(StepUntil(() => present.collected, 300), "the present never opened");
        Runtime.RunFrames(2, Step);
        // The present's own coins: the wreck may still slide through a road coin, whose coin rises from where it lay.
        var blinger = CoinBlinger.instance!;
        // The set is fixed here, before the screen changes, so coins that start flying later are
        // not judged.
        var presents = blinger.pool.Where(c => c.gameObject.activeInHierarchy).ToHashSet();
        Assert.True(presents.Count >= 20, $"{presents.Count} coins flew from the present");
        // The same button serves twice: its first click opened the present, and this one, once the
        // present is collected, moves on to game over.
        open.onClick.Invoke();
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.GameOver, 300), $"on {hud.currentScreen}");

        var screen = hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;
        var hits = new List<string>();
        bool shot = false;
        // The condition also does the measuring: each time it is evaluated it compares the coins
        // still flying with the banners and figures then visible, and records overlaps without
        // stopping the flight.
        Assert.True(StepUntil(() =>
        {
            // A slot counts once it holds exactly one active child; the count is tested first, so
            // an empty slot is never asked for its child.
            var banners = screen.bannerSlot_ContentRoot.Where(h => h!.childCount == 1 && h.GetChild(0).gameObject.activeInHierarchy)
                .Select(h => (name: h!.GetChild(0).name, rect: Box((RectTransform)h.GetChild(0)))).ToArray();
            var flying = presents.Where(c => c.gameObject.activeInHierarchy).ToArray();
            // One picture is enough, taken when all slots are filled and more than ten coins are
            // still up.
            if (!shot && flying.Length > 10 && banners.Length == GameOverScreen.BannerSlotCount)
            {
                Photograph($"present-coins-in-flight-{width}x{height}");
                shot = true;
            }
            // The figures the player reads as the coins land: the run's distance with its unit, and the throw's.
            var figures = DistanceFigures(screen).Where(f => f.graphic.isActiveAndEnabled && Alpha(f.graphic.transform) > 0.05f && f.graphic is not Text { text.Length: 0 })
                .Select(f => (f.name, rect: Extent(f.graphic))).ToArray();
            foreach (var coin in flying)
            {
                var r = Box((RectTransform)coin.transform);
                foreach (var over in banners.Concat(figures).Where(b => Overlap(b.rect, r)))
                {
                    // One entry per coin, target and check, so a single coin that spends three
                    // checks over one banner adds three.
                    hits.Add($"{over.name} at {r}");
                }
            }
            // Waiting for the banners too keeps the test from ending before they have come in.
            return flying.Length == 0 && banners.Length == GameOverScreen.BannerSlotCount;
        }, 60 * 6), "the coins never all landed");
        // The figures may stay faded while coins fly, so they must also reach full opacity
        // afterwards; the limit is their own wait at 60 frames a second plus 30 frames.
        Assert.True(StepUntil(() => DistanceFigures(screen).All(f => Alpha(f.graphic.transform) >= 1f), (int)(60 * GameOverScreen.DistancesWaitSeconds) + 30), "the distances never came up once the coins had landed");
        Assert.True(hits.Count == 0, $"{hits.Count} times a coin passed over a banner or a distance, first: {string.Join("; ", hits.Take(3))}");
    }

    /// <summary>
    /// Two of the figures belong to the game-over screen and two to the shared overlay drawn with
    /// it, so searching the screen alone would miss the thrown distance.
    /// </summary>
    private static (string name, Graphic graphic)[] DistanceFigures(GameOverScreen screen)
    {
        var overlay = CommonScreen.instance!;
        var thrown = overlay.driverDistanceLabel!;
        return
        [
            ("distance", screen.distanceLabel!),
            ("distance unit", screen.transform.Find(GameOverScreen.DistancesPath + "/Unit")!.GetComponent<Text>()!),
            ("thrown distance", thrown),
            ("thrown caption", thrown.transform.Find(Velkin.Game.Content.Screens.RunOverlayBuilder.ThrownCaptionName)!.GetComponent<Text>()!),
        ];
    }

    /// <summary>The contrast ratio of two colours' relative luminances.</summary>
    private static float Contrast(Color a, Color b)
    {
        // Undoes the sRGB curve before the channels are weighted: a channel of 0.5 becomes about
        // 0.21.
        static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);
        float la = Luminance(a), lb = Luminance(b);
        // Dividing the lighter by the darker makes the order of the arguments irrelevant and the
        // result at least 1. White on black gives 1.05 / 0.05 = 21, equal colours give 1, and the
        // added 0.05 keeps black from dividing by zero. Alpha plays no part.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>A run from the title's drive button, crashed a second in, and the game-over screen it ends on.</summary>
    private static GameOverScreen GameOverAfterACrash()
    {
        DriveFromTitle();
        Runtime.RunFrames(60, Step);
        GameManager.instance!.playerVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Runtime.RunFrames(10, Step);
        // Leaves the crash screen early; the frames that follow give the game-over screen time to
        // bring its banners in.
        hud.GoToEndScreen();
        Runtime.RunFrames(60, Step);
        return hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;
    }
}
