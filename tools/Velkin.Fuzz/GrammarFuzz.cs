using System.Text;
using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Road.Grammar;

namespace Velkin.Fuzz;

/// <summary>
/// Grammar texts through the game's parser and expansion: made-up grammars of every shape (recursion, huge and
/// empty counts, odd weights, conditions) and the game's three files damaged line by line. What the parser
/// accepts is expanded from every rule; an expansion that must end has to, within its cap, and no single call for
/// a symbol may take more steps (rules applied, productions left) than the producer's own bound. Work is counted in
/// steps, not time, so a loaded machine gives the same verdicts.
/// </summary>
public static class GrammarFuzz
{
    private static readonly string[] Counts = ["", "", "", ":0-1", ":2", ":1-3", ":0", ":1000", ":5000", ":2000000000", ":3-1", ":x", ":"];
    private static readonly string[] Weights = ["%1 ", "%2 ", "%0 ", "%-1 ", "%0.5 ", "%1e30 ", "%NaN ", "% "];
    // The producer gives up after this many steps without a symbol, and the step that gives one up counts too.
    private const long MostStepsPerSymbol = SequenceProducer.MaxStepsWithoutSymbol + 1;

    /// <summary>The most steps one call for a symbol took over the pass.</summary>
    public static long mostSteps;

    public static Tally Run(Cases cases)
    {
        var tally = new Tally("grammar");
        string folder = Path.Combine(AppContext.BaseDirectory, "resources");
        var shipped = new (string text, bool mustEnd)[]
        {
            (File.ReadAllText(Path.Combine(folder, "Velkin", "rules.txt")), false),
            (File.ReadAllText(Path.Combine(folder, "Velkin", "prop_rules.txt")), true),
            (File.ReadAllText(Path.Combine(folder, "Common", "VertexFilters", "filter_rules.txt")), true),
        };
        foreach (int c in cases.numbers)
        {
            var rng = cases.For(c);
            tally.cases++;
            string text;
            bool mustEnd;
            if (rng.Next(2) == 0)
            {
                (text, mustEnd) = (MadeUp(rng), rng.Next(2) == 0);
            }
            else
            {
                var (original, end) = shipped[rng.Next(shipped.Length)];
                (text, mustEnd) = (Damage(original, rng), end);
            }
            var rules = new GenerationRules { mustEnd = mustEnd };
            try
            {
                rules.Parse(text, "fuzz");
            }
            catch (GrammarException)
            {
                tally.refused++;
                continue;
            }
            catch (Exception e)
            {
                tally.Crash($"case {c}: parse ", e);
                continue;
            }
            Expand(tally, c, rules, rng);
        }
        return tally;
    }

    private static void Expand(Tally tally, int c, GenerationRules rules, System.Random rng)
    {
        bool damaged = false;
        foreach (string axiom in rules.ruleSet.Keys.Take(8))
        {
            var producer = new SequenceProducer(rules, axiom, new RandomSource(rng.Next()), rng.Next());
            int limit = rules.mustEnd ? GenerationRules.MaxSymbolsPerExpansion + 1 : 200;
            int given = 0;
            try
            {
                while (given < limit)
                {
                    long before = producer.steps;
                    string? symbol = producer.GetNextSymbol();
                    long taken = producer.steps - before;
                    mostSteps = Math.Max(mostSteps, taken);
                    if (taken > MostStepsPerSymbol)
                    {
                        tally.Fault(ref tally.hangs, $"case {c}: one symbol of '{axiom}' took {taken} steps");
                        return;
                    }
                    if (symbol is null) break;
                    given++;
                }
            }
            catch (Exception e)
            {
                tally.Fault(ref tally.crashes, $"case {c}: expanding '{axiom}' {e.GetType().Name}: {e.Message}");
                return;
            }
            if (rules.mustEnd && given > GenerationRules.MaxSymbolsPerExpansion)
            {
                tally.Fault(ref tally.acceptedDamaged, $"case {c}: '{axiom}' gave more than {GenerationRules.MaxSymbolsPerExpansion} symbols");
                damaged = true;
            }
        }
        if (!damaged) tally.acceptedSound++;
    }

    private static string MadeUp(System.Random rng)
    {
        int count = rng.Next(1, 9);
        var text = new StringBuilder();
        for (int r = 0; r < count; r++)
        {
            text.Append('R').Append(r).Append('\n');
            int productions = rng.Next(1, 5);
            bool conditional = rng.Next(4) == 0;
            for (int p = 0; p < productions; p++)
            {
                if (conditional && p < productions - 1) text.Append(rng.Next(2) == 0 ? "(a) " : "(!a b) ");
                else if (rng.Next(2) == 0) text.Append(Weights[rng.Next(Weights.Length)]);
                int symbols = rng.Next(0, 5);
                if (symbols == 0) text.Append('T');
                for (int s = 0; s < symbols; s++)
                {
                    if (s > 0) text.Append(' ');
                    text.Append(rng.Next(2) == 0 ? "R" + rng.Next(count) : "+T" + rng.Next(4));
                    text.Append(Counts[rng.Next(Counts.Length)]);
                }
                text.Append('\n');
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    private static string Damage(string original, System.Random rng)
    {
        var lines = original.Split('\n').ToList();
        int rounds = rng.Next(1, 4);
        for (int r = 0; r < rounds && lines.Count > 0; r++)
        {
            int at = rng.Next(lines.Count);
            switch (rng.Next(6))
            {
                case 0: lines.RemoveAt(at); break;
                case 1: lines.Insert(at, lines[rng.Next(lines.Count)]); break;
                case 2: lines[at] = lines[at] + " " + lines[rng.Next(lines.Count)].Split(' ')[0]; break;
                case 3: lines[at] = lines[at] + Counts[rng.Next(Counts.Length)]; break;
                case 4: lines.Insert(at, ""); break;
                default: lines[at] = Weights[rng.Next(Weights.Length)] + lines[at]; break;
            }
        }
        return string.Join('\n', lines);
    }
}
