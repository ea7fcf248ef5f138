namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>One step of the rank ladder: reached when its statistic reaches its threshold.</summary>
    public sealed class Rank
    {
        public string id_ { get; internal set; } = "";

        public string title_ { get; internal set; } = "";

        public string desc_ { get; internal set; } = "";

        public string? stat_ { get; internal set; }

        public long value_ { get; internal set; }

        public string? rewardId_ { get; internal set; }

        public long qty_ { get; internal set; }

        public string? image_ { get; internal set; }

        public double multiplier { get; internal set; } = 1;
    }
}
