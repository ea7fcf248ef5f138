using Velkin.Game.Replay;

namespace Velkin.Game.Run.Replays;

/// <summary>The pickup chooser's hooks: a re-run places the recorded kinds, and every run records the kinds it placed.</summary>
public partial class VelkinReplayManager
{
    /// <summary>The kind to place next: the ghost's while racing (kept in the current record), the record's while watching, else -1.</summary>
    public static int HandleGetPickup()
    {
        if (instance is not { } m) return -1;
        if (racing)
        {
            int v = m.ghostRecord?.GetNextPickup() ?? -1;
            if (v >= 0) m.currentRecord?.AddPickup(v);
            return v;
        }
        if (watching) return m.currentRecord?.GetNextPickup() ?? -1;
        return -1;
    }

    /// <summary>Records a kind the chooser drew itself.</summary>
    public static void AddPickupToCurrent(int type) => instance?.currentRecord?.AddPickup(type);
}
