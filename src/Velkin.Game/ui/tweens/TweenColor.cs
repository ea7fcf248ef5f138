/*
 * Supplies TweenTint with a two-colour blend, extrapolating beyond 0 to 1.
 */
namespace Velkin.Game.UI;

public class TweenColor : TweenTint
{
    public Color from = Color.white, to = Color.white;

    protected override Color ColorAt(float value) => Color.LerpUnclamped(from, to, value);
}
