using System.Runtime.CompilerServices;

namespace Velkin.Script;

public sealed partial class VM
{
    /// <summary>
    /// Runs one body: at most 2001 instructions, ending at RETURN or when the next address is at or past
    /// the end. Pool operands index <paramref name="pools"/>, CALL operands <paramref name="table"/>.
    /// </summary>
    public void Execute(byte[] code, ValueSet? pools, Function[]? table)
    {
        int pc = 0;
        int count = 0;
        while (pc < code.Length)
        {
            if (count == Limits.Instructions)
            {
                throw new ScriptException("script failed to halt");
            }

            byte opByte = code[pc];
            int next = pc + OpTable.Size(opByte);
            if (next > code.Length)
            {
                throw new ScriptException($"instruction at {pc} is cut off by the end of the code");
            }

            int arg = next - pc == 2 ? code[pc + 1] : 0;
            switch ((Op)opByte)
            {
                case Op.NOP:
                    break;
                case Op.B_NOT:
                    StackPush(!PopBool());
                    break;
                case Op.B_AND:
                {
                    bool y = PopBool();
                    StackPush(PopBool() & y);
                    break;
                }

                case Op.B_OR:
                {
                    bool y = PopBool();
                    StackPush(PopBool() | y);
                    break;
                }

                case Op.B_XOR:
                {
                    bool y = PopBool();
                    StackPush(PopBool() ^ y);
                    break;
                }

                case Op.I_MUL:
                {
                    int y = PopInt();
                    StackPush(unchecked(PopInt() * y));
                    break;
                }

                case Op.I_DIV:
                {
                    int y = PopInt();
                    int x = PopInt();
                    StackPush(y == 0 ? 0 : y == -1 ? unchecked(-x) : x / y);
                    break;
                }

                case Op.I_ADD:
                {
                    int y = PopInt();
                    StackPush(unchecked(PopInt() + y));
                    break;
                }

                case Op.I_SUB:
                {
                    int y = PopInt();
                    StackPush(unchecked(PopInt() - y));
                    break;
                }

                case Op.I_NEG:
                    StackPush(unchecked(-PopInt()));
                    break;
                case Op.F_MUL:
                {
                    float y = PopFloat();
                    StackPush(PopFloat() * y);
                    break;
                }

                case Op.F_DIV:
                {
                    float y = PopFloat();
                    StackPush(PopFloat() / y);
                    break;
                }

                case Op.F_ADD:
                {
                    float y = PopFloat();
                    StackPush(PopFloat() + y);
                    break;
                }

                case Op.F_SUB:
                {
                    float y = PopFloat();
                    StackPush(PopFloat() - y);
                    break;
                }

                case Op.F_NEG:
                    StackPush(-PopFloat());
                    break;
                case Op.S_ADD:
                {
                    string? y = PopString();
                    string? x = PopString();
                    StackPush(CheckText(string.Concat(x, y)));
                    break;
                }

                case Op.B_EQ:
                {
                    bool y = PopBool();
                    StackPush(PopBool() == y);
                    break;
                }

                case Op.I_EQ:
                {
                    int y = PopInt();
                    StackPush(PopInt() == y);
                    break;
                }

                case Op.I_LT:
                {
                    int y = PopInt();
                    StackPush(PopInt() < y);
                    break;
                }

                case Op.I_GT:
                {
                    int y = PopInt();
                    StackPush(PopInt() > y);
                    break;
                }

                case Op.F_EQ:
                {
                    float y = PopFloat();
                    StackPush(PopFloat() == y);
                    break;
                }

                case Op.F_LT:
                {
                    float y = PopFloat();
                    StackPush(PopFloat() < y);
                    break;
                }

                case Op.F_GT:
                {
                    float y = PopFloat();
                    StackPush(PopFloat() > y);
                    break;
                }

                case Op.S_EQ:
                {
                    string? y = PopString();
                    StackPush(string.Equals(PopString(), y, StringComparison.Ordinal));
                    break;
                }

                case Op.S_LEN:
                    StackPush(PopString()?.Length ?? 0);
                    break;
                case Op.S_SUB:
                {
                    int length = PopInt();
                    int start = PopInt();
                    StackPush(Substring(PopString(), start, length));
                    break;
                }

                case Op.S_TOLOWER:
                    StackPush(PopString()?.ToLowerInvariant());
                    break;
                case Op.S_TOUPPER:
                    StackPush(PopString()?.ToUpperInvariant());
                    break;
                case Op.S_STARTSWITH:
                {
                    string y = NotNull(PopString());
                    StackPush(NotNull(PopString()).StartsWith(y, StringComparison.Ordinal));
                    break;
                }

                case Op.S_ENDSWITH:
                {
                    string y = NotNull(PopString());
                    StackPush(NotNull(PopString()).EndsWith(y, StringComparison.Ordinal));
                    break;
                }

                case Op.B_TRUE:
                    StackPush(true);
                    break;
                case Op.B_FALSE:
                    StackPush(false);
                    break;
                case Op.V_NULL:
                    StackPush((object?)null);
                    break;
                case Op.I_U8:
                    StackPush(arg);
                    break;
                case Op.I_CONST:
                    StackPush(Pool(pools?.i, arg));
                    break;
                case Op.F_CONST:
                    StackPush(Pool(pools?.f, arg));
                    break;
                case Op.S_CONST:
                    StackPush(Pool(pools?.s, arg));
                    break;
                case Op.CALL:
                    Call(table != null && arg < table.Length ? table[arg] : throw new ScriptException($"no function {arg} in the function table"));
                    break;
                case Op.RETURN:
                    return;
                case Op.IF:
                    if (!PopBool())
                    {
                        next = pc + 3 + arg;
                    }

                    break;
                case Op.ELSE:
                    next = pc + 3 + arg;
                    break;
                case Op.CONTINUE:
                    next = Target(pc - 5 - arg);
                    break;
                case Op.LONG_IF:
                    if (!PopBool())
                    {
                        next = Target(pc + 3 + Offset16(code, pc));
                    }

                    break;
                case Op.LONG_JUMP:
                    next = Target(pc + 3 + Offset16(code, pc));
                    break;
                case Op.B_LOAD:
                    StackPush(Slots(currentLocals?.b, arg)[arg]);
                    break;
                case Op.I_LOAD:
                    StackPush(Slots(currentLocals?.i, arg)[arg]);
                    break;
                case Op.F_LOAD:
                    StackPush(Slots(currentLocals?.f, arg)[arg]);
                    break;
                case Op.S_LOAD:
                    StackPush(Slots(currentLocals?.s, arg)[arg]);
                    break;
                case Op.O_LOAD:
                    StackPush(Slots(currentLocals?.o, arg)[arg]);
                    break;
                case Op.A_LOAD:
                    StackPush(Slots(currentLocals?.a, arg)[arg]);
                    break;
                case Op.V_LOAD:
                    StackPush(Slots(currentLocals?.v, arg)[arg]);
                    break;
                case Op.B_STORE:
                    Slots(currentLocals?.b, arg)[arg] = PopBool();
                    break;
                case Op.I_STORE:
                    Slots(currentLocals?.i, arg)[arg] = PopInt();
                    break;
                case Op.F_STORE:
                    Slots(currentLocals?.f, arg)[arg] = PopFloat();
                    break;
                case Op.S_STORE:
                    Slots(currentLocals?.s, arg)[arg] = PopString();
                    break;
                case Op.O_STORE:
                    Slots(currentLocals?.o, arg)[arg] = PopObject();
                    break;
                case Op.A_STORE:
                    Slots(currentLocals?.a, arg)[arg] = PopArray();
                    break;
                case Op.V_STORE:
                    Slots(currentLocals?.v, arg)[arg] = PopVar();
                    break;
                case Op.B_POP:
                case Op.I_POP:
                case Op.F_POP:
                case Op.S_POP:
                case Op.O_POP:
                case Op.A_POP:
                case Op.V_POP:
                    StackPop((ValueType)(opByte - (int)Op.B_POP + 1));
                    break;
                case Op.B_DUP:
                    StackPush(Peek(bs, spb, ValueType.Bool));
                    break;
                case Op.I_DUP:
                    StackPush(Peek(ist, spi, ValueType.Int));
                    break;
                case Op.F_DUP:
                    StackPush(Peek(fs, spf, ValueType.Float));
                    break;
                case Op.S_DUP:
                    StackPush(Peek(ss, sps, ValueType.String));
                    break;
                case Op.O_DUP:
                    StackPush(Peek(os, spo, ValueType.Object));
                    break;
                case Op.A_DUP:
                    StackPush(Peek(ars, spa, ValueType.Array));
                    break;
                case Op.V_DUP:
                    StackPush(Peek(vs, spv, ValueType.Var));
                    break;
                case Op.B_TO_V:
                    StackPush((object?)PopBool());
                    break;
                case Op.I_TO_V:
                    StackPush((object?)PopInt());
                    break;
                case Op.F_TO_V:
                    StackPush((object?)PopFloat());
                    break;
                case Op.S_TO_V:
                    StackPush((object?)PopString());
                    break;
                case Op.O_TO_V:
                    StackPush((object?)PopObject());
                    break;
                case Op.A_TO_V:
                    StackPush((object?)PopArray());
                    break;
                case Op.V_TO_B:
                    StackPush(Conversions.ToBool(PopVar()));
                    break;
                case Op.V_TO_I:
                    StackPush(Conversions.ToInt(PopVar()));
                    break;
                case Op.V_TO_F:
                    StackPush(Conversions.ToFloat(PopVar()));
                    break;
                case Op.V_TO_S:
                    StackPush(Conversions.ToText(PopVar()));
                    break;
                case Op.V_TO_O:
                    StackPush(Conversions.ToObject(PopVar()));
                    break;
                case Op.V_TO_A:
                    StackPush(Conversions.ToArray(PopVar()));
                    break;
                default:
                    ExecuteContainerOp(opByte, arg, pc);
                    break;
            }

            count++;
            pc = next;
        }
    }

    private static int Offset16(byte[] code, int pc) => (short)(code[pc + 1] | (code[pc + 2] << 8));

    private static int Target(int address) =>
        address >= 0 ? address : throw new ScriptException($"jump to {address}, before the start of the code");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static T[] Slots<T>(T[]? slots, int slot) =>
        slots != null && slot < slots.Length ? slots : throw new ScriptException($"no {typeof(T).Name} slot {slot}");

    private static T Pool<T>(T[]? pool, int index) =>
        pool != null && index < pool.Length ? pool[index] : throw new ScriptException($"no {typeof(T).Name} constant {index}");

    private static T Peek<T>(T[] entries, int sp, ValueType type) => sp >= 0 ? entries[sp] : throw Underflow(type);

    private static string NotNull(string? text) => text ?? throw new ScriptException("the text is null");

    private static string CheckText(string text) =>
        text.Length <= Limits.TextLength ? text : throw new ScriptException("text too long");

    private static string Substring(string? text, int start, int length)
    {
        if (text == null || start >= text.Length || length <= 0)
        {
            return "";
        }

        if (start < 0)
        {
            start = Math.Max(0, start + text.Length);
        }

        return text.Substring(start, Math.Min(length, text.Length - start));
    }
}
