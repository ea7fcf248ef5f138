namespace Velkin.Script;

/// <summary>Bounds that keep a script from exhausting the host.</summary>
internal static class Limits
{
    /// <summary>Instructions one run of a body may execute.</summary>
    public const int Instructions = 2001;

    /// <summary>Entries of each typed stack of a machine.</summary>
    public const int StackDepth = 32;

    /// <summary>One-byte operands: pool entries, slots and table entries are indexed 0..255.</summary>
    public const int ByteOperand = 256;

    /// <summary>Elements or pairs of one literal: the count is a single byte.</summary>
    public const int LiteralCount = 255;

    /// <summary>Longest text a script may build (16-bit units).</summary>
    public const int TextLength = 1 << 24;

    /// <summary>Longest array a script may build.</summary>
    public const int ArrayLength = 1 << 20;

    /// <summary>Deepest container nesting the JSON writer follows (also catches cycles).</summary>
    public const int JsonDepth = 64;

    /// <summary>Raised when parsing, folding or compiling recurses too deep for the thread's stack.</summary>
    public static void EnsureStack()
    {
        if (!System.Runtime.CompilerServices.RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            throw new ScriptException("script is nested too deeply");
        }
    }
}
