using Velkin.Game.Core;

namespace Velkin.Game.Road.Grammar;

/// <summary>
/// One parsed grammar file: weighted, optionally conditioned rules whose terminals are the names of things
/// to place (road sections, props, colour filters). Immutable after <see cref="Parse"/> but for the labels it
/// learns while parsing.
/// </summary>
public sealed partial class GenerationRules
{
    private readonly Dictionary<string, ProductionRule> rules = new(StringComparer.Ordinal);
    private Dictionary<string, int>? states;

    public IReadOnlyDictionary<string, ProductionRule> ruleSet => rules;

    /// <summary>Condition labels by their state bit; null until the first label.</summary>
    public IReadOnlyDictionary<string, int>? stateLabels => states;

    /// <summary>The most terminals one expansion of a grammar that must end gives (one placement's props or filters).</summary>
    public const int MaxSymbolsPerExpansion = 64;

    /// <summary>
    /// Whether every expansion must end: no rule may name itself, however far down, and one expansion gives at most
    /// <see cref="MaxSymbolsPerExpansion"/> terminals. The prop and filter grammars are read this way; the section
    /// grammar is not, since its axiom names itself to make the endless road. Set before <see cref="Parse"/>.
    /// </summary>
    public bool mustEnd { get; init; }

    /// <summary>Terminals one expansion may give; 0 for no limit.</summary>
    public int symbolLimit => mustEnd ? MaxSymbolsPerExpansion : 0;

    /// <summary>Loads and parses the text resource at <paramref name="path"/>; the grammars are required, so a missing one is an error.</summary>
    public static GenerationRules FromResource(string path, bool mustEnd = false)
    {
        var text = Resources.Load<TextAsset>(path) ?? throw new GrammarException(path, 0, "the grammar resource is missing");
        var parsed = new GenerationRules { mustEnd = mustEnd };
        parsed.Parse(text.text, path);
        return parsed;
    }

    /// <summary>Why the file was refused, for the grammar that stands in for it; null for a grammar that was read.</summary>
    public GrammarException? refusal { get; private init; }

    /// <summary>
    /// Like <see cref="FromResource"/>, but a missing or refused file gives a grammar with no rules, which expands
    /// every axiom into nothing, and says so once: the game runs without what the file would have placed
    /// (<paramref name="without"/>) rather than failing at every placement.
    /// </summary>
    public static GenerationRules FromResourceOrEmpty(string path, bool mustEnd, string without)
    {
        try
        {
            return FromResource(path, mustEnd);
        }
        catch (GrammarException refused)
        {
            Debug.LogError($"{refused.Message}; {without}");
            return new GenerationRules { mustEnd = mustEnd, refusal = refused };
        }
    }

    /// <summary>Whether a rule of exactly that name exists.</summary>
    public bool TryGetRule(string symbol, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ProductionRule? rule) =>
        rules.TryGetValue(symbol, out rule);

    /// <summary>The label's state bit; labels are numbered by first appearance, so the 33rd shares bit 0 with the first.</summary>
    public int CreateLogicState(string label)
    {
        states ??= new Dictionary<string, int>(StringComparer.Ordinal);
        if (states.TryGetValue(label, out int bit)) return bit;
        bit = 1 << (states.Count % 32);
        states.Add(label, bit);
        return bit;
    }

    /// <summary>The OR of the bits of the labels the file knows; unknown labels add nothing.</summary>
    public int GetLogicState(IEnumerable<string>? flags)
    {
        if (states is null || flags is null) return 0;
        int state = 0;
        foreach (string flag in flags)
            if (flag is not null && states.TryGetValue(flag, out int bit)) state |= bit;
        return state;
    }

    /// <summary>Every symbol that stands in a production and is not a rule name, in order of first appearance.</summary>
    public IReadOnlySet<string> GetTerminalSymbolsSet()
    {
        var terminals = new OrderedSet();
        foreach (ProductionRule rule in rules.Values)
            foreach (SymbolRange[] production in rule.productions)
                foreach (SymbolRange entry in production)
                    if (!rules.ContainsKey(entry.symbol)) terminals.Add(entry.symbol);
        return terminals;
    }

    public string[] GetTerminalSymbols() => GetTerminalSymbolsSet().ToArray();

    // Distinct symbols in order of first appearance, so the preload walks the sections in file order.
    private sealed class OrderedSet : IReadOnlySet<string>
    {
        private readonly HashSet<string> members = new(StringComparer.Ordinal);
        private readonly List<string> order = new();

        public void Add(string item)
        {
            if (members.Add(item)) order.Add(item);
        }

        public int Count => order.Count;
        public bool Contains(string item) => members.Contains(item);
        public bool IsProperSubsetOf(IEnumerable<string> other) => members.IsProperSubsetOf(other);
        public bool IsProperSupersetOf(IEnumerable<string> other) => members.IsProperSupersetOf(other);
        public bool IsSubsetOf(IEnumerable<string> other) => members.IsSubsetOf(other);
        public bool IsSupersetOf(IEnumerable<string> other) => members.IsSupersetOf(other);
        public bool Overlaps(IEnumerable<string> other) => members.Overlaps(other);
        public bool SetEquals(IEnumerable<string> other) => members.SetEquals(other);
        public IEnumerator<string> GetEnumerator() => order.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => order.GetEnumerator();
    }
}
