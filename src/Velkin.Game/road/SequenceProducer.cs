using Velkin.Game.Base;

namespace Velkin.Game.Road;

/// <summary>
/// The depth-first, left-to-right expansion of an axiom into terminal symbols, drawing from one generator
/// in a fixed order so that the same seed gives the same stream.
/// </summary>
public sealed class SequenceProducer
{
    private readonly Stack<ProductionContext> contextStack = new();

    /// <param name="nrng">The generator of every draw; null takes a fresh one from the road's stream.</param>
    public SequenceProducer(GenerationRules rules, string axiom, RandomSource? nrng, int state)
    {
        this.rules = rules ?? throw new ArgumentNullException(nameof(rules));
        this.state = state;
        rng = nrng ?? RandomStreams.Fresh(RandomStream.Road);
        Start(axiom);
    }

    public RandomSource rng { get; private set; }

    public int state { get; }

    public GenerationRules rules { get; }

    /// <summary>Open productions, innermost on top (how deep the expansion stands).</summary>
    public int depth => contextStack.Count;

    /// <summary>The next terminal symbol, or null when the expansion is complete.</summary>
    public string? GetNextSymbol()
    {
        while (contextStack.Count > 0)
        {
            ProductionContext top = contextStack.Peek();
            string? symbol = top.GetNextSymbol(rng);
            if (symbol is null)
            {
                contextStack.Pop();
                continue;
            }
            if (!rules.TryGetRule(symbol, out ProductionRule? rule)) return symbol;
            float value = (float)rng.NextDouble();
            // A rule named last in its production replaces that production rather than nesting in it, so a
            // rule that ends by naming itself (the endless road) runs at a constant depth.
            if (top.spent) contextStack.Pop();
            contextStack.Push(new ProductionContext(rule.GetProduction(value, state)));
        }
        return null;
    }

    /// <summary>Starts a new expansion of <paramref name="axiom"/> with <paramref name="nrng"/> and the same state.</summary>
    public void Reset(string axiom, RandomSource nrng)
    {
        rng = nrng ?? throw new ArgumentNullException(nameof(nrng));
        contextStack.Clear();
        Start(axiom);
    }

    private void Start(string axiom)
    {
        if (!rules.TryGetRule(axiom, out ProductionRule? rule)) return;
        float value = (float)rng.NextDouble();
        contextStack.Push(new ProductionContext(rule.GetProduction(value, state)));
    }
}
