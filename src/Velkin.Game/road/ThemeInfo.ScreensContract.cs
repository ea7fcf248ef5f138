namespace Velkin.Game.Road;

/// <summary>The theme's icon and its background colour on the title screen's theme menu.</summary>
public sealed partial class ThemeInfo
{
    public Sprite? themeIcon;
    public Color themeIconBGColor = Color.white;
}
