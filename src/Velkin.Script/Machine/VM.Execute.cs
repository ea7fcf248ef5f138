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
        // The bool, int and float stacks live in locals here; every other instruction goes through the
        // fields, so they are written back before it and read again after.
        ReadOnlySpan<byte> sizes = OpTable.InstructionSizes;
        bool[] bstack = bs;
        int[] istack = ist;
        float[] fstack = fs;
        int sb = spb, si = spi, sf = spf;
        ValueSet? slots = currentLocals;
        bool[]? lb = slots?.b;
        int[]? li = slots?.i;
        float[]? lf = slots?.f;
        int[]? pi = pools?.i;
        float[]? pf = pools?.f;
        int pc = 0;
        int count = 0;
        while (pc < code.Length)
        {
            if (count == Limits.Instructions)
            {
                spb = sb;
                spi = si;
                spf = sf;
                throw new ScriptException("script failed to halt");
            }

            byte opByte = code[pc];
            int next = pc + sizes[opByte];
            if (next > code.Length)
            {
                spb = sb;
                spi = si;
                spf = sf;
                throw new ScriptException($"instruction at {pc} is cut off by the end of the code");
            }

            int arg = next - pc == 2 ? code[pc + 1] : 0;
            switch ((Op)opByte)
            {
                case Op.NOP:
                    break;
                case Op.B_NOT:
                    if (sb < 0) goto underB;
                    bstack[sb] = !bstack[sb];
                    break;
                case Op.B_AND:
                    if (sb < 1) goto underB;
                    bstack[sb - 1] &= bstack[sb];
                    sb--;
                    break;
                case Op.B_OR:
                    if (sb < 1) goto underB;
                    bstack[sb - 1] |= bstack[sb];
                    sb--;
                    break;
                case Op.B_XOR:
                    if (sb < 1) goto underB;
                    bstack[sb - 1] ^= bstack[sb];
                    sb--;
                    break;
                case Op.I_MUL:
                    if (si < 1) goto underI;
                    istack[si - 1] = unchecked(istack[si - 1] * istack[si]);
                    si--;
                    break;
                case Op.I_DIV:
                {
                    if (si < 1) goto underI;
                    int y = istack[si];
                    int x = istack[si - 1];
                    istack[si - 1] = y == 0 ? 0 : y == -1 ? unchecked(-x) : x / y;
                    si--;
                    break;
                }

                case Op.I_ADD:
                    if (si < 1) goto underI;
                    istack[si - 1] = unchecked(istack[si - 1] + istack[si]);
                    si--;
                    break;
                case Op.I_SUB:
                    if (si < 1) goto underI;
                    istack[si - 1] = unchecked(istack[si - 1] - istack[si]);
                    si--;
                    break;
                case Op.I_NEG:
                    if (si < 0) goto underI;
                    istack[si] = unchecked(-istack[si]);
                    break;
                case Op.F_MUL:
                    if (sf < 1) goto underF;
                    fstack[sf - 1] *= fstack[sf];
                    sf--;
                    break;
                case Op.F_DIV:
                    if (sf < 1) goto underF;
                    fstack[sf - 1] /= fstack[sf];
                    sf--;
                    break;
                case Op.F_ADD:
                    if (sf < 1) goto underF;
                    fstack[sf - 1] += fstack[sf];
                    sf--;
                    break;
                case Op.F_SUB:
                    if (sf < 1) goto underF;
                    fstack[sf - 1] -= fstack[sf];
                    sf--;
                    break;
                case Op.F_NEG:
                    if (sf < 0) goto underF;
                    fstack[sf] = -fstack[sf];
                    break;
                case Op.B_EQ:
                    if (sb < 1) goto underB;
                    bstack[sb - 1] = bstack[sb - 1] == bstack[sb];
                    sb--;
                    break;
                case Op.I_EQ:
                case Op.I_LT:
                case Op.I_GT:
                {
                    if (si < 1) goto underI;
                    if (sb == Top) goto overB;
                    int x = istack[si - 1];
                    int y = istack[si];
                    si -= 2;
                    bstack[++sb] = opByte == (byte)Op.I_EQ ? x == y : opByte == (byte)Op.I_LT ? x < y : x > y;
                    break;
                }

                case Op.F_EQ:
                case Op.F_LT:
                case Op.F_GT:
                {
                    if (sf < 1) goto underF;
                    if (sb == Top) goto overB;
                    float x = fstack[sf - 1];
                    float y = fstack[sf];
                    sf -= 2;
                    bstack[++sb] = opByte == (byte)Op.F_EQ ? x == y : opByte == (byte)Op.F_LT ? x < y : x > y;
                    break;
                }

                case Op.B_TRUE:
                case Op.B_FALSE:
                    if (sb == Top) goto overB;
                    bstack[++sb] = opByte == (byte)Op.B_TRUE;
                    break;
                case Op.I_U8:
                    if (si == Top) goto overI;
                    istack[++si] = arg;
                    break;
                case Op.I_CONST:
                    if (si == Top) goto overI;
                    istack[++si] = Pool(pi, arg);
                    break;
                case Op.F_CONST:
                    if (sf == Top) goto overF;
                    fstack[++sf] = Pool(pf, arg);
                    break;
                case Op.RETURN:
                    spb = sb;
                    spi = si;
                    spf = sf;
                    return;
                case Op.IF:
                    if (sb < 0) goto underB;
                    if (!bstack[sb--])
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
                    if (sb < 0) goto underB;
                    if (!bstack[sb--])
                    {
                        next = Target(pc + 3 + Offset16(code, pc));
                    }

                    break;
                case Op.LONG_JUMP:
                    next = Target(pc + 3 + Offset16(code, pc));
                    break;
                case Op.B_LOAD:
                    if (sb == Top) goto overB;
                    bstack[++sb] = Slots(lb, arg)[arg];
                    break;
                case Op.I_LOAD:
                    if (si == Top) goto overI;
                    istack[++si] = Slots(li, arg)[arg];
                    break;
                case Op.F_LOAD:
                    if (sf == Top) goto overF;
                    fstack[++sf] = Slots(lf, arg)[arg];
                    break;
                case Op.B_STORE:
                    if (sb < 0) goto underB;
                    Slots(lb, arg)[arg] = bstack[sb--];
                    break;
                case Op.I_STORE:
                    if (si < 0) goto underI;
                    Slots(li, arg)[arg] = istack[si--];
                    break;
                case Op.F_STORE:
                    if (sf < 0) goto underF;
                    Slots(lf, arg)[arg] = fstack[sf--];
                    break;
                case Op.B_POP:
                    if (sb < 0) goto underB;
                    sb--;
                    break;
                case Op.I_POP:
                    if (si < 0) goto underI;
                    si--;
                    break;
                case Op.F_POP:
                    if (sf < 0) goto underF;
                    sf--;
                    break;
                case Op.B_DUP:
                    if (sb < 0) goto underB;
                    if (sb == Top) goto overB;
                    bstack[sb + 1] = bstack[sb];
                    sb++;
                    break;
                case Op.I_DUP:
                    if (si < 0) goto underI;
                    if (si == Top) goto overI;
                    istack[si + 1] = istack[si];
                    si++;
                    break;
                case Op.F_DUP:
                    if (sf < 0) goto underF;
                    if (sf == Top) goto overF;
                    fstack[sf + 1] = fstack[sf];
                    sf++;
                    break;
                default:
                    spb = sb;
                    spi = si;
                    spf = sf;
                    ExecuteCold(opByte, arg, pc, pools, table);
                    sb = spb;
                    si = spi;
                    sf = spf;
                    break;
            }

            count++;
            pc = next;
        }

        spb = sb;
        spi = si;
        spf = sf;
        return;

    underB:
        (spb, spi, spf) = (sb, si, sf);
        throw Underflow(ValueType.Bool);
    underI:
        (spb, spi, spf) = (sb, si, sf);
        throw Underflow(ValueType.Int);
    underF:
        (spb, spi, spf) = (sb, si, sf);
        throw Underflow(ValueType.Float);
    overB:
        (spb, spi, spf) = (sb, si, sf);
        throw Overflow(ValueType.Bool);
    overI:
        (spb, spi, spf) = (sb, si, sf);
        throw Overflow(ValueType.Int);
    overF:
        (spb, spi, spf) = (sb, si, sf);
        throw Overflow(ValueType.Float);
    }

    // Text, reference-typed, conversion, call and container instructions, on the field-held stacks.
    private void ExecuteCold(byte opByte, int arg, int pc, ValueSet? pools, Function[]? table)
    {
        switch ((Op)opByte)
        {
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

            case Op.V_NULL:
                StackPush((object?)null);
                break;
            case Op.S_CONST:
                StackPush(Pool(pools?.s, arg));
                break;
            case Op.CALL:
                Call(table != null && arg < table.Length ? table[arg] : throw new ScriptException($"no function {arg} in the function table"));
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
            case Op.S_POP:
            case Op.O_POP:
            case Op.A_POP:
            case Op.V_POP:
                StackPop((ValueType)(opByte - (int)Op.B_POP + 1));
                break;
            default:
                ExecuteContainerOp(opByte, arg, pc);
                break;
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
