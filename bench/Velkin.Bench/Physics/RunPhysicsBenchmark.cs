using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velkin.Engine;

namespace Velkin.Bench.Physics;

/// <summary>
/// The run's physics at scale, headless: a car cruising at 30 m/s over road streamed in sections of
/// 1,400 or 5,600 triangles (three ahead, one behind), one frame at a time and as a whole 5 km drive;
/// adding and removing one section; a frame of the car among 2,000 trigger coins. Allocation per frame
/// is shown by the memory columns. Real-time factors and the 5 km drive's worst frames are printed.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 5, invocationCount: 600)]
public class RoadPhysicsBenchmark
{
    [Params(1400, 5600)]
    public int triangles;

    private Rigidbody car = null!;
    private RunScenes.StreamedRoad road = null!;
    private (Vector3[] vertices, int[] triangles) spare;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        road = new RunScenes.StreamedRoad(triangles);
        car = RunScenes.Car(new Vector3(0f, 1.2f, 0f), 30f).body;
        spare = RunScenes.SectionMesh(-5000f, triangles);
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();

    /// <summary>One frame; the road ahead is streamed in as the car advances, the road behind taken away.</summary>
    private void Frame()
    {
        road.Advance(car.position.Z);
        Runtime.Frame(RunScenes.Step);
    }

    [Benchmark(Description = "Car frame over streamed road")]
    public void DriveFrame() => Frame();

    [Benchmark(Description = "Add and remove one section")]
    public void AddAndRemoveSection()
    {
        var go = new GameObject("Spare");
        go.AddComponent<MeshCollider>().SetTriangles(spare.vertices, spare.triangles);
        EngineObject.DestroyImmediate(go);
    }
}

/// <summary>A whole 5 km drive per operation, as a headless run would take it, with its frame costs.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
public class DriveBenchmark
{
    [Params(1400, 5600)]
    public int triangles;

    [Benchmark(Description = "Drive 5 km")]
    public int Drive5Km()
    {
        Runtime.Reset();
        var road = new RunScenes.StreamedRoad(triangles);
        var (car, _) = RunScenes.Car(new Vector3(0f, 1.2f, 0f), 30f);
        var clock = Stopwatch.StartNew();
        double worstStream = 0, worstFrame = 0;
        int frames = 0;
        while (car.position.Z < 5000f && frames < 20000)
        {
            long start = Stopwatch.GetTimestamp();
            bool streamed = road.Advance(car.position.Z);
            Runtime.Frame(RunScenes.Step);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (streamed) worstStream = Math.Max(worstStream, ms);
            else worstFrame = Math.Max(worstFrame, ms);
            frames++;
        }
        double wall = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"// drive {triangles}: {car.position.Z:0} m in {frames} frames ({frames * RunScenes.Step:0.0} s simulated) in {wall:0.00} s: {frames * RunScenes.Step / wall:0}x real time; worst frame {worstFrame:0.00} ms, worst streaming frame {worstStream:0.00} ms; end speed {car.velocity.Length():0.0} m/s, height {car.position.Y:0.00}");
        Runtime.Reset();
        return frames;
    }
}

/// <summary>
/// The thrown driver: a ragdoll hitting the ground at 30 m/s (a crash at cruise speed) or landing at 65 m/s
/// (a hard launch), simulated until it rests, at the default solver settings.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class RagdollBenchmark
{
    [Params(30f, 65f)]
    public float speed = 30f;

    [Benchmark(Description = "Ragdoll crash until rest")]
    public float Crash()
    {
        Runtime.Reset();
        for (int i = 0; i < 3; i++) RunScenes.Section(-20f + i * RunScenes.SectionLength, 5600);
        var (parts, joints) = RunScenes.Ragdoll(new Vector3(0f, 1.6f, 0f));
        Runtime.Frame(RunScenes.Step);
        // At 65 m/s it comes down steeply, as after a launch.
        var launch = speed > 40f ? new Vector3(0.5f, -20f, 62f) : new Vector3(0.5f, -4f, 30f);
        foreach (var rb in parts) rb.velocity = launch;
        parts[1].angularVelocity = new Vector3(6f, 0f, 2f);
        var clock = Stopwatch.StartNew();
        float worstGap = 0f, rest = -1f, lowest = float.MaxValue;
        string worstAt = "";
        int frames;
        for (frames = 0; frames < 8 * 60; frames++)
        {
            Runtime.Frame(RunScenes.Step);
            foreach (var (child, parent, onParent) in joints)
            {
                float gap = Vector3.Distance(child.position, parent.TransformPoint(onParent));
                if (gap > worstGap) { worstGap = gap; worstAt = $"{child.name} at frame {frames}"; }
            }
            foreach (var p in parts) lowest = MathF.Min(lowest, p.position.Y - RunScenes.Height(p.position.X, p.position.Z));
            if (frames > 30 && parts.All(p => p.velocity.Length() < 0.1f && p.angularVelocity.Length() < 0.2f))
            {
                rest = frames * RunScenes.Step;
                break;
            }
        }
        double wall = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"// ragdoll at {speed:0} m/s: {(rest >= 0f ? $"rests after {rest:0.00} s" : "still moving after 8 s")}, worst joint gap {worstGap * 100f:0.00} cm ({worstAt}), slid to z {parts[0].position.Z:0.0} m, lowest joint pivot {lowest:0.00} m over the road; {frames * RunScenes.Step / wall:0}x real time");
        Runtime.Reset();
        return worstGap;
    }
}

/// <summary>A frame of the car driving through a line of 2,000 trigger coins, three lanes, one every 2.4 m.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 5, invocationCount: 600)]
public class CoinTriggerBenchmark
{
    private Rigidbody car = null!;
    private RunScenes.StreamedRoad road = null!;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        road = new RunScenes.StreamedRoad(1400);
        car = RunScenes.Car(new Vector3(0f, 1.2f, 0f), 30f).body;
        RunScenes.Coins(2000, 2.4f);
        for (int i = 0; i < 60; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// coins: {RunScenes.Coin.collected} trigger enters over the run");
        Runtime.Reset();
    }

    private void Frame()
    {
        road.Advance(car.position.Z);
        Runtime.Frame(RunScenes.Step);
    }

    [Benchmark(Description = "Car frame among 2,000 coins")]
    public void CoinFrame() => Frame();
}
