/*
 * Checks how a missions document is read into a Config: the defaults, the conversions, the faults
 * that reject it and the version strings it may carry. Most tests pass a small JSON text through
 * Read, which insists on success, while the rejection tests call Setup themselves and look at its
 * result. DataReport.Collect captures the messages raised during reading, so the tests can tell
 * faults that are reported from those passed over in silence. The last test reads the shipped
 * document and checks that it covers the features the engine offers.
 */
using Velkin.Game.Base;
using static Velkin.Game.Progression.MissionsSystem;

namespace Velkin.Game.Tests.Progression;

public sealed class MissionsConfigTests
{
    /// <summary>
    /// Fails the calling test at once when Setup refuses the text, so later assertions are not run
    /// against an empty Config.
    /// </summary>
    private static Config Read(string json)
    {
        var config = new Config();
        Assert.True(config.Setup(json), "the document was rejected");
        return config;
    }

    /// <summary>
    /// A fragment without outer braces, to be joined into a larger object. Rank "a" gives no
    /// multiplier and so uses 1.
    /// </summary>
    private const string ThreeRanks = """
        "ranks": [ { "id": "a" }, { "id": "b", "multiplier": 1.5 }, { "id": "c", "multiplier": 2.25 } ]
        """;

    [Fact]
    public void Single_reward_expands_per_rank_cut_toward_zero_and_rewards_list_wins()
    {
        Config config = Read("{" + ThreeRanks + """
            , "achSets": [ { "id": "s", "achievements": [
                { "id": "one", "reward": { "rewardId": "coins", "qty": 10 } },
                { "id": "both", "reward": { "rewardId": "coins", "qty": 10 }, "rewards": [ { "rankId": "a", "rewardId": "gem", "qty": 1 } ] },
                { "id": "none" } ] } ] }
            """);
        IReadOnlyList<Achievement> achs = config.achSets_[0].achievements_;
        // The quantity is 10 times each rank's multiplier with the fraction dropped: 10, 15, and
        // 22 from 22.5.
        Assert.Equal(new[] { ("a", "coins", 10L), ("b", "coins", 15L), ("c", "coins", 22L) },
            achs[0].rewards_.Select(r => (r.rankId_!, r.rewardId_!, r.qty_)));
        Assert.Equal(new[] { ("a", "gem", 1L) }, achs[1].rewards_.Select(r => (r.rankId_!, r.rewardId_!, r.qty_)));
        Assert.False(achs[2].hasRewards);

        // A single reward is spread over the ranks, so without ranks there is nothing to spread it
        // over and the list is empty rather than holding one entry.
        Config noRanks = Read("""{ "achSets": [ { "id": "s", "achievements": [ { "id": "one", "reward": { "rewardId": "coins", "qty": 10 } } ] } ] }""");
        Assert.Empty(noRanks.achSets_[0].achievements_[0].rewards_);
        Assert.False(noRanks.usingRanks);
    }

    [Fact]
    public void Defaults_and_number_rules()
    {
        using var reports = DataReport.Collect(out var problems);
        Config config = Read("""
            { "ranks": [ { "id": "rookie" } ],
              "achSets": [
                { "id": "a", "number-active": 2.9, "achievements": [ { "id": "x", "conditions": [ { "stat": "s", "value": [5, 10, 20] } ] } ] },
                { "id": "b", "number-active": "3", "recurs": "4", "ends": "not a date" },
                { "id": "c", "starts": "2025-03-01T02:00:00+02:00", "recurs": "Daily" } ] }
            """);
        Rank rank = config.ranks_![0];
        Assert.Equal(("t9n:rank.rookie.title", "t9n:rank.rookie.desc", 1.0), (rank.title_, rank.desc_, rank.multiplier));
        AchievementSet a = config.achSets_[0], b = config.achSets_[1], c = config.achSets_[2];
        // 2.9 is cut to 2, and having a count is what makes the set limited.
        Assert.Equal((2, true), (a.activeCount_, a.activeLimited));
        Achievement x = a.achievements_[0];
        Assert.Equal(("t9n:ach.x.title", "t9n:ach.x.desc", ""), (x.title_, x.desc_, x.image_));
        // A condition without a comparison tests for equality, and a list of values yields its
        // first entry, here 5.
        Assert.Equal((Comparison.Equal, 5L), (x.conditions_[0].comparison_, x.conditions_[0].value_));
        // The text "3" is not taken as a count, which leaves -1, whereas the text "4" is accepted
        // as a recurrence and becomes Weekly.
        Assert.Equal((-1, Recurs.Weekly), (b.activeCount_, b.recurs_));
        // An end date that cannot be read becomes the earliest date, while an absent one becomes
        // the latest, so the two lead to opposite results.
        Assert.Equal((DateTime.MinValue, DateTime.MaxValue), (b.ends_, a.ends_));
        // A zone offset lands on UTC, the time base of every comparison.
        Assert.Equal(new DateTime(2025, 3, 1, 0, 0, 0, DateTimeKind.Utc), c.starts_);
        Assert.Equal(DateTimeKind.Utc, c.starts_.Kind);
        Assert.Equal(DateTime.MinValue, config.lastUpdated_);
        Assert.Null(config.rewardSets);
        Assert.False(config.usingRewardSets);
        // A count of another kind is ignored, and said.
        Assert.Equal(["missions achSets[1]: \"number-active\" should be number, not the text \"3\""], problems);
    }

    /// <summary>
    /// Each row holds one fault. Several are stricter than they look: recurrence names are
    /// case-sensitive, a quantity of 1.0 is refused although a count of 2.9 is cut, and [1, 2.5]
    /// fails on its second value although the first is the one used. A version needs at least two
    /// components, and an empty list has no first value to take.
    /// </summary>
    [Theory]
    [InlineData("""{ "ranks": [ 1 ] }""")]
    [InlineData("""{ "ranks": { "id": "a" } }""")]
    [InlineData("""{ "ranks": [ { "id": "a", "title": 3 } ] }""")]
    [InlineData("""{ "ranks": [ { "id": "a", "value": 1.5 } ] }""")]
    [InlineData("""{ "rewardSets": [ { "id": "a" } ] }""")]
    [InlineData("""{ "rewardSets": [ { "rewards": [] } ] }""")]
    [InlineData("""{ "stats": [ "a", 2 ] }""")]
    [InlineData("""{ "minimum-version": "1" }""")]
    [InlineData("""{ "maximum-version": 2 }""")]
    [InlineData("""{ "achSets": [ { "id": "s", "recurs": "daily" } ] }""")]
    [InlineData("""{ "achSets": [ { "id": "s", "recurs": "9" } ] }""")]
    [InlineData("""{ "achSets": [ { "id": "s", "achievements": [ { "id": "a", "conditions": [ { "stat": "x", "comparison": "Bigger", "value": 1 } ] } ] } ] }""")]
    [InlineData("""{ "achSets": [ { "id": "s", "achievements": [ { "id": "a", "conditions": [ { "stat": "x", "value": [] } ] } ] } ] }""")]
    [InlineData("""{ "achSets": [ { "id": "s", "achievements": [ { "id": "a", "conditions": [ { "stat": "x" } ] } ] } ] }""")]
    [InlineData("""{ "achSets": [ { "id": "s", "achievements": [ { "id": "a", "conditions": [ { "stat": "x", "value": [1, 2.5] } ] } ] } ] }""")]
    [InlineData("""{ "achSets": [ { "id": "s", "achievements": [ { "id": "a", "rewards": [ { "qty": 1.0 } ] } ] } ] }""")]
    [InlineData("""{ "achSets": [ { "achievements": [] } ] }""")]
    public void Any_malformed_element_rejects_the_whole_document(string json)
    {
        var config = new Config();
        using (DataReport.Collect(out var problems))
        {
            Assert.False(config.Setup(json));
            // The reason is said, as of every faulty data file.
            Assert.Single(problems);
        }
        // A refused document leaves nothing behind: sets, ranks and raw text are as empty as in a
        // new Config, even where the fault lies deep inside a set.
        Assert.Empty(config.achSets_);
        Assert.Null(config.ranks_);
        Assert.Null(config.rawJson);
    }

    [Fact]
    public void Text_that_is_not_an_object_is_refused_and_raw_text_matches_exactly()
    {
        var config = new Config();
        Assert.False(config.Setup("[1, 2]"));
        Assert.False(config.Setup("{ not json"));
        // Neither refused text was kept, so there is nothing for even an empty object to match.
        Assert.False(config.JsonStringMatches("{}"));

        const string text = """{ "updated": "2025-02-03T04:05:06Z", "minimum-version": null, "stats": ["a"] }""";
        Config read = Read(text);
        Assert.True(read.JsonStringMatches(text));
        // The comparison is made on the text and not on its meaning, so one trailing space is
        // enough to count as a different document.
        Assert.False(read.JsonStringMatches(text + " "));
        Assert.Equal(new DateTime(2025, 2, 3, 4, 5, 6, DateTimeKind.Utc), read.lastUpdated_);
        Assert.Null(read.minimumVersion);
        Assert.Equal(new[] { "a" }, read.stats_);
    }

    /// <summary>
    /// Components compare as numbers, so 1.10 comes after 1.9. An absent third component ranks
    /// below an explicit 0, which puts 1.2 before 1.2.0.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("2.0.0.1", "2.0.0.1", 0)]
    public void Versions_compare_by_component_with_missing_ones_lowest(string a, string b, int sign) =>
        Assert.Equal(sign, Math.Sign(ParseVersion(a)!.CompareTo(ParseVersion(b))));

    /// <summary>
    /// Two to four components are accepted, so one and five both fail, as do a negative number, an
    /// empty component and a leading letter.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1.-2")]
    [InlineData("1..2")]
    [InlineData("v1.2")]
    public void Malformed_versions_do_not_parse(string text) => Assert.Null(ParseVersion(text));

    [Fact]
    public void Shipped_document_reads_and_uses_every_recurrence_and_comparison()
    {
        // Climbs from the folder of the test binaries until the shipped file is found.
        // GetDirectoryName returns null at the root, which ends the loop and lets the next
        // assertion report the missing file.
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "resources", "Velkin", "missions.json")))
            dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        Config config = Read(File.ReadAllText(Path.Combine(dir, "resources", "Velkin", "missions.json")));

        Assert.True(config.usingRanks && config.usingRewards && config.usingRewardSets);
        // Both sides are sorted because the sets may stand in any order. A new recurrence value
        // fails here until a shipped set uses it, and the comparisons below are held to the same
        // rule.
        Assert.Equal(Enum.GetValues<Recurs>().Except([Recurs.Never]).Order(),
            config.achSets_.Select(s => s.recurs_).Where(r => r != Recurs.Never).Distinct().Order());
        Assert.Contains(config.achSets_, s => s.recurs_ == Recurs.Never);
        IEnumerable<Condition> conditions = config.achSets_.SelectMany(s => s.achievements_).SelectMany(a => a.conditions_).ToList();
        Assert.Equal(Enum.GetValues<Comparison>().Order(), conditions.Select(c => c.comparison_).Distinct().Order());
        foreach (string suffix in new[] { UserStat.PER_ROUND_SUFFIX, UserStat.FOR_DAYS_SUFFIX, UserStat.FOR_DAYS_STREAK_SUFFIX })
            Assert.Contains(conditions, c => c.stat_.EndsWith(suffix, StringComparison.Ordinal));
        Assert.Contains(config.achSets_, s => s.activeLimited);
        // Every plain statistic a condition reads is one the game ships with, so its progress can be summarised.
        Assert.All(conditions.Where(c => !IsDerived(c.stat_)), c => Assert.Contains(c.stat_, config.stats_));
    }
}
