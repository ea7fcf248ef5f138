namespace Velkin.Game.Road.Grammar;

/// <summary>One rule of a grammar: its productions in file order, with weights or conditions.</summary>
public sealed class ProductionRule
{
    /// <summary>The production that emits nothing, shared by every rule.</summary>
    public static readonly SymbolRange[] emptyProduction = [];

    internal ProductionRule(string symbol, float[] probabilities, ProductionLogic[]? conditions, SymbolRange[][] productions)
    {
        this.symbol = symbol;
        this.probabilities = probabilities;
        this.conditions = conditions;
        this.productions = productions;
        float total = 0f;
        foreach (float p in probabilities) total += p;
        probabilityTotal = total;
    }

    public string symbol { get; }

    public float probabilityTotal { get; }

    public IReadOnlyList<float> probabilities { get; }

    /// <summary>Present only when a production line of the rule carries a condition; entry i belongs to production i.</summary>
    public IReadOnlyList<ProductionLogic>? conditions { get; }

    public IReadOnlyList<SymbolRange[]> productions { get; }

    /// <summary>
    /// The first production whose condition holds (else the fallback, else nothing) when the rule has
    /// conditions; otherwise the weighted choice for <paramref name="value"/> in [0, 1), in single precision.
    /// </summary>
    public SymbolRange[] GetProduction(float value, int state)
    {
        if (conditions is { } logic)
        {
            for (int i = 0; i < logic.Count; i++)
                if (logic[i].Holds(state)) return productions[i];
            return productions.Count > logic.Count ? productions[logic.Count] : emptyProduction;
        }
        int n = productions.Count;
        if (n == 1) return productions[0];
        float d = probabilityTotal * value;
        for (int i = 0; i < n - 1; i++)
        {
            if (probabilities[i] >= d) return productions[i];
            d -= probabilities[i];
        }
        // Single-precision sums can leave a remainder: the last production catches it.
        return productions[n - 1];
    }
}
