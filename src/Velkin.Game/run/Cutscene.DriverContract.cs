namespace Velkin.Game.Run;

/// <summary>What the head-look of the display figures needs of the intro cutscene.</summary>
public partial class Cutscene
{
    /// <summary>Raised when the intro cutscene starts.</summary>
    public static event Action? onCutSceneStarted;

    protected static void RaiseCutSceneStarted() => onCutSceneStarted?.Invoke();
}
