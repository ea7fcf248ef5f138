namespace Velkin.Game.Base;

/// <summary>
/// Where the data readers report unknown and mistyped keys. In play a report is a warning and the field keeps
/// its default; with <see cref="strict"/> (set for the tests) it is a failure, so shipped data stays clean.
/// </summary>
public static class DataReport
{
    private static List<string>? collecting;

    /// <summary>Raise <see cref="InvalidDataException"/> on a report instead of warning.</summary>
    public static bool strict { get; set; }

    // Strictness is the host's choice for the whole process (the tests turn it on once), not state of a run.
    static DataReport() => ProcessState.Register(typeof(DataReport), static () => collecting = null);

    public static void Report(string where, string problem)
    {
        string message = $"{where}: {problem}";
        if (collecting is { } list) list.Add(message);
        else if (strict) throw new InvalidDataException("data file: " + message);
        else Debug.LogWarning("data file: " + message);
    }

    /// <summary>Collects the reports into <paramref name="problems"/> until disposed (tests of faulty data).</summary>
    public static IDisposable Collect(out List<string> problems)
    {
        var previous = collecting;
        collecting = problems = new List<string>();
        return new Restore(() => collecting = previous);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
