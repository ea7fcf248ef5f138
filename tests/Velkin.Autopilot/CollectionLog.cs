using System.Diagnostics.Tracing;
using System.Globalization;

namespace Velkin.Autopilot;

/// <summary>
/// The runtime's collections, a line each as one ends: the monotonic clock in milliseconds, where the pilot was
/// (run, phase, frame), the collection's number, generation, reason and kind, its milliseconds from start to end, and
/// the heap after it: each generation's size and what survived it, in KB. Where a collection is long, what survived
/// it says why.
/// </summary>
public sealed class CollectionLog(string path, Func<string> where) : RuntimeEventLog(path, (EventKeywords)0x1)
{
    private string started = "";
    private double startedAt, endedAt;

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.Payload is not { } p || e.PayloadNames is not { } names) return;
        if (e.EventName is { } start && start.StartsWith("GCStart", StringComparison.Ordinal))
        {
            startedAt = At(e);
            started = string.Create(CultureInfo.InvariantCulture, $"{p[names.IndexOf("Count")]}\tgeneration {p[names.IndexOf("Depth")]}\treason {p[names.IndexOf("Reason")]}\ttype {p[names.IndexOf("Type")]}");
        }
        else if (e.EventName is { } end && end.StartsWith("GCEnd", StringComparison.Ordinal)) endedAt = At(e);
        else if (e.EventName is { } stats && stats.StartsWith("GCHeapStats", StringComparison.Ordinal))
            Write(string.Create(CultureInfo.InvariantCulture, $"{At(e):F3}\t{where()}\t{started}\t{endedAt - startedAt:F1} ms\t{Sizes(p, names)}"));
    }

    // Generations 0, 1, 2, large and pinned objects: size after the collection / promoted into it.
    private static string Sizes(System.Collections.ObjectModel.ReadOnlyCollection<object?> p, System.Collections.ObjectModel.ReadOnlyCollection<string> names) => string.Join("\t", new[] { "0", "1", "2", "3", "4" }
        .Where(g => names.Contains("GenerationSize" + g))
        .Select(g => string.Create(CultureInfo.InvariantCulture,
            $"g{g} {Convert.ToInt64(p[names.IndexOf("GenerationSize" + g)], CultureInfo.InvariantCulture) / 1024}/{(names.IndexOf("TotalPromotedSize" + g) is >= 0 and var at ? Convert.ToInt64(p[at], CultureInfo.InvariantCulture) / 1024 : 0)}")));
}
