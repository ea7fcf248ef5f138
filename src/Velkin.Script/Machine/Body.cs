namespace Velkin.Script;

/// <summary>
/// One instruction with its operand already read: the machine dispatches on <see cref="Code"/> and never
/// looks at the bytes again.
/// </summary>
internal struct Instruction
{
    /// <summary>An <see cref="Op"/> (0..100) or one of the machine's own codes in <see cref="Body"/>.</summary>
    public int Code;

    /// <summary>Address of the following instruction.</summary>
    public int next;

    /// <summary>Value, slot, count, jump target, int constant or float constant bits.</summary>
    public int arg;

    /// <summary>For a fused run: the second int operand (a slot or a value).</summary>
    public int arg2;

    /// <summary>For a fused run: the slot written, or where a false comparison jumps.</summary>
    public int arg3;

    /// <summary>Text constant, callee, or the message of an instruction that can only fail.</summary>
    public object? reference;
}

/// <summary>
/// A body decoded once: one <see cref="Instruction"/> for every byte address (so a jump into the middle of
/// an instruction finds the bytes there read as code, as the byte machine would), with pool values and
/// callees looked up and every operand that cannot be valid turned into a code that fails when reached.
/// Also what a call of the function needs: its slot counts and how its arguments are laid out.
/// </summary>
internal sealed partial class Body
{
    /// <summary>Fails with the message in <see cref="Instruction.reference"/>.</summary>
    public const int Fault = 200;

    /// <summary>An operand outside its pool, table or slots: <see cref="Instruction.arg"/> holds the op.</summary>
    public const int BadOperand = 201;

    /// <summary>A LONG_IF whose taken branch lands before the start: fails only when taken.</summary>
    public const int LongIfBefore = 202;

    // typeof(T).Name of each slot element type, as the byte machine named them in its messages.
    private static readonly string[] SlotNames =
        [typeof(bool).Name, typeof(int).Name, typeof(float).Name, typeof(string).Name,
         typeof(Dictionary<string, object?>).Name, typeof(List<object?>).Name, typeof(object).Name];

    private static readonly Body?[] Single = new Body?[256];

    private Body(Instruction[] plain, int[] counts, string name, ValueType[] args)
    {
        this.plain = plain;
        code = Fuse(plain);
        this.counts = counts;
        hasSlots = counts.Any(c => c > 0);
        (moves, argumentFault) = Layout(name, args, counts);
    }

    /// <summary>The instructions as run, fused runs included.</summary>
    public readonly Instruction[] code;

    /// <summary>Every address decoded on its own, without fusing.</summary>
    public readonly Instruction[] plain;

    /// <summary>Slot counts by type - 1; the frame of a call has exactly these.</summary>
    public readonly int[] counts;

    public bool hasSlots { get; }

    /// <summary>Per parameter type used: the type and how many arguments of it move into the slots.</summary>
    public (ValueType Type, int Count)[] moves { get; }

    /// <summary>Why the arguments can never all be moved (raised after <see cref="moves"/>), or null.</summary>
    public string? argumentFault { get; }

    /// <summary>The body of a compiled or imported function, against its own pools, table and slot counts.</summary>
    public static Body Of(Function function) =>
        new(Decode(function.code ?? [], function.consts, function.table, function.counts), (int[])function.counts.Clone(), function.name, function.args);

    /// <summary>Code handed to the machine directly, against the slots it will run with.</summary>
    public static Body Of(byte[] bytes, ValueSet? pools, Function[]? table, ValueSet? slots)
    {
        // One-byte programs (the folder's single operators) decode the same whatever the pools and slots.
        if (bytes.Length == 1)
        {
            return Single[bytes[0]] ??= new Body(Decode(bytes, null, null, new int[7]), new int[7], Function.ModuleName, []);
        }

        int[] counts = new int[7];
        for (int t = 0; t < 7; t++)
        {
            counts[t] = slots?.Count((ValueType)(t + 1)) ?? 0;
        }

        return new Body(Decode(bytes, pools, table, counts), counts, Function.ModuleName, []);
    }

    private static Instruction[] Decode(byte[] bytes, ValueSet? pools, Function[]? table, int[] counts)
    {
        var code = new Instruction[bytes.Length];
        for (int pc = 0; pc < bytes.Length; pc++)
        {
            code[pc] = DecodeAt(bytes, pc, pools, table, counts);
        }

        return code;
    }

    private static Instruction DecodeAt(byte[] bytes, int pc, ValueSet? pools, Function[]? table, int[] counts)
    {
        byte b = bytes[pc];
        if (b >= OpTable.all.Count || !OpTable.all[b].isInstruction)
        {
            return Failing(pc + 1, $"invalid instruction {b} at {pc}");
        }

        OpInfo info = OpTable.all[b];
        int next = pc + 1 + info.operandBytes;
        if (next > bytes.Length)
        {
            return Failing(next, $"instruction at {pc} is cut off by the end of the code");
        }

        var op = (Op)b;
        int arg = info.operandBytes == 1 ? bytes[pc + 1] : 0;
        var ins = new Instruction { Code = b, next = next, arg = arg };
        switch (info.operand)
        {
            case OperandKind.Slot:
            {
                int type = op >= Op.B_STORE ? op - Op.B_STORE : op - Op.B_LOAD;
                return arg < counts[type] ? ins : Bad(ins, $"no {SlotNames[type]} slot {arg}");
            }

            case OperandKind.Pool when op == Op.I_CONST:
                return pools?.i is { } ints && arg < ints.Length
                    ? ins with { arg = ints[arg] }
                    : Bad(ins, $"no {typeof(int).Name} constant {arg}");
            case OperandKind.Pool when op == Op.F_CONST:
                return pools?.f is { } floats && arg < floats.Length
                    ? ins with { arg = BitConverter.SingleToInt32Bits(floats[arg]) }
                    : Bad(ins, $"no {typeof(float).Name} constant {arg}");
            case OperandKind.Pool:
                return pools?.s is { } texts && arg < texts.Length
                    ? ins with { reference = texts[arg] }
                    : Bad(ins, $"no {typeof(string).Name} constant {arg}");
            case OperandKind.Function:
                return table != null && arg < table.Length
                    ? ins with { reference = table[arg] }
                    : Bad(ins, $"no function {arg} in the function table");
            case OperandKind.Forward:
                return ins with { arg = pc + 3 + arg };
            case OperandKind.Backward:
                return Jump(ins, pc - 5 - arg);
            case OperandKind.Offset16:
            {
                int target = pc + 3 + (short)(bytes[pc + 1] | (bytes[pc + 2] << 8));
                return op == Op.LONG_IF && target < 0
                    ? ins with { Code = LongIfBefore, reference = JumpBefore(target) }
                    : Jump(ins, target);
            }

            default:
                return ins;
        }
    }

    private static Instruction Jump(Instruction ins, int target) =>
        target >= 0 ? ins with { arg = target } : Failing(ins.next, JumpBefore(target));

    private static string JumpBefore(int target) => $"jump to {target}, before the start of the code";

    private static Instruction Failing(int next, string message) => new() { Code = Fault, next = next, reference = message };

    private static Instruction Bad(Instruction ins, string message) => ins with { Code = BadOperand, arg = ins.Code, reference = message };

    private static ((ValueType, int)[], string?) Layout(string name, ValueType[] args, int[] counts)
    {
        Span<int> perType = stackalloc int[7];
        foreach (ValueType t in args)
        {
            if (t is <= ValueType.Void or >= ValueType.Count)
            {
                return ([], $"function '{name}' has a parameter of type {t}");
            }

            perType[(int)t - 1]++;
        }

        // Arguments of the types before a missing slot still move, as they did when checked one type at a time.
        var moves = new List<(ValueType, int)>();
        for (int t = 0; t < 7; t++)
        {
            if (perType[t] == 0)
            {
                continue;
            }

            var type = (ValueType)(t + 1);
            if (counts[t] < perType[t])
            {
                return (moves.ToArray(), $"function '{name}' has too few {type} slots for its arguments");
            }

            moves.Add((type, perType[t]));
        }

        return (moves.ToArray(), null);
    }
}
