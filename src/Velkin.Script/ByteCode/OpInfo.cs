namespace Velkin.Script;

/// <summary>One row of the instruction table.</summary>
/// <param name="Op">The instruction.</param>
/// <param name="operand">Meaning of its operand bytes.</param>
/// <param name="Effect">Stack effect, "pops -> pushes" with b i f s o a v naming the typed stacks.</param>
/// <param name="doc">One line on what it does.</param>
public sealed record OpInfo(Op Op, OperandKind operand, string Effect, string doc)
{
    public string name => Op.ToString();

    /// <summary>Operand bytes after the opcode.</summary>
    public int operandBytes => operand switch
    {
        OperandKind.None or OperandKind.TreeOnly => 0,
        OperandKind.Offset16 => 2,
        _ => 1,
    };

    /// <summary>Whether the op can appear in byte code.</summary>
    public bool isInstruction => operand != OperandKind.TreeOnly;
}
