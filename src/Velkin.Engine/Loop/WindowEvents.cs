namespace Velkin.Engine.Loop;

/// <summary>
/// The hook between the window, which polls the platform's events, and the input layer, which queues what each poll
/// saw; the input module sets it when it registers.
/// </summary>
internal static class WindowEvents
{
    /// <summary>Called after every poll of the window's events.</summary>
    public static Action? polled;
}
