using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velkin.Autopilot;

namespace Velkin.Bench.Rendering;

/// <summary>
/// A frame of a run launched from the title in a 1280×720 window, uncapped, with the sun's shadow as each quality
/// level sets it (shadows and their resolution only; everything else as the game starts): none (Poor), hard at low
/// (Low), hard at medium (Medium), hard at high (High), soft at high (Ultra). Run under Xvfb for the software-GL figure;
/// each level runs in its own process and window. The median and 99th percentile of single measured frames, and the
/// draw calls of the heaviest one, are printed at the end of each process.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: Measured, invocationCount: 15)]
public class RunShadowBenchmark
{
    private const float Step = 1f / 60f;
    private const int Measured = 20;
    private GameWindowSession? session;
    private RenderStats worst;
    // One list per iteration, warm-up ones first; the measured ones are the last.
    private readonly List<List<double>> iterations = new();
    private readonly System.Diagnostics.Stopwatch clock = new();

    public enum Shadows
    {
        None,
        HardLow,
        HardMedium,
        HardHigh,
        SoftHigh,
    }

    [ParamsSource(nameof(Levels))]
    public Shadows shadows { get; set; }

    /// <summary>Every level, or those named in VELKIN_SHADOW_LEVELS (comma-separated, e.g. "None,SoftHigh").</summary>
    public static IEnumerable<Shadows> Levels()
    {
        var named = Environment.GetEnvironmentVariable("VELKIN_SHADOW_LEVELS");
        if (string.IsNullOrWhiteSpace(named)) return Enum.GetValues<Shadows>();
        return named.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Enum.Parse<Shadows>).ToArray();
    }

    [GlobalSetup]
    public void Setup()
    {
        session = new GameWindowSession("Velkin shadow benchmark", run: true);
        Apply(shadows);
        Runtime.RunFrames(30, Step);
    }

    /// <summary>Sets the shadows and their resolution as <paramref name="level"/>'s quality level does.</summary>
    public static void Apply(Shadows level) =>
        (QualitySettings.shadows, QualitySettings.shadowResolution) = level switch
        {
            Shadows.None => (ShadowQuality.Disable, ShadowResolution.Low),
            Shadows.HardLow => (ShadowQuality.HardOnly, ShadowResolution.Low),
            Shadows.HardMedium => (ShadowQuality.HardOnly, ShadowResolution.Medium),
            Shadows.HardHigh => (ShadowQuality.HardOnly, ShadowResolution.High),
            _ => (ShadowQuality.All, ShadowResolution.High),
        };

    [IterationSetup]
    public void StartIteration() => iterations.Add(new List<double>());

    [Benchmark(Description = "run frame, from the launch on")]
    public void RunFrame()
    {
        clock.Restart();
        Runtime.Frame(Step);
        iterations[^1].Add(clock.Elapsed.TotalMilliseconds);
        var stats = Graphics.lastFrameStats;
        if (stats.allDrawCalls > worst.allDrawCalls) worst = stats;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var frames = iterations.Skip(Math.Max(0, iterations.Count - Measured)).SelectMany(f => f).ToList();
        if (frames.Count > 0)
            Console.WriteLine($"// {shadows}: single measured frames {frames.Count}, median {SessionSummary.Percentile(frames, 50):F2} ms, 99th percentile {SessionSummary.Percentile(frames, 99):F2} ms");
        Console.WriteLine($"// {shadows}: most draw calls in a frame {worst.allDrawCalls} ({worst.drawCalls} scene, {worst.shadowCasterDraws} shadow casters in {worst.shadowPasses} passes, {worst.canvasDrawCalls} interface)");
        session?.Dispose();
        session = null;
    }
}
