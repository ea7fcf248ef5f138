/*
 * Checks leaderboard names against GameCenter_GPGSConfig, and only Show goes on to act, by opening
 * the platform's board.
 */
namespace Velkin.Game.Online.Services;

/// <summary>Leaderboard operations: scores are never submitted and queries never answer on the desktop.</summary>
public static class Leaderboards
{
    public const string DISTANCE_LEADERBOARD = "zindyleaderboard";

    /// <summary>
    /// The lookup result is discarded and onComplete is not called, so callers must not wait for
    /// it.
    /// </summary>
    public static void ReportScore(string leaderboardId, long score, bool setAsDefault, Action<bool>? onComplete) =>
        _ = IsConfigured(leaderboardId);

    public static void ReportTime(string leaderboardId, float levelTime, bool setAsDefault, Action<bool>? onComplete) =>
        _ = IsConfigured(leaderboardId);

    public static void Show(string leaderboardId)
    {
        // Translates the config name into the service's own id; an unconfigured name does nothing.
        if (GameCenter_GPGSConfig.instance.leaderboards.TryGetValue(leaderboardId, out var board)) Social.ShowLeaderboardUI(board.gpgsID);
    }

    /// <summary>
    /// Returns without calling onResult.
    /// </summary>
    public static void GetScores(string leaderboardId, bool friendsOnly, GKLeaderboardTimeScope timeScope, int skip, int limit, Action<LeaderboardScore[]>? onResult)
    {
    }

    private static bool IsConfigured(string leaderboardId) => GameCenter_GPGSConfig.instance.leaderboards.ContainsKey(leaderboardId);
}
