/*
 * Keeps the per-user list of assigned missions in each limited achievement set.
 * RefreshActiveMissions retires what has been completed, then fills free slots from a shuffled
 * candidate list; the cancel methods write completion records themselves and then run Process. All
 * of them work on the user's UserAchSet records (missions, completed and the window counter) and
 * on the static utcNow, so RefreshDate has to run before any date is written or compared. The
 * query methods at the end read the same records and the time stamp that an assignment leaves.
 */
namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>How many assigned missions one set may hand out per window at most: the window's length.</summary>
    public static readonly TimeSpan MISSIONS_WINDOW = TimeSpan.FromHours(24);

    /// <summary>
    /// Runs at the end of every refresh, even when nothing changed. It is a plain delegate field,
    /// so assigning with = drops handlers added earlier.
    /// </summary>
    public static Action? onMissionsRefreshed;

    /// <summary>Draws the shuffle; replaceable so that a test or a replay can seed it.</summary>
    public static System.Random random { get; set; } = new();

    /// <summary>Retires completed missions and, when asked, assigns new ones in every set with a limited number active.</summary>
    public static void RefreshActiveMissions(bool shouldAssignNewMissions)
    {
        RefreshDate();
        User user = currentUser;
        bool changed = false;
        foreach (AchievementSet set in config_.achSets_)
        {
            if (!set.activeLimited || !user.achs.TryGetValue(set.id_, out UserAchSet? record)) continue;
            // A new window starts at the first refresh after the old one has run out, not at a
            // fixed hour. At exactly 24 hours the old window still holds.
            if (record.missionsCompletedDate + MISSIONS_WINDOW < utcNow)
            {
                record.missionsCompletedDate = utcNow;
                record.missionsCompletedToday = 0;
            }
            // Drops ids that the current configuration no longer has in this set. Walking
            // backwards keeps the remaining indexes valid after RemoveAt.
            for (int i = record.missions.Count - 1; i >= 0; i--)
            {
                if (set.Find(record.missions[i]) == null) record.missions.RemoveAt(i);
            }
            var justCompleted = new HashSet<string>(StringComparer.Ordinal);
            foreach (string id in record.completed.Keys)
            {
                // Remove is true only while the id is still assigned, so each assigned completion
                // is counted once; older entries in completed pass without effect.
                if (record.missions.Remove(id))
                {
                    justCompleted.Add(id);
                    record.missionsCompletedToday += 1;
                }
            }
            int active = set.activeCount_;
            if (record.missions.Count >= active || !shouldAssignNewMissions) continue;

            List<Achievement> candidates = set.achievements_
                .Where(a => !record.missions.Contains(a.id_) && !record.completed.ContainsKey(a.id_)).ToList();
            int free = active - record.missions.Count;
            if (Math.Min(candidates.Count, free) < active)
            {
                // Too few fresh ones: earlier completions may come round again, except those just finished.
                record.completed.Clear();
                candidates = set.achievements_
                    .Where(a => !record.missions.Contains(a.id_) && !justCompleted.Contains(a.id_)).ToList();
            }
            for (int i = 0; i < candidates.Count; i++)
            {
                int j = random.Next(0, candidates.Count);
                (candidates[i], candidates[j]) = (candidates[j], candidates[i]);
            }
            // Three limits apply: candidates left, free slots, and the set's size less the
            // completions in this window. With 5 achievements, 4 completed in the window and 3
            // free slots, n is 1. Max keeps the last limit from going negative when the set has
            // fewer achievements than were completed.
            int n = Math.Min(candidates.Count, Math.Min(free, Math.Max(0, set.achievements_.Count - record.missionsCompletedToday)));
            if (n > 0)
            {
                // Stamped only when something is really handed out, since both time queries below
                // count from here.
                user.lastAssignedMissions_ = utcNow;
                foreach (Achievement ach in candidates.Take(n))
                {
                    record.missions.Add(ach.id_);
                    UserAch progress = record.InProgress(ach.id_);
                    foreach (Condition c in ach.conditions_)
                    {
                        // Stores the statistic's value at the moment of assignment as the base;
                        // derived statistics get none.
                        if (!IsDerived(c.stat_)) progress.SetBase(c.stat_, user.StatValue(c.stat_));
                    }
                }
            }
            changed = true;
        }
        if (changed) Save();
        onMissionsRefreshed?.Invoke();
    }

    /// <summary>Marks one achievement completed without its rewards; an already completed one is left alone entirely.</summary>
    public static void CancelMission(string name)
    {
        RefreshDate();
        User user = currentUser;
        bool changed = false;
        foreach (AchievementSet set in config_.achSets_)
        {
            if (set.Find(name) == null) continue;
            if (user.achs.TryGetValue(set.id_, out UserAchSet? record))
            {
                if (record.completed.ContainsKey(name)) return;
            }
            else
            {
                // The user may have no record for this set yet, and the completion needs one to be
                // stored in.
                record = CreateSetRecord(user, set);
            }
            record.completed[name] = new UserAch { date_ = utcNow };
            changed = true;
        }
        if (changed) Save();
        Process();
    }

    /// <summary>Cancels every assigned mission; these do not count in the hand-out window.</summary>
    public static void CancelAllMissions()
    {
        RefreshDate();
        User user = currentUser;
        bool changed = false;
        foreach (AchievementSet set in config_.achSets_)
        {
            if (!user.achs.TryGetValue(set.id_, out UserAchSet? record) || record.missions.Count == 0) continue;
            for (int i = record.missions.Count - 1; i >= 0; i--)
            {
                string id = record.missions[i];
                if (set.Find(id) != null) record.completed[id] = new UserAch { date_ = utcNow };
                // Removing the id together with completing it is what keeps it out of the window
                // count: the next refresh no longer finds it among the assigned missions.
                record.missions.RemoveAt(i);
            }
            changed = true;
        }
        if (changed) Save();
        Process();
    }

    public static int GetAssignedMissionsRemaining()
    {
        if (user_ == null) return 0;
        int remaining = 0;
        foreach (AchievementSet set in config_.achSets_)
        {
            if (!set.activeLimited || !user_.achs.TryGetValue(set.id_, out UserAchSet? record)) continue;
            foreach (string id in record.missions)
            {
                if (set.Find(id) != null && !record.completed.ContainsKey(id)) remaining++;
            }
        }
        return remaining;
    }

    /// <summary>
    /// The first test matters because a user who never had missions also has zero remaining.
    /// </summary>
    public static bool AreAssignedMissionsCompleted() => HasHadMissionsAssignedBefore() && GetAssignedMissionsRemaining() == 0;

    public static bool HasHadMissionsAssignedBefore() => user_ is { hasHadMissionsAssignedBefore: true };

    public static TimeSpan GetTimeSinceAssignedMissionsLast()
    {
        RefreshDate();
        if (!HasHadMissionsAssignedBefore()) return TimeSpan.Zero;
        return utcNow - user_!.lastAssignedMissions_;
    }

    public static TimeSpan GetTimeTillAssignedMissionsRefresh()
    {
        RefreshDate();
        if (!HasHadMissionsAssignedBefore()) return TimeSpan.Zero;
        // Turns negative once a day has passed: 10 hours after an assignment it gives 14 hours,
        // after 30 hours minus 6.
        return user_!.lastAssignedMissions_ + TimeSpan.FromDays(1) - utcNow;
    }
}
