using Velkin.Game.Base;

namespace Velkin.Game.Road;

/// <summary>The theme list, in index order, loaded once from the project's "ThemeSet".</summary>
public sealed partial class ThemeInfoSet
{
    private static ThemeInfoSet? _instance;

    public ThemeInfo[] data = [];

    public static ThemeInfoSet? instance =>
        _instance ??= ResourceRoot.name is { } root ? Resources.Load<ThemeInfoSet>(ContentPaths.UnderRoot(root, ContentPaths.ThemeSet)) : null;
}
