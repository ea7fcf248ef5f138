namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>A bundle of rewards that can be offered and then owed.</summary>
    public sealed class RewardSet
    {
        internal RewardSet(string id, IReadOnlyList<AchReward> rewards)
        {
            this.id = id;
            this.rewards = rewards;
        }

        public string id { get; }

        public IReadOnlyList<AchReward> rewards { get; }
    }
}
