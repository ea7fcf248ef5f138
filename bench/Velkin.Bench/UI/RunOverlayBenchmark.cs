using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Velkin.Bench.UI;

/// <summary>
/// A settled frame of the run overlay (<see cref="RunOverlay"/>) through the whole loop in a 1280×720 window,
/// against the 16.7 ms budget of 60 frames a second. Run under Xvfb.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 15, invocationCount: 16)]
public class RunOverlayBenchmark
{
    private WindowHost? host;
    private RunOverlay? overlay;

    [GlobalSetup]
    public void Setup()
    {
        host = new WindowHost(1280, 720, "Velkin run overlay benchmark", resizable: false);
        Runtime.Reset(host);
        overlay = new RunOverlay();
        Runtime.RunFrames(3);
    }

    [Benchmark(Description = "run overlay frame (distance, score and gauge change)")]
    public void OverlayFrame()
    {
        overlay!.Advance();
        Runtime.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Close();
        host = null;
    }
}
