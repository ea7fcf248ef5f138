using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Jint;
using JsEngine = Jint.Engine;
using ScriptCompiler = Velkin.Script.Compiler;
using ScriptFunction = Velkin.Script.Function;

namespace Velkin.Bench.Script;

/// <summary>
/// The first runs of a program in a fresh process, against a pre-parsed Jint script in its own fresh process:
/// what a game session's first seconds of scripts cost before the JIT has settled. Each launch is a new process
/// and measures its first five runs, first compiles included.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 4, warmupCount: 0, iterationCount: 5, invocationCount: 1)]
public class ScriptFirstRunsBenchmark
{
    private ScriptFunction module = null!;
    private Prepared<Acornima.Ast.Script> prepared;
    private JsEngine engine = null!;
    private object? last;

    [ParamsSource(nameof(names))]
    public string program { get; set; } = "LoopMillion";

    public static IEnumerable<string> names => ScriptPrograms.Large;

    [GlobalSetup(Target = nameof(JintFirstRuns))]
    public void SetupJint()
    {
        prepared = JsEngine.PrepareScript(ScriptPrograms.All[program].Js);
        engine = new JsEngine();
    }

    [GlobalSetup(Target = nameof(TarvexFirstRuns))]
    public void SetupTarvex()
    {
        module = ScriptCompiler.FromSource(ScriptPrograms.All[program].Tarvex);
        module.SetNative("out", (_, vm) => last = vm.locals!.GetVar(0));
    }

    [Benchmark(Baseline = true)]
    public double JintFirstRuns() => engine.Evaluate(prepared).AsNumber();

    [Benchmark]
    public object? TarvexFirstRuns()
    {
        module.Eval();
        return last;
    }
}
