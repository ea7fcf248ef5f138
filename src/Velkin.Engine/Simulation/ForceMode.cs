namespace Velkin.Engine.Simulation;

/// <summary>How a force or torque given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force, integrated over the next step (mass-dependent).</summary>
    Force = 0,
    /// <summary>Instant change of momentum (mass-dependent).</summary>
    Impulse = 1,
    /// <summary>Instant change of velocity (mass-independent).</summary>
    VelocityChange = 2,
    /// <summary>Continuous acceleration, integrated over the next step (mass-independent).</summary>
    Acceleration = 5,
}
