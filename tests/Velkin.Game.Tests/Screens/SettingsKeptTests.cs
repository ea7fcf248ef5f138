using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Cameras;

namespace Velkin.Game.Tests.Screens;

/// <summary>
/// The settings a player changes in the game scene are on disk the moment they change: a process killed rather
/// than closed (here, the preferences read again from their file, as a fresh process would) keeps them.
/// </summary>
[Collection("Runtime")]
public sealed class SettingsKeptTests : TitleRunFixture
{
    /// <summary>What a new process finds: unsaved preferences are dropped and the file is read again.</summary>
    private static void KillAndRestart() => PlayerPrefs.Configure(PlayerPrefs.filePath);

    [Fact]
    public void Camera_view_music_and_sound_changed_in_the_settings_and_the_pause_menu_survive_a_kill()
    {
        LoadGameScene();
        Runtime.RunFrames(20, Step);
        var title = hud.GetScreenObject(HUDManager.Screen.Start)!.transform;
        SelectionInput.Click(title, StartScreen.MainPath + "/" + StartScreen.SettingsButtonPath);
        Assert.Equal(HUDManager.Screen.Settings, hud.currentScreen);
        var settings = hud.GetScreenObject(HUDManager.Screen.Settings)!.transform;
        Assert.False(PlayerPrefs.HasKey(AudioManager.MUSIC_PREF));
        int view = PlayerPrefs.GetInt(CameraManager.CockpitViewPref, 0);

        SelectionInput.Click(settings, SettingsScreen.SoundPath);
        KillAndRestart();
        Assert.True(PlayerPrefs.HasKey("sound_off"));
        // Each switch on its own: a later save must not be what keeps an earlier change.
        SelectionInput.Click(settings, SettingsScreen.CameraPath);
        KillAndRestart();
        Assert.Equal(view == 1 ? 0 : 1, PlayerPrefs.GetInt(CameraManager.CockpitViewPref, -1));
        SelectionInput.Click(settings, SettingsScreen.MusicPath);
        KillAndRestart();
        Assert.Equal(0, PlayerPrefs.GetInt(AudioManager.MUSIC_PREF, -1));

        // Back on, and the run's pause menu switches the view of the running camera.
        SelectionInput.Click(settings, SettingsScreen.MusicPath);
        KillAndRestart();
        Assert.False(PlayerPrefs.HasKey(AudioManager.MUSIC_PREF));
        SelectionInput.Click(settings, SettingsScreen.BackPath);
        DriveFromTitle();
        Runtime.RunFrames(30, Step);
        bool cockpit = CameraManager.instance!.cockpit;
        manager.Pause();
        Runtime.RunFrames(3, Step);
        SelectionInput.Click(hud.GetScreenObject(HUDManager.Screen.Pause)!.transform, PauseScreen.CameraPath);
        Assert.Equal(!cockpit, CameraManager.instance.cockpit);
        KillAndRestart();
        Assert.Equal(cockpit ? 0 : 1, PlayerPrefs.GetInt(CameraManager.CockpitViewPref, -1));
    }

    [Fact]
    public void The_special_cars_notice_sends_the_player_to_the_prize_crates_as_the_garage_does()
    {
        LoadGameScene();
        // The garage has no coin purchase: every special car is won as a prize.
        Assert.Contains("prize", Translation.Get("vehicleselect.unlockhint"), StringComparison.OrdinalIgnoreCase);
        foreach (string key in new[] { "specialcarsviacoins.title", "specialcarsviacoins.message" })
        {
            string text = Translation.Get(key);
            Assert.Contains("prize", text, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("for coins", text, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("with coins", text, StringComparison.OrdinalIgnoreCase);
        }
    }
}
