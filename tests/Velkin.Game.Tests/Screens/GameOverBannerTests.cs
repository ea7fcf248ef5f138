using Velkin.Autopilot;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Online.Messages;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Roadside;

namespace Velkin.Game.Tests.Screens;

/// <summary>The end-of-run banners as the game-over screen of each run fills them, wires them and follows their clicks.</summary>
[Collection("Runtime")]
public sealed class GameOverBannerTests : WeaponFixture
{
    /// <summary>A new game scene, as each run loads, shown at its game-over screen.</summary>
    private static GameOverScreen ShowGameOver(bool presentCollected = true)
    {
        LoadGameScene();
        if (presentCollected) GameData.SetPresentCollected();
        var hud = HUDManager.instance!;
        hud.GoToScreen(HUDManager.Screen.GameOver);
        Runtime.RunFrames(40, Step);
        return hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;
    }

    private static string?[] Slots(GameOverScreen screen) =>
        [.. screen.bannerSlot_ContentRoot.Select(h => h!.childCount == 1 && h.gameObject.activeInHierarchy ? h.GetChild(0).name : null)];

    [Fact]
    public void Each_run_shows_its_prize_or_ghost_banner_then_an_earn_and_a_spend_banner_in_turn()
    {
        var runs = Enumerable.Range(0, 4).Select(_ => Slots(ShowGameOver())).ToArray();
        Assert.All(runs, slots => Assert.Contains(slots[0], new[] { GameOverScreen.PrizeBannerPath, GameOverScreen.GhostBannerPath }));
        // With the present collected the coins on the road are the one way to earn; the two spend banners alternate.
        Assert.All(runs, slots => Assert.Equal(EndOfRunBanners.CoinRun, slots[1]));
        Assert.Equal([EndOfRunBanners.Garage, EndOfRunBanners.Wardrobe, EndOfRunBanners.Garage, EndOfRunBanners.Wardrobe], runs.Select(s => s[2]));
    }

    [Fact]
    public void A_waiting_present_is_offered_and_switched_off_banners_give_way_to_promotions()
    {
        BannerSystem.remoteSetting = (key, fallback) => key is not ("gameover-banner-coinrun" or "gameover-banner-garage" or "gameover-banner-wardrobe") && fallback;
        var slots = Slots(ShowGameOver());
        Assert.Equal(2, slots.Skip(1).Count(s => s is not null && EndOfRunBanners.All.Any(b => b.id == s && b.type == BannerSystem.BannerType.Promo)));

        // Seven hours on, the six-hour present waits again and takes the earn place the coin banner left.
        BannerSystem.ResetState();
        BannerSystem.remoteSetting = (key, fallback) => key != "gameover-banner-coinrun" && fallback;
        var later = DateTime.UtcNow.AddHours(7);
        TestClock.Use(() => later);
        var waiting = ShowGameOver(presentCollected: false);
        Assert.True(GameData.TimeToNextPresent() <= TimeSpan.Zero);
        Assert.Equal(EndOfRunBanners.FreePresent, Slots(waiting)[1]);
    }

    [Fact]
    public void Controllers_move_from_the_top_row_through_the_watch_control_and_the_banners_to_the_ghost_race_button()
    {
        var screen = ShowGameOver();
        Runtime.RunFrames(30, Step);
        // The prize banner takes no input while coins are missing, and is then left out.
        var buttons = screen.bannerSlot_ContentRoot.Select(h => h!.GetComponentInChildren<Button>(true)!).Where(b => b.interactable).ToArray();
        Assert.True(buttons.Length >= 2);
        // The watch control stands between the top row and the banners.
        var watch = screen.replayButton!;
        Assert.Same(watch, screen.settingsButton!.navigation.selectOnDown);
        Assert.Same(watch, screen.homeButton!.navigation.selectOnDown);
        Assert.Same(screen.homeButton, watch.navigation.selectOnUp);
        Assert.Same(buttons[0], watch.navigation.selectOnDown);
        Assert.Same(screen.homeButton, buttons[0].navigation.selectOnUp);
        for (int i = 0; i + 1 < buttons.Length; i++)
        {
            Assert.Same(buttons[i + 1], buttons[i].navigation.selectOnDown);
            Assert.Same(buttons[i], buttons[i + 1].navigation.selectOnUp);
        }
        Assert.Same(screen.raceGhostButton, buttons[^1].navigation.selectOnDown);
        Assert.Same(buttons[^1], screen.restartButton!.navigation.selectOnUp);
    }

    public static TheoryData<string, HUDManager.Screen?, int?> clicks => new()
    {
        // Through the bridge to a new run.
        { EndOfRunBanners.CoinRun, null, GameManager.MAIN_SCENE },
        { EndOfRunBanners.Garage, null, GameManager.VEHICLE_SCENE },
        { EndOfRunBanners.Wardrobe, null, GameManager.COSTUME_SCENE },
        { EndOfRunBanners.Settings, HUDManager.Screen.Settings, null },
        { EndOfRunBanners.FreePresent, HUDManager.Screen.PresentCollect, null },
        // Said, not done: photo mode opens from a run, and the desktop has no store page or signed-in board.
        { EndOfRunBanners.PhotoMode, HUDManager.Screen.GameOver, null },
        { EndOfRunBanners.RateUs, HUDManager.Screen.GameOver, null },
        { EndOfRunBanners.Leaderboard, HUDManager.Screen.GameOver, null },
    };

    [Theory]
    [MemberData(nameof(clicks))]
    public void A_banner_click_opens_what_it_offers(string id, HUDManager.Screen? screen, int? scene)
    {
        ShowGameOver(presentCollected: id != EndOfRunBanners.FreePresent);
        int loads = 0;
        SceneManager.sceneLoaded += Loaded;
        try
        {
            BannerSystem.banners[id].button!.onClick.Invoke();
            Runtime.RunFrames(90, Step);
        }
        finally
        {
            SceneManager.sceneLoaded -= Loaded;
        }
        if (screen is { } shown) Assert.Equal(shown, HUDManager.instance!.currentScreen);
        if (scene is { } index) Assert.True(loads > 0 && activeIndex == index, $"{id} left for scene {activeIndex} after {loads} loads");
        else Assert.Equal(0, loads);

        void Loaded(Scene s, LoadSceneMode mode) => loads++;
    }

    [Fact]
    public void Keys_move_through_the_banners_and_a_mouse_click_opens_one()
    {
        // A wall across the road 40 m into the run ends it: the pilot's turn off the road could leave the car held up,
        // and a bull laid ahead could stop it first.
        using var pilot = new Pilot(seed: 5) { crashAfter = (400f, 500f) };
        bool walled = false;
        pilot.afterFrame = () =>
        {
            foreach (var animal in EngineObject.FindObjectsOfType<AnimalHazard>()) EngineObject.Destroy(animal.gameObject);
            if (walled || !GameManager.gameStarted || GameManager.instance?.playerVehicle?.rBody is not { } body || GameData.travelledDistance < 40f) return;
            Block(new Vector3(0f, body.position.Y + 1f, body.position.Z + 25f), new Vector3(30f, 3f, 1f));
            walled = true;
        };
        Assert.True(pilot.Boot(), "the title screen never came");
        Assert.True(pilot.PlayRun().reachedGameOver, "the run never reached the game-over screen: " + string.Join("; ", pilot.summary.errors));
        pilot.afterFrame = null;
        pilot.Frames(60);
        var screen = HUDManager.instance!.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;
        var events = EventSystem.current!;
        var spend = screen.bannerSlot_ContentRoot[2]!.GetChild(0);
        Assert.Same(screen.restartButton!.gameObject, events.currentSelectedGameObject);
        void Press(KeyCode key)
        {
            pilot.Tap(key);
            pilot.Frames(30);
        }
        Press(KeyCode.UpArrow);
        Assert.Same(spend.gameObject, events.currentSelectedGameObject);
        Press(KeyCode.UpArrow);
        Assert.Equal(EndOfRunBanners.CoinRun, events.currentSelectedGameObject?.name);
        Press(KeyCode.DownArrow);
        Assert.Same(spend.gameObject, events.currentSelectedGameObject);

        pilot.Click((RectTransform)spend);
        int wanted = spend.name == EndOfRunBanners.Garage ? GameManager.VEHICLE_SCENE : GameManager.COSTUME_SCENE;
        Assert.True(pilot.Until(() => activeIndex == wanted, 600), $"{spend.name} led to scene {activeIndex}");
        Assert.Empty(pilot.summary.exceptions);
    }
}
