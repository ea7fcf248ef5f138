using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Velkin.Autopilot;

/// <summary>
/// Names each method the runtime compiles on the game's thread, a line each: the monotonic clock in milliseconds (as
/// the frame log has it, so a line falls in the frame whose span holds it), the method and its signature. The
/// runtime's own count says how many a frame compiled; this says which, for the warm-up to reach them.
/// </summary>
public sealed class JitLog : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly TextWriter writer;
    private readonly long gameThread = CurrentThread();
    // Event times are wall-clock: taken once against the monotonic clock to put the two on one scale.
    private readonly DateTime wallAtStart = DateTime.UtcNow;
    private readonly double monotonicAtStart = Stopwatch.GetElapsedTime(0).TotalMilliseconds;
    private readonly Lock gate = new();

    public JitLog(string path)
    {
        writer = new StreamWriter(path);
        foreach (var source in EventSource.GetSources()) OnEventSourceCreated(source);
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    private static long CurrentThread() => OperatingSystem.IsLinux() ? GetTid() : 0;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "MethodJittingStarted_V1" || e.OSThreadId != gameThread || e.Payload is not { Count: >= 7 } p || writer is null) return;
        double at = monotonicAtStart + (e.TimeStamp.ToUniversalTime() - wallAtStart).TotalMilliseconds;
        lock (gate) writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{at:F3}\t{p[4]}.{p[5]} {p[6]}"));
    }

    public override void Dispose()
    {
        base.Dispose();
        lock (gate) writer.Dispose();
    }
}
