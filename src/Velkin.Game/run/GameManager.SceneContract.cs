using Velkin.Game.Progression;
using Velkin.Game.Replay;
using Velkin.Game.Road;

namespace Velkin.Game.Run;

/// <summary>What the start-up needs of the run controller: preparing the next level and muting.</summary>
public partial class GameManager
{
    /// <summary>The game is muted and paused around an interruption.</summary>
    public static bool muted { get; private set; }

    private static int unmutedFrameRate;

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
        if (ThemeInfo.currentIndex < 0)
        {
            int preference = ThemeInfo.GetThemePreference();
            ThemeInfo.SetTheme(preference is >= 0 and < ThemeInfo.MAX_THEMES ? preference : 0);
        }
    }

    public static void MuteGame()
    {
        if (muted) return;
        muted = true;
        unmutedFrameRate = Application.targetFrameRate;
        Application.targetFrameRate = 10;
        AudioListener.volume = 0f;
    }

    public static void UnmuteGame()
    {
        if (!muted) return;
        muted = false;
        Application.targetFrameRate = unmutedFrameRate;
        AudioListener.volume = 1f;
    }
}
