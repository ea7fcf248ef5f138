namespace Velkin.Autopilot;

/// <summary>
/// What took a run from the crash screen to the end screens: the stars of the driver at rest, the stars the driver's
/// give-up bound put on a torso that never settled, or the pilot's key once it had waited longer than both.
/// </summary>
public enum RunEnd
{
    None,
    Rest,
    GiveUp,
    Key,
}
