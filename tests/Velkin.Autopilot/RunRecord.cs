namespace Velkin.Autopilot;

/// <summary>What one run of a session earned and left behind.</summary>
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
