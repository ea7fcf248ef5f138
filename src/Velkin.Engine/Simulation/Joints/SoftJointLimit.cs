namespace Velkin.Engine.Simulation.Joints;

/// <summary>An angle limit in degrees for a character joint's twist or swing.</summary>
public struct SoftJointLimit
{
    public float limit;
    public float bounciness;
    public float contactDistance;

    public SoftJointLimit(float limit)
    {
        this.limit = limit;
        bounciness = 0f;
        contactDistance = 0f;
    }
}
