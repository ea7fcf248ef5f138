namespace Velkin.Engine.Platform;

/// <summary>
/// The platform's games-service views and achievement list. The desktop has no such service: the views are
/// requested and remembered (a debug overlay can show the request), and achievement loads never answer.
/// </summary>
public static class Social
{
    public readonly record struct AchievementProgress(string id, double percentCompleted);

    /// <summary>The view asked for last ("achievements" or "leaderboard:" and its id); null before any.</summary>
    public static string? lastViewRequested { get; private set; }

    public static void ShowAchievementsUI() => lastViewRequested = "achievements";

    public static void ShowLeaderboardUI(string leaderboardId) => lastViewRequested = "leaderboard:" + leaderboardId;

    /// <summary>No service holds the player's achievements here, so <paramref name="onLoaded"/> is never called.</summary>
    public static void LoadAchievements(Action<IReadOnlyList<AchievementProgress>> onLoaded)
    {
    }

    public static void Reset() => lastViewRequested = null;
}
