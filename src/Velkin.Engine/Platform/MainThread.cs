using System.Collections.Concurrent;

namespace Velkin.Engine.Platform;

/// <summary>
/// Hands work back to the main thread: any thread may <see cref="Post"/>; the frame loop calls
/// <see cref="RunPending"/> once at the start of every frame.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Pending = new();

    /// <summary>Queues <paramref name="action"/> for the start of the next frame. Thread-safe.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Pending.Enqueue(action);
    }

    /// <summary>Actions posted and not yet run.</summary>
    public static int pendingCount => Pending.Count;

    /// <summary>
    /// Runs the actions that were queued when the call began, in posting order, and returns how many ran.
    /// Actions posted meanwhile wait for the next call, so a re-posting action cannot stall a frame.
    /// A throwing action is reported and the rest still run (rethrown under tests).
    /// </summary>
    public static int RunPending()
    {
        var count = Pending.Count;
        var ran = 0;
        while (ran < count && Pending.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e) when (!Debug.rethrowExceptions)
            {
                Debug.LogException(e);
            }
        }
        return ran;
    }
}
