namespace Velkin.Game.Road;

/// <summary>The sky's process-wide load and unload that a scene change uses.</summary>
public partial class SkyboxRenderer : Behaviour
{
    /// <summary>Theme whose sky is loaded; -1 for none.</summary>
    public static int currentTheme { get; private set; } = -1;

    /// <summary>Loads a theme's sky (-1 for the current one); a theme already loaded does nothing.</summary>
    public static void LoadFromResources(int theme, bool loadAsync, Action? onLoaded)
    {
        if (theme < 0) theme = ThemeInfo.currentIndex;
        if (theme == currentTheme) return;
        currentTheme = theme;
        onLoaded?.Invoke();
    }

    /// <summary>Drops the loaded sky unless it is <paramref name="exceptTheme"/>'s (-1 for the current theme).</summary>
    public static void Unload(int exceptTheme)
    {
        if (exceptTheme < 0) exceptTheme = ThemeInfo.currentIndex;
        if (exceptTheme == currentTheme) return;
        currentTheme = -1;
    }
}
