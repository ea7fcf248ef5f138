using System.Buffers;
using System.Globalization;

namespace Velkin.Engine.Assets;

/// <summary>
/// Single-pass recursive-descent reader. Values are read into <see cref="JsonSlot"/>s: numbers in place,
/// strings as where they stand in the text (checked, not copied), and the items of each map and list
/// gather on a stack and are laid side by side once the container closes. A document is then one array
/// without references plus its member names and shapes, so even a multi-megabyte catalogue leaves the
/// collector almost nothing to trace or copy while it is read; its maps, lists and strings are made when
/// first read. Raw control characters inside strings are refused, as JSON requires.
/// </summary>
internal sealed class JsonReader
{
    // Deep enough for any real document, shallow enough that a hostile one cannot exhaust the stack.
    private const int MaxDepth = 512;

    private readonly string text;
    private int pos;
    private int depth;
    private string? error;

    // Catalogues repeat the same member names thousands of times; one string each is enough.
    private const int MaxSharedNames = 1024;
    private const int MaxSharedNameLength = 48;
    private readonly Dictionary<string, string> names = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> nameLookup;

    // Objects of one kind list the same names in the same order: the name last read at a depth and position
    // is checked first, before any hashing.
    private const int PredictedDepths = 32, PredictedMembers = 16;
    private readonly string?[] predicted = new string?[PredictedDepths * PredictedMembers];

    // Short string values (tags, kinds, ids) repeat in the same places as well. The one last read at a
    // place is remembered by where it stands; when the next one there has the same text, it is made once
    // and shared by both and all that follow, so a value met only once is never made while reading.
    private const int MaxSharedValueLength = 64, MaxSharedValues = 1024;
    private readonly ValueGuess[] valueGuesses = new ValueGuess[PredictedDepths * PredictedMembers];
    private readonly List<string> sharedValues = [];

    private struct ValueGuess
    {
        public int start;
        public int lengthPlusOne;
        public int sharedPlusOne;
    }

    // Items of the containers being read, innermost last; an object's member names sit beside its values.
    // Both are pooled scratch, handed back when the document is read.
    private JsonSlot[] stack;
    private string?[] stackNames;
    private int top, highWater;

    // The finished items of every container, side by side; copied to a document-sized array at the end.
    private JsonSlot[] laid;
    private int laidCount;

    // Shapes met so far, by hash of their names, and the one last made at each depth (the next object
    // there is most likely of the same kind).
    private readonly Dictionary<int, JsonShape> shapes = [];
    private readonly List<JsonShape> shapeList = [];
    private readonly JsonShape?[] lastShapes = new JsonShape?[PredictedDepths];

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
        stack = ArrayPool<JsonSlot>.Shared.Rent(64);
        stackNames = ArrayPool<string?>.Shared.Rent(64);
        // Catalogue-like text holds a value every dozen characters or so.
        laid = ArrayPool<JsonSlot>.Shared.Rent(Math.Max(64, text.Length / 12));
        // A byte-order mark survives some editors' saves.
        if (text.Length > 0 && text[0] == '\uFEFF')
            pos = 1;
    }

    public bool ReadDocument(out object? value, out string? message)
    {
        try
        {
            if (!Read(out JsonSlot root, out message))
            {
                value = null;
                return false;
            }
            JsonSlot[] slots = GC.AllocateUninitializedArray<JsonSlot>(laidCount);
            laid.AsSpan(0, laidCount).CopyTo(slots);
            // The root is held by nobody else, so it is made here rather than kept in a slot.
            value = new JsonStore(text, slots, [.. shapeList], [.. sharedValues]).Make(root);
            return true;
        }
        finally
        {
            // The name stack may not keep this document's strings alive once it is back in the pool.
            Array.Clear(stackNames, 0, highWater);
            ArrayPool<string?>.Shared.Return(stackNames);
            ArrayPool<JsonSlot>.Shared.Return(stack);
            ArrayPool<JsonSlot>.Shared.Return(laid);
        }
    }

    private bool Read(out JsonSlot value, out string? message)
    {
        SkipWhitespace();
        if (!ReadValue(out value))
        {
            message = error;
            return false;
        }
        SkipWhitespace();
        if (pos < text.Length)
        {
            message = Describe("unexpected text after the value");
            return false;
        }
        message = null;
        return true;
    }

    private bool ReadValue(out JsonSlot value, int place = -1)
    {
        value = JsonSlot.nullSlot;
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
                if (!ScanString(out int start, out int length, out bool escaped))
                    return false;
                value = place >= 0 && !escaped && length <= MaxSharedValueLength
                    ? GuessedString(place, start, length)
                    : JsonSlot.String(start, length, escaped);
                return true;
            case 't':
                value = JsonSlot.Bool(true);
                return ReadLiteral("true");
            case 'f':
                value = JsonSlot.Bool(false);
                return ReadLiteral("false");
            case 'n':
                return ReadLiteral("null");
            default:
                if (c == '-' || (c >= '0' && c <= '9'))
                    return ReadNumber(out value);
                return Fail($"unexpected character '{c}'");
        }
    }

    private bool ReadObject(out JsonSlot value)
    {
        value = JsonSlot.nullSlot;
        if (++depth > MaxDepth)
            return Fail("nesting too deep");
        pos++;
        SkipWhitespace();
        if (pos < text.Length && text[pos] == '}')
        {
            pos++;
            depth--;
            value = JsonSlot.Map(0, 0, 0);
            return true;
        }
        int first = top;
        while (true)
        {
            SkipWhitespace();
            if (pos >= text.Length || text[pos] != '"')
                return Fail("expected a member name");
            int index = top - first;
            int place = depth < PredictedDepths && index < PredictedMembers ? depth * PredictedMembers + index : -1;
            if (!ReadName(out string? key, place))
                return false;
            SkipWhitespace();
            if (pos >= text.Length || text[pos] != ':')
                return Fail("expected ':'");
            pos++;
            SkipWhitespace();
            if (!ReadValue(out JsonSlot member, place))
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
        value = JsonSlot.Map(Lay(first, n), n, shape.place);
        top = first;
        depth--;
        return true;
    }

    private bool ReadArray(out JsonSlot value)
    {
        value = JsonSlot.nullSlot;
        if (++depth > MaxDepth)
            return Fail("nesting too deep");
        pos++;
        SkipWhitespace();
        if (pos < text.Length && text[pos] == ']')
        {
            pos++;
            depth--;
            value = JsonSlot.List(0, 0);
            return true;
        }
        int first = top;
        while (true)
        {
            SkipWhitespace();
            int index = top - first;
            int place = depth < PredictedDepths && index < PredictedMembers ? depth * PredictedMembers + index : -1;
            if (!ReadValue(out JsonSlot item, place))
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
        value = JsonSlot.List(Lay(first, n), n);
        top = first;
        depth--;
        return true;
    }

    private void Push(string? name, JsonSlot value)
    {
        if (top == stack.Length)
        {
            Grow(ref stack, top);
            Grow(ref stackNames, top, clear: true);
        }
        stackNames[top] = name;
        stack[top++] = value;
        if (top > highWater)
            highWater = top;
    }

    // Lays the n items from first on the stack side by side with the other finished ones; says where they start.
    private int Lay(int first, int n)
    {
        if (laidCount + n > laid.Length)
            Grow(ref laid, laidCount, laidCount + n);
        int start = laidCount;
        stack.AsSpan(first, n).CopyTo(laid.AsSpan(start));
        laidCount += n;
        return start;
    }

    private static void Grow<T>(ref T[] array, int used, int needed = 0, bool clear = false)
    {
        T[] larger = ArrayPool<T>.Shared.Rent(Math.Max(needed, array.Length * 2));
        array.AsSpan(0, used).CopyTo(larger);
        if (clear)
            Array.Clear(array, 0, used);
        ArrayPool<T>.Shared.Return(array);
        array = larger;
    }

    // The shape of the object whose members sit on the stack from first to the top; repeated names are
    // folded into their first place first, keeping the last value.
    private JsonShape ShapeOf(int first)
    {
        int n = top - first;
        ReadOnlySpan<string?> memberNames = stackNames.AsSpan(first, n);
        JsonShape? last = depth < PredictedDepths ? lastShapes[depth] : null;
        if (last != null && SameNames(last, memberNames))
            return last;

        int hash = Hash(memberNames);
        JsonShape? shape = Find(hash, memberNames);
        if (shape == null)
        {
            if (FoldRepeats(first))
            {
                n = top - first;
                memberNames = stackNames.AsSpan(first, n);
                hash = Hash(memberNames);
                shape = Find(hash, memberNames);
            }
            if (shape == null)
            {
                var owned = new string[n];
                for (int i = 0; i < n; i++)
                    owned[i] = memberNames[i]!;
                shape = new JsonShape(owned, shapeList.Count);
                shape.nextInTable = shapes.GetValueOrDefault(hash);
                shapes[hash] = shape;
                shapeList.Add(shape);
            }
        }
        if (depth < PredictedDepths)
            lastShapes[depth] = shape;
        return shape;
    }

    private JsonShape? Find(int hash, ReadOnlySpan<string?> memberNames)
    {
        for (JsonShape? s = shapes.GetValueOrDefault(hash); s != null; s = s.nextInTable)
            if (SameNames(s, memberNames))
                return s;
        return null;
    }

    // Names of one document are shared instances, so shapes are told apart by reference; two equal names
    // that were not shared only cost a second shape.
    private static bool SameNames(JsonShape shape, ReadOnlySpan<string?> memberNames)
    {
        string[] known = shape.names;
        if (known.Length != memberNames.Length)
            return false;
        for (int i = 0; i < known.Length; i++)
            if (!ReferenceEquals(known[i], memberNames[i]))
                return false;
        return true;
    }

    private static int Hash(ReadOnlySpan<string?> memberNames)
    {
        var hash = new HashCode();
        foreach (string? name in memberNames)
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
        Array.Clear(stackNames, kept, top - kept);
        top = kept;
        return true;
    }

    private static bool HasRepeats(ReadOnlySpan<string?> memberNames)
    {
        if (memberNames.Length <= 16)
        {
            for (int i = 1; i < memberNames.Length; i++)
                for (int j = 0; j < i; j++)
                    if (string.Equals(memberNames[i], memberNames[j]))
                        return true;
            return false;
        }
        var seen = new HashSet<string>(memberNames.Length, StringComparer.Ordinal);
        foreach (string? name in memberNames)
            if (!seen.Add(name!))
                return true;
        return false;
    }

    // A member name, made at once: shapes rest on names being shared instances.
    private bool ReadName(out string? value, int slot)
    {
        value = null;
        if (!ScanString(out int start, out int length, out bool escaped))
            return false;
        if (escaped)
        {
            value = Shared(Unescape(text.AsSpan(start, length)));
            return true;
        }
        if (slot >= 0 && predicted[slot] is { } guess && text.AsSpan(start, length).SequenceEqual(guess))
        {
            value = guess;
            return true;
        }
        value = Shared(start, length);
        if (slot >= 0)
            predicted[slot] = value;
        return true;
    }

    private JsonSlot GuessedString(int place, int start, int length)
    {
        ref ValueGuess guess = ref valueGuesses[place];
        if (guess.lengthPlusOne == length + 1 && text.AsSpan(guess.start, length).SequenceEqual(text.AsSpan(start, length)))
        {
            if (guess.sharedPlusOne == 0)
            {
                if (sharedValues.Count == MaxSharedValues)
                    return JsonSlot.String(start, length, escaped: false);
                sharedValues.Add(text.Substring(start, length));
                guess.sharedPlusOne = sharedValues.Count;
            }
            return JsonSlot.SharedString(guess.sharedPlusOne - 1);
        }
        guess.start = start;
        guess.lengthPlusOne = length + 1;
        guess.sharedPlusOne = 0;
        return JsonSlot.String(start, length, escaped: false);
    }

    // Finds the end of the string that opens at pos and checks its escapes, without copying it.
    private bool ScanString(out int start, out int length, out bool escaped)
    {
        start = ++pos;
        length = 0;
        escaped = false;
        int at = start;
        while (true)
        {
            int run = text.AsSpan(at).IndexOfAny(StringStops);
            if (run < 0)
            {
                pos = start;
                return Fail("unterminated string");
            }
            at += run;
            char c = text[at];
            if (c == '"')
            {
                pos = at + 1;
                length = at - start;
                return true;
            }
            if (c != '\\')
            {
                pos = at;
                return Fail("control character in a string");
            }
            escaped = true;
            if (at + 1 >= text.Length)
            {
                pos = start;
                return Fail("unterminated string");
            }
            char e = text[at + 1];
            switch (e)
            {
                case '"' or '\\' or '/' or 'b' or 'f' or 'n' or 'r' or 't':
                    at += 2;
                    break;
                case 'u':
                    if (at + 6 > text.Length || !IsHex(text.AsSpan(at + 2, 4)))
                    {
                        pos = at + 2;
                        return Fail("bad \\u escape");
                    }
                    at += 6;
                    break;
                default:
                    pos = at + 1;
                    return Fail($"bad escape '\\{e}'");
            }
        }
    }

    private static bool IsHex(ReadOnlySpan<char> digits)
    {
        foreach (char c in digits)
            if (!char.IsAsciiHexDigit(c))
                return false;
        return true;
    }

    // The text of a string whose escapes were checked when it was read.
    internal static string Unescape(ReadOnlySpan<char> raw)
    {
        // Every escape is longer than the character it stands for.
        char[]? rented = raw.Length > 256 ? ArrayPool<char>.Shared.Rent(raw.Length) : null;
        Span<char> buffer = rented ?? stackalloc char[256];
        int n = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c != '\\')
            {
                buffer[n++] = c;
                continue;
            }
            char e = raw[++i];
            switch (e)
            {
                case 'b': buffer[n++] = '\b'; break;
                case 'f': buffer[n++] = '\f'; break;
                case 'n': buffer[n++] = '\n'; break;
                case 'r': buffer[n++] = '\r'; break;
                case 't': buffer[n++] = '\t'; break;
                case 'u':
                    buffer[n++] = (char)int.Parse(raw.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
                    i += 4;
                    break;
                default: buffer[n++] = e; break;
            }
        }
        string value = new(buffer[..n]);
        if (rented != null)
            ArrayPool<char>.Shared.Return(rented);
        return value;
    }

    private string Shared(int start, int length)
    {
        if (length > MaxSharedNameLength)
            return text.Substring(start, length);
        if (nameLookup.TryGetValue(text.AsSpan(start, length), out string? shared))
            return shared;
        string name = text.Substring(start, length);
        if (names.Count < MaxSharedNames)
            names[name] = name;
        return name;
    }

    private string Shared(string name)
    {
        if (names.TryGetValue(name, out string? shared))
            return shared;
        if (names.Count < MaxSharedNames && name.Length <= MaxSharedNameLength)
            names[name] = name;
        return name;
    }

    private bool ReadNumber(out JsonSlot value)
    {
        value = JsonSlot.nullSlot;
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
                value = JsonSlot.Integer((long)magnitude);
                return true;
            }
            if (negative && magnitude <= (ulong)long.MaxValue + 1)
            {
                value = JsonSlot.Integer((long)(0 - magnitude));
                return true;
            }
        }
        // Up to 15 significant digits and a short fraction: one exact division, the same double the full parse gives.
        if (!integral && !exponent && !overflow && magnitude < 1UL << 53 && fraction < ExactPowers.Length && digits + fraction <= 15)
        {
            double d = magnitude / ExactPowers[fraction];
            value = JsonSlot.Double(negative ? -d : d);
            return true;
        }
        // Integers too wide for 64 bits fall back to the nearest double, as other readers do.
        if (!double.TryParse(text.AsSpan(start, pos - start), NumberStyles.Float, CultureInfo.InvariantCulture, out double d2))
            return Fail("bad number");
        value = JsonSlot.Double(d2);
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
