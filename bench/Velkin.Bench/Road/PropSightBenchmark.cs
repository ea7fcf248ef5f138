using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velkin.Game.Content;
using Velkin.Game.Content.Road;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Cameras;

namespace Velkin.Bench.Road;

/// <summary>
/// The crash camera's sight through the snowy roadside as drawn, on the road the builder lays: the gathering of the
/// laid road's props, and one search's worth of sight lines (the operator's 48 spots round a driver lying beside the
/// road) against the props near each line, beside the same lines tested against every prop's mesh in turn.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 12)]
public class PropSightBenchmark
{
    private WorldBuilder builder = null!;
    private PropSight sight = null!;
    private MeshRenderer[] all = [];
    private (Vector3 from, Vector3 to)[] lines = [];
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        (folder, builder, var body) = HeadlessRoad.Begin("velkin-sight-bench-", static () => ThemeInfo.SetTheme(ThemeInfo.SNOW_INDEX));
        for (int i = 0; i < 600; i++)
        {
            body.position += new Vector3(0f, 0f, 1.5f);
            Runtime.Frame(HeadlessRoad.Step);
        }
        sight = new PropSight(1 << GameLayers.Props);
        sight.Refresh(builder);
        all = EngineObject.FindObjectsOfType<MeshRenderer>().Where(r => r.gameObject.layer == GameLayers.Props).ToArray();
        // A driver lying by a pine off the road's edge, filmed from the operator's ring: two distances, three heights,
        // eight turns.
        var pine = EngineObject.FindObjectsOfType<Transform>().Where(t => t.name.StartsWith("Tree_PineSnow", StringComparison.Ordinal) || t.name.StartsWith("Pine_Break", StringComparison.Ordinal))
            .MinBy(t => MathF.Abs(t.position.Z - body.position.Z - 40f))!;
        var head = pine.position + new Vector3(pine.position.X > 0f ? -2f : 2f, 0.3f, 0f);
        var spots = new List<(Vector3, Vector3)>();
        foreach (float turn in new[] { 0f, 45f, -45f, 90f, -90f, 135f, -135f, 180f })
            foreach (float height in new[] { 3f, 6f, 10f })
                foreach (float distance in new[] { 8f, 14f })
                    spots.Add((head + Quaternion.AngleAxis(turn, Vector3.UnitY) * -Vector3.UnitZ * distance + Vector3.UnitY * height, head));
        lines = spots.ToArray();
        Console.WriteLine($"// {sight.count} props gathered, {all.Length} drawn on the props layer, {lines.Count(l => sight.Blocks(l.from, l.to))} of {lines.Length} lines hidden");
    }

    [GlobalCleanup]
    public void Cleanup() => HeadlessRoad.End(folder);

    [Benchmark(Description = "gather the laid road's props")]
    public int Gather()
    {
        var fresh = new PropSight(1 << GameLayers.Props);
        fresh.Refresh(builder);
        return fresh.count;
    }

    [Benchmark(Description = "48 sight lines against the props near each")]
    public int NearLines()
    {
        int hidden = 0;
        foreach (var (from, to) in lines)
            if (sight.Blocks(from, to)) hidden++;
        return hidden;
    }

    [Benchmark(Baseline = true, Description = "48 sight lines against every drawn prop")]
    public int EveryProp()
    {
        int hidden = 0;
        foreach (var (from, to) in lines)
        {
            float length = Vector3.Distance(from, to);
            var dir = (to - from) / length;
            foreach (var r in all)
                if (MeshSight.Blocks(r, from, dir, length))
                {
                    hidden++;
                    break;
                }
        }
        return hidden;
    }
}
