/*
 * Ranks the parser's operators by number: in `a + b * c`, MulDiv (8) binds tighter than AddSub
 * (7).
 */
namespace Velkin.Script;

public sealed partial class Parser
{
    /// <summary>Binding levels, loosest first.</summary>
    internal enum Precedence
    {
        /// <summary>
        /// Also the enum's default value, below every other level.
        /// </summary>
        None = 0,
        Grouping = 1,
        Assignment = 2,
        Or = 3,
        And = 4,
        Equality = 5,
        Comparison = 6,
        AddSub = 7,
        MulDiv = 8,
        Prefix = 9,
    }
}
