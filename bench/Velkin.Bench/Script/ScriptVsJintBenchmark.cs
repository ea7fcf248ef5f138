using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Jint;
using JsEngine = Jint.Engine;
using ScriptFunction = Velkin.Script.Function;
using ScriptCompiler = Velkin.Script.Compiler;

namespace Velkin.Bench.Script;

/// <summary>
/// The same loop-heavy programs in TarvexScript and in JavaScript on Jint, compiled and run in the same
/// process; the ratio to the Jint baseline of each category is the figure. Loops stay inside functions
/// because one run of a body is limited to 2001 instructions.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ScriptVsJintBenchmark
{
    private static readonly Dictionary<string, (string Tarvex, string Js)> Programs = new()
    {
        ["SumOfRange"] = (
            """
            import void out(var);
            int sum(int from, int to) { int s = 0; int i = from; for (; i < to; i = i + 1) s = s + i; return s; }
            int total = 0;
            total = total + (sum(0, 150) as int); total = total + (sum(150, 300) as int);
            total = total + (sum(300, 450) as int); total = total + (sum(450, 600) as int);
            total = total + (sum(600, 750) as int); total = total + (sum(750, 900) as int);
            out(total);
            """,
            """
            function sum(from, to) { var s = 0; for (var i = from; i < to; i = i + 1) s = s + i; return s; }
            var total = 0;
            total = total + sum(0, 150); total = total + sum(150, 300);
            total = total + sum(300, 450); total = total + sum(450, 600);
            total = total + sum(600, 750); total = total + sum(750, 900);
            total;
            """),
        ["NestedLoopsOverArray"] = (
            """
            import void out(var);
            int scan(array a) {
              int hits = 0; int i; int j;
              for (i = 0; i < 8; i = i + 1) { for (j = 0; j < 10; j = j + 1) { if ((a[j] as int) < i) hits = hits + 1; } }
              return hits;
            }
            array a = [5, 3, 8, 1, 9, 2, 7, 4, 6, 0];
            int total = 0;
            total = total + (scan(a) as int); total = total + (scan(a) as int);
            total = total + (scan(a) as int); total = total + (scan(a) as int);
            out(total);
            """,
            """
            function scan(a) {
              var hits = 0;
              for (var i = 0; i < 8; i = i + 1) { for (var j = 0; j < 10; j = j + 1) { if (a[j] < i) hits = hits + 1; } }
              return hits;
            }
            var a = [5, 3, 8, 1, 9, 2, 7, 4, 6, 0];
            var total = 0;
            total = total + scan(a); total = total + scan(a);
            total = total + scan(a); total = total + scan(a);
            total;
            """),
        ["StringBuilding"] = (
            """
            import void out(var);
            string build(int n) { string s = ""; int i = 0; for (; i < n; i = i + 1) s = s + (i as string) + ","; return s; }
            int total = 0;
            total = total + ((build(100) as string).length as int); total = total + ((build(100) as string).length as int);
            total = total + ((build(100) as string).length as int); total = total + ((build(100) as string).length as int);
            out(total);
            """,
            """
            function build(n) { var s = ""; for (var i = 0; i < n; i = i + 1) s = s + String(i) + ","; return s; }
            var total = 0;
            total = total + build(100).length; total = total + build(100).length;
            total = total + build(100).length; total = total + build(100).length;
            total;
            """),
    };

    private ScriptFunction module = null!;
    private Prepared<Acornima.Ast.Script> prepared;
    private JsEngine engine = null!;
    private object? last;

    [Params("SumOfRange", "NestedLoopsOverArray", "StringBuilding")]
    public string Program { get; set; } = "SumOfRange";

    [GlobalSetup]
    public void Setup()
    {
        (string tarvex, string js) = Programs[Program];
        module = Compile(tarvex);
        prepared = JsEngine.PrepareScript(js);
        engine = new JsEngine();
        double expected = engine.Evaluate(prepared).AsNumber();
        module.Eval();
        if (Convert.ToDouble(last, System.Globalization.CultureInfo.InvariantCulture) != expected)
        {
            throw new InvalidOperationException($"{Program}: TarvexScript gave {last}, Jint {expected}");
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
    public double JintCompileAndRun() => new JsEngine().Evaluate(Programs[Program].Js).AsNumber();

    [Benchmark]
    [BenchmarkCategory("CompileAndRun")]
    public object? TarvexCompileAndRun()
    {
        Compile(Programs[Program].Tarvex).Eval();
        return last;
    }

    private ScriptFunction Compile(string source)
    {
        ScriptFunction compiled = ScriptCompiler.FromSource(source);
        compiled.SetNative("out", (_, vm) => last = vm.locals!.GetVar(0));
        return compiled;
    }
}
