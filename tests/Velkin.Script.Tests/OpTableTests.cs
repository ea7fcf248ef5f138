/*
 * Pins the numbering of the instruction set and the tables derived from it. Bytecode holds these
 * numbers as raw bytes, so a reordered enum would change what existing code means. Typed
 * instructions form families in a fixed type order, which lets Op4Type turn the Bool member into
 * the one for another type.
 */
namespace Velkin.Script.Tests;

public class OpTableTests
{
    [Theory]
    [InlineData(Op.B_LOAD, ValueType.Int, Op.I_LOAD, 45)]
    [InlineData(Op.B_TO_V, ValueType.Array, Op.A_TO_V, 77)]
    [InlineData(Op.V_TO_B, ValueType.String, Op.V_TO_S, 81)]
    [InlineData(Op.B_STORE, ValueType.Var, Op.V_STORE, 57)]
    [InlineData(Op.B_POP, ValueType.Bool, Op.B_POP, 58)]
    public void Op4Type_picks_the_family_member(Op family, ValueType type, Op member, int number)
    {
        Assert.Equal(member, OpHelper.Op4Type(family, type));
        Assert.Equal(number, (int)member);
    }

    [Theory]
    [InlineData(Op.S_EQ, 23)]
    [InlineData(Op.B_TRUE, 30)]
    [InlineData(Op.I_U8, 33)]
    [InlineData(Op.CALL, 37)]
    [InlineData(Op.LONG_JUMP, 43)]
    [InlineData(Op.O_NEW, 84)]
    [InlineData(Op.A_NEW, 90)]
    [InlineData(Op.A_INSERT_AT, 98)]
    [InlineData(Op.S_PARSE_JSON, 100)]
    [InlineData(Op.AST_SYMBOL, 101)]
    [InlineData(Op.AST_MEMBER, 108)]
    public void Numbers_are_fixed(Op op, int number)
    {
        Assert.Equal(number, (int)op);
    }

    [Fact]
    public void Every_op_has_one_row_and_operand_layouts_match_the_predicates()
    {
        Assert.Equal(109, OpTable.all.Count);
        // The row index must equal the op number. Numbers up to 100 can be executed, while 101 to
        // 108 are syntax tree nodes.
        for (int n = 0; n < OpTable.all.Count; n++)
        {
            OpInfo row = OpTable.all[n];
            Assert.Equal((Op)n, row.Op);
            Assert.Equal(n <= 100, row.isInstruction);
            Assert.False(string.IsNullOrEmpty(row.doc));
        }

        // The three groups differ in operand layout: constant index, other one-byte operand, and
        // two-byte operand. The range of 14 starting at B_LOAD covers numbers 44 to 57, which are
        // seven loads followed by seven stores.
        Op[] pools = [Op.I_CONST, Op.F_CONST, Op.S_CONST];
        Op[] args =
        [
            Op.I_U8, Op.CALL, Op.IF, Op.ELSE, Op.CONTINUE, Op.O_NEW, Op.A_NEW,
            .. Enumerable.Range((int)Op.B_LOAD, 14).Select(n => (Op)n),
        ];
        Op[] wide = [Op.LONG_IF, Op.LONG_JUMP];
        foreach (Op op in Enum.GetValues<Op>())
        {
            Assert.Equal(pools.Contains(op), OpHelper.IsConstOp(op));
            Assert.Equal(args.Contains(op), OpHelper.IsArgOp(op));
            Assert.Equal(wide.Contains(op), OpHelper.IsArg2Op(op));
        }
    }
}
