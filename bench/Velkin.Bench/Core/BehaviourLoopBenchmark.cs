using BenchmarkDotNet.Attributes;
using Velkin.Engine;

namespace Velkin.Bench.Core;

/// <summary>
/// Engine loop overhead: one frame of 10,000 active behaviours through the engine, against a plain
/// loop calling the same Update on the same objects through a list of behaviours (the engine cannot know
/// the concrete type, so neither does the baseline). The ratio of the two is the figure.
/// </summary>
[MemoryDiagnoser]
public class BehaviourLoopBenchmark
{
    private const int Count = 10_000;
    private readonly List<Behaviour> behaviours = new();

    public sealed class Spinner : Behaviour
    {
        public float angle;

        protected internal override void Update() => angle += 1.5f * Time.deltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        behaviours.Clear();
        for (int i = 0; i < Count; i++) behaviours.Add(new GameObject("s" + i).AddComponent<Spinner>());
        Runtime.Frame(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var all = behaviours;
        for (int i = 0; i < all.Count; i++) all[i].Update();
    }

    [Benchmark]
    public void EngineFrame() => Runtime.Frame(1f / 60f);
}
