/*
 * Supplies TweenTint with the gradient's colour at the curve output.
 */
namespace Velkin.Game.UI;

public class TweenGradient : TweenTint
{
    public Gradient gradient = new();

    protected override Color ColorAt(float value) => gradient.Evaluate(value);
}
