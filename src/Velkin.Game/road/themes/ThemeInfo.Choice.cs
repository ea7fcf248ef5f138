using Velkin.Game.Core;

namespace Velkin.Game.Road.Themes;

/// <summary>The theme in use and the saved theme preference, as the road names them (held by <see cref="ThemeChoice"/>).</summary>
public sealed partial class ThemeInfo
{
    public const int MAX_THEMES = 3;
    public const int SNOW_INDEX = 2;
    public const int CHRISTMAS_INDEX = ThemeChoice.CHRISTMAS_INDEX;

    /// <summary>A forced theme, or -1.</summary>
    public static int themeOverride
    {
        get => ThemeChoice.themeOverride;
        set => ThemeChoice.themeOverride = value;
    }

    public static int currentIndex => ThemeChoice.currentIndex;

    public static int GetThemePreference() => ThemeChoice.GetThemePreference();

    public static void SetThemePreference(int index) => ThemeChoice.SetThemePreference(index);

    public static void SetTheme(int index) => ThemeChoice.SetTheme(index);

    /// <summary>Forgets the chosen theme, as at process start (tests).</summary>
    internal static void ForgetChoice() => ThemeChoice.ForgetChoice();

    /// <summary>Lets the theme list follow the index once it is loaded.</summary>
    public static event Action<int>? themeChanged
    {
        add => ThemeChoice.themeChanged += value;
        remove => ThemeChoice.themeChanged -= value;
    }
}
