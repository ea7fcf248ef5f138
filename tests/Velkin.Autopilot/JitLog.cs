using System.Diagnostics.Tracing;
using System.Globalization;

namespace Velkin.Autopilot;

/// <summary>
/// Names each method the runtime compiles on the game's thread, a line each: the monotonic clock in milliseconds and
/// the method with its signature. The runtime's own count says how many a frame compiled; this says which, for the
/// warm-up to reach them.
/// </summary>
public sealed class JitLog(string path) : RuntimeEventLog(path, (EventKeywords)0x10)
{
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "MethodJittingStarted_V1" || e.OSThreadId != gameThread || e.Payload is not { Count: >= 7 } p) return;
        Write(string.Create(CultureInfo.InvariantCulture, $"{At(e):F3}\t{p[4]}.{p[5]} {p[6]}"));
    }
}
