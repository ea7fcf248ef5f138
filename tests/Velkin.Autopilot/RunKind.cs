namespace Velkin.Autopilot;

/// <summary>
/// How a run of a session starts and is driven: a plain drive (along the road, then a hard turn off it), a race against
/// the last run's ghost, watching the last run, a run that leaves the road on purpose and keeps to the open ground
/// beside it for as long as it can, a run that keeps to the road until the road ends it, and a run that keeps to the
/// road until it is out over a bridge's river and then turns off the bridge.
/// </summary>
public enum RunKind
{
    Drive,
    GhostRace,
    Watch,
    OffRoad,
    Road,
    OffBridge,
}
