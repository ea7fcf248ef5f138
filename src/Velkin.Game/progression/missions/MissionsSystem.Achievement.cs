namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>One achievement (a mission when its set limits how many are active).</summary>
    public sealed class Achievement
    {
        private List<Condition> conditions = new();
        private IReadOnlyList<AchReward> rewards = Array.Empty<AchReward>();

        public string id_ { get; internal set; } = "";

        public string title_ { get; internal set; } = "";

        public string desc_ { get; internal set; } = "";

        public IReadOnlyList<Condition> conditions_ => conditions;

        public IReadOnlyList<AchReward> rewards_ => rewards;

        public string image_ { get; internal set; } = "";

        public int tier_ { get; internal set; }

        public bool hasRewards => rewards.Count > 0;

        /// <summary>The goal of the first condition, which the texts show as {0}; 0 without conditions.</summary>
        internal long goal => conditions.Count > 0 ? conditions[0].value_ : 0;

        internal void SetConditions(List<Condition> list) => conditions = list;

        internal void SetRewards(IReadOnlyList<AchReward> list) => rewards = list;
    }
}
