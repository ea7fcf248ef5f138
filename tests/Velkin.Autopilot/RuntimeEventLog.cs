using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Velkin.Autopilot;

/// <summary>
/// A log of the runtime's own events of one kind, a line each, stamped on the monotonic clock in milliseconds as the
/// frame log has it, so a line falls in the frame whose span holds it.
/// </summary>
public abstract class RuntimeEventLog : EventListener
{
    private readonly TextWriter writer;
    // Event times are wall-clock: taken once against the monotonic clock to put the two on one scale.
    private readonly DateTime wallAtStart = DateTime.UtcNow;
    private readonly double monotonicAtStart = Stopwatch.GetElapsedTime(0).TotalMilliseconds;
    private readonly Lock gate = new();
    private readonly EventKeywords keywords;

    /// <summary>The thread that made the log: the game's.</summary>
    protected long gameThread { get; } = CurrentThread();

    protected RuntimeEventLog(string path, EventKeywords keywords)
    {
        writer = new StreamWriter(path);
        this.keywords = keywords;
        foreach (var source in EventSource.GetSources()) OnEventSourceCreated(source);
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    private static long CurrentThread() => OperatingSystem.IsLinux() ? GetTid() : 0;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The base constructor calls this before the keywords are set; the constructor's own pass enables them.
        if (source.Name == "Microsoft-Windows-DotNETRuntime" && keywords != 0) EnableEvents(source, EventLevel.Verbose, keywords);
    }

    /// <summary>The event's time on the monotonic clock.</summary>
    protected double At(EventWrittenEventArgs e) => monotonicAtStart + (e.TimeStamp.ToUniversalTime() - wallAtStart).TotalMilliseconds;

    protected void Write(string line)
    {
        if (writer is null) return;
        lock (gate) writer.WriteLine(line);
    }

    public override void Dispose()
    {
        base.Dispose();
        lock (gate) writer.Dispose();
    }
}
