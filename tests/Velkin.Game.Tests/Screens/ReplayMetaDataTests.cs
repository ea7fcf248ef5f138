/*
 * Checks how ReplayMetaData turns a parsed JSON entry into ids and display texts, and how it
 * treats entries with a key missing.
 */
using Velkin.Game.Screens;

namespace Velkin.Game.Tests.Screens;

public class ReplayMetaDataTests
{
    private const string EntryJson = """
        {"_id": "abc", "data": "https://example.invalid/r", "score": 123456, "theme": -1,
         "vehicle": 4, "driver": 2, "costume": 7, "user": {"name": "Ann"}}
        """;

    /// <summary>
    /// Each call parses the text again into a new dictionary, so a test can remove a key without
    /// changing another test's entry.
    /// </summary>
    private static Dictionary<string, object?> Entry() => new((IReadOnlyDictionary<string, object?>)Json.Parse(EntryJson)!);

    [Fact]
    public void An_entry_read_by_the_json_reader_parses_into_its_texts()
    {
        var m = new ReplayMetaData();
        Assert.Equal("", m.GetRank());
        Assert.True(m.Parse(0, Entry()));
        // Position 0 reads as rank "1.", and a score of 123456 as "123m", so the score counts
        // thousandths of a metre.
        Assert.Equal(("abc", "Ann", "123m", "1.", -1, 4, 2, 7), (m.id, m.GetName(), m.GetDistance(), m.GetRank(), m.themeID, m.vehicleID, m.driverID, m.costumeID));
        Assert.Equal("Random", m.GetTheme());
    }

    [Theory]
    [InlineData("_id")]
    [InlineData("data")]
    [InlineData("score")]
    [InlineData("costume")]
    public void A_missing_required_key_fails_without_raising(string key)
    {
        var e = Entry();
        e.Remove(key);
        Assert.False(new ReplayMetaData().ParseMeta(e));
    }

    [Fact]
    public void A_missing_user_leaves_the_name()
    {
        var e = Entry();
        e.Remove("user");
        // Setting a name beforehand lets the assert tell a field left alone from one that was
        // cleared.
        var m = new ReplayMetaData { name = "kept" };
        Assert.True(m.ParseMeta(e));
        Assert.Equal("kept", m.name);
    }
}
