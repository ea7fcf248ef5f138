/*
 * Holds a row or column arrangement as plain data that a UiNode carries in its layout property.
 * UiNode.Build calls AddTo after the node's image and text and before its children exist, so the
 * group is already in place when they are parented.
 */
namespace Velkin.Game.Content.Kit;

/// <summary>How a node arranges its children: in a row or a column, with spacing, padding and alignment.</summary>
public sealed record UiLayout(bool horizontal, float spacing, int padding = 0, TextAnchor alignment = TextAnchor.MiddleCenter, bool expand = true)
{
    public static UiLayout Row(float spacing, int padding = 0, TextAnchor alignment = TextAnchor.MiddleCenter, bool expand = true) =>
        new(true, spacing, padding, alignment, expand);

    public static UiLayout Column(float spacing, int padding = 0, TextAnchor alignment = TextAnchor.MiddleCenter, bool expand = true) =>
        new(false, spacing, padding, alignment, expand);

    internal void AddTo(GameObject go)
    {
        HorizontalOrVerticalLayoutGroup group = horizontal ? go.AddComponent<HorizontalLayoutGroup>() : go.AddComponent<VerticalLayoutGroup>();
        group.spacing = spacing;
        group.padding = new RectOffset(padding, padding, padding, padding);
        group.childAlignment = alignment;
        // One flag sets both axes, so a row cannot force its children wider without also forcing
        // them taller.
        group.childForceExpandWidth = expand;
        group.childForceExpandHeight = expand;
    }
}
