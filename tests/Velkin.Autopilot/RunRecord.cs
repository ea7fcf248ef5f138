namespace Velkin.Autopilot;

/// <summary>What one run of a session earned and left behind: live transforms, and the managed heap without the session's own frame figures.</summary>
public sealed record RunRecord(
    int index,
    RunKind kind,
    bool reachedGameOver,
    float crashedAt,
    float travelled,
    float thrown,
    int coins,
    int pickups,
    bool ghostSeen,
    int liveObjects,
    long managedBytes);
