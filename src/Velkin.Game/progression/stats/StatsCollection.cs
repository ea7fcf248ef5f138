namespace Velkin.Game.Progression;

/// <summary>
/// Reads the player's missions statistics and queues changes to them with the engine. Reads see only what the
/// engine has applied so far.
/// </summary>
public sealed class StatsCollection
{
    private readonly IReadOnlyDictionary<string, MissionsSystem.UserStat> stats_;

    public StatsCollection(IReadOnlyDictionary<string, MissionsSystem.UserStat> stats) => stats_ = stats;

    /// <summary>The statistic's value; the statistic must exist (see <see cref="TryGetValue"/>).</summary>
    public long this[string key] => stats_[key].value_;

    public bool TryGetValue(string key, out long value)
    {
        if (stats_.TryGetValue(key, out MissionsSystem.UserStat? stat))
        {
            value = stat.value_;
            return true;
        }
        value = 0;
        return false;
    }

    public void Add(string key, long amount) => MissionsSystem.AddStatMod(key, MissionsSystem.StatOp.Add, amount);

    public void Set(string key, long amount) => MissionsSystem.AddStatMod(key, MissionsSystem.StatOp.Set, amount);
}
