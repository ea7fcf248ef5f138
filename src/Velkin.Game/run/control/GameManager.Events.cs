using Velkin.Game.Base;

namespace Velkin.Game.Run.Control;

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
    public static event Action? onOrientationChanged
    {
        add => RunSignals.orientationChanged += value;
        remove => RunSignals.orientationChanged -= value;
    }

    /// <summary>Makes the process-wide object (input, replays, gamepad) unless it exists; the scene's builder sets it.</summary>
    public static Action? createGlobal;

    /// <summary>Whether the run display is the screen shown; going to the background pauses only from there.</summary>
    public static Func<bool>? runDisplayShown;

    /// <summary>Set by the game-over screen's quick restart; cleared by the title screen after it starts the run.</summary>
    public static bool quickRestart;

    /// <summary>Nothing raises it; analytics subscribes.</summary>
    public static Action<bool>? onApplicationPause
    {
        get => RunSignals.applicationPause;
        set => RunSignals.applicationPause = value;
    }

    private static bool hasCutSceneListeners => onStartCutScene is not null;
}
