namespace Velkin.Game.Run;

/// <summary>The run controller's flags and orientation event that the steering input reads.</summary>
public partial class GameManager : Behaviour
{
    /// <summary>The run controller of the current game scene.</summary>
    public static GameManager? instance;

    /// <summary>A run is under way.</summary>
    public static bool gameStarted;

    /// <summary>Photo mode is on.</summary>
    public bool screenshotMode;

    /// <summary>The player's vehicle of this scene.</summary>
    public Vehicle? playerVehicle;

    /// <summary>Raised when the screen size changes.</summary>
    public static event Action? onOrientationChanged;

    internal static void RaiseOrientationChanged() => onOrientationChanged?.Invoke();
}
