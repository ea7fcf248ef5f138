namespace Velkin.Engine.UI.Layout;

/// <summary>
/// Sizes an element offers to the layout: minimum, preferred and a flexible share of the surplus. The
/// element with the highest priority on an object wins; a negative value means "no opinion".
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

/// <summary>Sets sizes and positions during the layout pass: horizontal for the whole tree first, then vertical.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller of its children (layout groups).</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller of its own rectangle (size and aspect fitters); runs before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>An element its parent's layout group skips.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
