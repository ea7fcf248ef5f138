using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Velkin.Bench.Autopilot;

/// <summary>
/// Two 100-run sessions of one seed, each a fresh process of the autopilot program (empty saves, one date); prints
/// how many runs are equal in both, how many of them from the first on, and the first that differs.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class SameSeedSessionsBenchmark
{
    private const int Runs = 100;

    [Benchmark(Description = "two 100-run sessions of one seed, compared run by run")]
    public void TwoSessionsOfOneSeed()
    {
        string seed = Environment.GetEnvironmentVariable("VELKIN_AUTOPILOT_SEED") ?? "11";
        var sessions = new[] { Start(seed), Start(seed) };
        var runs = sessions.Select(p => p.StandardOutput.ReadToEndAsync()).ToArray();
        foreach (var p in sessions) p.WaitForExit();
        var (a, b) = (Lines(runs[0].Result), Lines(runs[1].Result));
        int both = Math.Min(a.Length, b.Length), leading = 0;
        while (leading < both && a[leading] == b[leading]) leading++;
        int equal = Enumerable.Range(0, both).Count(i => a[i] == b[i]);
        Console.WriteLine($"seed {seed}: {equal} of {Runs} runs equal in both sessions, the first {leading} in a row");
        if (leading < both) Console.WriteLine($"first that differs:\n{a[leading]}\n{b[leading]}");
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static Process Start(string seed)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Velkin.Autopilot.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in new[] { program, "--seed", seed, "--runs", Runs.ToString(System.Globalization.CultureInfo.InvariantCulture) }) info.ArgumentList.Add(arg);
        return Process.Start(info) ?? throw new InvalidOperationException("the autopilot did not start");
    }
}
