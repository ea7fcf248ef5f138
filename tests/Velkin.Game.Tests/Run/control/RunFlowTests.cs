/*
 * Drives a run through its life without a player: creation, start, crash, leaving and restart.
 * Most tests call LoadGameScene for a GameManager in intro mode, act on it or on virtual input,
 * then step frames and check the state. That state is largely static (GameManager, GameData, the
 * replay manager), so the order of calls matters: a check made before the next frame shows what
 * the call did at once, one made after it what was deferred. RemoveIntroCutscene comes before a
 * start that must take effect immediately, because a cutscene would otherwise play first.
 */
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Screens;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Intro;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

[Collection("Runtime")]
public sealed class RunFlowTests : RunFixture
{
    /// <summary>
    /// Walks one run from end to end, so each block relies on the state the block before it left.
    /// The crash needs a started run, and the replay checks need the frames recorded on both sides
    /// of the crash.
    /// </summary>
    [Fact]
    public void A_run_is_created_started_crashed_in_slow_motion_and_left()
    {
        var gm = LoadGameScene();

        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(20f, QualitySettings.shadowDistance);
        Assert.True(GameManager.gameLoaded && GameManager.introMode);
        Assert.False(GameManager.gameStarted || GameManager.gameOver);
        var theme = ThemeInfo.current!;
        Assert.Equal(theme.fogColor, RenderSettings.fogColor);
        Assert.Equal(theme.fogEnd, RenderSettings.fogEndDistance);
        Assert.Equal(theme.ambientGroundColor, RenderSettings.ambientGroundColor);
        var vehicle = gm.playerVehicle!;
        Assert.Same(VehicleInfoSet.Get(GameData.GetVehicle()), vehicle.vehicleInfo);
        // Before the start the car stands one metre further along z than its spawn point. Starting
        // the run moves it to RiderStart, which is checked below.
        Assert.Equal(GameSceneBuilder.CarSpawn + new Vector3(0f, 0f, 1f), vehicle.transform.position);
        Assert.False(vehicle.rBody!.isKinematic);
        Assert.Same(GameObject.Find(GameManager.WorldRootName)!.transform, gm.worldRoot);
        Assert.Equal(3, gm.orientation);

        int started = 0;
        GameManager.onGameStarted += () => started++;
        // With no cutscene left to play, StartGameIntro starts the run inside the call, so the
        // counter and flags are checked without stepping a frame.
        RemoveIntroCutscene();
        gm.StartGameIntro();
        Assert.Equal(1, started);
        Assert.False(GameManager.introMode);
        Assert.True(GameManager.gameStarted);
        Assert.Equal(VelkinReplayManager.State.Recording, VelkinReplayManager.state);
        Assert.Equal(GameSceneBuilder.RiderStart, vehicle.transform.position);
        Assert.Equal(new Vector3(0f, 0f, 24f), vehicle.rBody.velocity);
        Assert.Same(vehicle.transform.Find("Body/CamTarget"), vehicle.camTarget);
        // The world is built around the driver's torso if the driver has one, and around the car
        // otherwise. The builder is taken from its static instance or, when that has no target,
        // from the manager's own object.
        Assert.Same(vehicle.myDriver?.mainBody?.transform ?? vehicle.transform, WorldBuilder.instance?.target ?? gm.worldBuilder!.GetComponent<WorldBuilder>()!.target);

        Runtime.RunFrames(30, Step);
        // Half a second at 24 m/s is about 12 m, so asking for 8 m leaves room for the car to lose
        // some speed.
        Assert.True(vehicle.rBody.position.Z > GameSceneBuilder.RiderStart.Z + 8f, "the car did not drive on");

        int crashed = 0;
        Vehicle.onVehicleCrashed += () => crashed++;
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Assert.Equal(1, crashed);
        // Unscaled time is used because the crash slows the game clock, which would stretch the
        // windows measured below.
        float crashAt = Time.unscaledTime;
        var scales = new List<(float t, float scale)>();
        Runtime.RunUntil(() =>
        {
            scales.Add((Time.unscaledTime - crashAt, Time.timeScale));
            return Time.unscaledTime - crashAt > 2.2f;
        }, 200, Step);
        // The scale falls to a quarter in the first 0.25 s, holds for 1.5 s and climbs back by 2
        // s. The windows stop just short of those corners, so a sample one frame early or late
        // does not fail the test.
        Assert.All(scales.Where(s => s.t is > 0.3f and < 1.74f), s => Assert.Equal(0.25f, s.scale));
        Assert.All(scales.Where(s => s.t is > 2.05f), s => Assert.Equal(1f, s.scale));
        Assert.Contains(scales, s => s.t is > 1.8f and < 2f && s.scale is > 0.25f and < 1f);
        Assert.False(TimeScaleController.instance!.timescaling);

        var record = VelkinReplayManager.currentReplay!;
        Assert.True(record.bActive);
        // 10 frames a second of game time: about 8 frames in the half second before the crash, one at the crash, fewer in slow motion.
        Assert.InRange(record.frameCount, 12, 20);
        // The steering recorder must hold one entry for each replay frame, or the two would drift
        // apart in playback.
        Assert.Equal(record.frameCount, record.steeringRecorder!.frames.Count);
        // A non-zero distance is planted first, so that the zero checked below proves that leaving
        // resets it.
        GameData.travelledDistance = 50f;
        gm.GoToScene(GameManager.BRIDGE_SCENE, false, false, false);
        // These three checks come before any frame is stepped: leaving ends the run and closes the
        // recording at once, while the scene itself changes only after the fade.
        Assert.False(GameManager.gameStarted);
        Assert.Equal(0f, GameData.travelledDistance);
        Assert.False(record.bActive);
        // The fade takes its 0.15 s (at most 1/30 s a step) before the bridge loads, which goes back to the game scene.
        Runtime.RunFrames(5, Step);
        Assert.Equal(SceneCatalog.Game, activeIndex);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Bridge, 20));
        // Comparing with the old manager proves that a new one was created, since the active index
        // alone would also match the scene that was left.
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game && GameManager.instance is { } next && next != gm, 20));
        Assert.True(GameManager.introMode);
    }

    /// <summary>
    /// The two memory sizes take the two sides of a strict comparison with LowMemoryLimit. Above it
    /// the next sky is loaded. Otherwise only a snow sky that is still wanted stays, and the
    /// expected index is -1.
    /// </summary>
    [Theory]
    [InlineData(GameManager.BRIDGE_SCENE, 513)]
    [InlineData(GameManager.BRIDGE_SCENE, 512)]
    [InlineData(GameManager.VEHICLE_SCENE, 513)]
    [InlineData(GameManager.VEHICLE_SCENE, 512)]
    [InlineData(GameManager.COSTUME_SCENE, 513)]
    [InlineData(GameManager.COSTUME_SCENE, 512)]
    public void Leaving_keeps_one_sky_by_the_memory_rule(int scene, int memory)
    {
        var gm = LoadGameScene();
        SystemInfo.systemMemorySize = memory;
        // The snow sky is loaded; changing the theme picks among the others or keeps snow by chance.
        SkyboxRenderer.LoadFromResources(ThemeInfo.SNOW_INDEX, false, null);
        gm.GoToScene(scene, false, true, true);
        // The theme is read after GoToScene because that call may change it. Only the bridge keeps
        // the run's theme; the vehicle and costume scenes use theme 0. On the way to the bridge
        // with low memory, a theme that is still snow expects SNOW_INDEX and another theme expects
        // -1.
        int kept = scene == GameManager.BRIDGE_SCENE ? ThemeInfo.currentIndex : 0;
        int expected = memory > GameManager.LowMemoryLimit ? kept : kept == ThemeInfo.SNOW_INDEX ? ThemeInfo.SNOW_INDEX : -1;
        // With memory to spare the next sky loads in the background, a face a frame.
        for (int i = 0; i < 30 && SkyboxRenderer.asyncLoadInProgress; i++) Runtime.Frame(Step);
        Assert.Equal(expected, SkyboxRenderer.currentTheme);
        Runtime.Frame(Step);
        Assert.Equal(scene, activeIndex);
    }

    /// <summary>
    /// Loads the game scene directly instead of through LoadGameScene. The manager gives up during
    /// the load, so no instance and no vehicle exist straight after it, and the splash becomes
    /// active one frame later.
    /// </summary>
    [Fact]
    public void Creation_without_a_save_record_goes_back_to_the_splash_and_spawns_nothing()
    {
        SceneCatalog.RegisterAll();
        SceneManager.LoadSceneNow(SceneCatalog.Game);
        Assert.Null(GameManager.instance);
        Assert.Empty(EngineObject.FindObjectsOfType<Vehicle>());
        Runtime.Frame(Step);
        Assert.Equal(SceneCatalog.Splash, activeIndex);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_cutscene_plays_unless_it_is_a_quick_restart(bool quickRestart, bool expectCutscene)
    {
        var gm = LoadGameScene();
        // The cutscene is present in both cases, so the quick restart flag alone decides the
        // outcome.
        Assert.NotNull(Cutscene.instance);
        var audio = AudioManager.instance!;
        int cutscenes = 0, starts = 0;
        // The handler is kept in a variable so that the same delegate can be removed from the
        // static event in the finally block, even when the start throws.
        Action onCut = () => cutscenes++;
        GameManager.onStartCutScene += onCut;
        GameManager.onGameStarted += () => starts++;
        StartScreen.quickRestart = quickRestart;
        try
        {
            gm.StartGameIntro();
        }
        finally
        {
            GameManager.onStartCutScene -= onCut;
        }
        // No frame is stepped before these checks. A quick restart has started the run and its
        // music by the time the call returns; otherwise only the cutscene has begun, and both wait
        // for it.
        Assert.Equal(expectCutscene ? 1 : 0, cutscenes);
        Assert.Equal(expectCutscene ? 0 : 1, starts);
        Assert.Equal(!expectCutscene, audio.musicPlaying);
        Assert.Equal(!expectCutscene, GameManager.gameStarted);
    }

    /// <summary>
    /// A subscriber to onStartCutScene must not be taken for a cutscene that will later start the
    /// run. With the cutscene removed, the run has to start inside the call although somebody is
    /// listening.
    /// </summary>
    [Fact]
    public void A_listener_without_a_cutscene_does_not_hold_the_run()
    {
        var gm = LoadGameScene();
        RemoveIntroCutscene();
        Action idle = () => { };
        GameManager.onStartCutScene += idle;
        try
        {
            gm.StartGameIntro();
        }
        finally
        {
            GameManager.onStartCutScene -= idle;
        }
        Assert.True(GameManager.gameStarted);
    }

    /// <summary>
    /// Plays a whole round through virtual keys and one mouse press, so screens, input, physics and
    /// scene changes have to work together. The steps depend on each other: the key works on
    /// whichever screen is current.
    /// </summary>
    [Fact]
    public void The_keyboard_alone_starts_steers_crashes_and_restarts_a_run()
    {
        var gm = LoadGameScene();
        // The first coin present would come between the crash and the game-over screen.
        GameData.SetPresentCollected();
        RemoveIntroCutscene();
        Runtime.RunFrames(20, Step);
        Tap(KeyCode.Return);
        Assert.True(StepUntil(() => GameManager.gameStarted, 30), "Enter did not start the run");
        var body = gm.playerVehicle!.rBody!;

        VirtualInput.PressKey(KeyCode.LeftArrow);
        Runtime.RunFrames(30, Step);
        VirtualInput.ReleaseKey(KeyCode.LeftArrow);
        Assert.True(body.position.X < -0.5f, $"the car did not steer left: x = {body.position.X}");

        // Back on the middle of the road, heading down it, with a wall across the road ahead.
        gm.playerVehicle.MoveVehicle(new Vector3(0f, 0f, body.position.Z), Quaternion.Identity);
        // The velocity is set again because moving the car leaves the question of its sideways
        // speed from the steering open; now it heads straight for the wall.
        body.velocity = new Vector3(0f, 0f, 24f);
        var wall = new GameObject("Wall").AddComponent<BoxCollider>();
        wall.size = new Vector3(12f, 4f, 1f);
        // The wall is 4 m high and centred at 2 m, so it stands on the road. At 24 m/s the 40 m
        // take about 1.7 s: the 30 frames below cover some 12 m without a crash, and the limit of
        // 240 frames leaves ample time for the rest.
        wall.transform.position = new Vector3(0f, 2f, body.position.Z + 40f);
        Runtime.RunFrames(30, Step);
        Assert.False(gm.playerVehicle.crashed, "the car crashed before the wall");
        Assert.Equal(0f, InputManager.steeringInputValue);
        Assert.True(StepUntil(() => gm.playerVehicle.crashed, 4 * 60), "the car never crashed");
        // The car must be stopped in front of the wall's centre, not past it. The 5 m allow for
        // the car's length and a small rebound.
        Assert.InRange(body.position.Z, wall.transform.position.Z - 5f, wall.transform.position.Z);
        Assert.True(TimeScaleController.instance!.timescaling);

        // The crash screen's slow control works with the mouse (bottom left), and holds while pressed.
        Runtime.RunFrames(10, Step);
        VirtualInput.MoveMouse(new Vector2(128f, 66f));
        VirtualInput.PressMouseButton(0);
        Runtime.RunFrames(3, Step);
        Assert.True(TimeScaleController.instance.slowDown, "the slow button did not take the press");
        VirtualInput.ReleaseMouseButton(0);
        Runtime.RunFrames(3, Step);
        Assert.False(TimeScaleController.instance.slowDown);
        // The mouse press must not reach another control on the way: the game is not paused and
        // the same manager is still in charge.
        Assert.False(GameManager.instance!.paused);
        Assert.Same(gm, GameManager.instance);

        // Enter goes on from the crash screen to the game-over screen, and there drives again at once.
        Runtime.RunFrames(60, Step);
        Tap(KeyCode.Return);
        Assert.True(StepUntil(() => HUDManager.instance!.currentScreen == HUDManager.Screen.GameOver, 60), "the crash screen did not go on");
        Runtime.RunFrames(30, Step);
        Tap(KeyCode.Return);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Bridge, 30), "the game-over screen did not restart");
        Assert.True(StepUntil(() => GameManager.instance is { } next && next != gm, 30));
        Runtime.RunFrames(3, Step);
        // A quick restart skips the cutscene, so three frames after the new manager appears the
        // run is already going, without another key.
        Assert.True(GameManager.gameStarted, "the quick restart did not start the next run");
    }

    private static void Tap(KeyCode key) => SelectionInput.Tap(key);

    [Fact]
    public void The_title_screens_hidden_egg_gives_the_seated_driver_the_big_head()
    {
        var gm = LoadGameScene();
        var driver = gm.playerVehicle!.myDriver!;
        var title = EngineObject.FindObjectOfType<StartScreen>(true)!;
        Assert.False(driver.bBigHead);
        // The tap times are passed in, 0.1 s apart from 10 s on, so no frames have to run between
        // the taps.
        for (int i = 0; i < StartScreen.TAP_COUNT_REQUIRED; i++) title.RegisterEggTap(10f + i * 0.1f);
        Assert.True(title.eggHatched);
        Assert.True(driver.bBigHead);
        Assert.Equal(new Vector3(2f, 2f, 2f), driver.driversHead!.transform.localScale);
    }
}
