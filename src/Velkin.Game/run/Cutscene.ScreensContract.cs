namespace Velkin.Game.Run;

/// <summary>The intro cutscene's start event, on which the run overlay hides.</summary>
public partial class Cutscene
{
    public static event Action? onCutSceneStarted;

    protected static void RaiseCutSceneStarted() => onCutSceneStarted?.Invoke();
}
