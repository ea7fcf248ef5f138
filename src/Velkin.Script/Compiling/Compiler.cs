namespace Velkin.Script;

/// <summary>
/// Turns folded syntax trees into byte code. One compiler per function body, hence one set of constant
/// pools and one function table per function.
/// </summary>
public sealed partial class Compiler
{
    private readonly List<byte> op = [];
    private readonly ValueType result;
    private List<int>? iConst;
    private Dictionary<int, int>? iLookup;
    private List<float>? fConst;
    private Dictionary<int, int>? fLookup;
    private List<string>? sConst;
    private Dictionary<string, int>? sLookup;
    private List<Function>? dConst;
    private Dictionary<string, int>? dLookup;

    private Compiler(ValueType result)
    {
        this.result = result;
    }

    /// <summary>Parses, folds and compiles a script; returns the module function.</summary>
    public static Function FromSource(string src)
    {
        var parser = new Parser();
        parser.TokenizeSource(src);
        AstNode body = parser.ParseStatementList();
        var module = new Function(Function.ModuleName, ValueType.Void, [], parser.scope.CopyLocalCounts());
        OptimizeFunction(module, parser.scope, body);
        CompileFunction(module, parser.scope, body);
        return module;
    }

    /// <summary>Folds the bodies of the scope's functions (nested first), then the body given.</summary>
    internal static void OptimizeFunction(Function func, Scope scope, AstNode body)
    {
        ForEachDefined(scope, OptimizeFunction);
        body.Optimize(scope);
    }

    /// <summary>Compiles the scope's functions (nested first), then the body given into <paramref name="func"/>.</summary>
    internal static void CompileFunction(Function func, Scope scope, AstNode body)
    {
        ForEachDefined(scope, CompileFunction);
        var compiler = new Compiler(func.resultType);
        compiler.EmitBody(scope, body);
        compiler.FillFunction(func);
        func.counts = scope.CopyLocalCounts();
    }

    /// <summary>Whether a value of one type may be converted to another (always through var).</summary>
    internal static bool CanConvert(ValueType source, ValueType target) =>
        source == target
        || (source != ValueType.Void && target != ValueType.Void
            && !(target != ValueType.Var && source is ValueType.Object or ValueType.Array)
            && !(target is ValueType.Object or ValueType.Array && source != ValueType.Var));

    internal void FillFunction(Function func)
    {
        func.code = op.ToArray();
        if (iConst != null || fConst != null || sConst != null)
        {
            func.consts = ValueSet.Pools(iConst?.ToArray(), fConst?.ToArray(), sConst?.ToArray());
        }

        func.table = dConst?.ToArray();
    }

    internal void AddOp(Op opCode) => op.Add((byte)opCode);

    /// <summary>Opcode and a one-byte operand; an operand that does not fit is refused, never truncated.</summary>
    internal void AddOpArg(Op opCode, int arg)
    {
        if (arg is < 0 or >= Limits.ByteOperand || OpTable.Info(opCode).operandBytes != 1)
        {
            throw new ScriptException($"operand {arg} of {opCode} does not fit its byte");
        }

        op.Add((byte)opCode);
        op.Add((byte)arg);
    }

    /// <summary>Opcode and a signed 16-bit operand, low byte first.</summary>
    internal void AddOpArg2(Op opCode, int arg)
    {
        if (arg is < short.MinValue or > short.MaxValue || OpTable.Info(opCode).operandBytes != 2)
        {
            throw new ScriptException($"operand {arg} of {opCode} does not fit its two bytes");
        }

        op.Add((byte)opCode);
        op.Add((byte)(arg & 0xFF));
        op.Add((byte)((arg >> 8) & 0xFF));
    }

    internal int IntConst(int value) =>
        PoolIndex(ref iConst, ref iLookup, value, value, "int constants");

    // Keyed by bit pattern: 0.0 and -0.0 (and NaN payloads) are distinct constants.
    internal int FloatConst(float value) =>
        PoolIndex(ref fConst, ref fLookup, BitConverter.SingleToInt32Bits(value), value, "float constants");

    internal int StringConst(string value) =>
        PoolIndex(ref sConst, ref sLookup, value, value, "text constants");

    internal int FunctionConst(Function func) =>
        PoolIndex(ref dConst, ref dLookup, func.name, func, "called functions");

    private static int PoolIndex<TKey, TValue>(
        ref List<TValue>? pool, ref Dictionary<TKey, int>? lookup, TKey key, TValue value, string what)
        where TKey : notnull
    {
        pool ??= [];
        lookup ??= [];
        if (lookup.TryGetValue(key, out int index))
        {
            return index;
        }

        if (pool.Count == Limits.ByteOperand)
        {
            throw new ScriptException($"too many {what} in one function (at most {Limits.ByteOperand})");
        }

        pool.Add(value);
        lookup.Add(key, pool.Count - 1);
        return pool.Count - 1;
    }

    private static void ForEachDefined(Scope scope, Action<Function, Scope, AstNode> action)
    {
        for (int n = 0; n < scope.functions.Count; n++)
        {
            if (scope.functionAsts[n] is AstNode body)
            {
                action(scope.functions[n], scope.functionScopes[n]!, body);
            }
        }
    }
}
