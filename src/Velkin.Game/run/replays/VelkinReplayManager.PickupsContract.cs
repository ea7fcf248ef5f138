using Velkin.Game.Replay;

namespace Velkin.Game.Run.Replays;

public partial class VelkinReplayManager
{
    /// <summary>Adds a claimed pickup (kind and duration) to the record being made.</summary>
    public void AddClaimedPickupToCurrent(int type, float duration) => currentRecord?.AddClaimedPickup(type, duration);
}
