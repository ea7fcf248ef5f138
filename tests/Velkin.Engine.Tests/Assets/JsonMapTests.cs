/*
 * Exercises the maps and lists that the JSON reader hands back: key order, repeated names,
 * lookups, integer precision, and the separation of neighbouring objects. Each test builds JSON
 * text, passes it to Json.Parse, and narrows the result with Assert.IsType, which also fails on
 * the null that a failed parse returns. Whole numbers come back as boxed longs, so expected values
 * are written as longs too. Several tests run on a small and a larger input so that both sizes
 * obey the same rules.
 */
using System.Globalization;
using System.Text;

namespace Velkin.Engine.Tests.Assets;

public sealed class JsonMapTests
{
    /// <summary>
    /// Parses and demands an object at the root; a parse failure gives null and so fails here, not
    /// later in a lookup.
    /// </summary>
    private static JsonMap Map(string json) => Assert.IsType<JsonMap>(Json.Parse(json));

    [Theory]
    [InlineData("{\"a\":1,\"b\":2,\"a\":3}", "a,b", "3,2")]
    [InlineData("{\"a\":1,\"a\":2,\"a\":3}", "a", "3")]
    [InlineData("{\"b\":1,\"a\":2,\"b\":3,\"c\":4,\"a\":5}", "b,a,c", "3,5,4")]
    // An escaped name is the same name as its plain spelling.
    [InlineData("{\"ab\":1,\"a\\u0062\":2}", "ab", "2")]
    public void A_repeated_name_keeps_its_first_place_and_takes_the_last_value(string json, string keys, string values)
    {
        // Read twice in one document: the second object, without the repeat, must not borrow the first one's shape wrongly.
        var list = Assert.IsType<JsonList>(Json.Parse($"[{json},{{\"a\":7,\"b\":8}}]"));
        var map = Assert.IsType<JsonMap>(list[0]);
        // For {"a":1,"b":2,"a":3} the third member overwrites the value in the first slot, so the
        // keys stay a,b and the values become 3,2.
        Assert.Equal(keys.Split(','), map.Keys);
        Assert.Equal(values.Split(',').Select(v => (object?)long.Parse(v, CultureInfo.InvariantCulture)), map.Values);
        Assert.Equal(new object?[] { 7L, 8L }, Assert.IsType<JsonMap>(list[1]).Values);
    }

    [Fact]
    public void A_repeat_among_many_names_folds_the_same_way()
    {
        // Writes k0 to k39, then k5 once more with a string. The count must stay 40, and k5 must
        // keep its place between k4 and k6.
        string members = string.Join(",", Enumerable.Range(0, 40).Select(i => $"\"k{i}\":{i}"));
        var map = Map("{" + members + ",\"k5\":\"last\"}");
        Assert.Equal(40, map.Count);
        Assert.Equal("last", map["k5"]);
        // The member after the folded one still has its own number, so the fold replaced a value
        // without shifting the others.
        Assert.Equal(6L, map["k6"]);
        Assert.Equal(Enumerable.Range(0, 40).Select(i => $"k{i}"), map.Keys);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(30)]
    public void Lookups_find_every_member_by_equal_text_and_miss_the_rest(int count)
    {
        // For a count of 3 this gives {"name0":0,"name1":1,"name2":2}.
        var map = Map("{" + string.Join(",", Enumerable.Range(0, count).Select(i => $"\"name{i}\":{i}")) + "}");
        for (int i = 0; i < count; i++)
        {
            // A key built here is not the instance the reader made.
            string key = new StringBuilder("name").Append(i).ToString();
            Assert.True(map.TryGetValue(key, out object? value));
            Assert.Equal((long)i, value);
            Assert.Equal((long)i, map[key]);
        }
        // Near misses: the empty name, a prefix shared by the real names, a different case, and
        // the number one past the last member.
        foreach (string missing in new[] { "", "name", "Name0", $"name{count}" })
        {
            Assert.False(map.ContainsKey(missing));
            Assert.False(map.TryGetValue(missing, out object? none));
            Assert.Null(none);
            Assert.Throws<KeyNotFoundException>(() => map[missing]);
        }
        // A null key is a caller's error and throws, while an absent key is an ordinary miss.
        Assert.Throws<ArgumentNullException>(() => map.ContainsKey(null!));
        Assert.Null(map.GetValueOrDefault("absent"));
    }

    [Fact]
    public void Sixty_four_bit_integers_keep_every_digit_in_maps_and_lists()
    {
        // 4611686018427387905 is 2^62 + 1, which a double cannot hold; a reader that went through
        // double would return a number ending in 4.
        var map = Map("{\"max\":9223372036854775807,\"min\":-9223372036854775808,\"list\":[4611686018427387905,-1,1023,1024]}");
        Assert.Equal(long.MaxValue, Assert.IsType<long>(map["max"]));
        Assert.Equal(long.MinValue, Assert.IsType<long>(map["min"]));
        Assert.Equal(new object?[] { 4611686018427387905L, -1L, 1023L, 1024L }, Assert.IsType<JsonList>(map["list"]));
    }

    // Objects of one shape share their names, and every container's items lie side by side in one slot
    // array: no object may see its neighbours' values, in a small document or a big one.
    [Theory]
    [InlineData(40)]
    [InlineData(12_000)]
    public void Objects_of_one_shape_keep_their_own_values(int count)
    {
        var sb = new StringBuilder("[");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            // For i = 2 this writes {"id":2,"tags":["t2",2],"inner":{"n":-2},"pad":"pp..."}. The
            // values depend on i, so one taken from a neighbour shows up at once. The padding
            // alone makes the 12,000-item text 480,000 characters long.
            sb.Append(CultureInfo.InvariantCulture, $"{{\"id\":{i},\"tags\":[\"t{i}\",{i}],\"inner\":{{\"n\":{-i}}},\"pad\":\"{new string('p', 40)}\"}}");
        }
        string text = sb.Append(']').ToString();
        var items = Assert.IsType<JsonList>(Json.Parse(text));

        Assert.Equal(count, items.Count);
        for (int i = 0; i < count; i++)
        {
            var item = Assert.IsType<JsonMap>(items[i]);
            Assert.Equal(new[] { "id", "tags", "inner", "pad" }, item.Keys);
            Assert.Equal((long)i, item["id"]);
            Assert.Equal(new object?[] { $"t{i}", (long)i }, Assert.IsType<JsonList>(item["tags"]));
            Assert.Equal((long)-i, Assert.IsType<JsonMap>(item["inner"])["n"]);
        }
        // The input was written without spaces and in member order, so writing the parsed list
        // must give exactly the same text.
        Assert.Equal(text, Json.Serialize(items));
    }

    [Fact]
    public void Short_values_repeated_in_one_place_are_shared_without_mixing_up_their_neighbours()
    {
        string wide = new('w', 65);
        var items = Assert.IsType<JsonList>(Json.Parse(
            $"[{{\"k\":\"ab\"}},{{\"k\":\"ab\"}},{{\"k\":\"ab\"}},{{\"k\":\"ac\"}},{{\"k\":\"a\\u0062\"}},{{\"k\":\"{wide}\"}},{{\"k\":\"{wide}\"}}]"));

        object?[] values = items.Cast<JsonMap>().Select(item => item["k"]).ToArray();
        Assert.Equal(new object?[] { "ab", "ab", "ab", "ac", "ab", wide, wide }, values);
        // Sharing is required only between the second and third "ab"; the first may be a separate
        // instance. For the 65-character value only equal text is checked.
        Assert.Same(values[1], values[2]);
        var tags = Assert.IsType<JsonList>(Json.Parse("[\"x\",\"x\",\"y\",\"x\"]"));
        Assert.Equal(new object?[] { "x", "x", "y", "x" }, tags);
    }

    [Fact]
    public void A_list_refuses_indices_outside_its_items()
    {
        // The one-item list follows a two-item list. Its indexer must check against its own count,
        // since index -1 or 1 could otherwise reach a slot that belongs to something else.
        var list = Assert.IsType<JsonList>(Json.Parse("[[1,2],[3]]"));
        var second = Assert.IsType<JsonList>(list[1]);
        Assert.Equal(new object?[] { 3L }, second);
        Assert.Throws<ArgumentOutOfRangeException>(() => second[1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => second[-1]);
    }
}
