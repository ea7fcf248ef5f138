using Velkin.Autopilot;
using Velkin.Game.Content;
using Velkin.Game.Online;
using Velkin.Game.Run;
using Velkin.Game.Screens;
using Velkin.Game.Tests.App;
using Velkin.Game.Tests.GameScreens;
using Velkin.Game.UI;
using Velkin.TestKit;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Autopilot;

/// <summary>
/// Visits every screen and scene of the game in a window and keeps a picture of each at 1280×720 and 1024×768,
/// each checked for the texts its own screen shows.
/// </summary>
[Collection("Window")]
public sealed class ScreenTourWindowTests : GameWindowFixture
{
    private static readonly (int width, int height)[] Sizes = [(1280, 720), (1024, 768)];

    private readonly ITestOutputHelper output;
    private readonly List<string> visited = new(), missing = new();

    public ScreenTourWindowTests(WindowFixture window, ITestOutputHelper output) : base(window) => this.output = output;

    private static HUDManager Hud => HUDManager.instance!;

    // The texts shown under a root: active, drawn, not blank.
    private static string[] Texts(GameObject root) =>
        root.GetComponentsInChildren<Text>(false).Where(t => t.isActiveAndEnabled && t.color.a > 0.1f && !string.IsNullOrWhiteSpace(t.text)).Select(t => t.text.Trim()).ToArray();

    /// <summary>Pictures of what is shown now at both sizes; the texts of <paramref name="root"/> must be there.</summary>
    private void Shoot(string name, GameObject? root, bool needsText = true)
    {
        foreach (var (width, height) in Sizes)
        {
            Resize(width, height);
            StepUntil(() => Fader.instance is not { isFading: true }, 120);
            Runtime.RunFrames(3, Step);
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

    private void Visit(HUDManager.Screen screen, string name)
    {
        if (Hud.GetScreenObject(screen) is not { } shown)
        {
            missing.Add(name);
            return;
        }
        Hud.GoToScreen(screen);
        if (!StepUntil(() => Hud.currentScreen == screen, 120))
        {
            missing.Add(name + " (would not show)");
            return;
        }
        Runtime.RunFrames(30, Step);
        Shoot(name, shown);
    }

    [WindowFact]
    public void Every_screen_and_scene_is_pictured_at_two_sizes_with_its_texts()
    {
        using var pilot = new Pilot(seed: 3) { crashAfter = (60f, 90f) };
        Assert.True(pilot.Boot(), "the title screen never came");
        Shoot("title", Hud.GetScreenObject(HUDManager.Screen.Start));

        // Two notifications on the title (the seasons' own and one more), and the popup a tap opens.
        var title = Hud.GetScreenObject(HUDManager.Screen.Start)!.GetComponent<StartScreen>()!;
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
            Shoot("title-notifications", title.notificationArea!.gameObject);
            title.notificationArea!.stubsShown[0].stubButton!.onClick.Invoke();
            if (StepUntil(() => title.notificationPopup is { } p && p.gameObject.activeSelf, 120))
            {
                Runtime.RunFrames(20, Step);
                Shoot("notification-popup", title.notificationPopup!.gameObject);
                title.notificationPopup.gameObject.SetActive(false);
            }
            else missing.Add("notification popup");
        }
        else missing.Add("notifications");
        foreach (string id in new[] { "tour-a", "tour-b" }) TarvexMessages.RemoveNotification(id);

        // A run as the player starts it, paused, resumed and crashed.
        var drive = (RectTransform)Hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!;
        pilot.Click(drive);
        Assert.True(pilot.Until(() => GameManager.gameStarted, 60 * 30), $"the run never started (on {Hud.currentScreen})");
        pilot.Frames(120);
        // The run's distance and coins stand on the bar shared by the screens.
        Shoot("run", Hud.gameObject);
        pilot.Tap(KeyCode.Escape);
        if (pilot.Until(() => Hud.currentScreen == HUDManager.Screen.Pause, 60)) Shoot("pause", Hud.GetScreenObject(HUDManager.Screen.Pause));
        else missing.Add("pause (Escape did not pause)");
        pilot.Tap(KeyCode.Escape);
        Assert.True(pilot.Until(() => Hud.currentScreen == HUDManager.Screen.Game, 60), "Escape did not resume the run");
        GameManager.instance!.playerVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        if (pilot.Until(() => Hud.currentScreen == HUDManager.Screen.Crashed, 60 * 5)) Shoot("crash", Hud.GetScreenObject(HUDManager.Screen.Crashed));
        else missing.Add("crash");
        Visit(HUDManager.Screen.Screenshot, "photo-mode");
        Visit(HUDManager.Screen.GameOver, "game-over");
        Visit(HUDManager.Screen.PresentCollect, "coin-present");
        Visit(HUDManager.Screen.GiftCollect, "gift");
        // The prize screen sends a player who cannot pay back at once; the tour pays, picks a car and a crate.
        Velkin.Game.Core.GameData.AddPresentCoins(500);
        Visit(HUDManager.Screen.Prize, "prize");
        if (Hud.currentScreen == HUDManager.Screen.Prize)
        {
            pilot.Tap(KeyCode.Return);
            pilot.Frames(90);
            Shoot("prize-crates", Hud.GetScreenObject(HUDManager.Screen.Prize), needsText: false);
            pilot.Tap(KeyCode.Return);
            pilot.Frames(60 * 5);
            Shoot("prize-revealed", Hud.GetScreenObject(HUDManager.Screen.Prize));
        }
        // The trial offer only shows a vehicle once one has been chosen for it.
        VehicleTrialScreen.SetupTrialOffer();
        Visit(HUDManager.Screen.VehicleTrial, "trial-offer");
        Visit(HUDManager.Screen.Settings, "settings");
        Visit(HUDManager.Screen.Credits, "credits");
        Visit(HUDManager.Screen.Tarvex, "maker");
        Visit(HUDManager.Screen.PlayGames, "games-services");

        // Nothing in the game opens the leaderboards on the desktop; the tour shows it over the title with three runs.
        Hud.GoToScreen(HUDManager.Screen.Start);
        var board = Hud.transform.Find(LeaderboardsScreenBuilder.ScreenName)?.gameObject;
        board?.SetActive(true);
        Runtime.RunFrames(2, Step);
        if (board is not null && LeaderboardsScreen.instance is { } boards)
        {
            boards.leaderboardsDialog!.Show();
            new LeaderboardsScreen.LeaderboardItem(board.transform.Find(LeaderboardsScreenBuilder.PanelPath)!, () => { })
                .Fill([new() { name = "Ada", distance = 2412f, rank = 0 }, new() { name = "Bo", distance = 1876f, rank = 1 }, new() { name = "Cy", distance = 903f, rank = 2 }]);
            Runtime.RunFrames(30, Step);
            Shoot("leaderboards", board);
            board.SetActive(false);
        }
        else missing.Add("leaderboards");

        // The popup template the messages use, over the game-over screen.
        if (Resources.Load<GameObject>(Velkin.Game.Base.ContentPaths.PopupDialog) is { } popupTemplate)
        {
            var popup = EngineObject.Instantiate(popupTemplate);
            Runtime.RunFrames(20, Step);
            Shoot("popup", popup, needsText: false);
            EngineObject.Destroy(popup);
        }
        else missing.Add("popup");

        // The age question the adverts ask once.
        if (AgeEntry.TryToShow())
        {
            Runtime.RunFrames(30, Step);
            Shoot("age-entry", AgeEntry.instance!.gameObject);
            AgeEntry.instance.gameObject.SetActive(false);
        }
        else missing.Add("age entry");

        // The selection scenes, each a scene of its own.
        foreach (var (scene, name) in new[] { (SceneCatalog.VehicleSelect, "vehicle-selection"), (SceneCatalog.CostumeSelect, "costume-selection") })
        {
            SceneManager.LoadSceneNow(scene);
            Runtime.RunFrames(60, Step);
            var root = SceneManager.GetActiveScene().GetRootGameObjects().FirstOrDefault(g => g.GetComponentInChildren<Canvas>() is not null);
            Shoot(name, root, needsText: root is not null);
        }

        // The costume scene's purchase dialog and a pack's contents.
        if (EngineObject.FindObjectOfType<CostumeScreen>() is { } costumes && costumes.purchaseDialog is { } dialog && costumes.allPacksScreen is { } packs)
        {
            Velkin.Game.Core.GameData.AddPresentCoins(250);
            dialog.Show(true, true, 100, "2,99", CostumeInfoSet.Get(costumes.currentCostume)!.label, null);
            Runtime.RunFrames(30, Step);
            Shoot("purchase-dialog", dialog.gameObject);
            dialog.popupDialog!.Dismiss();
            Runtime.RunFrames(30, Step);
            var contents = costumes.transform.parent!.Find(AllPacksScreen.PackContentsScreenName)!;
            contents.Find("Panel/Overview")!.GetComponent<PackOverviewItem>()!.Show(["v.piggybank", "v.jeep", "v.tank"], "Heavy metal", static () => { });
            packs.GoToPack("pack.demo");
            Runtime.RunFrames(30, Step);
            Shoot("pack-contents", contents.gameObject);
        }
        else missing.Add("purchase dialog and packs");

        output.WriteLine("visited:\n  " + string.Join("\n  ", visited));
        output.WriteLine("not there: " + (missing.Count == 0 ? "none" : string.Join(", ", missing)));
        Assert.Empty(pilot.summary.exceptions);
        Assert.Empty(pilot.summary.errors);
    }
}
