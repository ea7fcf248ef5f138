namespace Velkin.Game.Online;

public enum GKLeaderboardTimeScope
{
    Today = 0,
    Week = 1,
    AllTime = 2,
}
