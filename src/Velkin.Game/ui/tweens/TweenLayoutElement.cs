/*
 * Interpolates the size settings and priority of a LayoutElement on the same object, doing nothing
 * when there is none. Each step writes all seven properties, replacing whatever the element held.
 */
namespace Velkin.Game.UI;

public class TweenLayoutElement : BaseTween
{
    /// <summary>
    /// Both ends default to -1, so a pair left alone keeps writing -1.
    /// </summary>
    public Vector2 minSizeFrom = new(-1f, -1f), preferredSizeFrom = new(-1f, -1f), flexibleSizeFrom = new(-1f, -1f);
    public Vector2 minSizeTo = new(-1f, -1f), preferredSizeTo = new(-1f, -1f), flexibleSizeTo = new(-1f, -1f);
    public float layoutPriorityFrom = 1f, layoutPriorityTo = 1f;

    private LayoutElement? element;

    protected override void OnInit() => element = GetComponent<LayoutElement>();

    protected override void Apply(float value)
    {
        if (element is null) return;
        var min = minSizeFrom + (minSizeTo - minSizeFrom) * value;
        var preferred = preferredSizeFrom + (preferredSizeTo - preferredSizeFrom) * value;
        var flexible = flexibleSizeFrom + (flexibleSizeTo - flexibleSizeFrom) * value;
        element.minWidth = min.X;
        element.minHeight = min.Y;
        element.preferredWidth = preferred.X;
        element.preferredHeight = preferred.Y;
        element.flexibleWidth = flexible.X;
        element.flexibleHeight = flexible.Y;
        // The cast drops the fraction: from 1 to 2, an output of 0.5 gives 1.5 and stores 1.
        element.layoutPriority = (int)(layoutPriorityFrom + (layoutPriorityTo - layoutPriorityFrom) * value);
    }
}
