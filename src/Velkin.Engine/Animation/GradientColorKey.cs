/*
 * Pairs a colour with its time; Gradient.Evaluate takes alpha from GradientAlphaKey instead.
 */
namespace Velkin.Engine.Animation;

public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}
