namespace Velkin.Autopilot;

/// <summary>How a run of a session starts: a plain drive, a race against the last run's ghost, or watching the last run.</summary>
public enum RunKind
{
    Drive,
    GhostRace,
    Watch,
}
