/*
 * Turns JSON text into script values and script values back into JSON text. Parse lets
 * JsonDocument read the whole text and Convert then copies the element tree into dictionaries,
 * lists and plain values, so nothing returned depends on the document once it is disposed.
 * Stringify runs the other way: Write walks the value recursively into one StringBuilder, passing
 * strings to WriteString and floating-point numbers to WriteNumber. Depth and text length are
 * checked while writing, and malformed or oversized input surfaces as a ScriptException.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velkin.Script;

/// <summary>
/// The JSON reader and writer of the language: maps become objects, lists arrays; numbers without ".",
/// "e" or "E" are read as 64-bit integers, the others as doubles.
/// </summary>
internal static class Json
{
    /// <summary>
    /// A null text gives null, the same result as the JSON text "null"; an empty text is malformed
    /// JSON and raises a ScriptException.
    /// </summary>
    public static object? Parse(string? text)
    {
        if (text == null)
        {
            return null;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            // Conversion has to finish inside the using scope, because a JsonElement cannot be
            // read after its document is disposed.
            return Convert(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // Malformed JSON, or a text with a lone surrogate that cannot be read as UTF-8.
            throw new ScriptException("JSON: " + e.Message);
        }
    }

    public static string Stringify(object? value)
    {
        var sb = new StringBuilder();
        Write(sb, value, 0);
        // Write measures the builder only on entry, so the last value and the closing brackets can
        // still pass the limit; this check catches them. A text of exactly Limits.TextLength is
        // accepted.
        if (sb.Length > Limits.TextLength)
        {
            throw new ScriptException("JSON: text too long");
        }

        return sb.ToString();
    }

    /// <summary>
    /// Copies one element and, by recursion, everything below it. Nesting is already bounded here,
    /// since JsonDocument.Parse rejects a text deeper than its own limit.
    /// </summary>
    private static object? Convert(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    // The indexer replaces instead of adding, so a repeated name keeps its last
                    // value: {"a":1,"a":2} gives a = 2.
                    map[p.Name] = Convert(p.Value);
                }

                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(e.GetArrayLength());
                foreach (JsonElement item in e.EnumerateArray())
                {
                    list.Add(Convert(item));
                }

                return list;
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.Number:
                string raw = e.GetRawText();
                // "12" becomes the long 12, while "12.0" and "1e3" become doubles. A whole number
                // too large for 64 bits, such as 9223372036854775808, fails TryGetInt64 and falls
                // through to GetDouble.
                if (raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0 && e.TryGetInt64(out long whole))
                {
                    return whole;
                }

                return e.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }

    /// <summary>
    /// Appends one value and its children. The root has depth 0 and each level adds 1, so depth
    /// Limits.JsonDepth is still written and the next one fails. That also ends the walk for a map
    /// or list that contains itself.
    /// </summary>
    private static void Write(StringBuilder sb, object? value, int depth)
    {
        if (depth > Limits.JsonDepth)
        {
            throw new ScriptException("JSON: value nested too deeply");
        }

        // Checked for each value, so a wide list or map stops soon after it passes the limit
        // instead of being built to its end.
        if (sb.Length > Limits.TextLength)
        {
            throw new ScriptException("JSON: text too long");
        }

        switch (value)
        {
            case null:
                sb.Append("null");
                break;
            case bool flag:
                sb.Append(flag ? "true" : "false");
                break;
            case string text:
                WriteString(sb, text);
                break;
            case float single:
                // A float is formatted as a float, not widened first: 0.1f gives 0.1, where the
                // same value as a double would give 0.10000000149011612.
                WriteNumber(sb, single, float.IsFinite(single));
                break;
            case double wide:
                WriteNumber(sb, wide, double.IsFinite(wide));
                break;
            case IDictionary<string, object?> map:
                sb.Append('{');
                bool first = true;
                foreach (KeyValuePair<string, object?> pair in map)
                {
                    if (!first)
                    {
                        sb.Append(',');
                    }

                    first = false;
                    WriteString(sb, pair.Key);
                    sb.Append(':');
                    Write(sb, pair.Value, depth + 1);
                }

                sb.Append('}');
                break;
            case IList<object?> list:
                sb.Append('[');
                for (int n = 0; n < list.Count; n++)
                {
                    if (n > 0)
                    {
                        sb.Append(',');
                    }

                    Write(sb, list[n], depth + 1);
                }

                sb.Append(']');
                break;
            // Only these numeric types go out unquoted. Another IFormattable value, such as a
            // DateTime, falls to the default case and is written as a string.
            case IFormattable number when value is int or long or short or byte or sbyte or ushort or uint or ulong or decimal:
                sb.Append(number.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                // ToText calls Stringify for maps and lists, but the cases above have already
                // taken those, so this call does not come back here.
                WriteString(sb, Conversions.ToText(value));
                break;
        }
    }

    // JSON has no NaN or infinity; they are written as null.
    private static void WriteNumber(StringBuilder sb, IFormattable number, bool finite) =>
        sb.Append(finite ? number.ToString("R", CultureInfo.InvariantCulture) : "null");

    /// <summary>
    /// Writes a quoted string, used for keys as well as values. Quotes, backslashes and control
    /// characters are escaped; other characters, non-ASCII ones included, are copied unchanged.
    /// </summary>
    private static void WriteString(StringBuilder sb, string text)
    {
        sb.Append('"');
        for (int i = 0; i < text.Length; i++)
        {
            // Escapes grow a text up to six times, so a long one is measured as it is written, not only after.
            if ((i & 4095) == 0 && sb.Length > Limits.TextLength)
            {
                throw new ScriptException("JSON: text too long");
            }

            char c = text[i];
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                case '\b':
                    sb.Append("\\b");
                    break;
                case '\f':
                    sb.Append("\\f");
                    break;
                case < ' ':
                    sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    sb.Append(c);
                    break;
            }
        }

        sb.Append('"');
    }
}
