using Velkin.Game.UI;

namespace Velkin.Game.Content.Kit;

/// <summary>
/// A colour the interface builders paint with: a key of the interface palettes, whose graphic then follows edits of
/// that palette colour, or a colour of its own.
/// </summary>
public readonly record struct UiColour(string? key, Color fixedColour)
{
    public static implicit operator UiColour(Color colour) => new(null, colour);

    /// <summary>The colour now: the palette's for a key, else the fixed one.</summary>
    public Color color => key is null ? fixedColour : UIPaletteManager.GetColor(key);

    /// <summary>The same colour with another alpha, fixed: a shade of a palette colour is no palette colour.</summary>
    public UiColour WithAlpha(float alpha) => color with { a = alpha };

    /// <summary>Colours the graphic; a palette colour also gets the palette graphic that keeps it in step.</summary>
    public void Paint(Graphic graphic)
    {
        graphic.color = color;
        if (key is not null) graphic.gameObject.AddComponent<UIPaletteGraphic>().key = key;
    }
}
