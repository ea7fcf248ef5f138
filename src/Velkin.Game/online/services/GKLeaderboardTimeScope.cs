/*
 * Selects the time span that callers pass to Leaderboards.GetScores.
 */
namespace Velkin.Game.Online.Services;

public enum GKLeaderboardTimeScope
{
    Today = 0,
    Week = 1,
    AllTime = 2,
}
