using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Velkin.Autopilot;

/// <summary>
/// The runtime's allocation samples (one each time a thread has allocated about 100 KB more), a line each: the
/// monotonic clock in milliseconds (as the frame log has it, so a line falls in the frame whose span holds it),
/// whether the game's thread made it, the type of the object that crossed the mark and the bytes since the last
/// sample. The frame log says how much a frame allocated; this says what, for the cuts to find it.
/// </summary>
public sealed class AllocationLog : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly TextWriter writer;
    private readonly long gameThread = CurrentThread();
    private readonly DateTime wallAtStart = DateTime.UtcNow;
    private readonly double monotonicAtStart = Stopwatch.GetElapsedTime(0).TotalMilliseconds;
    private readonly Lock gate = new();

    public AllocationLog(string path)
    {
        writer = new StreamWriter(path);
        foreach (var source in EventSource.GetSources()) OnEventSourceCreated(source);
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    private static long CurrentThread() => OperatingSystem.IsLinux() ? GetTid() : 0;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null || writer is null) return;
        int type = e.PayloadNames?.IndexOf("TypeName") ?? -1, amount = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        if (type < 0) return;
        double at = monotonicAtStart + (e.TimeStamp.ToUniversalTime() - wallAtStart).TotalMilliseconds;
        lock (gate) writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{at:F3}\t{(e.OSThreadId == gameThread ? "game" : "other")}\t{e.Payload[type]}\t{(amount >= 0 ? e.Payload[amount] : "")}"));
    }

    public override void Dispose()
    {
        base.Dispose();
        lock (gate) writer.Dispose();
    }
}
