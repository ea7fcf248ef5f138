namespace Velkin.Game.Screens;

public partial class LeaderboardsScreen
{
    /// <summary>One collapsible panel: a header that runs an action, and rows filled once from a list of scores.</summary>
    public sealed class LeaderboardItem
    {
        public const string HeaderPath = "Header";
        public const string EntriesPath = "EntriesScrollview/Viewport/Entries";

        public readonly Transform root;
        public readonly IReadOnlyList<LeaderboardEntry> entries;
        public readonly Animator? animator;
        public bool filled;

        public LeaderboardItem(Transform r, Action action)
        {
            root = r;
            ScreenChild.Button(r, HeaderPath, action);
            entries = ScreenChild.Find(r, EntriesPath)?.GetComponentsInChildren<LeaderboardEntry>(true) ?? [];
            animator = r.GetComponent<Animator>();
        }

        public void Open() => ScreenChild.Trigger(animator, "Open");

        public void Close() => ScreenChild.Trigger(animator, "Close");

        public void Show() => ScreenChild.SetActive(root.parent?.gameObject, true);

        public void Hide() => ScreenChild.SetActive(root.parent?.gameObject, false);

        /// <summary>Once per panel: a row per score, the rows beyond the scores hidden; then the panel opens.</summary>
        public void Fill(ReplayMetaData[] scores)
        {
            if (filled) return;
            for (int i = 0; i < entries.Count; i++)
            {
                if (i < scores.Length) entries[i].Setup(scores[i]);
                else entries[i].gameObject.SetActive(false);
            }
            filled = true;
            Open();
        }
    }
}
