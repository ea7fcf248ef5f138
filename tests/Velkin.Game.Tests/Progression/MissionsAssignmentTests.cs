/*
 * Checks how missions are handed out from a set with a limited number active, and how they are
 * retired, counted, cancelled and tied to an offered reward. Each test first builds an engine from
 * a small generated document, then drives the static MissionsSystem and reads the outcome from the
 * user's record of set "m". Completions are either written straight into that record or earned by
 * raising the statistic "x" and running a pass. Time moves only when a test advances the shared
 * clock.
 */
using Velkin.Game.Progression;
using static Velkin.Game.Progression.MissionsSystem;

namespace Velkin.Game.Tests.Progression;

public sealed class MissionsAssignmentTests : MissionsTestBase
{
    /// <summary>
    /// Builds one set "m" whose missions all read "x", with thresholds rising from 1. Limited(3, 2)
    /// gives a0, a1 and a2 needing 1, 2 and 3, of which two may be active at a time.
    /// </summary>
    private static string Limited(int count, int active) =>
        """{ "stats": ["x"], "rewardSets": [ { "id": "bag", "rewards": [] } ], "achSets": [ { "id": "m", "number-active": """ + active + """, "achievements": [ """
        + string.Join(", ", Enumerable.Range(0, count).Select(i => $$"""{ "id": "a{{i}}", "conditions": [ { "stat": "x", "comparison": "GreaterEqual", "value": {{i + 1}} } ] }"""))
        + " ] } ] }";

    private static UserAchSet record => user.achs_["m"];

    [Fact]
    public void Refresh_assigns_distinct_missions_measured_from_now_then_replaces_a_completed_one()
    {
        CreateEngine(Limited(10, 3));
        Mod("x", StatOp.Set, 40);
        int refreshed = 0;
        MissionsSystem.onMissionsRefreshed = () => refreshed++;
        MissionsSystem.RefreshActiveMissions(true);
        Assert.Equal(3, record.missions_.Distinct().Count());
        Assert.Equal(clock.GetUtcNow().UtcDateTime, user.lastAssignedMissions_);
        // "x" stood at 40 when the missions were assigned, so 40 is the base of each and what was
        // gathered earlier does not count towards them.
        Assert.All(record.missions_, id => Assert.Equal(40L, record.inProgressAchs_[id].statBases_["x"]));
        Assert.True(MissionsSystem.bSavingRequired);
        Assert.Equal(3, MissionsSystem.GetAssignedMissionsRemaining());

        string done = record.missions_[0];
        record.completed["a9"] = new UserAch();     // an earlier completion, forgotten below
        record.completed[done] = new UserAch();
        string[] kept = record.missions_.Skip(1).ToArray();
        MissionsSystem.RefreshActiveMissions(true);
        Assert.Equal(1, record.missionsCompletedToday);
        Assert.Equal(3, record.missions_.Count);
        // The unfinished missions keep their order and move to the front, and the replacement
        // takes the last place.
        Assert.Equal(kept, record.missions_.Take(2));
        Assert.DoesNotContain(done, record.missions_);
        Assert.Empty(record.completedAchs_);
        Assert.Equal(2, refreshed);
    }

    [Fact]
    public void A_window_that_handed_out_every_mission_hands_out_no_more_until_it_restarts()
    {
        CreateEngine(Limited(3, 3));
        MissionsSystem.RefreshActiveMissions(true);
        // Entries are put in the record directly, so the refresh finds all three missions complete
        // without any pass having run.
        foreach (string id in record.missions_) record.completed[id] = new UserAch();
        MissionsSystem.RefreshActiveMissions(true);
        Assert.Empty(record.missions_);
        Assert.Equal(3, record.missionsCompletedToday);
        Assert.True(MissionsSystem.AreAssignedMissionsCompleted());

        // The window is 24 hours long, so 25 hours starts a new one. The same three missions can
        // then be handed out again and the count returns to 0.
        clock.Advance(TimeSpan.FromHours(25));
        MissionsSystem.RefreshActiveMissions(true);
        Assert.Equal(3, record.missions_.Count);
        Assert.Equal(0, record.missionsCompletedToday);
    }

    [Fact]
    public void Refresh_without_assigning_retires_and_counts_but_saves_nothing()
    {
        CreateEngine(Limited(5, 2));
        MissionsSystem.RefreshActiveMissions(true);
        MissionsSystem.bSavingRequired = false;
        record.completed[record.missions_[1]] = new UserAch();
        int refreshed = 0;
        MissionsSystem.onMissionsRefreshed = () => refreshed++;
        // With false the completed mission is retired and counted, but its place stays empty, so
        // one of the two remains. The callback is still raised.
        MissionsSystem.RefreshActiveMissions(false);
        Assert.Single(record.missions_);
        Assert.Equal(1, record.missionsCompletedToday);
        Assert.False(MissionsSystem.bSavingRequired);
        Assert.Equal(1, refreshed);
    }

    [Fact]
    public void Cancelling_a_completed_mission_does_nothing_at_all()
    {
        CreateEngine(Limited(5, 2));
        MissionsSystem.RefreshActiveMissions(true);
        MissionsSystem.bSavingRequired = false;
        string id = record.missions_[0];
        int passes = 0;
        MissionsSystem.onProcess = () => passes++;
        MissionsSystem.CancelMission(id);
        // The first cancel enters the mission as completed, runs one pass and asks for a save. The
        // flag is then cleared so that any effect of the second call would show.
        Assert.Equal((1, true), (passes, MissionsSystem.bSavingRequired));
        Assert.True(record.completedAchs_.ContainsKey(id));
        MissionsSystem.bSavingRequired = false;
        MissionsSystem.CancelMission(id);
        Assert.Equal((1, false), (passes, MissionsSystem.bSavingRequired));
        // Still assigned until the next refresh retires it.
        Assert.Contains(id, record.missions_);
        Assert.Equal(1, MissionsSystem.GetAssignedMissionsRemaining());
    }

    [Fact]
    public void Cancelling_all_leaves_none_remaining_and_the_window_uncounted()
    {
        CreateEngine(Limited(5, 3));
        // Having no missions because none were ever assigned does not count as completed, while
        // having none left after cancelling does.
        Assert.False(MissionsSystem.AreAssignedMissionsCompleted());
        MissionsSystem.RefreshActiveMissions(true);
        MissionsSystem.CancelAllMissions();
        Assert.Equal(0, MissionsSystem.GetAssignedMissionsRemaining());
        Assert.True(MissionsSystem.AreAssignedMissionsCompleted());
        Assert.Empty(record.missions_);
        Assert.Equal(0, record.missionsCompletedToday);
    }

    [Fact]
    public void Missions_left_a_whole_day_are_cancelled_by_the_pass_and_an_offer_becomes_owed_when_none_remain()
    {
        CreateEngine(Limited(5, 2));
        MissionsSystem.RefreshActiveMissions(true);
        MissionsSystem.SetOfferedReward("bag");
        // Adding 1 can complete a0 at most, since the other missions need 2 or more. At least one
        // of the two assigned missions therefore remains, and the offer stays an offer.
        Mod("x", StatOp.Add, 1);
        MissionsSystem.Process();
        Assert.True(MissionsSystem.RewardOffered());

        clock.Advance(TimeSpan.FromHours(25));
        // 24 hours less the 25 that have passed gives -1: an overdue refresh shows as a negative
        // span and is not cut off at zero.
        Assert.Equal(TimeSpan.FromHours(-1), MissionsSystem.GetTimeTillAssignedMissionsRefresh());
        Assert.Equal(TimeSpan.FromHours(25), MissionsSystem.GetTimeSinceAssignedMissionsLast());
        MissionsSystem.Process();
        Assert.Equal(0, MissionsSystem.GetAssignedMissionsRemaining());
        // Cancelled, not completed: nothing done earns the offer.
        Assert.True(MissionsSystem.RewardOffered());

        MissionsSystem.RefreshActiveMissions(true);
        MissionsSystem.bSavingRequired = false;
        // A single 100 already exceeds the largest threshold, 5, so one pass completes both
        // missions and turns the offer into an owed reward.
        foreach (string id in record.missions_) Mod("x", StatOp.Add, 100);
        MissionsSystem.Process();
        Assert.True(MissionsSystem.RewardOwed());
        Assert.False(MissionsSystem.RewardOffered());
        Assert.True(MissionsSystem.bSavingRequired);
    }

    [Fact]
    public void Never_assigned_gives_zero_spans_and_ids_a_new_configuration_dropped_do_not_count()
    {
        CreateEngine(Limited(4, 2));
        Assert.Equal((TimeSpan.Zero, TimeSpan.Zero), (MissionsSystem.GetTimeSinceAssignedMissionsLast(), MissionsSystem.GetTimeTillAssignedMissionsRefresh()));
        Assert.False(MissionsSystem.HasHadMissionsAssignedBefore());
        // The document holds only a0 to a3, so this id matches no mission. It must neither count
        // as remaining nor take one of the two places at the next refresh.
        record.missions.Add("gone");
        Assert.Equal(0, MissionsSystem.GetAssignedMissionsRemaining());
        MissionsSystem.RefreshActiveMissions(true);
        Assert.DoesNotContain("gone", record.missions_);
        Assert.Equal(2, record.missions_.Count);
    }
}
