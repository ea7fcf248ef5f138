/*
 * Supplies the source text that the script benchmarks compile and run, looked up in one table by
 * program name. The name lists feed the benchmarks' parameters, so a name added to a list needs an
 * entry in the table or the lookup throws in setup. A TarvexScript text hands its result to the
 * imported native `out`, which the benchmark binds before running. The JavaScript text ends in the
 * bare expression `total`, whose value the evaluation returns. The comparison benchmark's setup
 * checks that both results are equal as numbers, so a change to one text must be matched in the
 * other.
 */
namespace Velkin.Bench.Script;

/// <summary>
/// The benchmark programs, each written once in TarvexScript and once in JavaScript with the same shape.
/// One run of a body is limited to 2001 instructions, so the large programs nest their loops in functions
/// (a function sees only what it declares, so the inner ones are declared inside the outer ones).
/// </summary>
internal static class ScriptPrograms
{
    /// <summary>The few-thousand-instruction programs, where the cost of setting a run up shows.</summary>
    public static readonly string[] Small = ["SumOfRange", "NestedLoopsOverArray", "StringBuilding"];

    /// <summary>The programs that run long enough to measure throughput.</summary>
    public static readonly string[] Large = ["LoopMillion", "CallsInLoop", "StringsLarge", "ArrayTraffic", "ObjectTraffic"];

    /// <summary>
    /// Both texts of a pair must reach the same total. SumOfRange adds 0 to 899 in six calls of 150
    /// steps and gives 404550; NestedLoopsOverArray counts 0+1+...+7 = 28 hits a scan, so 112 over
    /// four. A hundred numbers with their commas make 10 + 180 + 100 = 290 characters, so
    /// StringBuilding gives 1160 and StringsLarge 29000. The larger totals are 49500000 for
    /// LoopMillion, 20250000 for CallsInLoop, 990000 for ArrayTraffic and 700000 for ObjectTraffic.
    /// Several TarvexScript counters are declared without a value and rely on starting at zero,
    /// where the JavaScript writes `= 0`.
    /// </summary>
    public static readonly Dictionary<string, (string Tarvex, string Js)> All = new()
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

        // 100 x 100 x 100 = 10^6 iterations of the innermost loop.
        ["LoopMillion"] = (
            """
            import void out(var);
            int outer() {
              int inner() { int s; int i; for (; i < 100; i = i + 1) s = s + i; return s; }
              int t; int k; for (; k < 100; k = k + 1) t = t + (inner() as int); return t;
            }
            int total; int n;
            for (; n < 100; n = n + 1) total = total + (outer() as int);
            out(total);
            """,
            """
            function outer() {
              function inner() { var s = 0; for (var i = 0; i < 100; i = i + 1) s = s + i; return s; }
              var t = 0; for (var k = 0; k < 100; k = k + 1) t = t + inner(); return t;
            }
            var total = 0;
            for (var n = 0; n < 100; n = n + 1) total = total + outer();
            total;
            """),

        // 10 x 100 x 100 = 10^5 calls of a two-argument function.
        ["CallsInLoop"] = (
            """
            import void out(var);
            int group(int g) {
              int batch(int base) {
                int step(int a, int b) { return a * 3 + b; }
                int t; int k; for (; k < 100; k = k + 1) t = t + (step(k, base) as int); return t;
              }
              int t; int k; for (; k < 100; k = k + 1) t = t + (batch(k + g) as int); return t;
            }
            int total; int n;
            for (; n < 10; n = n + 1) total = total + (group(n) as int);
            out(total);
            """,
            """
            function group(g) {
              function batch(base) {
                function step(a, b) { return a * 3 + b; }
                var t = 0; for (var k = 0; k < 100; k = k + 1) t = t + step(k, base); return t;
              }
              var t = 0; for (var k = 0; k < 100; k = k + 1) t = t + batch(k + g); return t;
            }
            var total = 0;
            for (var n = 0; n < 10; n = n + 1) total = total + group(n);
            total;
            """),

        // 100 texts of 100 numbers each, 2 x 10^4 concatenations.
        ["StringsLarge"] = (
            """
            import void out(var);
            string build(int n) { string s = ""; int i = 0; for (; i < n; i = i + 1) s = s + (i as string) + ","; return s; }
            int total; int n;
            for (; n < 100; n = n + 1) total = total + ((build(100) as string).length as int);
            out(total);
            """,
            """
            function build(n) { var s = ""; for (var i = 0; i < n; i = i + 1) s = s + String(i) + ","; return s; }
            var total = 0;
            for (var n = 0; n < 100; n = n + 1) total = total + build(100).length;
            total;
            """),

        // 100 arrays of 100 elements written and read back: 10^4 writes and 10^4 reads.
        ["ArrayTraffic"] = (
            """
            import void out(var);
            array make(int n) { array a = []; int i; for (; i < n; i = i + 1) a[i] = i * 2; return a; }
            int sum(array a) { int s; int i; int n = a.length; for (; i < n; i = i + 1) s = s + (a[i] as int); return s; }
            int total; int n;
            for (; n < 100; n = n + 1) total = total + (sum(make(100)) as int);
            out(total);
            """,
            """
            function make(n) { var a = []; for (var i = 0; i < n; i = i + 1) a[i] = i * 2; return a; }
            function sum(a) { var s = 0; var n = a.length; for (var i = 0; i < n; i = i + 1) s = s + a[i]; return s; }
            var total = 0;
            for (var n = 0; n < 100; n = n + 1) total = total + sum(make(100));
            total;
            """),

        // 2,000 objects made and 10^5 of their fields read and written back.
        ["ObjectTraffic"] = (
            """
            import void out(var);
            int batch(int b) {
              int walk(int steps) {
                object p = {x: 0, y: 0};
                int i; for (; i < steps; i = i + 1) { p.x = (p.x as int) + i; p.y = (p.y as int) + 2; }
                return (p.x as int) + (p.y as int);
              }
              int t; int k; for (; k < 100; k = k + 1) t = t + (walk(25) as int); return t;
            }
            int total; int n;
            for (; n < 20; n = n + 1) total = total + (batch(n) as int);
            out(total);
            """,
            """
            function batch(b) {
              function walk(steps) {
                var p = {x: 0, y: 0};
                for (var i = 0; i < steps; i = i + 1) { p.x = p.x + i; p.y = p.y + 2; }
                return p.x + p.y;
              }
              var t = 0; for (var k = 0; k < 100; k = k + 1) t = t + walk(25); return t;
            }
            var total = 0;
            for (var n = 0; n < 20; n = n + 1) total = total + batch(n);
            total;
            """),
    };
}
