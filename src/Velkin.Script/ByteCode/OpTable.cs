/*
 * Builds one row for each Op value when the table is first used and serves the rows by op number.
 * Build fills an array through two local helpers, Def for a single op and Family for a run of
 * typed ones, and ends by refusing gaps. An op with no row, or with two, therefore fails at the
 * first use of the table and not later as wrongly decoded code.
 */
namespace Velkin.Script;

/// <summary>
/// The single definition of every instruction: the compiler, the disassembler and the machine's decoder
/// read their operand layout from here.
/// </summary>
public static class OpTable
{
    /// <summary>
    /// In ValueType order, Bool to Var, because Family pairs the letter at t with the op t places
    /// after the first.
    /// </summary>
    private const string Letters = "bifsoav";

    private static readonly OpInfo[] Rows = Build();

    /// <summary>Every row, indexed by op number.</summary>
    public static IReadOnlyList<OpInfo> all => Rows;

    /// <summary>
    /// There is no range check here: a raw byte above 108 throws, so compare it with all.Count
    /// first, as the disassembler does.
    /// </summary>
    public static OpInfo Info(Op op) => Rows[(int)op];

    private static OpInfo[] Build()
    {
        // AST_MEMBER has to stay the last enum member; an op placed after it would index past this
        // array.
        var rows = new OpInfo?[(int)Op.AST_MEMBER + 1];

        void Def(Op op, OperandKind operand, string effect, string doc)
        {
            if (rows[(int)op] != null)
            {
                throw new InvalidOperationException($"{op} defined twice");
            }

            rows[(int)op] = new OpInfo(op, operand, effect, doc);
        }

        // Covers count consecutive ops, so the enum has to keep a family in one unbroken run. For
        // B_LOAD, t = 2 defines F_LOAD with the effect "-> f".
        void Family(Op first, OperandKind operand, Func<char, string> effect, string doc, int count = 7)
        {
            for (int t = 0; t < count; t++)
            {
                Def((Op)((int)first + t), operand, effect(Letters[t]), doc);
            }
        }

        const OperandKind none = OperandKind.None;
        Def(Op.NOP, none, "->", "nothing");
        Def(Op.B_NOT, none, "b -> b", "negate the top bool");
        Def(Op.B_AND, none, "b b -> b", "a and b");
        Def(Op.B_OR, none, "b b -> b", "a or b");
        Def(Op.B_XOR, none, "b b -> b", "a exclusive-or b");
        Def(Op.I_MUL, none, "i i -> i", "a * b, wrapping");
        // Gives a result to the two cases that throw in a plain C# division: a divisor of 0, and
        // int.MinValue / -1.
        Def(Op.I_DIV, none, "i i -> i", "a / b toward zero; b = 0 gives 0, b = -1 gives -a");
        Def(Op.I_ADD, none, "i i -> i", "a + b, wrapping");
        Def(Op.I_SUB, none, "i i -> i", "a - b, wrapping");
        Def(Op.I_NEG, none, "i -> i", "negate the top int, wrapping");
        Def(Op.F_MUL, none, "f f -> f", "a * b");
        Def(Op.F_DIV, none, "f f -> f", "a / b");
        Def(Op.F_ADD, none, "f f -> f", "a + b");
        Def(Op.F_SUB, none, "f f -> f", "a - b");
        Def(Op.F_NEG, none, "f -> f", "negate the top float");
        Def(Op.S_ADD, none, "s s -> s", "concatenation; null counts as empty");
        Def(Op.B_EQ, none, "b b -> b", "a == b");
        Def(Op.I_EQ, none, "i i -> b", "a == b");
        Def(Op.I_LT, none, "i i -> b", "a < b");
        Def(Op.I_GT, none, "i i -> b", "a > b");
        Def(Op.F_EQ, none, "f f -> b", "a == b");
        Def(Op.F_LT, none, "f f -> b", "a < b");
        Def(Op.F_GT, none, "f f -> b", "a > b");
        Def(Op.S_EQ, none, "s s -> b", "identical texts; two nulls are equal");
        Def(Op.S_LEN, none, "s -> i", "length in 16-bit units, 0 for null");
        Def(Op.S_SUB, none, "s i i -> s", "part of the text from start (below) for length (top)");
        Def(Op.S_TOLOWER, none, "s -> s", "lower case, culture independent");
        Def(Op.S_TOUPPER, none, "s -> s", "upper case, culture independent");
        Def(Op.S_STARTSWITH, none, "s s -> b", "whether a begins with b");
        Def(Op.S_ENDSWITH, none, "s s -> b", "whether a ends with b");
        Def(Op.B_TRUE, none, "-> b", "push true");
        Def(Op.B_FALSE, none, "-> b", "push false");
        Def(Op.V_NULL, none, "-> v", "push a null var");
        Def(Op.I_U8, OperandKind.Value, "-> i", "push the operand 0..255");
        Def(Op.I_CONST, OperandKind.Pool, "-> i", "push an entry of the int pool");
        Def(Op.F_CONST, OperandKind.Pool, "-> f", "push an entry of the float pool");
        Def(Op.S_CONST, OperandKind.Pool, "-> s", "push an entry of the text pool");
        // The effect is no fixed count: it follows the argument and result types of the called
        // function.
        Def(Op.CALL, OperandKind.Function, "args -> result", "call an entry of the function table");
        Def(Op.RETURN, none, "->", "end the running body; its result stays on its stack");
        // The instruction is two bytes long but the jump adds 3, so operand 0 already skips one
        // byte; at address 10, operand 4 leads to 17.
        Def(Op.IF, OperandKind.Forward, "b ->", "false: continue at address + 3 + operand");
        Def(Op.ELSE, OperandKind.Forward, "->", "continue at address + 3 + operand");
        Def(Op.CONTINUE, OperandKind.Backward, "->", "continue at address - 5 - operand");
        Def(Op.LONG_IF, OperandKind.Offset16, "b ->", "false: continue at address + 3 + offset");
        Def(Op.LONG_JUMP, OperandKind.Offset16, "->", "continue at address + 3 + offset");
        Family(Op.B_LOAD, OperandKind.Slot, c => $"-> {c}", "push a local slot");
        Family(Op.B_STORE, OperandKind.Slot, c => $"{c} ->", "pop into a local slot");
        Family(Op.B_POP, none, c => $"{c} ->", "drop the top value");
        Family(Op.B_DUP, none, c => $"{c} -> {c} {c}", "push the top value again");
        // Six, since a var needs no wrapping; a seventh would land on V_TO_B and make its own Def
        // below throw.
        Family(Op.B_TO_V, none, c => $"{c} -> v", "wrap the top value in a var", 6);
        // Written out singly because the texts differ, yet the enum order still counts: Op4Type
        // finds V_TO_F by adding to V_TO_B.
        Def(Op.V_TO_B, none, "v -> b", "var to bool by value");
        Def(Op.V_TO_I, none, "v -> i", "var to int by value, rounding to even");
        Def(Op.V_TO_F, none, "v -> f", "var to float by value");
        Def(Op.V_TO_S, none, "v -> s", "var to its text form");
        Def(Op.V_TO_O, none, "v -> o", "the map the var holds, else a new empty one");
        Def(Op.V_TO_A, none, "v -> a", "the list the var holds, else a new empty one");
        // Keys and values lie on separate typed stacks, so they can be pushed pair by pair and
        // still be popped as n of each.
        Def(Op.O_NEW, OperandKind.Count, "s*n v*n -> o", "object of n pairs in the order pushed");
        Def(Op.O_GET, none, "o s -> v", "the key's value, null when absent");
        Def(Op.O_SET, none, "o s v ->", "set the key to the value");
        Def(Op.O_HAS, none, "o s -> b", "whether the key is present");
        Def(Op.O_DEL, none, "o s ->", "remove the key when present");
        Def(Op.O_KEYS, none, "o -> a", "a new array of the keys");
        Def(Op.A_NEW, OperandKind.Count, "v*n -> a", "array of n vars in the order pushed");
        Def(Op.A_LEN, none, "a -> i", "length");
        Def(Op.A_GET, none, "a i -> v", "the element, null outside the array");
        Def(Op.A_SET, none, "a i v ->", "set the element, growing with nulls; negative stores nothing");
        Def(Op.A_PUSH_V, none, "a v ->", "append");
        Def(Op.A_POP_V, none, "a -> v", "remove and push the last element, null when empty");
        Def(Op.A_SLICE, none, "a i i -> a", "new array of count (top) elements from start");
        Def(Op.A_REMOVE_AT, none, "a i i ->", "remove count (top) elements from start");
        Def(Op.A_INSERT_AT, none, "a a i ->", "insert the source (top) into the target at the index");
        Def(Op.V_TO_JSON, none, "v -> s", "JSON text of the value");
        Def(Op.S_PARSE_JSON, none, "s -> v", "value read from the JSON text");
        // Node kinds share the numbering with the instructions, so they need rows too; TreeOnly
        // gives them no operand bytes and makes isInstruction false.
        for (var op = Op.AST_SYMBOL; op <= Op.AST_MEMBER; op++)
        {
            Def(op, OperandKind.TreeOnly, "", "syntax-tree node kind");
        }

        // ToArray runs the check on every row here, so a gap is reported with the op's name during
        // the build.
        return rows.Select((r, n) => r ?? throw new InvalidOperationException($"{(Op)n} has no row")).ToArray();
    }
}
