namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    private static readonly Dictionary<string, int> progressiveStats = new(StringComparer.Ordinal);

    public static void StartRound()
    {
        if (roundActive) EndRound();
        instance?._StartRound();
        User user = currentUser;
        user.round_ += 1;
        user.roundActive_ = true;
    }

    public static void EndRound()
    {
        if (!roundActive) return;
        progressiveStats.Clear();
        instance?.ApplySessionStats();
        instance?._EndRound();
        DoPendingMissionCompletes();
        DoPendingRankUps();
        AddStatMod(STAT_ROUNDS, StatOp.Add, 1);
        // Still inside the round, so these reach the per-round statistics.
        ApplyStatMods();
        currentUser.roundActive_ = false;
        Process();
        Save();
    }

    public static void CancelRound()
    {
        if (!roundActive) return;
        progressiveStats.Clear();
        instance?._EndRound();
        currentUser.roundActive_ = false;
    }

    /// <summary>
    /// A running total reported during a round: the first report only registers the statistic, each later
    /// different report adds the difference from the previous one. False when the total has not changed.
    /// </summary>
    protected static bool UpdateProgressiveStat(string stat, int value)
    {
        if (progressiveStats.TryGetValue(stat, out int previous))
        {
            if (value == previous) return false;
            IncrementStat(stat, value - previous);
            progressiveStats[stat] = value;
            return true;
        }
        progressiveStats[stat] = 0;
        return true;
    }

    private static void ResetRounds() => progressiveStats.Clear();
}
