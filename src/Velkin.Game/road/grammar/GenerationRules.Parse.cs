/*
 * Reads grammar text line by line into the rule table. A line outside a rule opens a RuleDraft,
 * each production line fills it through ReadProduction, and a blank line or the end of the text
 * closes it through Finish, which checks the weights and stores the rule. CheckExpansion runs
 * last, over the whole table. Rules and condition labels go straight into the instance, so a parse
 * that throws leaves the earlier ones behind.
 */
using Velkin.Game.Core;

namespace Velkin.Game.Road.Grammar;

public sealed partial class GenerationRules
{
    // One rule while its lines are read.
    private sealed class RuleDraft(string symbol, int line)
    {
        public readonly string symbol = symbol;
        public readonly int line = line;
        /// <summary>
        /// Gets one entry per production, 1 where the line gives no weight, so weights and
        /// productions share their indices.
        /// </summary>
        public readonly List<float> weights = new();
        public readonly List<ProductionLogic> conditions = new();
        public readonly List<SymbolRange[]> productions = new();
        /// <summary>
        /// Once set, ReadProduction refuses further conditions. The conditional productions
        /// therefore come first, and condition i belongs to production i.
        /// </summary>
        public bool sawUnconditional;
    }

    /// <summary>
    /// Parses <paramref name="input"/> into the rules. Every fault of the format, a number it cannot hold, a
    /// negative weight or a choice among weights that are all zero, and an expansion that could run without end
    /// (<see cref="CheckExpansion"/>) raise a <see cref="GrammarException"/> naming <paramref name="fileName"/>
    /// and the line.
    /// </summary>
    public void Parse(string input, string fileName)
    {
        ArgumentNullException.ThrowIfNull(input);
        fileName ??= "";
        var reader = new StringReader(input);
        // The line of each rule's name, kept because CheckExpansion reports faults after the
        // drafts are gone.
        var heads = new Dictionary<string, int>(StringComparer.Ordinal);
        RuleDraft? draft = null;
        int lineNumber = 0;
        for (string? line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            lineNumber++;
            if (draft is null)
            {
                if (line.Length == 0 || line[0] == '#') continue;
                // The whole untrimmed line is the name. With no draft open, all earlier rules are
                // already stored, so this lookup finds any repeat.
                if (rules.ContainsKey(line)) throw new GrammarException(fileName, lineNumber, $"rule '{line}' is defined twice");
                draft = new RuleDraft(line, lineNumber);
                heads[line] = lineNumber;
                continue;
            }
            // Only a line of length zero ends a rule; one of spaces or tabs goes on to
            // ReadProduction and is refused there.
            if (line.Length == 0)
            {
                Finish(draft, fileName);
                draft = null;
                continue;
            }
            // A comment inside a rule starts in the first column or after exactly one tab, and
            // does not end the rule.
            if (line[0] == '#' || (line.Length > 1 && line[0] == '\t' && line[1] == '#')) continue;
            ReadProduction(draft, line, fileName, lineNumber);
        }
        // The last rule needs no blank line after it.
        if (draft is not null) Finish(draft, fileName);
        // Productions may name rules defined further down, so cycles can be judged only once every
        // rule is stored.
        CheckExpansion(fileName, heads);
    }

    /// <summary>Reads the condition at the front of <paramref name="symbols"/>; returns how many tokens it used.</summary>
    public int ParseLogic(string[] symbols, out ProductionLogic condition) =>
        ParseLogic(symbols, out condition, "", 0);

    /// <summary>
    /// The condition runs to the first token ending in ')'. As the first labels of a file, "(a !b)
    /// x" gives a bit 1 and b bit 2, so requirements is 1, exclusions is 2 and the result is 2, the
    /// index of x.
    /// </summary>
    private int ParseLogic(string[] symbols, out ProductionLogic condition, string fileName, int lineNumber)
    {
        int last = Array.FindIndex(symbols, t => t.EndsWith(')'));
        if (last < 0) throw new GrammarException(fileName, lineNumber, "the condition has no closing ')'");
        int requirements = 0, exclusions = 0;
        for (int i = 0; i <= last; i++)
        {
            string label = symbols[i];
            if (i == 0) label = label.TrimStart('(');
            if (i == last) label = label.TrimEnd(')');
            bool exclude = label.StartsWith('!');
            if (exclude) label = label.TrimStart('!');
            // "()" leaves an empty label and sets no bits, so that condition holds in every state.
            if (label.Length == 0) continue;
            int bit = CreateLogicState(label);
            if (exclude) exclusions |= bit;
            else requirements |= bit;
        }
        condition = new ProductionLogic(requirements, exclusions);
        return last + 1;
    }

    private void ReadProduction(RuleDraft draft, string line, string fileName, int lineNumber)
    {
        string trimmed = line.Trim();
        if (trimmed.Length == 0) throw new GrammarException(fileName, lineNumber, "a production line is blank");
        string[] tokens = trimmed.Split(' ');
        int first = 0;
        float weight = 1f;
        ProductionLogic? condition = null;
        // Only the first token can be a weight or a condition, so a line carries one or the other.
        if (tokens[0].StartsWith('%'))
        {
            weight = ReadFloat(tokens[0][1..], fileName, lineNumber);
            first = 1;
        }
        else if (tokens[0].StartsWith('('))
        {
            first = ParseLogic(tokens, out ProductionLogic logic, fileName, lineNumber);
            condition = logic;
        }

        if (condition is { } c)
        {
            // GetProduction takes the production just after the conditional ones as the fallback;
            // a later condition would break that pairing.
            if (draft.sawUnconditional)
                throw new GrammarException(fileName, lineNumber, $"rule '{draft.symbol}': a conditional production follows an unconditional one");
            draft.conditions.Add(c);
        }
        else draft.sawUnconditional = true;

        // A line holding only a weight or a condition gives an empty array, a production that
        // emits nothing.
        var production = new SymbolRange[tokens.Length - first];
        for (int i = first; i < tokens.Length; i++)
            production[i - first] = ReadSymbol(tokens[i], fileName, lineNumber);
        draft.weights.Add(weight);
        draft.productions.Add(production);
    }

    private static SymbolRange ReadSymbol(string token, string fileName, int lineNumber)
    {
        // The search starts at the second character, so a leading colon belongs to the symbol.
        // "tree:2-5" gives tree with 2 to 5 copies, "tree:3" exactly 3, and plain "tree" exactly
        // 1.
        int colon = token.Length > 1 ? token.IndexOf(':', 1) : -1;
        if (colon < 0) return new SymbolRange(1, 1, token);
        string symbol = token[..colon], count = token[(colon + 1)..];
        int dash = count.IndexOf('-');
        int min = ReadInt(dash < 0 ? count : count[..dash], fileName, lineNumber);
        int max = dash < 0 ? min : ReadInt(count[(dash + 1)..], fileName, lineNumber);
        if (max < min) throw new GrammarException(fileName, lineNumber, $"'{token}': the count's maximum is below its minimum");
        // The count is drawn from [min, max + 1): max + 1 must be a 32-bit integer too.
        if (max == int.MaxValue) throw new GrammarException(fileName, lineNumber, $"'{token}': the count is too large");
        return new SymbolRange(min, max, symbol);
    }

    /// <summary>
    /// Number faults are rethrown as GrammarException because FromResourceOrEmpty catches only that
    /// type, and to add the file and line.
    /// </summary>
    private static int ReadInt(string text, string fileName, int lineNumber)
    {
        try
        {
            return TarvexString.ParseInt(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new GrammarException(fileName, lineNumber, $"'{text}' is not a whole number the format can hold", e);
        }
    }

    private static float ReadFloat(string text, string fileName, int lineNumber)
    {
        try
        {
            return TarvexString.ParseFloat(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new GrammarException(fileName, lineNumber, $"'{text}' is not a weight the format can hold", e);
        }
    }

    /// <summary>
    /// Checks that need the whole rule; their faults name the line of the rule's head, not of a
    /// production.
    /// </summary>
    private void Finish(RuleDraft draft, string fileName)
    {
        if (draft.productions.Count == 0)
            throw new GrammarException(fileName, draft.line, $"rule '{draft.symbol}' has no productions");
        // Conditions stay null when there are none, which is what makes GetProduction choose by
        // weight.
        var rule = new ProductionRule(
            draft.symbol,
            draft.weights.ToArray(),
            draft.conditions.Count > 0 ? draft.conditions.ToArray() : null,
            draft.productions.ToArray());
        // The sum also exposes a NaN weight, which the negative test below would let through since
        // NaN compares false.
        if (!float.IsFinite(rule.probabilityTotal))
            throw new GrammarException(fileName, draft.line, $"rule '{draft.symbol}': the weights add up beyond the float range");
        if (draft.weights.Any(w => w < 0f))
            throw new GrammarException(fileName, draft.line, $"rule '{draft.symbol}': a weight is negative");
        // Weights choose only among unconditional productions; with all of them zero the first would always win.
        if (rule.conditions is null && draft.productions.Count > 1 && rule.probabilityTotal == 0f)
            throw new GrammarException(fileName, draft.line, $"rule '{draft.symbol}': every weight is zero");
        rules.Add(draft.symbol, rule);
    }
}
