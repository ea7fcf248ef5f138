/*
 * Compares the compiler's full byte code listing for small scripts with a stored text. Each table
 * entry is a source and its listing, and the single test below compiles the source and compares
 * the two as a whole. The entries cover constants and slots, branches and loops, conversions,
 * calls, literals, indexing and compile-time folding. A deliberate change to code generation
 * therefore means updating each listing it touches, including the offsets and jump operands that
 * follow the changed instruction.
 */
namespace Velkin.Script.Tests;

// Golden listings: any change to emitted byte code shows up here.
public class DisassemblyTests
{
    /// <summary>
    /// Jump operands are not plain distances. IF and ELSE store the skipped length minus one: "IF 3
    /// -&gt; 8" at 2 ends at 4, and 4 + 3 + 1 = 8. CONTINUE goes back by its operand plus 7,
    /// counted from its own end: "CONTINUE 16 -&gt; 4" ends at 27, and 27 - 16 - 7 = 4. A jump back
    /// of fewer than 7 bytes can't be written that way, so the empty loop uses LONG_JUMP, whose
    /// signed offset is exact: it ends at 6, and 6 - 6 = 0.
    /// </summary>
    public static TheoryData<string, string> programs => new()
    {
        {
            "bool b = true; int i = 7; float f = 1.5; string s = \"hi\"; var v; object o; array a;",
            """
            __module:
            0000 B_TRUE
            0001 B_STORE 0
            0003 I_U8 7
            0005 I_STORE 0
            0007 F_CONST 0 (1.5)
            0009 F_STORE 0
            0011 S_CONST 0 ("hi")
            0013 S_STORE 0
            """
        },
        {
            "int x; bool b; if (b) x = 3;",
            """
            __module:
            0000 B_LOAD 0
            0002 IF 3 -> 8
            0004 I_U8 3
            0006 I_STORE 0
            """
        },
        {
            "int x; bool b; if (b) x = 1; else x = 2;",
            """
            __module:
            0000 B_LOAD 0
            0002 IF 5 -> 10
            0004 I_U8 1
            0006 I_STORE 0
            0008 ELSE 3 -> 14
            0010 I_U8 2
            0012 I_STORE 0
            """
        },
        {
            "bool b; for (; b; ) b = false;",
            """
            __module:
            0000 B_LOAD 0
            0002 IF 4 -> 9
            0004 B_FALSE
            0005 B_STORE 0
            0007 CONTINUE 2 -> 0
            """
        },
        {
            "int s; int i; for (i = 0; i < 10; i = i + 1) s = s + i;",
            """
            __module:
            0000 I_U8 0
            0002 I_STORE 1
            0004 I_LOAD 1
            0006 I_U8 10
            0008 I_LT
            0009 IF 15 -> 27
            0011 I_LOAD 0
            0013 I_LOAD 1
            0015 I_ADD
            0016 I_STORE 0
            0018 I_LOAD 1
            0020 I_U8 1
            0022 I_ADD
            0023 I_STORE 1
            0025 CONTINUE 16 -> 4
            """
        },
        {
            // A loop too short for CONTINUE jumps back with LONG_JUMP.
            "for (; true; ) {}",
            """
            __module:
            0000 B_TRUE
            0001 IF 2 -> 6
            0003 LONG_JUMP -6 -> 0
            """
        },
        {
            "int a = 0; a = 254; a = 255; a = 1000; a = -1; a = 1000; float f = 2.5; f = 2.5; string s = \"x\"; s = \"x\";",
            """
            __module:
            0000 I_U8 0
            0002 I_STORE 0
            0004 I_U8 254
            0006 I_STORE 0
            0008 I_CONST 0 (255)
            0010 I_STORE 0
            0012 I_CONST 1 (1000)
            0014 I_STORE 0
            0016 I_CONST 2 (-1)
            0018 I_STORE 0
            0020 I_CONST 1 (1000)
            0022 I_STORE 0
            0024 F_CONST 0 (2.5)
            0026 F_STORE 0
            0028 F_CONST 0 (2.5)
            0030 F_STORE 0
            0032 S_CONST 0 ("x")
            0034 S_STORE 0
            0036 S_CONST 0 ("x")
            0038 S_STORE 0
            """
        },
        {
            "object o = {a: 1, \"b\": true}; array a = [1.5, \"t\", null, o];",
            """
            __module:
            0000 S_CONST 0 ("a")
            0002 I_U8 1
            0004 I_TO_V
            0005 S_CONST 1 ("b")
            0007 B_TRUE
            0008 B_TO_V
            0009 O_NEW 2
            0011 O_STORE 0
            0013 F_CONST 0 (1.5)
            0015 F_TO_V
            0016 S_CONST 2 ("t")
            0018 S_TO_V
            0019 V_NULL
            0020 O_LOAD 0
            0022 O_TO_V
            0023 A_NEW 4
            0025 A_STORE 0
            """
        },
        {
            "int i; float f = i as float; var v = f; string s = v as string; object o = v as object;",
            """
            __module:
            0000 I_LOAD 0
            0002 I_TO_V
            0003 V_TO_F
            0004 F_STORE 0
            0006 F_LOAD 0
            0008 F_TO_V
            0009 V_STORE 0
            0011 V_LOAD 0
            0013 V_TO_S
            0014 S_STORE 0
            0016 V_LOAD 0
            0018 V_TO_O
            0019 O_STORE 0
            """
        },
        {
            // Functions compile first; the module keeps its function table although it pools nothing.
            "int add(int a, int b) { return a + b; } void f() { } int r = add(1, 2); f();",
            """
            __module:
            0000 I_U8 1
            0002 I_U8 2
            0004 CALL 0 (add)
            0006 I_STORE 0
            0008 CALL 1 (f)
            add:
            0000 I_LOAD 0
            0002 I_LOAD 1
            0004 I_ADD
            0005 RETURN
            f:
            """
        },
        {
            "import float sqrt(float); float r = sqrt(2.0);",
            """
            __module:
            0000 F_CONST 0 (2)
            0002 CALL 0 (sqrt)
            0004 F_STORE 0
            """
        },
        {
            "var v; var x = v[\"k\"]; var y = v[0]; v[\"k\"] = 1;",
            """
            __module:
            0000 V_LOAD 0
            0002 S_CONST 0 ("k")
            0004 V_TO_O
            0005 O_GET
            0006 V_STORE 1
            0008 V_LOAD 0
            0010 I_U8 0
            0012 V_TO_A
            0013 A_GET
            0014 V_STORE 2
            0016 V_LOAD 0
            0018 S_CONST 0 ("k")
            0020 V_TO_O
            0021 I_U8 1
            0023 I_TO_V
            0024 O_SET
            """
        },
        {
            // Folding: constants, text length, division by zero, rounding to even, a dead branch, negation.
            "const k = 2 + 3; const m = k * 2; int x = m; x = \"abc\".length; x = 7 / 0; x = 2.5 as int; "
                + "x = 3.5 as int; if (false) x = 1; array a; x = a.length; float f = -1.5;",
            """
            __module:
            0000 I_U8 10
            0002 I_STORE 0
            0004 I_U8 3
            0006 I_STORE 0
            0008 I_U8 0
            0010 I_STORE 0
            0012 I_U8 2
            0014 I_STORE 0
            0016 I_U8 4
            0018 I_STORE 0
            0020 A_LOAD 0
            0022 A_LEN
            0023 I_STORE 0
            0025 F_CONST 0 (-1.5)
            0027 F_STORE 0
            """
        },
        {
            // Known vars, objects and arrays stay computed at run time; a known text folds.
            "var j = JsonParse(\"[1]\"); var n = null as object; string t = JsonStringify(5);",
            """
            __module:
            0000 S_CONST 0 ("[1]")
            0002 S_PARSE_JSON
            0003 V_STORE 0
            0005 V_NULL
            0006 V_TO_O
            0007 O_TO_V
            0008 V_STORE 1
            0010 S_CONST 1 ("5")
            0012 S_STORE 0
            """
        },
        {
            // return is converted to the result type; falling off the end yields the zero value.
            "float f() { return 3; } int g(bool c) { if (c) return 1; } float r = f(); int q = g(true);",
            """
            __module:
            0000 CALL 0 (f)
            0002 F_STORE 0
            0004 B_TRUE
            0005 CALL 1 (g)
            0007 I_STORE 0
            f:
            0000 I_U8 3
            0002 I_TO_V
            0003 V_TO_F
            0004 RETURN
            g:
            0000 B_LOAD 0
            0002 IF 2 -> 7
            0004 I_U8 1
            0006 RETURN
            0007 V_NULL
            0008 V_TO_I
            """
        },
        {
            // Statement values inside a loop body are dropped.
            "int n; for (; n < 3; n = n + 1) { n; }",
            """
            __module:
            0000 I_LOAD 0
            0002 I_U8 3
            0004 I_LT
            0005 IF 11 -> 19
            0007 I_LOAD 0
            0009 I_POP
            0010 I_LOAD 0
            0012 I_U8 1
            0014 I_ADD
            0015 I_STORE 0
            0017 CONTINUE 12 -> 0
            """
        },
    };

    /// <summary>
    /// When reading or adding a listing, the number in front is the byte offset of the instruction,
    /// so it grows by 1 for a bare opcode, 2 with a one-byte operand and 3 for LONG_JUMP. Slots and
    /// constant pools are numbered per type, which is why b, i, f and s can all be slot 0. Ints
    /// from 0 to 254 are inline as I_U8; 255, 1000 and -1 come from the pool, where a repeated
    /// value reuses its index. Function bodies follow the module in order of declaration, and CALL
    /// shows the index and name.
    /// </summary>
    [Theory]
    [MemberData(nameof(programs))]
    public void Compiles_to_the_golden_listing(string source, string listing)
    {
        // The raw string literals carry the line endings this source was saved with, so a Windows
        // checkout would otherwise differ from the listing on each line. Only the expected text is
        // normalised: the compiler's listing has to use plain line feeds by itself. The literals
        // end without a final line break, so the listing must not have one either. A function with
        // an empty body, like f in the call example, ends the text with just its label.
        Assert.Equal(listing.ReplaceLineEndings("\n"), Scripts.Listing(source));
    }
}
