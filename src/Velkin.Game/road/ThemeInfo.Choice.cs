namespace Velkin.Game.Road;

/// <summary>The theme in use and the saved theme preference ("ThemeIndex"; -1 means a random theme per level).</summary>
public sealed partial class ThemeInfo
{
    public const int MAX_THEMES = 3;
    public const int SNOW_INDEX = 2;
    public const int CHRISTMAS_INDEX = 3;

    /// <summary>A forced theme, or -1.</summary>
    public static int themeOverride = -1;

    public static int currentIndex { get; private set; } = -1;

    public static int GetThemePreference() => themeOverride >= 0 ? themeOverride : PlayerPrefs.GetInt("ThemeIndex", 0);

    public static void SetThemePreference(int index) => PlayerPrefs.SetInt("ThemeIndex", index);

    public static void SetTheme(int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), $"ThemeInfo.SetTheme: {index} is not a theme index");
        currentIndex = index;
        themeChanged?.Invoke(index);
    }

    /// <summary>Lets the theme list follow the index once it is loaded.</summary>
    public static event Action<int>? themeChanged;
}
