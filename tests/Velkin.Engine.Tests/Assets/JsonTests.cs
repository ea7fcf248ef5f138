/*
 * Pins down what Json reads and writes: the type each number gets, escapes, object identity, error
 * positions, and the text produced for .NET values. Parse and Serialize report failure as null,
 * while TryParse and TrySerialize return false with a message. The reading tests come first, then
 * the writing tests, many of which parse their own output again to show that nothing was lost.
 */
namespace Velkin.Engine.Tests.Assets;

public sealed class JsonTests
{
    /// <summary>
    /// The spelling alone decides the type. "-0" has no point or exponent, so it becomes the long 0
    /// and loses its sign, whereas a double -0.0 must keep it.
    /// </summary>
    [Theory]
    [InlineData("0", 0L)]
    [InlineData("-0", 0L)]
    [InlineData("42", 42L)]
    [InlineData("-17", -17L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("-9223372036854775808", long.MinValue)]
    public void Numbers_without_point_or_exponent_are_longs(string text, long expected)
    {
        object? value = Json.Parse(text);
        // The type is checked apart from the value, so that a double with the same numeric value
        // cannot pass.
        Assert.IsType<long>(value);
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Either a point or an exponent is enough to make a double, so 1e3 is 1000.0 and not the long
    /// 1000. Just past the long range, 2^63 is exact as a double, while -9223372036854775809 rounds
    /// to -2^63.
    /// </summary>
    [Theory]
    [InlineData("1.0", 1.0)]
    [InlineData("1e3", 1000.0)]
    [InlineData("1E3", 1000.0)]
    [InlineData("-2.5e-3", -0.0025)]
    [InlineData("0.1", 0.1)]
    [InlineData("6E+2", 600.0)]
    // One past the 64-bit range: no longer an integer, so the nearest double.
    [InlineData("9223372036854775808", 9223372036854775808.0)]
    [InlineData("-9223372036854775809", -9223372036854775809.0)]
    [InlineData("123456789012345678901234567890", 1.2345678901234568E+29)]
    public void Other_numbers_are_doubles(string text, double expected)
    {
        object? value = Json.Parse(text);
        Assert.IsType<double>(value);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void A_document_reads_into_ordered_maps_lists_and_scalars()
    {
        // Starts with a byte order mark and mixes spaces, a newline and a tab between tokens; the
        // reader must skip them all.
        const string text = "\uFEFF { \"zeta\": 1, \"alpha\": [true, false, null, 2.5, \"s\"],\n\t\"mid\": {\"b\": {}, \"a\": []} }";

        var root = Assert.IsType<JsonMap>(Json.Parse(text));

        // Document order, not alphabetical order.
        Assert.Equal(new[] { "zeta", "alpha", "mid" }, root.Keys);
        var list = Assert.IsType<JsonList>(root["alpha"]);
        Assert.Equal(new object?[] { true, false, null, 2.5, "s" }, list);
        var mid = Assert.IsType<JsonMap>(root["mid"]);
        Assert.Equal(new[] { "b", "a" }, mid.Keys);
        Assert.Empty(Assert.IsType<JsonMap>(mid["b"]));
        Assert.Empty(Assert.IsType<JsonList>(mid["a"]));
    }

    [Fact]
    public void Repeated_names_and_values_read_right_whatever_their_order()
    {
        const string text = "[{\"a\":1,\"b\":0.5},{\"b\":12.25,\"a\":\"x\"},{\"a\":{\"a\":-0.5,\"ab\":1023}},{\"a\\u0062\":1024,\"a\":0.50}]";

        // A read that fails half way leaves nothing on the stacks the next read reuses.
        Assert.Null(Json.Parse("[{\"a\":[1,2,{\"b\":3,\"c\""));
        var list = Assert.IsType<JsonList>(Json.Parse(text));

        var maps = list.Cast<JsonMap>().ToArray();
        Assert.Equal(new[] { "a", "b" }, maps[0].Keys);
        Assert.Equal(new[] { "b", "a" }, maps[1].Keys);
        // Looked up by name, because the second object has its members the other way round: b is
        // 12.25 and a is "x".
        Assert.Equal(new object?[] { 1L, 0.5, 12.25, "x" }, new[] { maps[0]["a"], maps[0]["b"], maps[1]["b"], maps[1]["a"] });
        var inner = Assert.IsType<JsonMap>(maps[2]["a"]);
        Assert.Equal(new[] { "a", "ab" }, inner.Keys);
        Assert.Equal(new object?[] { -0.5, 1023L }, inner.Values);
        Assert.Equal(new[] { "ab", "a" }, maps[3].Keys);
        Assert.Equal(new object?[] { 1024L, 0.5 }, maps[3].Values);
    }

    [Theory]
    [InlineData(1)]
    // Long enough that decoding cannot use a small buffer.
    [InlineData(40)]
    public void String_escapes_decode_wherever_the_string_stands(int repeats)
    {
        string escaped = string.Concat(Enumerable.Repeat("q\\\" b\\\\ s\\/ \\b\\f\\n\\r\\t \\u00e9 \\ud83d\\ude97 end", repeats));
        string expected = string.Concat(Enumerable.Repeat("q\" b\\ s/ \b\f\n\r\t é 🚗 end", repeats));

        // The same text is read as the whole document, as a list item and as an object member,
        // since each position must decode alike.
        Assert.Equal(expected, Json.Parse($"\"{escaped}\""));
        var list = Assert.IsType<JsonList>(Json.Parse($"[\"{escaped}\",{{\"k\":\"{escaped}\"}}]"));
        Assert.Equal(expected, list[0]);
        Assert.Equal(expected, Assert.IsType<JsonMap>(list[1])["k"]);
    }

    [Fact]
    public void A_value_read_again_is_the_same_object_however_it_is_reached()
    {
        var root = Assert.IsType<JsonMap>(Json.Parse("{\"list\":[\"text\",123456,2.5,{\"a\":[]},null,true]}"));
        var list = Assert.IsType<JsonList>(root["list"]);

        // Containers keep their identity too, whether reached by name or through Values.
        Assert.Same(list, root["list"]);
        Assert.Same(list, root.Values.Single());
        ReadOnlySpan<object?> items = list.AsSpan();
        Assert.Equal(list.Count, items.Length);
        for (int i = 0; i < list.Count; i++)
        {
            // Assert.Same compares references, so even 123456 and 2.5 must be boxed once and the
            // same box handed out by the indexer, the span and ElementAt.
            Assert.Same(list[i], items[i]);
            Assert.Same(list[i], list.ElementAt(i));
        }
        Assert.Equal(new object?[] { "text", 123456L, 2.5 }, list.Take(3));
        Assert.Null(items[4]);

        // Readers on several threads that meet a value first at the same moment still get one instance.
        var many = Assert.IsType<JsonList>(Json.Parse("[" + string.Join(",", Enumerable.Range(0, 2000).Select(i => $"\"s{i}\"")) + "]"));
        // Each worker fills only its own row, so the test needs no lock. Rows 1 to 7 are then
        // compared with row 0 by reference, item by item.
        var seen = new object?[8][];
        Parallel.For(0, seen.Length, t => seen[t] = Enumerable.Range(0, many.Count).Select(i => many[i]).ToArray());
        for (int t = 1; t < seen.Length; t++)
            for (int i = 0; i < many.Count; i++)
                Assert.Same(seen[0][i], seen[t][i]);
    }

    /// <summary>
    /// Covers empty input, unclosed containers and strings, stray or missing punctuation, unquoted
    /// names, malformed numbers, cut-off literals and bad escapes. In "[1] 2" the first value is
    /// complete, so the text left after it is what makes it fail.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("[1,]")]
    [InlineData("[1 2]")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{'a':1}")]
    [InlineData("{a:1}")]
    [InlineData("01")]
    [InlineData("1.")]
    [InlineData(".5")]
    [InlineData("1e")]
    [InlineData("-")]
    [InlineData("tru")]
    [InlineData("nul")]
    [InlineData("NaN")]
    [InlineData("\"open")]
    [InlineData("\"bad \\x escape\"")]
    [InlineData("\"short \\u12\"")]
    // Escapes inside containers are checked while reading, though their text is made only when read.
    [InlineData("{\"a\":[\"ok\",\"\\u12g4\"]}")]
    [InlineData("[\"ok\",\"bad \\q\"]")]
    [InlineData("[\"ends in \\")]
    [InlineData("[1] 2")]
    public void Bad_text_gives_null_and_a_located_message(string text)
    {
        Assert.Null(Json.Parse(text));
        Assert.False(Json.TryParse(text, out object? value, out string? error));
        Assert.Null(value);
        // Each case is a single line, so the line is fixed; the column is left open here and
        // pinned by the tests below.
        Assert.Contains("line 1, column", error);
    }

    // JSON forbids raw characters below U+0020 in strings; escaped they are fine.
    [Theory]
    [InlineData("\"tab\there\"", 5)]
    [InlineData("\"line\nbreak\"", 6)]
    [InlineData("[\"\u0000\"]", 3)]
    [InlineData("{\"na\u001fme\": 1}", 5)]
    [InlineData("\"after \\n an escape \r\"", 21)]
    [InlineData("\"\u001b", 2)]
    public void Raw_control_characters_in_strings_are_refused_where_they_stand(string text, int column)
    {
        // Columns count from 1 and include the opening quote, so in "tab there" the raw tab stands
        // at 5. An escape counts as the two characters it is written with, which puts the carriage
        // return after \n at column 21.
        Assert.False(Json.TryParse(text, out object? value, out string? error));
        Assert.Null(value);
        Assert.Equal($"control character in a string at line 1, column {column}", error);
        // The limit is U+0020 and below it: a raw U+007F passes, and so does an escaped tab.
        Assert.Equal("tab\there \u007f", Json.Parse("\"tab\\there \u007f\""));
    }

    [Fact]
    public void Errors_name_the_line_they_are_on()
    {
        // On the third line two spaces, "b", a colon and a space take columns 1 to 7, so the
        // question mark is at 8.
        Assert.False(Json.TryParse("{\n  \"a\": 1,\n  \"b\": ?\n}", out _, out string? error));
        Assert.Contains("line 3, column 8", error);
    }

    [Fact]
    public void Hostile_nesting_fails_instead_of_overflowing_the_stack()
    {
        // The brackets balance, so depth is the only reason to refuse. A stack overflow ends a
        // .NET process and cannot be caught, so the reader has to stop by itself.
        string deep = new string('[', 100_000) + new string(']', 100_000);
        Assert.False(Json.TryParse(deep, out _, out string? error));
        Assert.Contains("too deep", error);
        Assert.Null(Json.Parse(null));
    }

    /// <summary>
    /// 1.0 must be written with a point or exponent, since a bare 1 would come back as a long and
    /// fail the type check.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(1.0)]
    [InlineData(-0.0)]
    [InlineData(1e300)]
    [InlineData(double.Epsilon)]
    [InlineData(double.MaxValue)]
    [InlineData(123456789.12345679)]
    [InlineData(1.0 / 3.0)]
    [InlineData(-2e-9)]
    public void Doubles_round_trip_bit_for_bit_and_stay_doubles(double d)
    {
        string? json = Json.Serialize(d);
        var back = Assert.IsType<double>(Json.Parse(json));
        // Compares bits because -0.0 == 0.0 is true and would hide a lost sign.
        Assert.Equal(BitConverter.DoubleToInt64Bits(d), BitConverter.DoubleToInt64Bits(back));
    }

    [Fact]
    public void Floats_write_their_own_shortest_form()
    {
        // Widening 0.1f to double before writing would give 0.10000000149011612. A whole float
        // keeps its ".0" so that it reads back as a double.
        Assert.Equal("[0.1,3.0,-1.5E-07]", Json.Serialize(new[] { 0.1f, 3f, -1.5e-7f }));
    }

    [Fact]
    public void Integers_of_every_width_write_as_integers()
    {
        // ulong.MaxValue is beyond the range of long and must not wrap to -1; an enum is written
        // as its number, Friday being 5.
        var values = new List<object?> { 1, 2L, (short)3, (byte)4, 5u, ulong.MaxValue, long.MinValue, DayOfWeek.Friday };
        Assert.Equal("[1,2,3,4,5,18446744073709551615,-9223372036854775808,5]", Json.Serialize(values));
    }

    [Fact]
    public void A_parsed_document_writes_back_to_the_same_text()
    {
        // Has no spaces and puts "z" before "a", so added whitespace or sorted names would change
        // the text.
        const string compact = "{\"name\":\"Sedan\",\"seats\":4,\"mass\":1250.5,\"tags\":[\"a\",\"b\"],\"meta\":{\"z\":null,\"a\":false},\"empty\":[],\"none\":{}}";
        Assert.Equal(compact, Json.Serialize(Json.Parse(compact)));

        string? indented = Json.Serialize(Json.Parse(compact), indented: true);
        // Indented output uses a bare \n, two spaces per level and one space after the colon.
        Assert.Contains("\n  \"seats\": 4,", indented);
        Assert.Equal(compact, Json.Serialize(Json.Parse(indented)));
    }

    [Fact]
    public void Strings_escape_what_they_must_and_read_back_unchanged()
    {
        var chars = new System.Text.StringBuilder();
        // Takes each character from U+0000 to U+007F. The next line adds a real surrogate pair and
        // two lone halves, kept apart by the x.
        for (char c = '\0'; c < '\u0080'; c++) chars.Append(c);
        chars.Append("é\u2028🚗\uD800x\uDC00");
        string original = chars.ToString();

        string json = Json.Serialize(original)!;

        Assert.DoesNotContain(json, c => c < ' ');
        // A lone surrogate has no valid UTF-8 form, so it is written as an escape, while the
        // complete pair of the emoji stays as it is.
        Assert.Contains("\\ud800", json);
        Assert.Contains("🚗", json);
        Assert.Equal(original, Json.Parse(json));
    }

    [Fact]
    public void Any_dictionary_writes_as_an_object_with_string_keys()
    {
        // The int keys become the strings "1" and "2". The sorted dictionary yields 1 first
        // although 2 was added first, so the output follows its enumeration.
        var byNumber = new SortedDictionary<int, string[]> { [2] = new[] { "b" }, [1] = Array.Empty<string>() };
        Assert.Equal("{\"1\":[],\"2\":[\"b\"]}", Json.Serialize(byNumber));
    }

    [Fact]
    public void Values_json_cannot_carry_fail_as_results()
    {
        // An anonymous object is not taken apart into members; its type is refused.
        Assert.False(Json.TrySerialize(new { a = 1 }, out _, out string? error));
        Assert.Contains("type", error);
        // One unsupported item fails the whole list instead of leaving a gap or half a text.
        Assert.Null(Json.Serialize(new List<object?> { 1, new Uri("http://localhost") }));

        var cycle = new List<object?>();
        // The list contains itself, so a writer without a limit would never finish.
        cycle.Add(cycle);
        Assert.Null(Json.Serialize(cycle));

        // Non-finite doubles do not fail: JSON has no spelling for them, and they are written as
        // null.
        Assert.Equal("[null,null]", Json.Serialize(new[] { double.NaN, double.PositiveInfinity }));
    }
}
