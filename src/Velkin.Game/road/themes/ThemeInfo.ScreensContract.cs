namespace Velkin.Game.Road.Themes;

/// <summary>The theme's icon on the title screen's theme menu.</summary>
public sealed partial class ThemeInfo
{
    public Sprite? themeIcon;
}
