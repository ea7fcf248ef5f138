/*
 * Pairs a reward's id with its title and exports both under fixed keys, keeping nulls as values.
 */
namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>A named kind of reward.</summary>
    public sealed class Reward
    {
        public string? id_ { get; internal set; }

        public string? title_ { get; internal set; }

        public Dictionary<string, object?> ToDictionary() => new() { ["id"] = id_, ["title"] = title_ };
    }
}
