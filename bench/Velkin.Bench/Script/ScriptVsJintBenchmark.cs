using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Jint;
using JsEngine = Jint.Engine;
using ScriptCompiler = Velkin.Script.Compiler;
using ScriptFunction = Velkin.Script.Function;

namespace Velkin.Bench.Script;

/// <summary>
/// The same programs in TarvexScript and in JavaScript on Jint, compiled and run in the same process; the
/// ratio to the Jint baseline of each category is the figure. "Run" runs a program compiled (for Jint:
/// parsed) once; "CompileAndRun" starts from the source text each time.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ScriptVsJintBenchmark
{
    private ScriptFunction module = null!;
    private Prepared<Acornima.Ast.Script> prepared;
    private JsEngine engine = null!;
    private object? last;

    [ParamsSource(nameof(names))]
    public string program { get; set; } = "SumOfRange";

    public static IEnumerable<string> names => ScriptPrograms.Small.Concat(ScriptPrograms.Large);

    [GlobalSetup]
    public void Setup()
    {
        (string tarvex, string js) = ScriptPrograms.All[program];
        module = Compile(tarvex);
        prepared = JsEngine.PrepareScript(js);
        engine = new JsEngine();
        double expected = engine.Evaluate(prepared).AsNumber();
        module.Eval();
        if (Convert.ToDouble(last, System.Globalization.CultureInfo.InvariantCulture) != expected)
        {
            throw new InvalidOperationException($"{program}: TarvexScript gave {last}, Jint {expected}");
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Run")]
    public double JintRun() => engine.Evaluate(prepared).AsNumber();

    [Benchmark]
    [BenchmarkCategory("Run")]
    public object? TarvexRun()
    {
        module.Eval();
        return last;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("CompileAndRun")]
    public double JintCompileAndRun() => new JsEngine().Evaluate(ScriptPrograms.All[program].Js).AsNumber();

    [Benchmark]
    [BenchmarkCategory("CompileAndRun")]
    public object? TarvexCompileAndRun()
    {
        Compile(ScriptPrograms.All[program].Tarvex).Eval();
        return last;
    }

    private ScriptFunction Compile(string source)
    {
        ScriptFunction compiled = ScriptCompiler.FromSource(source);
        compiled.SetNative("out", (_, vm) => last = vm.locals!.GetVar(0));
        return compiled;
    }
}
