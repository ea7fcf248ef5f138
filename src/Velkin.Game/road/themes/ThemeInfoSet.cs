using Velkin.Game.Base;

namespace Velkin.Game.Road.Themes;

/// <summary>The theme list, in index order, loaded once from the project's "ThemeSet".</summary>
public sealed partial class ThemeInfoSet
{
    private static ThemeInfoSet? _instance;

    public ThemeInfo[] data = [];

    public static ThemeInfoSet? instance =>
        _instance ??= ResourceRoot.name is { } root ? Resources.Load<ThemeInfoSet>(ContentPaths.UnderRoot(root, ContentPaths.ThemeSet)) : null;

    /// <summary>Puts a theme list in place of the loaded one (null loads it again on next use); for tests and tools.</summary>
    internal static void Use(ThemeInfoSet? set) => _instance = set;

    static ThemeInfoSet() => ProcessState.Register(typeof(ThemeInfoSet), ResetStatics);

    private static void ResetStatics()
    {
        _instance = null;
    }
}
