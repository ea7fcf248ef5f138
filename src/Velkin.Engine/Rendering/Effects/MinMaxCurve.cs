namespace Velkin.Engine.Rendering.Effects;

/// <summary>A particle setting that is a constant or a random value between two constants.</summary>
public struct MinMaxCurve
{
    public float constantMin;
    public float constantMax;

    public MinMaxCurve(float constant) => constantMin = constantMax = constant;

    public MinMaxCurve(float min, float max)
    {
        constantMin = min;
        constantMax = max;
    }

    public float constant
    {
        readonly get => constantMax;
        set => constantMin = constantMax = value;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    internal readonly float Evaluate(float random01) => constantMin + (constantMax - constantMin) * random01;
}
