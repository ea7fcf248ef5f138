using Velkin.Game.Base;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Road.Grammar;

/// <summary>The prop grammar and its state bits for the current theme, shared by every placer.</summary>
public static class PropRules
{
    public static GenerationRules? rules;
    public static int rulesState;
    public static int themeIndex = -1;

    /// <summary>Loads the grammar once and recomputes the theme's state bits when the theme changed.</summary>
    public static GenerationRules Load()
    {
        rules ??= GenerationRules.FromResourceOrEmpty(ResourceRoot.Path(ContentPaths.PropRules) ?? ContentPaths.PropRules, mustEnd: true,
            "the road is laid without its roadside props");
        // Asking for the theme first chooses one when none is yet, so a first road is not laid with no theme's bits.
        var theme = ThemeInfo.current;
        if (themeIndex != ThemeInfo.currentIndex)
        {
            rulesState = rules.GetLogicState(theme?.stateFlags ?? []);
            themeIndex = ThemeInfo.currentIndex;
        }
        return rules;
    }

    /// <summary>Strips a leading rotation mark from <paramref name="name"/>; '\0' when there is none.</summary>
    public static char TakeMark(ref string name, string marks)
    {
        if (name.Length == 0 || marks.IndexOf(name[0]) < 0) return '\0';
        char mark = name[0];
        name = name[1..];
        return mark;
    }

    static PropRules() => ProcessState.Register(typeof(PropRules), ResetStatics);

    internal static void ResetStatics()
    {
        rules = null;
        rulesState = 0;
        themeIndex = -1;
    }
}
