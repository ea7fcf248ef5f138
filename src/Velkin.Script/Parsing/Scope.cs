namespace Velkin.Script;

/// <summary>The names of one function body or of the module; scopes are not chained.</summary>
internal sealed class Scope
{
    private readonly Dictionary<string, Symbol> symbols = new(StringComparer.Ordinal);
    private readonly int[] counts = new int[7];
    private readonly List<Function> funcs = [];
    private readonly List<Scope?> scopes = [];
    private readonly List<AstNode?> asts = [];

    public IReadOnlyDictionary<string, Symbol> symbolTable => symbols;

    /// <summary>Variable slots per type, indexed by type - 1.</summary>
    public IReadOnlyList<int> localCounts => counts;

    public IReadOnlyList<Function> functions => funcs;

    public IReadOnlyList<Scope?> functionScopes => scopes;

    public IReadOnlyList<AstNode?> functionAsts => asts;

    public Symbol? Lookup(string name) => symbols.GetValueOrDefault(name);

    /// <summary>Declares a variable (no tree) or a constant (its folded literal).</summary>
    public Symbol NewSymbol(ValueType type, string name, AstNode? constant)
    {
        CheckFree(name);
        Symbol symbol = constant == null
            ? new Symbol(name, type, counts[(int)type - 1]++)
            : new Symbol(name, type, -1) { isConst = true, ast = constant };
        symbols.Add(name, symbol);
        return symbol;
    }

    /// <summary>Adds a defined function (with its scope and body) or an import (neither).</summary>
    public void NewFunction(Function function, Scope? scope, AstNode? body)
    {
        CheckFree(function.name);
        funcs.Add(function);
        scopes.Add(scope);
        asts.Add(body);
        symbols.Add(function.name, new Symbol(function.name, ValueType.Void, -1) { func = function });
    }

    public int[] CopyLocalCounts() => (int[])counts.Clone();

    private void CheckFree(string name)
    {
        if (symbols.ContainsKey(name))
        {
            throw new ScriptException($"A variable named '{name}' already exists in this scope.");
        }
    }
}
