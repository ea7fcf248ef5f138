namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    public const int MAX_WAITING_ACTIONS = 32;

    // The only lock of the engine: producers on any thread enqueue under it, the frame step runs one action under it.
    private static readonly Queue<Action> UpdateOnMainThreadActions = new();
    private static SemaphoreSlim semRequest = new(0, MAX_WAITING_ACTIONS);

    /// <summary>
    /// Hands one action to the main thread, from any thread; it runs in a later frame step, one per frame.
    /// False (and nothing queued) when the maximum number of actions is already waiting.
    /// </summary>
    public static bool QueueOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (UpdateOnMainThreadActions)
        {
            if (semRequest.CurrentCount >= MAX_WAITING_ACTIONS) return false;
            UpdateOnMainThreadActions.Enqueue(action);
            semRequest.Release();
            return true;
        }
    }

    private static void RunOneMainThreadAction()
    {
        if (!semRequest.Wait(0)) return;
        lock (UpdateOnMainThreadActions)
        {
            if (UpdateOnMainThreadActions.TryDequeue(out Action? action))
                action();
        }
    }

    private static void ResetMainThreadActions()
    {
        lock (UpdateOnMainThreadActions)
        {
            UpdateOnMainThreadActions.Clear();
            semRequest = new SemaphoreSlim(0, MAX_WAITING_ACTIONS);
        }
    }
}
