namespace Velkin.Game.Progression;

public static partial class Seasons
{
    /// <summary>
    /// A dated season: a window in local wall-clock time and four actions. The start action runs once per
    /// device (its completion stores a preference marker under the season's name); the end action runs when the
    /// season is found inactive while the marker exists. The same rules as the general registry's seasons.
    /// </summary>
    public sealed class Season
    {
        private readonly SeasonsBase.Season season;

        public Season(string name, DateTime startTime, DateTime endTime, bool hasPresents, Action<Action> startSeason, Action<Action> endSeason, Action setup, Action teardown) =>
            season = new SeasonsBase.Season(name, startTime, endTime, hasPresents, startSeason, endSeason, setup, teardown);

        public string name => season.name;
        public DateTime startTime => season.startTime;
        public DateTime endTime => season.endTime;
        public bool hasPresents => season.hasPresents;
        public bool active => season.active;
        public bool activating => season.activating;
        public bool deactivating => season.deactivating;

        public void Update()
        {
            if (season.shouldActivate) season.Activate();
            else season.Deactivate();
        }

        internal void ResetState() => season.ResetState();
    }
}
