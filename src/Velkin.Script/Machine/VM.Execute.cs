/*
 * Executes script bytecode on a machine with a separate stack for each value type. Execute decodes
 * the bytes into a Body and Run loops over its instructions, handling the frequent ones and the
 * fused runs inline. Whatever the loop does not handle, or whose stacks fail a quick check, goes
 * to ExecuteCold, which works through checked pops and pushes and hands container instructions on
 * to ExecuteContainerOp. Run keeps the bool, int and float stack pointers in locals, so they must
 * be written to the fields before any call that uses those fields or may throw, and read back
 * after a call that moves them.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velkin.Script;

public sealed partial class VM
{
    /// <summary>
    /// Runs one body: at most 2001 instructions, ending at RETURN or when the next address is at or past
    /// the end. Pool operands index <paramref name="pools"/>, CALL operands <paramref name="table"/>.
    /// </summary>
    public void Execute(byte[] code, ValueSet? pools, Function[]? table) =>
        Run(Body.Of(code, pools, table, currentLocals));

    /// <summary>
    /// Runs decoded code. The bool, int and float stacks live in locals; the reference stacks stay in the
    /// fields. An instruction whose stacks do not hold what it needs goes to <see cref="ExecuteCold"/>,
    /// which checks and fails one step at a time exactly as the plain instruction does. Compiled fully
    /// optimised from its first call: the loop runs long in a few calls, and the quick first compile left a
    /// program's first seconds slower than a script engine's until the loop was compiled again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Run(Body body)
    {
        // This array holds the fused runs; body.plain has the unfused instruction for the same
        // address and is used only when a fused run cannot go ahead.
        Instruction[] code = body.code;
        // The stack arrays are read from the fields once. After a CALL only the pointers are read
        // again, so the arrays must stay the same objects throughout a run.
        bool[] bstack = bs;
        int[] istack = ist;
        float[] fstack = fs;
        string?[] sstack = ss;
        object?[] vstack = vs;
        // Each pointer is the index of the top entry: -1 means empty and Top means full. Between
        // write-backs the fields spb, spi and spf are out of date.
        int sb = spb, si = spi, sf = spf;
        // The frame is also read once, so currentLocals must be this body's frame again whenever a
        // CALL returns. An array may be null here, because decoding has already turned operands
        // without a matching slot into BadOperand.
        ValueSet? slots = currentLocals;
        bool[]? lb = slots?.b;
        int[]? li = slots?.i;
        float[]? lf = slots?.f;
        string?[]? ls = slots?.s;
        Dictionary<string, object?>?[]? lo = slots?.o;
        List<object?>?[]? la = slots?.a;
        object?[]? lv = slots?.v;
        int pc = 0;
        // Each entry to Run starts with a full budget.
        int budget = Limits.Instructions;
        // Faults found in the loop are kept here and thrown at the fail label, after the pointers
        // have been written back.
        ScriptException fault;
        // The unsigned comparison covers both ends at once. Reaching or jumping past the end is a
        // normal halt, the same as RETURN.
        while ((uint)pc < (uint)code.Length)
        {
            // Tested only when another instruction is waiting, so a program that uses up its
            // budget exactly and then runs off the end still halts normally.
            if (budget == 0)
            {
                fault = new ScriptException("script failed to halt");
                goto fail;
            }

            budget--;
            // pc moves on before the instruction runs, so its address is kept for the way back to
            // the plain instruction.
            int at = pc;
            ref Instruction ins = ref code[pc];
        // The plain label re-enters here, after the budget step, so an instruction that falls back
        // is not charged twice. pc is set first and a jump then overwrites it.
        dispatch:
            pc = ins.next;
            switch (ins.Code)
            {
                case (int)Op.NOP:
                    break;
                case (int)Op.B_NOT:
                    // The bool, int and float checks go to the labels at the end of the method;
                    // the reference stacks go to default instead and let ExecuteCold raise the
                    // fault.
                    if (sb < 0) goto underB;
                    bstack[sb] = !bstack[sb];
                    break;
                case (int)Op.B_AND:
                    if (sb < 1) goto underB;
                    bstack[sb - 1] &= bstack[sb];
                    sb--;
                    break;
                case (int)Op.B_OR:
                    if (sb < 1) goto underB;
                    bstack[sb - 1] |= bstack[sb];
                    sb--;
                    break;
                case (int)Op.B_XOR:
                    if (sb < 1) goto underB;
                    bstack[sb - 1] ^= bstack[sb];
                    sb--;
                    break;
                case (int)Op.I_MUL:
                    if (si < 1) goto underI;
                    // Overflow wraps: 65536 * 65536 gives 0.
                    istack[si - 1] = unchecked(istack[si - 1] * istack[si]);
                    si--;
                    break;
                case (int)Op.I_DIV:
                {
                    if (si < 1) goto underI;
                    int y = istack[si];
                    int x = istack[si - 1];
                    // Division by zero gives 0. Division by -1 is done by negation because
                    // int.MinValue / -1 throws in .NET, whereas the unchecked negation gives
                    // int.MinValue again. Other quotients truncate toward zero: -7 / 2 is -3.
                    istack[si - 1] = y == 0 ? 0 : y == -1 ? unchecked(-x) : x / y;
                    si--;
                    break;
                }

                case (int)Op.I_ADD:
                    if (si < 1) goto underI;
                    istack[si - 1] = unchecked(istack[si - 1] + istack[si]);
                    si--;
                    break;
                case (int)Op.I_SUB:
                    if (si < 1) goto underI;
                    istack[si - 1] = unchecked(istack[si - 1] - istack[si]);
                    si--;
                    break;
                case (int)Op.I_NEG:
                    if (si < 0) goto underI;
                    istack[si] = unchecked(-istack[si]);
                    break;
                case (int)Op.F_MUL:
                    if (sf < 1) goto underF;
                    fstack[sf - 1] *= fstack[sf];
                    sf--;
                    break;
                case (int)Op.F_DIV:
                    if (sf < 1) goto underF;
                    // Float division by zero raises no fault; it gives an infinity or NaN.
                    fstack[sf - 1] /= fstack[sf];
                    sf--;
                    break;
                case (int)Op.F_ADD:
                    if (sf < 1) goto underF;
                    fstack[sf - 1] += fstack[sf];
                    sf--;
                    break;
                case (int)Op.F_SUB:
                    if (sf < 1) goto underF;
                    fstack[sf - 1] -= fstack[sf];
                    sf--;
                    break;
                case (int)Op.F_NEG:
                    if (sf < 0) goto underF;
                    fstack[sf] = -fstack[sf];
                    break;
                case (int)Op.S_ADD:
                {
                    // With fewer than two texts the cold path pops what there is and fails at the
                    // missing one, so the stacks end up as they would step by step.
                    if (sps < 1) goto default;
                    string? y = sstack[sps];
                    // Entries of the reference stacks are set to null when popped, so that the
                    // stack does not keep the object alive.
                    sstack[sps--] = null;
                    string? x = sstack[sps];
                    string joined = string.Concat(x, y);
                    if (joined.Length > Limits.TextLength)
                    {
                        // Both operands are gone when this fault is raised, matching ExecuteCold,
                        // which pops both before it checks the length.
                        sstack[sps--] = null;
                        fault = new ScriptException("text too long");
                        goto fail;
                    }

                    sstack[sps] = joined;
                    break;
                }

                case (int)Op.B_EQ:
                    if (sb < 1) goto underB;
                    bstack[sb - 1] = bstack[sb - 1] == bstack[sb];
                    sb--;
                    break;
                case (int)Op.I_EQ:
                case (int)Op.I_LT:
                case (int)Op.I_GT:
                    if (si < 1) goto underI;
                    if (sb == Top) goto overB;
                    // The left operand is the one pushed first: pushing 3 and then 5 makes I_LT
                    // true.
                    bstack[++sb] = Compare(ins.Code - (int)Op.I_LT, istack[si - 1], istack[si]);
                    si -= 2;
                    break;
                case (int)Op.F_EQ:
                case (int)Op.F_LT:
                case (int)Op.F_GT:
                {
                    if (sf < 1) goto underF;
                    if (sb == Top) goto overB;
                    float x = fstack[sf - 1];
                    float y = fstack[sf];
                    // A NaN on either side makes each of the three comparisons false, F_EQ
                    // included.
                    bstack[++sb] = ins.Code == (int)Op.F_EQ ? x == y : ins.Code == (int)Op.F_LT ? x < y : x > y;
                    sf -= 2;
                    break;
                }

                case (int)Op.S_EQ:
                    if (sps < 1 || sb == Top) goto default;
                    // Two null texts are equal, but null and the empty text are not.
                    bstack[++sb] = string.Equals(sstack[sps - 1], sstack[sps], StringComparison.Ordinal);
                    sstack[sps--] = null;
                    sstack[sps--] = null;
                    break;
                case (int)Op.S_LEN:
                    if (sps < 0 || si == Top) goto default;
                    istack[++si] = sstack[sps]?.Length ?? 0;
                    sstack[sps--] = null;
                    break;
                case (int)Op.B_TRUE:
                    if (sb == Top) goto overB;
                    bstack[++sb] = true;
                    break;
                case (int)Op.B_FALSE:
                    if (sb == Top) goto overB;
                    bstack[++sb] = false;
                    break;
                case (int)Op.V_NULL:
                    if (spv == Top) goto default;
                    Put(vstack, ++spv, null);
                    break;
                // One case serves both, because decoding has already replaced the pool index of
                // I_CONST with the constant itself.
                case (int)Op.I_U8:
                case (int)Op.I_CONST:
                    if (si == Top) goto overI;
                    istack[++si] = ins.arg;
                    break;
                case (int)Op.F_CONST:
                    if (sf == Top) goto overF;
                    // The decoder stored the float's bit pattern in the int field; this restores
                    // exactly the same float.
                    fstack[++sf] = BitConverter.Int32BitsToSingle(ins.arg);
                    break;
                case (int)Op.S_CONST:
                    if (sps == Top) goto default;
                    // Unsafe.As makes no type check, so it relies on DecodeAt putting nothing but
                    // a text in reference for S_CONST.
                    sstack[++sps] = Unsafe.As<string>(ins.reference);
                    break;
                // The callee works on the same stacks through the fields, so the local pointers
                // are written back before the call and read again after it. The reference stack
                // pointers are used as fields throughout and need neither step.
                case (int)Op.CALL:
                    (spb, spi, spf) = (sb, si, sf);
                    Call(Unsafe.As<Function>(ins.reference!));
                    (sb, si, sf) = (spb, spi, spf);
                    break;
                case (int)Op.RETURN:
                    // A break would only leave the switch, so RETURN jumps out of the loop
                    // instead.
                    goto done;
                case (int)Op.IF:
                case (int)Op.LONG_IF:
                    if (sb < 0) goto underB;
                    // True goes on with the next instruction and false jumps. The target is
                    // already absolute: a LONG_IF at 10 with offset 5 goes to 10 + 3 + 5 = 18.
                    if (!bstack[sb--])
                    {
                        pc = ins.arg;
                    }

                    break;
                // Forward and backward jumps are alike here because decoding has resolved both to
                // an absolute address. Targets before the start have become Fault, and targets
                // past the end stop the loop.
                case (int)Op.ELSE:
                case (int)Op.CONTINUE:
                case (int)Op.LONG_JUMP:
                    pc = ins.arg;
                    break;
                case (int)Op.B_LOAD:
                    if (sb == Top) goto overB;
                    // Needs no range check: DecodeAt compared the operand with the slot counts, so
                    // the body must run with a frame of at least those counts.
                    bstack[++sb] = lb![ins.arg];
                    break;
                case (int)Op.I_LOAD:
                    if (si == Top) goto overI;
                    istack[++si] = li![ins.arg];
                    break;
                case (int)Op.F_LOAD:
                    if (sf == Top) goto overF;
                    fstack[++sf] = lf![ins.arg];
                    break;
                case (int)Op.S_LOAD:
                    if (sps == Top) goto default;
                    sstack[++sps] = ls![ins.arg];
                    break;
                case (int)Op.O_LOAD:
                    if (spo == Top) goto default;
                    Put(os, ++spo, lo![ins.arg]);
                    break;
                case (int)Op.A_LOAD:
                    if (spa == Top) goto default;
                    Put(ars, ++spa, la![ins.arg]);
                    break;
                case (int)Op.V_LOAD:
                    if (spv == Top) goto default;
                    Put(vstack, ++spv, lv![ins.arg]);
                    break;
                case (int)Op.B_STORE:
                    if (sb < 0) goto underB;
                    lb![ins.arg] = bstack[sb--];
                    break;
                case (int)Op.I_STORE:
                    if (si < 0) goto underI;
                    li![ins.arg] = istack[si--];
                    break;
                case (int)Op.F_STORE:
                    if (sf < 0) goto underF;
                    lf![ins.arg] = fstack[sf--];
                    break;
                case (int)Op.S_STORE:
                    if (sps < 0) goto default;
                    ls![ins.arg] = sstack[sps];
                    sstack[sps--] = null;
                    break;
                case (int)Op.O_STORE:
                    if (spo < 0) goto default;
                    Put(lo!, ins.arg, os[spo]);
                    os[spo--] = null;
                    break;
                case (int)Op.A_STORE:
                    if (spa < 0) goto default;
                    Put(la!, ins.arg, ars[spa]);
                    ars[spa--] = null;
                    break;
                case (int)Op.V_STORE:
                    if (spv < 0) goto default;
                    Put(lv!, ins.arg, vstack[spv]);
                    vstack[spv--] = null;
                    break;
                case (int)Op.B_POP:
                    if (sb < 0) goto underB;
                    // Moving the pointer is enough, since a bool holds no reference. S_POP, O_POP,
                    // A_POP and V_POP take the cold path.
                    sb--;
                    break;
                case (int)Op.I_POP:
                    if (si < 0) goto underI;
                    si--;
                    break;
                case (int)Op.F_POP:
                    if (sf < 0) goto underF;
                    sf--;
                    break;
                case (int)Op.B_DUP:
                    if (sb < 0) goto underB;
                    if (sb == Top) goto overB;
                    bstack[sb + 1] = bstack[sb];
                    sb++;
                    break;
                case (int)Op.I_DUP:
                    if (si < 0) goto underI;
                    if (si == Top) goto overI;
                    istack[si + 1] = istack[si];
                    si++;
                    break;
                case (int)Op.F_DUP:
                    if (sf < 0) goto underF;
                    if (sf == Top) goto overF;
                    fstack[sf + 1] = fstack[sf];
                    sf++;
                    break;
                case (int)Op.I_TO_V:
                    if (si < 0 || spv == Top) goto default;
                    Put(vstack, ++spv, Conversions.Box(istack[si--]));
                    break;
                // ToInt may throw straight out of the loop without passing the fail label, so the
                // var is popped and the pointers are saved first. The fields then show the var
                // taken and no int pushed.
                case (int)Op.V_TO_I:
                {
                    if (spv < 0 || si == Top) goto default;
                    object? value = vstack[spv];
                    vstack[spv--] = null;
                    (spb, spi, spf) = (sb, si, sf);
                    istack[++si] = value is int n ? n : Conversions.ToInt(value);
                    break;
                }

                case (int)Op.V_TO_S:
                {
                    if (spv < 0 || sps == Top) goto default;
                    object? value = vstack[spv];
                    vstack[spv--] = null;
                    (spb, spi, spf) = (sb, si, sf);
                    sstack[++sps] = Conversions.ToText(value);
                    break;
                }

                case (int)Op.O_GET:
                {
                    // Every condition is tested before an entry is popped, so the cold path starts
                    // from untouched stacks and can report underflow, a null map or a null key in
                    // its own order.
                    if (spo < 0 || sps < 0 || spv == Top || os[spo] is not { } map || sstack[sps] is not { } key) goto default;
                    os[spo--] = null;
                    sstack[sps--] = null;
                    // A missing key leaves value null, which is what the cold O_GET pushes too.
                    map.TryGetValue(key, out object? value);
                    Put(vstack, ++spv, value);
                    break;
                }

                case (int)Op.O_SET:
                    if (spo < 0 || sps < 0 || spv < 0 || os[spo] is not { } target || sstack[sps] is not { } name) goto default;
                    os[spo--] = null;
                    sstack[sps--] = null;
                    target[name] = vstack[spv];
                    vstack[spv--] = null;
                    break;
                case (int)Op.A_LEN:
                    if (spa < 0 || si == Top) goto default;
                    istack[++si] = ars[spa]?.Count ?? 0;
                    ars[spa--] = null;
                    break;
                case (int)Op.A_GET:
                {
                    if (spa < 0 || si < 0 || spv == Top || ars[spa] is not { } list) goto default;
                    ars[spa--] = null;
                    int index = istack[si--];
                    Put(vstack, ++spv, (uint)index < (uint)list.Count ? list[index] : null);
                    break;
                }

                case (int)Op.A_SET:
                {
                    // Setting inside the list or appending at its end; growing by more, or a negative index, is cold.
                    if (spa < 0 || si < 0 || spv < 0 || ars[spa] is not { } list) goto default;
                    int index = istack[si];
                    // As a uint a negative index is larger than any count, so one test sends it to
                    // the cold path. For a list of 3, indexes 0 to 2 replace, 3 appends and 4 goes
                    // cold, where the gap is filled with null.
                    if ((uint)index > (uint)list.Count || index >= Limits.ArrayLength) goto default;
                    ars[spa--] = null;
                    si--;
                    if (index == list.Count)
                    {
                        list.Add(vstack[spv]);
                    }
                    else
                    {
                        list[index] = vstack[spv];
                    }

                    vstack[spv--] = null;
                    break;
                }

                // Fused runs: the whole run when the budget and the stacks allow it, else its first instruction.
                case Body.FusedCompare:
                case Body.FusedCompare + 1:
                case Body.FusedCompare + 2:
                case Body.FusedCompare + 3:
                case Body.FusedCompare + 4:
                case Body.FusedCompare + 5:
                {
                    // The first instruction is already paid for, so the others need FusedLength -
                    // 1 more. The run would push two ints and a bool on its way; that room is
                    // required even though nothing is pushed here, so that a nearly full stack
                    // still overflows at the right instruction.
                    if (budget < Body.FusedLength - 1 || si > Top - 2 || sb == Top) goto plain;
                    budget -= Body.FusedLength - 1;
                    // The upper bits select the comparison and the lowest bit the second operand:
                    // 0 a slot, 1 a value. FusedCompare + 3 gives kind 3, so 3 >> 1 = 1 means
                    // greater, and arg2 is the value itself.
                    int kind = ins.Code - Body.FusedCompare;
                    if (!Compare(kind >> 1, li![ins.arg], (kind & 1) == 0 ? li[ins.arg2] : ins.arg2))
                    {
                        // As with IF, only a false comparison jumps; a true one goes on at the
                        // address after the run.
                        pc = ins.arg3;
                    }

                    break;
                }

                case Body.FusedArithmetic:
                case Body.FusedArithmetic + 1:
                case Body.FusedArithmetic + 2:
                case Body.FusedArithmetic + 3:
                case Body.FusedArithmetic + 4:
                case Body.FusedArithmetic + 5:
                {
                    // Like the comparison but without the bool stack, since this run leaves its
                    // result in a slot.
                    if (budget < Body.FusedLength - 1 || si > Top - 2) goto plain;
                    budget -= Body.FusedLength - 1;
                    int kind = ins.Code - Body.FusedArithmetic;
                    // Both operands are read before the write, so the target may be one of them.
                    // FusedArithmetic + 1 adds a value to a slot: with arg = arg3 = 0, arg2 = 1
                    // and slot 0 holding 4, the slot becomes 5.
                    li![ins.arg3] = Operate(kind >> 1, li[ins.arg], (kind & 1) == 0 ? li[ins.arg2] : ins.arg2);
                    break;
                }

                case Body.FusedEntry:
                case Body.FusedEntry + 1:
                case Body.FusedElement:
                case Body.FusedElement + 1:
                {
                    // For these codes arg3 is the number of instructions in the run, not a slot or
                    // a target. The budget is charged only further down, once no way back to the
                    // plain instruction is left.
                    if (budget < ins.arg3 - 1 || spv == Top || si == Top) goto plain;
                    object? value;
                    // Separating map reads from list reads this way needs both FusedEntry codes to
                    // be lower than FusedElement.
                    if (ins.Code < Body.FusedElement)
                    {
                        // A null map goes to the plain run, whose own read instruction raises the
                        // fault.
                        if (spo == Top || sps == Top || ins.reference == null || lo![ins.arg] is not { } map) goto plain;
                        map.TryGetValue(Unsafe.As<string>(ins.reference), out value);
                    }
                    else
                    {
                        if (spa == Top || la![ins.arg] is not { } list) goto plain;
                        int index = li![ins.arg2];
                        value = (uint)index < (uint)list.Count ? list[index] : null;
                    }

                    budget -= ins.arg3 - 1;
                    // An even distance leaves the value as a var and an odd one converts it to
                    // int. The test serves the element codes too, so FusedElement has to lie an
                    // even distance from FusedEntry.
                    if (((ins.Code - Body.FusedEntry) & 1) == 0)
                    {
                        Put(vstack, ++spv, value);
                        break;
                    }

                    (spb, spi, spf) = (sb, si, sf);
                    // The pointers were saved just before because ToInt may throw. A missing entry
                    // or an index out of range arrives as null and becomes 0.
                    istack[++si] = value is int n ? n : Conversions.ToInt(value);
                    break;
                }

                // Does an object load and a text constant in one step. A null object is pushed as
                // it is and fails only when an instruction uses it.
                case Body.FusedObjectKey:
                    if (budget == 0 || spo == Top || sps == Top) goto plain;
                    budget--;
                    Put(os, ++spo, lo![ins.arg]);
                    sstack[++sps] = Unsafe.As<string>(ins.reference);
                    break;
                case Body.FusedIntSet:
                {
                    // The int is boxed straight into the map and never touches the var stack, yet
                    // a full var stack still goes to plain, because the separate conversion would
                    // overflow there.
                    if (budget == 0 || si < 0 || spv == Top || spo < 0 || sps < 0 || os[spo] is not { } into || sstack[sps] is not { } field) goto plain;
                    budget--;
                    os[spo--] = null;
                    sstack[sps--] = null;
                    into[field] = Conversions.Box(istack[si--]);
                    break;
                }

                case Body.FusedIntSet + 1:
                {
                    // The int stored is above the index on the int stack.
                    if (budget == 0 || si < 1 || spv == Top || spa < 0 || ars[spa] is not { } list) goto plain;
                    int index = istack[si - 1];
                    // The same bounds as A_SET, tested before anything is popped, so the plain
                    // instructions can take over with the stacks intact.
                    if ((uint)index > (uint)list.Count || index >= Limits.ArrayLength) goto plain;
                    budget--;
                    ars[spa--] = null;
                    object value = Conversions.Box(istack[si]);
                    si -= 2;
                    if (index == list.Count)
                    {
                        list.Add(value);
                    }
                    else
                    {
                        list[index] = value;
                    }

                    break;
                }

                case Body.FusedOperate:
                case Body.FusedOperate + 1:
                case Body.FusedOperate + 2:
                case Body.FusedOperate + 3:
                case Body.FusedOperate + 4:
                case Body.FusedOperate + 5:
                {
                    // One more free int entry is required because the plain run pushes its second
                    // operand before it operates.
                    if (budget == 0 || si < 0 || si == Top) goto plain;
                    budget--;
                    int kind = ins.Code - Body.FusedOperate;
                    // The result replaces the top, so si stays put. For kind 3, subtract with a
                    // value, a top of 10 and arg = 4 leave 6.
                    istack[si] = Operate(kind >> 1, istack[si], (kind & 1) == 0 ? li![ins.arg] : ins.arg);
                    break;
                }

                case Body.FusedIntText:
                    // Room on the var stack is required though it is not used: step by step the
                    // int would pass through it on its way to text.
                    if (budget == 0 || si < 0 || spv == Top || sps == Top) goto plain;
                    budget--;
                    sstack[++sps] = Conversions.Text(istack[si--]);
                    break;
                case Body.FusedConcat:
                {
                    // A first join over the limit must fail on its own, as the plain S_ADD does.
                    if (budget < 2 || sps < 1 || (long)(sstack[sps]?.Length ?? 0) + (sstack[sps - 1]?.Length ?? 0) > Limits.TextLength) goto plain;
                    budget -= 2;
                    string? y = sstack[sps];
                    sstack[sps--] = null;
                    // Joining the three parts at once avoids building the intermediate text; a
                    // null part counts as empty.
                    string joined = string.Concat(sstack[sps], y, Unsafe.As<string>(ins.reference));
                    if (joined.Length > Limits.TextLength)
                    {
                        // By the last join the plain run would have consumed both texts, so the
                        // remaining one is dropped before the fault.
                        sstack[sps--] = null;
                        fault = new ScriptException("text too long");
                        goto fail;
                    }

                    sstack[sps] = joined;
                    break;
                }

                case Body.FusedEntryUpdate:
                case Body.FusedEntryUpdate + 1:
                case Body.FusedEntryUpdate + 2:
                case Body.FusedEntryUpdate + 3:
                case Body.FusedEntryUpdate + 4:
                case Body.FusedEntryUpdate + 5:
                {
                    const int rest = Body.EntryUpdateLength - 1;
                    // Step by step this run would hold up to two objects, two keys, two ints and a
                    // var, so room for these is required before the shortcut is taken.
                    if (budget < rest || spo > Top - 2 || sps > Top - 2 || spv == Top || si > Top - 2 || ins.reference == null
                        || lo![ins.arg] is not { } map) goto plain;
                    // One lookup gives a reference to the stored value, used both to read and to
                    // write it. The reference is good only while no key is added or removed, so
                    // nothing that changes the map may come between here and the write.
                    ref object? entry = ref CollectionsMarshal.GetValueRefOrNullRef(map, Unsafe.As<string>(ins.reference));
                    // The null reference of a missing key must be tested before entry is read. An
                    // entry that is not an int also goes to plain, for instance a number from
                    // Json.Parse, which is a long.
                    if (Unsafe.IsNullRef(ref entry) || entry is not int current) goto plain;
                    budget -= rest;
                    int kind = ins.Code - Body.FusedEntryUpdate;
                    entry = Conversions.Box(Operate(kind >> 1, current, (kind & 1) == 0 ? li![ins.arg2] : ins.arg2));
                    break;
                }

                // Runs just the first instruction of the run, from the array without fused codes,
                // so it cannot end up here again straight away. The instructions after it are then
                // met at their own addresses.
                plain:
                    ins = ref body.plain[at];
                    goto dispatch;
                // The message was made while decoding but is raised only here, so invalid bytes
                // that are never reached do not stop a program.
                case Body.Fault:
                    fault = new ScriptException(Unsafe.As<string>(ins.reference!));
                    goto fail;
                case Body.BadOperand:
                    // The stack checks the plain instruction makes before it reaches its operand come first.
                    switch ((Op)ins.arg)
                    {
                        case Op.B_LOAD:
                            if (sb == Top) goto overB;
                            break;
                        case Op.I_LOAD or Op.I_CONST:
                            if (si == Top) goto overI;
                            break;
                        case Op.F_LOAD or Op.F_CONST:
                            if (sf == Top) goto overF;
                            break;
                        case Op.B_STORE:
                            if (sb < 0) goto underB;
                            break;
                        case Op.I_STORE:
                            if (si < 0) goto underI;
                            break;
                        case Op.F_STORE:
                            if (sf < 0) goto underF;
                            break;
                    }

                    // Loads and stores of the reference types have no case above: ExecuteCold
                    // looks up their slot before it touches the stack, so for them the operand
                    // fault comes first as well.
                    fault = new ScriptException(Unsafe.As<string>(ins.reference!));
                    goto fail;
                // True pops the bool and goes on as an ordinary LONG_IF does; only false, which
                // would take the jump, fails.
                case Body.LongIfBefore:
                    if (sb < 0) goto underB;
                    if (!bstack[sb--])
                    {
                        fault = new ScriptException(Unsafe.As<string>(ins.reference!));
                        goto fail;
                    }

                    break;
                default:
                    (spb, spi, spf) = (sb, si, sf);
                    // Reached by instructions without a case above and by those whose quick checks
                    // failed. The fields are current at this point, so an exception from here
                    // needs no further write-back.
                    ExecuteCold(ins.Code, ins.arg, ins.reference);
                    (sb, si, sf) = (spb, spi, spf);
                    break;
            }
        }

    // The loop also falls through to here when pc leaves the code, so both normal endings store
    // the pointers.
    done:
        (spb, spi, spf) = (sb, si, sf);
        return;

    underB:
        fault = Underflow(ValueType.Bool);
        goto fail;
    underI:
        fault = Underflow(ValueType.Int);
        goto fail;
    underF:
        fault = Underflow(ValueType.Float);
        goto fail;
    overB:
        fault = Overflow(ValueType.Bool);
        goto fail;
    overI:
        fault = Overflow(ValueType.Int);
        goto fail;
    overF:
        fault = Overflow(ValueType.Float);
    // Faults raised in the loop meet here, overF by falling through. The pointers are stored
    // before the throw, so the fields show the stacks as they were at the fault.
    fail:
        (spb, spi, spf) = (sb, si, sf);
        throw fault;
    }

    // Every instruction the loop above leaves to the fields: each value taken and given through the checked
    // pops and pushes, so a fault leaves the stacks as the failing step found them.
    private void ExecuteCold(int code, int arg, object? operand)
    {
        switch ((Op)code)
        {
            case Op.S_ADD:
            {
                // The right operand is on top, so it is popped first and joined second.
                string? y = PopString();
                string? x = PopString();
                StackPush(CheckText(string.Concat(x, y)));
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
                // The length was pushed last and so comes off before the start.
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
                // The prefix is on top; a null one fails before the text below it is popped.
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
                // The cast picks the StackPush overload for vars; the same holds for the casts in
                // the conversions to var below, where a bare bool would go back to the bool stack.
                StackPush((object?)null);
                break;
            case Op.S_CONST:
                StackPush((string?)operand);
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
                // The slot array is evaluated before the right-hand side, so a missing slot is
                // reported with the text still on the stack.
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
                // Pushes the same reference again, so a change made through one copy shows in the
                // other.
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
                StackPush(Conversions.Box(PopInt()));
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
                // In these conversions the var is popped first, so one that cannot be converted is
                // gone from the stack when the fault is raised.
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
                // A var that is not a map gives a new empty map instead of a fault, and V_TO_A
                // does the same with an empty list.
                StackPush(Conversions.ToObject(PopVar()));
                break;
            case Op.V_TO_A:
                StackPush(Conversions.ToArray(PopVar()));
                break;
            case Op.S_POP:
            case Op.O_POP:
            case Op.A_POP:
            case Op.V_POP:
                // Turns the op into its ValueType by distance from B_POP, so the pop ops must
                // follow the order of the types: B_POP + 3 gives 4, the text type.
                StackPop((ValueType)(code - (int)Op.B_POP + 1));
                break;
            default:
                // Container instructions go on from here, and a code that is not one of them
                // either is reported there as invalid.
                ExecuteContainerOp(code, arg);
                break;
        }
    }

    // The comparisons by kind: 0 less, 1 greater, any other equal (I_LT, I_GT and I_EQ less I_LT are 0, 1, -1).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Compare(int kind, int x, int y) => kind == 0 ? x < y : kind == 1 ? x > y : x == y;

    // The int operations by kind: 0 add, 1 subtract, 2 multiply, all wrapping.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Operate(int kind, int x, int y) => unchecked(kind == 0 ? x + y : kind == 1 ? x - y : x * y);

    // A store without the array-covariance check: the machine's stacks and frames hold exactly their element
    // type, and every index here has been checked against the stack's top or the slot counts.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put<T>(T[] entries, int index, T value)
        where T : class? =>
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(entries), index) = value;

    /// <summary>
    /// Returns the frame's array once it is known to exist and to have the slot, so callers can
    /// index it directly. Only the upper bound is tested; the slot must not be negative.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static T[] Slots<T>(T[]? slots, int slot) =>
        slots != null && slot < slots.Length ? slots : throw new ScriptException($"no {typeof(T).Name} slot {slot}");

    /// <summary>
    /// Reads the top without popping it; a pointer of -1 means the stack is empty.
    /// </summary>
    private static T Peek<T>(T[] entries, int sp, ValueType type) => sp >= 0 ? entries[sp] : throw Underflow(type);

    private static string NotNull(string? text) => text ?? throw new ScriptException("the text is null");

    /// <summary>
    /// A text of exactly Limits.TextLength passes.
    /// </summary>
    private static string CheckText(string text) =>
        text.Length <= Limits.TextLength ? text : throw new ScriptException("text too long");

    /// <summary>
    /// Takes part of a text without failing on out-of-range positions. A negative start counts from
    /// the end: for "velkin", start -3 and length 2 give "ki".
    /// </summary>
    private static string Substring(string? text, int start, int length)
    {
        if (text == null || start >= text.Length || length <= 0)
        {
            return "";
        }

        if (start < 0)
        {
            // A start further back than the text is long is clamped to 0 and the length is not
            // shortened for it: "velkin" from -10 with length 2 gives "ve".
            start = Math.Max(0, start + text.Length);
        }

        // The length is cut to what is left, so "velkin" from 4 with length 10 gives "in".
        return text.Substring(start, Math.Min(length, text.Length - start));
    }
}
