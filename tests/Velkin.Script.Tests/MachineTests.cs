/*
 * Runs hand-written bytecode on a virtual machine and checks what is left behind. In the first
 * tests the caller pushes operands, passes Execute a byte array with null for its two other
 * arguments, then pops the result. Values lie on separate stacks by type, so push order matters
 * among values of one type but not between types. Later tests reach the same machine through
 * Function.Eval, with functions built from raw code or compiled from source, and with native hooks
 * that read arguments from vm.locals and push results.
 */
namespace Velkin.Script.Tests;

public class MachineTests
{
    private static byte B(Op op) => (byte)op;

    /// <summary>
    /// A negative start counts back from the end: -2 on "hello" begins at 5 - 2 = 3 and gives "lo".
    /// A start still below zero after that, as with -99, becomes 0. A start past the end gives an
    /// empty text, a length that is too large is cut to what remains, and null reads as empty.
    /// </summary>
    [Theory]
    [InlineData("hello", -2, 5, "lo")]
    [InlineData("hello", 9, 2, "")]
    [InlineData("hello", 1, 3, "ell")]
    [InlineData("hello", 3, 99, "lo")]
    [InlineData("hello", -99, 2, "he")]
    [InlineData("hello", 0, 0, "")]
    [InlineData(null, 0, 2, "")]
    public void Text_sub_takes_part_of_the_text_and_both_ints(string? text, int start, int length, string expected)
    {
        var vm = new VM();
        vm.StackPush(text);
        vm.StackPush(start);
        vm.StackPush(length);
        vm.Execute([B(Op.S_SUB)], null, null);
        Assert.Equal(expected, vm.PopString());
        // Both ints must be consumed, because an operand left behind would add up over repeated
        // calls until the stack is full.
        Assert.Equal(0, vm.Depth(ValueType.Int));
    }

    /// <summary>
    /// The divisor is pushed last. Division by zero gives 0, and int.MinValue / -1 wraps back to
    /// int.MinValue, a quotient for which plain C# division throws.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(7, -2, -3)]
    [InlineData(-7, 2, -3)]
    [InlineData(7, 0, 0)]
    public void Int_div_truncates_and_never_faults(int a, int b, int expected)
    {
        var vm = new VM();
        vm.StackPush(a);
        vm.StackPush(b);
        vm.Execute([B(Op.I_DIV)], null, null);
        Assert.Equal(expected, vm.PopInt());
    }

    [Fact]
    public void Array_elements_outside_read_null_and_writes_grow()
    {
        var vm = new VM();
        var list = new List<object?> { 1, 2 };
        // Index 2 is the first one past the end of this two-element list, so it checks the exact
        // bound.
        foreach (int index in new[] { 3, -1, 2 })
        {
            vm.StackPush(list);
            vm.StackPush(index);
            vm.Execute([B(Op.A_GET)], null, null);
            Assert.Null(vm.PopVar());
        }

        var empty = new List<object?>();
        vm.StackPush(empty);
        vm.StackPush(5);
        // The cast selects the object overload, so the text lands among the Var values, where
        // A_SET takes the element from, and not among the strings.
        vm.StackPush((object?)"x");
        vm.Execute([B(Op.A_SET)], null, null);
        // Writing at index 5 of an empty list first fills indexes 0 to 4 with null. The change
        // shows in the caller's own list, as the machine works on the reference.
        Assert.Equal([null, null, null, null, null, "x"], empty);
    }

    [Fact]
    public void Container_instructions_the_compiler_never_emits_still_run()
    {
        var vm = new VM();
        var list = new List<object?> { 1, 2, 3, 4 };
        // The ints are start 1 and count 2, giving elements 2 and 3. The source list stays whole,
        // which the next step relies on.
        vm.StackPush(list);
        vm.StackPush(1);
        vm.StackPush(2);
        vm.Execute([B(Op.A_SLICE)], null, null);
        Assert.Equal([2, 3], vm.PopArray()!);

        // The target is pushed before the list to insert, and the elements of the second list go
        // in, not the list itself.
        vm.StackPush(0);
        vm.StackPush(list);
        vm.StackPush(new List<object?> { "a" });
        vm.Execute([B(Op.A_INSERT_AT)], null, null);
        Assert.Equal(["a", 1, 2, 3, 4], list);

        // Start 1 and count 3 remove 1, 2 and 3, leaving "a" and 4. Pushing the ints ahead of the
        // list changes nothing, since they are on another stack.
        vm.StackPush(1);
        vm.StackPush(3);
        vm.StackPush(list);
        vm.Execute([B(Op.A_REMOVE_AT)], null, null);
        Assert.Equal(["a", 4], list);

        vm.StackPush(list);
        vm.Execute([B(Op.A_POP_V)], null, null);
        Assert.Equal(4, vm.PopVar());

        // Operands for three instructions are stacked up front, so the first instruction uses
        // those pushed last: O_HAS tests "b", O_DEL then removes "a", and O_KEYS lists what is
        // left.
        var map = new Dictionary<string, object?> { ["b"] = 1, ["a"] = 2 };
        vm.StackPush(map);
        vm.StackPush("a");
        vm.StackPush(map);
        vm.StackPush("b");
        vm.StackPush(map);
        vm.Execute([B(Op.O_HAS), B(Op.O_DEL), B(Op.O_KEYS)], null, null);
        Assert.Equal(["b"], vm.PopArray()!);
        Assert.True(vm.PopBool());

        // S_STARTSWITH takes "He" and the upper "Hello"; the lower one remains for S_TOUPPER.
        vm.StackPush("Hello");
        vm.StackPush("Hello");
        vm.StackPush("He");
        vm.Execute([B(Op.S_STARTSWITH), B(Op.S_TOUPPER)], null, null);
        Assert.Equal("HELLO", vm.PopString());
        Assert.True(vm.PopBool());
    }

    /// <summary>
    /// Bad code must end in a ScriptException with an exact message, not in a host exception. In
    /// the LONG_JUMP row the operand bytes FE FF read as a signed little-endian -2, counted from
    /// the next instruction at 3, so execution lands at 1 and meets byte 254 as an instruction.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)Op.A_SLICE }, "range 1+5 is outside an array of 2")]
    [InlineData(new byte[] { (byte)Op.I_ADD }, "stack underflow: no Int value to take")]
    [InlineData(new byte[] { (byte)Op.I_LOAD, 0 }, "no Int32 slot 0")]
    [InlineData(new byte[] { (byte)Op.I_CONST, 0 }, "no Int32 constant 0")]
    [InlineData(new byte[] { (byte)Op.CALL, 0 }, "no function 0 in the function table")]
    [InlineData(new byte[] { (byte)Op.I_U8 }, "instruction at 0 is cut off by the end of the code")]
    [InlineData(new byte[] { (byte)Op.CONTINUE, 0 }, "jump to -5, before the start of the code")]
    [InlineData(new byte[] { (byte)Op.AST_FOR }, "invalid instruction 103 at 0")]
    [InlineData(new byte[] { 200 }, "invalid instruction 200 at 0")]
    [InlineData(new byte[] { (byte)Op.LONG_JUMP, 0xFE, 0xFF }, "invalid instruction 254 at 1")]
    [InlineData(new byte[] { (byte)Op.O_GET }, "stack underflow: no Object value to take")]
    public void Malformed_code_fails_with_a_script_error(byte[] code, string message)
    {
        var vm = new VM();
        // With its operands in place the slice gets as far as the range check, where 1+5 exceeds 2
        // elements; without them it would stop at an underflow.
        if (code[0] == (byte)Op.A_SLICE)
        {
            vm.StackPush(new List<object?> { 1, 2 });
            vm.StackPush(1);
            vm.StackPush(5);
        }

        Assert.Equal(message, Assert.Throws<ScriptException>(() => vm.Execute(code, null, null)).Message);
    }

    [Fact]
    public void A_33rd_value_overflows_the_stack()
    {
        var vm = new VM();
        byte[] code = Enumerable.Repeat(B(Op.B_TRUE), 33).ToArray();
        Assert.Equal("stack overflow: more than 32 Bool values", Assert.Throws<ScriptException>(() => vm.Execute(code, null, null)).Message);
        // The push that fails leaves the depth at 32, so the refused value isn't counted.
        Assert.Equal(32, vm.Depth(ValueType.Bool));
    }

    [Fact]
    public void Every_instruction_has_a_machine_case()
    {
        // S_PARSE_JSON has the highest instruction number. Other script errors, such as an
        // underflow, are accepted here, but any other exception type fails the test.
        for (int n = 0; n <= (int)Op.S_PARSE_JSON; n++)
        {
            var vm = new VM([1, 1, 1, 1, 1, 1, 1]);
            try
            {
                vm.Execute([(byte)n, 0, 0], null, null);
            }
            catch (ScriptException e)
            {
                Assert.False(e.Message.StartsWith("invalid instruction", StringComparison.Ordinal), $"{(Op)n}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The limit is exact: instruction 2001 still runs and number 2002 raises the error.
    /// </summary>
    [Theory]
    [InlineData(2001, null)]
    [InlineData(2002, "script failed to halt")]
    public void A_body_runs_at_most_2001_instructions(int nops, string? message)
    {
        Function f = Function.FromCode(Enumerable.Repeat(B(Op.NOP), nops).ToArray());
        if (message == null)
        {
            f.Eval();
        }
        else
        {
            Assert.Equal(message, Assert.Throws<ScriptException>(f.Eval).Message);
        }
    }

    /// <summary>
    /// 221 iterations cost 4 + 221 * 9 = 1993, and four padding stores add 8 to reach exactly 2001.
    /// With 222 iterations the sum is 4 + 1998 = 2002, one too many.
    /// </summary>
    [Theory]
    [InlineData(221, 4, null)]
    [InlineData(222, 0, "script failed to halt")]
    public void Loop_at_the_instruction_limit(int iterations, int pads, string? message)
    {
        // No initial part: 4 instructions for the last test and 9 per iteration, 2 per padding store.
        string source = "int p; int i; " + string.Concat(Enumerable.Repeat("p = 1; ", pads))
            + $"for (; i < {iterations}; i = i + 1) {{}}";
        Function module = Compiler.FromSource(source);
        if (message == null)
        {
            module.Eval();
        }
        else
        {
            Assert.Equal(message, Assert.Throws<ScriptException>(module.Eval).Message);
        }
    }

    /// <summary>
    /// One spin() costs more than 150 * 9 = 1350 instructions, so three calls pass 2001 together
    /// and succeed only because the count is kept per body.
    /// </summary>
    [Fact]
    public void Each_called_body_counts_its_own_instructions()
    {
        const string source = """
            import void out(var);
            int spin() { int i; for (; i < 150; i = i + 1) {} return i; }
            out(spin()); out(spin()); out(spin());
            """;
        // RunJson puts the import line in front itself, so it is cut from the source to avoid
        // declaring it twice.
        Assert.Equal("[150,150,150]", Scripts.RunJson(source[Scripts.OutImport.Length..]));
        Assert.Equal("script failed to halt", Scripts.RunError("for (; true; ) {}"));
    }

    /// <summary>
    /// Slots are numbered within a type: the ints 1 and 3 take int slots 0 and 1 although a float
    /// stands between them.
    /// </summary>
    [Fact]
    public void Arguments_reach_the_slots_of_their_type_in_order()
    {
        Function module = Compiler.FromSource("import void probe(int, float, int, string); probe(1, 2.5, 3, \"s\");");
        (int, int, float, string?)? seen = null;
        Assert.Equal(1, module.SetNative("probe", (_, vm) =>
            seen = (vm.locals!.GetInt(0), vm.locals.GetInt(1), vm.locals.GetFloat(0), vm.locals.GetString(0))));
        module.Eval();
        Assert.Equal((1, 3, 2.5f, "s"), seen);
    }

    /// <summary>
    /// The hook pushes a float, matching the declared return type of the import, and the call then
    /// passes it on as a var.
    /// </summary>
    [Fact]
    public void Native_results_come_back_through_the_stack()
    {
        Function module = Compiler.FromSource("import float half(int); import void out(var); out(half(3));");
        var got = new List<object?>();
        module.SetNative("half", (_, vm) => vm.StackPush(vm.locals!.GetInt(0) / 2f));
        module.SetNative("out", (_, vm) => got.Add(vm.locals!.GetVar(0)));
        module.Eval();
        Assert.Equal([1.5f], got);
    }

    /// <summary>
    /// An import without a hook still compiles and fails when it is called. An exception thrown by
    /// a hook is wrapped with the function's name and its message, so callers need to catch just
    /// ScriptException.
    /// </summary>
    [Fact]
    public void Imports_without_a_hook_and_failing_hooks_raise_script_errors()
    {
        Function module = Compiler.FromSource("import void missing(); missing();");
        Assert.Equal("Failed to invoke TarvexScrip function: missing", Assert.Throws<ScriptException>(module.Eval).Message);
        module.SetNative("missing", (_, _) => throw new InvalidOperationException("host broke"));
        Assert.Equal("native function 'missing' failed: host broke", Assert.Throws<ScriptException>(module.Eval).Message);
    }

    [Fact]
    public void Eval_returns_the_result_as_a_host_value()
    {
        // The code leaves 42 among the Int values, and ValueType.Int tells Eval to look for the
        // result there before converting it to the requested type.
        Function f = Function.FromCode([B(Op.I_U8), 42], ValueType.Int);
        Assert.Equal(42, f.Eval<int>());
        Assert.Equal("42", f.Eval<string>());
        Assert.Equal(42f, f.Eval<float>());
        Assert.Equal(ValueType.Object, VM.TypeOf<Dictionary<string, object?>>());
        Assert.Equal(ValueType.Var, VM.TypeOf<object>());
        // A host type with no script counterpart maps to Void instead of throwing.
        Assert.Equal(ValueType.Void, VM.TypeOf<double>());
    }

    /// <summary>
    /// A slot that kept its reference after the pop would stop the garbage collector from freeing
    /// the value while the machine lives.
    /// </summary>
    [Fact]
    public void Popped_references_are_cleared_from_the_stack()
    {
        var vm = new VM();
        vm.StackPush("kept?");
        vm.PopString();
        Assert.Null(vm.stack.s![0]);
    }
}
