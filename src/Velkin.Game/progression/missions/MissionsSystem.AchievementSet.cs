/*
 * Groups achievements under one id, with defaults that leave a set open at any date, not recurring
 * and without a limit until the configuration reader replaces them.
 */
namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>A group of achievements with its own dates, recurrence and limit of active missions.</summary>
    public sealed class AchievementSet
    {
        private IReadOnlyList<Achievement> achievements = Array.Empty<Achievement>();

        public string id_ { get; internal set; } = "";

        public string? name_ { get; internal set; }

        public DateTime starts_ { get; internal set; } = LowestDate;

        public DateTime ends_ { get; internal set; } = HighestDate;

        public Recurs recurs_ { get; internal set; } = Recurs.Never;

        public IReadOnlyList<Achievement> achievements_ => achievements;

        /// <summary>
        /// -1 stands for no limit; 0 is a limit.
        /// </summary>
        public int activeCount_ { get; internal set; } = -1;

        public bool activeLimited => activeCount_ != -1;

        /// <summary>
        /// Both bounds are inclusive. The configured dates are parsed as UTC, so now has to be UTC
        /// as well.
        /// </summary>
        internal bool IsOpen(DateTime now) => starts_ <= now && now <= ends_;

        /// <summary>
        /// Ids are compared exactly, and the first match wins when two are equal.
        /// </summary>
        internal Achievement? Find(string id)
        {
            foreach (Achievement a in achievements)
                if (a.id_ == id) return a;
            return null;
        }

        internal void SetAchievements(IReadOnlyList<Achievement> list) => achievements = list;
    }
}
