/*
 * Fades a CanvasGroup on the same object between two alphas, doing nothing when there is none.
 */
namespace Velkin.Game.UI;

public class TweenGroupAlpha : BaseTween
{
    public float from = 1f, to = 1f;

    private CanvasGroup? group;

    protected override void OnInit() => group = GetComponent<CanvasGroup>();

    protected override void Apply(float value)
    {
        if (group is not null) group.alpha = from + (to - from) * value;
    }
}
