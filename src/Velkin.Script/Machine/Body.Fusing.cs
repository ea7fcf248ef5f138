namespace Velkin.Script;

// Fused runs: short instruction sequences that loops and member accesses compile to, run as one step.
// Only the entry at a run's first address is fused; every other address keeps its plain instruction.
internal sealed partial class Body
{
    /// <summary>
    /// First of the fused runs: I_LOAD a, then I_LOAD b or a constant, then I_LT, I_GT or I_EQ and IF
    /// (<see cref="FusedCompare"/> + 2 x comparison + 1 when the second operand is a constant), or then
    /// I_ADD, I_SUB or I_MUL and I_STORE c (<see cref="FusedArithmetic"/> + the same). The machine runs a
    /// fused run as one step when the budget and the stacks allow the whole run, else the plain first
    /// instruction; a jump into the run finds the plain instructions.
    /// </summary>
    public const int FusedCompare = 210;

    public const int FusedArithmetic = FusedCompare + 6;

    /// <summary>Instructions in a fused int run.</summary>
    public const int FusedLength = 4;

    /// <summary>
    /// O_LOAD o, S_CONST key, O_GET: the entry of a local object (+1: followed by V_TO_I, the entry as an
    /// int). <see cref="Instruction.arg3"/> holds the run's length.
    /// </summary>
    public const int FusedEntry = FusedArithmetic + 6;

    /// <summary>A_LOAD a, I_LOAD index, A_GET: an element of a local array (+1: followed by V_TO_I).</summary>
    public const int FusedElement = FusedEntry + 2;

    /// <summary>O_LOAD o, S_CONST key: a local object and a key pushed for a later O_GET or O_SET.</summary>
    public const int FusedObjectKey = FusedElement + 2;

    /// <summary>I_TO_V, O_SET (+1: I_TO_V, A_SET): an int stored as an entry or an element.</summary>
    public const int FusedIntSet = FusedObjectKey + 1;

    /// <summary>
    /// I_LOAD a or a constant, then I_ADD, I_SUB or I_MUL: the top int combined with a slot or a value
    /// (+ 2 x operation + 1 for a constant).
    /// </summary>
    public const int FusedOperate = FusedIntSet + 2;

    /// <summary>I_TO_V, V_TO_S: the text of an int.</summary>
    public const int FusedIntText = FusedOperate + 6;

    /// <summary>S_ADD, S_CONST text, S_ADD: two texts and a constant joined at once.</summary>
    public const int FusedConcat = FusedIntText + 1;

    /// <summary>
    /// O_LOAD o, S_CONST key, O_LOAD o, S_CONST key, O_GET, V_TO_I, I_LOAD b or a constant, I_ADD, I_SUB or
    /// I_MUL, I_TO_V, O_SET: an int entry of a local object updated in place (+ 2 x operation + 1 for a
    /// constant), with one look-up of the key instead of two.
    /// </summary>
    public const int FusedEntryUpdate = FusedConcat + 1;

    /// <summary>Instructions in a fused entry update.</summary>
    public const int EntryUpdateLength = 10;

    private static Instruction[] Fuse(Instruction[] plain)
    {
        var code = (Instruction[])plain.Clone();
        for (int pc = 0; pc < plain.Length; pc++)
        {
            Instruction? fused = plain[pc].Code switch
            {
                (int)Op.I_LOAD => FuseIntRun(plain, pc) ?? FuseOperate(plain, pc),
                (int)Op.I_U8 or (int)Op.I_CONST => FuseOperate(plain, pc),
                (int)Op.O_LOAD => FuseEntryUpdate(plain, pc) ?? FuseLookup(plain, pc),
                (int)Op.A_LOAD => FuseLookup(plain, pc),
                (int)Op.I_TO_V => FuseIntSet(plain, pc) ?? FuseIntText(plain, pc),
                (int)Op.S_ADD => FuseConcat(plain, pc),
                _ => null,
            };
            if (fused != null)
            {
                code[pc] = fused.Value;
            }
        }

        return code;
    }

    // The instruction after the one at pc, when there is one with one of the codes given.
    private static int After(Instruction[] plain, int pc, params ReadOnlySpan<int> codes)
    {
        int next = plain[pc].next;
        return next < plain.Length && codes.Contains(plain[next].Code) ? next : -1;
    }

    private static Instruction? FuseIntRun(Instruction[] plain, int pc)
    {
        int second = After(plain, pc, (int)Op.I_LOAD, (int)Op.I_U8, (int)Op.I_CONST);
        int third = second < 0 ? -1 : After(plain, second, (int)Op.I_LT, (int)Op.I_GT, (int)Op.I_EQ, (int)Op.I_ADD, (int)Op.I_SUB, (int)Op.I_MUL);
        int last = third < 0 ? -1 : After(plain, third, (int)Op.IF, (int)Op.I_STORE);
        int fused = last < 0 ? 0 : ((Op)plain[third].Code, (Op)plain[last].Code) switch
        {
            (Op.I_LT, Op.IF) => FusedCompare,
            (Op.I_GT, Op.IF) => FusedCompare + 2,
            (Op.I_EQ, Op.IF) => FusedCompare + 4,
            (Op.I_ADD, Op.I_STORE) => FusedArithmetic,
            (Op.I_SUB, Op.I_STORE) => FusedArithmetic + 2,
            (Op.I_MUL, Op.I_STORE) => FusedArithmetic + 4,
            _ => 0,
        };
        if (fused == 0)
        {
            return null;
        }

        int constant = plain[second].Code == (int)Op.I_LOAD ? 0 : 1;
        return new Instruction
        {
            Code = fused + constant, next = plain[last].next, arg = plain[pc].arg, arg2 = plain[second].arg, arg3 = plain[last].arg,
        };
    }

    private static Instruction? FuseOperate(Instruction[] plain, int pc)
    {
        int operate = After(plain, pc, (int)Op.I_ADD, (int)Op.I_SUB, (int)Op.I_MUL);
        if (operate < 0)
        {
            return null;
        }

        int operation = (Op)plain[operate].Code switch { Op.I_ADD => 0, Op.I_SUB => 2, _ => 4 };
        int code = FusedOperate + operation + (plain[pc].Code == (int)Op.I_LOAD ? 0 : 1);
        return new Instruction { Code = code, next = plain[operate].next, arg = plain[pc].arg };
    }

    private static Instruction? FuseLookup(Instruction[] plain, int pc)
    {
        bool entry = plain[pc].Code == (int)Op.O_LOAD;
        int key = After(plain, pc, entry ? (int)Op.S_CONST : (int)Op.I_LOAD);
        if (key < 0)
        {
            return null;
        }

        int get = After(plain, key, entry ? (int)Op.O_GET : (int)Op.A_GET);
        if (get < 0)
        {
            return entry ? new Instruction { Code = FusedObjectKey, next = plain[key].next, arg = plain[pc].arg, reference = plain[key].reference } : null;
        }

        int convert = After(plain, get, (int)Op.V_TO_I);
        return new Instruction
        {
            Code = (entry ? FusedEntry : FusedElement) + (convert < 0 ? 0 : 1),
            next = plain[convert < 0 ? get : convert].next,
            arg = plain[pc].arg,
            arg2 = plain[key].arg,
            arg3 = convert < 0 ? 3 : 4,
            reference = plain[key].reference,
        };
    }

    private static Instruction? FuseIntSet(Instruction[] plain, int pc)
    {
        int store = After(plain, pc, (int)Op.O_SET, (int)Op.A_SET);
        return store < 0
            ? null
            : new Instruction { Code = FusedIntSet + (plain[store].Code == (int)Op.A_SET ? 1 : 0), next = plain[store].next };
    }

    private static Instruction? FuseEntryUpdate(Instruction[] plain, int pc)
    {
        Span<int> at = stackalloc int[EntryUpdateLength];
        ReadOnlySpan<int> operand = [(int)Op.I_LOAD, (int)Op.I_U8, (int)Op.I_CONST];
        ReadOnlySpan<int> operation = [(int)Op.I_ADD, (int)Op.I_SUB, (int)Op.I_MUL];
        at[0] = pc;
        for (int n = 1; n < EntryUpdateLength; n++)
        {
            at[n] = n switch
            {
                1 or 3 => After(plain, at[n - 1], (int)Op.S_CONST),
                2 => After(plain, at[n - 1], (int)Op.O_LOAD),
                4 => After(plain, at[n - 1], (int)Op.O_GET),
                5 => After(plain, at[n - 1], (int)Op.V_TO_I),
                6 => After(plain, at[n - 1], operand),
                7 => After(plain, at[n - 1], operation),
                8 => After(plain, at[n - 1], (int)Op.I_TO_V),
                _ => After(plain, at[n - 1], (int)Op.O_SET),
            };
            if (at[n] < 0)
            {
                return null;
            }
        }

        // The same object and the same key on both sides of the assignment.
        if (plain[at[2]].arg != plain[pc].arg || plain[at[3]].arg != plain[at[1]].arg)
        {
            return null;
        }

        int kind = (Op)plain[at[7]].Code switch { Op.I_ADD => 0, Op.I_SUB => 2, _ => 4 };
        return new Instruction
        {
            Code = FusedEntryUpdate + kind + (plain[at[6]].Code == (int)Op.I_LOAD ? 0 : 1),
            next = plain[at[9]].next,
            arg = plain[pc].arg,
            arg2 = plain[at[6]].arg,
            reference = plain[at[1]].reference,
        };
    }

    private static Instruction? FuseIntText(Instruction[] plain, int pc)
    {
        int convert = After(plain, pc, (int)Op.V_TO_S);
        return convert < 0 ? null : new Instruction { Code = FusedIntText, next = plain[convert].next };
    }

    private static Instruction? FuseConcat(Instruction[] plain, int pc)
    {
        int text = After(plain, pc, (int)Op.S_CONST);
        int join = text < 0 ? -1 : After(plain, text, (int)Op.S_ADD);
        return join < 0 ? null : new Instruction { Code = FusedConcat, next = plain[join].next, reference = plain[text].reference };
    }
}
