namespace Velkin.Script;

/// <summary>
/// A node of the typed syntax tree. <see cref="op"/> is the node kind; operator nodes carry the instruction
/// that computes them. A literal is a childless NOP node whose value sits in b, i, f or s by its type.
/// </summary>
internal sealed partial class AstNode
{
    public ValueType resultType;
    public Op op;
    public bool b;
    public int i;
    public float f;
    public string? s;
    public AstNode?[]? sub;

    private AstNode(ValueType type, Op op)
    {
        resultType = type;
        this.op = op;
    }

    public AstNode? lhs => Child(0);

    public AstNode? rhs => Child(1);

    public AstNode? cond => Child(2);

    public int childCount => sub?.Length ?? 0;

    public bool isLiteral => op == Op.NOP && sub == null;

    public bool IsReference => op is Op.AST_SYMBOL or Op.AST_ELEMENT;

    public static AstNode Bool(bool value) => new(ValueType.Bool, Op.NOP) { b = value };

    public static AstNode Int(int value) => new(ValueType.Int, Op.NOP) { i = value };

    public static AstNode Float(float value) => new(ValueType.Float, Op.NOP) { f = value };

    public static AstNode String(string value) => new(ValueType.String, Op.NOP) { s = value };

    public static AstNode Null() => new(ValueType.Var, Op.NOP);

    public static AstNode Simple(Op op) => new(ValueType.Void, op);

    public static AstNode Unary(ValueType type, Op op, AstNode operand) => new(type, op) { sub = [operand] };

    public static AstNode Binary(ValueType type, Op op, AstNode left, AstNode right) => new(type, op) { sub = [left, right] };

    /// <summary>Stored as left, right, condition.</summary>
    public static AstNode Ternary(ValueType type, Op op, AstNode condition, AstNode left, AstNode? right) =>
        new(type, op) { sub = [left, right, condition] };

    public static AstNode SymbolRef(ValueType type, string name) => new(type, Op.AST_SYMBOL) { s = name };

    public static AstNode List(ValueType type, Op op, List<AstNode?> children) =>
        new(type, op) { sub = children.Count == 0 ? null : children.ToArray() };

    public AstNode? Child(int n) => sub != null && n < sub.Length ? sub[n] : null;

    public void Copy(AstNode other)
    {
        resultType = other.resultType;
        op = other.op;
        b = other.b;
        i = other.i;
        f = other.f;
        s = other.s;
        sub = other.sub;
    }

    /// <summary>Makes this node an empty statement.</summary>
    public void Clear()
    {
        resultType = ValueType.Void;
        op = Op.NOP;
        b = false;
        i = 0;
        f = 0;
        s = null;
        sub = null;
    }

    /// <summary>Raises the language's type error when the node's type is not the one expected.</summary>
    public void ExpectResult(ValueType type)
    {
        if (resultType != type)
        {
            throw new ScriptException($"TypeError: expected {type}, not {resultType}");
        }
    }
}
