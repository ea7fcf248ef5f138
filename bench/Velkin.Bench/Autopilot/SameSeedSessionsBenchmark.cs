using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Velkin.Bench.Autopilot;

/// <summary>
/// Two 100-run sessions of one seed, each a fresh process of the autopilot program (empty saves, one date); prints
/// how many runs from the first are equal in both, and the first that differs.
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
        int equal = 0;
        while (equal < Math.Min(a.Length, b.Length) && a[equal] == b[equal]) equal++;
        Console.WriteLine($"seed {seed}: {equal} of {Runs} runs equal in both sessions");
        if (equal < Math.Min(a.Length, b.Length)) Console.WriteLine($"first that differs:\n{a[equal]}\n{b[equal]}");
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
