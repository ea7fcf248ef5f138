/*
 * Keeps script values on typed stacks, where a push or pop touches one array and the index of its
 * top entry. Call takes a frame from the function, moves the arguments off the stacks into it,
 * makes it currentLocals, and runs either the native hook or the byte code. Its finally block puts
 * the caller's slots back and returns the frame, even when the run throws. RunBody runs a body
 * without arguments and leaves no current slots behind. A failed run can leave values on the
 * stacks, so Reset has to come before the machine is used again.
 */
using System.Runtime.CompilerServices;

namespace Velkin.Script;

/// <summary>
/// Executes byte code with one stack per value type, so bools, ints and floats are never boxed, and the
/// typed local slots of the running function.
/// </summary>
public sealed partial class VM
{
    /// <summary>
    /// Highest valid index. A push tests for it before incrementing, so StackDepth values fit and
    /// the next one throws.
    /// </summary>
    private const int Top = Limits.StackDepth - 1;

    // Call depth up to which the thread's stack is not checked.
    private const int ShallowCalls = 32;

    /// <summary>
    /// Holds the same arrays as bs to vs below, so a write through either is seen through the
    /// other.
    /// </summary>
    internal readonly ValueSet stack;
    /// <summary>
    /// Slots of the function being run. Null when nothing runs or the function's frame is null, so
    /// code that reads a slot relies on the frame having one.
    /// </summary>
    internal ValueSet? currentLocals;
    /// <summary>
    /// Index of the top entry per type, with -1 for an empty stack. The number of entries is
    /// therefore the index plus one.
    /// </summary>
    internal int spb = -1, spi = -1, spf = -1, sps = -1, spo = -1, spa = -1, spv = -1;
    /// <summary>
    /// Number of nested Call invocations now active; RunBody does not count towards it.
    /// </summary>
    private int depth;

    private readonly bool[] bs;
    private readonly int[] ist;
    private readonly float[] fs;
    private readonly string?[] ss;
    private readonly Dictionary<string, object?>?[] os;
    private readonly List<object?>?[] ars;
    private readonly object?[] vs;

    public VM()
        : this(null)
    {
    }

    public VM(IReadOnlyList<int>? localCounts)
    {
        stack = new ValueSet
        {
            b = bs = new bool[Limits.StackDepth],
            i = ist = new int[Limits.StackDepth],
            f = fs = new float[Limits.StackDepth],
            s = ss = new string?[Limits.StackDepth],
            o = os = new Dictionary<string, object?>?[Limits.StackDepth],
            a = ars = new List<object?>?[Limits.StackDepth],
            v = vs = new object?[Limits.StackDepth],
        };
        if (localCounts != null)
        {
            // The array is handed on by position, one count per type, so a wrong length is refused
            // before a frame is sized.
            if (localCounts.Count != 7)
            {
                throw new ArgumentException("one slot count per type from Bool to Var is needed", nameof(localCounts));
            }

            currentLocals = ValueSet.Sized(localCounts.ToArray());
        }
    }

    /// <summary>The running function's slots; a native hook reads its arguments here.</summary>
    public ValueSet? locals => currentLocals;

    /// <summary>The value type a host type stands for; Void for any type the language has not.</summary>
    public static ValueType TypeOf<T>()
    {
        // Exact types are compared, so a class derived from the dictionary or list type gives
        // Void, and only object itself gives Var.
        Type t = typeof(T);
        return t == typeof(bool) ? ValueType.Bool
            : t == typeof(int) ? ValueType.Int
            : t == typeof(float) ? ValueType.Float
            : t == typeof(string) ? ValueType.String
            : t == typeof(Dictionary<string, object?>) ? ValueType.Object
            : t == typeof(List<object?>) ? ValueType.Array
            : t == typeof(object) ? ValueType.Var
            : ValueType.Void;
    }

    /// <summary>Entries on the stack of a type.</summary>
    public int Depth(ValueType type) => type switch
    {
        ValueType.Bool => spb + 1,
        ValueType.Int => spi + 1,
        ValueType.Float => spf + 1,
        ValueType.String => sps + 1,
        ValueType.Object => spo + 1,
        ValueType.Array => spa + 1,
        ValueType.Var => spv + 1,
        _ => 0,
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void StackPush(bool value)
    {
        // Testing before the increment leaves the index and the stored values unchanged when this
        // throws.
        if (spb == Top)
        {
            throw Overflow(ValueType.Bool);
        }

        bs[++spb] = value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void StackPush(int value)
    {
        if (spi == Top)
        {
            throw Overflow(ValueType.Int);
        }

        ist[++spi] = value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void StackPush(float value)
    {
        if (spf == Top)
        {
            throw Overflow(ValueType.Float);
        }

        fs[++spf] = value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void StackPush(string? value)
    {
        if (sps == Top)
        {
            throw Overflow(ValueType.String);
        }

        ss[++sps] = value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void StackPush(Dictionary<string, object?>? value)
    {
        if (spo == Top)
        {
            throw Overflow(ValueType.Object);
        }

        os[++spo] = value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void StackPush(List<object?>? value)
    {
        if (spa == Top)
        {
            throw Overflow(ValueType.Array);
        }

        ars[++spa] = value;
    }

    /// <summary>
    /// The static type of the argument picks the overload: an int held in an object variable lands
    /// boxed on the Var stack, and PopInt will not find it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void StackPush(object? value)
    {
        if (spv == Top)
        {
            throw Overflow(ValueType.Var);
        }

        vs[++spv] = value;
    }

    /// <summary>
    /// The old entry may stay in the array, since a bool holds no reference and the next push
    /// overwrites it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool PopBool() => spb >= 0 ? bs[spb--] : throw Underflow(ValueType.Bool);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int PopInt() => spi >= 0 ? ist[spi--] : throw Underflow(ValueType.Int);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float PopFloat() => spf >= 0 ? fs[spf--] : throw Underflow(ValueType.Float);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public string? PopString()
    {
        if (sps < 0)
        {
            throw Underflow(ValueType.String);
        }

        string? value = ss[sps];
        // Clearing the entry keeps the stack from holding the popped string alive; the other
        // reference stacks do the same.
        ss[sps--] = null;
        return value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Dictionary<string, object?>? PopObject()
    {
        if (spo < 0)
        {
            throw Underflow(ValueType.Object);
        }

        Dictionary<string, object?>? value = os[spo];
        os[spo--] = null;
        return value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public List<object?>? PopArray()
    {
        if (spa < 0)
        {
            throw Underflow(ValueType.Array);
        }

        List<object?>? value = ars[spa];
        ars[spa--] = null;
        return value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? PopVar()
    {
        if (spv < 0)
        {
            throw Underflow(ValueType.Var);
        }

        object? value = vs[spv];
        vs[spv--] = null;
        return value;
    }

    /// <summary>Drops the top value of a type; nothing for Void.</summary>
    public void StackPop(ValueType type)
    {
        switch (type)
        {
            case ValueType.Bool:
                PopBool();
                break;
            case ValueType.Int:
                PopInt();
                break;
            case ValueType.Float:
                PopFloat();
                break;
            case ValueType.String:
                PopString();
                break;
            case ValueType.Object:
                PopObject();
                break;
            case ValueType.Array:
                PopArray();
                break;
            case ValueType.Var:
                PopVar();
                break;
        }
    }

    /// <summary>
    /// For Bool, Int, Float and String pops the value and converts it to T; for the other types pops
    /// nothing and gives the default.
    /// </summary>
    public T? StackPopAs<T>(ValueType type)
    {
        object value;
        switch (type)
        {
            case ValueType.Bool:
                value = PopBool();
                break;
            case ValueType.Int:
                value = PopInt();
                break;
            case ValueType.Float:
                value = PopFloat();
                break;
            case ValueType.String:
                // A null string becomes empty text here, so value is never null in the test and
                // conversions below.
                value = PopString() ?? "";
                break;
            default:
                return default;
        }

        if (value is T same)
        {
            return same;
        }

        // Reached only when the popped value is not already a T. An Int 3 asked for as float
        // selects Float, goes through ToFloat and is unboxed below. A T without a conversion
        // throws, and by then the value has left the stack.
        object converted = TypeOf<T>() switch
        {
            ValueType.Bool => Conversions.ToBool(value),
            ValueType.Int => Conversions.ToInt(value),
            ValueType.Float => Conversions.ToFloat(value),
            ValueType.String => Conversions.ToText(value),
            _ => throw new ScriptException($"can't convert {type} to {typeof(T).Name}"),
        };
        return (T)converted;
    }

    /// <summary>
    /// Runs a function for the CALL instruction: arguments move from the stacks into its slots, which are
    /// the function's kept frame, cleared when it returns.
    /// </summary>
    internal void Call(Function function)
    {
        Body body = function.decoded;
        ValueSet? caller = currentLocals;
        // Taken before the try and before depth is raised, so if this throws there is no frame to
        // return and no count to undo.
        ValueSet? callee = function.TakeFrame(body);
        depth++;
        try
        {
            // Scripts cannot recurse, so only native hooks that run code again nest deeply.
            if (depth > ShallowCalls)
            {
                // First reached at depth 33. It sits inside the try, so an exception here still
                // lowers depth and gives the frame back.
                Limits.EnsureStack();
            }

            // Values the callee leaves on the stacks stay there for the caller, because both use
            // the same stacks; only the slots are swapped.
            MoveArguments(body, callee);
            currentLocals = callee;
            // A native hook wins over byte code when a function has both. With neither, the call
            // fails after its arguments have already been taken.
            if (function.execute != null)
            {
                RunNative(function);
            }
            else if (function.code == null)
            {
                throw new ScriptException("Failed to invoke TarvexScrip function: " + function.name);
            }
            else
            {
                Run(body);
            }
        }
        finally
        {
            depth--;
            // Restored before the frame is given back, so the machine no longer points at slots
            // the function may hand out again.
            currentLocals = caller;
            function.GiveFrame(callee);
        }
    }

    /// <summary>Runs a function's body as <see cref="Function.Eval()"/> does, in the function's own frame.</summary>
    internal void RunBody(Function function)
    {
        Body body = function.decoded;
        ValueSet? frame = function.TakeFrame(body);
        currentLocals = frame;
        try
        {
            Run(body);
        }
        finally
        {
            // Set to null rather than to the previous slots, so RunBody must not be used while
            // another function is running on this machine: that function would lose its locals.
            currentLocals = null;
            function.GiveFrame(frame);
        }
    }

    /// <summary>Empties the stacks for the next run of a kept machine.</summary>
    internal void Reset()
    {
        // Whole arrays are cleared because a run that threw may have left references below the
        // top. The bool, int and float arrays need no clearing, as resetting the index puts their
        // old values out of reach.
        System.Array.Clear(ss);
        System.Array.Clear(os);
        System.Array.Clear(ars);
        System.Array.Clear(vs);
        spb = spi = spf = sps = spo = spa = spv = -1;
        currentLocals = null;
        depth = 0;
    }

    private void RunNative(Function function)
    {
        try
        {
            function.execute!(function, this);
        }
        catch (Exception e) when (e is not ScriptException)
        {
            throw new ScriptException($"native function '{function.name}' failed: {e.Message}", e);
        }
    }

    // The k-th parameter of a type takes the k-th argument of that type; the first argument lies deepest.
    private void MoveArguments(Body body, ValueSet? slots)
    {
        foreach ((ValueType type, int n) in body.moves)
        {
            // Checked per type just before its move, which Move depends on. If a later type falls
            // short, the arguments of earlier types are already in the slots and off their stacks.
            if (Depth(type) < n)
            {
                throw Underflow(type);
            }

            switch (type)
            {
                case ValueType.Bool:
                    spb = Move(bs, spb, slots!.b!, n);
                    break;
                case ValueType.Int:
                    spi = Move(ist, spi, slots!.i!, n);
                    break;
                case ValueType.Float:
                    spf = Move(fs, spf, slots!.f!, n);
                    break;
                case ValueType.String:
                    sps = Move(ss, sps, slots!.s!, n);
                    break;
                case ValueType.Object:
                    spo = Move(os, spo, slots!.o!, n);
                    break;
                case ValueType.Array:
                    spa = Move(ars, spa, slots!.a!, n);
                    break;
                default:
                    spv = Move(vs, spv, slots!.v!, n);
                    break;
            }
        }

        // Raised only after the moves, so the arguments are consumed even when the call is
        // rejected, and an underflow is reported first.
        if (body.argumentFault != null)
        {
            throw new ScriptException(body.argumentFault);
        }
    }

    /// <summary>
    /// Moves the top n entries in order, clears their old places and returns the new top index.
    /// With sp 4 and n 2, first is 3: entries 3 and 4 go to slots 0 and 1, and 2 is returned. With
    /// n 0 it returns sp unchanged. The caller must ensure n is at most sp + 1, or first turns
    /// negative.
    /// </summary>
    private static int Move<T>(T[] from, int sp, T[] to, int n)
    {
        int first = sp - n + 1;
        for (int k = 0; k < n; k++)
        {
            to[k] = from[first + k];
            from[first + k] = default!;
        }

        return first - 1;
    }

    /// <summary>
    /// Kept out of line so that building the message does not enlarge the push methods, which are
    /// inlined at their call sites.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ScriptException Overflow(ValueType type) => new($"stack overflow: more than {Limits.StackDepth} {type} values");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ScriptException Underflow(ValueType type) => new($"stack underflow: no {type} value to take");
}
