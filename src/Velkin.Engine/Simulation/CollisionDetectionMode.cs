namespace Velkin.Engine.Simulation;

/// <summary>Discrete, or continuous (swept) detection for fast bodies; the continuous kinds all map to Jitter2's CCD.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
