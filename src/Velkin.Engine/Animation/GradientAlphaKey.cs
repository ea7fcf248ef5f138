/*
 * Pairs an opacity with its time, unchecked; Gradient's setter sorts keys by time.
 */
namespace Velkin.Engine.Animation;

public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}
