/*
 * Maps an operator's token to its level and typed instructions, and builds the syntax node that
 * applies it. The parser calls Find on a token, compares the level with its own, parses the right
 * operand and then calls Make. The table is built once and only read after that. A null
 * instruction marks an operand type the operator refuses.
 */
namespace Velkin.Script;

/// <summary>A two-operand operator: its level and the instruction for each allowed left operand type.</summary>
internal sealed record BinaryOperator(
    string token, Parser.Precedence Level, Op? forBool, Op? forInt, Op? forFloat, Op? forString, bool givesBool, bool negated)
{
    /// <summary>
    /// There are no instructions for "&lt;=", "&gt;=" or "!="; each row names the opposite test and
    /// sets negated. For 3 &lt;= 3, I_GT gives false and B_NOT turns it into true.
    /// </summary>
    private static readonly Dictionary<string, BinaryOperator> Table = new BinaryOperator[]
    {
        new("*", Parser.Precedence.MulDiv, null, Op.I_MUL, Op.F_MUL, null, false, false),
        new("/", Parser.Precedence.MulDiv, null, Op.I_DIV, Op.F_DIV, null, false, false),
        new("+", Parser.Precedence.AddSub, null, Op.I_ADD, Op.F_ADD, Op.S_ADD, false, false),
        new("-", Parser.Precedence.AddSub, null, Op.I_SUB, Op.F_SUB, null, false, false),
        new("<", Parser.Precedence.Comparison, null, Op.I_LT, Op.F_LT, null, true, false),
        new(">", Parser.Precedence.Comparison, null, Op.I_GT, Op.F_GT, null, true, false),
        new("<=", Parser.Precedence.Comparison, null, Op.I_GT, Op.F_GT, null, true, true),
        new(">=", Parser.Precedence.Comparison, null, Op.I_LT, Op.F_LT, null, true, true),
        new("==", Parser.Precedence.Equality, Op.B_EQ, Op.I_EQ, Op.F_EQ, Op.S_EQ, true, false),
        new("!=", Parser.Precedence.Equality, Op.B_EQ, Op.I_EQ, Op.F_EQ, Op.S_EQ, true, true),
        new("&", Parser.Precedence.And, Op.B_AND, null, null, null, true, false),
        new("|", Parser.Precedence.Or, Op.B_OR, null, null, null, true, false),
        new("^", Parser.Precedence.Or, Op.B_XOR, null, null, null, true, false),
    }.ToDictionary(o => o.token, StringComparer.Ordinal);

    public static BinaryOperator? Find(string token) => Table.GetValueOrDefault(token);

    /// <summary>The node for left and right operands of the same type.</summary>
    public AstNode Make(AstNode left, AstNode right)
    {
        // Only the left type is read, so the caller must have checked that both sides agree.
        // Object, Array, Var and Void always end in the exception.
        ValueType type = left.resultType;
        Op op = type switch
        {
            ValueType.Bool => forBool,
            ValueType.Int => forInt,
            ValueType.Float => forFloat,
            ValueType.String => forString,
            _ => null,
        } ?? throw new ScriptException("Bad LHS type for operator: " + token);
        var node = AstNode.Binary(givesBool ? ValueType.Bool : type, op, left, right);
        return negated ? AstNode.Unary(ValueType.Bool, Op.B_NOT, node) : node;
    }
}
