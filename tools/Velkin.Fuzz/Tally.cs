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

    public bool clean => crashes == 0 && acceptedDamaged == 0 && hangs == 0;
}
