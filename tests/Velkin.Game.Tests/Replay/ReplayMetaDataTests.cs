/*
 * Checks how a replay list entry, a dictionary of loosely typed values, is parsed into ids and
 * display texts, and which keys it can do without.
 */
using Velkin.Game.Replay;

namespace Velkin.Game.Tests.Replay;

public class ReplayMetaDataTests
{
    /// <summary>
    /// Builds a new dictionary per call, so a test may remove keys freely.
    /// </summary>
    private static Dictionary<string, object?> Entry() => new()
    {
        ["_id"] = "abc", ["data"] = "https://example.invalid/r", ["score"] = 123_999L, ["theme"] = -1L,
        ["vehicle"] = 4L, ["driver"] = 2L, ["costume"] = 7L, ["user"] = new Dictionary<string, object?> { ["name"] = "Ann" },
    };

    [Fact]
    public void An_entry_parses_into_its_texts()
    {
        var m = new ReplayMetaData();
        Assert.Equal("", m.GetRank());
        Assert.True(m.Parse(0, Entry()));
        // Score 123999 reads "123m": thousandths are cut, not rounded. Index 0 gives rank "1.".
        Assert.Equal(("abc", "Ann", "123m", "1.", -1, 4, 2, 7), (m.id, m.GetName(), m.GetDistance(), m.GetRank(), m.themeID, m.vehicleID, m.driverID, m.costumeID));
        Assert.Equal("Random", m.GetTheme());
    }

    [Theory]
    [InlineData("_id")]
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
        // The name set beforehand shows that parsing leaves it untouched.
        var m = new ReplayMetaData { name = "kept" };
        Assert.True(m.ParseMeta(e));
        Assert.Equal("kept", m.name);
    }
}
