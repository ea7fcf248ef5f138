/*
 * Pins the script compiler's error texts and the size limits of its byte code. One table pairs
 * short sources with the exact message expected; the later tests generate sources that sit right
 * at a limit and right past it. Those pairs go through AssertCompiles, where a null message means
 * the source must compile. Only the unmatched-brace test looks at what a script outputs.
 */
namespace Velkin.Script.Tests;

public class CompileErrorTests
{
    /// <summary>
    /// The whole message is compared, so rewording one in the compiler breaks its row here. Several
    /// rows fix how a source is read as much as what it reports: "a + b = c" groups as a + (b = c),
    /// and as an assignment has no value the error names Int + Void. A function body sees neither
    /// module variables nor its own name, hence the "not defined" rows for x and f. An empty "if"
    /// body is refused because the jump operand holds the body length minus one, which would be -1.
    /// </summary>
    [Theory]
    [InlineData("int x = 1; int x = 2;", "A variable named 'x' already exists in this scope.")]
    [InlineData("int x; { int x; }", "A variable named 'x' already exists in this scope.")]
    [InlineData("int f() { return 1; } int f() { return 2; }", "A variable named 'f' already exists in this scope.")]
    [InlineData("void x;", "can't use 'void' as a variable type")]
    [InlineData("int", "unexpected end of file")]
    [InlineData("int f(", "unexpected end of file")]
    [InlineData("int x = 1", "Expected ';'")]
    [InlineData("int f() { return 1;", "Expected '}'")]
    [InlineData("int f(bool a string b) { }", "Expected ')'")]
    [InlineData("int f(x) { }", "Expected type, got: x")]
    [InlineData("int x = y;", "Reference error: y is not defined")]
    [InlineData("int x; int f() { return x; }", "Reference error: x is not defined")]
    [InlineData("int f() { return f(); }", "Reference error: f is not defined")]
    [InlineData("int r = later(); int later() { return 1; }", "Reference error: later is not defined")]
    [InlineData("for (int i = 0; i < 1; i = i + 1) {}", "Reference error: int is not defined")]
    [InlineData("return;", "Unexpected terminator (mismatched braces?)")]
    [InlineData("int x = (1;", "Mismatched brackets")]
    [InlineData("int x = 1 2;", "Unexpected token: 2")]
    [InlineData("int x = 1 =< 2;", "Unexpected token: <")]
    [InlineData("array a = [1,];", "Unexpected token: ]")]
    [InlineData("object o = {a: 1,};", "Expected property name.")]
    [InlineData("object o = {1: 1};", "Expected property name.")]
    [InlineData("object o; var v = o.1;", "Expected an identifier")]
    [InlineData("int x = 1 + 2.0;", "Mismatched types to operator: Int + Float")]
    [InlineData("int a; int b; int c; a + b = c;", "Mismatched types to operator: Int + Void")]
    [InlineData("bool b = !1;", "'!' operator used on Int")]
    [InlineData("bool b = -true;", "'-' operator used on Bool")]
    [InlineData("string s = \"a\" * \"b\";", "Bad LHS type for operator: *")]
    [InlineData("bool b = 1 & 2;", "Bad LHS type for operator: &")]
    [InlineData("bool b = 1 ^ 2;", "Bad LHS type for operator: ^")]
    [InlineData("object a; object b; bool e = a == b;", "Bad LHS type for operator: ==")]
    [InlineData("var a; var b; bool e = a != b;", "Bad LHS type for operator: !=")]
    [InlineData("int x = 1 as void;", "Bad type for conversion: void")]
    [InlineData("int x = 1 as y;", "Bad type for conversion: y")]
    [InlineData("var v = JsonParse(1);", "TypeError: expected String, not Int")]
    [InlineData("int x; x(1);", "TypeError: 'x' is not a function.")]
    [InlineData("const k = 1; k();", "TypeError: 'k' is not a function.")]
    [InlineData("int f() { return 1; } int x = f;", "TypeError: 'f' is a function, not a value.")]
    [InlineData("int f() { return 1; } f = 2;", "Can't assign to 'f': it is not a variable.")]
    [InlineData("int f(int a) { return a; } int r = f();", "ArgumentError: 'f' called with wrong number of arguments.")]
    [InlineData("int x = 1; if (x) x = 2;", "'if' on a non bool value")]
    [InlineData("int x = 1; for (; x; ) x = 2;", "'for' condition is a non bool value")]
    [InlineData("bool b; for (; ; ) b = true;", "'for' condition is a non bool value")]
    [InlineData("break;", "Not yet implemented: AST_BREAK")]
    [InlineData("continue;", "Not yet implemented: AST_CONTINUE")]
    [InlineData("int x; x.y;", "Not yet implemented: AST_MEMBER")]
    [InlineData("if (1) {}", "can't branch on non boolean value")]
    [InlineData("const k = 1; k = 2;", "Bad LHS type for assignment operation.")]
    [InlineData("1 = 2;", "Bad LHS type for assignment operation.")]
    [InlineData("string s; s.length = 2;", "Bad LHS type for assignment operation.")]
    [InlineData("int x; const k = x;", "couldn't statically evaluate constant value for k")]
    [InlineData("const k = JsonParse(\"[1]\");", "couldn't statically evaluate constant value for k")]
    [InlineData("const k = k;", "Reference error: k is not defined")]
    [InlineData("int x; int y; x = y = 1;", "Can't convert a void expression to type Int")]
    [InlineData("int f() { return 1; } f() = 1;", "Bad LHS type for assignment operation.")]
    [InlineData("void f() { } int x = f();", "Can't convert a void expression to type Int")]
    [InlineData("object o = 1 as object;", "Can't convert type from Int to Object.")]
    [InlineData("object o; int x = o as int;", "Can't convert type from Object to Int.")]
    [InlineData("array a; object o = a;", "Can't convert type from Array to Object.")]
    [InlineData("int x = \"abc\" as int;", "can't convert 'abc' to Int")]
    [InlineData("var v; int x = v[1.5] as int;", "TypeError: Cannot index an expression of type Var with an expression of type Float")]
    [InlineData("object o; var x = o[1];", "TypeError: An expression of type 'object' can only be indexed with a string.")]
    [InlineData("array a; var x = a[\"k\"];", "TypeError: An expression of type 'array' can only be indexed with an int.")]
    [InlineData("int i; var x = i[0];", "TypeError: Cannot index an expression of type Int with an expression of type Int")]
    [InlineData("bool b; if (b) {}", "'if' case size out of range.")]
    [InlineData("bool b; if (b) b = true; else {}", "'else' case size out of range.")]
    [InlineData("int f(void a) { return 1; }", "can't use 'void' as a parameter type")]
    [InlineData("import int f(void);", "can't use 'void' as a parameter type")]
    [InlineData("bool b; if (b) int f() { return 1; }", "'if' needs a statement, not a declaration")]
    [InlineData("bool b; if (b) b = true; else int x;", "'else' needs a statement, not a declaration")]
    [InlineData("bool b; for (; b; ) const k = 1;", "'for' needs a statement, not a declaration")]
    public void Reports_the_first_broken_rule(string source, string message)
    {
        Assert.Equal(message, Scripts.CompileError(source));
    }

    /// <summary>
    /// The stray brace acts as the end of the source: the first call has run, and neither the
    /// second call nor the invalid text after it is reported.
    /// </summary>
    [Fact]
    public void An_unmatched_closing_brace_ends_the_module()
    {
        Assert.Equal("[1]", Scripts.RunJson("out(1); } out(2); garbage !!"));
    }

    /// <summary>
    /// A constant is addressed by one byte, so indices 0 to 255 are usable and the 257th distinct
    /// value has nowhere to go.
    /// </summary>
    [Theory]
    [InlineData(256, null)]
    [InlineData(257, "too many int constants in one function (at most 256)")]
    public void Int_pool_holds_256_entries(int count, string? message)
    {
        // The values must differ, since equal constants share an entry, and must be above 254,
        // since smaller non-negative ones are written inline as I_U8 and never reach the pool.
        // Counting up from 1000 meets both needs.
        string source = "int x;" + string.Concat(Enumerable.Range(0, count).Select(n => $" x = {1000 + n};"));
        AssertCompiles(source, message);
    }

    [Theory]
    [InlineData(256, null)]
    [InlineData(257, "too many text constants in one function (at most 256)")]
    public void Text_pool_holds_256_entries(int count, string? message)
    {
        // Each text is different, from "t0" upwards, so that each assignment takes a new pool
        // entry.
        string source = "string s;" + string.Concat(Enumerable.Range(0, count).Select(n => $" s = \"t{n}\";"));
        AssertCompiles(source, message);
    }

    /// <summary>
    /// Slots are counted separately for each type, and the slot operand is one byte. With 257
    /// floats the last, f256, would need slot 256.
    /// </summary>
    [Theory]
    [InlineData(256, null)]
    [InlineData(257, "too many Float variables in one function (at most 256)")]
    public void Slots_of_a_type_are_numbered_up_to_255(int count, string? message)
    {
        // A bare declaration emits no code, so the last variable is also assigned, which puts the
        // highest slot number into a store instruction.
        string source = string.Concat(Enumerable.Range(0, count).Select(n => $"float f{n}; ")) + $"f{count - 1} = 1.0;";
        AssertCompiles(source, message);
    }

    /// <summary>
    /// The element count is the one-byte operand of A_NEW, so here the limit is 255 and not 256: a
    /// count has to express its own maximum, while an index starts at zero.
    /// </summary>
    [Theory]
    [InlineData(255, null)]
    [InlineData(256, "an array literal has more than 255 elements")]
    public void Array_literal_counts_fit_a_byte(int count, string? message)
    {
        AssertCompiles("array a = [" + string.Join(",", Enumerable.Repeat("1", count)) + "];", message);
    }

    /// <summary>
    /// The pair count is a one-byte operand too. The keys k0 to k255 are all different, so the
    /// refusal can't be mistaken for one about repeated keys.
    /// </summary>
    [Fact]
    public void Object_literal_of_256_pairs_is_refused()
    {
        string pairs = string.Join(",", Enumerable.Range(0, 256).Select(n => $"k{n}: 1"));
        Assert.Equal("an object literal has more than 255 pairs", Scripts.CompileError("object o = {" + pairs + "};"));
    }

    /// <summary>
    /// The first row gives 61 * 4 + 4 * 3 = 256 bytes, stored as 255, the largest operand. The
    /// second gives 62 * 4 + 3 * 3 = 257, stored as 256, which no longer fits in a byte. If the
    /// code emitted for either store changes size, these counts must be worked out again.
    /// </summary>
    [Theory]
    [InlineData(61, 4, null)]
    [InlineData(62, 3, "'if' case size out of range.")]
    public void If_body_may_span_256_bytes(int intStores, int boolStores, string? message)
    {
        // A small-int store is 4 bytes and a bool store 3: 256 bytes pass, 257 do not.
        string body = string.Concat(Enumerable.Repeat("x = 1; ", intStores)) + string.Concat(Enumerable.Repeat("b = true; ", boolStores));
        AssertCompiles("int x; bool b; if (b) {" + body + "}", message);
    }

    /// <summary>
    /// A real stack overflow can't be caught in .NET and would end the whole test process, so the
    /// compiler has to stop on its own and report an ordinary error.
    /// </summary>
    [Fact]
    public void Deeply_nested_source_is_refused_not_crashed()
    {
        string deep = new string('(', 100_000) + "1" + new string(')', 100_000);
        Assert.Equal("script is nested too deeply", Scripts.CompileError("int x = " + deep + ";"));
        // This source has no brackets at all, but a chain of additions grouped from the left still
        // makes a tree 100,000 levels deep. A depth check on brackets alone would miss it.
        string chain = "int x; x = 0" + string.Concat(Enumerable.Repeat(" + x", 100_000)) + ";";
        Assert.Equal("script is nested too deeply", Scripts.CompileError(chain));
    }

    /// <summary>
    /// For a null message the check is that compiling doesn't throw; the compiled function is
    /// dropped without being run.
    /// </summary>
    private static void AssertCompiles(string source, string? message)
    {
        if (message == null)
        {
            Compiler.FromSource(source);
        }
        else
        {
            Assert.Equal(message, Scripts.CompileError(source));
        }
    }
}
