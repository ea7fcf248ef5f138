/*
 * Turns an object graph into JSON text in one pass, compact or indented. TryWrite makes a new
 * writer for each call, and WriteValue picks the form by runtime type, calling itself again
 * through the object, member and array writers for nested values. All of them append to one shared
 * StringBuilder. Containers open with Enter and close with Leave, which keep the depth used for
 * both the nesting limit and the indentation. A false result passes straight up through every
 * caller, with the reason left in the error field.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Velkin.Engine.Assets;

/// <summary>
/// Writes the engine's JSON value model, plus the other integer and float widths, arrays and any
/// dictionary. Non-integral numbers always carry '.' or an exponent so they read back as doubles.
/// </summary>
internal sealed class JsonWriter
{
    // Nesting this deep in data built by code is almost certainly a cycle.
    private const int MaxDepth = 256;

    private readonly StringBuilder sb = new();
    private readonly bool indented;
    /// <summary>
    /// Containers open at this point: Enter raises it, Leave lowers it, and NewLine indents by it.
    /// </summary>
    private int depth;
    private string? error;

    private JsonWriter(bool indented) => this.indented = indented;

    public static bool TryWrite(object? value, bool indented, out string json, out string? error)
    {
        var writer = new JsonWriter(indented);
        if (!writer.WriteValue(value))
        {
            // The builder may hold half a document by now, so the caller gets an empty string
            // instead of the partial text.
            json = "";
            error = writer.error;
            return false;
        }
        json = writer.sb.ToString();
        error = null;
        return true;
    }

    private bool WriteValue(object? value)
    {
        // Order matters: a string is also an IEnumerable and would come out as an array of
        // characters, and dictionaries would come out as arrays of pairs, if the IEnumerable case
        // stood earlier.
        switch (value)
        {
            case null:
                sb.Append("null");
                return true;
            case string s:
                WriteString(s);
                return true;
            case bool b:
                sb.Append(b ? "true" : "false");
                return true;
            case long l:
                sb.Append(l.ToString(CultureInfo.InvariantCulture));
                return true;
            case int i:
                sb.Append(i.ToString(CultureInfo.InvariantCulture));
                return true;
            case double d:
                WriteFloating(d.ToString("R", CultureInfo.InvariantCulture), double.IsFinite(d));
                return true;
            case float f:
                // The float's own shortest form, so 0.1f is written "0.1" rather than its double widening.
                WriteFloating(f.ToString("R", CultureInfo.InvariantCulture), float.IsFinite(f));
                return true;
            case char c:
                WriteString(c.ToString());
                return true;
            case Enum e:
                // Enums are written as their number, not their name.
                sb.Append(Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
                return true;
            case short or ushort or byte or sbyte or uint or ulong or decimal:
                sb.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                return true;
            case IDictionary map:
                return WriteObject(map);
            case IReadOnlyDictionary<string, object?> members:
                return WriteMembers(members);
            case IEnumerable items:
                return WriteArray(items);
            default:
                error = $"cannot write a value of type {value.GetType().Name}";
                return false;
        }
    }

    private void WriteFloating(string formatted, bool finite)
    {
        // JSON has no NaN or infinity; null is what other writers emit for them.
        if (!finite)
        {
            sb.Append("null");
            return;
        }
        sb.Append(formatted);
        // A double 3 formats as "3" and becomes "3.0", while "0.5" and "1E+20" already read back
        // as doubles and stay as they are.
        if (formatted.AsSpan().IndexOfAny('.', 'E', 'e') < 0)
            sb.Append(".0");
    }

    private bool WriteObject(IDictionary map)
    {
        if (!Enter())
            return false;
        sb.Append('{');
        bool first = true;
        foreach (DictionaryEntry entry in map)
        {
            if (!first)
                sb.Append(',');
            first = false;
            NewLine();
            WriteString(entry.Key as string ?? Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
            sb.Append(indented ? ": " : ":");
            if (!WriteValue(entry.Value))
                return false;
        }
        // If the loop never ran, first is still true and Leave closes on the same line, giving {}
        // even when indented.
        return Leave('}', first);
    }

    private bool WriteMembers(IEnumerable<KeyValuePair<string, object?>> members)
    {
        if (!Enter())
            return false;
        sb.Append('{');
        bool first = true;
        foreach (var (key, member) in members)
        {
            if (!first)
                sb.Append(',');
            first = false;
            NewLine();
            WriteString(key);
            sb.Append(indented ? ": " : ":");
            if (!WriteValue(member))
                return false;
        }
        return Leave('}', first);
    }

    private bool WriteArray(IEnumerable items)
    {
        if (!Enter())
            return false;
        sb.Append('[');
        bool first = true;
        foreach (object? item in items)
        {
            if (!first)
                sb.Append(',');
            first = false;
            NewLine();
            if (!WriteValue(item))
                return false;
        }
        return Leave(']', first);
    }

    private bool Enter()
    {
        // Counts before testing, so 256 nested containers pass and the 257th fails. The depth
        // isn't lowered on failure, because the whole write is abandoned.
        if (++depth <= MaxDepth)
            return true;
        error = "nesting too deep (is there a cycle?)";
        return false;
    }

    private bool Leave(char close, bool empty)
    {
        // Must come before NewLine, so the closing bracket is indented like the line that opened
        // the container, not like its items.
        depth--;
        if (!empty)
            NewLine();
        sb.Append(close);
        return true;
    }

    private void NewLine()
    {
        if (!indented)
            return;
        sb.Append('\n');
        sb.Append(' ', depth * 2);
    }

    private void WriteString(string s)
    {
        sb.Append('"');
        // Length of the plain text just before i that is not yet appended; it is copied in one
        // piece when an escape or the end is reached.
        int run = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            string? escape = c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\b' => "\\b",
                '\f' => "\\f",
                _ => null,
            };
            bool needsHex = escape == null && (c < ' ' || IsLoneSurrogate(s, i));
            if (escape == null && !needsHex)
            {
                run++;
                // A high surrogate that gets here has its partner, so both are taken at once. Left
                // to the next turn, the low half would be judged lone and escaped.
                if (char.IsHighSurrogate(c))
                {
                    run++;
                    i++;
                }
                continue;
            }
            // For a"b the quote is at i = 1 with run = 1: this appends a, the escape follows, and
            // the b is appended after the loop.
            sb.Append(s, i - run, run);
            run = 0;
            if (escape != null)
                sb.Append(escape);
            else
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        sb.Append(s, s.Length - run, run);
        sb.Append('"');
    }

    // A lone surrogate is not encodable as UTF-8, so it travels as an escape.
    private static bool IsLoneSurrogate(string s, int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c))
            return i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]);
        // WriteString steps over the low half of each pair, so a low surrogate tested here has no
        // high one before it.
        return char.IsLowSurrogate(c);
    }
}
