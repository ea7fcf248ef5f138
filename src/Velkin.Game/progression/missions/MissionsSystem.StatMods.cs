/*
 * Queues changes to statistics and applies them in order, keeping three derived statistics beside
 * each one: the amount this round, the number of days with a change, and the streak of consecutive
 * days. AddStatMod only enqueues; nothing reaches the user record until ApplyStatMods drains the
 * queue. Round state matters at that moment, so the queue must be drained before roundActive_ is
 * cleared for changes to count towards the round.
 */
using Velkin.Game.Core;

namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    private static readonly Queue<StatMod> statMods_ = new();

    internal static bool hasStatMods => statMods_.Count > 0;

    internal static int pendingStatModCount => statMods_.Count;

    internal static void AddStatMod(string stat, StatOp op, long amount) => statMods_.Enqueue(new StatMod(stat, op, amount));

    protected static void IncrementStat(string name, int value)
    {
        if (value != 0) Stats.Add(name, value);
    }

    protected static void SetStat(string name, int value) => Stats.Set(name, value);

    /// <summary>A name ending in one of the derived suffixes.</summary>
    public static bool IsDerived(string name) =>
        TarvexString.EndsWith(name, UserStat.PER_ROUND_SUFFIX)
        || TarvexString.EndsWith(name, UserStat.FOR_DAYS_SUFFIX)
        || TarvexString.EndsWith(name, UserStat.FOR_DAYS_STREAK_SUFFIX);

    /// <summary>Applies every queued modification, oldest first, with its derived statistics.</summary>
    internal static void ApplyStatMods()
    {
        RefreshDate();
        User user = currentUser;
        while (statMods_.TryDequeue(out StatMod mod))
        {
            // Derived entries are created even when the base statistic is new, so all three exist
            // after its first change.
            UserStat perRound = Derived(user, mod.name_ + UserStat.PER_ROUND_SUFFIX);
            UserStat days = Derived(user, mod.name_ + UserStat.FOR_DAYS_SUFFIX);
            UserStat streak = Derived(user, mod.name_ + UserStat.FOR_DAYS_STREAK_SUFFIX);
            if (user.stats.TryGetValue(mod.name_, out UserStat? stat))
            {
                stat.value_ = mod.op_ == StatOp.Set ? mod.amount_ : stat.value_ + mod.amount_;
                if (user.roundActive_)
                {
                    // A stamp from another round means the old amount is stale: 7 from the last
                    // round plus an Add of 2 gives 2, and a further Add of 3 gives 5.
                    perRound.value_ = perRound.roundDay_ != user.round_ || mod.op_ == StatOp.Set
                        ? mod.amount_
                        : perRound.value_ + mod.amount_;
                }
                // Only the first change of a day counts. Changes on days 10, 11 and 13 give a day
                // count of 3, while the streak goes 1, 2 and back to 1.
                if (days.roundDay_ != day) days.value_ += 1;
                if (streak.roundDay_ == day - 1) streak.value_ += 1;
                else if (streak.roundDay_ < day - 1) streak.value_ = 1;
            }
            else
            {
                stat = new UserStat { value_ = mod.amount_ };
                perRound.value_ = user.roundActive_ ? mod.amount_ : 0;
                days.value_ = 1;
                streak.value_ = 1;
                user.AddStat(mod.name_, stat);
            }
            stat.roundDay_ = day;
            days.roundDay_ = day;
            streak.roundDay_ = day;
            // Per-round entries are stamped with the round number, the others with the day.
            perRound.roundDay_ = user.round_;
        }
    }

    private static UserStat Derived(User user, string name)
    {
        if (!user.stats.TryGetValue(name, out UserStat? stat))
            user.AddStat(name, stat = new UserStat());
        return stat;
    }

    private static void ResetStatMods() => statMods_.Clear();
}
