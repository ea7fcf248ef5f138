using Velkin.Game.Base;

namespace Velkin.Game.Core;

/// <summary>
/// The theme in use and the saved preference ("ThemeIndex"; -1 means a random theme per level), kept below the
/// road so that the seasons can switch themes without reaching up into it. The road's theme list follows it.
/// </summary>
public static class ThemeChoice
{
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

    public static event Action<int>? themeChanged;

    static ThemeChoice() => ProcessState.Register(typeof(ThemeChoice), ForgetChoice);

    /// <summary>Forgets the chosen theme and any forced one, as at process start (tests).</summary>
    internal static void ForgetChoice()
    {
        currentIndex = -1;
        themeOverride = -1;
        themeChanged = null;
    }
}
