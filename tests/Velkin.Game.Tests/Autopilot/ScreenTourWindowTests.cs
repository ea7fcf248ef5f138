using Velkin.Autopilot;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Screens;
using Velkin.Game.UI;
using Velkin.TestKit;
using Xunit.Abstractions;
using Velkin.Game.Content.Screens;
using Velkin.Game.Online.Messages;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Screens.Rewards;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Tests.Autopilot;

/// <summary>
/// Visits every screen and scene of the game in a window and keeps a picture of each at 1280×720 and 1024×768,
/// each checked for the texts its own screen shows. The tour goes in three legs, each from a fresh boot: the title's
/// own screens, a run to its game over and what follows it, and the selection scenes.
/// </summary>
[Collection("Window")]
public sealed class ScreenTourWindowTests : GameWindowFixture
{
    private static readonly (int width, int height)[] Sizes = [(1280, 720), (1024, 768)];

    private readonly ITestOutputHelper output;
    private readonly List<string> visited = new(), missing = new();

    public ScreenTourWindowTests(WindowFixture window, ITestOutputHelper output) : base(window) => this.output = output;

    private static HUDManager hud => HUDManager.instance!;

    // The texts shown under a root: active, drawn, not blank.
    private static string[] Texts(GameObject root) =>
        root.GetComponentsInChildren<Text>(false).Where(t => t.isActiveAndEnabled && t.color.a > 0.1f && !string.IsNullOrWhiteSpace(t.text)).Select(t => t.text.Trim()).ToArray();

    /// <summary>Pictures of what is shown now at both sizes; the texts of <paramref name="root"/> must be there.</summary>
    private void Shoot(string name, GameObject? root, bool needsText = true, Action<int, int>? atEachSize = null)
    {
        foreach (var (width, height) in Sizes)
        {
            Resize(width, height);
            StepUntil(() => Fader.instance is not { isFading: true }, 120);
            Runtime.RunFrames(3, Step);
            atEachSize?.Invoke(width, height);
            var shot = Screenshots.Capture();
            string saved = Path.Combine(AppContext.BaseDirectory, "screenshots", "tour", $"{name}-{width}x{height}.png");
            Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
            File.WriteAllBytes(saved, shot.EncodeToPNG());
            Assert.True(Varied(shot), $"{name} at {width}×{height} is one flat colour");
        }
        Resize(1280, 720);
        string[] texts = root is null ? [] : Texts(root);
        if (needsText) Assert.True(texts.Length > 0, $"{name} shows no text");
        visited.Add($"{name}: {string.Join(" | ", texts.Take(6))}");
    }

    /// <summary>Where a rectangle of the interface stands on the screen: left, bottom, right, top in pixels.</summary>
    private static (float x0, float y0, float x1, float y1) Box(RectTransform rect)
    {
        var r = OnScreen(rect);
        return (r.xMin, r.yMin, r.xMax, r.yMax);
    }

    /// <summary>The part of a label its glyphs cover, centred in its box as the title's labels are.</summary>
    private static (float x0, float y0, float x1, float y1) Glyphs(Text label)
    {
        var (x0, y0, x1, y1) = Box(label.rectTransform);
        float scale = label.rectTransform.lossyScale.X;
        float w = label.preferredWidth * scale / 2f, h = label.preferredHeight * scale / 2f;
        var (cx, cy) = ((x0 + x1) / 2f, (y0 + y1) / 2f);
        return (cx - w, cy - h, cx + w, cy + h);
    }

    private static bool Overlap((float x0, float y0, float x1, float y1) a, (float x0, float y0, float x1, float y1) b) =>
        a.x0 < b.x1 && b.x0 < a.x1 && a.y0 < b.y1 && b.y0 < a.y1;

    private static bool Varied(Texture2D shot)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < shot.height; y += 17)
            for (int x = 0; x < shot.width; x += 17)
            {
                Color32 c = shot.GetPixel(x, y);
                seen.Add((c.r >> 4) << 8 | (c.g >> 4) << 4 | c.b >> 4);
            }
        return seen.Count > 12;
    }

    /// <summary>
    /// <see cref="Shoot"/>, and the translations of <paramref name="keys"/> must stand among the texts drawn under
    /// <paramref name="root"/>, so each picture is of its own screen.
    /// </summary>
    private void Expect(string name, GameObject? root, params string[] keys) => Expect(name, root, null, keys);

    private void Expect(string name, GameObject? root, Action<int, int>? atEachSize, params string[] keys)
    {
        Shoot(name, root, needsText: keys.Length > 0, atEachSize);
        string[] texts = root is null ? [] : Texts(root);
        foreach (string key in keys)
        {
            string wanted = Translation.Get(key).Trim();
            Assert.True(texts.Any(t => t.Contains(wanted, StringComparison.OrdinalIgnoreCase)), $"{name} does not show \"{wanted}\" ({key}); it shows {string.Join(" | ", texts)}");
        }
    }

    private static GameObject ScreenOf(HUDManager.Screen screen) => hud.GetScreenObject(screen)!;

    /// <summary>Clicks a button with the mouse and waits for the screen it leads to.</summary>
    private bool ClickTo(Pilot pilot, Component? button, HUDManager.Screen screen, string name)
    {
        if (button is null || !button.gameObject.activeInHierarchy)
        {
            missing.Add($"{name} (no button to it on {hud.currentScreen})");
            return false;
        }
        pilot.Click((RectTransform)button.transform);
        if (pilot.Until(() => hud.currentScreen == screen, 120)) return true;
        missing.Add($"{name} (the button left {hud.currentScreen} up)");
        return false;
    }

    /// <summary>Shows a screen that nothing in the game leads to on the desktop through the screen switcher.</summary>
    private bool Switch(HUDManager.Screen screen, string name)
    {
        hud.GoToScreen(screen);
        if (!StepUntil(() => hud.currentScreen == screen, 120))
        {
            missing.Add(name + " (would not show)");
            return false;
        }
        switched.Add(name);
        Runtime.RunFrames(30, Step);
        return true;
    }

    private readonly List<string> switched = new();

    private static Pilot Booted()
    {
        var pilot = new Pilot(seed: 3) { crashAfter = (60f, 90f) };
        Assert.True(pilot.Boot(), "the title screen never came");
        return pilot;
    }

    /// <summary>What the leg saw and opened, and that it missed nothing and logged no exception or error.</summary>
    private void Finish(Pilot pilot)
    {
        output.WriteLine("visited:\n  " + string.Join("\n  ", visited));
        output.WriteLine("opened through the screen switcher or in code (nothing in the game leads there on the desktop): " + string.Join(", ", switched));
        output.WriteLine("not there: " + (missing.Count == 0 ? "none" : string.Join(", ", missing)));
        Assert.Empty(missing);
        Assert.Empty(pilot.summary.exceptions);
        Assert.Empty(pilot.summary.errors);
    }

    [WindowFact]
    public void The_title_its_notifications_settings_credits_makers_games_services_leaderboards_and_age_entry_are_pictured_at_two_sizes_with_their_texts()
    {
        using var pilot = Booted();
        var title = ScreenOf(HUDManager.Screen.Start).GetComponent<StartScreen>()!;
        Expect("title", title.gameObject, "titlescreen.tagline", "titlescreen.start", "titlescreen.vehicles", "titlescreen.costumes");

        // Two notifications on the title (the seasons' own and one more), and the popup a click on one opens.
        var gift = new TarvexMessages.ImageInfo("res:Common/NotificationIcons/Gift", true, new Color(1f, 0.4f, 0.37f, 1f));
        foreach (string id in new[] { "tour-a", "tour-b" })
            TarvexMessages.AddNotification(new TarvexMessages.Notification
            {
                id = id, title = "t9n:common.christmas", sub = "t9n:notification.expand", persist = true, icon = gift,
                onTap = () => TarvexMessages.ShowPopup(new TarvexMessages.Popup { head = "t9n:common.christmas", body = "t9n:common.christmasGiftsMsg", icon = gift }),
            });
        if (StepUntil(() => title.notificationArea is { } area && area.stubsShown.Count >= 2, 600))
        {
            Runtime.RunFrames(30, Step);
            // The notes stand clear of the tagline above and the buttons below at both sizes: at 4:3 the screen is
            // narrower, not the panels.
            var tagline = title.transform.Find(StartScreen.MainPath + "/Tagline")!.GetComponent<Text>()!;
            Expect("title-notifications", title.notificationArea!.gameObject, (width, height) =>
            {
                foreach (var shown in title.notificationArea!.stubsShown)
                {
                    var note = Box((RectTransform)shown.transform.Find(NotificationStub.RootPath)!);
                    Assert.False(Overlap(Glyphs(tagline), note), $"a note covers the tagline at {width}×{height}");
                    foreach (var button in new[] { title.vehicleButton, title.startButton, title.costumeButton })
                        Assert.False(Overlap(Box((RectTransform)button!.transform), note), $"a note covers {button.name} at {width}×{height}");
                }
            }, "common.christmas", "notification.expand");
            var stub = title.notificationArea!.stubsShown.Last().stubButton!;
            pilot.Click((RectTransform)stub.transform);
            if (pilot.Until(() => title.notificationPopup is { } p && p.gameObject.activeSelf, 120))
            {
                Runtime.RunFrames(20, Step);
                Expect("notification-popup", title.notificationPopup!.gameObject, "popup.okay");
                title.notificationPopup.gameObject.SetActive(false);
            }
            else missing.Add("notification popup (a click on its note did not open it)");
        }
        else missing.Add("notifications");
        foreach (string id in new[] { "tour-a", "tour-b" }) TarvexMessages.RemoveNotification(id);

        // Settings from the title's button, the credits and the maker's screen from there, and back each time.
        if (ClickTo(pilot, title.settingsButton, HUDManager.Screen.Settings, "settings"))
        {
            var settings = ScreenOf(HUDManager.Screen.Settings);
            Runtime.RunFrames(30, Step);
            Expect("settings", settings, "settings.title", "settings.credits", "settings.moregames");
            if (ClickTo(pilot, settings.transform.Find(SettingsScreen.CreditsPath), HUDManager.Screen.Credits, "credits"))
            {
                Runtime.RunFrames(30, Step);
                Expect("credits", ScreenOf(HUDManager.Screen.Credits), "credits.title", "credits.createdby");
                ClickTo(pilot, ScreenOf(HUDManager.Screen.Credits).GetComponent<CreditsScreen>()!.backButton, HUDManager.Screen.Settings, "settings from the credits");
            }
            if (ClickTo(pilot, settings.transform.Find(SettingsScreenBuilder.MoreGamesPath), HUDManager.Screen.Tarvex, "maker"))
            {
                Runtime.RunFrames(30, Step);
                Expect("maker", ScreenOf(HUDManager.Screen.Tarvex), "maker.title", "maker.note");
                ClickTo(pilot, ScreenOf(HUDManager.Screen.Tarvex).GetComponent<TarvexScreen>()!.backButton, HUDManager.Screen.Settings, "settings from the maker's screen");
            }
            ClickTo(pilot, settings.GetComponent<SettingsScreen>()!.backButton, HUDManager.Screen.Start, "title from the settings");
        }
        // The games-service screen opens from the signed-in player's button, and the desktop never signs in.
        if (Switch(HUDManager.Screen.PlayGames, "games-services"))
            Expect("games-services", ScreenOf(HUDManager.Screen.PlayGames), "playgames.title", "playgames.note");
        hud.GoToScreen(HUDManager.Screen.Start);
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Start, 120), "the title did not come back");
        Runtime.RunFrames(30, Step);

        // Nothing in the game opens the leaderboards on the desktop; the tour shows it over the title with three runs.
        var board = hud.transform.Find(LeaderboardsScreenBuilder.ScreenName)?.gameObject;
        board?.SetActive(true);
        Runtime.RunFrames(2, Step);
        if (board is not null && LeaderboardsScreen.instance is { } boards)
        {
            boards.leaderboardsDialog!.Show();
            new LeaderboardsScreen.LeaderboardItem(board.transform.Find(LeaderboardsScreenBuilder.PanelPath)!, () => { })
                .Fill([new() { name = "Ada", distance = 2412f, rank = 0 }, new() { name = "Bo", distance = 1876f, rank = 1 }, new() { name = "Cy", distance = 903f, rank = 2 }]);
            Runtime.RunFrames(30, Step);
            switched.Add("leaderboards");
            Expect("leaderboards", board, "leaderboards.title", "leaderboards.distance");
            board.SetActive(false);
        }
        else missing.Add("leaderboards");

        // The age question the adverts ask once.
        if (AgeEntry.TryToShow())
        {
            Runtime.RunFrames(30, Step);
            switched.Add("age-entry");
            Expect("age-entry", AgeEntry.instance!.gameObject, "ageeantry.title", "ageeantry.note");
            AgeEntry.instance.gameObject.SetActive(false);
        }
        else missing.Add("age entry");

        Finish(pilot);
    }

    [WindowFact]
    public void A_run_paused_crashed_photographed_to_game_over_the_prize_and_the_trial_offer_are_pictured_at_two_sizes_with_their_texts()
    {
        using var pilot = Booted();
        // A run as the player starts it, paused and resumed by Escape, driven off the road into a crash.
        var drive = (RectTransform)ScreenOf(HUDManager.Screen.Start).transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!;
        pilot.Click(drive);
        Assert.True(pilot.Until(() => GameManager.gameStarted, 60 * 30), $"the run never started (on {hud.currentScreen})");
        pilot.Frames(120);
        // The run's distance and coins stand on the bar shared by the screens.
        Expect("run", hud.gameObject, "common.metres");
        pilot.Tap(KeyCode.Escape);
        if (pilot.Until(() => hud.currentScreen == HUDManager.Screen.Pause, 60))
            Expect("pause", ScreenOf(HUDManager.Screen.Pause), "pausescreen.title", "pausescreen.resume", "pausescreen.restart");
        else missing.Add("pause (Escape did not pause)");
        pilot.Tap(KeyCode.Escape);
        Assert.True(pilot.Until(() => hud.currentScreen == HUDManager.Screen.Game, 60), "Escape did not resume the run");
        var vehicle = GameManager.instance!.playerVehicle!;
        VirtualInput.PressKey(KeyCode.LeftArrow);
        bool crashed = pilot.Until(() => vehicle.crashed || vehicle.cliffed, 60 * 30);
        VirtualInput.ReleaseKey(KeyCode.LeftArrow);
        if (!crashed)
        {
            missing.Add("a crash off the road (crashed in code)");
            vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        }
        if (pilot.Until(() => hud.currentScreen == HUDManager.Screen.Crashed, 60 * 10))
        {
            Expect("crash", ScreenOf(HUDManager.Screen.Crashed), "crashscreen.title", "crashscreen.end");
            // The photo button (P) opens photo mode after the crash, and leaves it.
            pilot.Tap(KeyCode.P);
            if (pilot.Until(() => hud.currentScreen == HUDManager.Screen.Screenshot, 60))
            {
                Runtime.RunFrames(30, Step);
                Expect("photo-mode", ScreenOf(HUDManager.Screen.Screenshot), "screenshot.advance");
                pilot.Tap(KeyCode.P);
                if (!pilot.Until(() => hud.currentScreen != HUDManager.Screen.Screenshot, 60)) missing.Add("leaving photo mode by P");
            }
            else missing.Add("photo mode (P did not open it)");
        }
        else missing.Add("crash");

        // Enter through what follows the crash (the present, the season's gift) to the game-over screen.
        var seen = new HashSet<HUDManager.Screen>();
        for (int frame = 0; frame < 60 * 60 && hud.currentScreen != HUDManager.Screen.GameOver; frame++)
        {
            var now = hud.currentScreen;
            if (seen.Add(now))
            {
                pilot.Frames(40);
                if (now == HUDManager.Screen.PresentCollect) Expect("coin-present", ScreenOf(now), "presentscreen.title", "presentscreen.open");
                if (now == HUDManager.Screen.GiftCollect) Expect("gift", ScreenOf(now), "giftscreen.greeting", "giftscreen.open");
            }
            if (now is not (HUDManager.Screen.Game or HUDManager.Screen.Crashed) && frame % 60 == 59) pilot.Tap(KeyCode.Return);
            else pilot.Frame();
        }
        Assert.Equal(HUDManager.Screen.GameOver, hud.currentScreen);
        Runtime.RunFrames(30, Step);
        var over = ScreenOf(HUDManager.Screen.GameOver);
        Expect("game-over", over, "gameoverscreen.title", "gameoverscreen.distance", "gameoverscreen.restart");
        // Screens the crash did not lead to this time (the gift is once a day in a season that gives them).
        foreach (var (screen, name, keys) in new[]
        {
            (HUDManager.Screen.PresentCollect, "coin-present", new[] { "presentscreen.title", "presentscreen.open" }),
            (HUDManager.Screen.GiftCollect, "gift", new[] { "giftscreen.greeting", "giftscreen.open" }),
        })
            if (!seen.Contains(screen) && Switch(screen, name)) Expect(name, ScreenOf(screen), keys);
        if (hud.currentScreen != HUDManager.Screen.GameOver)
        {
            hud.GoToScreen(HUDManager.Screen.GameOver);
            StepUntil(() => hud.currentScreen == HUDManager.Screen.GameOver, 120);
        }

        // The prize from the game-over screen's banner, once the coins for it are there: a car, a crate, the car won.
        Velkin.Game.Core.GameData.AddPresentCoins(500);
        var overScreen = over.GetComponent<GameOverScreen>()!;
        overScreen.UpdatePrizeBanner();
        Runtime.RunFrames(10, Step);
        if (ClickTo(pilot, overScreen.prizeClaimButton is { interactable: true } claim ? claim : null, HUDManager.Screen.Prize, "prize"))
        {
            var prize = ScreenOf(HUDManager.Screen.Prize);
            Runtime.RunFrames(30, Step);
            Expect("prize", prize, "prizescreen.choose", "prizescreen.car");
            pilot.Tap(KeyCode.Return);
            pilot.Frames(90);
            Expect("prize-crates", prize, "prizescreen.pickacar");
            pilot.Tap(KeyCode.Return);
            pilot.Frames(60 * 5);
            Expect("prize-revealed", prize, "prizescreen.youwon", "prizescreen.use");
        }
        // The trial offer only shows a vehicle once one has been chosen for it; nothing on the desktop leads to it.
        // Its answer restarts the game through the bridge scene, back to the title.
        VehicleTrialScreen.SetupTrialOffer();
        if (Switch(HUDManager.Screen.VehicleTrial, "trial-offer"))
        {
            var trial = ScreenOf(HUDManager.Screen.VehicleTrial);
            Expect("trial-offer", trial, "trialscreen.trialthiscar", "trialscreen.decline", "trialscreen.accept");
            var before = GameManager.instance;
            pilot.Click((RectTransform)trial.GetComponent<VehicleTrialScreen>()!.decline!.transform);
            Assert.True(pilot.Until(() => GameManager.instance is { } next && next && next != before && hud.currentScreen == HUDManager.Screen.Start && GameManager.introMode, 60 * 30),
                $"declining the trial did not lead back to the title (on {hud.currentScreen})");
            Runtime.RunFrames(60, Step);
        }

        Finish(pilot);
    }

    [WindowFact]
    public void The_selection_scenes_the_purchase_dialog_and_a_packs_contents_are_pictured_at_two_sizes_with_their_texts()
    {
        using var pilot = Booted();
        // The selection scenes, each a scene of its own, by the title's buttons; Escape leads back from the vehicles.
        foreach (var (vehicles, scene, name, keys) in new[]
        {
            (true, SceneCatalog.VehicleSelect, "vehicle-selection", new[] { "vehicleselect.standard", "vehicleselect.premium", "vehicleselect.mycars" }),
            (false, SceneCatalog.CostumeSelect, "costume-selection", new[] { "costumescreen.male", "costumescreen.female", "costumescreen.owned" }),
        })
        {
            var start = ScreenOf(HUDManager.Screen.Start).GetComponent<StartScreen>()!;
            var button = vehicles ? start.vehicleButton : start.costumeButton;
            Assert.True(button is not null && button.gameObject.activeInHierarchy, $"no {name} button on the title");
            pilot.Click((RectTransform)button.transform);
            Assert.True(pilot.Until(() => SceneManager.GetActiveScene().buildIndex == scene, 60 * 20), $"the {name} never opened");
            Runtime.RunFrames(60, Step);
            var root = SceneManager.GetActiveScene().GetRootGameObjects().FirstOrDefault(g => g.GetComponentInChildren<Canvas>() is not null);
            Expect(name, root, keys);
            if (!vehicles) break;
            pilot.Tap(KeyCode.Escape);
            Assert.True(pilot.Until(() => HUDManager.instance is { } h && h && h.currentScreen == HUDManager.Screen.Start && GameManager.introMode, 60 * 30),
                $"Escape in the {name} did not lead back to the title");
            Runtime.RunFrames(30, Step);
        }

        // The costume scene's purchase dialog and a pack's contents.
        if (EngineObject.FindObjectOfType<CostumeScreen>() is { } costumes && costumes.purchaseDialog is { } dialog && costumes.allPacksScreen is { } packs)
        {
            Velkin.Game.Core.GameData.AddPresentCoins(250);
            dialog.Show(true, true, 100, "2,99", CostumeInfoSet.Get(costumes.currentCostume)!.label, null);
            Runtime.RunFrames(30, Step);
            switched.Add("purchase-dialog");
            Expect("purchase-dialog", dialog.gameObject, "purchase.yourcoins", "purchase.or");
            dialog.popupDialog!.Dismiss();
            Runtime.RunFrames(30, Step);
            var contents = costumes.transform.parent!.Find(AllPacksScreen.PackContentsScreenName)!;
            contents.Find("Panel/Overview")!.GetComponent<PackOverviewItem>()!.Show(["v.piggybank", "v.jeep", "v.tank"], "Heavy metal", static () => { });
            packs.GoToPack("pack.demo");
            Runtime.RunFrames(30, Step);
            switched.Add("pack-contents");
            Expect("pack-contents", contents.gameObject, "packs.title");
        }
        else missing.Add("purchase dialog and packs");

        Finish(pilot);
    }
}
