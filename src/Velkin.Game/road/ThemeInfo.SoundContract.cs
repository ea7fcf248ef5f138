using Velkin.Game.Run;

namespace Velkin.Game.Road;

public sealed partial class ThemeInfo
{
    /// <summary>Effect replacements of this theme, read once when the game scene's effects are made.</summary>
    public FXOverride[] fxOverrides = [];

    /// <summary>The ambience sound's name under "Common/Sounds/"; empty for none.</summary>
    public string ambienceSound = "";
}
