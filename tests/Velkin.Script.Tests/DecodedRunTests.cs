/*
 * Checks that running fused instruction groups gives the same values, stack depths and errors as
 * running the instructions one by one. The first tests feed hand-written byte code to a VM and
 * look at its slots and stacks afterwards. The middle ones run script sources and compare output
 * or error text. The last ones evaluate one compiled module repeatedly, after a failure, from
 * inside its own hook and from many threads, to show that no state leaks between runs.
 */
namespace Velkin.Script.Tests;

// The machine runs decoded bodies with fused runs and reuses frames and machines; none of that may show.
public class DecodedRunTests
{
    private static byte B(Op op) => (byte)op;

    // i0 = i0 + i1, then the loop test i0 < 200, each a fusable run of four instructions.
    private static readonly byte[] Runs =
        [B(Op.I_LOAD), 0, B(Op.I_LOAD), 1, B(Op.I_ADD), B(Op.I_STORE), 0, B(Op.I_LOAD), 0, B(Op.I_U8), 200, B(Op.I_LT), B(Op.IF), 0];

    // Eight instructions after the padding; the values left say which instruction the limit stopped before.
    [Theory]
    [InlineData(1993, null, 0, 0)]
    [InlineData(1994, "script failed to halt", 0, 1)]
    [InlineData(1996, "script failed to halt", 1, 0)]
    [InlineData(1997, "script failed to halt", 0, 0)]
    [InlineData(1998, "script failed to halt", 1, 0)]
    public void A_fused_run_near_the_instruction_limit_stops_where_the_plain_instructions_would(int nops, string? message, int ints, int bools)
    {
        // The rows show that 2001 instructions may run. 1993 + 8 is exactly 2001 and finishes.
        // With 1994 only the final IF is cut off, so the comparison's bool is still on the stack;
        // with 1996 five of the eight run, leaving the int just loaded for the comparison; with
        // 1998 three run, leaving the sum not yet stored.
        byte[] code = [.. Enumerable.Repeat(B(Op.NOP), nops), .. Runs];
        // The array gives the number of slots for each type; the second entry makes two int slots,
        // i0 and i1.
        var vm = new VM([0, 2, 0, 0, 0, 0, 0]);
        vm.locals!.i![1] = 5;
        if (message == null)
        {
            vm.Execute(code, null, null);
            // i0 starts at 0, so 0 + 5 = 5. As 5 < 200 holds, IF doesn't jump and the code runs
            // off its end.
            Assert.Equal(5, vm.locals.GetInt(0));
            return;
        }

        Assert.Equal(message, Assert.Throws<ScriptException>(() => vm.Execute(code, null, null)).Message);
        Assert.Equal((ints, bools), (vm.Depth(ValueType.Int), vm.Depth(ValueType.Bool)));
    }

    /// <summary>
    /// The addition needs two free places for its operands. From 30 values it peaks at 32 and ends
    /// at 30 again, because the sum goes to a slot and the comparison uses up its operands. From 31
    /// the first load fits and the second overflows.
    /// </summary>
    [Theory]
    [InlineData(30, null)]
    [InlineData(31, "stack overflow: more than 32 Int values")]
    public void A_fused_run_on_a_nearly_full_stack_fails_as_the_plain_instructions_do(int pushed, string? message)
    {
        var vm = new VM([0, 2, 0, 0, 0, 0, 0]);
        for (int n = 0; n < pushed; n++)
        {
            vm.StackPush(n);
        }

        if (message == null)
        {
            vm.Execute(Runs, null, null);
            Assert.Equal(pushed, vm.Depth(ValueType.Int));
            return;
        }

        Assert.Equal(message, Assert.Throws<ScriptException>(() => vm.Execute(Runs, null, null)).Message);
        // The first load must have taken effect before the failure: 31 + 1 = 32. A group that
        // checked for room up front and gave up at once would leave 31.
        Assert.Equal(32, vm.Depth(ValueType.Int));
    }

    [Fact]
    public void A_jump_into_a_fused_run_runs_its_plain_instructions()
    {
        // LONG_JUMP to the second I_LOAD: the int already on the stack is added to i1 and stored in i0.
        byte[] code = [B(Op.LONG_JUMP), 2, 0, .. Runs[..7]];
        var vm = new VM([0, 2, 0, 0, 0, 0, 0]);
        vm.locals!.i![1] = 5;
        vm.StackPush(10);
        vm.Execute(code, null, null);
        // 10 from the stack plus 5 from i1; had the run started at its first instruction, i0 would
        // be 5 and the 10 would still be on the stack.
        Assert.Equal(15, vm.locals.GetInt(0));
        Assert.Equal(0, vm.Depth(ValueType.Int));
    }

    /// <summary>
    /// The rows include the edge cases of lookups: a missing key or an index past the end reads as
    /// null, writing a[3] to a one-element array fills the gap with nulls, and null as int is 0, so
    /// o.c becomes 5. 2.5 as int rounds to 2, which makes o.b 1.
    /// </summary>
    [Theory]
    [InlineData("object o = {k: 2}; out(o.k); out((o.k as int) * 3); out(o.none); o.k = 7; out(o.k);", "[2,6,null,7]")]
    [InlineData("array a = [4]; int i; out(a[i]); out((a[i] as int) - 1); i = 3; out(a[i]); a[i] = 9; out(a);", "[4,3,null,[4,null,null,9]]")]
    [InlineData("int a = 6; int b = 4; out(a - b); out(a * b); out(a - 1); out(b * 3); out(a < b); out(a > b); out(a == 6);", "[2,24,5,12,false,true,true]")]
    [InlineData("string s; int i; for (; i < 4; i = i + 1) s = s + (i as string) + \",\"; out(s); int n = -5; out(n as string); n = 1500; out(n as string);", "[\"0,1,2,3,\",\"-5\",\"1500\"]")]
    [InlineData("object o = {a: 1, b: 2.5}; int i = 3; o.a = (o.a as int) + i; o.a = (o.a as int) * 2; o.b = (o.b as int) - 1; o.c = (o.c as int) + 5; out(JsonStringify(o));", "[\"{\\\"a\\\":8,\\\"b\\\":1,\\\"c\\\":5}\"]")]
    public void Fused_lookups_arithmetic_and_texts_give_the_plain_results(string source, string expected)
    {
        Assert.Equal(expected, Scripts.RunJson(source));
    }

    /// <summary>
    /// In the last row the text more than doubles each round, with lengths 2, 5, 11 and so on, so
    /// the length limit must stop it well before 40 rounds.
    /// </summary>
    [Theory]
    [InlineData("array a; int i; var v = a[i];", "can't read an element of a null array")]
    [InlineData("object o; o.k = 1;", "can't set a key of a null object")]
    [InlineData("array a; a[0] = 1;", "can't set an element of a null array")]
    [InlineData("var v = \"x\"; object o = {k: v}; int n = o.k as int;", "can't convert 'x' to Int")]
    [InlineData("string s = \"ab\"; int i = 0; for (; i < 40; i = i + 1) s = s + s + \"x\";", "text too long")]
    public void Fused_runs_that_cannot_finish_fail_with_the_plain_messages(string source, string message)
    {
        Assert.Equal(message, Scripts.RunError(source));
    }

    /// <summary>
    /// One evaluation calls f twice: the first call fills its slots, and the second skips the
    /// assignments and so shows what its slots held at the start. Null, null and 0 prove they were
    /// cleared.
    /// </summary>
    [Fact]
    public void Every_call_and_every_run_starts_from_zeroed_slots_and_empty_stacks()
    {
        const string source = """
            int f(bool first) { import void out(var); int x; string s; var v; if (first) { x = 5; s = "t"; v = 1; } out(s); out(v); return x; }
            out(f(true)); out(f(false));
            """;
        Function module = Compiler.FromSource(Scripts.OutImport + source);
        var got = new List<object?>();
        module.SetNative("out", (_, vm) => got.Add(vm.locals!.GetVar(0)));
        module.Eval();
        module.Eval();
        Assert.Equal(Json.Stringify(new List<object?> { "t", 1, 5, null, null, 0 }), Json.Stringify(got.GetRange(0, 6)));
        // Each evaluation outputs six values, so the second one's start at index 6 and must match
        // the first six.
        Assert.Equal(got.GetRange(0, 6), got.GetRange(6, 6));
    }

    [Fact]
    public void A_run_after_a_failed_run_starts_clean()
    {
        Function module = Compiler.FromSource("import int pick(); import void out(var); out(\"a\"); int n = pick(); out(n);");
        var got = new List<object?>();
        bool fail = true;
        module.SetNative("out", (_, vm) => got.Add(vm.locals!.GetVar(0)));
        // The hook reads the captured flag at each call, so the same module fails in the first run
        // and works in the second without being compiled again.
        module.SetNative("pick", (_, vm) =>
        {
            if (fail)
            {
                throw new InvalidOperationException("no");
            }

            // The first run broke off inside this call; anything it had left on a reused stack
            // would be counted here.
            Assert.Equal(0, vm.Depth(ValueType.String) + vm.Depth(ValueType.Var) + vm.Depth(ValueType.Int));
            vm.StackPush(3);
        });
        Assert.Throws<ScriptException>(module.Eval);
        fail = false;
        module.Eval();
        Assert.Equal(["a", "a", 3], got);
    }

    /// <summary>
    /// The inner evaluation runs while the outer f holds k = 8 in its frame. If both shared a frame
    /// or a stack, the outer call could return a wrong value.
    /// </summary>
    [Fact]
    public void A_hook_may_run_the_module_again_while_it_runs()
    {
        const string source = "import void out(var); int f(int n) { import void again(); int k = n * 2; again(); return k; } out(f(4));";
        Function module = Compiler.FromSource(source);
        var got = new List<object?>();
        int depth = 0;
        module.SetNative("out", (_, vm) => got.Add(vm.locals!.GetVar(0)));
        module.SetNative("again", (_, _) =>
        {
            // Only the first call starts another evaluation; without this guard each inner run
            // would start one more without end.
            if (depth++ == 0)
            {
                module.Eval();
            }
        });
        module.Eval();
        Assert.Equal([8, 8], got);
    }

    [Fact]
    public void Threads_may_run_one_module_at_once()
    {
        const string source = """
            import int seed(); import void out(var);
            int sum(int from) { int s; int i = from; for (; i < from + 100; i = i + 1) s = s + i; return s; }
            int n = seed(); out(sum(n));
            """;
        Function module = Compiler.FromSource(source);
        var results = new System.Collections.Concurrent.ConcurrentBag<(int Seed, object? Sum)>();
        // An evaluation calls its hooks on the thread that started it, so both hooks see the seed
        // of their own run. The results need a concurrent collection because up to eight runs add
        // to it at once.
        var seed = new ThreadLocal<int>();
        module.SetNative("seed", (_, vm) => vm.StackPush(seed.Value));
        module.SetNative("out", (_, vm) => results.Add((seed.Value, vm.locals!.GetVar(0))));
        Parallel.For(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 8 }, n =>
        {
            seed.Value = n;
            module.Eval();
        });
        Assert.Equal(400, results.Count);
        // The sum of 100 numbers from the seed on is 100 * seed + (0 + 1 + ... + 99), and that
        // last part is 4950; seed 3 gives 5250. Slots mixed up between threads would break the
        // equation.
        Assert.All(results, r => Assert.Equal((100 * r.Seed) + 4950, r.Sum));
    }
}
