using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velkin.Autopilot;

namespace Velkin.Bench.Rendering;

/// <summary>
/// The run frame with the engine's default shadow (hard, 1,024 texels) against <see cref="RawShadowLoop"/>, a raw Raylib-cs
/// loop drawing the same scene and the same map for the same casters, and both again with no shadow, in turns in one
/// process and window: each round gives every side 4 settling and 20 measured frames, and the raw loop draws what the
/// engine drew in the frame before its turn. Both sides are whole frames of the run: the game, its physics and its
/// interface run alike, and only the scene's drawing is the engine's camera or the raw loop. Prints each side's
/// processor time a frame (the whole process, the software rasteriser's threads included), the median and 99th
/// percentile of single frames, and the ratios of the processor times. VELKIN_SHADOW_ROUNDS sets the rounds (12).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class ShadowRawLoopBenchmark
{
    private const float Step = 1f / 60f;
    private const int Settle = 4, Measured = 20;
    private GameWindowSession? session;
    private RawShadowLoop? raw;

    private sealed class Side(string name)
    {
        public readonly string name = name;
        public readonly List<double> frames = new();
        public TimeSpan processor;
        public int draws, casters;

        public double processorPerFrame => processor.TotalMilliseconds / Math.Max(1, frames.Count);
    }

    [GlobalSetup]
    public void Setup()
    {
        session = new GameWindowSession("Velkin shadow against a raw loop", run: true);
        raw = new RawShadowLoop();
    }

    [Benchmark(Description = "run frame against a raw loop, in turns")]
    public void Turns()
    {
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("VELKIN_SHADOW_ROUNDS"), out int n) && n > 0 ? n : 12;
        Side engineShadow = new("engine, default shadow"), rawShadow = new("raw loop, same map"),
            engineNone = new("engine, no shadow"), rawNone = new("raw loop, no shadow");
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var clock = new System.Diagnostics.Stopwatch();
        void Measure(Side side, Action frame)
        {
            for (int i = 0; i < Settle; i++) frame();
            process.Refresh();
            var before = process.TotalProcessorTime;
            for (int i = 0; i < Measured; i++)
            {
                clock.Restart();
                frame();
                side.frames.Add(clock.Elapsed.TotalMilliseconds);
            }
            process.Refresh();
            side.processor += process.TotalProcessorTime - before;
        }
        var camera = Camera.main ?? throw new InvalidOperationException("the run has no main camera");
        var module = new RawShadowLoop.Module();
        Runtime.RegisterModule(module);
        int mask = camera.cullingMask;
        var clear = camera.clearFlags;
        for (int round = 0; round < rounds; round++)
            foreach (bool shadow in new[] { true, false })
            {
                var (engine, rawSide) = shadow ? (engineShadow, rawShadow) : (engineNone, rawNone);
                if (shadow) (QualitySettings.shadows, QualitySettings.shadowResolution) = (QualitySettings.DefaultShadows, QualitySettings.DefaultShadowResolution);
                else RunShadowBenchmark.Apply(RunShadowBenchmark.Shadows.None);
                Measure(engine, () => Runtime.Frame(Step));
                var stats = Graphics.lastFrameStats;
                engine.draws = Math.Max(engine.draws, stats.drawCalls);
                engine.casters = Math.Max(engine.casters, stats.shadowCasterDraws);
                raw!.Capture(camera, shadow);
                rawSide.draws = Math.Max(rawSide.draws, raw.sceneDraws);
                rawSide.casters = Math.Max(rawSide.casters, raw.casterDraws);
                // The game runs on; its camera draws nothing, clears nothing and casts no shadow, and the raw loop draws in its place.
                RunShadowBenchmark.Apply(RunShadowBenchmark.Shadows.None);
                (camera.cullingMask, camera.clearFlags, module.loop) = (0, CameraClearFlags.Nothing, raw);
                Measure(rawSide, () => Runtime.Frame(Step));
                (camera.cullingMask, camera.clearFlags, module.loop) = (mask, clear, null);
            }
        foreach (var s in new[] { engineShadow, rawShadow, engineNone, rawNone })
            Console.WriteLine($"// {s.name}: {s.frames.Count} frames, processor time a frame {s.processorPerFrame:F2} ms, median {SessionSummary.Percentile(s.frames, 50):F2} ms, "
                + $"99th percentile {SessionSummary.Percentile(s.frames, 99):F2} ms, most scene draws {s.draws}, most casters {s.casters}");
        Console.WriteLine($"// processor time engine / raw: default shadow {engineShadow.processorPerFrame / rawShadow.processorPerFrame:F3}, no shadow {engineNone.processorPerFrame / rawNone.processorPerFrame:F3}; "
            + $"the shadow's own cost engine {engineShadow.processorPerFrame - engineNone.processorPerFrame:F2} ms, raw {rawShadow.processorPerFrame - rawNone.processorPerFrame:F2} ms");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        raw?.Dispose();
        raw = null;
        session?.Dispose();
        session = null;
    }
}
