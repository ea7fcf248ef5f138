namespace Velkin.Script;

/// <summary>A compiled function, the module body ("__module") or an import the host supplies.</summary>
public sealed class Function
{
    public const string ModuleName = "__module";

    internal readonly ValueType[] args;
    internal int[] counts;
    internal byte[]? code;
    internal Function[]? table;

    private Body? cachedDecoded;
    private ValueSet? spareFrame;
    private VM? spareMachine;

    internal Function(string name, ValueType resultType, ValueType[] arguments, int[] localCounts)
    {
        this.name = name;
        this.resultType = resultType;
        args = arguments;
        counts = localCounts;
    }

    public string name { get; }

    public ValueType resultType { get; }

    /// <summary>Parameter types in order.</summary>
    public IReadOnlyList<ValueType> arguments => args;

    /// <summary>Native implementation of an import; set by the host before running.</summary>
    public NativeFunction? execute { get; set; }

    /// <summary>The table that CALL operands index; null when the body calls nothing.</summary>
    public IReadOnlyList<Function>? functions => table;

    /// <summary>Int, float and text pools; null when the body pools nothing.</summary>
    public ValueSet? consts { get; internal set; }

    /// <summary>Byte code; null for an import.</summary>
    public IReadOnlyList<byte>? op => code;

    /// <summary>Variable slots per type, indexed by type - 1, parameters included.</summary>
    public IReadOnlyList<int> localCounts => counts;

    /// <summary>Byte code made by other means than the compiler, e.g. by a host or a test.</summary>
    internal static Function FromCode(
        byte[] code, ValueType resultType = ValueType.Void, int[]? localCounts = null, ValueSet? consts = null,
        Function[]? functions = null, string name = ModuleName) =>
        new(name, resultType, [], localCounts ?? new int[7]) { code = code, consts = consts, table = functions };

    /// <summary>The body decoded for the machine, made at the first run and kept; code is not changed after.</summary>
    internal Body decoded => cachedDecoded ??= Body.Of(this);

    /// <summary>Runs the body on a clean machine and drops its result.</summary>
    public void Eval()
    {
        VM vm = TakeMachine();
        try
        {
            vm.RunBody(this);
            vm.StackPop(resultType);
        }
        finally
        {
            GiveMachine(vm);
        }
    }

    /// <summary>Runs the body on a clean machine and returns its result as a host value.</summary>
    public T? Eval<T>()
    {
        VM vm = TakeMachine();
        try
        {
            vm.RunBody(this);
            return vm.StackPopAs<T>(resultType);
        }
        finally
        {
            GiveMachine(vm);
        }
    }

    /// <summary>
    /// Slots for one call: the kept frame when no other call holds it (another thread, or a hook running
    /// the function again), else a new one. Null when the function has no slots.
    /// </summary>
    internal ValueSet? TakeFrame(Body body) =>
        body.hasSlots ? Interlocked.Exchange(ref spareFrame, null) ?? ValueSet.Sized(body.counts) : null;

    /// <summary>Clears the slots of a finished call and keeps them for the next one.</summary>
    internal void GiveFrame(ValueSet? frame)
    {
        if (frame != null)
        {
            frame.Clear();
            Volatile.Write(ref spareFrame, frame);
        }
    }

    // One machine is kept per module and reused run after run; a run that finds it taken gets its own.
    private VM TakeMachine() => Interlocked.Exchange(ref spareMachine, null) ?? new VM();

    private void GiveMachine(VM vm)
    {
        vm.Reset();
        Volatile.Write(ref spareMachine, vm);
    }

    /// <summary>This function and every function reachable through the function tables, each once.</summary>
    public IReadOnlyList<Function> Reachable()
    {
        var seen = new List<Function> { this };
        for (int n = 0; n < seen.Count; n++)
        {
            foreach (Function callee in seen[n].table ?? [])
            {
                if (!seen.Contains(callee))
                {
                    seen.Add(callee);
                }
            }
        }

        return seen;
    }

    /// <summary>Supplies the host code of every reachable import of that name; returns how many were set.</summary>
    public int SetNative(string importName, NativeFunction hook)
    {
        int set = 0;
        foreach (Function f in Reachable())
        {
            if (f.code == null && f.name == importName)
            {
                f.execute = hook;
                set++;
            }
        }

        return set;
    }

    public override string ToString() => name;
}
