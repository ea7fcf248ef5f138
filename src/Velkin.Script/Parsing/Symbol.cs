namespace Velkin.Script;

/// <summary>A declared name: variable, constant, function or import.</summary>
internal sealed class Symbol
{
    public Symbol(string name, ValueType type, int index)
    {
        this.name = name;
        this.type = type;
        this.index = index;
    }

    public string name { get; }

    public bool isConst { get; init; }

    public Function? func { get; init; }

    public ValueType type { get; }

    /// <summary>Slot among the variables of its type; -1 for constants and functions.</summary>
    public int index { get; }

    /// <summary>A constant's folded value.</summary>
    public AstNode? ast { get; init; }
}
