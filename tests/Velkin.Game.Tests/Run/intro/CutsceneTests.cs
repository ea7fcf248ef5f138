/*
 * Drives the intro cutscene frame by frame in the loaded game scene and checks its shot order,
 * music handover, skipping, pausing and cue timing. The tests that may skip set or clear the
 * stored skippable flag before loading the scene, because it decides whether a click ends the
 * intro. Frames are then stepped until a state is reached, under a frame limit that turns a stuck
 * cutscene into a failed assertion. Handlers put on the static events come off again in a finally
 * block, so that a failed test cannot leave them counting in the next one.
 */
using Velkin.Game.Content;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Intro;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Screens;

namespace Velkin.Game.Tests.Run;

public sealed class CutsceneTests : RunFixture
{
    /// <summary>
    /// Length of the whole intro in seconds; the tests multiply it by 60 to get a frame budget.
    /// </summary>
    private static float shotsTotal => IntroCutsceneBuilder.totalDuration;

    /// <summary>
    /// Gives the press and the release a frame each, so the game sees the button go down and come
    /// up; a call therefore moves the scene on by two frames.
    /// </summary>
    private static void Click()
    {
        VirtualInput.PressMouseButton(0);
        Runtime.Frame(Step);
        VirtualInput.ReleaseMouseButton(0);
        Runtime.Frame(Step);
    }

    [Fact]
    public void The_intro_plays_its_shots_in_order_hands_the_music_over_and_starts_the_run_once()
    {
        // With no stored flag this counts as a first viewing, which the click in the third shot
        // must not be able to end.
        PlayerPrefs.DeleteKey(Cutscene.SkippablePref);
        var gm = LoadGameScene();
        var cutscene = Cutscene.instance!;
        var audio = AudioManager.instance!;
        int ends = 0, starts = 0, cameraChanges = 0;
        Action onEnd = () => ends++, onStart = () => starts++, onCamera = () => cameraChanges++;
        Cutscene.onCutSceneEnded += onEnd;
        GameManager.onGameStarted += onStart;
        Cutscene.onCameraChanged += onCamera;
        try
        {
            gm.StartGameIntro();
            // No frame has run yet: the first shot's set, camera and event are in place as soon as
            // the call returns.
            Assert.Equal(1, cameraChanges);
            Assert.True(cutscene.playing);
            Assert.Equal(0, cutscene.currentShotIndex);
            Assert.True(cutscene.shots[0].set!.activeSelf);
            Assert.Same(cutscene.shots[0].cameraXForm, Cutscene.activeCameraXForm);
            Assert.False(cutscene.frontendCamera!.activeSelf);
            // The first set hangs from the driver's position on the car body, so it travels with
            // the car.
            Assert.Same(gm.playerVehicle!.transform.Find("Body/DriverPosition"), cutscene.shots[0].set!.transform.parent);

            // The title music is part way through when the game music takes over: it carries on from there.
            cutscene.music!.time = 2f;
            Assert.True(StepUntil(() => cutscene.currentShotIndex == 1, 200));
            Assert.Equal(2, cameraChanges);
            Assert.False(cutscene.shots[0].set!.activeSelf);
            Assert.True(StepUntil(() => cutscene.currentShotIndex == 2, 200));
            Assert.True(cutscene.shots[1].sounds[0].played);
            Assert.True(StepUntil(() => cutscene.shots[2].musicPlayed, 60));
            Assert.True(audio.musicPlaying);
            Assert.False(cutscene.music.gameObject.activeSelf);
            // The title music was put at 2 s before any frame of the intro ran, so at the handover
            // it stands at 2 s plus the full length of the first two shots plus the cue's time
            // within the third. The 0.1 s tolerance is six frames at 60 a second.
            float handOverAt = 2f + IntroCutsceneBuilder.CloseUpDuration + IntroPedalShot.Duration + IntroCutsceneBuilder.MusicTime;
            Assert.InRange(audio.musicSource!.time, handOverAt - 0.1f, handOverAt + 0.1f);
            Assert.True(cutscene.shots[2].effects[0].played);

            // The first cutscene cannot be skipped.
            Click();
            Assert.True(cutscene.playing);
            Assert.False(GameManager.gameStarted);

            // The budget covers the whole intro although two shots are already over, so running
            // out of it means the cutscene has stalled.
            Assert.True(StepUntil(() => GameManager.gameStarted, (int)(shotsTotal * 60) + 10));
            Assert.True(cutscene.shots[3].vehicleMoved);
            Assert.Single(EngineObject.FindObjectsOfType<Cutscene>());
            // One change for each of shots 0 to 3; ending the cutscene raises no further one.
            Assert.Equal(4, cameraChanges);
            Assert.False(cutscene.shots[3].set!.activeSelf);
            // Playing to the end stores the flag that lets a click skip the next viewing.
            Assert.Equal(1, PlayerPrefs.GetInt(Cutscene.SkippablePref));
            Assert.Equal(Driver.FaceExpression.Shock, gm.playerVehicle.myDriver!.currentExpresion);
            Assert.NotNull(CameraManager.instance);

            // Later clicks find nothing to end: one run, one rig.
            var rig = CameraManager.instance;
            Click();
            Click();
            Assert.Equal(1, ends);
            Assert.Equal(1, starts);
            Assert.Same(rig, CameraManager.instance);
            Assert.False(cutscene.checkForSkip || cutscene.playing);
        }
        finally
        {
            // The events are static and outlive the scene, so the handlers must be removed even
            // when an assertion throws.
            Cutscene.onCutSceneEnded -= onEnd;
            GameManager.onGameStarted -= onStart;
            Cutscene.onCameraChanged -= onCamera;
        }
    }

    [Fact]
    public void Once_a_cutscene_has_played_a_click_skips_the_next_at_once()
    {
        PlayerPrefs.SetInt(Cutscene.SkippablePref, 1);
        var gm = LoadGameScene();
        var cutscene = Cutscene.instance!;
        int starts = 0;
        Action onStart = () => starts++;
        GameManager.onGameStarted += onStart;
        try
        {
            gm.StartGameIntro();
            Runtime.Frame(Step);
            Click();
            Assert.Equal(1, starts);
            Assert.False(cutscene.playing);
            Assert.All(cutscene.shots, shot => Assert.False(shot.set!.activeSelf));
            // The skip came long before the third shot's music cue, so ending the cutscene has to
            // start the game music itself.
            Assert.True(AudioManager.instance!.musicPlaying);
            // Runs on for the intro's full length, so that a shot still pending would get its
            // turn; the launch shot's unmoved vehicle and the single start show that none did.
            Runtime.RunFrames((int)(shotsTotal * 60), Step);
            Click();
            Assert.Equal(1, starts);
            Assert.False(cutscene.shots[3].vehicleMoved);
        }
        finally
        {
            GameManager.onGameStarted -= onStart;
        }
    }

    /// <summary>
    /// The first value picks mouse or keyboard for the pause panel's buttons, the second the
    /// on-screen pause button or Escape for pausing.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Switching_the_camera_while_paused_in_the_intro_changes_nothing_and_the_intro_plays_on_after_resuming(bool mouse, bool pauseButton)
    {
        // Makes the intro skippable, so a click that leaked through the pause panel would end it
        // and fail the checks below.
        PlayerPrefs.SetInt(Cutscene.SkippablePref, 1);
        var gm = LoadGameScene();
        Runtime.RunFrames(5, Step);
        ClickDrive();
        var cutscene = Cutscene.instance!;
        Assert.True(StepUntil(() => cutscene.playing && cutscene.currentShotIndex == 1, 400), "the intro never reached its second shot");
        var hud = HUDManager.instance!;
        // The run display's pause button is up through the intro; its click is the button's, not a skip.
        if (pauseButton) SelectionInput.Click(hud.GetScreenObject(HUDManager.Screen.Game)!.transform, GameScreen.PausePath);
        else SelectionInput.Tap(KeyCode.Escape);
        Assert.True(gm.paused && hud.currentScreen == HUDManager.Screen.Pause, "the intro was not paused");
        Assert.True(cutscene.playing && cutscene.currentShotIndex == 1, $"pausing moved the intro on (shot {cutscene.currentShotIndex}, playing {cutscene.playing})");
        var pause = hud.GetScreenObject(HUDManager.Screen.Pause)!.transform;
        var figures = CommonScreen.instance!;
        void Press(string button)
        {
            if (mouse) SelectionInput.Click(pause, button);
            else
            {
                // Return acts on the selected object, so the button has to be selected before the
                // key is tapped.
                EventSystem.current!.SetSelectedGameObject(pause.Find(button)!.gameObject);
                SelectionInput.Tap(KeyCode.Return);
            }
        }

        Press(PauseScreen.CameraPath);
        // Gives a wrongly resumed intro half a second, at 60 frames a second, to show itself.
        Runtime.RunFrames(30, Step);
        Assert.True(gm.paused && hud.currentScreen == HUDManager.Screen.Pause, "the camera button left the pause");
        Assert.True(cutscene.playing && cutscene.currentShotIndex == 1, $"the intro moved on behind the pause panel (shot {cutscene.currentShotIndex}, playing {cutscene.playing})");
        Assert.False(GameManager.gameStarted, "the run started behind the pause panel");
        Assert.False(figures.distanceLabel!.gameObject.activeInHierarchy || figures.coinsLabel!.gameObject.activeInHierarchy, "the run's figures came up behind the pause panel");

        Press(PauseScreen.ResumePath);
        Assert.False(gm.paused, "resume did not resume");
        Assert.True(cutscene.playing, "resuming skipped the intro");
        Assert.True(StepUntil(() => GameManager.gameStarted, (int)(shotsTotal * 60) + 10), "the intro never ended");
        Assert.True(cutscene.shots[^1].vehicleMoved, "the intro ended before its launch shot");
        Assert.True(figures.distanceLabel.gameObject.activeInHierarchy && figures.coinsLabel.gameObject.activeInHierarchy, "the run's figures did not come up with the run");
    }

    [Fact]
    public void Cues_play_from_the_frame_their_time_comes_and_never_after_the_shot()
    {
        LoadGameScene();
        var go = new GameObject("Viewing");
        // Kept inactive while the shots and the test flag are filled in, so the cutscene does not
        // start before it is set up.
        go.SetActive(false);
        var point = new GameObject("Point", go.transform).transform;
        // The second sound is due at 0.6 s, after this shot's 0.5 s but before the 0.75 s at which
        // both shots are over. It would play during the next shot if cue times ran on past their
        // own shot.
        var shot = new CutsceneShot
        {
            set = new GameObject("Set", go.transform),
            duration = 0.5f,
            sounds =
            [
                new CutsceneShotSoundFX { timeToPlay = 0f, sound = AudioManager.SoundType.PressPedal },
                new CutsceneShotSoundFX { timeToPlay = 0.6f, sound = AudioManager.SoundType.Crash },
            ],
        };
        var quiet = new CutsceneShot
        {
            set = new GameObject("Quiet", go.transform),
            duration = 0.25f,
            effects =
            [
                new CutsceneShotParticleFX { timeToPlay = 0.05f, effect = FXManager.FXType.Spark, xForm = point },
                new CutsceneShotParticleFX { timeToPlay = 0.1f, effect = FXManager.FXType.SmallDustImpact, xForm = point },
            ],
        };
        // Plays the two shots in test mode, which neither raises the ended event nor starts the
        // run.
        var viewing = go.AddComponent<Cutscene>();
        viewing.shots = [shot, quiet];
        viewing.test = true;
        int ends = 0;
        Action onEnd = () => ends++;
        Cutscene.onCutSceneEnded += onEnd;
        try
        {
            go.SetActive(true);
            Runtime.Frame(Step);
            Assert.True(viewing.testing && viewing.playing);
            Assert.True(shot.sounds[0].played);
            Assert.False(shot.sounds[1].played);
            // Both shots last 0.75 s, or 45 frames at 60 a second, so 60 frames are enough.
            Assert.True(StepUntil(() => !viewing.playing, 60));
            Assert.False(shot.sounds[1].played);
            Assert.All(quiet.effects, cue => Assert.True(cue.played));
            Assert.False(viewing.testing);
            Assert.Equal(0, ends);
            Assert.False(GameManager.gameStarted);
        }
        finally
        {
            Cutscene.onCutSceneEnded -= onEnd;
        }
    }
}
