/*
 * Walks byte code from address 0 and prints a line for each instruction, taking the name and
 * operand size from OpTable to find where the next one starts. The kind of operand decides what is
 * added after the number: a pool value, the name of a callee or a jump target. DisassembleAll
 * repeats this for the functions reached from a module, leaving out those without code.
 */
using System.Globalization;
using System.Text;

namespace Velkin.Script;

/// <summary>Readable listings of byte code, one instruction a line.</summary>
public static class Disassembler
{
    /// <summary>One function's code: "address NAME operand", with pool values, callees and jump targets.</summary>
    public static string Disassemble(Function func)
    {
        byte[] code = func.code ?? [];
        var sb = new StringBuilder();
        int pc = 0;
        while (pc < code.Length)
        {
            byte b = code[pc];
            if (b >= OpTable.all.Count)
            {
                // The table has 109 rows, so a byte such as 200 has no layout; decoding resumes at
                // the very next byte.
                sb.Append(CultureInfo.InvariantCulture, $"{pc:D4} ?{b}\n");
                pc++;
                continue;
            }

            OpInfo info = OpTable.Info((Op)b);
            sb.Append(CultureInfo.InvariantCulture, $"{pc:D4} {info.name}");
            // An IF at address 9 of a 10-byte array would need 11 bytes, so the listing ends
            // before its operand is read.
            if (pc + 1 + info.operandBytes > code.Length)
            {
                sb.Append(" <cut off>\n");
                break;
            }

            int arg = info.operandBytes == 1 ? code[pc + 1] : 0;
            switch (info.operand)
            {
                case OperandKind.Value or OperandKind.Slot or OperandKind.Count:
                    sb.Append(CultureInfo.InvariantCulture, $" {arg}");
                    break;
                case OperandKind.Pool:
                    sb.Append(CultureInfo.InvariantCulture, $" {arg} ({PoolValue(func.consts, info.Op, arg)})");
                    break;
                case OperandKind.Function:
                    string callee = func.table != null && arg < func.table.Length ? func.table[arg].name : "?";
                    sb.Append(CultureInfo.InvariantCulture, $" {arg} ({callee})");
                    break;
                case OperandKind.Forward:
                    // An IF at 10 with operand 4 leads to 17; the target is not compared with the
                    // code length.
                    sb.Append(CultureInfo.InvariantCulture, $" {arg} -> {pc + 3 + arg}");
                    break;
                case OperandKind.Backward:
                    sb.Append(CultureInfo.InvariantCulture, $" {arg} -> {pc - 5 - arg}");
                    break;
                case OperandKind.Offset16:
                    // The cast to short restores the sign: bytes F0 FF make 65520, which becomes
                    // -16, so a jump at 100 leads to 87.
                    int offset = (short)(code[pc + 1] | (code[pc + 2] << 8));
                    sb.Append(CultureInfo.InvariantCulture, $" {offset} -> {pc + 3 + offset}");
                    break;
            }

            sb.Append('\n');
            pc += 1 + info.operandBytes;
        }

        return sb.ToString();
    }

    /// <summary>The module and every compiled function it reaches, each under a "name:" header.</summary>
    public static string DisassembleAll(Function module)
    {
        var sb = new StringBuilder();
        foreach (Function f in module.Reachable().Where(f => f.code != null))
        {
            sb.Append(f.name).Append(":\n").Append(Disassemble(f));
        }

        return sb.ToString();
    }

    /// <summary>
    /// The op picks the pool; a missing pool or an index past its end gives "?". Numbers use the
    /// invariant culture, so a listing does not vary with the machine's settings.
    /// </summary>
    private static string PoolValue(ValueSet? pools, Op op, int index)
    {
        object? value = op switch
        {
            Op.I_CONST when pools?.i is { } i && index < i.Length => i[index],
            Op.F_CONST when pools?.f is { } f && index < f.Length => f[index],
            Op.S_CONST when pools?.s is { } s && index < s.Length => "\"" + s[index] + "\"",
            _ => "?",
        };
        return value is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : value?.ToString() ?? "?";
    }
}
