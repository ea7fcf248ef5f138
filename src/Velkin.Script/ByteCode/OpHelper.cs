namespace Velkin.Script;

/// <summary>Static questions about ops.</summary>
public static class OpHelper
{
    /// <summary>The member of a typed family for a type: the Bool member + type - 1.</summary>
    public static Op Op4Type(Op baseOp, ValueType type) => (Op)(byte)((int)baseOp + (int)type - 1);

    public static bool IsConstOp(Op op) => OpTable.Info(op).operand == OperandKind.Pool;

    /// <summary>One-byte operand other than a pool index.</summary>
    public static bool IsArgOp(Op op) => OpTable.Info(op).operandBytes == 1 && !IsConstOp(op);

    /// <summary>Two-byte operand: the long jumps.</summary>
    public static bool IsArg2Op(Op op) => OpTable.Info(op).operandBytes == 2;
}
