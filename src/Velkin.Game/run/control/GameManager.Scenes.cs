using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.UI;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.Run.Control;

/// <summary>Choosing the next level's theme and leaving the game scene.</summary>
public partial class GameManager
{
    public const float ExitFadeTime = 0.15f;

    /// <summary>Devices with this much system memory (MB) or less keep only one theme loaded.</summary>
    public const int LowMemoryLimit = 512;

    /// <summary>Chooses the theme of the next game-scene load; a new level also updates the dated seasons.</summary>
    public static void ConfigureNextScene(bool asNewLevel)
    {
        if (asNewLevel) Seasons.Update();
        int ghostTheme = VelkinReplayManager.GetThemeForGhost();
        if (ghostTheme >= 0)
        {
            ThemeInfo.SetTheme(ghostTheme);
            return;
        }
        bool christmasVehicle = GameData.GetVehicle() == GameData.CHRISTMAS_VEHICLE;
        int wantedOverride = christmasVehicle ? ThemeInfo.CHRISTMAS_INDEX : -1;
        if (ThemeInfo.themeOverride != wantedOverride)
        {
            ThemeInfo.themeOverride = wantedOverride;
            if (christmasVehicle) ThemeInfo.SetTheme(ThemeInfo.CHRISTMAS_INDEX);
            else ThemeInfo.SetRandomTheme();
        }
        if (asNewLevel && ThemeInfo.GetThemePreference() == -1)
        {
            if (!gameLoaded && GameData.IsNewSaveGame()) ThemeInfo.SetTheme(0);
            else ThemeInfo.SetRandomTheme();
        }
    }

    public void Restart(bool noAd, bool changeTheme, bool noFade) => GoToScene(BRIDGE_SCENE, false, changeTheme, noFade);

    public void LoadVehicleSelectionScene(bool changeTheme, bool noFade) => GoToScene(VEHICLE_SCENE, false, changeTheme, noFade);

    public void LoadCostumeSelectionScene(bool changeTheme) => GoToScene(COSTUME_SCENE, false, changeTheme, false);

    /// <summary>The one way out of a game scene: ends the run, fades, prepares the next level and loads <paramref name="scene"/>.</summary>
    public void GoToScene(int scene, bool noAd, bool changeTheme, bool noFade)
    {
        // An ended run leaves with its earnings (from the crash screen, say); one still being driven is abandoned.
        if (RunEnded()) CloseRunBooks();
        GameData.LeaveRun();
        leaving = true;
        paused = false;
        gameStarted = false;
        Time.timeScale = 1f;
        VelkinReplayManager.NotifyOnGameEnd();
        ReplayManager.Discard();

        void Complete() => CompleteSceneChange(scene, changeTheme);
        if (noFade || Fader.instance is not { } fader || !fader) Complete();
        else fader.FadeOut(ExitFadeTime, true, Complete);
    }

    private static void CompleteSceneChange(int scene, bool changeTheme)
    {
        ConfigureNextScene(changeTheme);
        int keptTheme = scene is VEHICLE_SCENE or COSTUME_SCENE ? 0 : ThemeInfo.currentIndex;
        if (WorldBuilder.instance is { } road && road) road.CleanUpScene();
        if (SystemInfo.systemMemorySize <= LowMemoryLimit)
        {
            SkyboxRenderer.Unload(keptTheme);
            WorldBuilder.ThemeTearDown();
            WorldBuilder.UnloadSectionMeshes(ThemeInfo.currentIndex);
        }
        else
        {
            SkyboxRenderer.LoadFromResources(keptTheme, true, null);
        }
        // A restart shows the loading picture from here, over the unloading, until the bridge scene is up.
        if (scene == BRIDGE_SCENE && Resources.Load<GameObject>(ContentPaths.LoadingCover) is { } cover) Instantiate(cover);
        SceneManager.LoadScene(scene);
    }
}
