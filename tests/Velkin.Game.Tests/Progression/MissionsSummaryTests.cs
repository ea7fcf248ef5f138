/*
 * Checks the summaries that the engine hands to a display through callbacks: the current rank, the
 * full rank list and the achievements. The helpers RankStub and Stubs turn the callbacks into
 * values that can be compared. Statistics are set through Mod, which applies them at once, and the
 * rank or completion state is written straight into the user record, so each expected number
 * follows from the small configurations here.
 */
using Velkin.Game.Progression;
using static Velkin.Game.Progression.MissionsSystem;

namespace Velkin.Game.Tests.Progression;

public sealed class MissionsSummaryTests : MissionsTestBase
{
    /// <summary>
    /// r2 and r3 share the threshold 300 to make a zero-width step. Only r1 has a title and only r2
    /// a reward, so the others show the fallbacks.
    /// </summary>
    private const string Ladder = """
        { "ranks": [ { "id": "r0", "stat": "xp", "value": 0 }, { "id": "r1", "stat": "xp", "value": 100, "title": "Second" },
                     { "id": "r2", "stat": "xp", "value": 300, "rewardId": "coins", "qty": 30 }, { "id": "r3", "stat": "xp", "value": 300 } ] }
        """;

    private static (int, string, float, long, long)? RankStub()
    {
        (int, string, float, long, long)? stub = null;
        // The stub stays null if the callback is not called, which is how an unknown rank id
        // shows.
        MissionsSystem.CreateRankStub((i, name, _, progress, value, toNext) => stub = (i, name, progress, value, toNext));
        return stub;
    }

    [Fact]
    public void Rank_summary_measures_towards_the_next_rank()
    {
        CreateEngine(Ladder);
        user.rankId_ = "r1";
        // From r1 at 100 to r2 at 300 the span is 200; 250 - 100 = 150 of it is done, giving 0.75.
        Mod("xp", StatOp.Set, 250);
        Assert.Equal((1, "Second", 0.75f, 150L, 200L), RankStub());
        user.rankId_ = "r3";
        Assert.Equal((3, "rank.r3.title", 1f, 0L, 0L), RankStub());
        user.rankId_ = "unknown";
        Assert.Null(RankStub());
    }

    [Fact]
    public void Equal_thresholds_give_a_whole_progress_not_a_division_by_zero()
    {
        CreateEngine(Ladder);
        user.rankId_ = "r2";
        // Mod does not move the rank up to r3, although 300 is enough for it, so the summary has
        // to measure the empty span 300 - 300.
        Mod("xp", StatOp.Set, 300);
        Assert.Equal((2, "rank.r2.title", 1f, 0L, 0L), RankStub());
    }

    [Fact]
    public void Every_rank_is_listed_after_its_count()
    {
        CreateEngine(Ladder);
        var rows = new List<string>();
        // Both callbacks write to one list, so the comparison also proves that the count comes
        // first. A rank without a reward gives a blank id and quantity 0, hence the double spaces.
        MissionsSystem.CreateOtherRankStubs(n => rows.Add("count " + n), (i, name, _, value, reward, qty) => rows.Add($"{i} {name} {value} {reward} {qty}"));
        Assert.Equal(new[] { "count 4", "0 rank.r0.title 0  0", "1 Second 100  0", "2 rank.r2.title 300 coins 30", "3 rank.r3.title 300  0" }, rows);
    }

    private const string Achievements = """
        { "stats": ["a", "b", "z"],
          "achSets": [ { "id": "s", "achievements": [
            { "id": "mixed", "title": "Do {0}", "conditions": [ { "stat": "a", "comparison": "GreaterEqual", "value": 10 }, { "stat": "b", "comparison": "Equal", "value": 3 } ],
              "rewards": [ { "rankId": "r", "rewardId": "coins", "qty": 7 } ] },
            { "id": "foreign", "conditions": [ { "stat": "unlisted", "comparison": "GreaterEqual", "value": 1 } ] },
            { "id": "zero-goal", "conditions": [ { "stat": "z", "comparison": "GreaterEqual", "value": 0 }, { "stat": "z_per_round", "comparison": "Greater", "value": 0 } ] },
            { "id": "done", "conditions": [ { "stat": "unlisted", "comparison": "GreaterEqual", "value": 1 } ] } ] } ] }
        """;

    private static List<(string id, string name, float ratio)> Stubs(out int announced)
    {
        var stubs = new List<(string, string, float)>();
        // Starts at -1 so that a count never announced differs from an announced 0. A lambda
        // cannot capture an out parameter, so the value is copied to announced afterwards.
        int count = -1;
        MissionsSystem.CreateAchievementStubs(n => count = n, (id, name, _, ratio, rewards, qtys, _) =>
        {
            stubs.Add((id, name, ratio));
            Assert.Equal(rewards.Length, qtys.Length);
        });
        announced = count;
        return stubs;
    }

    [Fact]
    public void Achievement_summaries_average_their_condition_ratios()
    {
        CreateEngine(Achievements);
        // Before measuring began: listed at 0, the unlisted statistic included.
        user.achs.Clear();
        List<(string id, string name, float ratio)> before = Stubs(out int n0);
        Assert.Equal(4, n0);
        Assert.All(before, s => Assert.Equal(0f, s.ratio));

        MissionsSystem.Process();
        Mod("a", StatOp.Add, 5);
        Mod("b", StatOp.Add, 3);
        Mod("z", StatOp.Add, 1);
        Mod("unlisted", StatOp.Add, 0);
        user.achs_["s"].completed["done"] = new UserAch();
        List<(string id, string name, float ratio)> stubs = Stubs(out int n);
        // Four became three: foreign needs a statistic the configuration does not list and is
        // dropped. done has the same condition but stays, at 1, because it is already completed.
        Assert.Equal(3, n);
        // mixed averages 5 / 10 and 3 / 3 to 0.75, and {0} in its title becomes the first goal,
        // 10. Both goals of zero-goal are 0, where dividing value by goal would give no finite
        // ratio.
        Assert.Equal(new[] { ("mixed", "Do 10", 0.75f), ("zero-goal", "ach.zero-goal.title", 0.5f), ("done", "ach.done.title", 1f) }, stubs);
        Assert.All(stubs, s => Assert.True(float.IsFinite(s.ratio)));
    }
}
