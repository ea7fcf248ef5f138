using System.Buffers;
using System.Globalization;
using System.Text;

namespace Velkin.Engine;

/// <summary>
/// Single-pass recursive-descent reader. Strings without escapes are cut straight from the source,
/// integers and short decimals are accumulated by hand, and members and items gather on a shared stack
/// so each map and list is made once at its final size, over a slice of block storage: multi-megabyte
/// catalogues parse without extra copies or regrowth, and leave the collector few objects to trace.
/// Raw control characters inside strings are refused, as JSON requires.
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
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> nameLookup;

    // Objects of one kind list the same names in the same order: the name last read at a depth and position
    // is checked first, before any hashing.
    private const int PredictedDepths = 32, PredictedMembers = 16;
    private readonly string?[] predicted = new string?[PredictedDepths * PredictedMembers];
    private readonly string?[] predictedValues = new string?[PredictedDepths * PredictedMembers];

    // Short string values (tags, kinds, ids) repeat as often as names do, mostly in the same places.
    private const int MaxSharedValueLength = 64;

    // Values of the containers being read, innermost last; an object's member names sit beside its values.
    private object?[] stack;
    private string?[] stackNames;
    private int top, highWater;

    // The stacks stay with their thread between documents, so a large catalogue does not regrow them
    // (on the large-object heap) every time it is read.
    private const int MaxSpare = 1 << 16;
    [ThreadStatic] private static object?[]? spareStack;
    [ThreadStatic] private static string?[]? spareNames;

    // Shapes met so far, by hash of their names, and the one last made at each depth (the next object
    // there is most likely of the same kind).
    private readonly Dictionary<int, JsonShape> shapes = [];
    private readonly JsonShape?[] lastShapes = new JsonShape?[PredictedDepths];

    // Values are handed out as slices of shared blocks rather than an array each: fewer, larger objects
    // for the collector to trace, and a big document's blocks sit on the large-object heap, which it does
    // not copy. Small documents take small blocks so a kept value holds little else alive.
    private const int LargeDocument = 512 * 1024;
    private const int LargeBlock = 16 * 1024;
    private readonly int blockSize;
    private object?[]? block;
    private int blockUsed;

    private static readonly object True = true, False = false;

    // Boxes of small integers are shared: values are read-only once parsed.
    private const int BoxedIntegers = 1024;
    private static readonly object[] SmallIntegers = MakeSmallIntegers();

    private static object[] MakeSmallIntegers()
    {
        var boxes = new object[BoxedIntegers];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = (long)i;
        return boxes;
    }

    // Short decimals (prices, multipliers, 0.5 steps) repeat as well; their boxes are made on first sight.
    private const int BoxedDecimalDigits = 2;
    private static readonly object?[] SmallDecimals = new object?[(BoxedDecimalDigits + 1) * BoxedIntegers];

    private static readonly SearchValues<char> StringStops = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F"
        + "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F");

    // Powers of ten that doubles hold exactly: a decimal of up to 15 digits divided by one is correctly rounded.
    private static readonly double[] ExactPowers =
        [1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22];

    public JsonReader(string text)
    {
        this.text = text;
        nameLookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
        stack = spareStack ?? new object?[64];
        stackNames = spareNames ?? new string?[stack.Length];
        spareStack = null;
        spareNames = null;
        blockSize = text.Length >= LargeDocument ? LargeBlock : Math.Clamp(text.Length / 16, 16, 1024);
        // A byte-order mark survives some editors' saves.
        if (text.Length > 0 && text[0] == '\uFEFF')
            pos = 1;
    }

    public bool ReadDocument(out object? value, out string? message)
    {
        try
        {
            return Read(out value, out message);
        }
        finally
        {
            // Whatever the read left on the stacks (all of it, when it failed) may not outlive the reader.
            Array.Clear(stack, 0, highWater);
            Array.Clear(stackNames, 0, highWater);
            if (stack.Length <= MaxSpare)
            {
                spareStack = stack;
                spareNames = stackNames;
            }
        }
    }

    private bool Read(out object? value, out string? message)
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

    private bool ReadValue(out object? value, int slot = -1)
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
                if (!ReadString(out string? s, isName: false, slot))
                    return false;
                value = s;
                return true;
            case 't':
                value = True;
                return ReadLiteral("true");
            case 'f':
                value = False;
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
        SkipWhitespace();
        if (pos < text.Length && text[pos] == '}')
        {
            pos++;
            depth--;
            value = JsonMap.Empty;
            return true;
        }
        int first = top;
        while (true)
        {
            SkipWhitespace();
            if (pos >= text.Length || text[pos] != '"')
                return Fail("expected a member name");
            int index = top - first;
            int slot = depth < PredictedDepths && index < PredictedMembers ? depth * PredictedMembers + index : -1;
            if (!ReadString(out string? key, isName: true, slot))
                return false;
            SkipWhitespace();
            if (pos >= text.Length || text[pos] != ':')
                return Fail("expected ':'");
            pos++;
            SkipWhitespace();
            if (!ReadValue(out object? member, slot))
                return false;
            Push(key, member);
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
        JsonShape shape = ShapeOf(first);
        int n = shape.Count;
        object?[] store = Take(n + 1, out int start);
        store[start] = shape;
        stack.AsSpan(first, n).CopyTo(store.AsSpan(start + 1, n));
        top = first;
        depth--;
        value = new JsonMap(store, start);
        return true;
    }

    private bool ReadArray(out object? value)
    {
        value = null;
        if (++depth > MaxDepth)
            return Fail("nesting too deep");
        pos++;
        SkipWhitespace();
        if (pos < text.Length && text[pos] == ']')
        {
            pos++;
            depth--;
            value = JsonList.Empty;
            return true;
        }
        int first = top;
        while (true)
        {
            SkipWhitespace();
            int index = top - first;
            int slot = depth < PredictedDepths && index < PredictedMembers ? depth * PredictedMembers + index : -1;
            if (!ReadValue(out object? item, slot))
                return false;
            Push(null, item);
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
        int n = top - first;
        object?[] store = Take(n, out int start);
        stack.AsSpan(first, n).CopyTo(store.AsSpan(start, n));
        top = first;
        depth--;
        value = new JsonList(store, start, n);
        return true;
    }

    private void Push(string? name, object? value)
    {
        if (top == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
            Array.Resize(ref stackNames, stack.Length);
        }
        stackNames[top] = name;
        stack[top++] = value;
        if (top > highWater)
            highWater = top;
    }

    // Room for n values: a slice of the current block, or an array of its own for a large container.
    private object?[] Take(int n, out int start)
    {
        start = 0;
        if (n > blockSize / 4)
            return new object?[n];
        if (block == null || blockUsed + n > block.Length)
        {
            block = new object?[blockSize];
            blockUsed = 0;
        }
        start = blockUsed;
        blockUsed += n;
        return block;
    }

    // The shape of the object whose members sit on the stack from first to the top; repeated names are
    // folded into their first place first, keeping the last value.
    private JsonShape ShapeOf(int first)
    {
        int n = top - first;
        ReadOnlySpan<string?> names = stackNames.AsSpan(first, n);
        JsonShape? last = depth < PredictedDepths ? lastShapes[depth] : null;
        if (last != null && SameNames(last, names))
            return last;

        int hash = Hash(names);
        JsonShape? shape = Find(hash, names);
        if (shape == null)
        {
            if (FoldRepeats(first))
            {
                n = top - first;
                names = stackNames.AsSpan(first, n);
                hash = Hash(names);
                shape = Find(hash, names);
            }
            if (shape == null)
            {
                var owned = new string[n];
                for (int i = 0; i < n; i++)
                    owned[i] = names[i]!;
                shape = new JsonShape(owned, hash);
                shape.nextInTable = shapes.GetValueOrDefault(hash);
                shapes[hash] = shape;
            }
        }
        if (depth < PredictedDepths)
            lastShapes[depth] = shape;
        return shape;
    }

    private JsonShape? Find(int hash, ReadOnlySpan<string?> names)
    {
        for (JsonShape? s = shapes.GetValueOrDefault(hash); s != null; s = s.nextInTable)
            if (s.hash == hash && SameNames(s, names))
                return s;
        return null;
    }

    // Names of one document are shared instances, so shapes are told apart by reference; two equal names
    // that were not shared only cost a second shape.
    private static bool SameNames(JsonShape shape, ReadOnlySpan<string?> names)
    {
        string[] known = shape.names;
        if (known.Length != names.Length)
            return false;
        for (int i = 0; i < known.Length; i++)
            if (!ReferenceEquals(known[i], names[i]))
                return false;
        return true;
    }

    private static int Hash(ReadOnlySpan<string?> names)
    {
        var hash = new HashCode();
        foreach (string? name in names)
            hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(name));
        return hash.ToHashCode();
    }

    // A repeated name keeps its first place and takes the last value, as assignment would. Says whether
    // there was any repeat.
    private bool FoldRepeats(int first)
    {
        int n = top - first;
        if (n < 2)
            return false;
        if (!HasRepeats(stackNames.AsSpan(first, n)))
            return false;
        var places = new Dictionary<string, int>(n, StringComparer.Ordinal);
        int kept = first;
        for (int i = first; i < top; i++)
        {
            string name = stackNames[i]!;
            if (places.TryGetValue(name, out int at))
            {
                stack[at] = stack[i];
                continue;
            }
            places[name] = kept;
            stackNames[kept] = name;
            stack[kept++] = stack[i];
        }
        Array.Clear(stack, kept, top - kept);
        Array.Clear(stackNames, kept, top - kept);
        top = kept;
        return true;
    }

    private static bool HasRepeats(ReadOnlySpan<string?> names)
    {
        if (names.Length <= 16)
        {
            for (int i = 1; i < names.Length; i++)
                for (int j = 0; j < i; j++)
                    if (string.Equals(names[i], names[j]))
                        return true;
            return false;
        }
        var seen = new HashSet<string>(names.Length, StringComparer.Ordinal);
        foreach (string? name in names)
            if (!seen.Add(name!))
                return true;
        return false;
    }

    private bool ReadString(out string? value, bool isName, int slot = -1)
    {
        value = null;
        int start = ++pos;
        int stop = text.AsSpan(start).IndexOfAny(StringStops);
        if (stop < 0)
            return Fail("unterminated string");
        int end = start + stop;
        if (text[end] == '"')
        {
            pos = end + 1;
            // A long value is most likely unique; a name is shared whatever its length, shapes rest on that.
            if (!isName && stop > MaxSharedValueLength)
            {
                value = text.Substring(start, stop);
                return true;
            }
            int maxShared = isName ? MaxSharedNameLength : MaxSharedValueLength;
            if (slot < 0)
            {
                value = Shared(start, stop, maxShared);
                return true;
            }
            string?[] guesses = isName ? predicted : predictedValues;
            if (guesses[slot] is { } guess && text.AsSpan(start, stop).SequenceEqual(guess))
            {
                value = guess;
                return true;
            }
            value = guesses[slot] = Shared(start, stop, maxShared);
            return true;
        }
        if (text[end] != '\\')
        {
            pos = end;
            return Fail("control character in a string");
        }

        var sb = scratch ??= new StringBuilder();
        sb.Clear();
        pos = start;
        while (true)
        {
            int run = text.AsSpan(pos).IndexOfAny(StringStops);
            if (run < 0)
                break;
            sb.Append(text, pos, run);
            pos += run;
            char c = text[pos++];
            if (c == '"')
            {
                value = sb.ToString();
                return true;
            }
            if (c != '\\')
            {
                pos--;
                return Fail("control character in a string");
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

    private string Shared(int start, int length, int maxLength)
    {
        if (length > maxLength)
            return text.Substring(start, length);
        if (nameLookup.TryGetValue(text.AsSpan(start, length), out string? shared))
            return shared;
        string name = text.Substring(start, length);
        if (names.Count < MaxSharedNames)
            names[name] = name;
        return name;
    }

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
        int fraction = 0;
        if (pos < text.Length && text[pos] == '.')
        {
            integral = false;
            pos++;
            int fractionStart = pos;
            while (pos < text.Length && text[pos] >= '0' && text[pos] <= '9')
            {
                if (magnitude <= (ulong.MaxValue - 9) / 10)
                    magnitude = magnitude * 10 + (uint)(text[pos] - '0');
                else
                    overflow = true;
                pos++;
            }
            fraction = pos - fractionStart;
            if (fraction == 0)
                return Fail("expected a digit after '.'");
        }
        bool exponent = false;
        if (pos < text.Length && (text[pos] == 'e' || text[pos] == 'E'))
        {
            integral = false;
            exponent = true;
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
                value = magnitude < BoxedIntegers ? SmallIntegers[magnitude] : (long)magnitude;
                return true;
            }
            if (negative && magnitude <= (ulong)long.MaxValue + 1)
            {
                value = (long)(0 - magnitude);
                return true;
            }
        }
        // Up to 15 significant digits and a short fraction: one exact division, the same double the full parse gives.
        if (!integral && !exponent && !overflow && magnitude < 1UL << 53 && fraction < ExactPowers.Length && digits + fraction <= 15)
        {
            if (!negative && fraction <= BoxedDecimalDigits && magnitude < BoxedIntegers)
            {
                int key = fraction * BoxedIntegers + (int)magnitude;
                value = SmallDecimals[key] ??= magnitude / ExactPowers[fraction];
                return true;
            }
            double d = magnitude / ExactPowers[fraction];
            value = negative ? -d : d;
            return true;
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
