namespace Velkin.Script;

/// <summary>One row of the instruction table.</summary>
/// <param name="Op">The instruction.</param>
/// <param name="Operand">Meaning of its operand bytes.</param>
/// <param name="Effect">Stack effect, "pops -> pushes" with b i f s o a v naming the typed stacks.</param>
/// <param name="Doc">One line on what it does.</param>
public sealed record OpInfo(Op Op, OperandKind Operand, string Effect, string Doc)
{
    public string Name => Op.ToString();

    /// <summary>Operand bytes after the opcode.</summary>
    public int OperandBytes => Operand switch
    {
        OperandKind.None or OperandKind.TreeOnly => 0,
        OperandKind.Offset16 => 2,
        _ => 1,
    };

    /// <summary>Whether the op can appear in byte code.</summary>
    public bool IsInstruction => Operand != OperandKind.TreeOnly;
}
