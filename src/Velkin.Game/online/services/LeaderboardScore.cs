namespace Velkin.Game.Online.Services;

/// <summary>One leaderboard entry; for the distance leaderboard the value is metres × 1000.</summary>
public sealed class LeaderboardScore
{
    public readonly record struct Player(string id, string alias, string displayName);

    public Player player;
    public long rank;
    public long context;
    public long value;
    public string formattedValue = "";
}
