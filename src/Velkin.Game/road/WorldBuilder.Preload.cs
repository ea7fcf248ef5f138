using System.Collections;
using Velkin.Game.Base;

namespace Velkin.Game.Road;

/// <summary>The road builder's start-up preload: every section template the grammar names, one after another.</summary>
public partial class WorldBuilder
{
    /// <summary>The section names to preload, in order; by default every terminal of the section grammar.</summary>
    public static Func<IEnumerable<string>> preloadSectionNames { get; set; } = SectionNames;

    /// <summary>A frame-stepped routine; each template load finishes, a frame at least, before the next starts.</summary>
    public static IEnumerator PreloadAsync()
    {
        foreach (string symbol in preloadSectionNames())
        {
            var request = Resources.LoadAsync<GameObject>(SectionPath(symbol));
            do yield return null;
            while (!request.isDone);
        }
    }

    /// <summary>
    /// The grammar's terminals as template names: the reversal mark names no resource of its own, so
    /// "-Hill" preloads "Hill", once.
    /// </summary>
    public static IEnumerable<string> SectionNames()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string symbol in LoadRules().GetTerminalSymbolsSet())
        {
            string name = symbol.StartsWith(ReverseMark) ? symbol[1..] : symbol;
            if (seen.Add(name)) yield return name;
        }
    }

    private static string SectionPath(string name) => ResourceRoot.Path(ContentPaths.SectionsFolder + "/" + name) ?? name;
}
