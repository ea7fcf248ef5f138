/*
 * Keeps two arrays indexed by achievement id, one of progress and one of dirty flags, created on
 * first use with the size the configuration gives. Calls by name look up the id in the
 * configuration and end in SetProgress(int, float). Refresh replaces the local values with those
 * loaded through Social and then clears the flags.
 */
using Velkin.Game.Base;

namespace Velkin.Game.Online.Services;

/// <summary>
/// Achievement progress of the configured achievements, indexed by their ids; a value that rose is marked dirty.
/// Nothing is submitted: the desktop has no games service.
/// </summary>
public static class Achievements
{
    private static float[]? storedProgress;
    private static bool[]? storedDirty;
    private static Action<IReadOnlyList<Social.AchievementProgress>>? refreshResult;

    private static GameCenter_GPGSConfig config => GameCenter_GPGSConfig.instance;

    public static IReadOnlyList<float> progress => storedProgress ??= new float[config.achievementSlots];

    public static IReadOnlyList<bool> dirty => storedDirty ??= new bool[config.achievementSlots];

    public static bool IdIsValid(string name) => config.achievements.ContainsKey(name);

    /// <summary>
    /// The id must lie within achievementSlots, or the indexing throws.
    /// </summary>
    public static void SetProgress(int id, float progress)
    {
        // Reading both properties creates the arrays, which the lines below rely on being
        // non-null.
        _ = Achievements.progress;
        _ = dirty;
        // Compared before the store, since afterwards the two values would be equal and no flag
        // could be set. Going from 0.25 to 0.5 marks the entry dirty.
        storedDirty![id] = storedProgress![id] < progress;
        storedProgress[id] = progress;
    }

    public static void SetProgress(string name, float progress)
    {
        // An unknown name is ignored without an error.
        if (config.achievements.TryGetValue(name, out var achievement)) SetProgress(achievement.id, progress);
    }

    public static void SetProgress(string name, bool complete) => SetProgress(name, complete ? 1f : 0f);

    /// <summary>
    /// The cast comes before the division, so 3 of 4 gives 0.75 and not 0; 5 of 4 is clamped to 1.
    /// </summary>
    public static void SetProgress(string name, int progress, int target) =>
        SetProgress(name, Math.Clamp((float)progress / target, 0f, 1f));

    public static float GetProgress(string name) =>
        config.achievements.TryGetValue(name, out var achievement) ? progress[achievement.id] : 0f;

    public static void NoReport()
    {
        // Creates the array if needed, because Array.Clear throws on null.
        _ = dirty;
        Array.Clear(storedDirty!);
    }

    /// <summary>Reads each dirty flag as a report would; nothing is submitted and the flags stay.</summary>
    /// <summary>Takes a table of progress values (id, 0..1) and reports them all.</summary>
    public static void ApplyProgress(IReadOnlyList<(string id, float progress)> table)
    {
        foreach (var (id, progress) in table) SetProgress(id, progress);
        ReportAll();
    }

    public static void ReportAll()
    {
        foreach (var achievement in config.achievements.Values) _ = dirty[achievement.id];
    }

    /// <summary>
    /// Makes new arrays, so a list taken earlier from progress or dirty keeps its old values.
    /// </summary>
    public static void Clear()
    {
        storedProgress = new float[config.achievementSlots];
        storedDirty = new bool[config.achievementSlots];
    }

    public static void Reset() => Clear();

    public static void Refresh()
    {
        refreshResult ??= static loaded =>
        {
            // Clearing first leaves achievements missing from the loaded list at 0.
            Clear();
            foreach (var entry in loaded)
            {
                // Percent becomes a fraction: 50 is stored as 0.5. Entries with no matching gpgsID
                // are skipped.
                if (GetAchievementFromGPGSID(entry.id) is { } achievement) SetProgress(achievement.id, (float)(entry.percentCompleted * 0.01));
            }
            // The loop above marks raised values dirty; loaded values are not new progress, so the
            // flags are wiped last.
            NoReport();
        };
        Social.LoadAchievements(refreshResult);
    }

    public static void Show() => Social.ShowAchievementsUI();

    public static GameCenter_GPGSConfig.Achievement? GetAchievementFromGPGSID(string id) =>
        config.achievements.Values.FirstOrDefault(a => a.gpgsID == id);

    public static GameCenter_GPGSConfig.Achievement? GetAchievementFromGCID(string id) =>
        config.achievements.Values.FirstOrDefault(a => a.gamecenterID == id);

    static Achievements() => ProcessState.Register(typeof(Achievements), ResetState);

    /// <summary>
    /// Null makes the next read size the arrays from the configuration again.
    /// </summary>
    internal static void ResetState()
    {
        storedProgress = null;
        storedDirty = null;
        refreshResult = null;
    }
}
