namespace Velkin.Script;

/// <summary>What the operand bytes after an opcode mean.</summary>
public enum OperandKind
{
    /// <summary>No operand.</summary>
    None,

    /// <summary>One byte pushed as an int.</summary>
    Value,

    /// <summary>One byte indexing the running function's int, float or text pool.</summary>
    Pool,

    /// <summary>One byte indexing the running function's function table.</summary>
    Function,

    /// <summary>One byte indexing the local slots of the instruction's type.</summary>
    Slot,

    /// <summary>One byte counting the elements or pairs a literal pops.</summary>
    Count,

    /// <summary>One byte forward jump: target = address + 3 + operand.</summary>
    Forward,

    /// <summary>One byte backward jump: target = address - 5 - operand.</summary>
    Backward,

    /// <summary>Signed 16-bit jump, low byte first: target = address + 3 + offset.</summary>
    Offset16,

    /// <summary>A syntax-tree node kind that never appears in byte code.</summary>
    TreeOnly,
}
