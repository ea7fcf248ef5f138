namespace Velkin.Engine.Simulation.Wheels;

/// <summary>
/// Tyre grip against slip: rising to <see cref="extremumValue"/> at <see cref="extremumSlip"/>, then
/// falling to <see cref="asymptoteValue"/> at <see cref="asymptoteSlip"/> and staying there; all scaled by <see cref="stiffness"/>.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }
}
