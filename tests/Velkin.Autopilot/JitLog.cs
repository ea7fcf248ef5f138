using System.Diagnostics.Tracing;
using System.Globalization;

namespace Velkin.Autopilot;

/// <summary>
/// Names each method the runtime compiles on the game's thread, a line each: the monotonic clock in milliseconds and
/// the method with its signature. The runtime's own count says how many a frame compiled; this says which, for the
/// warm-up to reach them. A marshalling stub's line comes with one naming the call it marshals, since the stub's own
/// name says only "IL_STUB_PInvoke".
/// </summary>
public sealed class JitLog(string path) : RuntimeEventLog(path, JitKeyword | InteropKeyword)
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10, InteropKeyword = (EventKeywords)0x2000;

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == "ILStubGenerated" && e.OSThreadId == gameThread && e.Payload is { Count: >= 8 } s)
        {
            Write(string.Create(CultureInfo.InvariantCulture, $"{At(e):F3}\tstub for {s[5]}.{s[6]} {s[7]}"));
            return;
        }
        if (e.EventName != "MethodJittingStarted_V1" || e.OSThreadId != gameThread || e.Payload is not { Count: >= 7 } p) return;
        Write(string.Create(CultureInfo.InvariantCulture, $"{At(e):F3}\t{p[4]}.{p[5]} {p[6]}"));
    }
}
