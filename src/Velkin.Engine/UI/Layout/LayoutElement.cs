/*
 * Stores sizes given by hand and offers them to the layout through ILayoutElement. Every setter
 * goes through Set, which requests a rebuild only on a real change; enabling and disabling request
 * one too, since the offered sizes then start or stop counting.
 */
namespace Velkin.Engine.UI.Layout;

/// <summary>Overrides the sizes an object offers to its parent's layout group.</summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool ignore;
    /// <summary>
    /// Negative means no opinion, so a new element overrides nothing until a size is set.
    /// </summary>
    private float minW = -1f, minH = -1f, prefW = -1f, prefH = -1f, flexW = -1f, flexH = -1f;
    /// <summary>
    /// Starts above the 0 that LayoutGroup reports, so sizes set here win over those of a group on
    /// the same object.
    /// </summary>
    private int priority = 1;

    public bool ignoreLayout { get => ignore; set => Set(ref ignore, value); }
    public float minWidth { get => minW; set => Set(ref minW, value); }
    public float minHeight { get => minH; set => Set(ref minH, value); }
    public float preferredWidth { get => prefW; set => Set(ref prefW, value); }
    public float preferredHeight { get => prefH; set => Set(ref prefH, value); }
    public float flexibleWidth { get => flexW; set => Set(ref flexW, value); }
    public float flexibleHeight { get => flexH; set => Set(ref flexH, value); }
    public int layoutPriority { get => priority; set => Set(ref priority, value); }

    /// <summary>
    /// Nothing to measure: the sizes are stored as they were set.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        // An object with a plain transform has no rectangle to lay out, so the value is just
        // stored.
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    internal override void EngineDisable()
    {
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        base.EngineDisable();
    }
}
