/*
 * Drives the gift, coin-present and prize screens and judges them by what the window draws: colour
 * shares in photographs, and the on-screen boxes of meshes, texts and buttons. A test boots the
 * game scene, reaches its screen, then alternates presses with waits, since the screens advance
 * only as frames are run. The clock and the present's state decide where a run's end leads: to the
 * gift on the default December date, to the present in March, and to game over once that present
 * is marked collected. Tests that need a particular prize or gift replace the screen's random
 * source before its contents are drawn.
 */
using Velkin.Game.Content.Screens;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.TestKit;
using Velkin.Game.Screens.Rewards;

namespace Velkin.Game.Tests.Screens;

/// <summary>The gift, coin-present and prize screens photographed in a 1280×720 window on a gift day.</summary>
[Collection("Window")]
public sealed class RewardScreenWindowTests : GameWindowFixture
{
    /// <summary>
    /// A gift day by default; a test that must not meet the gift moves this to March before it
    /// boots the scene.
    /// </summary>
    private DateTime now = new(2016, 12, 24, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The lambda reads the field at each call, so a later assignment to now moves the game's clock
    /// as well.
    /// </summary>
    public RewardScreenWindowTests(WindowFixture window) : base(window) => TestClock.Use(() => now);

    private static HUDManager hud => HUDManager.instance!;

    /// <summary>From a crashed run to the game-over screen, and its prize banner pressed as soon as it takes a press.</summary>
    private static void ClaimPrizeFromGameOver()
    {
        // Callers mark the present as collected and use a date outside the gift days first;
        // otherwise the run's end stops at one of those screens and the next assertion names it.
        hud.GoToEndScreen();
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.GameOver, 300), $"the run ended on {hud.currentScreen}");
        var over = hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;
        // The banner takes presses only some frames after the screen shows, and onClick.Invoke
        // would not respect that by itself, so the wait stands in for the player's.
        Assert.True(StepUntil(() => over.prizeClaimButton!.IsInteractable(), 600), "the prize banner never took a press");
        over.prizeClaimButton!.onClick.Invoke();
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Prize, 300));
        Runtime.RunFrames(10, Step);
    }

    /// <summary>
    /// Waits out a fade, so that the picture isn't darkened by it, then runs two more frames before
    /// photographing. No fader at all counts as not fading. The wait's result isn't asserted: after
    /// 120 steps the picture is taken regardless.
    /// </summary>
    private static Texture2D Shoot(string name)
    {
        StepUntil(() => Fader.instance is not { isFading: true }, 120);
        Runtime.RunFrames(2, Step);
        return Photograph("reward-" + name);
    }

    // The stage is lit by the theme's sun and ambient, so the colours are judged by their balance, not their brightness.
    private static bool Red(Color32 c) => c.r > 80 && c.r > c.g + 50 && c.r > c.b + 50;
    /// <summary>
    /// The margins are absolute: (100, 130, 110) passes with 130 over 125 and over 120, while (110,
    /// 130, 110) fails against red.
    /// </summary>
    private static bool Green(Color32 c) => c.g > 60 && c.g > c.r + 25 && c.g > c.b + 10;
    /// <summary>
    /// Wood needs its channels in falling order, red over green over blue. (120, 90, 60) passes,
    /// whereas a pure red such as (200, 40, 40) fails because its green doesn't exceed its blue by
    /// 8.
    /// </summary>
    private static bool Wood(Color32 c) => c.r > 70 && c.r > c.g + 15 && c.g > c.b + 8;

    /// <summary>
    /// Invokes the handler without checking that the button is enabled or interactable, so the
    /// caller must first wait for the state in which the press makes sense.
    /// </summary>
    private static void Press(HUDManager.Screen screen, string path) =>
        hud.GetScreenObject(screen)!.transform.Find(path)!.GetComponent<Button>()!.onClick.Invoke();

    [WindowFact]
    public void The_gift_present_and_prize_screens_show_their_boxes_crates_and_prizes()
    {
        BootToGameScene();
        Runtime.RunFrames(30, Step);

        // The end screen is entered from the crash screen without driving a run; on this date it
        // leads to the gift.
        hud.GoToScreen(HUDManager.Screen.Crashed);
        hud.GoToEndScreen();
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.GiftCollect, 120));
        var gift = Shoot("gift-closed");
        // The sampled region is given in pixels of the 1280×720 window, so this check holds only
        // at that size.
        Assert.True(Share(gift, 560, 230, 720, 400, Red) > 0.3f, "the red gift box is not in the middle");
        var giftScreen = hud.GetScreenObject(HUDManager.Screen.GiftCollect)!.GetComponent<GiftScreen>()!;
        // The box's bow stands under the greeting, not behind it.
        var greeting = OnScreen((RectTransform)hud.GetScreenObject(HUDManager.Screen.GiftCollect)!.transform.Find(GiftScreen.GreetingsPath)!);
        // Screen y grows upwards, so the largest yMax among the box's drawn parts is the top of
        // its bow, and it must stay below the greeting's lower edge.
        float bow = DrawnParts(giftScreen.giftUI!.transform.Find(PresentBoxBuilder.BoxName)!).Max(p => Drawn(giftScreen.cam!, p.part, p.corners).box.yMax);
        Assert.True(bow < greeting.yMin, $"the box reaches {bow:0} px, the greeting begins at {greeting.yMin:0} px");
        Press(HUDManager.Screen.GiftCollect, GiftScreen.OpenGiftPath);
        Assert.True(StepUntil(() => giftScreen.zoomed, 300));
        Runtime.RunFrames(30, Step);
        Shoot("gift-open");

        // Leaving the gift leads on to the present, because this record hasn't collected it yet.
        Press(HUDManager.Screen.GiftCollect, GiftScreen.BackPath);
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.PresentCollect, 120));
        var present = Shoot("present-closed");
        Assert.True(Share(present, 560, 230, 720, 400, Green) > 0.3f, "the green present is not in the middle");
        var presentScreen = hud.GetScreenObject(HUDManager.Screen.PresentCollect)!.GetComponent<CoinPresentScreen>()!;
        Press(HUDManager.Screen.PresentCollect, CoinPresentScreen.OpenPresentPath);
        Assert.True(StepUntil(() => presentScreen.collected, 120));
        Runtime.RunFrames(12, Step);
        Shoot("present-open");

        // A prize costs 50 coins and the present gives 25, so the balance is raised before the
        // prize screen is entered.
        GameData.AddPresentCoins(70);
        Press(HUDManager.Screen.PresentCollect, CoinPresentScreen.OpenPresentPath);
        hud.GoToScreen(HUDManager.Screen.Prize);
        Runtime.RunFrames(5, Step);
        Shoot("prize-kind");
        Press(HUDManager.Screen.Prize, PrizeScreen.PickBannerPath + "/" + PrizeScreen.CarButtonPath);
        Runtime.RunFrames(10, Step);
        var crates = Shoot("prize-crates");
        Assert.True(Share(crates, 100, 250, 1180, 500, Wood) > 0.25f, "three wooden crates do not stand across the middle");
        var stage = PrizeScreenCameraController.instance!;
        // The middle crate is picked; 60 frames later the opening is still to be photographed, and
        // only sequenceComplete marks the prize as won.
        stage.Pick(1);
        Runtime.RunFrames(60, Step);
        Shoot("prize-opening");
        Assert.True(StepUntil(() => stage.sequenceComplete, 600));
        Runtime.RunFrames(20, Step);
        Shoot("prize-won");

        // Going back and entering again brings up the choice of kind once more, this time for a
        // costume.
        Press(HUDManager.Screen.Prize, PrizeScreen.BackPath);
        hud.GoToScreen(HUDManager.Screen.Prize);
        Press(HUDManager.Screen.Prize, PrizeScreen.PickBannerPath + "/" + PrizeScreen.CostumeButtonPath);
        // The controller is fetched again instead of reusing stage, so this doesn't depend on the
        // same instance surviving the second entry.
        PrizeScreenCameraController.instance!.Pick(0);
        Assert.True(StepUntil(() => PrizeScreenCameraController.instance!.sequenceComplete, 600));
        Runtime.RunFrames(20, Step);
        Shoot("prize-costume");
        WonCostumeFillsItsFrame();
    }

    /// <summary>
    /// The won doll, through a whole turn of its spin, stands clear of its name's banner below and the title above,
    /// even at the top of its jumps, and fills more than half the height between them.
    /// </summary>
    private static void WonCostumeFillsItsFrame()
    {
        // Needs a costume already won and revealed, since it reads the doll under winningRoot.
        var stage = PrizeScreenCameraController.instance!;
        var prize = hud.GetScreenObject(HUDManager.Screen.Prize)!.transform;
        // The free frame runs from the banner's upper edge to the title's lower edge, in screen
        // pixels counted upwards.
        float floor = OnScreen((RectTransform)prize.Find(PrizeScreen.BannerPath)!).yMax;
        float ceiling = OnScreen((RectTransform)prize.Find(PrizeScreen.YouWonPath)!).yMin;
        var doll = stage.winningRoot!.Find(PrizeScreenCameraController.DollPath)!;
        // low and high start inverted so that the first sample replaces them. tallest is the
        // greatest height within one sample, not high minus low, which the jumps would stretch.
        float low = float.MaxValue, high = float.MinValue, tallest = 0f;
        // Takes 36 samples, ten frames apart, so that both the spin and the jumps are caught at
        // many phases.
        for (int frame = 0; frame < 360; frame += 10)
        {
            Runtime.RunFrames(10, Step);
            float top = float.MinValue, bottom = float.MaxValue;
            foreach (var mesh in doll.GetComponentsInChildren<MeshRenderer>())
            {
                var b = mesh.bounds;
                for (int k = 0; k < 8; k++)
                {
                    // The three bits of k choose the minimum or maximum on X, Y and Z: k = 5 gives
                    // max X, min Y, max Z. Eight values cover the whole bounding box, which a
                    // perspective view needs, as any corner may project highest or lowest.
                    var corner = new Vector3((k & 1) == 0 ? b.min.X : b.max.X, (k & 2) == 0 ? b.min.Y : b.max.Y, (k & 4) == 0 ? b.min.Z : b.max.Z);
                    float y = stage.cam!.WorldToScreenPoint(corner).Y;
                    top = MathF.Max(top, y);
                    bottom = MathF.Min(bottom, y);
                }
            }
            low = MathF.Min(low, bottom);
            high = MathF.Max(high, top);
            tallest = MathF.Max(tallest, top - bottom);
        }
        Assert.True(low >= floor - 4f, $"the doll's feet reach {floor - low:0} px into its name's banner");
        Assert.True(high <= ceiling + 4f, $"the doll reaches {high - ceiling:0} px into the title");
        // With the floor at 150 px and the ceiling at 550 px, the doll must reach 220 px. This
        // also catches a doll without meshes: the two checks above would pass on their starting
        // values, but tallest would stay 0.
        Assert.True(tallest >= 0.55f * (ceiling - floor), $"the doll stands {tallest:0} px tall in a frame of {ceiling - floor:0} px");
    }
    /// <summary>
    /// Reached from the game-over screen's prize banner, the crate a controller (the keyboard) highlights grows by a tenth; grown at either
    /// end of the row it stays inside the window with a margin, wide and square.
    /// </summary>
    [WindowFact]
    public void A_highlighted_crate_at_either_end_of_the_row_stays_inside_the_window()
    {
        // Outside the gift days, and with the present marked as collected below, the run's end
        // goes straight to game over; the 100 coins pay for the prize.
        now = new DateTime(2017, 3, 1, 10, 0, 0, DateTimeKind.Utc);
        BootToGameScene();
        GameData.SetPresentCollected();
        GameData.AddPresentCoins(100);
        Runtime.RunFrames(30, Step);
        Press(HUDManager.Screen.Start, StartScreen.MainPath + "/" + StartScreen.StartButtonPath);
        Assert.True(StepUntil(() => Velkin.Game.Run.Control.GameManager.gameStarted, 900), "the run never started");
        Runtime.RunFrames(60, Step);
        // Crashes the car directly, so the run's end doesn't depend on how it was driven.
        Velkin.Game.Run.Control.GameManager.instance!.playerVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Runtime.RunFrames(10, Step);
        ClaimPrizeFromGameOver();
        // Fixed draws: the first and the middle crate hold long vehicles that reach past their crate's walls while
        // hidden, so the crates are judged by what the window draws.
        var draws = new Queue<int>([25, 12, 0]);
        // Must be set before the car button is pressed, which fills the crates. A draw is capped
        // to the last index, so 25 among 20 candidates gives 19, and an emptied queue gives 0.
        PrizeScreenCameraController.randomIndex = n => Math.Min(draws.TryDequeue(out int d) ? d : 0, n - 1);
        Press(HUDManager.Screen.Prize, PrizeScreen.PickBannerPath + "/" + PrizeScreen.CarButtonPath);
        Runtime.RunFrames(30, Step);
        var stage = PrizeScreenCameraController.instance!;
        foreach (var (key, crate) in new[] { (KeyCode.RightArrow, 2), (KeyCode.LeftArrow, 0) })
        {
            // A key in use makes the keyboard the controller; the highlight is then put on the crate at the row's end.
            TapKey(key);
            // Set after the key tap, because the tap may itself move the highlight.
            stage.gamepadSelectedPrize = crate;
            Runtime.RunFrames(30, Step);
            // The highlight must still be on this crate after 30 frames, or the measurements below
            // would be of a crate that isn't grown.
            Assert.Equal(crate, stage.gamepadSelectedPrize);
            Assert.True(stage.prizeScalers[crate] > 1.09f, $"crate {crate} has grown to {stage.prizeScalers[crate]:0.00}");
            foreach (var (width, height) in new[] { (1280, 720), (1024, 768) })
            {
                Resize(width, height);
                Runtime.RunFrames(5, Step);
                Shoot($"crate-{crate}-grown-{width}x{height}");
                (float left, float right) Span(int index)
                {
                    // Only enabled renderers count, which leaves out the vehicle hidden in the
                    // crate; the span is the union of the remaining parts' screen boxes.
                    var parts = stage.crateRoots[index]!.GetComponentsInChildren<MeshRenderer>().Where(m => m.enabled).Select(m => OnScreen(stage.cam!, m.bounds)).ToArray();
                    return (parts.Min(r => r.xMin), parts.Max(r => r.xMax));
                }
                var (left, right) = Span(crate);
                var middle = Span(1);
                // The margin scales with the window: about 38 px at 1280 and 31 px at 1024.
                float margin = 0.03f * width;
                Assert.True(left >= margin && right <= width - margin, $"at {width}x{height} the grown crate {crate} spans x {left:0} to {right:0}");
                // Crate 2 stands right of the middle one and crate 0 left of it, so the facing
                // edges to compare differ.
                Assert.True(crate == 2 ? middle.right < left : right < middle.left, $"at {width}x{height} the grown crate {crate} ({left:0} to {right:0}) meets the middle one ({middle.left:0} to {middle.right:0})");
            }
            Resize(1280, 720);
        }
    }

    [WindowFact]
    public void The_present_reads_as_one_box_seen_from_above_and_its_coins_show_where_it_stood()
    {
        // Outside the gift days and with the present not yet collected, the run's end leads to the
        // present.
        now = new DateTime(2017, 3, 1, 10, 0, 0, DateTimeKind.Utc);
        BootToGameScene();
        Runtime.RunFrames(30, Step);
        hud.GoToScreen(HUDManager.Screen.Crashed);
        hud.GoToEndScreen();
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.PresentCollect, 120), $"the run ended on {hud.currentScreen}");
        Shoot("present-box");
        var screen = hud.GetScreenObject(HUDManager.Screen.PresentCollect)!.GetComponent<CoinPresentScreen>()!;
        var cam = screen.present!.GetComponentInChildren<Camera>()!;
        var wrap = screen.present.transform.Find(PresentBoxBuilder.BoxName + "/Wrapping")!.GetComponent<MeshRenderer>()!.bounds;
        // The box's top shows between its front and back edges, so its two visible sides join into one box.
        float front = cam.WorldToScreenPoint(new Vector3(wrap.center.X, wrap.max.Y, wrap.min.Z)).Y;
        // Both edges lie at the same height, so the far one appears higher on screen only when the
        // camera looks down on the box; seen level, the difference would vanish.
        float back = cam.WorldToScreenPoint(new Vector3(wrap.center.X, wrap.max.Y, wrap.max.Z)).Y;
        Assert.True(back - front > 20f, $"the box's top spans {back - front:F0} px");
        // Taken while the box is still closed, to compare with where the coins appear after it
        // opens.
        float boxX = cam.WorldToScreenPoint(wrap.center).X;

        Press(HUDManager.Screen.PresentCollect, CoinPresentScreen.OpenPresentPath);
        Assert.True(StepUntil(() => screen.collected, 120));
        Runtime.RunFrames(30, Step);
        Shoot("present-coins");
        var coin = OnScreen((RectTransform)screen.transform.Find(CoinPresentScreen.CoinPath)!);
        Assert.True(MathF.Abs(coin.center.X - boxX) < 30f, $"the coins stand at x {coin.center.X:F0}, the box stood at {boxX:F0}");
    }

    /// <summary>
    /// Every vehicle the gift can hold, reached from a run's end on a gift day, comes to rest on its tyres on the
    /// pedestal's top (its body on it when it shows no wheels), neither sunk into it nor hanging over its edge, and
    /// through a whole turn stays inside the window, clear of the headline, its name's banner and the buttons.
    /// </summary>
    [WindowFact]
    public void Every_vehicle_gift_stands_on_the_pedestal_clear_of_the_texts_and_buttons()
    {
        BootToGameScene();
        Runtime.RunFrames(30, Step);
        hud.GoToScreen(HUDManager.Screen.Crashed);
        // Faults are gathered instead of asserted one by one, so a single run reports them for all
        // vehicles, window sizes and angles.
        var faults = new List<string>();
        var (vehicles, _) = GiftScreen.Pool();
        foreach (int want in vehicles)
        {
            // The pool is read again on each pass, because the draw below must match the list as
            // it stands now, not as it was before the loop.
            var (left, _) = GiftScreen.Pool();
            // The second draw aims at the middle of the wanted slot: index 3 of 10 gives 0.35,
            // clear of rounding at either border. The assertion on selection below confirms that
            // the draw landed there.
            var draws = new Queue<double>([0.1, (left.IndexOf(want) + 0.5) / left.Count]);
            GiftScreen.randomValue = () => draws.TryDequeue(out double v) ? v : 0.5;
            // The first gift comes as the run ends; the later ones are the next days' first runs.
            if (want == vehicles[0]) hud.GoToEndScreen();
            else hud.GoToScreen(HUDManager.Screen.GiftCollect);
            Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.GiftCollect, 120));
            var screen = hud.GetScreenObject(HUDManager.Screen.GiftCollect)!.GetComponent<GiftScreen>()!;
            Assert.Equal(want, screen.selection);
            Press(HUDManager.Screen.GiftCollect, GiftScreen.OpenGiftPath);
            var body = screen.gift!.GetComponentInChildren<Rigidbody>(true);
            // The pattern also passes when there is no rigidbody; otherwise it waits until the
            // body has turned kinematic, so nothing is measured while the vehicle is still
            // dropping.
            Assert.True(StepUntil(() => screen.zoomed && body is not { isKinematic: false }, 600));
            // The tyres' models follow their wheels over a few frames.
            Runtime.RunFrames(10, Step);
            string name = Velkin.Game.Run.Vehicles.VehicleInfoSet.Get(want)!.label;
            var root = screen.giftUI!.transform;
            var spawn = root.Find(GiftScreen.VehicleSpawnPath)!;
            float top = root.position.Y + PresentBoxBuilder.GiftPedestalTop;
            // Wheels without a mesh fall out here; an empty set means that the vehicle shows no
            // wheels and is judged by its body instead.
            var tyres = screen.gift.GetComponentsInChildren<Velkin.Game.Run.Vehicles.Wheel>().Select(w => w.transform.Find(Velkin.Game.Run.Vehicles.Wheel.MeshName)?.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToHashSet();
            var parts = DrawnParts(screen.gift.transform);
            var turned = spawn.localRotation;
            foreach (var (width, height) in new[] { (1280, 720), (1024, 768) })
            {
                Resize(width, height);
                Runtime.RunFrames(5, Step);
                // Measured anew for each window size, since the layout moves with it. Texts are
                // measured by their extent, other panels by their rectangle.
                var panels = new[] { GiftScreen.YouWonPath, GiftScreen.ResultBannerPath, GiftScreen.BackPath, GiftScreen.AcceptPath }
                    .Select(path => hud.GetScreenObject(HUDManager.Screen.GiftCollect)!.transform.Find(path)!)
                    .Select(t => (t.name, box: t.GetComponent<Text>() is { } text ? Extent(text) : OnScreen((RectTransform)t))).ToArray();
                for (int yaw = 0; yaw < 360; yaw += 45)
                {
                    // No frame runs between setting the angle and measuring, so the screen's own
                    // spin can't change it.
                    spawn.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
                    string at = $"{width}x{height} {name} at {yaw}°";
                    // standing follows the tyres only, lowest all parts, so a body that dips below
                    // the tyres can be told from a vehicle that floats or sinks.
                    float lowest = float.MaxValue, standing = float.MaxValue;
                    foreach (var (part, corners) in parts)
                    {
                        var (r, low) = Drawn(screen.cam!, part, corners);
                        lowest = MathF.Min(lowest, low);
                        if (tyres.Contains(part))
                        {
                            standing = MathF.Min(standing, low);
                            // Height is ignored: an offset of 0.6 along X and 0.8 along Z is 1.0
                            // from the centre, which is then held against the pedestal's radius.
                            var off = part.bounds.center - spawn.position;
                            if (MathF.Sqrt(off.X * off.X + off.Z * off.Z) > PresentBoxBuilder.GiftPedestalRadius) faults.Add($"{at}: {part.transform.parent!.name} hangs over the pedestal's edge");
                        }
                        if (r.xMin < 0f || r.yMin < 0f || r.xMax > width || r.yMax > height) faults.Add($"{at}: {part.name} {r} leaves the window");
                        foreach (var (panel, box) in panels)
                            if (Overlap(r, box)) faults.Add($"{at}: {part.name} {r} over {panel} {box}");
                    }
                    if (tyres.Count == 0) standing = lowest;
                    // With the top at 1.00, tyres at 1.05 pass, but a body part at 0.90 is then
                    // reported as reaching 0.10 into the pedestal. A wrong standing height is
                    // reported alone.
                    if (MathF.Abs(standing - top) > 0.08f) faults.Add($"{at}: stands {standing - top:+0.00;-0.00} off the pedestal's top");
                    else if (lowest < top - 0.08f) faults.Add($"{at}: reaches {top - lowest:0.00} into the pedestal");
                }
            }
            Resize(1280, 720);
            spawn.localRotation = turned;
            // Leaves the gift screen, so that the next pass enters it afresh and draws a new gift.
            hud.GoToScreen(HUDManager.Screen.Crashed);
            Runtime.RunFrames(2, Step);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Won from the game-over screen's prize banner, the catalogue's longest, tallest and smallest prizes, framed by
    /// the prize camera, stay inside the window through a whole turn of their spin, clear of the headline, the name's
    /// banner and the buttons, wide and square.
    /// </summary>
    [WindowTheory]
    [InlineData("v.bus")]
    [InlineData("v.limo")]
    [InlineData("v.icecream")]
    [InlineData("v.tractor")]
    [InlineData("v.cement")]
    [InlineData("v.scooter")]
    public void A_won_vehicle_turns_clear_of_the_texts_and_buttons(string id)
    {
        now = new DateTime(2017, 3, 1, 10, 0, 0, DateTimeKind.Utc);
        BootToGameScene();
        GameData.SetPresentCollected();
        GameData.AddPresentCoins(100);
        Runtime.RunFrames(30, Step);
        hud.GoToScreen(HUDManager.Screen.Crashed);
        ClaimPrizeFromGameOver();
        int want = Velkin.Game.Run.Vehicles.VehicleInfoSet.GetIndex(id);
        // The random source picks a position among the candidates, not a vehicle index, so the
        // wanted vehicle is translated into its place in this list.
        var candidates = PrizeScreenCameraController.Candidates(true).Select(c => c.index).ToList();
        // The first draw fills crate 0, which is the one picked below; the other two crates may
        // hold anything.
        var draws = new Queue<int>([candidates.IndexOf(want), 0, 0]);
        PrizeScreenCameraController.randomIndex = n => Math.Min(draws.TryDequeue(out int d) ? d : 0, n - 1);
        Press(HUDManager.Screen.Prize, PrizeScreen.PickBannerPath + "/" + PrizeScreen.CarButtonPath);
        var stage = PrizeScreenCameraController.instance!;
        Assert.Equal(want, stage.prizeInfo[0].index);
        stage.Pick(0);
        Assert.True(StepUntil(() => stage.sequenceComplete, 900));
        var prize = hud.GetScreenObject(HUDManager.Screen.Prize)!.transform;
        // Single also asserts that the opened crate holds exactly one vehicle.
        var parts = DrawnParts(stage.crates[0]!.GetComponentsInChildren<Velkin.Game.Run.Vehicles.Vehicle>().Single().transform);
        var faults = new List<string>();
        foreach (var (width, height) in new[] { (1280, 720), (1024, 768) })
        {
            Resize(width, height);
            Runtime.RunFrames(5, Step);
            var panels = new[] { PrizeScreen.YouWonPath, PrizeScreen.BannerPath, PrizeScreen.UsePath, PrizeScreen.BackPath }
                .Select(path => (path, box: prize.Find(path)!.GetComponent<Text>() is { } text ? Extent(text) : OnScreen((RectTransform)prize.Find(path)!))).ToArray();
            for (int yaw = 0; yaw < 360; yaw += 30)
            {
                // Turns the prize by hand in twelve steps of 30°, with no frames in between, so
                // the angle named in a fault is the one measured.
                stage.winningRoot!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
                foreach (var (part, corners) in parts)
                {
                    var (r, _) = Drawn(stage.cam!, part, corners);
                    string at = $"{width}x{height} at {yaw}°: {part.name} {r}";
                    if (r.xMin < 0f || r.yMin < 0f || r.xMax > width || r.yMax > height) faults.Add($"{at} leaves the window");
                    foreach (var (panel, box) in panels)
                        if (Overlap(r, box)) faults.Add($"{at} over {panel} {box}");
                }
            }
        }
        // Restores the common size before asserting, so that a failure doesn't leave the window at
        // 1024×768.
        Resize(1280, 720);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
