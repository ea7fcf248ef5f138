using Velkin.Game.Road;

namespace Velkin.Game.Replay;

public partial class VelkinReplayManager
{
    /// <summary>The road seed stored with the record that a ghost race or a watch would rebuild; -1 when there is none.</summary>
    public static int recordedRoadSeed = -1;

    /// <summary>
    /// Sets the road builder's seed for the run being made: the ghost's or the watched record's for a race or a
    /// watch, else -1, so the builder draws a fresh one.
    /// </summary>
    public static void ApplyWorldBuilderSeed() =>
        WorldBuilder.rngSeed = (bChallengeNext || bReplayNext) && recordedRoadSeed >= 0 ? recordedRoadSeed : -1;
}
