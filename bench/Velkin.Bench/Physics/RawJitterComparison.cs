using BenchmarkDotNet.Attributes;
using Jitter2;
using Velkin.Engine;

namespace Velkin.Bench.Physics;

/// <summary>
/// A world stepped through the engine against the same world built and stepped through Jitter2 directly: the raw
/// step is the baseline, so the ratio is the engine's own cost.
/// </summary>
public abstract class RawJitterComparison
{
    protected const float Step = 1f / 60f;
    protected World direct = null!;

    [Benchmark(Baseline = true)]
    public void Jitter2Direct() => direct.Step(Step, false);

    [Benchmark]
    public void EngineStep() => Runtime.Frame(Step);

    /// <summary>Both worlds stepped side by side, as they settle before measuring.</summary>
    protected void StepBoth(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Runtime.Frame(Step);
            direct.Step(Step, false);
        }
    }

    protected void Release()
    {
        direct.Dispose();
        Runtime.Reset();
    }
}
