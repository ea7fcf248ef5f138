/*
 * Checks how DataRecord turns parsed JSON into typed fields and how it reports what it cannot use.
 * A test opens DataReport.Collect, which gathers problems in a list instead of letting them throw,
 * then reads fields and calls Done. Done reports the keys that neither a read nor Skip has
 * touched, so it has to come after the last read.
 */
using Velkin.Game.Base;
using Velkin.Game.UI;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Base;

[Collection("Runtime")]
public sealed class DataRecordTests
{
    private static DataRecord Record(string json) => new((IReadOnlyDictionary<string, object?>)Json.Parse(json)!, "test");

    [Theory]
    [InlineData("""{"n": 3}""", 3, null)]
    [InlineData("""{"n": 3.0}""", 3, null)]
    [InlineData("""{}""", -1, null)]
    [InlineData("""{"n": 3.5}""", -1, "\"n\" should be integer, not the number 3.5")]
    [InlineData("""{"n": "3"}""", -1, "\"n\" should be integer, not the text \"3\"")]
    [InlineData("""{"n": 3, "m": 1}""", 3, "unknown key \"m\"")]
    [InlineData("""{"n": 4000000000}""", -1, "\"n\" should be integer, not the number 4000000000")]
    public void Integers_keep_their_default_and_report_a_mistyped_or_unknown_key(string json, int expected, string? problem)
    {
        using var _ = DataReport.Collect(out var problems);
        var record = Record(json);
        // The default of -1 occurs in no input, so getting it back proves the fallback. 4000000000
        // is a whole number but lies above int's 2147483647, so it counts as mistyped, while 3.0
        // reads as 3.
        Assert.Equal(expected, record.Int("n", -1));
        record.Done();
        Assert.Equal(problem is null ? [] : ["test: " + problem], problems);
    }

    [Fact]
    public void Every_kind_of_field_reads_and_reports_in_order()
    {
        using var _ = DataReport.Collect(out var problems);
        var record = Record("""{"s": "x", "b": 1, "e": "Missiles", "bad": "Rocket", "l": ["a", 2], "o": [{"k": 1, "z": 0}], "skip": 0}""");
        Assert.Equal("x", record.String("s"));
        Assert.False(record.Bool("b"));
        Assert.Equal(Vehicle.Ability.Missiles, record.Enum("e", Vehicle.Ability.None));
        Assert.Equal(Vehicle.Ability.None, record.Enum("bad", Vehicle.Ability.None));
        // One wrong element empties the whole list: ["a", 2] gives no texts, not "a" alone.
        Assert.Empty(record.Strings("l"));
        var inner = Assert.Single(record.Records("o"));
        Assert.Equal(1, inner.Int("k", 0));
        // A nested record answers for its own keys, under its own path "test o[0]". The outer Done
        // adds nothing, since its seven keys were all read or skipped.
        inner.Done();
        record.Skip("skip");
        record.Done();
        Assert.Equal(4, problems.Count);
        Assert.StartsWith("test: \"b\" should be true or false", problems[0]);
        Assert.StartsWith("test: \"bad\" should be one of ", problems[1]);
        Assert.Equal("test: \"l\" should be list of texts, not a list", problems[2]);
        Assert.Equal("test o[0]: unknown key \"z\"", problems[3]);
    }

    [Fact]
    public void Strict_reports_fail_and_faulty_palettes_skip_the_entry()
    {
        Assert.True(DataReport.strict);
        // No collector is open yet, so the unknown key throws here.
        Assert.Throws<InvalidDataException>(() => Record("""{"x": 1}""").Done());
        using var _ = DataReport.Collect(out var problems);
        var palette = UIPaletteData.FromJson("Menu", """{"colors": [{"ID": "A", "color": "#FF0000"}, {"ID": "B", "color": "red"}, {"color": "#00FF00", "alpha": 1}]}""")!;
        Assert.Equal(["A"], palette.colors.Select(c => c.ID));
        Assert.Equal(["UIPalettes/Menu colors[1]: \"B\" has no readable \"color\"", "UIPalettes/Menu colors[2]: unknown key \"alpha\"", "UIPalettes/Menu colors[2]: an entry without \"ID\""], problems);
    }
}
