using System.Runtime.InteropServices;

namespace Velkin.Autopilot;

/// <summary>
/// The calling thread's processor time, where the system gives it (Linux): on a loaded machine a frame's wall time
/// holds the time its thread waited for a processor, which says nothing about the game.
/// </summary>
public static class ThreadClock
{
    private const int ThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Milliseconds of processor time the calling thread has used; 0 where the system does not say.</summary>
    public static double milliseconds
    {
        get
        {
            if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuTime, out var t) != 0) return 0;
            return t.seconds * 1000.0 + t.nanoseconds / 1e6;
        }
    }
}
