using Velkin.Game.Base;

namespace Velkin.Game.Road.Grammar;

/// <summary>
/// The depth-first, left-to-right expansion of an axiom into terminal symbols, drawing from one generator
/// in a fixed order so that the same seed gives the same stream.
/// </summary>
public sealed class SequenceProducer
{
    /// <summary>
    /// Steps of the expansion with no terminal in between after which it is given up as ended: repeats of rules
    /// that produce nothing, nested, could otherwise hold the main thread for minutes.
    /// </summary>
    public const int MaxStepsWithoutSymbol = 100_000;

    private readonly Stack<ProductionContext> contextStack = new();
    private int emitted;
    private static bool reportedCut;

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

    /// <summary>Steps taken since the start: rules applied and productions left, the work of the expansion whatever the machine's load.</summary>
    public long steps { get; private set; }

    /// <summary>Open productions, innermost on top (how deep the expansion stands).</summary>
    public int depth => contextStack.Count;

    /// <summary>The next terminal symbol, or null when the expansion is complete.</summary>
    public string? GetNextSymbol()
    {
        int limit = rules.symbolLimit;
        if (limit > 0 && emitted >= limit && contextStack.Count > 0) return Cut($"gave {limit} symbols, the most one expansion may");
        int withoutSymbol = 0;
        while (contextStack.Count > 0)
        {
            steps++;
            if (++withoutSymbol > MaxStepsWithoutSymbol) return Cut($"ran {MaxStepsWithoutSymbol} steps without a symbol");
            ProductionContext top = contextStack.Peek();
            string? symbol = top.GetNextSymbol(rng);
            if (symbol is null)
            {
                contextStack.Pop();
                continue;
            }
            if (!rules.TryGetRule(symbol, out ProductionRule? rule))
            {
                emitted++;
                return symbol;
            }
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

    // Ends the expansion here; reported once a process, since a grammar that needs it is a fault of the file.
    private string? Cut(string why)
    {
        contextStack.Clear();
        if (!reportedCut)
        {
            reportedCut = true;
            Debug.LogWarning($"SequenceProducer: an expansion {why}; it ends there");
        }
        return null;
    }

    private void Start(string axiom)
    {
        emitted = 0;
        steps = 0;
        if (!rules.TryGetRule(axiom, out ProductionRule? rule)) return;
        float value = (float)rng.NextDouble();
        contextStack.Push(new ProductionContext(rule.GetProduction(value, state)));
    }

    static SequenceProducer() => ProcessState.Register(typeof(SequenceProducer), ResetStatics);

    private static void ResetStatics()
    {
        reportedCut = false;
    }
}
