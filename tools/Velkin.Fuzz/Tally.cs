namespace Velkin.Fuzz;

/// <summary>What one target's cases came to. Crashes, accepted damage and hangs are faults; the rest are outcomes.</summary>
public sealed class Tally(string target)
{
    public string target { get; } = target;
    public int cases;
    public int refused;
    public int acceptedIntact;
    /// <summary>Accepted after a change the reader cannot see and should not: a re-sealed file whose content is sound.</summary>
    public int acceptedSound;
    /// <summary>Accepted by the reader, then refused where it is used (a bake entry outside its section).</summary>
    public int refusedAtUse;
    public int acceptedDamaged;
    public int crashes;
    public int hangs;
    public double seconds;
    public readonly List<string> firstFaults = new();

    public void Fault(ref int counter, string what)
    {
        counter++;
        if (firstFaults.Count < 5) firstFaults.Add(what);
    }

    /// <summary>A reader that threw: the exception and where it was raised, so a re-run of the case starts there.</summary>
    public void Crash(string what, Exception e) =>
        Fault(ref crashes, $"{what}{e.GetType().Name}: {e.Message} ({Where(e)})");

    // The frame that threw and the game's frame that called into it.
    private static string Where(Exception e)
    {
        var frames = (e.StackTrace ?? "").Split('\n').Select(f => f.Trim()).Where(f => f.Length > 0).ToArray();
        var own = frames.FirstOrDefault(f => f.Contains("Velkin.", StringComparison.Ordinal));
        return string.Join(" <- ", new[] { frames.FirstOrDefault(), own }.Where(f => f is not null).Distinct());
    }

    public bool clean => crashes == 0 && acceptedDamaged == 0 && hangs == 0;
}
