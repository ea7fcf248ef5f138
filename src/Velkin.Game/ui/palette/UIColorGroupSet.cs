namespace Velkin.Game.UI;

/// <summary>Several colour groups, synchronised each frame.</summary>
public class UIColorGroupSet : Behaviour
{
    public UIColorGroup.ColorGroup?[] colorGroups = [];

    /// <summary>Colours group <paramref name="index"/>; an index outside the groups is ignored.</summary>
    public void SetColor(Color color, int index)
    {
        if ((uint)index < (uint)colorGroups.Length) colorGroups[index]?.SetColor(color);
    }

    /// <summary>Group i gets colors[i]; groups beyond the colours given keep theirs.</summary>
    public void SetColors(Color[] colors)
    {
        for (int i = 0; i < colorGroups.Length && i < colors.Length; i++) colorGroups[i]?.SetColor(colors[i]);
    }

    protected override void Update()
    {
        foreach (var g in colorGroups) g?.SyncColor();
    }
}
