/*
 * Pairs an entry's two service ids with its position in its config group.
 */
namespace Velkin.Game.Online.Services;

public sealed partial class GameCenter_GPGSConfig
{
    public sealed record Achievement(string gamecenterID, string gpgsID, int id);

    public sealed record Leaderboard(string gamecenterID, string gpgsID, int id);
}
