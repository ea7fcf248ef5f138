namespace Velkin.Game.Base;

/// <summary>
/// What the run controller tells the layers below it: the interface and online code listen here, so they need
/// no run. The run controller's own events of the same names forward to these.
/// </summary>
public static class RunSignals
{
    /// <summary>True while a run controller is alive (it raises <see cref="orientationChanged"/>).</summary>
    public static bool runControllerPresent;

    public static event Action? orientationChanged;

    /// <summary>Nothing raises it; analytics subscribes.</summary>
    public static Action<bool>? applicationPause;

    public static void RaiseOrientationChanged() => orientationChanged?.Invoke();

    /// <summary>The game-over screen's shown event (its <c>onDisplayed</c> is this one), heard by the road's traffic below it.</summary>
    public static event Action? gameOverScreenDisplayed;

    public static void RaiseGameOverScreenDisplayed() => gameOverScreenDisplayed?.Invoke();

    static RunSignals() => ProcessState.Register(typeof(RunSignals), ResetState);

    internal static void ResetState()
    {
        runControllerPresent = false;
        orientationChanged = null;
        gameOverScreenDisplayed = null;
        applicationPause = null;
    }
}
