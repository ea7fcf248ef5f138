using Velkin.Game.Core;

namespace Velkin.Game.UI;

/// <summary>A holder of graphics under one root that are filled with content in order.</summary>
public class FilledGraphicItem
{
    private readonly Transform root;
    private readonly List<UIBehaviour> graphics = new();

    public FilledGraphicItem(Transform root) => this.root = root;

    public Transform transform => root;

    public bool active => root.gameObject.activeSelf;

    public void AddGraphic(UIBehaviour graphic) => graphics.Add(graphic);

    /// <summary>Graphic i gets content[i] by the interface fill-in; content beyond the graphics is ignored.</summary>
    public void FillGraphics(object?[] content)
    {
        for (int i = 0; i < content.Length && i < graphics.Count; i++) graphics[i].Set(content[i]);
    }

    public void SetActive(bool on) => root.gameObject.SetActive(on);
}
