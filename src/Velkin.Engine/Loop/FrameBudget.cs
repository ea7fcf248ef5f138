using System.Diagnostics;

namespace Velkin.Engine.Loop;

/// <summary>
/// The time a frame gives to work that may be spread over frames (merging a laid section's props): slices run while
/// the frame's share lasts, and always one a frame, so queued work ends whatever the machine's speed. The share is
/// wall time, so only work that changes nothing a simulation reads may be spread by it.
/// </summary>
public static class FrameBudget
{
    private static int frame = -1;
    private static long spent;
    private static bool ranOne;

    /// <summary>The milliseconds a frame gives to spread work, all callers together.</summary>
    public static double milliseconds { get; set; } = 1.0;

    /// <summary>Whether a slice may run now: the frame's first, or one while its share lasts.</summary>
    public static bool allows
    {
        get
        {
            Roll();
            return !ranOne || Stopwatch.GetElapsedTime(0, spent).TotalMilliseconds < milliseconds;
        }
    }

    /// <summary>Runs <paramref name="slice"/> and counts its time against this frame's share.</summary>
    public static void Run(Action slice)
    {
        ArgumentNullException.ThrowIfNull(slice);
        Roll();
        long start = Stopwatch.GetTimestamp();
        try
        {
            slice();
        }
        finally
        {
            spent += Stopwatch.GetTimestamp() - start;
            ranOne = true;
        }
    }

    private static void Roll()
    {
        if (frame == Time.frameCount) return;
        frame = Time.frameCount;
        spent = 0;
        ranOne = false;
    }

    internal static void Reset()
    {
        frame = -1;
        spent = 0;
        ranOne = false;
        milliseconds = 1.0;
    }
}
