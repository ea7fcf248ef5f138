namespace Velkin.Engine.Simulation.Joints;

/// <summary>A hinge's angle range in degrees.</summary>
public struct JointLimits
{
    public float min;
    public float max;

    public JointLimits(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}
