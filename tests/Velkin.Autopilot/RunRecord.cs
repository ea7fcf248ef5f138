namespace Velkin.Autopilot;

/// <summary>What one run of a session earned and left behind.</summary>
public sealed record RunRecord(
    int index,
    bool reachedGameOver,
    float travelled,
    float thrown,
    int coins,
    int pickups,
    int liveObjects,
    long managedBytes);
