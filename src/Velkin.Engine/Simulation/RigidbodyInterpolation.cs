namespace Velkin.Engine.Simulation;

/// <summary>
/// How a body's transform moves between physics steps: not at all (None), from the pose before the last
/// step towards the pose after it (Interpolate, one step behind), or on from the last pose with the
/// body's velocity (Extrapolate). Follow cameras on slow-motion frames without a step need one of the two.
/// </summary>
public enum RigidbodyInterpolation
{
    None = 0,
    Interpolate = 1,
    Extrapolate = 2,
}
