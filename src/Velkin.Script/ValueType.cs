namespace Velkin.Script;

/// <summary>The value types of the language; the numbers index the per-type tables (slots, stacks, op families).</summary>
public enum ValueType
{
    Void = 0,
    Bool = 1,
    Int = 2,
    Float = 3,
    String = 4,
    Object = 5,
    Array = 6,
    Var = 7,
    Count = 8,
}
