using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velkin.Autopilot;

namespace Velkin.Bench.Rendering;

/// <summary>
/// A whole frame of the game in a 1280×720 window (simulation, road, props, sky, the interface, present):
/// the title screen over its road loop, and a run launched from it, uncapped so the figure is the frame's
/// cost. Run under Xvfb for the software-GL figure; each benchmark runs in its own process and window.
/// The draw calls and triangles of the last frame measured are printed at the end of each process, and the median and
/// 99th percentile of single frames (an iteration's figure is the mean of its frames, which hides a slow one), both over
/// the measured iterations only, as the iteration figures are, and over every frame run, warm-up included. The memory
/// columns give what a frame allocates in the window.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: Measured, invocationCount: 15)]
public class RunSceneBenchmark
{
    private const float Step = 1f / 60f;
    private const int Measured = 20;
    // The empty frame's bare window, or the game's session.
    private WindowHost? host;
    private GameWindowSession? session;
    private RenderStats worst;
    // One list per iteration, warm-up ones first; the measured ones are the last.
    private readonly List<List<double>> iterations = new();
    private readonly System.Diagnostics.Stopwatch clock = new();

    private void Boot(bool run)
    {
        session = new GameWindowSession("Velkin run scene benchmark", run);
        if (run) Frames(30);
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(Step);
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        host = new WindowHost(1280, 720, "Velkin run scene benchmark", resizable: false);
        Runtime.Reset(host);
        new GameObject("Camera").AddComponent<Camera>().clearFlags = CameraClearFlags.SolidColor;
        Frames(30);
    }

    [GlobalSetup(Target = nameof(TitleFrame))]
    public void SetupTitle() => Boot(run: false);

    [GlobalSetup(Target = nameof(RunFrame))]
    public void SetupRun() => Boot(run: true);

    [Benchmark(Baseline = true, Description = "an empty window: one camera clearing, present")]
    public void EmptyFrame() => Frame();

    [Benchmark(Description = "title screen over the road loop")]
    public void TitleFrame() => Frame();

    [Benchmark(Description = "run, from the launch on")]
    public void RunFrame() => Frame();

    [IterationSetup]
    public void StartIteration() => iterations.Add(new List<double>());

    private void Frame()
    {
        clock.Restart();
        Runtime.Frame(Step);
        iterations[^1].Add(clock.Elapsed.TotalMilliseconds);
        var stats = Graphics.lastFrameStats;
        if (stats.allDrawCalls > worst.allDrawCalls) worst = stats;
    }

    private static void Report(string which, IEnumerable<List<double>> frames)
    {
        var all = frames.SelectMany(f => f).ToList();
        if (all.Count == 0) return;
        Console.WriteLine($"// single frames, {which}: {all.Count}, median {SessionSummary.Percentile(all, 50):F2} ms, 99th percentile {SessionSummary.Percentile(all, 99):F2} ms, slowest {all.Max():F2} ms");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (iterations.Count > 0)
        {
            Report("measured iterations", iterations.Skip(Math.Max(0, iterations.Count - Measured)));
            Report("warm-up included", iterations);
        }
        Console.WriteLine($"// most draw calls in a measured frame: {worst.allDrawCalls} ({worst.drawCalls} scene, {worst.canvasDrawCalls} interface; {worst.triangles} scene triangles, {worst.cameras} cameras)");
        host?.Close();
        host = null;
        session?.Dispose();
        session = null;
        Runtime.Reset();
    }
}
