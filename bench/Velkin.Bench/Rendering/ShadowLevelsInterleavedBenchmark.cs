using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velkin.Autopilot;

namespace Velkin.Bench.Rendering;

/// <summary>
/// The run frame at each shadow level of <see cref="RunShadowBenchmark"/>, taken in turns in one process and window:
/// a round gives every level 4 settling frames and 20 measured ones, so a change in the machine's load, or in the run
/// (the car ahead, a crash), falls on all levels alike. Prints each level's median, 90th and 99th percentile and the
/// process's processor time a frame (all threads, the software rasteriser's included), which varies less with other
/// work on the machine than the frame's own time. VELKIN_SHADOW_LEVELS picks the levels, VELKIN_SHADOW_ROUNDS the rounds (12).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class ShadowLevelsInterleavedBenchmark
{
    private const float Step = 1f / 60f;
    private const int Settle = 4, Measured = 20;
    private GameWindowSession? session;

    [GlobalSetup]
    public void Setup() => session = new GameWindowSession("Velkin shadow levels", run: true);

    [Benchmark(Description = "run frame, levels in turns")]
    public void Turns()
    {
        var levels = RunShadowBenchmark.Levels().ToArray();
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("VELKIN_SHADOW_ROUNDS"), out int r) && r > 0 ? r : 12;
        var frames = levels.ToDictionary(l => l, _ => new List<double>());
        var processor = levels.ToDictionary(l => l, _ => TimeSpan.Zero);
        var clock = new System.Diagnostics.Stopwatch();
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        for (int round = 0; round < rounds; round++)
            foreach (var level in levels)
            {
                RunShadowBenchmark.Apply(level);
                Runtime.RunFrames(Settle, Step);
                process.Refresh();
                var before = process.TotalProcessorTime;
                for (int f = 0; f < Measured; f++)
                {
                    clock.Restart();
                    Runtime.Frame(Step);
                    frames[level].Add(clock.Elapsed.TotalMilliseconds);
                }
                process.Refresh();
                processor[level] += process.TotalProcessorTime - before;
            }
        foreach (var level in levels)
        {
            var f = frames[level];
            Console.WriteLine($"// {level}: {f.Count} frames in turns, median {SessionSummary.Percentile(f, 50):F2} ms, 90th percentile {SessionSummary.Percentile(f, 90):F2} ms, "
                + $"99th percentile {SessionSummary.Percentile(f, 99):F2} ms, processor time a frame {processor[level].TotalMilliseconds / f.Count:F2} ms");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session?.Dispose();
        session = null;
    }
}
