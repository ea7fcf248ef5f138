namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    public enum StatOp
    {
        Set = 0,
        Add = 1,
    }

    /// <summary>One queued change of a statistic.</summary>
    public readonly record struct StatMod(string name_, StatOp op_, long amount_);
}
