/*
 * Follows the game from its launch through the splash to the title, and on through scene changes
 * and a restart. Most tests boot the game in process and step frames until the game scene is
 * active, then look at what was created, kept or restored on the way. Two skip the boot and enter
 * the game scene directly, for which they register the scenes themselves. The splash leaves once
 * the preload and the end of its animation have both come, so some tests hold back one of these to
 * examine the order. Frame limits stand in for waiting times.
 */
using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.UI;
using Velkin.Game.Content.Screens;
using Velkin.Game.Online.Messages;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Replays;
using Velkin.Game.Screens;

namespace Velkin.Game.Tests.App;

[Collection("Runtime")]
public sealed class StartupTests : AppFixture
{
    private static int activeIndex => SceneManager.GetActiveScene().buildIndex;

    [Fact]
    public void Boot_runs_splash_to_game_scene_and_sets_up_the_application_object_in_order()
    {
        Component[]? componentsAtNotification = null;
        bool packsClearedFirst = false;
        // Subscribed before the boot, since the coded notification arrives during it. The handler
        // records the components and packs as they are at that moment, which could not be told
        // afterwards.
        TarvexMessages.notificationAdded += n =>
        {
            if (n.id != VelkinGlobal.CodedNotificationId) return;
            componentsAtNotification = Global.instance!.gameObject.components.ToArray();
            packsClearedFirst = PurchasePacks.GetAllPacks().Length == 0;
        };
        // A pack left over from before: finding no packs at the notification shows that the list
        // was reloaded by then.
        PurchasePacks.AddPack(new PurchasePacks.Pack("stale.pack"));

        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.Equal(SceneCatalog.Splash, activeIndex);
        var splash = EngineObject.FindObjectOfType<Splash>();
        Assert.NotNull(splash);
        Assert.NotNull(splash.sound?.clip);
        // The application object does not exist yet while the splash has just opened; it comes
        // later on the way to the game scene.
        Assert.Null(Global.instance);

        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 600), "the game scene never activated");
        Assert.True(splash.animComplete);
        Assert.True(GameData.IsLoaded());

        var app = Global.instance;
        Assert.IsType<VelkinGlobal>(app);
        Assert.Equal("Global", app.gameObject.name);
        // The sequence is compared and not just the set, so it fixes the order in which the
        // components were added. The Transform that comes with the object is left out.
        Assert.Equal(
            [typeof(VelkinGlobal), typeof(Gamepad), typeof(TarvexAppsFlyer), typeof(InputManager), typeof(VelkinReplayManager)],
            componentsAtNotification!.Select(c => c.GetType()).Where(t => t != typeof(Transform)));
        Assert.True(packsClearedFirst, "the packs were not reloaded from the cache before the notification");
        Assert.Same(app.gameObject.GetComponent<InputManager>(), InputManager.instance);
        Assert.NotNull(TarvexAppsFlyer.instance);
        Assert.Equal("Global", AppsFlyerClient.conversionDataTarget);
        Assert.True(AppsFlyerClient.started && AppsFlyerClient.hasDevKey);

        // The splash survived the load up to the scene-loaded notice, then removed itself.
        Runtime.Frame(Step);
        // A destroyed engine object converts to false although the variable still refers to it, so
        // this checks destruction and not a null reference.
        Assert.False(splash);
        Assert.Null(EngineObject.FindObjectOfType<Splash>());
    }

    // The splash and the title that follows it carry one slogan, the splash in its own lower case.
    [Fact]
    public void The_splash_tagline_says_what_the_title_tagline_says()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        // The text is read now, while the splash's canvas exists; the scene change below takes it
        // away.
        string splash = GameObject.Find("Canvas")!.transform.Find("Tagline")!.GetComponent<Text>()!.text;
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 600), "the game scene never activated");
        var title = HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/Tagline")!.GetComponent<Text>()!;
        Assert.Equal(title.text, splash, ignoreCase: true);
    }

    // The code a run first reaches in play is compiled on a worker once the title is in, and the other themes' skies
    // start being made then, not while the title waits.
    [Fact]
    public void From_the_title_on_the_runs_code_is_compiled_ahead_on_a_worker()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 600), "the game scene never activated");
        Runtime.Frame(Step);
        var job = FirstCallWarmUp.started;
        Assert.NotNull(job);
        // The job must have ended before its exception and count are read, because a worker fills
        // them.
        Assert.True(job.Wait(TimeSpan.FromSeconds(25)), "the warm-up did not end");
        Assert.Null(job.exception);
        // The game's, the engine's and the physics library's methods: thousands, whatever ran before in this process.
        Assert.True(job.result > 5000, $"only {job.result} methods compiled");
        Assert.True(FirstCallWarmUp.physicsRan);
    }

    // The splash draws its shadow from a smaller map over a shorter distance; a setting left behind would coarsen every
    // shadow of the game.
    [Fact]
    public void The_splash_shadows_from_a_small_map_and_the_game_scene_gets_the_default_map_back()
    {
        // Both defaults are read before the boot, which is what changes them.
        var (defaultDistance, defaultResolution) = (QualitySettings.shadowDistance, QualitySettings.shadowResolution);
        GameLauncher.Boot(new LaunchSettings(false, false));
        Runtime.Frame(Step);
        Assert.Equal(ShadowResolution.Low, QualitySettings.shadowResolution);
        // Half the side over a quarter of the distance: texels no larger than the default's.
        Assert.Equal(defaultDistance / 4f, QualitySettings.shadowDistance, 0.1f);
        Assert.Equal(ShadowResolution.Medium, defaultResolution);

        bool restoredBeforeFirstFrame = false;
        // The scene-loaded notice comes before the scene's first frame, so this flag tells a
        // timely restore from one that a few frames would hide.
        SceneManager.sceneLoaded += (scene, _) =>
        {
            if (scene.buildIndex == SceneCatalog.Game) restoredBeforeFirstFrame = QualitySettings.shadowResolution == defaultResolution;
        };
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 600), "the game scene never activated");
        Assert.True(restoredBeforeFirstFrame, "the game scene's first frame kept the splash's map");
        for (int i = 0; i < 3; i++) Runtime.Frame(Step);
        Assert.Equal(defaultResolution, QualitySettings.shadowResolution);
        // The distance is held to less than the resolution: it must differ from the splash's
        // quarter, not equal the default.
        Assert.NotEqual(defaultDistance / 4f, QualitySettings.shadowDistance);
    }

    [Fact]
    public void The_splash_asks_for_the_title_screens_glyphs_at_the_sizes_the_title_draws_them()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        var splash = EngineObject.FindObjectOfType<Splash>();
        Assert.NotNull(splash!.GetComponent<FirstScreenGlyphs>());

        // At 1280×720 the title draws at its own sizes: its name at 132, its line at 34, buttons at 30 and less.
        var requests = FirstScreenGlyphs.Requests(1280, 720);
        // One request must pair the size with the characters of the game's name; the right size
        // for other text is not enough.
        Assert.Contains(requests, r => r.size == 132 && r.characters.Contains(TitleScreenBuilder.GameTitle));
        Assert.Contains(requests, r => r.size == 34);
        Assert.All(requests, r => Assert.Contains("0123456789", r.characters));
        // Twice the pixels on each side, twice the size.
        Assert.Contains(FirstScreenGlyphs.Requests(2560, 1440), r => r.size == 264 && r.characters.Contains(TitleScreenBuilder.GameTitle));
    }

    /// <summary>
    /// The two gates are opened in both orders, and after the first alone the splash must still be
    /// the active scene.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Game_scene_activates_only_once_both_preload_and_animation_end_have_happened(bool animationFirst)
    {
        bool preloadDone = false;
        // Set before the boot, so the preload walks this sequence and stays open until the flag is
        // raised.
        WorldBuilder.preloadSectionNames = () => WaitFor(() => preloadDone);
        GameLauncher.Boot(new LaunchSettings(false, false));
        var splash = EngineObject.FindObjectOfType<Splash>()!;
        // With the animator off, its end event cannot arrive by itself, and the test's own call to
        // LoadNextScene takes its place.
        splash.GetComponent<Animator>()!.enabled = false;

        Runtime.RunFrames(30, Step);
        if (animationFirst)
        {
            splash.LoadNextScene();
            Runtime.RunFrames(30, Step);
            Assert.Equal(SceneCatalog.Splash, activeIndex);
            // With the preload still open, the end of the animation does not even begin the scene
            // load.
            Assert.Null(splash.sceneLoad);
            preloadDone = true;
        }
        else
        {
            preloadDone = true;
            // In this order the load does begin, but it stops at 0.9, where a load waits for
            // permission to activate. Sixty more frames must not move it.
            Assert.True(StepUntil(() => splash.sceneLoad is { progress: >= 0.9f }, 30));
            Runtime.RunFrames(60, Step);
            Assert.Equal(SceneCatalog.Splash, activeIndex);
            Assert.False(splash.sceneLoad!.allowSceneActivation);
            splash.LoadNextScene();
        }
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 10));
    }

    [Fact]
    public void Splash_without_its_end_event_still_lets_the_game_in_after_the_time_out()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        var splash = EngineObject.FindObjectOfType<Splash>()!;
        splash.GetComponent<Animator>()!.enabled = false;

        // Stops 10 frames short of the time-out and then allows 30, so the scene must change
        // between 10 frames before it and 20 after.
        Runtime.RunFrames((int)(splash.activationTimeout / Step) - 10, Step);
        Assert.Equal(SceneCatalog.Splash, activeIndex);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 30));
    }

    [Fact]
    public void Game_scene_started_directly_creates_the_application_once_and_returns_to_the_splash()
    {
        SceneCatalog.RegisterAll();
        // Enters the game scene without the launcher, so the scene itself has to create the
        // application object; one frame later it goes back to the splash.
        SceneManager.LoadSceneNow(SceneCatalog.Game);
        var app = Global.instance;
        Assert.NotNull(app);
        Runtime.Frame(Step);
        Assert.Equal(SceneCatalog.Splash, activeIndex);

        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 600));
        SceneManager.LoadScene(SceneCatalog.Bridge);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 10), "the bridge did not go back to the game scene");
        Assert.Same(app, Global.instance);
        // The game scene has by now loaded several times, and each load could have added another
        // application object or input manager.
        Assert.Single(EngineObject.FindObjectsOfType<Global>());
        Assert.Single(app.gameObject.GetComponents<InputManager>());
    }

    [Fact]
    public void Loading_object_dies_only_when_the_bridge_scene_loads()
    {
        SceneCatalog.RegisterAll();
        // The data is loaded before the scene. In the test above, which does not do so, the same
        // direct start returns to the splash.
        GameData.Load();
        SceneManager.LoadSceneNow(SceneCatalog.Game);
        var loading = new GameObject("Loading").AddComponent<LoadingObject>();
        // A comparison object: it must outlive the bridge scene too, so the loading object's end
        // is its own doing and not that of the scene change.
        var kept = new GameObject("Kept").AddComponent<DontUnload>();

        foreach (int scene in new[] { SceneCatalog.VehicleSelect, SceneCatalog.CostumeSelect, SceneCatalog.Game })
        {
            SceneManager.LoadScene(scene);
            Runtime.RunFrames(2, Step);
            Assert.True(loading, $"the loading object died on scene {scene}");
        }
        SceneManager.LoadScene(SceneCatalog.Bridge);
        Runtime.RunFrames(2, Step);
        Assert.False(loading);
        Assert.True(kept);
    }

    [Fact]
    public void The_splash_fills_its_bar_a_toast_carries_over_a_scene_change_and_a_restart_shows_the_loading_picture_over_the_unloading()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        var bar = GameObject.Find("Canvas")!.transform.Find(SplashScene.LoadingBarPath)!.GetComponent<Image>()!;
        var fills = new List<float>();
        Assert.True(StepUntil(() =>
        {
            // The bar is destroyed with the splash scene, so it is tested before each reading.
            if (bar) fills.Add(bar.fillAmount);
            return activeIndex == SceneCatalog.Game;
        }, 600), "the game scene never activated");
        Assert.True(fills[0] < 0.1f && fills[^1] > 0.9f, $"the splash's bar went from {fills[0]} to {fills[^1]}");
        // Equal to its own sorted copy means that the bar did not fall back at any frame.
        Assert.Equal(fills.Order(), fills);

        // A toast shown in the game scene still reads in the vehicle selection scene.
        var toast = EngineObject.FindObjectOfType<ToastOverlay>()!;
        Velkin.Game.Online.android.widget.ToastBoard.Show("saved", 5f);
        Runtime.Frame(Step);
        GameManager.instance!.GoToScene(GameManager.VEHICLE_SCENE, false, false, true);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.VehicleSelect, 30));
        Runtime.Frame(Step);
        Assert.True(toast && toast.transform.Find(ToastOverlay.PanelPath)!.gameObject.activeInHierarchy, "the toast went with the scene it was shown on");
        // Arriving in the new scene must not have made a second overlay beside the one carried
        // over.
        Assert.Single(EngineObject.FindObjectsOfType<ToastOverlay>());
        SceneManager.LoadScene(SceneCatalog.Game);
        // The manager is awaited as well as the scene, because the restart below is called on it.
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game && GameManager.instance, 30));

        // A restart: the loading cover outlives the game scene's unloading, the bridge scene's own loading screen
        // takes over with the built-in picture, and the cover is gone once the bridge scene has loaded.
        LoadingObject? cover = null;
        void Unloaded(Scene scene)
        {
            // Looks for the cover at the moment the game scene is unloaded and keeps the first one
            // found. Looking after the restart could be too late, as the cover is short-lived.
            if (scene.buildIndex == SceneCatalog.Game) cover ??= EngineObject.FindObjectOfType<LoadingObject>();
        }
        SceneManager.sceneUnloaded += Unloaded;
        try
        {
            GameManager.instance!.Restart(false, false, false);
            Assert.True(StepUntil(() => activeIndex == SceneCatalog.Bridge, 30), "the restart never reached the bridge scene");
        }
        finally
        {
            SceneManager.sceneUnloaded -= Unloaded;
        }
        // This asks whether a cover was found, not whether it is still alive, so it holds even for
        // one destroyed since.
        Assert.True(cover is not null, "nothing covered the game scene's unloading");
        var picture = EngineObject.FindObjectOfType<LoadingBackground>()!.GetComponent<Image>()!;
        Assert.Equal(LoadingBackground.DefaultImagePath, picture.sprite!.texture.name);
        // The bridge scene's frame: the cover is gone before it is drawn, and the game scene comes back after it.
        Runtime.Frame(Step);
        Assert.False(cover);
        Assert.Equal(SceneCatalog.Game, activeIndex);
    }

    /// <summary>
    /// The condition is checked afresh each time the preload asks for another name, so raising the
    /// flag ends the sequence at the next request.
    /// </summary>
    private static IEnumerable<string> WaitFor(Func<bool> condition)
    {
        // Each name is one template load; a missing one finishes at once, so this holds the preload open.
        while (!condition()) yield return "Missing";
    }
}
