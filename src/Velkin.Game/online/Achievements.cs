namespace Velkin.Game.Online;

/// <summary>
/// Achievement progress for the games-services facade. Only configured ids are kept; a value that grew is
/// marked for reporting. The desktop build has no games service, so reporting walks the list and sends nothing.
/// </summary>
public static class Achievements
{
    private static readonly string[] Configured =
    {
        "distancebronze", "distancesilver", "distancegold",
        "flybronze", "flysilver", "flygold",
        "coinbronze", "coinsilver", "coingold",
    };

    private static readonly Dictionary<string, (float progress, bool dirty)> State = Configured.ToDictionary(id => id, _ => (0f, false));

    public static IReadOnlyList<string> configuredIds => Configured;

    public static void SetProgress(string id, float progress)
    {
        if (!State.TryGetValue(id, out var current)) return;
        if (progress > current.progress) State[id] = (progress, true);
    }

    public static void SetProgress(string id, int progress, int target) =>
        SetProgress(id, target > 0 ? Math.Clamp((float)progress / target, 0f, 1f) : 0f);

    public static float GetProgress(string id) => State.TryGetValue(id, out var s) ? s.progress : 0f;

    public static bool IsMarkedForReport(string id) => State.TryGetValue(id, out var s) && s.dirty;

    public static void ReportAll()
    {
        foreach (var id in Configured) _ = State[id];
    }

    internal static void Reset()
    {
        foreach (var id in Configured) State[id] = (0f, false);
    }
}
