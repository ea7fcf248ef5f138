using System.Diagnostics.Tracing;
using System.Globalization;

namespace Velkin.Autopilot;

/// <summary>
/// The runtime's allocation samples (one each time a thread has allocated about 100 KB more), a line each: the
/// monotonic clock in milliseconds, whether the game's thread made it, the type of the object that crossed the mark
/// and the bytes since the last sample. The frame log says how much a frame allocated on the game's thread; this says
/// what, and what the other threads allocated meanwhile, which fills the same budget of the collector.
/// </summary>
public sealed class AllocationLog(string path) : RuntimeEventLog(path, (EventKeywords)0x1)
{
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int type = e.PayloadNames?.IndexOf("TypeName") ?? -1, amount = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        if (type < 0) return;
        Write(string.Create(CultureInfo.InvariantCulture, $"{At(e):F3}\t{(e.OSThreadId == gameThread ? "game" : "other")}\t{e.Payload[type]}\t{(amount >= 0 ? e.Payload[amount] : "")}"));
    }
}
