using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Velkin.Bench.UI;

/// <summary>
/// The first 120 frames (two seconds at 60 a second) of the run overlay in a fresh process, before the JIT has
/// settled: each launch is a new process, so the figure includes every first call. The jobs compare the
/// runtime's default tiering with the executable's settings (quick JIT off: methods are optimised when first
/// called) and with tiering off; <see cref="warmUp"/> runs <see cref="Canvas.WarmUp"/> first, as the executable
/// does before its splash. Each launch prints its per-second frame times. Run under Xvfb.
/// </summary>
[Config(typeof(Jobs))]
public class FirstSecondsBenchmark
{
    private const int Frames = 120;
    private WindowHost? host;
    private RunOverlay? overlay;

    [Params(false, true)]
    public bool warmUp;

    private sealed class Jobs : ManualConfig
    {
        public Jobs()
        {
            var cold = Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(4).WithWarmupCount(0).WithIterationCount(1).WithInvocationCount(1).WithUnrollFactor(1);
            AddJob(cold.WithId("default tiering").AsBaseline());
            AddJob(cold.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TC_QuickJit", "0")).WithId("quick JIT off"));
            AddJob(cold.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredCompilation", "0")).WithId("tiering off"));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new WindowHost(1280, 720, "Velkin first seconds benchmark", resizable: false);
        Runtime.Reset(host);
        if (warmUp) Canvas.WarmUp();
        overlay = new RunOverlay();
    }

    [Benchmark(Description = "first 120 frames of the run overlay")]
    public void FirstFrames()
    {
        var times = new double[Frames];
        var clock = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            clock.Restart();
            overlay!.Advance();
            Runtime.Frame(1f / 60f);
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Console.WriteLine($"// frame 1 {times[0]:F1} ms; frames 2-10 mean {times[1..10].Average():F2} max {times[1..10].Max():F2}; "
            + $"first second mean {times[..60].Average():F2} max {times[..60].Max():F2}; second second mean {times[60..].Average():F2} max {times[60..].Max():F2} ms");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Close();
        host = null;
    }
}
