namespace Velkin.Engine.Simulation.Wheels;

/// <summary>A wheel's ground contact of the last step.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    public float force;
    public float forwardSlip;
    public float sidewaysSlip;
    internal Collider? hitCollider;

    public readonly Collider collider => hitCollider!;
}
