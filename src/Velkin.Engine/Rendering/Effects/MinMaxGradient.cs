namespace Velkin.Engine.Rendering.Effects;

/// <summary>A particle colour that is one colour or a random blend between two.</summary>
public struct MinMaxGradient
{
    public Color colorMin;
    public Color colorMax;

    public MinMaxGradient(Color color) => colorMin = colorMax = color;

    public MinMaxGradient(Color min, Color max)
    {
        colorMin = min;
        colorMax = max;
    }

    public Color color
    {
        readonly get => colorMax;
        set => colorMin = colorMax = value;
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);

    internal readonly Color Evaluate(float random01) => Color.LerpUnclamped(colorMin, colorMax, random01);
}
