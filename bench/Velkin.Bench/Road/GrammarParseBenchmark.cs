using BenchmarkDotNet.Attributes;
using Velkin.Game.Road;
using Velkin.Game.Road.Grammar;

namespace Velkin.Bench.Road;

/// <summary>
/// Parsing a chain of rules, each naming the next, whose far end can produce nothing: every check after the text
/// is read must pass the answer up the whole chain. The time per rule should stay flat as the chain doubles.
/// </summary>
[MemoryDiagnoser]
public class GrammarParseBenchmark
{
    private string text = "";

    [Params(16_000, 32_000)]
    public int rules;

    [GlobalSetup]
    public void Setup()
    {
        var builder = new System.Text.StringBuilder("Top\nR0:2 x\n\n");
        for (int i = 0; i < rules; i++) builder.Append('R').Append(i).Append('\n').Append('R').Append(i + 1).Append("\n\n");
        builder.Append('R').Append(rules).Append("\n(a) x\n");
        text = builder.ToString();
    }

    [Benchmark]
    public int Parse()
    {
        var parsed = new GenerationRules();
        parsed.Parse(text, "chain");
        return parsed.ruleSet.Count;
    }
}
