using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velkin.Engine;

namespace Velkin.Bench.Physics;

/// <summary>
/// A frame of a car cruising at 30 m/s over the streamed road, headless: through the engine (its car of wheel
/// colliders, streaming included) against the same car and road on Jitter2 alone (<see cref="RawCar"/>). Both in
/// one process and one run. On a shared machine the load moves between the two benchmarks' runs, so a third
/// steps both cars alternately, one frame each, timing each frame: its per-iteration ratios (printed at the end)
/// compare the two under the same load. Where each car got to is printed too.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 600)]
public class CarOnRoadBenchmark
{
    [Params(1400)]
    public int triangles;

    private RawCar raw = null!;
    private Rigidbody car = null!;
    private RunScenes.StreamedRoad road = null!;
    private long rawTicks, engineTicks;
    private readonly List<double> pairedRatios = new();

    [GlobalSetup]
    public void Setup()
    {
        raw = new RawCar(triangles, 30f);
        Runtime.Reset();
        road = new RunScenes.StreamedRoad(triangles);
        car = RunScenes.Car(new Vector3(0f, 1.2f, 0f), 30f).body;
        for (int i = 0; i < 120; i++)
        {
            RawFrame();
            EngineFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// after the runs: raw car at z {raw.z:F0} m, x {raw.x:F2} m, speed {raw.speed:F1} m/s; engine car at z {car.position.Z:F0} m, x {car.position.X:F2} m, speed {car.velocity.Length():F1} m/s");
        if (pairedRatios.Count > 0)
        {
            var sorted = pairedRatios.OrderBy(r => r).ToList();
            Console.WriteLine($"// alternating frames, engine / raw per iteration: median {sorted[sorted.Count / 2]:F3}, least {sorted[0]:F3}, most {sorted[^1]:F3} over {sorted.Count} iterations");
        }
        raw.Dispose();
        Runtime.Reset();
    }

    [Benchmark(Baseline = true, Description = "Raw Jitter2 car frame")]
    public void RawFrame() => raw.Frame(RunScenes.Step);

    [Benchmark(Description = "Engine car frame")]
    public void EngineFrame()
    {
        road.Advance(car.position.Z);
        Runtime.Frame(RunScenes.Step);
    }

    [IterationCleanup(Target = nameof(AlternatingFrames))]
    public void EndPairedIteration()
    {
        if (rawTicks > 0) pairedRatios.Add((double)engineTicks / rawTicks);
        rawTicks = engineTicks = 0;
    }

    [Benchmark(Description = "both cars, a frame each in turn")]
    public void AlternatingFrames()
    {
        long start = Stopwatch.GetTimestamp();
        RawFrame();
        long middle = Stopwatch.GetTimestamp();
        EngineFrame();
        long end = Stopwatch.GetTimestamp();
        rawTicks += middle - start;
        engineTicks += end - middle;
    }
}
