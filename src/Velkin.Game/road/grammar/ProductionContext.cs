using Velkin.Game.Base;

namespace Velkin.Game.Road.Grammar;

/// <summary>One production being expanded: which entry is emitted and how many copies of it are left.</summary>
public sealed class ProductionContext
{
    public ProductionContext(SymbolRange[] prod) => production = prod;

    public SymbolRange[] production { get; }

    public int current { get; private set; }

    public int produced { get; private set; }

    public int toProduce { get; private set; }

    /// <summary>
    /// True once the last copy of the last entry has been given: asking again only moves past the end,
    /// with no draw, so the context may be dropped without changing the sequence of draws.
    /// </summary>
    internal bool spent => current == production.Length - 1 && produced > 0 && produced == toProduce;

    /// <summary>The next symbol of this production, or null when it is exhausted. Each entry draws its count when reached.</summary>
    public string? GetNextSymbol(RandomSource rng)
    {
        while (current < production.Length)
        {
            ref readonly SymbolRange entry = ref production[current];
            if (produced == 0) toProduce = rng.Next(entry.min, entry.max + 1);
            if (produced < toProduce)
            {
                produced++;
                return entry.symbol;
            }
            produced = 0;
            current++;
        }
        return null;
    }
}
