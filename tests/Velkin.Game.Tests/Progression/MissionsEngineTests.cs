/*
 * Drives the static MissionsSystem through a test engine and checks statistics, condition passes,
 * recurring sets, ranks, rounds, the frame step and owed rewards. Each test builds an engine from
 * a small document, changes statistics with Mod, and runs either Process for one pass or Step for
 * one frame. Some changes, such as the counts of rounds and completed achievements, are queued and
 * show up only once ApplyStatMods or a due frame step has applied them. The clock and the game
 * time are set by hand, so nothing depends on real time. The test engine records grants and hook
 * calls for the assertions.
 */
using Velkin.Game.Base;
using Velkin.Game.Progression;
using static Velkin.Game.Progression.MissionsSystem;

namespace Velkin.Game.Tests.Progression;

public sealed class MissionsEngineTests : MissionsTestBase
{
    /// <summary>
    /// A valid document with nothing in it. Statistics and their derived values work without being
    /// listed anywhere.
    /// </summary>
    private const string Empty = "{}";

    [Theory]
    [InlineData(StatOp.Set)]
    [InlineData(StatOp.Add)]
    public void A_new_statistic_starts_at_the_amount_with_its_derived_ones(StatOp op)
    {
        CreateEngine(Empty);
        Mod("x", op, 5);
        // Set and Add agree when there is no earlier value. The per-round value is 0 because no
        // round is active, while the first day already counts as a streak of 1.
        Assert.Equal((5L, 0L, 1L, 1L), (Stat("x"), Stat("x_per_round"), Stat("x_days"), Stat("x_day_streak")));
    }

    [Fact]
    public void Days_and_streaks_count_days_of_change()
    {
        CreateEngine(Empty);
        Mod("x", StatOp.Add, 1);
        Mod("x", StatOp.Add, 1);
        // Two changes on one day raise the value twice but the day count and the streak once.
        Assert.Equal((2L, 1L, 1L), (Stat("x"), Stat("x_days"), Stat("x_day_streak")));
        clock.Advance(TimeSpan.FromDays(1));
        Mod("x", StatOp.Add, 1);
        Assert.Equal((2L, 2L), (Stat("x_days"), Stat("x_day_streak")));
        clock.Advance(TimeSpan.FromDays(2));
        Mod("x", StatOp.Set, 0);
        // Two days on, one day was missed, so the streak falls back to 1 while the day count goes
        // on to 3. Setting the value to 0 counts as a change like any other.
        Assert.Equal((0L, 3L, 1L), (Stat("x"), Stat("x_days"), Stat("x_day_streak")));
    }

    [Fact]
    public void Leap_year_end_is_two_days_for_counts_and_streaks()
    {
        // 31 December 2024 is day 366 of its year and the next day is day 1. Only two hours pass,
        // yet the date changes, so both counts must rise.
        SetUtc(2024, 12, 31, 23);
        CreateEngine(Empty);
        Mod("x", StatOp.Add, 1);
        SetUtc(2025, 1, 1, 1);
        Mod("x", StatOp.Add, 1);
        Assert.Equal((2L, 2L), (Stat("x_days"), Stat("x_day_streak")));
    }

    [Fact]
    public void Per_round_values_follow_rounds()
    {
        CreateEngine(Empty);
        Mod("x", StatOp.Add, 3);
        MissionsSystem.StartRound();
        Mod("x", StatOp.Add, 2);
        Mod("x", StatOp.Add, 4);
        // Only the 2 and the 4 added inside the round count. The 3 from before it is left out.
        Assert.Equal(6L, Stat("x_per_round"));
        MissionsSystem.CancelRound();
        // Outside a round the per-round value stays but is stamped with the round counter...
        Mod("x", StatOp.Add, 10);
        Assert.Equal(6L, Stat("x_per_round"));
        Assert.Equal(user.round_, user.stats_["x_per_round"].roundDay_);
        // ...and the first change of the next round replaces it.
        MissionsSystem.StartRound();
        Mod("x", StatOp.Add, 1);
        // The per-round value is 1 and not 7, so the 6 of the earlier round was replaced rather
        // than added to. The total keeps everything: 3 + 2 + 4 + 10 + 1 = 20.
        Assert.Equal((1L, 20L), (Stat("x_per_round"), Stat("x")));
        Mod("x", StatOp.Set, 7);
        // Set writes the same amount to the per-round value, not the difference from the old total
        // of 20.
        Assert.Equal(7L, Stat("x_per_round"));
    }

    /// <summary>
    /// With two dollar signs only double braces are filled in, so the {0} in the title reaches the
    /// document as written and is later replaced by the condition's value. Text passed as extra
    /// stands before another key and must end with a comma.
    /// </summary>
    private static string OneSet(string recurs, string conditions, string extra = "") => $$"""
        { "stats": ["x", "y"], {{extra}}
          "achSets": [ { "id": "s", "recurs": "{{recurs}}", "achievements": [ { "id": "a", "title": "Reach {0}", "conditions": [ {{conditions}} ] } ] } ] }
        """;

    [Fact]
    public void Measuring_starts_from_the_value_at_the_first_pass()
    {
        var done = new List<string>();
        CreateEngine(OneSet("Never", """{ "stat": "z", "comparison": "GreaterEqual", "value": 10 }"""));
        MissionsSystem.onMissionComplete += r => done.Add(r.id + ":" + r.title);
        // "z" is not a listed statistic: its measuring starts at the first pass that finds it.
        Mod("z", StatOp.Set, 100);
        MissionsSystem.Process();
        // The pass takes the current 100 as the base, so the target of 10 is reached at 110. At
        // 109 the progress is 9 and nothing completes.
        Assert.Equal(100L, user.achs_["s"].inProgressAchs_["a"].statBases_["z"]);
        Mod("z", StatOp.Add, 9);
        MissionsSystem.Process();
        Assert.Empty(done);
        Mod("z", StatOp.Add, 1);
        MissionsSystem.Process();
        Assert.Equal(new[] { "a:Reach 10" }, done);
        Assert.True(user.achs_["s"].completedAchs_.ContainsKey("a"));
        // The completion count is queued by the pass rather than written by it, so it has to be
        // applied before it can be read.
        MissionsSystem.ApplyStatMods();
        Assert.Equal(1L, Stat("achievements_completed"));
    }

    [Fact]
    public void Listed_statistics_the_player_lacks_are_measured_from_zero()
    {
        CreateEngine(OneSet("Never", """{ "stat": "x", "comparison": "GreaterEqual", "value": 10 }"""));
        // The base is already there before the test runs a pass of its own. Without it the 10
        // added next would become the starting point and count for nothing.
        Assert.Equal(0L, user.achs_["s"].inProgressAchs_["a"].statBases_["x"]);
        Mod("x", StatOp.Add, 10);
        MissionsSystem.Process();
        Assert.True(user.achs_["s"].completedAchs_.ContainsKey("a"));
    }

    [Fact]
    public void Two_conditions_must_hold_in_one_pass()
    {
        CreateEngine(OneSet("Never", """
            { "stat": "x", "comparison": "GreaterEqual", "value": 5 }, { "stat": "y", "comparison": "GreaterEqual", "value": 5 }
            """));
        Mod("x", StatOp.Add, 5);
        MissionsSystem.Process();
        UserAch progress = user.achs_["s"].inProgressAchs_["a"];
        // The condition on "x" was met, but the mission was not, and the base of "x" still moved
        // up to 5. That progress is spent, which is why adding 5 to "y" alone does not complete
        // the mission in the next pass.
        Assert.Equal((5L, 0L), (progress.statBases_["x"], progress.statBases_["y"]));
        Mod("y", StatOp.Add, 5);
        MissionsSystem.Process();
        Assert.False(user.achs_["s"].completedAchs_.ContainsKey("a"));
        Assert.Equal((5L, 5L), (progress.statBases_["x"], progress.statBases_["y"]));
        // Both statistics now gain 5 above their bases before the same pass, and only this
        // completes the mission.
        Mod("x", StatOp.Add, 5);
        Mod("y", StatOp.Add, 5);
        MissionsSystem.Process();
        Assert.True(user.achs_["s"].completedAchs_.ContainsKey("a"));
    }

    [Fact]
    public void Per_round_statistics_of_a_completed_condition_are_cleared()
    {
        CreateEngine(OneSet("Never", """{ "stat": "x_per_round", "comparison": "Greater", "value": 2 }"""));
        MissionsSystem.StartRound();
        Mod("x", StatOp.Add, 3);
        MissionsSystem.Process();
        Assert.True(user.achs_["s"].completedAchs_.ContainsKey("a"));
        // The 3 gathered in the round is used up by the completion and cannot serve another
        // condition, while the plain total is untouched.
        Assert.Equal((0L, 3L), (Stat("x_per_round"), Stat("x")));
    }

    [Theory]
    [InlineData("Daily", 2024, 12, 31, 2025, 1, 1, true)]     // leap-year end: one day apart
    [InlineData("Daily", 2025, 1, 1, 2025, 1, 1, false)]
    [InlineData("Weekly", 2024, 3, 5, 2025, 3, 4, true)]      // week 10 of two years
    [InlineData("Weekly", 2024, 12, 29, 2024, 12, 31, false)] // Sunday and Tuesday of one week
    [InlineData("Weekly", 2024, 12, 31, 2025, 1, 1, true)]    // week 1 holds 1 January
    [InlineData("Monthly", 2024, 12, 15, 2025, 1, 15, true)]
    [InlineData("Monthly", 2025, 1, 1, 2025, 1, 31, false)]
    [InlineData("OnCompletion", 2024, 1, 1, 2025, 1, 1, true)]
    [InlineData("Never", 2024, 1, 1, 2025, 1, 1, false)]
    public void Recurring_sets_start_again_in_a_new_period(string recurs, int y1, int m1, int d1, int y2, int m2, int d2, bool again)
    {
        SetUtc(y1, m1, d1);
        CreateEngine(OneSet(recurs, """{ "stat": "x", "comparison": "GreaterEqual", "value": 1 }"""));
        Mod("x", StatOp.Add, 1);
        MissionsSystem.Process();
        Assert.True(user.achs_["s"].completedAchs_.ContainsKey("a"));
        SetUtc(y2, m2, d2);
        // "x" stays at 1 after the first completion, so a set that starts again has no new
        // progress and must not complete a second time in this pass. The missing entry is what
        // shows the restart.
        MissionsSystem.Process();
        Assert.Equal(!again, user.achs_["s"].completedAchs_.ContainsKey("a"));
    }

    [Fact]
    public void A_set_is_dropped_after_its_end_and_not_recreated()
    {
        // A key this version does not know is said and otherwise ignored.
        using (DataReport.Collect(out var problems))
        {
            // Replace adds an end date that the helper has no parameter for. It lies after the
            // time at which the engine is created, so the set exists first and is dropped once the
            // clock passes it.
            CreateEngine(OneSet("Never", """{ "stat": "x", "value": 0 }""", "\"x-unused\": 0,").Replace("\"recurs\": \"Never\"", "\"recurs\": \"Never\", \"ends\": \"2024-06-13T00:00:00Z\""));
            Assert.Equal(["missions: unknown key \"x-unused\""], problems);
        }
        Assert.True(user.achs_.ContainsKey("s"));
        SetUtc(2024, 6, 14);
        MissionsSystem.Process();
        Assert.False(user.achs_.ContainsKey("s"));
    }

    /// <summary>
    /// Three ranks on one statistic with thresholds 0, 100 and 300, the upper two with rewards that
    /// differ, so a grant shows which rank it came from.
    /// </summary>
    private const string Ladder = """
        { "ranks": [ { "id": "r0", "stat": "xp", "value": 0 }, { "id": "r1", "stat": "xp", "value": 100, "rewardId": "coins", "qty": 5 },
                     { "id": "r2", "stat": "xp", "value": 300, "rewardId": "coins", "qty": 30, "title": "Top" } ] }
        """;

    /// <summary>
    /// At 350 the player goes from r0 to r2 with a single notice and none for r1. A rank id that
    /// the document does not know is replaced by the one the value earns, and the top rank stays
    /// where it is.
    /// </summary>
    [Theory]
    [InlineData("r0", 350, "r2")]
    [InlineData("r0", 150, "r1")]
    [InlineData("r0", 99, "r0")]
    [InlineData("gone", 120, "r1")]
    [InlineData("r2", 1000, "r2")]
    public void Ranks_promote_straight_to_the_highest_reached(string from, long xp, string to)
    {
        TestMissions engine = CreateEngine(Ladder);
        var ups = new List<string>();
        MissionsSystem.onRankUpNotification += r => ups.Add(r.id);
        user.rankId_ = from;
        Mod("xp", StatOp.Set, xp);
        MissionsSystem.Process();
        Assert.Equal(to, user.rankId_);
        Assert.Equal(from == to ? Array.Empty<string>() : new[] { to }, ups);
        // With a listener present the reward is left to the record's onComplete, which this
        // listener does not call, so nothing is granted.
        Assert.Empty(engine.grants);
    }

    [Fact]
    public void A_rank_up_nobody_hears_is_granted_outside_a_round_and_held_after_one()
    {
        TestMissions engine = CreateEngine(Ladder);
        Mod("xp", StatOp.Set, 300);
        MissionsSystem.Process();
        // Nobody listens and no round is active, so the reward is granted at once. It is the 30 of
        // r2 alone, without the 5 of the skipped r1.
        Assert.Equal(new[] { ("coins", 30) }, engine.grants);

        // Held during a round, and still held after it while nobody listens, like completions.
        user.rankId_ = "r0";
        // The value is still 300, so putting the rank back is enough to make the next pass promote
        // the player again.
        engine.grants.Clear();
        MissionsSystem.StartRound();
        MissionsSystem.Process();
        Assert.Empty(engine.grants);
        MissionsSystem.EndRound();
        Assert.Empty(engine.grants);
        Assert.Single(MissionsSystem.queuedRankUps);

        // A listener that arrives later is told, and its record grants the reward.
        MissionsSystem.onRankUpNotification += record => record.onComplete();
        // Adding a listener does not by itself deliver what is held. This call does, and it
        // empties the queue.
        MissionsSystem.DoPendingRankUps();
        Assert.Equal(new[] { ("coins", 30) }, engine.grants);
        Assert.Empty(MissionsSystem.queuedRankUps);
    }

    [Fact]
    public void Completions_in_a_round_toast_at_once_and_notify_at_its_end()
    {
        // The rank is needed because a single reward is spread over the ranks, and without one
        // there would be no reward to grant. The second Replace puts that reward next to the
        // title.
        TestMissions engine = CreateEngine(OneSet("Never", """{ "stat": "x", "comparison": "GreaterEqual", "value": 1 }""",
            "\"ranks\": [ { \"id\": \"r\" } ],").Replace("\"title\": \"Reach {0}\"", "\"title\": \"Reach {0}\", \"reward\": { \"rewardId\": \"coins\", \"qty\": 4 }"));
        var seen = new List<string>();
        MissionsSystem.onMissionComplete += _ => seen.Add("complete");
        MissionsSystem.onMissionCompleteToastie += _ => seen.Add("toast");
        CompletionStubContainer? notified = null;
        MissionsSystem.onMissionCompleteNotification += r =>
        {
            seen.Add("notify");
            notified = r;
        };
        MissionsSystem.StartRound();
        Mod("x", StatOp.Add, 1);
        MissionsSystem.Process();
        Assert.Equal(new[] { "complete", "toast" }, seen);
        MissionsSystem.EndRound();
        Assert.Equal(new[] { "complete", "toast", "notify" }, seen);
        // Telling the listener does not grant the reward. The 4 coins come when the listener calls
        // onComplete, so one that never does so withholds them.
        Assert.Empty(engine.grants);
        notified!.onComplete();
        Assert.Equal(new[] { ("coins", 4) }, engine.grants);
        // The session statistics are applied before the hook for the end of the round runs, so
        // that hook can rely on them.
        Assert.Equal(new[] { "_StartRound", "ApplySessionStats", "_EndRound" }, engine.calls);
        Assert.True(MissionsSystem.bSavingRequired);
        // A new statistic changed outside a round would have a per-round value of 0, so the 1
        // shows that the round was counted while still active.
        Assert.Equal(1L, Stat("rounds_per_round"));
    }

    [Fact]
    public void Rounds_end_once_and_a_new_round_ends_the_old_one()
    {
        CreateEngine(Empty);
        // Without an active round this does nothing, not even ask for a save.
        MissionsSystem.EndRound();
        Assert.False(MissionsSystem.bSavingRequired);
        MissionsSystem.StartRound();
        MissionsSystem.StartRound();
        MissionsSystem.ApplyStatMods();
        // The second start ended the first round, which gives one finished round and a round
        // counter of 2. Cancelling afterwards closes the second round without counting it.
        Assert.Equal((1L, 2L, true), (Stat("rounds"), user.round_, MissionsSystem.roundActive));
        MissionsSystem.CancelRound();
        MissionsSystem.ApplyStatMods();
        Assert.Equal((1L, false), (Stat("rounds"), MissionsSystem.roundActive));
    }

    [Fact]
    public void Progressive_reports_add_the_differences_after_the_first()
    {
        CreateEngine(Empty);
        MissionsSystem.StartRound();
        // A report returns whether it led to a change. The 50 only registers the statistic at 0,
        // 80 then adds 80, the repeated 80 adds nothing, and 100 adds 20, which makes 100 in all.
        Assert.Equal(new[] { true, true, false, true },
            new[] { 50, 80, 80, 100 }.Select(v => TestMissions.Report("p", v)).ToArray());
        MissionsSystem.ApplyStatMods();
        Assert.Equal(100L, Stat("p"));
    }

    [Fact]
    public void Frame_step_applies_modifications_only_four_seconds_after_a_pass_but_swaps_configurations_meanwhile()
    {
        TestMissions engine = CreateEngine(Empty);
        int changed = 0;
        MissionsSystem.onChangedMissionsConfig = () => changed++;
        var next = new Config();
        Assert.True(next.Setup("""{ "stats": ["next"] }"""));
        MissionsSystem.nextConfig = next;
        clock.Advance(TimeSpan.FromSeconds(3));
        engine.Step();
        // The new configuration is taken up after 3 seconds, while the queued change still waits
        // for its 4. The swap runs a pass of its own, and that starts the wait again.
        Assert.Equal((1, 1), (changed, MissionsSystem.pendingStatModCount));
        Assert.Same(next, MissionsSystem.config);
        // Measured from that swap's pass.
        clock.Advance(TimeSpan.FromSeconds(3.9));
        engine.Step();
        Assert.Equal(1, MissionsSystem.pendingStatModCount);
        clock.Advance(TimeSpan.FromSeconds(0.1));
        engine.Step();
        Assert.Equal(0, MissionsSystem.pendingStatModCount);
        Assert.Equal(1L, Stat("logged_in"));
    }

    [Fact]
    public void A_clock_put_back_does_not_hold_modifications()
    {
        TestMissions engine = CreateEngine(Empty);
        // The last pass now lies two hours in the future. A plain test for 4 elapsed seconds would
        // hold the changes until the clock caught up, but they are applied in the next frame.
        clock.Advance(TimeSpan.FromHours(-2));
        engine.Step();
        Assert.Equal(0, MissionsSystem.pendingStatModCount);
    }

    [Fact]
    public void Progressive_step_runs_every_two_and_a_half_game_seconds_in_a_round()
    {
        TestMissions engine = CreateEngine(Empty);
        int asked = 0;
        engine.progressive = () =>
        {
            asked++;
            return TestMissions.Report("p", asked * 10);
        };
        MissionsSystem.StartRound();
        foreach (float t in new[] { 1f, 2.6f, 4f, 5.2f })
        {
            gameSeconds = t;
            // The clock moves 10 seconds per step so that queued changes are due each time. The
            // progressive step goes by game time instead: 5.2 game seconds leave room for two
            // runs, where 40 clock seconds would allow far more.
            clock.Advance(TimeSpan.FromSeconds(10));
            engine.Step();
        }
        // The first report only registers the statistic at 0, so the second adds its whole total.
        Assert.Equal(2, asked);
        Assert.Equal(20L, Stat("p"));
    }

    [Fact]
    public void Main_thread_actions_run_one_per_frame_and_at_most_thirty_two_wait()
    {
        TestMissions engine = CreateEngine(Empty);
        var ran = new List<int>();
        var accepted = new bool[40];
        // Each thread writes only its own slot of the array, so the results need no lock. The list
        // is filled by the actions themselves, which run later in Step on the test's thread.
        var producers = Enumerable.Range(0, 40).Select(i => new Thread(() => accepted[i] = MissionsSystem.QueueOnMainThread(() => ran.Add(i)))).ToList();
        producers.ForEach(t => t.Start());
        producers.ForEach(t => t.Join());
        Assert.Equal(32, accepted.Count(a => a));
        engine.Step();
        engine.Step();
        Assert.Equal(2, ran.Count);
        // Thirty actions are left and 40 frames follow, so the last frames find an empty queue and
        // must do nothing.
        for (int i = 0; i < 40; i++) engine.Step();
        Assert.Equal(32, ran.Count);
        // The limit applies to waiting actions and not to the total, so a drained queue accepts
        // new ones.
        Assert.True(MissionsSystem.QueueOnMainThread(() => ran.Add(-1)));
    }

    /// <summary>
    /// Of the four entries only the first and the last can be granted. The others lack a quantity
    /// or an id.
    /// </summary>
    private const string Rewards = """
        { "rewardSets": [ { "id": "bag", "rewards": [ { "rewardId": "coins", "qty": 10 }, { "rewardId": "coins", "qty": 0 }, { "rewardId": "", "qty": 5 }, { "rewardId": "gem", "qty": 2 } ] } ] }
        """;

    [Fact]
    public void Owed_rewards_grant_entries_with_a_quantity_and_an_id_then_clear()
    {
        TestMissions engine = CreateEngine(Rewards);
        // Each callback adds its own power of ten, so the final 111 shows that every one ran
        // exactly once. Neither the unknown set nor the second award raised anything.
        int events = 0;
        MissionsSystem.onRewardOffered = () => events++;
        MissionsSystem.onRewardOwed = () => events += 10;
        MissionsSystem.onRewardOwedAwarded = () => events += 100;
        MissionsSystem.SetOfferedReward("missing");
        Assert.False(MissionsSystem.RewardOffered());
        MissionsSystem.SetOfferedReward("bag");
        Assert.True(MissionsSystem.RewardOffered());
        var listed = new List<(string, int)>();
        // The listing shows the set as written, with the two entries that cannot be granted. They
        // are left out only when the reward is awarded.
        MissionsSystem.GetOfferedRewards((id, q) => listed.Add((id, q)));
        Assert.Equal(4, listed.Count);
        MissionsSystem.MoveOfferedRewardToOwedReward();
        Assert.True(MissionsSystem.RewardOwed() && !MissionsSystem.RewardOffered());
        Assert.True(MissionsSystem.AwardOwedReward());
        Assert.Equal(new[] { ("coins", 10), ("gem", 2) }, engine.grants);
        Assert.False(MissionsSystem.AwardOwedReward());
        Assert.Equal(111, events);
        Assert.Equal("", user.rewardOwedStr);
    }

    [Fact]
    public void Stray_braces_in_texts_are_shown_as_written()
    {
        // An unclosed brace is not a valid format string, and string.Format would throw on it. The
        // pass must still complete the mission and show the title unchanged.
        CreateEngine(OneSet("Never", """{ "stat": "x", "comparison": "GreaterEqual", "value": 1 }""").Replace("Reach {0}", "Reach {oops"));
        string? title = null;
        MissionsSystem.onMissionComplete += r => title = r.title;
        Mod("x", StatOp.Add, 1);
        MissionsSystem.Process();
        Assert.Equal("Reach {oops", title);
    }
}
