namespace Velkin.Autopilot;

/// <summary>
/// What one run of a session earned and left behind: live transforms, and the managed heap without the session's own
/// frame figures; <see cref="cliffed"/> when the car went over a drop instead of crashing; <see cref="sectionObjects"/>
/// the transforms of road sections (laid or waiting in the pool) among the live ones; <see cref="endedBy"/> what took the
/// run from the crash screen on: the resting driver's stars, the driver's give-up bound, or the pilot's key after waiting;
/// <see cref="theme"/> the theme the run was played in; <see cref="endKind"/> how the car's run ended (<see cref="CrashKind"/>);
/// <see cref="photoVisit"/> where leaving photo mode after the crash returned to (null without a visit); <see cref="widest"/>
/// the farthest the car got from the road's centreline on the ground, before it went over a drop; <see cref="inLoop"/> when the
/// car's run ended on a loop section while the pilot still kept it to the road.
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
    int sectionObjects = 0,
    RunEnd endedBy = RunEnd.None,
    int theme = -1,
    string endKind = "",
    string? photoVisit = null,
    float widest = 0f,
    bool inLoop = false);
