/*
 * Pins down the text format of the grammars and the way a SequenceProducer expands them. Small
 * grammars are parsed from strings under the source name "test", then either inspected through
 * ruleSet, expanded from a seed, or expected to throw a GrammarException with a given line or
 * message. Expansion tests run a second RandomSource with the same seed beside the producer, so
 * they fix the order of the random draws as well as the symbols. Parse reads road-like grammars
 * that may recurse, ParseFinite those that must end.
 */
using Velkin.Game.Base;
using Velkin.Game.Road.Grammar;

namespace Velkin.Game.Tests.Road;

public sealed class GrammarTests
{
    private static GenerationRules Parse(string text)
    {
        var rules = new GenerationRules();
        rules.Parse(text, "test");
        return rules;
    }

    /// <summary>
    /// Collects symbols until the producer returns null or the limit is reached, which lets endless
    /// grammars be tested. At the limit one further symbol has already been drawn and is dropped.
    /// </summary>
    private static List<string> Expand(GenerationRules rules, string axiom, int seed, int state = 0, int limit = 100)
    {
        var producer = new SequenceProducer(rules, axiom, new RandomSource(seed), state);
        var output = new List<string>();
        for (string? s = producer.GetNextSymbol(); s is not null && output.Count < limit; s = producer.GetNextSymbol())
            output.Add(s);
        return output;
    }

    /// <summary>
    /// The value is scaled by the total weight of 4, and a weight used up exactly keeps its
    /// production: 0.25 gives 1.0, which a's weight of 1 just covers, while 0.2501 gives 1.0004 and
    /// passes on to b. 0.99 gives 3.96, which leaves 1.96 after a and b and so lands in c.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.0f, 0)]
    [InlineData(0.25f, 0)]
    [InlineData(0.2501f, 1)]
    [InlineData(0.99f, 2)]
    public void Weights_walk_the_productions_subtracting_each_weight(float value, int expected)
    {
        var rule = Parse("R\n%1 a\n%1 b\n%2 c\n").ruleSet["R"];
        Assert.Equal(4f, rule.probabilityTotal);
        Assert.Equal(new[] { "a", "b", "c" }[expected], rule.GetProduction(value, 0)[0].symbol);
    }

    [Fact]
    public void Conditions_take_the_first_that_holds_then_the_fallback_else_nothing()
    {
        var rules = Parse("R\n(a) x\n(!a) y\nz\nw\n\nS\n(a) X\n\nT\n(snow !xmas) PineSnow:1-3\nPine\n");
        int a = rules.stateLabels!["a"];
        var r = rules.ruleSet["R"];
        Assert.Equal("x", r.GetProduction(0.9f, a)[0].symbol);
        Assert.Equal("y", r.GetProduction(0.9f, 0)[0].symbol);
        // With a unset and no fallback line, S yields the shared empty production, not null.
        Assert.Same(ProductionRule.emptyProduction, rules.ruleSet["S"].GetProduction(0f, 0));
        Assert.Equal("X", rules.ruleSet["S"].GetProduction(0f, a)[0].symbol);

        // A label the grammar does not mention is accepted and does not disturb the others. With
        // xmas set as well, !xmas fails and T falls back to Pine.
        int snow = rules.GetLogicState(["snow"]), both = rules.GetLogicState(["snow", "xmas", "unknown"]);
        Assert.Equal(new SymbolRange(1, 3, "PineSnow"), rules.ruleSet["T"].GetProduction(0f, snow)[0]);
        Assert.Equal("Pine", rules.ruleSet["T"].GetProduction(0f, both)[0].symbol);
        Assert.Equal(0, rules.GetLogicState([]));
    }

    [Fact]
    public void The_thirty_third_label_shares_the_first_bit()
    {
        var labels = string.Join(" ", Enumerable.Range(0, 33).Select(i => "l" + i));
        var rules = Parse($"R\n({labels}) x\n");
        // A label's bit is 1 shifted by its index, and C# takes an int's shift count modulo 32, so
        // l32 gets 1 << 0 again. Conditions cannot tell l0 from l32.
        Assert.Equal(1, rules.stateLabels!["l0"]);
        Assert.Equal(1 << 31, rules.stateLabels["l31"]);
        Assert.Equal(1, rules.stateLabels["l32"]);
    }

    /// <summary>
    /// A leading colon belongs to the symbol, so ":x" is one symbol of count 1, and a leading minus
    /// stays in the name. The empty symbol in the last row marks a token that must be refused.
    /// </summary>
    [Theory]
    [InlineData("A:2", 2, 2, "A")]
    [InlineData("Rock:0-1", 0, 1, "Rock")]
    [InlineData("-Straight:2", 2, 2, "-Straight")]
    [InlineData(":x", 1, 1, ":x")]
    [InlineData("x", 1, 1, "x")]
    [InlineData("a:b:3", 0, 0, "")]
    public void Symbol_tokens_carry_their_counts(string token, int min, int max, string symbol)
    {
        if (symbol.Length == 0)
        {
            Assert.Throws<GrammarException>(() => Parse("R\n" + token + "\n"));
            return;
        }
        Assert.Equal(new SymbolRange(min, max, symbol), Parse("R\n" + token + "\n").ruleSet["R"].productions[0][0]);
    }

    [Fact]
    public void Lines_heads_comments_and_blank_tokens_follow_the_format()
    {
        // A lone \r ends a line just as \n and \r\n do, and comment lines between a head and its
        // body do not close the rule. The head keeps its trailing space, so only "Level " is
        // found. A production's outer spaces are trimmed, but the double space inside it leaves an
        // empty symbol.
        var rules = Parse("# head comment\r\n\r\nLevel \nx\n\nR\r# not a rule end\n\t# nor this\n  a  b \n");
        Assert.False(rules.TryGetRule("Level", out _));
        Assert.True(rules.TryGetRule("Level ", out _));
        Assert.Equal(new[] { "a", "", "b" }, rules.ruleSet["R"].productions[0].Select(e => e.symbol));
        Assert.Single(rules.ruleSet["R"].productions);
        Assert.Equal(new[] { "x", "a", "", "b" }, rules.GetTerminalSymbols());
    }

    /// <summary>
    /// Lines count from 1. Faults in one line are reported there, while a rule without productions
    /// or with an overflowing total is reported at its head: two weights of 3e38 each fit a float,
    /// but their sum does not. A count of 2147483647 fits an int, yet the exclusive upper bound of
    /// max + 1 used for the draw would overflow.
    /// </summary>
    [Theory]
    [InlineData("R\nname:\n", 2)]
    [InlineData("R\n% a\n", 2)]
    [InlineData("R\n%x a\n", 2)]
    [InlineData("R\n(a b\n", 2)]
    [InlineData("R\nx\n(a) y\n", 3)]
    [InlineData("R\nx\n   \n", 3)]
    [InlineData("R\n\n", 1)]
    [InlineData("R\n# only a comment\n", 1)]
    [InlineData("R\nx\n\nR\ny\n", 4)]
    [InlineData("R\nx:3-1\n", 2)]
    [InlineData("R\nx:99999999999\n", 2)]
    [InlineData("R\nx:2147483647\n", 2)]
    [InlineData("R\n%1e39 x\n", 2)]
    [InlineData("R\n%NaN x\n", 2)]
    [InlineData("R\n%Infinity x\n", 2)]
    [InlineData("R\n%3e38 x\n%3e38 y\n", 1)]
    public void Malformed_text_fails_the_parse_at_its_line(string text, int line)
    {
        var e = Assert.Throws<GrammarException>(() => Parse(text));
        Assert.Equal(line, e.line);
        Assert.StartsWith("test:", e.Message);
    }

    /// <summary>
    /// Entries that may vanish do not count as terminals: Rock:0-1 can come out as zero, and E
    /// gives nothing while a is unset, so in both cases the rule would call itself again without
    /// having yielded a symbol.
    /// </summary>
    [Theory]
    [InlineData("Level\nLevel Straight\n")]
    [InlineData("Level\nRock:0-1 Level\n")]
    [InlineData("A\nB\n\nB\nA x\n")]
    [InlineData("A\nE A\n\nE\n(a) x\n")]
    public void A_rule_that_reaches_itself_before_any_terminal_is_refused(string text)
    {
        var e = Assert.Throws<GrammarException>(() => Parse(text));
        Assert.Contains("reaches itself before any terminal", e.Message);
    }

    [Fact]
    public void An_entry_of_count_zero_still_draws_its_count()
    {
        var rules = Parse("R\nA:0-2 B\n");
        bool sawNone = false;
        for (int seed = 0; seed < 40; seed++)
        {
            // The twin repeats the producer's draws: one double to choose the production, then A's
            // count from 0 to 2. B's own count comes later and cannot change the result.
            var twin = new RandomSource(seed);
            twin.NextDouble();
            int a = twin.Next(0, 3);
            sawNone |= a == 0;
            Assert.Equal(Enumerable.Repeat("A", a).Append("B"), Expand(rules, "R", seed));
        }
        // Guards the test itself: at least one of the 40 seeds must have drawn a count of zero.
        Assert.True(sawNone);
    }

    [Fact]
    public void Draws_come_in_the_stated_order()
    {
        var rules = Parse("Level\nStraight:1-3 Next\n\nNext\n%1 Curve\n%3 -Hill:2\n");
        for (int seed = 0; seed < 20; seed++)
        {
            var twin = new RandomSource(seed);
            // A production is drawn for even where the rule has just one, so this double must be
            // taken before the counts.
            float top = (float)twin.NextDouble();
            Assert.Equal(2, rules.ruleSet["Level"].GetProduction(top, 0).Length);
            var expected = Enumerable.Repeat("Straight", twin.Next(1, 4)).ToList();
            // The entry Next has the fixed count 1, but its draw is still made, ahead of the
            // choice inside that rule. Leaving it out would put the twin out of step.
            twin.Next(1, 2);
            var next = rules.ruleSet["Next"].GetProduction((float)twin.NextDouble(), 0);
            expected.AddRange(Enumerable.Repeat(next[0].symbol, twin.Next(next[0].min, next[0].max + 1)));
            Assert.Equal(expected, Expand(rules, "Level", seed));
        }
    }

    [Fact]
    public void An_unknown_axiom_yields_nothing_and_reset_starts_again()
    {
        var rules = Parse("R\na b\n");
        var producer = new SequenceProducer(rules, "Nope", new RandomSource(1), 0);
        Assert.Null(producer.GetNextSymbol());
        producer.Reset("R", new RandomSource(1));
        Assert.Equal("a", producer.GetNextSymbol());
        Assert.Equal("b", producer.GetNextSymbol());
        Assert.Null(producer.GetNextSymbol());
    }

    [Fact]
    public void An_endless_rule_that_names_itself_last_runs_at_constant_depth()
    {
        var rules = Parse("Level\nStraight:1-2 Level\n%2 Curve Level\n");
        var producer = new SequenceProducer(rules, "Level", new RandomSource(7), 0);
        // If each Level that ends a production stayed on the stack, depth would grow with the
        // length of the road.
        for (int i = 0; i < 100_000; i++) Assert.NotNull(producer.GetNextSymbol());
        Assert.True(producer.depth <= 1, $"depth {producer.depth}");
    }

    private static GenerationRules ParseFinite(string text)
    {
        // mustEnd has to be set before Parse, since the refusal happens during the parse.
        var rules = new GenerationRules { mustEnd = true };
        rules.Parse(text, "test");
        return rules;
    }

    /// <summary>
    /// Each rule yields a terminal before it comes round again, so the check for reaching itself
    /// before any terminal does not catch these. The third case loops through two rules, Roadside
    /// to Field and back.
    /// </summary>
    [Theory]
    [InlineData("Desert\n+Cactus_A Desert\n")]
    [InlineData("Default\nKeep Default\n")]
    [InlineData("Roadside\n(desert) Desert\nField\n\nDesert\n%3 +Cactus_A\n%1 Field\n\nField\n+Grass_Tuft Roadside\n")]
    public void A_prop_or_filter_grammar_whose_rules_name_themselves_is_refused_at_load(string text)
    {
        var e = Assert.Throws<GrammarException>(() => ParseFinite(text));
        Assert.Contains("names itself", e.Message);
        // The road's grammar recurses on purpose: the same text is an endless road there.
        Assert.NotEmpty(Expand(Parse(text), text[..text.IndexOf('\n')], 1));
    }

    [Fact]
    public void One_placement_gives_at_most_the_cap_however_large_the_count()
    {
        var rules = ParseFinite("Desert\n+Cactus_A:2000000000\n");
        var producer = new SequenceProducer(rules, "Desert", new RandomSource(3), 0);
        int n = 0;
        while (producer.GetNextSymbol() is not null) n++;
        Assert.Equal(GenerationRules.MaxSymbolsPerExpansion, n);
        // Reset must clear the symbol count as well, or the next placement would begin at the cap
        // and yield nothing.
        producer.Reset("Desert", new RandomSource(3));
        Assert.Equal("+Cactus_A", producer.GetNextSymbol());
    }

    [Fact]
    public void Repeats_of_a_rule_that_produces_nothing_are_capped()
    {
        // Directly: refused at load, naming the rule's line.
        var e = Assert.Throws<GrammarException>(() => Parse("Level\nStraight E:2000000000 Level\n\nE\n(a) Bend\n"));
        Assert.Equal(1, e.line);
        Assert.Contains("can produce nothing", e.Message);
        // Nested below the cap at each level, a million empty steps: the expansion is given up, not run.
        var rules = Parse("Level\nStraight E:1000 Level\n\nE\nF:1000\n\nF\n(a) Bend\n");
        // State 0 leaves a unset, so F is empty and the 1000 by 1000 repeats of E and F yield no
        // symbol at all.
        var producer = new SequenceProducer(rules, "Level", new RandomSource(5), 0);
        Assert.Equal("Straight", producer.GetNextSymbol());
        long before = producer.steps;
        Assert.Null(producer.GetNextSymbol());
        Assert.Equal(0, producer.depth);
        // Work is counted in steps, so the bound is the same on any machine under any load.
        Assert.Equal(SequenceProducer.MaxStepsWithoutSymbol + 1, producer.steps - before);
    }

    [Fact]
    public void A_chain_of_sixteen_thousand_rules_is_read_through()
    {
        // Whether the chain's far end can produce nothing decides the refusal at its head, 16,000 rules up.
        var text = new System.Text.StringBuilder("Top\nR0:2000 x\n\n");
        // Each rule names only the next, R0 to R1 and so on up to R16000, so a reader that
        // recursed once per rule would go 16,000 calls deep.
        for (int i = 0; i < 16_000; i++) text.Append('R').Append(i).Append('\n').Append('R').Append(i + 1).Append("\n\n");
        string chain = text.ToString();
        Assert.Contains("can produce nothing", Assert.Throws<GrammarException>(() => Parse(chain + "R16000\n(a) x\n")).Message);
        var rules = Parse(chain + "R16000\nx\n");
        // R0 to R16000 make 16,001 rules, and Top is one more.
        Assert.Equal(16_002, rules.ruleSet.Count);
        Assert.Equal(["x"], Expand(rules, "R0", 1));
        Assert.Equal(["x", "x", "x"], Expand(rules, "Top", 1, limit: 3));
    }

    [Theory]
    [InlineData("R\n%-1 a\n%2 b\n", "negative")]
    [InlineData("R\n%0 a\n%0 b\n", "every weight is zero")]
    [InlineData("R\n%-0.5 a\n", "negative")]
    public void Negative_or_all_zero_weights_are_reported(string text, string message)
    {
        var e = Assert.Throws<GrammarException>(() => Parse(text));
        Assert.Equal(1, e.line);
        Assert.Contains(message, e.Message);
        // A single zero weight is allowed: 0.5 of the total of 1 is not used up by a's 0, so b is
        // taken.
        Assert.Equal("b", Parse("R\n%0 a\n%1 b\n").ruleSet["R"].GetProduction(0.5f, 0)[0].symbol);
    }
}
