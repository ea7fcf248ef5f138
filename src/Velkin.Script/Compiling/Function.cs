namespace Velkin.Script;

/// <summary>A compiled function, the module body ("__module") or an import the host supplies.</summary>
public sealed class Function
{
    public const string ModuleName = "__module";

    internal readonly ValueType[] args;
    internal int[] counts;
    internal byte[]? code;
    internal Function[]? table;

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

    /// <summary>Runs the body on a fresh machine and drops its result.</summary>
    public void Eval()
    {
        var vm = new VM(counts);
        vm.Execute(code ?? [], consts, table);
        vm.StackPop(resultType);
    }

    /// <summary>Runs the body on a fresh machine and returns its result as a host value.</summary>
    public T? Eval<T>()
    {
        var vm = new VM(counts);
        vm.Execute(code ?? [], consts, table);
        return vm.StackPopAs<T>(resultType);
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
