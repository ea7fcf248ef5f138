namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>One test of a statistic against a goal; the goal is chosen by the owning achievement's tier.</summary>
    public sealed class Condition
    {
        internal Condition(Achievement parent, string stat, Comparison comparison, long[] values)
        {
            this.parent = parent;
            stat_ = stat;
            comparison_ = comparison;
            value__ = values;
        }

        public string stat_ { get; }

        public Comparison comparison_ { get; }

        public IReadOnlyList<long> value__ { get; }

        public Achievement parent { get; }

        public long value_ => value__[parent.tier_];

        public Dictionary<string, object?> ToDictionary() =>
            new() { ["stat"] = stat_, ["comparison"] = comparison_.ToString(), ["value"] = value_ };
    }
}
