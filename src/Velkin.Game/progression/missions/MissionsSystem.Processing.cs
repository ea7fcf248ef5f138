/*
 * Turns accumulated statistics into completed achievements, rank promotions and owed rewards.
 * Process refreshes the date, may cancel an assignment older than a day, then gives each
 * configured set to ProcessSet, which drops a stale record, tests conditions and records
 * completions; the rank check and the reward move follow. Conditions read user.stats directly, so
 * modifications still in the queue do not count until ApplyStatMods has run. Plain statistics are
 * compared as the gain since a base kept in the achievement's progress, derived ones by their full
 * value.
 */
namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    public static Action? onProcess;

    /// <summary>One pass over the whole configuration: drops finished records, completes achievements, promotes, moves rewards.</summary>
    internal static void Process()
    {
        RefreshDate();
        User user = currentUser;
        Config config = config_;
        int remaining = 0;
        if (config.usingRewardSets)
        {
            // Taken before the sets are processed, so the end of the pass can tell whether the
            // last assigned mission was finished in between.
            remaining = GetAssignedMissionsRemaining();
            if (remaining > 0 && utcNow - user.lastAssignedMissions_ >= TimeSpan.FromDays(1))
            {
                // Cancelling ends the pass here: no set is processed, and lastProcessed_ keeps its
                // earlier value.
                CancelAllMissions();
                return;
            }
        }

        foreach (AchievementSet set in config.achSets_)
            ProcessSet(user, config, set);

        PromoteRank(user, config);

        // Needs a drop from above zero to zero within this pass; an assignment that was already
        // empty moves nothing.
        if (config.usingRewardSets && remaining > 0 && user.rewardOffered != null && GetAssignedMissionsRemaining() == 0)
        {
            user.rewardOwed = user.rewardOffered;
            user.rewardOffered = null;
            onRewardOwed?.Invoke();
            Save();
        }

        user.lastProcessed_ = utcNow;
        onProcess?.Invoke();
    }

    private static void ProcessSet(User user, Config config, AchievementSet set)
    {
        user.achs.TryGetValue(set.id_, out UserAchSet? record);
        if (record != null && ShouldDrop(set, record))
        {
            // Runs before the open check, so a set past its end still loses its record. In an open
            // set the loop below builds a new record in the same pass.
            user.RemoveSet(set.id_);
            record = null;
        }
        if (!set.IsOpen(utcNow))
            return;

        // Per-round statistics are zeroed only after the loop, so two achievements reading the
        // same one both see its value.
        var toClear = new List<string>();
        foreach (Achievement ach in set.achievements_)
        {
            record ??= CreateSetRecord(user, set);
            if (set.activeLimited && !record.missions.Contains(ach.id_)) continue;
            if (record.completed.ContainsKey(ach.id_)) continue;
            UserAch progress = record.InProgress(ach.id_);
            bool met = ConditionsMet(user, config, ach, progress);
            if (!met)
            {
                // A single condition keeps its base and gathers progress over many passes. With
                // two or more, a gain of 3 towards a goal of 5 is discarded when another condition
                // fails, and the next pass counts from 0.
                if (ach.conditions_.Count >= 2)
                {
                    // Conditions of one achievement must hold together: measuring starts again from now.
                    foreach (Condition c in ach.conditions_)
                    {
                        if (!IsDerived(c.stat_)) progress.SetBase(c.stat_, user.StatValue(c.stat_));
                        NotePerRound(c, toClear);
                    }
                }
                continue;
            }
            foreach (Condition c in ach.conditions_)
                NotePerRound(c, toClear);
            record.completed[ach.id_] = new UserAch { date_ = utcNow };
            // Only queued here; user.stats shows it once the queue is applied.
            AddStatMod(STAT_ACHIEVEMENTS_COMPLETED, StatOp.Add, 1);
            MissionComplete(CreateMissionCompletion(ach));
        }
        foreach (string name in toClear)
        {
            if (user.stats.TryGetValue(name, out UserStat? stat))
                stat.value_ = 0;
        }
    }

    private static bool ShouldDrop(AchievementSet set, UserAchSet record)
    {
        switch (set.recurs_)
        {
            case Recurs.OnCompletion:
                // All is true for an empty list, so a completion-based set without achievements is
                // dropped each time.
                if (set.achievements_.All(a => record.completed.ContainsKey(a.id_))) return true;
                break;
            case Recurs.Daily:
            case Recurs.Weekly:
            case Recurs.Monthly:
                // Any difference counts, not just a later period, so a clock set back also starts
                // the set again.
                if (record.dayWeekMonth_ != PeriodOf(set.recurs_)) return true;
                break;
        }
        return utcNow > set.ends_;
    }

    internal static UserAchSet CreateSetRecord(User user, AchievementSet set)
    {
        var record = new UserAchSet { dayWeekMonth_ = PeriodOf(set.recurs_) };
        user.AddSet(set.id_, record);
        return record;
    }

    private static bool ConditionsMet(User user, Config config, Achievement ach, UserAch progress)
    {
        // The loop goes on after a failure so that the remaining conditions still get their bases;
        // an achievement without conditions is met at once.
        bool met = true;
        foreach (Condition c in ach.conditions_)
        {
            string name = c.stat_;
            bool derived = IsDerived(name);
            if (!user.stats.TryGetValue(name, out UserStat? stat))
            {
                // A statistic with no value yet gets base 0, so its first amount counts in full:
                // appearing later with 3, it gives a gain of 3.
                if (!derived && config.stats_.Contains(name)) progress.SetBase(name, 0);
                met = false;
                continue;
            }
            long value = stat.value_;
            if (!derived)
            {
                // A statistic first seen at 40 gets base 40, so a goal of 5 is reached at 45 and
                // earlier play does not count.
                if (!progress.statBases_.TryGetValue(name, out long baseValue))
                    progress.SetBase(name, baseValue = value);
                value -= baseValue;
            }
            if (!met) continue;
            met = Compare(c.comparison_, value, c.value_);
        }
        return met;
    }

    internal static bool Compare(Comparison comparison, long value, long goal) => comparison switch
    {
        Comparison.Equal => value == goal,
        Comparison.NotEqual => value != goal,
        Comparison.Greater => value > goal,
        Comparison.GreaterEqual => value >= goal,
        Comparison.Less => value < goal,
        Comparison.LessEqual => value <= goal,
        _ => true,
    };

    private static void NotePerRound(Condition c, List<string> toClear)
    {
        if (c.stat_.EndsWith(UserStat.PER_ROUND_SUFFIX, StringComparison.Ordinal) && !toClear.Contains(c.stat_))
            toClear.Add(c.stat_);
    }

    private static void PromoteRank(User user, Config config)
    {
        IReadOnlyList<Rank>? ranks = config.ranks_;
        if (ranks == null || ranks.Count < 2) return;
        int current = config.RankIndex(user.rankId_);
        // Searches from the top down and stops at the first rank reached. With thresholds 0, 100
        // and 500 and a value of 600, the first rank goes straight to the third, and RankUp runs
        // for that one alone.
        for (int i = ranks.Count - 1; i > current; i--)
        {
            Rank rank = ranks[i];
            if (rank.stat_ != null && user.stats.TryGetValue(rank.stat_, out UserStat? stat) && stat.value_ >= rank.value_)
            {
                user.rankId_ = rank.id_;
                RankUp(CreateRankCompletion(rank));
                return;
            }
        }
    }
}
