/*
 * Drives GameManager's toggles and scene changes without a window: pause, mute, prop collisions,
 * photo mode, theme choice, replay hand-over, orientation and the display vehicle. Most tests
 * start with LoadGameScene and then call GameManager directly; the theme tests and one mute test
 * set up static state without a scene. Time moves only when a test calls Runtime.Frame, RunFrames
 * or StepUntil, so effects that land on a later frame must be stepped to before they are asserted.
 * The mute flag, collision count, theme and pending replay are static and outlive a scene, and the
 * tests that call GoToScene rely on that.
 */
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// These tests share static game state and one Runtime, and xUnit runs the classes of one
/// collection one after another, so a parallel class in it cannot disturb them.
/// </summary>
[Collection("Runtime")]
public sealed class RunControllerTogglesTests : RunFixture
{
    [Fact]
    public void Pause_twice_raises_paused_then_unpaused_and_freezes_then_frees_time()
    {
        var gm = LoadGameScene();
        var log = new List<string>();
        // The handler logs the time scale it sees, so "paused:0" in the final assertion also
        // proves that time had already stopped when the event was raised.
        GameManager.onPaused += () => log.Add("paused:" + Time.timeScale);
        GameManager.onUnPaused += () => log.Add("unpaused");
        gm.Pause();
        Assert.True(gm.paused);
        Assert.Equal(0f, Time.timeScale);
        gm.Pause();
        Assert.False(gm.paused);
        // The paused flag clears within the call, but the restored time scale is read only after a
        // further frame.
        Runtime.Frame(Step);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(["paused:0", "unpaused"], log);
    }

    [Fact]
    public void Losing_focus_on_the_run_display_pauses_once()
    {
        var gm = LoadGameScene();
        var hud = new GameObject("HUD").AddComponent<Velkin.Game.Screens.HUDManager>();
        Velkin.Game.Screens.HUDManager.instance = hud;
        // The first loss of focus happens before the HUD shows the Game screen and must not pause;
        // the later one differs by that screen.
        Application.SetFocus(false);
        Assert.False(gm.paused);
        hud.currentScreen = Velkin.Game.Screens.HUDManager.Screen.Game;
        Application.SetFocus(true);
        Application.SetFocus(false);
        Assert.True(gm.paused);
        // Pause is a toggle, so a second loss of focus that called it again would resume the run;
        // staying paused shows that it does not.
        Application.SetFocus(true);
        Application.SetFocus(false);
        Assert.True(gm.paused);
    }

    /// <summary>
    /// Mutes do not nest: in the first row two mutes are undone by one unmute, giving 60 frames and
    /// full volume. The second row unmutes without a mute and changes nothing. In the third, a
    /// pause made before muting survives the unmute. The last stays muted, at 10 frames, paused and
    /// silent.
    /// </summary>
    [Theory]
    // mutes, unmutes, paused before muting, frame rate after, time paused after, volume after
    [InlineData(2, 1, false, 60, false, 1f)]
    [InlineData(0, 1, false, 60, false, 1f)]
    [InlineData(1, 1, true, 60, true, 1f)]
    [InlineData(1, 0, false, 10, true, 0f)]
    public void Mute_and_unmute_pair_up(int mutes, int unmutes, bool pausedBefore, int frameRate, bool timePaused, float volume)
    {
        LoadGameScene();
        // The title fades the picture and the sound in first.
        Runtime.RunFrames(20, Step);
        var time = TimeScaleController.instance!;
        if (pausedBefore) time.Pause();
        for (int i = 0; i < mutes; i++) GameManager.MuteGame();
        // With two mutes the rate is forced to 10 here, so the 60 expected below has to come from
        // the unmute.
        Application.targetFrameRate = mutes > 1 ? 10 : Application.targetFrameRate;
        for (int i = 0; i < unmutes; i++) GameManager.UnmuteGame();
        Assert.Equal(frameRate, Application.targetFrameRate);
        Assert.Equal(timePaused, time.paused);
        Assert.Equal(volume, AudioListener.volume);
        Assert.Equal(mutes > 0 && unmutes == 0, GameManager.muted);
    }

    [Fact]
    public void Muting_works_in_a_scene_without_a_time_scale()
    {
        // No scene is loaded first, so both calls have to manage without a TimeScaleController
        // from one.
        GameManager.MuteGame();
        Assert.True(GameManager.muted);
        Assert.Equal(10, Application.targetFrameRate);
        GameManager.UnmuteGame();
        Assert.False(GameManager.muted);
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void The_prop_collision_switch_counts_and_never_goes_below_zero()
    {
        LoadGameScene();
        int vehicle = LayerMask.NameToLayer("Vehicle"), ball = LayerMask.NameToLayer("HamsterBall"), props = LayerMask.NameToLayer("Destructible");
        // Off and On each require both layer pairs to agree, so they are not opposites: with only
        // one pair ignored, both are false.
        bool Off() => Physics.GetIgnoreLayerCollision(vehicle, props) && Physics.GetIgnoreLayerCollision(ball, props);
        bool On() => !Physics.GetIgnoreLayerCollision(vehicle, props) && !Physics.GetIgnoreLayerCollision(ball, props);

        // Enabling at zero must leave the count at zero; if it fell to -1, the first disable below
        // would only bring it back to 0.
        GameManager.SetPropCollisionsEnabled(true);
        Assert.Equal(0, GameManager.collisionDisableCount);
        GameManager.SetPropCollisionsEnabled(false);
        GameManager.SetPropCollisionsEnabled(false);
        Assert.True(Off());
        // Two disables make the count 2 and this enable makes it 1, so collisions stay off; the
        // next enable reaches 0 and turns them on.
        GameManager.SetPropCollisionsEnabled(true);
        Assert.True(Off());
        Assert.False(GameManager.GetPropCollisionsEnabled());
        GameManager.SetPropCollisionsEnabled(true);
        Assert.True(On() && GameManager.GetPropCollisionsEnabled());
    }

    [Fact]
    public void A_switch_left_off_by_the_last_scene_is_on_again_in_the_next()
    {
        var gm = LoadGameScene();
        GameManager.SetPropCollisionsEnabled(false);
        gm.GoToScene(GameManager.BRIDGE_SCENE, false, false, true);
        // Waiting for a different GameManager instance makes sure the checks below read the new
        // scene's state, not the old one's.
        Assert.True(StepUntil(() => GameManager.instance is { } next && next != gm, 30));
        int ball = LayerMask.NameToLayer("HamsterBall"), props = LayerMask.NameToLayer("Destructible");
        Assert.False(Physics.GetIgnoreLayerCollision(ball, props));
        Assert.Equal(0, GameManager.collisionDisableCount);
    }

    [Fact]
    public void Photo_mode_freezes_time_and_leaving_it_restores_it()
    {
        var gm = LoadGameScene();
        int toggles = 0;
        // One event covers both directions, so entering and leaving photo mode give a count of 2.
        GameManager.onScreenShotToggled += () => toggles++;
        gm.ScreenshotMode();
        Runtime.Frame(Step);
        Assert.Equal(0f, Time.timeScale);
        gm.ScreenshotMode();
        Runtime.Frame(Step);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(2, toggles);
    }

    /// <summary>
    /// The first row shows the Christmas vehicle's override beating preference 0. The second shows
    /// a new save getting theme 0, and the last two differ only in preference: -1 allows any index
    /// from 0 to 2, while 1 fixes theme 1.
    /// </summary>
    public static TheoryData<int, bool, bool, int, int, int> themeCases => new()
    {
        // vehicle, new save, scene loaded before, theme preference, override after, theme after (-1: any random)
        { GameData.CHRISTMAS_VEHICLE, false, true, 0, ThemeInfo.CHRISTMAS_INDEX, ThemeInfo.CHRISTMAS_INDEX },
        { 0, true, false, -1, -1, 0 },
        { 0, false, true, -1, -1, -1 },
        { 0, false, true, 1, -1, 1 },
    };

    [Theory]
    [MemberData(nameof(themeCases))]
    public void The_next_level_theme_follows_vehicle_save_and_preference(int vehicle, bool newSave, bool loadedBefore, int preference, int overrideAfter, int themeAfter)
    {
        ContentManifest.RegisterAll();
        GameData.Load();
        GameData.SetVehicleUnlocked(vehicle);
        GameData.SetVehicle(vehicle);
        GameManager.gameLoaded = loadedBefore;
        // Saving and then loading is what makes IsNewSaveGame false; skipping both leaves the save
        // new.
        if (!newSave) GameData.Save();
        if (!newSave) GameData.Load();
        Assert.Equal(newSave, GameData.IsNewSaveGame());
        ThemeInfo.SetThemePreference(preference);
        // Starting from theme 1 means the 0 expected for a new save must be set by
        // ConfigureNextScene.
        ThemeInfo.SetTheme(1);
        GameManager.ConfigureNextScene(true);
        Assert.Equal(overrideAfter, ThemeInfo.themeOverride);
        if (themeAfter >= 0) Assert.Equal(themeAfter, ThemeInfo.currentIndex);
        else Assert.InRange(ThemeInfo.currentIndex, 0, 2);
    }

    [Fact]
    public void Leaving_the_christmas_vehicle_drops_the_override_and_draws_a_theme()
    {
        ContentManifest.RegisterAll();
        GameData.Load();
        ThemeInfo.SetThemePreference(0);
        // Override and current theme both start as Christmas, so the -1 and the index within 0 to
        // 2 can only result from the call with vehicle 0.
        ThemeInfo.themeOverride = ThemeInfo.CHRISTMAS_INDEX;
        ThemeInfo.SetTheme(ThemeInfo.CHRISTMAS_INDEX);
        GameData.SetVehicle(0);
        GameManager.ConfigureNextScene(false);
        Assert.Equal(-1, ThemeInfo.themeOverride);
        Assert.InRange(ThemeInfo.currentIndex, 0, 2);
    }

    [Fact]
    public void A_watched_record_gives_its_theme_and_its_vehicle_to_the_next_scene()
    {
        var gm = LoadGameScene();
        // The intro has to start first, because the record edited below is the one it leaves in
        // currentReplay.
        gm.StartGameIntro();
        var record = VelkinReplayManager.currentReplay!;
        Assert.Equal(GameData.GetVehicle(), record.vehicleID);
        Assert.Equal(ThemeInfo.currentIndex, record.themeID);
        record.themeID = 2;
        record.vehicleID = 1;
        VelkinReplayManager.ViewThisReplayNext(record);
        gm.GoToScene(GameManager.BRIDGE_SCENE, false, true, true);
        // The theme is already switched when GoToScene returns, whereas the vehicle can be checked
        // only once the next GameManager has spawned it.
        Assert.Equal(2, ThemeInfo.currentIndex);
        Assert.True(StepUntil(() => GameManager.instance is { } next && next != gm, 30));
        Assert.Same(VehicleInfoSet.Get(1), GameManager.instance!.playerVehicle!.vehicleInfo);
        VelkinReplayManager.ApplyWorldBuilderSeed();
        Assert.Equal(record.seed, WorldBuilder.rngSeed);

        // Playback begins with the new scene's intro, which makes the player's vehicle a ghost and
        // clears bReplayNext, so the request is used once.
        GameManager.instance.StartGameIntro();
        Assert.Equal(VelkinReplayManager.State.Playing, VelkinReplayManager.state);
        Assert.True(GameManager.instance.playerVehicle!.bGhost);
        Assert.False(VelkinReplayManager.bReplayNext);
    }

    [Fact]
    public void The_orientation_event_comes_once_per_screen_size_change()
    {
        var gm = LoadGameScene();
        int raised = 0;
        GameManager.onOrientationChanged += () => raised++;
        Runtime.RunFrames(3, Step);
        Assert.Equal(0, raised);
        var host = (HeadlessHost)Runtime.host;
        host.screenWidth = 600;
        // Width and height both change before the next frame, and three frames follow, yet only
        // one event may come.
        host.screenHeight = 900;
        Runtime.RunFrames(3, Step);
        Assert.Equal(1, raised);
        Assert.Equal(1, gm.orientation);
        // Passing true raises the event again although the size has not changed.
        gm.CheckOrientation(true);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void The_display_vehicle_stands_scaled_on_its_stand_with_its_crate_and_hides_with_it()
    {
        var gm = LoadGameScene();
        var stand = GameObject.CreateTemplate("Stand");
        var root = new GameObject("VehicleRoot", stand.transform);
        // The crate starts inactive, so finding it active later proves that CreatUIVehicle
        // switched it on. The names matter, since the assertions look up VehicleRoot/CarCrate by
        // path.
        new GameObject("CarCrate", root.transform).SetActive(false);
        gm.UIVehiclePrefab = stand;
        gm.CreatUIVehicle(0, true);

        var car = gm.currentUICar!;
        Assert.Same(gm.currentUIVehicleRoot!.transform.Find("VehicleRoot"), car.transform.parent);
        Assert.Equal(new Vector3(1.25f, 1.25f, 1.25f), car.transform.localScale);
        Assert.True(car.GetComponentInChildren<Rigidbody>()!.isKinematic);
        Assert.All(car.GetComponentsInChildren<MeshRenderer>(), m => Assert.Equal(LayerMask.NameToLayer("UI"), m.gameObject.layer));
        Assert.True(gm.currentUIVehicleRoot.transform.Find("VehicleRoot/CarCrate")!.gameObject.activeSelf);
        gm.HideUIVehicle();
        Assert.False(gm.currentUIVehicleRoot.activeSelf);

        // The stand serves here as a plain template, since only the ghost's position at spawnPos
        // is checked.
        var ghost = GameManager.CreateGhost(stand);
        Assert.Equal(gm.spawnPos, ghost.transform.position);
    }
}
