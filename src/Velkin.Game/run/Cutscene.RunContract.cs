namespace Velkin.Game.Run;

/// <summary>The intro cutscene's presence and end event, from which a run starts after the cutscene.</summary>
public partial class Cutscene : Behaviour
{
    /// <summary>The cutscene of the game scene, or null.</summary>
    public static Cutscene? instance;

    public static event Action? onCutSceneEnded;

    protected static void RaiseCutSceneEnded() => onCutSceneEnded?.Invoke();
}
