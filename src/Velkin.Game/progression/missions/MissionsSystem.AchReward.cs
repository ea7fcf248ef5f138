/*
 * Pairs a reward id and quantity with the rank it is for, and can hand them out under the same
 * keys the configuration reader takes them from.
 */
namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>A quantity of one reward, granted to players of one rank.</summary>
    public sealed class AchReward
    {
        public AchReward()
        {
        }

        public AchReward(string? rankId, string? rewardId, long qty)
        {
            rankId_ = rankId;
            rewardId_ = rewardId;
            qty_ = qty;
        }

        public string? rankId_ { get; internal set; }

        public string? rewardId_ { get; internal set; }

        public long qty_ { get; internal set; }

        /// <summary>
        /// Builds a new dictionary on each call; null ids stay in it as null entries.
        /// </summary>
        public Dictionary<string, object?> ToDictionary() =>
            new() { ["rankId"] = rankId_, ["rewardId"] = rewardId_, ["qty"] = qty_ };
    }
}
