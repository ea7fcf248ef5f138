namespace Velkin.Engine.Simulation.Joints;

/// <summary>A spring and damper; for a wheel, <see cref="targetPosition"/> is the rest point along the travel (0 extended, 1 compressed).</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}
