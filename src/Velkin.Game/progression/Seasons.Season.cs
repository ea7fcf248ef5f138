namespace Velkin.Game.Progression;

public static partial class Seasons
{
    /// <summary>
    /// A dated season: a window in local wall-clock time and four actions. The start action runs once per
    /// device (its completion stores a preference marker under the season's name); the end action runs when the
    /// season is found inactive while the marker exists.
    /// </summary>
    public sealed class Season
    {
        private readonly Action<Action> startSeason;
        private readonly Action<Action> endSeason;
        private readonly Action onSetup;
        private readonly Action onTeardown;

        public Season(string name, DateTime startTime, DateTime endTime, bool hasPresents, Action<Action> startSeason, Action<Action> endSeason, Action setup, Action teardown)
        {
            this.name = name;
            this.startTime = startTime;
            this.endTime = endTime;
            this.hasPresents = hasPresents;
            this.startSeason = startSeason;
            this.endSeason = endSeason;
            onSetup = setup;
            onTeardown = teardown;
        }

        public string name { get; }
        public DateTime startTime { get; }
        public DateTime endTime { get; }
        public bool hasPresents { get; }
        public bool active { get; private set; }
        public bool activating { get; private set; }
        public bool deactivating { get; private set; }

        public void Update()
        {
            bool wasActive = active;
            DateTime now = localNow();
            active = now > startTime && now < endTime;
            if (active)
            {
                if (!wasActive) onSetup();
                if (activating || PlayerPrefs.HasKey(name)) return;
                activating = true;
                startSeason(() =>
                {
                    activating = false;
                    PlayerPrefs.SetInt(name, 1);
                });
                return;
            }
            if (!deactivating && PlayerPrefs.HasKey(name))
            {
                deactivating = true;
                endSeason(() =>
                {
                    deactivating = false;
                    PlayerPrefs.DeleteKey(name);
                });
            }
            if (wasActive) onTeardown();
        }

        internal void ResetState() => active = activating = deactivating = false;
    }
}
