using System.Globalization;

namespace Velkin.Fuzz;

/// <summary>
/// The fuzz pass over the readers of damaged input: the bake cache, the grammars and the save envelope (save
/// record and missions file). Arguments: --cases N (per target, default 20000), --seed S (default 49). Exits 1
/// when a case crashed a reader, hung an expansion or was accepted damaged.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int cases = 20_000, seed = 49;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--cases") cases = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        Runtime.Reset(new HeadlessHost(64, 64));
        // The readers warn about what they refuse; a pass would print thousands.
        Debug.enabled = false;

        var started = DateTime.UtcNow;
        static Tally Timed(Func<Tally> run)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var tally = run();
            tally.seconds = clock.Elapsed.TotalSeconds;
            return tally;
        }
        var tallies = new[]
        {
            Timed(() => BakeCacheFuzz.Run(cases, seed)),
            Timed(() => GrammarFuzz.Run(cases, seed + 1)),
            Timed(() => SaveEnvelopeFuzz.RunRecord(cases, seed + 2, sealedFiles: true)),
            Timed(() => SaveEnvelopeFuzz.RunMissions(cases, seed + 3)),
        };
        // For comparison only: what a file from before the digest lets through.
        var unsealed = Timed(() => SaveEnvelopeFuzz.RunRecord(cases, seed + 2, sealedFiles: false));

        Console.WriteLine($"fuzz pass: seed {seed}, {cases} cases per target, {(DateTime.UtcNow - started).TotalSeconds:F1} s");
        // For the save files, "refused" means the damaged current file was refused and the backup loaded.
        Console.WriteLine("| target | cases | refused | accepted intact | accepted, sound | refused at use | accepted damaged | crashes | hangs | seconds |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var t in tallies.Append(unsealed))
            Console.WriteLine($"| {t.target} | {t.cases} | {t.refused} | {t.acceptedIntact} | {t.acceptedSound} | {t.refusedAtUse} | {t.acceptedDamaged} | {t.crashes} | {t.hangs} | {t.seconds:F1} |");
        foreach (var t in tallies.Append(unsealed))
            foreach (string fault in t.firstFaults)
                Console.WriteLine($"{t.target}: {fault}");
        return tallies.All(t => t.clean) ? 0 : 1;
    }
}
