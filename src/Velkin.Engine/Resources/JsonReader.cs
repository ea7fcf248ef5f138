using System.Globalization;
using System.Text;

namespace Velkin.Engine;

/// <summary>
/// Single-pass recursive-descent reader. Strings without escapes are cut straight from the source,
/// and integers are accumulated by hand, so multi-megabyte catalogues parse without extra copies.
/// </summary>
internal sealed class JsonReader
{
    // Deep enough for any real document, shallow enough that a hostile one cannot exhaust the stack.
    private const int MaxDepth = 512;

    private readonly string text;
    private int pos;
    private int depth;
    private string? error;
    private StringBuilder? scratch;

    // Catalogues repeat the same member names thousands of times; one string each is enough.
    private const int MaxSharedNames = 1024;
    private const int MaxSharedNameLength = 48;
    private readonly Dictionary<string, string> names = new(StringComparer.Ordinal);

    public JsonReader(string text)
    {
        this.text = text;
        // A byte-order mark survives some editors' saves.
        if (text.Length > 0 && text[0] == '\uFEFF')
            pos = 1;
    }

    public bool ReadDocument(out object? value, out string? message)
    {
        SkipWhitespace();
        if (!ReadValue(out value))
        {
            value = null;
            message = error;
            return false;
        }
        SkipWhitespace();
        if (pos < text.Length)
        {
            value = null;
            message = Describe("unexpected text after the value");
            return false;
        }
        message = null;
        return true;
    }

    private bool ReadValue(out object? value)
    {
        value = null;
        if (pos >= text.Length)
            return Fail("unexpected end of text");
        char c = text[pos];
        switch (c)
        {
            case '{':
                return ReadObject(out value);
            case '[':
                return ReadArray(out value);
            case '"':
                if (!ReadString(out string? s, isName: false))
                    return false;
                value = s;
                return true;
            case 't':
                value = true;
                return ReadLiteral("true");
            case 'f':
                value = false;
                return ReadLiteral("false");
            case 'n':
                return ReadLiteral("null");
            default:
                if (c == '-' || (c >= '0' && c <= '9'))
                    return ReadNumber(out value);
                return Fail($"unexpected character '{c}'");
        }
    }

    private bool ReadObject(out object? value)
    {
        value = null;
        if (++depth > MaxDepth)
            return Fail("nesting too deep");
        pos++;
        var map = new Dictionary<string, object?>();
        SkipWhitespace();
        if (pos < text.Length && text[pos] == '}')
        {
            pos++;
            depth--;
            value = map;
            return true;
        }
        while (true)
        {
            SkipWhitespace();
            if (pos >= text.Length || text[pos] != '"')
                return Fail("expected a member name");
            if (!ReadString(out string? key, isName: true))
                return false;
            SkipWhitespace();
            if (pos >= text.Length || text[pos] != ':')
                return Fail("expected ':'");
            pos++;
            SkipWhitespace();
            if (!ReadValue(out object? member))
                return false;
            map[key!] = member;
            SkipWhitespace();
            if (pos >= text.Length)
                return Fail("unterminated object");
            char c = text[pos++];
            if (c == '}')
                break;
            if (c != ',')
            {
                pos--;
                return Fail("expected ',' or '}'");
            }
        }
        depth--;
        value = map;
        return true;
    }

    private bool ReadArray(out object? value)
    {
        value = null;
        if (++depth > MaxDepth)
            return Fail("nesting too deep");
        pos++;
        var list = new List<object?>();
        SkipWhitespace();
        if (pos < text.Length && text[pos] == ']')
        {
            pos++;
            depth--;
            value = list;
            return true;
        }
        while (true)
        {
            SkipWhitespace();
            if (!ReadValue(out object? item))
                return false;
            list.Add(item);
            SkipWhitespace();
            if (pos >= text.Length)
                return Fail("unterminated array");
            char c = text[pos++];
            if (c == ']')
                break;
            if (c != ',')
            {
                pos--;
                return Fail("expected ',' or ']'");
            }
        }
        depth--;
        value = list;
        return true;
    }

    private bool ReadString(out string? value, bool isName)
    {
        value = null;
        int start = ++pos;
        int end = text.IndexOfAny(QuoteOrEscape, start);
        if (end < 0)
            return Fail("unterminated string");
        if (text[end] == '"')
        {
            value = isName ? SharedName(start, end - start) : text.Substring(start, end - start);
            pos = end + 1;
            return true;
        }

        var sb = scratch ??= new StringBuilder();
        sb.Clear();
        sb.Append(text, start, end - start);
        pos = end;
        while (pos < text.Length)
        {
            char c = text[pos++];
            if (c == '"')
            {
                value = sb.ToString();
                return true;
            }
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (pos >= text.Length)
                break;
            char e = text[pos++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (pos + 4 > text.Length
                        || !int.TryParse(text.AsSpan(pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                    {
                        return Fail("bad \\u escape");
                    }
                    sb.Append((char)code);
                    pos += 4;
                    break;
                default:
                    pos--;
                    return Fail($"bad escape '\\{e}'");
            }
        }
        return Fail("unterminated string");
    }

    private string SharedName(int start, int length)
    {
        if (length > MaxSharedNameLength)
            return text.Substring(start, length);
        var lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(text.AsSpan(start, length), out string? shared))
            return shared;
        string name = text.Substring(start, length);
        if (names.Count < MaxSharedNames)
            names[name] = name;
        return name;
    }

    private static readonly char[] QuoteOrEscape = { '"', '\\' };

    private bool ReadNumber(out object? value)
    {
        value = null;
        int start = pos;
        bool negative = text[pos] == '-';
        if (negative)
            pos++;
        int digitsStart = pos;
        ulong magnitude = 0;
        bool overflow = false;
        while (pos < text.Length && text[pos] >= '0' && text[pos] <= '9')
        {
            uint d = (uint)(text[pos] - '0');
            if (magnitude > (ulong.MaxValue - d) / 10)
                overflow = true;
            else
                magnitude = magnitude * 10 + d;
            pos++;
        }
        int digits = pos - digitsStart;
        if (digits == 0)
            return Fail("expected a digit");
        if (digits > 1 && text[digitsStart] == '0')
        {
            pos = digitsStart;
            return Fail("leading zero in a number");
        }

        bool integral = true;
        if (pos < text.Length && text[pos] == '.')
        {
            integral = false;
            pos++;
            if (!SkipDigits())
                return Fail("expected a digit after '.'");
        }
        if (pos < text.Length && (text[pos] == 'e' || text[pos] == 'E'))
        {
            integral = false;
            pos++;
            if (pos < text.Length && (text[pos] == '+' || text[pos] == '-'))
                pos++;
            if (!SkipDigits())
                return Fail("expected a digit in the exponent");
        }

        if (integral && !overflow)
        {
            if (!negative && magnitude <= long.MaxValue)
            {
                value = (long)magnitude;
                return true;
            }
            if (negative && magnitude <= (ulong)long.MaxValue + 1)
            {
                value = (long)(0 - magnitude);
                return true;
            }
        }
        // Integers too wide for 64 bits fall back to the nearest double, as other readers do.
        if (!double.TryParse(text.AsSpan(start, pos - start), NumberStyles.Float, CultureInfo.InvariantCulture, out double d2))
            return Fail("bad number");
        value = d2;
        return true;
    }

    private bool SkipDigits()
    {
        int s = pos;
        while (pos < text.Length && text[pos] >= '0' && text[pos] <= '9')
            pos++;
        return pos > s;
    }

    private bool ReadLiteral(string literal)
    {
        if (string.CompareOrdinal(text, pos, literal, 0, literal.Length) != 0)
            return Fail("unknown literal");
        pos += literal.Length;
        return true;
    }

    private void SkipWhitespace()
    {
        while (pos < text.Length)
        {
            char c = text[pos];
            if (c != ' ' && c != '\n' && c != '\r' && c != '\t')
                return;
            pos++;
        }
    }

    private bool Fail(string what)
    {
        error ??= Describe(what);
        return false;
    }

    private string Describe(string what)
    {
        int line = 1, column = 1;
        int limit = Math.Min(pos, text.Length);
        for (int i = 0; i < limit; i++)
        {
            if (text[i] == '\n')
            {
                line++;
                column = 1;
            }
            else
            {
                column++;
            }
        }
        return $"{what} at line {line}, column {column}";
    }
}
