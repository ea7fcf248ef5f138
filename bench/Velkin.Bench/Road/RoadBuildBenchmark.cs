using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.Game.Content.Road;

namespace Velkin.Bench.Road;

/// <summary>
/// The road builder headless: one section laid and one returned (pool hand-out, placement, activation with
/// its static collision mesh, generation, tear-down), a frame of driving at 45 m/s at 60 frames a second,
/// a frame in which the builder lays and returns a section, against the 16.7 ms of a 60 fps frame, and the
/// making of the first builder of a process (its section pool, every template baked once).
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 12)]
public class RoadBuildBenchmark
{
    private const float Step = 1f / 60f;
    private WorldBuilder builder = null!;
    private Transform body = null!;
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        (folder, builder, body) = HeadlessRoad.Begin("velkin-road-bench-");
        // Past the start section, so every section returned goes back to the pool.
        for (int i = 0; i < 2000; i++) Drive(1.5f);
    }

    [GlobalCleanup]
    public void Cleanup() => HeadlessRoad.End(folder);

    private void Drive(float metres)
    {
        body.position += new Vector3(0f, 0f, metres);
        Runtime.Frame(Step);
    }

    [Benchmark(Description = "lay one section and return one")]
    public void LayAndReturn()
    {
        builder.AddSection();
        // Keep the body just far enough past the first section that exactly that one is returned.
        var first = builder.firstSection!;
        body.position = new Vector3(0f, 0f, first.GetEndPoint().position.Z + builder.minDistanceFromStart + 1f);
        builder.UpdateSections();
    }

    [Benchmark(Description = "frame driving at 45 m/s")]
    public void DrivingFrame() => Drive(45f * Step);

    [Benchmark(Description = "first builder of a process: pool made, every template baked, start built")]
    public void FirstBuilder()
    {
        // The old road goes back to the old pool, which then goes with everything the builder kept.
        EngineObject.DestroyImmediate(builder.gameObject);
        WorldBuilder.ResetStatics();
        WorldBuilder.applySeed = static () => WorldBuilder.rngSeed = 2026;
        builder = RoadSections.AddBuilder(null, null);
        Runtime.Frame(Step);
        body.position = new Vector3(0f, 0f, RoadSections.DriverStartZ);
        builder.StartBuild(body);
    }

    [Benchmark(Description = "frame that lays and returns a section")]
    public void BuildingFrame()
    {
        var last = builder.lastSection!;
        body.position = new Vector3(0f, 0f, last.GetEndPoint().position.Z - builder.minDistanceFromEnd + 1f);
        Runtime.Frame(Step);
    }
}
