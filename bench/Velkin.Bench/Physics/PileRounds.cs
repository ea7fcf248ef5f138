using System.Diagnostics;
using System.Globalization;

namespace Velkin.Bench.Physics;

/// <summary>
/// The pile of <see cref="PileBenchmark"/> stepped through the engine and through Jitter2 directly in alternating
/// rounds in one process, so both sides see the same load: <c>-- --pile-rounds [settled|awake] [rounds]</c>.
/// Prints each side's median step, the median of the rounds' ratios and the spread of its middle half.
/// </summary>
public static class PileRounds
{
    private const int StepsPerRound = 20;

    public static void Run(bool settled, int rounds)
    {
        var pile = new PileBenchmark { settled = settled };
        pile.Setup();
        var engine = new List<double>();
        var raw = new List<double>();
        var ratios = new List<double>();
        var clock = new Stopwatch();
        for (int round = 0; round < rounds + 2; round++)
        {
            clock.Restart();
            for (int i = 0; i < StepsPerRound; i++) pile.EngineStep();
            double e = clock.Elapsed.TotalMicroseconds / StepsPerRound;
            clock.Restart();
            for (int i = 0; i < StepsPerRound; i++) pile.Jitter2Direct();
            double r = clock.Elapsed.TotalMicroseconds / StepsPerRound;
            // The first rounds compile and tier the code up.
            if (round < 2) continue;
            engine.Add(e);
            raw.Add(r);
            ratios.Add(e / r);
        }
        pile.Cleanup();
        ratios.Sort();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"pile {(settled ? "settled" : "awake")}, {rounds} rounds of {StepsPerRound} steps a side: engine {Median(engine):F1} µs, raw {Median(raw):F1} µs a step; ratio of the rounds median {Median(ratios):F3}, middle half {ratios[ratios.Count / 4]:F3} to {ratios[3 * ratios.Count / 4]:F3}"));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
