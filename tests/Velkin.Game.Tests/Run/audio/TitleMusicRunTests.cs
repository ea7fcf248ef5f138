using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Screens;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Intro;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// The title music and the game music as the music switch has them: the title music plays on the title only with
/// the music on, and once a run has begun only the game music plays.
/// </summary>
[Collection("Runtime")]
public sealed class TitleMusicRunTests : TitleRunFixture
{
    private static AudioSource titleMusic => Cutscene.instance!.music!;

    private static AudioSource gameMusic => AudioManager.instance!.musicSource!;

    private static Transform Screen(HUDManager.Screen screen) => hud.GetScreenObject(screen)!.transform;

    private static void ToGameOver(Vehicle vehicle)
    {
        CrashIntoBarrier(vehicle, 40f);
        WaitForScreen(HUDManager.Screen.GameOver, 60 * 30);
        Runtime.RunFrames(30, Step);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_title_plays_its_music_only_when_the_saved_switch_has_it_on(bool on)
    {
        // As a new start of the game finds it: the switch read from the preferences as the scene loads.
        if (on) PlayerPrefs.DeleteKey(AudioManager.MUSIC_PREF);
        else PlayerPrefs.SetInt(AudioManager.MUSIC_PREF, 0);
        LoadGameScene();
        Runtime.RunFrames(20, Step);
        Assert.Equal(on, titleMusic.isPlaying);
        Assert.False(gameMusic.isPlaying);

        // The settings' switch turns the title music off and on again.
        SelectionInput.Click(Screen(HUDManager.Screen.Start), StartScreen.MainPath + "/" + StartScreen.SettingsButtonPath);
        SelectionInput.Click(Screen(HUDManager.Screen.Settings), SettingsScreen.MusicPath);
        Runtime.RunFrames(5, Step);
        Assert.Equal(!on, titleMusic.isPlaying);
    }

    [Fact]
    public void Music_switched_off_and_on_after_a_run_leaves_the_title_music_silent()
    {
        var vehicle = DriveFromTitle(GameData.SetPresentCollected);
        Runtime.RunFrames(30, Step);
        Assert.True(gameMusic.isPlaying && !titleMusic.isPlaying, "the intro did not hand the music over");
        ToGameOver(vehicle);

        SelectionInput.Click(Screen(HUDManager.Screen.GameOver), GameOverScreen.SettingsPath);
        var settings = Screen(HUDManager.Screen.Settings);
        SelectionInput.Click(settings, SettingsScreen.MusicPath);
        SelectionInput.Click(settings, SettingsScreen.MusicPath);
        Runtime.RunFrames(5, Step);
        Assert.True(AudioManager.instance!.musicEnabled);
        Assert.False(titleMusic.isPlaying, "the title music came back over the game-over screen");
    }

    [Fact]
    public void A_run_after_drive_again_plays_the_game_music_alone_and_its_crash_stops_it()
    {
        ToGameOver(DriveFromTitle(GameData.SetPresentCollected));
        var left = GameManager.instance!;
        var restart = Screen(HUDManager.Screen.GameOver).Find(GameOverScreen.RestartButtonPath)!.GetComponent<Button>()!;
        Assert.True(StepUntil(() => restart.isActiveAndEnabled && restart.IsInteractable(), 120), "drive again cannot be pressed");
        restart.onClick.Invoke();
        Assert.True(StepUntil(() => GameManager.instance is { } next && next && next != left && GameManager.gameStarted, 60 * 20), "the next run never started");
        Runtime.RunFrames(60, Step);
        Assert.True(gameMusic.isPlaying, "no game music in the run");
        Assert.False(titleMusic.isPlaying, "the title music plays over the run's");

        ToGameOver(GameManager.instance!.playerVehicle!);
        Assert.False(gameMusic.isPlaying || titleMusic.isPlaying, "music plays on after the crash");
    }
}
