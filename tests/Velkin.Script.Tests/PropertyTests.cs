/*
 * Generates random scripts with CsCheck and pushes them through the compiler and the machine. One
 * property feeds loose token sequences, another feeds programs built from a small grammar, and
 * both end in CompileAndRun, which lets everything but a ScriptException escape and so fail the
 * sample. A third property compares constant folding with execution. Statement, Expr and
 * Arithmetic are recursive generators whose depth argument falls by one per level and ends at
 * leaves.
 */
using CsCheck;

namespace Velkin.Script.Tests;

// Whatever the text, compiling and running it either works or raises the language's own error.
public class PropertyTests
{
    /// <summary>
    /// Declares the names that Statement and Expr use, so a change there needs a matching
    /// declaration here. No hook is set for missing, so a call to it ends in a script error at run
    /// time.
    /// </summary>
    private const string Prelude = """
        import void out(var);
        import int missing(int);
        int i0; int i1 = 3; float f0 = 1.5; bool b0 = true; string s0 = "ab"; var v0 = JsonParse("[1, 2.5, null]");
        array a0 = [1, "x"]; object o0 = {k: 1};
        int fi(int p) { return p * 2; }

        """;

    /// <summary>
    /// Mixes valid words with troublemakers: the undeclared name q, the stray characters _ and @,
    /// and a lone quote that leaves a string open. 255 still fits in a byte, while 1000 doesn't.
    /// </summary>
    private static readonly string[] Vocabulary =
    [
        "int", "float", "bool", "string", "var", "object", "array", "void", "const", "import", "return", "if", "else",
        "for", "break", "continue", "as", "true", "false", "null", "JsonParse", "JsonStringify", "length", "i0", "f0",
        "b0", "s0", "v0", "a0", "o0", "fi", "out", "missing", "q", "0", "1", "255", "1000", "2.5", "3.", "-", "+", "*",
        "/", "<", "<=", ">", ">=", "==", "!=", "=", "!", "&", "|", "^", "(", ")", "{", "}", "[", "]", ",", ";", ".",
        ":", "\"s\"", "\"[1]\"", "\"{\"", "_", "@", "\"",
    ];

    [Fact]
    public void Random_token_sequences_raise_only_script_errors()
    {
        // Both bounds of a CsCheck range are inclusive, hence Length - 1. An array of length 0
        // gives an empty script, which has to be handled too.
        Gen<string> tokens = Gen.Int[0, Vocabulary.Length - 1].Array[0, 40]
            .Select(picks => string.Join(" ", picks.Select(p => Vocabulary[p])));
        // The result is dropped on purpose, as a script error is as good an outcome here as a
        // clean run.
        Gen.Select(Gen.Bool, tokens, (withPrelude, text) => withPrelude ? Prelude + text : text)
            .Sample(text => { CompileAndRun(text); }, iter: 3000);
    }

    [Fact]
    public void Random_programs_raise_only_script_errors()
    {
        Gen<string> program = Statement(3).Array[1, 8].Select(s => Prelude + string.Concat(s));
        int ran = 0, total = 0;
        // CsCheck runs samples on several threads, so the counters need interlocked increments.
        program.Sample(source => { Interlocked.Increment(ref total); if (CompileAndRun(source)) { Interlocked.Increment(ref ran); } }, iter: 1500);

        // The grammar must mostly make programs that run, or the property says little.
        Assert.True(ran > 375, $"only {ran} of {total} programs ran");
    }

    [Fact]
    public void Well_typed_arithmetic_folds_to_what_the_machine_computes()
    {
        // The same expression over constants (folded at compile time) and over variables (run) agrees.
        Arithmetic(4).Sample(
            e =>
            {
                // A ScriptException from either run also fails the sample, so Arithmetic may
                // produce only expressions that evaluate without error.
                string folded = Scripts.RunJson("const i0 = 7; const i1 = -3; float f = 2.5; out(" + e + ");");
                string run = Scripts.RunJson("int i0 = 7; int i1 = -3; float f = 2.5; out(" + e + ");");
                Assert.Equal(folded, run);
            },
            iter: 400,
            print: e => e);
    }

    /// <summary>
    /// Overflow and division by zero are left in because they have defined results: 2147483647 + 1
    /// wraps and x / 0 is 0, and folding has to agree. The leaves 2.5 and 3.5 round to 2 and 4,
    /// which exposes a folder that rounds halves differently from the machine.
    /// </summary>
    private static Gen<string> Arithmetic(int depth)
    {
        Gen<string> leaf = Gen.OneOf("i0", "i1", "0", "1", "2147483647", "(2.5 as int)", "(3.5 as int)", "(\"12\" as int)", "(-2.5 as int)");
        if (depth == 0)
        {
            return leaf;
        }

        Gen<string> sub = Arithmetic(depth - 1);
        return Gen.OneOf<string>(
            leaf,
            Gen.Select(sub, Gen.OneOf("+", "-", "*", "/"), sub, (a, op, b) => $"({a} {op} {b})"),
            sub.Select(e => $"-{e}"),
            sub.Select(e => $"(({e} as float) * 0.5 as int)"),
            Gen.Select(sub, sub, (a, b) => $"(({a} < {b}) as int)"));
    }

    private static bool CompileAndRun(string source)
    {
        // Only the language's own error counts as a normal failure. An overflow, cast or null
        // reference exception from the host goes through to the property.
        try
        {
            Function module = Compiler.FromSource(source);
            module.SetNative("out", (_, vm) => vm.locals!.GetVar(0));
            module.Eval();
            return true;
        }
        catch (ScriptException)
        {
            return false;
        }
    }

    private static Gen<string> Statement(int depth)
    {
        // Most entries assign a value of the target's own type. The one that draws target and
        // value type independently also tries mismatched pairs.
        var simple = new IGen<string>[]
        {
            Expr('i', 2).Select(e => $"i0 = {e};\n"),
            Expr('f', 2).Select(e => $"f0 = {e};\n"),
            Expr('b', 2).Select(e => $"b0 = {e};\n"),
            Expr('s', 2).Select(e => $"s0 = {e};\n"),
            Expr('v', 2).Select(e => $"v0 = {e};\n"),
            Gen.Select(Expr('i', 1), Expr('v', 1), (k, e) => $"a0[{k}] = {e};\n"),
            Gen.Select(Expr('s', 1), Expr('i', 1), (k, e) => $"o0[{k}] = {e};\n"),
            Gen.Select(Gen.OneOf("i0", "f0", "b0", "s0", "v0", "a0", "o0"), Gen.OneOf('i', 'f', 'b', 's', 'v').SelectMany(t => Expr(t, 1)), (x, e) => $"{x} = {e};\n"),
            Gen.OneOf('i', 'f', 'b', 's', 'v').SelectMany(t => Expr(t, 2)).Select(e => $"out({e});\n"),
            Expr('i', 2).Select(e => $"{e};\n"),
        };
        if (depth == 0)
        {
            return Gen.OneOf<string>(simple);
        }

        Gen<string> block = Statement(depth - 1).Array[0, 3].Select(string.Concat);
        // Nested loops share the counter i1, so an inner loop can keep an outer one from ending:
        // an inner bound of 5 leaves i1 at 5, the outer step makes it 6, and an outer bound of 30
        // is never reached. The instruction limit then stops the script with an error, which
        // CompileAndRun reports as false.
        return Gen.OneOf<string>(
        [
            .. simple,
            Gen.Select(Expr('b', 2), block, block, (c, t, e) => $"if ({c}) {{ {t} }} else {{ {e} }}\n"),
            Gen.Select(Gen.Int[0, 30], block, (n, body) => $"for (i1 = 0; i1 < {n}; i1 = i1 + 1) {{ {body} }}\n"),
        ]);
    }

    /// <summary>
    /// The letter names the wanted type: i, f, b and s for int, float, bool and string, with v
    /// falling to the default arm.
    /// </summary>
    private static Gen<string> Expr(char type, int depth)
    {
        Gen<string> leaf = type switch
        {
            'i' => Gen.OneOf(Gen.Int[-300, 300].Select(n => n < 0 ? $"-{-n}" : $"{n}"), Gen.OneOf("i0", "i1", "2147483647")),
            'f' => Gen.OneOf("2.5", "0.0", "1.", "f0", "3.75"),
            'b' => Gen.OneOf("true", "false", "b0"),
            's' => Gen.OneOf("\"t\"", "s0", "\"12\"", "\"\"", "\"[1,{}]\""),
            _ => Gen.OneOf("v0", "null", "JsonParse(\"[1,2]\")", "a0[1]", "o0.k"),
        };
        if (depth == 0)
        {
            return leaf;
        }

        // These helpers go one level down, so the recursion stops at depth 0.
        Gen<string> Sub(char t) => Expr(t, depth - 1);
        Gen<string> Binary(char t, params string[] ops) =>
            Gen.Select(Sub(t), Gen.OneOf(ops), Sub(t), (a, op, b) => $"({a} {op} {b})");
        Gen<string> As(char from, string to) => Sub(from).Select(e => $"({e} as {to})");
        // Programs can compile and still fail here, since a conversion depends on the value: "t"
        // as int raises a script error, while "12" as int works.
        return type switch
        {
            'i' => Gen.OneOf<string>(leaf, Binary('i', "+", "-", "*", "/"), Sub('i').Select(e => $"-{e}"), Sub('s').Select(e => $"({e}).length"),
                As('f', "int"), As('v', "int"), As('s', "int"), Sub('i').Select(e => $"(fi({e}) as int)")),
            'f' => Gen.OneOf<string>(leaf, Binary('f', "+", "-", "*", "/"), Sub('f').Select(e => $"-{e}"), As('i', "float"), As('v', "float"), As('s', "float")),
            'b' => Gen.OneOf<string>(leaf, Binary('i', "<", ">", "<=", ">=", "==", "!="), Binary('f', "<", "==", ">="), Binary('s', "==", "!="),
                Binary('b', "&", "|", "^", "=="), Sub('b').Select(e => $"!{e}"), As('v', "bool"), As('i', "bool")),
            's' => Gen.OneOf<string>(leaf, Binary('s', "+"), As('i', "string"), As('f', "string"), As('v', "string"), Sub('v').Select(e => $"JsonStringify({e})")),
            _ => Gen.OneOf<string>(leaf, Sub('i').Select(e => $"a0[{e}]"), Sub('s').Select(e => $"o0[{e}]"), Sub('s').Select(e => $"v0[{e}]"),
                Sub('s').Select(e => $"JsonParse({e})"), As('i', "var"), As('s', "var"), Sub('v').Select(e => $"[{e}, 1]")),
        };
    }
}
