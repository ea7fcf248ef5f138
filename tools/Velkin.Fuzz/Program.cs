using System.Globalization;

namespace Velkin.Fuzz;

/// <summary>
/// The fuzz pass over the readers of damaged input: the bake cache, the grammars, the save envelope (save record
/// and missions file) and the download-cache records. Arguments: --cases N (per target, default 20000), --seed S
/// (default 49), --case N (that one case of each target, as it ran in the pass), --target NAME (only the targets
/// whose name holds NAME). Exits 1 when a case crashed a reader, hung an expansion or was accepted damaged.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int cases = 20_000, seed = 49;
        int? only = null;
        string target = "";
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--cases") cases = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--case") only = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--target") target = args[i + 1];
            else
            {
                Console.Error.WriteLine($"unknown option {args[i]}; the options are --cases N, --seed S, --case N, --target NAME");
                return 2;
            }
        }
        Runtime.Reset(new HeadlessHost(64, 64));
        // The readers warn about what they refuse; a pass would print thousands.
        Debug.enabled = false;

        var started = DateTime.UtcNow;
        // Each target has its own seed, so adding one changes no other's cases.
        Cases For(int offset) => new(cases, seed + offset, only);
        var targets = new (string name, Func<Tally> run)[]
        {
            ("bake cache", () => BakeCacheFuzz.Run(For(0), seed)),
            ("grammar", () => GrammarFuzz.Run(For(1))),
            ("save record", () => SaveEnvelopeFuzz.RunRecord(For(2), sealedFiles: true)),
            ("missions file", () => SaveEnvelopeFuzz.RunMissions(For(3))),
            ("download-cache record", () => CacheRecordFuzz.Run(For(4))),
            // For comparison only: what a file from before the digest lets through.
            ("save record, unsealed", () => SaveEnvelopeFuzz.RunRecord(For(2), sealedFiles: false)),
        };
        var tallies = new List<Tally>();
        foreach (var (name, run) in targets)
        {
            if (!name.Contains(target, StringComparison.OrdinalIgnoreCase)) continue;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var tally = run();
            tally.seconds = clock.Elapsed.TotalSeconds;
            tallies.Add(tally);
        }

        Console.WriteLine(only is int one
            ? $"fuzz case {one} of seed {seed}"
            : $"fuzz pass: seed {seed}, {cases} cases per target, {(DateTime.UtcNow - started).TotalSeconds:F1} s");
        // For the save files, "refused" means the damaged current file was refused and the backup loaded; for the
        // download-cache records, that the record read stale, so the entry is fetched again.
        Console.WriteLine("| target | cases | refused | accepted intact | accepted, sound | refused at use | accepted damaged | crashes | hangs | seconds |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var t in tallies)
            Console.WriteLine($"| {t.target} | {t.cases} | {t.refused} | {t.acceptedIntact} | {t.acceptedSound} | {t.refusedAtUse} | {t.acceptedDamaged} | {t.crashes} | {t.hangs} | {t.seconds:F1} |");
        if (tallies.Any(t => t.target == "grammar"))
            Console.WriteLine($"grammar: the most steps one symbol took: {GrammarFuzz.mostSteps} (the bound: {Velkin.Game.Road.Grammar.SequenceProducer.MaxStepsWithoutSymbol + 1})");
        foreach (var t in tallies)
            foreach (string fault in t.firstFaults)
                Console.WriteLine($"{t.target}: {fault}");
        return tallies.Where(t => !t.target.Contains("unsealed", StringComparison.Ordinal)).All(t => t.clean) ? 0 : 1;
    }
}
