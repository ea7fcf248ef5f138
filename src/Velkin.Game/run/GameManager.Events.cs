namespace Velkin.Game.Run;

/// <summary>The static run events; raising one with no listener does nothing.</summary>
public partial class GameManager
{
    /// <summary>Raised by <see cref="StartGameIntro"/> when the cutscene is to play.</summary>
    public static event Action? onStartCutScene;

    /// <summary>Raised by <see cref="StartGame"/> as its last step.</summary>
    public static event Action? onGameStarted;

    public static event Action? onPaused;

    public static event Action? onUnPaused;

    public static event Action? onScreenShotToggled;

    /// <summary>Raised when the screen size changes.</summary>
    public static event Action? onOrientationChanged;

    /// <summary>Nothing raises it; analytics subscribes.</summary>
    public static Action<bool>? onApplicationPause;

    private static bool HasCutSceneListeners => onStartCutScene is not null;
}
