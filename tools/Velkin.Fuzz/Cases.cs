namespace Velkin.Fuzz;

/// <summary>
/// Which cases a target runs and the generator of each: a case draws from its own generator, made from the seed
/// and its number, so one case runs again alone (--case N) exactly as it ran in the whole pass.
/// </summary>
public sealed class Cases(int count, int seed, int? only)
{
    public IEnumerable<int> numbers => only is int one ? [one] : Enumerable.Range(0, count);

    // A fixed mix (HashCode differs from process to process), so a case is the same in every run.
    public System.Random For(int number) => new(unchecked((int)((uint)seed * 2654435761u ^ (uint)number * 40503u)));
}
