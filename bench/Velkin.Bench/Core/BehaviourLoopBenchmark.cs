using BenchmarkDotNet.Attributes;
using Velkin.Engine;

namespace Velkin.Bench.Core;

/// <summary>
/// Engine loop overhead: one frame of 10,000 active behaviours through the engine, against a plain
/// loop calling the same method on the same objects. The ratio of the two is the figure.
/// </summary>
[MemoryDiagnoser]
public class BehaviourLoopBenchmark
{
    private const int Count = 10_000;
    private Spinner[] spinners = Array.Empty<Spinner>();

    public sealed class Spinner : Behaviour
    {
        public float angle;

        public void Spin() => angle += 1.5f * Time.deltaTime;

        protected internal override void Update() => Spin();
    }

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        spinners = new Spinner[Count];
        for (int i = 0; i < Count; i++) spinners[i] = new GameObject("s" + i).AddComponent<Spinner>();
        Runtime.Frame(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var all = spinners;
        for (int i = 0; i < all.Length; i++) all[i].Spin();
    }

    [Benchmark]
    public void EngineFrame() => Runtime.Frame(1f / 60f);
}
