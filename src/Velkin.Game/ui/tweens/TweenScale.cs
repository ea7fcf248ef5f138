/*
 * Blends the local scale linearly between two vectors, without clamping.
 */
namespace Velkin.Game.UI;

public class TweenScale : BaseTween
{
    public Vector3 from = Vector3.One, to = Vector3.One;

    protected override void Apply(float value) => transform.localScale = from + (to - from) * value;
}
