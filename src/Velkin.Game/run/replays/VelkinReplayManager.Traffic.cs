using Velkin.Game.Replay;

namespace Velkin.Game.Run.Replays;

/// <summary>Answers the traffic seed hook from the records, so a re-run meets the same traffic.</summary>
public partial class VelkinReplayManager
{
    /// <summary>The seed the next traffic spawner uses: the raced ghost's (copied into the new record) or the watched record's; -1 for a fresh one.</summary>
    public static int HandleGetTrafficSeed()
    {
        if (instance is not { } m) return -1;
        if (racing && m.ghostRecord is { } ghost)
        {
            int v = ghost.GetNextTrafficSeed();
            if (v >= 0) m.currentRecord?.AddTrafficSeed(v);
            return v;
        }
        if (watching && m.currentRecord is { } current) return current.GetNextTrafficSeed();
        return -1;
    }

    /// <summary>A freshly drawn traffic seed joins the record whatever the mode, so it holds the run's whole sequence.</summary>
    public static void AddTrafficSeedToCurrent(int seed) => instance?.currentRecord?.AddTrafficSeed(seed);
}
