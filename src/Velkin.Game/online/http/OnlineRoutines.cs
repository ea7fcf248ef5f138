using System.Collections;
using Velkin.Game.Base;

namespace Velkin.Game.Online.Http;

/// <summary>
/// Frame-stepped routines of the online layer (request completion, deferred deliveries). The
/// application object either hands them to its own routine runner through <see cref="host"/> or
/// calls <see cref="Poll"/> once per frame on the main thread.
/// </summary>
public static class OnlineRoutines
{
    private static readonly List<IEnumerator> Running = new();
    // Kept across polls, so a frame's poll allocates nothing.
    private static readonly List<IEnumerator> Snapshot = new();
    private static readonly List<IEnumerator> Kept = new();

    /// <summary>When set, routines run on this host instead of the local list.</summary>
    public static Action<IEnumerator>? host { get; set; }

    public static int Count => Running.Count;

    /// <summary>Runs the routine to its first yield at once, as a started coroutine does.</summary>
    public static void Start(IEnumerator routine)
    {
        if (host != null)
        {
            host(routine);
            return;
        }
        if (Step(routine))
            Running.Add(routine);
    }

    /// <summary>One step of every routine started before this call.</summary>
    public static void Poll()
    {
        if (Running.Count == 0) return;
        Snapshot.AddRange(Running);
        Running.Clear();
        try
        {
            foreach (IEnumerator routine in Snapshot)
            {
                if (Step(routine))
                    Kept.Add(routine);
            }
            // Routines started during this poll were appended after the clear; they keep their place last.
            Running.InsertRange(0, Kept);
        }
        finally
        {
            Snapshot.Clear();
            Kept.Clear();
        }
    }

    /// <summary>Drops every routine; for tests that start from a clean slate.</summary>
    public static void Clear() => Running.Clear();

    private static bool Step(IEnumerator routine)
    {
        try
        {
            return routine.MoveNext();
        }
        catch (Exception)
        {
            // A broken routine ends; the frame goes on.
            return false;
        }
    }

    static OnlineRoutines() => ProcessState.Register(typeof(OnlineRoutines), ResetStatics);

    private static void ResetStatics()
    {
        host = null;
    }
}
