/*
 * Builds display data for ranks and achievements and hands it to the caller through callbacks. The
 * list methods first report how many entries will follow, then call once per entry, so a caller
 * can size its list in advance. Achievement ratios come from Ratio, which averages ConditionRatio
 * over the conditions, using the same bases as processing. Reading is not free of side effects: a
 * missing base is stored in the user's progress on the way.
 */
namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    public delegate void RankStubDelegate(int index, string name, string description, float progress, long value, long valueToNext);

    public delegate void OtherRankStubDelegate(int rank, string name, string description, long value, string reward, long rewardQty);

    public delegate void AchievementStubsDelegate(string id, string name, string desc, float ratio, string[] rewards, int[] qtys, string image);

    /// <summary>The player's rank with the progress towards the next one.</summary>
    public static void CreateRankStub(RankStubDelegate onCreateStub)
    {
        IReadOnlyList<Rank>? ranks = config_.ranks_;
        if (ranks == null || ranks.Count == 0 || user_ == null) return;
        int c = config_.RankIndex(user_.rankId_);
        // A rank id missing from the configuration produces no callback.
        if (c < 0) return;
        Rank current = ranks[c];
        // The top rank has nothing to measure against, so it reports full progress and zero for
        // both values.
        if (c + 1 >= ranks.Count)
        {
            onCreateStub(c, GetText(current.title_), GetText(current.desc_), 1f, 0, 0);
            return;
        }
        // Both numbers are measured from the current rank's threshold. With thresholds 100 and 300
        // and a statistic of 150, value is 50, valueToNext is 200 and progress is 0.25.
        long valueToNext = ranks[c + 1].value_ - current.value_;
        long value = 0;
        float progress = 0f;
        if (current.stat_ != null && user_.stats.TryGetValue(current.stat_, out UserStat? stat))
        {
            value = stat.value_ - current.value_;
            // Two ranks on one threshold: the next one is as good as reached.
            progress = valueToNext == 0 ? (value >= 0 ? 1f : 0f) : (float)value / valueToNext;
        }
        onCreateStub(c, GetText(current.title_), GetText(current.desc_), progress, value, valueToNext);
    }

    /// <summary>Every rank of the ladder with its threshold and reward.</summary>
    public static void CreateOtherRankStubs(Action<int> onCreateList, OtherRankStubDelegate onCreateStub)
    {
        IReadOnlyList<Rank>? ranks = config_.ranks_;
        if (ranks == null) return;
        // A null ladder makes no call at all, while an empty one reports a count of 0.
        onCreateList(ranks.Count);
        for (int i = 0; i < ranks.Count; i++)
        {
            Rank rank = ranks[i];
            onCreateStub(i, GetText(rank.title_), GetText(rank.desc_), rank.value_, rank.rewardId_ ?? "", rank.qty_);
        }
    }

    /// <summary>Every achievement that can be shown now, with its progress ratio.</summary>
    public static void CreateAchievementStubs(Action<int> onCreateList, AchievementStubsDelegate onCreateStub)
    {
        // IsOpen is tested against utcNow, so the date must be current before sets are filtered.
        RefreshDate();
        User? user = user_;
        // Gathered first because the count must be known before the first stub is created.
        var collected = new List<(Achievement ach, float ratio)>();
        foreach (AchievementSet set in config_.achSets_)
        {
            if (!set.IsOpen(utcNow)) continue;
            UserAchSet? record = null;
            user?.achs.TryGetValue(set.id_, out record);
            foreach (Achievement ach in set.achievements_)
            {
                // In a limited set only assigned missions are shown, so without a record nothing
                // from it appears.
                if (set.activeLimited && (record == null || !record.missions.Contains(ach.id_))) continue;
                // Completed gives 1, and no record or no started progress gives 0. Only progress
                // under way is calculated, and a null ratio leaves the achievement out of the
                // list.
                if (record != null && record.completed.ContainsKey(ach.id_))
                    collected.Add((ach, 1f));
                else if (record == null || !record.inProgress.TryGetValue(ach.id_, out UserAch? progress))
                    collected.Add((ach, 0f));
                else if (Ratio(user!, ach, progress) is { } ratio)
                    collected.Add((ach, ratio));
            }
        }
        onCreateList(collected.Count);
        foreach ((Achievement ach, float ratio) in collected)
        {
            // Both arrays keep the order of rewards_, so equal indexes belong to the same reward.
            string[] rewards = ach.rewards_.Select(r => r.rewardId_ ?? "").ToArray();
            int[] qtys = ach.rewards_.Select(r => (int)r.qty_).ToArray();
            long goal = ach.goal;
            onCreateStub(ach.id_, GetText(ach.title_, goal), GetText(ach.desc_, goal), ratio, rewards, qtys, ach.image_);
        }
    }

    /// <summary>The mean of the conditions' ratios; null when a condition's statistic is not one the game ships with.</summary>
    private static float? Ratio(User user, Achievement ach, UserAch progress)
    {
        foreach (Condition c in ach.conditions_)
        {
            // Checked for every condition before any ratio is calculated, because calculating one
            // may store a base.
            if (!shippedStats.Contains(BaseName(c.stat_))) return null;
        }
        float sum = 0f;
        int count = 0;
        foreach (Condition c in ach.conditions_)
        {
            // A comparison without a ratio is left out of the mean instead of counting as 0.
            if (ConditionRatio(user, c, progress) is not { } r) continue;
            sum += r;
            count++;
        }
        // Ratios of 0.5 and 1 give 0.75; with nothing to average the result is 0.
        return count == 0 ? 0f : sum / count;
    }

    private static float? ConditionRatio(User user, Condition c, UserAch progress)
    {
        string name = c.stat_;
        // Per-round conditions show no partial progress, whatever the statistic holds.
        if (name.EndsWith(UserStat.PER_ROUND_SUFFIX, StringComparison.Ordinal)) return 0f;
        if (!user.stats.TryGetValue(name, out UserStat? stat)) return 0f;
        long value = stat.value_;
        if (!IsDerived(name))
        {
            // The first look at a plain statistic fixes its base at the present value, so the gain
            // starts at 0 and later processing measures from the same point.
            if (!progress.statBases_.TryGetValue(name, out long baseValue))
                progress.SetBase(name, baseValue = value);
            value -= baseValue;
        }
        long goal = c.value_;
        // With base 40, a statistic of 43 and a GreaterEqual goal of 5, the ratio is 3 / 5 = 0.6.
        // It is not capped, so a gain of 6 gives 1.2.
        return c.comparison_ switch
        {
            Comparison.Equal or Comparison.NotEqual => value == goal ? 1f : 0f,
            // A goal of 0 is reached or not; there is nothing to divide.
            Comparison.Greater or Comparison.GreaterEqual => goal == 0
                ? (Compare(c.comparison_, value, goal) ? 1f : 0f)
                : (float)value / goal,
            Comparison.Less or Comparison.LessEqual => value < goal ? 1f : 0f,
            _ => null,
        };
    }

    private static string BaseName(string stat)
    {
        // Removes at most one suffix, so a derived statistic is checked against the shipped list
        // by the name it was derived from.
        foreach (string suffix in new[] { UserStat.PER_ROUND_SUFFIX, UserStat.FOR_DAYS_SUFFIX, UserStat.FOR_DAYS_STREAK_SUFFIX })
        {
            if (stat.EndsWith(suffix, StringComparison.Ordinal)) return stat[..^suffix.Length];
        }
        return stat;
    }
}
