namespace Velkin.Autopilot;

/// <summary>
/// What one run of a session earned and left behind: live transforms, and the managed heap without the session's own
/// frame figures; <see cref="cliffed"/> when the car went over a drop instead of crashing; <see cref="sectionObjects"/>
/// the transforms of road sections (laid or waiting in the pool) among the live ones.
/// </summary>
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
    long managedBytes,
    bool cliffed,
    int sectionObjects = 0);
