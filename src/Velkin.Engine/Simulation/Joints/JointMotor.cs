namespace Velkin.Engine.Simulation.Joints;

/// <summary>A hinge motor: target speed in degrees per second and the most torque it may use.</summary>
public struct JointMotor
{
    public float targetVelocity;
    public float force;
    public bool freeSpin;
}
